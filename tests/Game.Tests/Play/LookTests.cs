/*
 * Checks what the player sees in play: the combo panel, the not-ready sign, the missing-star hint,
 * the aim dots, the lamp's tap label and the boost prices. The tests put the game into the
 * situation, step the host and read scale, active flag or font size from the live scene objects.
 * PlayScene serves where values can be set directly, and ShotGame where a shot or a held pointer
 * is needed, as well as for the lamp and prices.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>What the player sees of a turn: celebrations stay small and clear of the board and the HUD.</summary>
public class LookTests
{
    private static readonly string Board = PlayScene.Level(2, 20, "100/200/300",
        "1 1 1 2 2 2 3 3 3 1 1",
        "2 2 11 3 3 3 1 1 1 2 2");

    /// <summary>
    /// The three counts land in different multiplier bands, 3, 6 and 9, so each popup size is
    /// covered; 20 bubbles, for instance, score 20 x 3 x 10 = 600.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(50)]
    [InlineData(80)]
    public void A_big_combo_shows_a_panel_of_its_own_size_not_a_wash_over_the_screen(int destroyed)
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        var ms = PlayScene.Main;
        ms.Scoring.mDestroyBallsCount = destroyed;
        ms.Scoring.damageAreaTopBound = new Vector2(-1f, 3f);
        ms.Scoring.damageAreaBottomBound = new Vector2(1f, 1f);
        ms.Scoring.CalculateAndDisplayComboScore();
        var popup = GameObject.FindObjectsOfType<ScoreCombo>().Single().gameObject;
        // Watches every frame instead of the final size, because the panel changes scale while it
        // plays. The loop ends early once the popup is destroyed or hidden.
        for (int frame = 0; frame < 60; frame++)
        {
            p.Host.Step();
            if (!popup.IsAlive || !popup.activeSelf) break;
            // On the canvas, at most a little over its own 220 x 110 pixels (the punch makes it 1.5 times).
            Assert.InRange(popup.lossyScale.X / popup.Parent!.lossyScale.X, 0.5f, 1.6f);
        }
        Assert.Equal(ms.Scoring.comboScore, destroyed * ms.Scoring.scoreMultiplier * 10);
    }
}

/// <summary>
/// Covers a release that comes too soon after a shot: it must cost no move and throw nothing, yet
/// still give the player a visible answer.
/// </summary>
public class NotReadyTests
{
    [Fact]
    public void A_release_before_the_next_bubble_is_ready_shows_a_sign_and_fires_nothing()
    {
        using var g = new QuillonDrift.Game.Tests.Shooting.ShotGame(QuillonDrift.Game.Tests.Shooting.ShotGame.Board(2,
            "1 1 1 2 2 2 2 2 2 2 11",
            "2 0 0 0 0 0 0 0 0 0 0",
            "0 0 0 0 0 0 0 0 0 0 0"));
        // Taken before the first shot, so the expected drop of one move belongs to that shot and
        // the second release adds nothing.
        float moves = LevelData.LimitAmount;
        var aim = QuillonDrift.Game.Tests.Shooting.ShotGame.PointerTowards(g.CellPos(1, 4));
        g.Shoot(aim);
        // Five frames are too few for the next bubble to be armed, which is the state under test;
        // a longer wait here would make the second release a real shot.
        g.Host.Step(5);
        g.Press(aim, 1);
        g.Release(aim);

        Assert.Equal(moves - 1, LevelData.LimitAmount);
        Assert.Equal(1, g.Throws);
        Assert.True(g.Main.Launcher.NotReadySign is { activeSelf: true }, "the release went by without a sign");
        // The extra 0.1 second steps past the end of the sign's display time.
        g.Host.RunSeconds(LauncherSlots.NotReadySeconds + 0.1f);
        Assert.False(g.Main.Launcher.NotReadySign!.activeSelf);
    }
}

/// <summary>
/// A win needs both the goal and the first star, here 1000 points; the hint covers the time when
/// just the goal is met.
/// </summary>
public class StarHintTests
{
    [Fact]
    public void With_the_goal_met_but_no_star_yet_the_missing_star_is_shown_plainly()
    {
        using var p = new PlayScene(PlayScene.Level(2, 20, "1000/2000/3000",
            "1 1 1 2 2 2 3 3 3 1 1",
            "2 2 11 3 3 3 1 1 1 2 2"));
        p.RunUntilReady();
        p.Host.Step(2);
        // The pattern accepts a hint that has not been created yet as well as a hidden one.
        Assert.False(PlayScene.Main.Scoring.StarHint is { activeSelf: true });

        // Meets the whole goal in one call, leaving the score as the one thing that holds back the
        // win.
        LevelData.AddTargetCount(LevelData.GetTotalTargetCount());
        mainscript.Score = 990;
        p.Host.Step(2);
        Assert.Equal(GameState.Playing, PlayScene.State);
        Assert.True(PlayScene.Main.Scoring.StarHint is { activeSelf: true }, "nothing says why play goes on");

        // Exactly 1000 is enough, so the star's limit is inclusive: 990 kept the level in play.
        mainscript.Score = 1000;
        p.Host.Step(2);
        Assert.Equal(GameState.WinProccess, PlayScene.State);
        Assert.False(PlayScene.Main.Scoring.StarHint!.activeSelf);
    }
}

public class SharpAimTests
{
    /// <summary>
    /// Counts dots that are active in the scene, so hidden ones do not inflate the comparison.
    /// </summary>
    private static List<GameObject> Dots() =>
        GameObject.FindObjectsOfType<SpriteRenderer>().Where(s => s.gameObject.name == "AimDot" && s.gameObject.activeInHierarchy)
            .Select(s => s.gameObject).ToList();

    [Fact]
    public void The_sharp_aim_boost_changes_the_aim_line_itself()
    {
        using var g = new QuillonDrift.Game.Tests.Shooting.ShotGame(QuillonDrift.Game.Tests.Shooting.ShotGame.Board(2,
            "1 1 1 2 2 2 2 2 2 2 11",
            "2 0 0 0 0 0 0 0 0 0 0",
            "0 0 0 0 0 0 0 0 0 0 0"));
        var aim = QuillonDrift.Game.Tests.Shooting.ShotGame.PointerTowards(g.CellPos(1, 4));
        // The pointer stays down for the rest of the test, so the aim line is still shown when the
        // boost comes on.
        g.Press(aim, 6);
        var plain = Dots();
        // Sizes are copied as numbers before the boost, since the dots are live objects whose
        // scale may change afterwards.
        var plainSizes = plain.Select(d => d.lossyScale.X).ToList();
        BoostVariables.AimBoost = true;
        g.Host.Step(3);
        var sharp = Dots();

        // Must come first: the size comparison below reads element 0, and Assert.All passes on an
        // empty list.
        Assert.NotEmpty(plain);
        Assert.True(sharp.Count > plain.Count, $"{sharp.Count} dots with the boost against {plain.Count} without");
        float plainSize = plainSizes[0];
        Assert.All(plainSizes, s => Assert.Equal(plainSize, s, 4));
        Assert.All(sharp, d => Assert.Equal(plainSize * DrawLine.SharpDotScale, d.lossyScale.X, 4));
    }
}

/// <summary>
/// Readability of the controls: the tap label appears when a lamp is full, and visible prices are
/// at least 18 pixels high.
/// </summary>
public class ControlsLookTests
{
    [Fact]
    public void A_full_lamp_says_it_can_be_tapped_and_the_boost_prices_are_readable()
    {
        using var g = new QuillonDrift.Game.Tests.Shooting.ShotGame(QuillonDrift.Game.Tests.PowerupPlay.PowerupBoards.Board(4, "1/0/0/0"));
        var lamp = GameObject.FindObjectsOfType<Lamp>().First();
        var tap = lamp.gameObject.FindDeep("Tap")!;
        Assert.False(tap.activeInHierarchy);
        // Fills the lamp with its own colour, exactly as many times as a full lamp takes.
        for (int i = 0; i < Lamp.ChargesToFill; i++) lamp.Fill(lamp.colorLamp);
        g.Host.Step(2);
        Assert.True(tap.activeInHierarchy, "a full lamp does not say it can be tapped");

        var prices = GameObject.FindObjectsOfType<QuillonDrift.Engine.Label>().Where(l => l.gameObject.name == "Price" && l.gameObject.activeInHierarchy).ToList();
        // Without this the size check would pass even if no price were on screen.
        Assert.NotEmpty(prices);
        Assert.All(prices, p => Assert.True(p.fontSize >= 18f, $"a price of {p.fontSize} px"));
    }
}
