/*
 * Plays two shipped levels through their opening and compares the board's height, the list of
 * hidden goals and the marker objects in the scene. The tall level is looked at twice, just before
 * the opening hold ends and again once play is ready, because goals can only go out of sight in
 * the pan between. The pan decision is also tested alone, on plain numbers.
 */
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Grid;

/// <summary>A tall level shows its goals before play, and goals scrolled away are pointed at.</summary>
public class GoalsInSightTests
{
    private static GameObject Meshes => GameObject.Find(SceneNames.Meshes)!;

    /// <summary>
    /// Tries each marker name up to the cap; OfType drops the names not found and the filter drops
    /// inactive markers.
    /// </summary>
    private static List<GameObject> Markers() =>
        Enumerable.Range(0, GoalMarker.MaxMarkers).Select(i => GameObject.Find("GoalMarker" + i)).OfType<GameObject>().Where(g => g.activeInHierarchy).ToList();

    [Fact]
    public void A_tall_level_opens_on_its_goals_then_pans_down_and_marks_the_goals_it_hid()
    {
        using var game = TestGame.Shipped(60);
        float start = Meshes.position.Y;
        // The condition is never met, so the full time passes and stops 0.15 s short of the pan.
        game.RunUntil(() => false, creatorBall.PanHold - 0.15f);
        // Still at the top, the characters in view.
        Assert.Equal(start, Meshes.position.Y, 3);
        Assert.Empty(GoalMarker.HiddenGoals());
        Assert.True(game.RunUntilReady());
        Assert.True(Meshes.position.Y > start + 1f, $"the board stayed at {Meshes.position.Y}");

        var hidden = GoalMarker.HiddenGoals();
        Assert.NotEmpty(hidden);
        game.RunUntil(() => false, 0.2f);
        var markers = Markers();
        Assert.Equal(Math.Min(hidden.Count, GoalMarker.MaxMarkers), markers.Count);
        // Hidden goals are x positions, clamped before comparing: one at 4.1 expects its marker at
        // 3.4.
        Assert.All(markers, m => Assert.Contains(hidden, x => MathF.Abs(Math.Clamp(x, -3.4f, 3.4f) - m.position.X) < 0.01f));
        Assert.All(markers, m => Assert.Equal(GoalMarker.MarkerY, m.position.Y, 3));
    }

    [Fact]
    public void A_board_that_fits_the_view_neither_pans_nor_marks()
    {
        using var game = TestGame.Shipped(1);
        Assert.True(game.RunUntilReady());
        Assert.Empty(GoalMarker.HiddenGoals());
        Assert.Empty(Markers());
    }

    /// <summary>
    /// With the shift added, a goal at 4.0 ends at 4.5 and stays in view, or at 5.2 and is hidden.
    /// </summary>
    [Theory]
    [InlineData(4.0f, 0.5f, false)]   // the goal stays under the top bar
    [InlineData(4.0f, 1.2f, true)]
    [InlineData(float.NegativeInfinity, 5f, false)] // no goal bubble to keep
    [InlineData(4.5f, 0f, false)]     // no scroll
    public void The_opening_pans_only_when_its_scroll_would_hide_a_goal(float topGoal, float shift, bool pans)
    {
        Assert.Equal(pans, creatorBall.Pans(topGoal, shift));
    }
}
