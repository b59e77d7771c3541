/*
 * Launches score numbers from board bubbles, steps the host frame by frame and keeps the smallest
 * distance between any visible number and the thing it must not cover. Alpha and Flying decide
 * which numbers count as visible, and both tests demand a gap of at least 0.6 world units.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>Flying score numbers stay readable and hide nothing: not the score counter, not a character's "Thanks!".</summary>
public class ScoreNumberTests
{
    private static readonly string Board = PlayScene.Level(2, 20, "100/200/300",
        "1 1 1 2 2 2 3 3 3 1 1",
        "2 2 11 3 3 3 1 1 1 2 2");

    /// <summary>
    /// The alpha comes from scoreText while that is enabled, otherwise from worldText, and is 0
    /// when there is neither.
    /// </summary>
    private static float Alpha(ScorePopup p) => p.scoreText is { enabled: true } l ? l.color.a : p.worldText?.color.a ?? 0f;

    /// <summary>
    /// A number at an alpha of 0.05 or less counts as gone, so it may come close to the counter
    /// unnoticed.
    /// </summary>
    private static IEnumerable<ScorePopup> Flying() =>
        GameObject.FindObjectsOfType<ScorePopup>().Where(p => p.gameObject.activeInHierarchy && Alpha(p) > 0.05f);

    [Fact]
    public void A_score_number_fades_out_before_it_reaches_the_counter_and_its_points_still_count()
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        var counter = ScoreTarget.Position(ScoreTarget.Find());
        var from = PlayScene.BoardBalls().First();
        from.PopupScore(40, new Vector3(1f, 1f, 0f));
        // Read after PopupScore on purpose: the points must arrive during the flight, so a score
        // added at the call would already be in this value and fail the final check.
        int before = mainscript.Score;
        float closest = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            p.Host.Step();
            foreach (var n in Flying()) closest = MathF.Min(closest, Vector2.Distance(n.gameObject.position2, new Vector2(counter.X, counter.Y)));
        }
        Assert.True(closest >= 0.6f, $"a visible number came within {closest:0.00} of the score counter");
        Assert.Equal(before + 40, mainscript.Score);
    }

    [Fact]
    public void A_freed_characters_score_number_keeps_clear_of_its_thanks()
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        // First throws if the board has no pet; the 11 in the second row supplies it.
        var pet = PlayScene.BoardBalls().First(b => Ball.IsPetType(b.itemType));
        // The burst that frees it sends its neighbours' numbers off from right beside it.
        var near = PlayScene.BoardBalls().Where(b => b != pet && Vector2.Distance(b.gameObject.position2, pet.gameObject.position2) < 0.8f).ToList();
        // Without a neighbour within 0.8 no number would start beside the pet, and the test would
        // have nothing to measure.
        Assert.NotEmpty(near);
        pet.destroy(false, null, null);
        foreach (var b in near) b.PopupScore(10, b.gameObject.position);
        float closest = float.MaxValue;
        int seenTogether = 0;
        for (int i = 0; i < 90; i++)
        {
            p.Host.Step();
            var thanks = GameObject.FindObjectsOfType<ExpressionText>().Where(e => e.gameObject.activeInHierarchy).ToList();
            foreach (var n in Flying())
                foreach (var t in thanks)
                {
                    seenTogether++;
                    closest = MathF.Min(closest, Vector2.Distance(n.gameObject.position2, t.gameObject.position2));
                }
        }
        // The distance stays at float.MaxValue when no pair was ever compared, so this must hold
        // before the next check means anything.
        Assert.True(seenTogether > 0, "no number and thanks shown together");
        Assert.True(closest >= 0.6f, $"a number passed within {closest:0.00} of the thanks");
    }
}
