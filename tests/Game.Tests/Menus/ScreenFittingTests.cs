/*
 * Checks how scenery fits the level and the screen: which backdrop a level gets, how large the
 * camera's view is, and how decorations move and change. Some tests build single objects on a bare
 * host and set their fields by hand, while others boot the shipped game to check its real table
 * and scenes. Motion is checked by stepping the host through a known amount of game time and
 * comparing the result with speed times time.
 */
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Menus;

public class ScreenFittingTests
{
    /// <summary>
    /// A tiny picture whose name is what the tests tell it by; its pixels do not matter.
    /// </summary>
    private static Sprite Pic(string name) => new(name, 4, 4, 1f, () => new RgbaImage(4, 4));

    /// <summary>
    /// The ranges 1 to 10 and 5 to 20 overlap on purpose. Levels 5, 7 and 10 lie in both and take
    /// the earlier entry, 11 and 20 fit only the second, and 0 and 21 fit neither, so the plain
    /// picture is used. Both ends of a range belong to it.
    /// </summary>
    [Theory]
    [InlineData(7, "first")]
    [InlineData(5, "first")]
    [InlineData(10, "first")]
    [InlineData(11, "second")]
    [InlineData(20, "second")]
    [InlineData(21, "picture")]
    [InlineData(0, "picture")]
    public void The_first_table_entry_holding_the_level_gives_its_background(int level, string expected)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("bg");
        var bg = go.AddComponent<Background>();
        var first = Pic("first");
        var second = Pic("second");
        bg.backgroundSpriteDatas = new[]
        {
            new BackgroundSpriteData { minLvl = 1, maxLvl = 10, sprite = first },
            new BackgroundSpriteData { minLvl = 5, maxLvl = 20, sprite = second },
        };
        bg.picture = Pic("picture");
        Assert.Equal(expected, bg.SpriteFor(level)!.name);
    }

    [Fact]
    public void The_play_scene_takes_its_backdrop_from_the_shipped_table()
    {
        using var game = TestGame.Shipped(1);
        var sky = GameObject.Find("Sky")!.GetComponent<SpriteRenderer>()!;
        Assert.Same(SceneryArt.Get(Scenery.Dusk), sky.sprite);
        // The camera fitted to the backdrop keeps the play layout's size of 7.
        Assert.Equal(7f, Camera.main!.orthographicSize, 3);
        // The table can be asked about another level without loading it, so level 1's scene also
        // answers for level 15.
        Assert.Same(SceneryArt.Get(Scenery.Lagoon), sky.GetComponent<Background>()!.SpriteFor(15));
    }

    [Fact]
    public void A_later_level_is_played_over_its_own_backdrop()
    {
        using var game = TestGame.Shipped(12);
        game.Host.Step();
        Assert.Same(SceneryArt.Get(Scenery.Lagoon), GameObject.Find("Sky")!.GetComponent<SpriteRenderer>()!.sprite);
    }

    /// <summary>
    /// The size is half the visible height. On the map, a width of 10 on a 2:1 screen gives a
    /// height of 5 and so 2.5; on a 1:2 screen it gives 20 and so 10. The title's sizes are 0.8 of
    /// those, and the play scene has 8 for both shapes.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.MapScene, 2f, 1f, 2.5f)]   // wide: the map shows its whole width
    [InlineData(SceneNames.MapScene, 1f, 2f, 10f)]    // tall
    [InlineData(SceneNames.MenuScene, 2f, 1f, 2f)]
    [InlineData(SceneNames.MenuScene, 1f, 2f, 8f)]
    [InlineData(SceneNames.GameScene, 2f, 1f, 8f)]    // the play scene goes by the height alone
    [InlineData(SceneNames.GameScene, 1f, 2f, 8f)]
    public void The_camera_fits_the_background_to_the_screen_by_scene(string scene, float w, float h, float size)
    {
        // A background of 10 x 20 world units.
        Assert.Equal(size, CameraSize.OrthographicSize(scene, 10f, 20f, w * 540, h * 540), 4);
    }

    [Fact]
    public void A_camera_size_fitted_in_a_scene_start_moves_an_adjusted_object_only_on_an_exact_match()
    {
        using var run = new MenuRun(prepare: MenuRun.Profile());
        var cam = Camera.main!;
        var placed = new GameObject("Adjusted") { position = new Vector3(1, 2, 0) };
        var adjuster = placed.AddComponent<ResolutionAdjuster>();
        // An entry only 0.01 away from the camera's size must not match, so the object stays where
        // it was placed.
        adjuster.ratioList.Add(new RatioPosElement { cameraSize = cam.orthographicSize + 0.01f, pos = new Vector3(9, 9, 0) });
        adjuster.Adjust();
        Assert.Equal(new Vector3(1, 2, 0), placed.position);

        adjuster.ratioList.Add(new RatioPosElement { cameraSize = cam.orthographicSize, pos = new Vector3(-3, 4, 0) });
        // Two entries now match exactly, and the earlier one has to win: the object goes to (-3,
        // 4), not (7, 7).
        adjuster.ratioList.Add(new RatioPosElement { cameraSize = cam.orthographicSize, pos = new Vector3(7, 7, 0) });
        adjuster.Adjust();
        Assert.Equal(new Vector3(-3, 4, 0), placed.position);
    }

    [Fact]
    public void Decorations_drift_turn_and_pick_at_random()
    {
        using var run = new MenuRun(prepare: MenuRun.Profile());
        var go = new GameObject("Deco") { position = Vector3.Zero };
        go.AddComponent<MoveItem>().m_Speed = new Vector2(1f, -2f);
        go.AddComponent<Rotate>().m_RotationSpeed = new Vector3(0, 0, 90);
        var sr = go.AddComponent<SpriteRenderer>();
        var a = Pic("a");
        // A single sprite in the stack makes the random pick predictable.
        go.AddComponent<randomSprite>().spriteStack = new[] { a };
        go.AddComponent<setSortingOrdering>().newOrder = 12;
        // After one second the expected values equal the speeds: 1 right, 2 down and 90 degrees.
        // The ranges below allow for a few frames more or less.
        run.Host.RunSeconds(1f);
        Assert.InRange(go.position.X, 0.95f, 1.05f);
        Assert.InRange(go.position.Y, -2.1f, -1.9f);
        Assert.InRange(go.localRotation, 85f, 95f);
        Assert.Same(a, sr.sprite);
        Assert.Equal(12, sr.sortingOrder);
    }

    [Fact]
    public void A_leaf_calls_back_when_it_has_unfolded_or_at_once_when_it_already_has()
    {
        using var run = new MenuRun(prepare: MenuRun.Profile());
        var leaf = new GameObject("Leaf").AddComponent<QuillonDrift.Mechanics.BeginLeafAnimation>();
        int early = 0, late = 0;
        leaf.OnFinished(() => early++);
        run.Host.Step();
        // One frame is too short for the leaf to unfold, so the callback must still be waiting.
        Assert.Equal(0, early);
        run.Host.RunSeconds(0.5f);
        Assert.Equal(1, early);
        leaf.OnFinished(() => late++);
        // No frame is stepped after registering, so the callback must have run inside OnFinished
        // itself.
        Assert.Equal(1, late);
    }

    /// <summary>
    /// A decoration paced to a few steps a second moves as far as one moving every frame, in no
    /// more frames than its rate: the frames between are the same and the window paints none of them.
    /// </summary>
    [Theory]
    [InlineData(12f)]
    [InlineData(6f)]
    [InlineData(0f)]
    public void A_paced_decoration_goes_as_far_in_fewer_steps(float rate)
    {
        // The rates 12 and 6 are steps a second, and 0 means a move every frame. The host runs 60
        // frames a second, so the 120 steps below are two seconds.
        using var host = new HeadlessHost();
        var go = new GameObject("Deco");
        var move = go.AddComponent<MoveItem>();
        move.m_Speed = new Vector2(0, 0.6f);
        move.rate = rate;
        var turn = go.AddComponent<Rotate>();
        turn.m_RotationSpeed = new Vector3(0, 0, 20);
        turn.rate = rate;
        turn.symmetry = 30f;
        int changes = 0;
        float lastY = go.position.Y;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            // Counts the frames in which the object really moved, which shows the pacing; the end
            // position alone would be the same without it.
            if (go.position.Y != lastY) changes++;
            lastY = go.position.Y;
        }
        // Two seconds: 1.2 units up, 40 degrees turned, kept below the picture's symmetry of 30.
        Assert.InRange(go.position.Y, 1.2f - 0.6f / Math.Max(rate, 60f) - 0.01f, 1.21f);
        // 20 degrees a second for two seconds is 40, and taking off the symmetry of 30 leaves 10.
        // The lower limit allows for one frame's turn, about 0.33 degrees, plus 0.1 for rounding.
        Assert.InRange(go.localRotation, 10f - 20f / Math.Max(rate, 60f) - 0.1f, 10.1f);
        // Two seconds at rate 12 give 24 moves and at rate 6 give 12, with one either way allowed
        // for where the steps fall. Unpaced, nearly all 120 frames must show a change.
        if (rate > 0) Assert.InRange(changes, 2 * rate - 1, 2 * rate + 1);
        else Assert.InRange(changes, 119, 120);
    }
}
