using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.UI;
using QuillonDrift.Game.Tests.Shooting;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>
/// The end of a turn and of a level: a turn ends after everything its shot set going, out of
/// moves waits for what is still under way, and a goal met during the offer is a win.
/// </summary>
public class TurnEndTests
{
    // A column of alternating colours hangs from a full top row; a character hangs at its foot.
    // A vine shot at the character climbs seven cells: longer than a turn without it would last.
    private static string VineBoard(int shots, bool character = true) => new Board
    {
        Mode = character ? 2 : 0, Shots = shots, Stars = "30/5000/6000", Colors = 2,
        Rows = new[]
        {
            "1 2 1 2 1 2 1 2 1 2 1",
            ". . . . . 1 . . . . .",
            ". . . . . 2 . . . . .",
            ". . . . . 1 . . . . .",
            ". . . . . 2 . . . . .",
            ". . . . . 1 . . . . .",
            character ? ". . . . . 11 . . . . ." : ". . . . . 2 . . . . .",
        },
    }.Text;

    private static Ball ShootVine(ShotGame g)
    {
        g.Launcher.colorManager!.BallType = ItemColor.RED;
        g.Main.Launcher.SetPower(Powerups.GROW);
        g.Host.Step(2);
        return g.Shoot(ShotGame.PointerTowards(g.CellPos(6, 5)), aimFrames: 10);
    }

    private static int LeavesAlive() => GameObject.FindObjectsOfType<BeginLeafAnimation>().Count(l => l.IsAlive);

    [Fact]
    public void The_turn_of_a_vine_shot_ends_only_after_its_last_leaf()
    {
        using var g = new ShotGame(VineBoard(10, character: false));
        var leavesAtTurnEnd = new List<int>();
        GameEvent.OnNextTurn += () => leavesAtTurnEnd.Add(LeavesAlive());
        var shot = ShootVine(g);
        Assert.True(g.Host.RunUntil(() => LeavesAlive() > 0, 3f), "the vine never grew");
        Assert.True(g.Host.RunUntil(() => leavesAtTurnEnd.Count > 0, 15f), $"the turn never ended: {TestGame.Describe()}");
        Assert.Equal(new[] { 0 }, leavesAtTurnEnd);
        Assert.False(shot.IsAlive);
        // The next shot is fired into a board the vine has left.
        Assert.True(g.Game.RunUntilReady(10f).Met);
    }

    [Fact]
    public void A_last_shot_whose_vine_frees_the_last_character_wins()
    {
        using var g = new ShotGame(VineBoard(1));
        ShootVine(g);
        Assert.True(g.Host.RunUntil(() => TestGame.State is GameState.WinProccess or GameState.OutOfMoves or GameState.PreFailed, 15f),
            $"the level neither won nor ran out: {TestGame.Describe()}");
        Assert.DoesNotContain(GameState.OutOfMoves, g.Game.Statuses);
        Assert.Equal(GameState.WinProccess, TestGame.State);
    }

    [Fact]
    public void No_cell_records_a_shot_while_it_flies()
    {
        using var g = new ShotGame(VineBoard(10));
        var shot = g.Launcher;
        // Up the empty side of the board, through many empty cells, to the top row.
        g.Shoot(ShotGame.PointerTowards(g.CellPos(0, 9)), aimFrames: 10);
        var recorded = new HashSet<Square>();
        Assert.True(g.Host.RunUntil(() =>
        {
            if (shot.IsAlive && (shot.setTarget || shot.findMesh))
                foreach (var s in g.Grid.squares)
                    if (s.BusyRaw == shot) recorded.Add(s);
            return !shot.IsAlive || (!shot.enabled && shot.gameObject.layer == Layers.Ball);
        }, 5f), "the shot never settled");
        Assert.Empty(recorded);
        Assert.NotNull(g.CellOf(shot));
    }

    // A character and two more bubbles hang from the top row, each on its own.
    private static readonly string FallBoard = new Board
    {
        Mode = 2, Shots = 10, Stars = "30/5000/6000", Colors = 2,
        Rows = new[]
        {
            "1 2 1 2 1 2 1 2 1 2 1",
            "U U . 2 1 . . . . 11 .",
        },
    }.Text;

    [Theory]
    [InlineData("unbreakable bubbles falling")]
    [InlineData("bubbles dropped before the last shot")]
    public void Out_of_moves_waits_for_falls_that_bring_the_star(string falls)
    {
        using var p = new PlayScene(FallBoard);
        p.RunUntilReady();
        var grid = PlayScene.Grid;
        var ms = PlayScene.Main;
        // All in one frame: the last shot has gone, the character is freed, bubbles fall.
        LevelData.DevSetShots(0);
        grid.GetSquare(1, 9).Busy!.StartFall();
        if (falls.StartsWith("unbreakable", StringComparison.Ordinal))
        {
            grid.GetSquare(1, 0).Busy!.StartFall();
            grid.GetSquare(1, 1).Busy!.StartFall();
        }
        else
        {
            ms.Sweep.FallBalls(new List<Ball> { grid.GetSquare(1, 3).Busy!, grid.GetSquare(1, 4).Busy! });
            // A launch forgets the bubbles under way.
            ms.destroyingBalls.Clear();
        }
        Assert.True(LevelData.GetTargetCount() == LevelData.GetTotalTargetCount() && mainscript.Score < LevelData.star1);

        Assert.True(p.Host.RunUntil(() => PlayScene.State is GameState.WinProccess or GameState.OutOfMoves, 10f),
            $"the level neither won nor ran out: {TestGame.Describe()}");
        Assert.Equal(GameState.WinProccess, PlayScene.State);
    }

    [Fact]
    public void A_goal_met_while_the_offer_of_moves_is_up_is_a_win()
    {
        using var p = new PlayScene(FallBoard);
        p.RunUntilReady();
        LevelData.DevSetShots(0);
        Assert.True(p.Host.RunUntil(() => PlayScene.State == GameState.PreFailed, 5f), $"never out of moves: {TestGame.Describe()}");
        var offer = MenuManager.Instance!.PreFailedBanner!;
        Assert.True(offer.activeSelf);

        mainscript.Score = 40;
        PlayScene.Grid.GetSquare(1, 9).Busy!.StartFall();
        Assert.True(p.Host.RunUntil(() => PlayScene.State == GameState.WinProccess, 2f), $"no win: {TestGame.Describe()}");
        p.Host.RunSeconds(1f);
        Assert.False(offer.activeSelf);
        Assert.True(p.Host.RunUntil(() => PlayScene.State == GameState.WinMenu, 20f), $"the win never ended: {TestGame.Describe()}");
    }
}

/// <summary>The combo bonus of a shot is paid once, at the end of its turn, whatever brings play back later.</summary>
public class ComboOncePerShotTests
{
    private static readonly string Board = new Board
    {
        Mode = 2, Shots = 10, Stars = "30/5000/6000", Colors = 2,
        Rows = new[] { "1 2 1 2 1 2 1 2 1 2 1", ". . . . . . . . . 11 ." },
    }.Text;

    [Theory]
    [InlineData("a shot that bursts nothing")]
    [InlineData("a pause and resume")]
    [InlineData("moves bought after the offer")]
    public void A_bonus_already_earned_is_not_paid_again(string after)
    {
        using var g = new ShotGame(Board);
        var ms = g.Main;
        if (after != "a shot that bursts nothing")
        {
            // A shot that bursts nothing ends its turn with no bonus.
            g.Launcher.colorManager!.BallType = ItemColor.RED;
            g.Host.Step(2);
            g.Settle(g.Shoot(ShotGame.PointerTowards(g.CellPos(0, 1))));
            Assert.True(g.Game.RunUntilReady(10f).Met);
        }
        // What an earlier shot cleared, still counted: a 600 bonus if it were paid again.
        ms.Scoring.mDestroyBallsCount = 20;
        int before = mainscript.Score;

        switch (after)
        {
            case "a shot that bursts nothing":
                g.Launcher.colorManager!.BallType = ItemColor.RED;
                g.Host.Step(2);
                g.Settle(g.Shoot(ShotGame.PointerTowards(g.CellPos(0, 1))));
                break;
            case "a pause and resume":
                for (int i = 0; i < 2; i++)
                {
                    GameEvent.Instance!.Fire(GameStep.Paused);
                    g.Host.Step(3);
                    GameEvent.Instance!.Fire(GameStep.PanelClosed);
                    Assert.True(g.Host.RunUntil(() => TestGame.State == GameState.Playing, 3f));
                }
                break;
            case "moves bought after the offer":
                LevelData.DevSetShots(0);
                Assert.True(g.Host.RunUntil(() => TestGame.State == GameState.PreFailed, 5f), TestGame.Describe());
                LevelData.DevSetShots(5);
                GameEvent.Instance!.Fire(GameStep.PanelClosed);
                Assert.True(g.Host.RunUntil(() => TestGame.State == GameState.Playing, 3f));
                break;
        }
        Assert.True(g.Host.RunUntil(() => TestGame.State == GameState.Playing, 10f), TestGame.Describe());
        g.Host.RunSeconds(3f);
        Assert.Equal(0, ms.Scoring.comboScore);
        Assert.Equal(before, mainscript.Score);
    }
}

/// <summary>The win shows and stores one final score: the one the counter ends on once the last fall has landed.</summary>
public class FinalScoreTests
{
    [Fact]
    public void The_menu_the_store_and_the_map_show_the_score_after_the_last_fall()
    {
        // A tall board: at the win its upper rows fall from high up, and the longest falls land last.
        var rows = new List<string> { "1 2 1 2 1 2 1 2 1 2 1" };
        for (int r = 1; r < 14; r++) rows.Add(r % 2 == 0 ? "2 1 2 1 2 1 2 1 2 1 2" : "1 2 1 2 1 2 1 2 1 2 1");
        rows.Add(". . . . . 11 . . . . .");
        var board = new Board { Mode = 2, Shots = 3, Stars = "50/100000/200000", Colors = 2, Rows = rows }.Text;
        using var p = new PlayScene(board);
        p.RunUntilReady();
        mainscript.Score = 60;
        PlayScene.Grid.GetSquare(14, 5).Busy!.StartFall();
        Assert.True(p.Host.RunUntil(() => PlayScene.State == GameState.WinMenu, 25f), $"the win never ended: {TestGame.Describe()}");
        int stored = PlayerPrefs.GetInt(GameEvent.ScoreKey(p.LevelNumber));
        var menu = GameObject.FindObjectOfType<MenuComplete>()!;
        Assert.True(p.Host.RunUntil(() => !menu.CountingUp, 10f));
        p.Host.RunSeconds(6f);
        int final = mainscript.Score;
        Assert.True(final > 60 + 1000, $"the falls scored only {final - 60}");
        Assert.Equal(final, stored);
        Assert.Equal(final.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), menu.score!.text);
        Assert.Equal(PlayScene.Main.Scoring.stars, PlayerPrefs.GetInt(GameEvent.StarsKey(p.LevelNumber)));
    }
}

/// <summary>A shot trails in the colour it shows.</summary>
public class ShotTrailTests
{
    [Theory]
    [InlineData(Powerups.NONE)]
    [InlineData(Powerups.WATER)]
    [InlineData(Powerups.GROW)]
    [InlineData(Powerups.FIRE)]
    public void A_shot_trails_in_the_colour_of_its_picture(Powerups power)
    {
        using var g = new ShotGame(ShotGame.Board(0, "1 2 1 2 1 2 1 2 1 2 1"));
        g.Launcher.colorManager!.BallType = ItemColor.BLUE;
        if (power != Powerups.NONE) g.Main.Launcher.SetPower(power);
        g.Host.Step(2);
        var shot = g.Shoot(ShotGame.PointerTowards(g.CellPos(0, 5)));
        var trail = shot.GetComponent<TrailEffect>()!;
        var expected = power == Powerups.NONE ? QuillonDrift.Art.Palette.Of(ItemColor.BLUE) : QuillonDrift.Art.BubbleArt.ExtraBase(power);
        Assert.Equal(expected, trail.color);
    }
}

/// <summary>Shipped level 39 locked up: a vine marked a bubble a neighbouring cell had recorded, never destroyed it, and the marker held play.</summary>
public class StrayMarkerTests
{
    private static string Disc()
    {
        var rows = new List<string>();
        for (int r = 0; r < 7; r++) rows.Add(r == 3 ? "1 2 1 2 1 26 1 2 1 2 1" : r % 2 == 0 ? "1 2 1 2 1 2 1 2 1 2 1" : "2 1 2 1 2 1 2 1 2 1 2");
        rows.Add(". . . . . . . . . . .");
        return new Board { Mode = 1, Shots = 20, Colors = 2, Rows = rows }.Text;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_bubble_is_recorded_by_its_own_cell_only(int mode)
    {
        var rows = new List<string>();
        for (int r = 0; r < 7; r++) rows.Add(r == 3 && mode == 1 ? "1 2 1 2 1 26 1 2 1 2 1" : r % 2 == 0 ? "1 2 1 2 . 2 1 2 . 2 1" : "2 1 . 1 2 1 2 . 2 1 2");
        using var game = new TestGame(new Board { Mode = mode, Shots = 20, Colors = 3, Rows = rows });
        Assert.True(game.RunUntilReady(15f).Met);
        var wrong = new HashSet<string>();
        bool Check()
        {
            foreach (var s in creatorBall.Instance!.squares)
                if (s.BusyRaw is { IsAlive: true } b && b.square is { IsLauncherSlot: false } own && own != s && own.BusyRaw == b)
                    wrong.Add($"{b.gameObject.name} of {own} recorded by {s}");
            return false;
        }
        var launcher = DrawLine.waypoints[0];
        foreach (float deg in new[] { 70f, 100f, 85f, 120f, 60f })
        {
            if (!game.Host.RunUntil(() => { Check(); return Autoplay.ReadyToShoot(); }, 15f)) break;
            float a = deg * MathF.PI / 180f;
            var p = launcher + new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)) * 3f;
            game.Host.PointerDownWorld(p);
            game.Host.Step(6);
            game.Host.PointerUpWorld(p);
            game.Host.RunUntil(Check, 3f);
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void A_vine_destroys_every_bubble_it_marked_even_one_its_cell_let_go()
    {
        using var g = new ShotGame(ShotGame.Board(0,
            "1 2 1 2 1 2 1 2 1 2 1",
            ". . . . . 1 . . . . .",
            ". . . . . 2 . . . . .",
            ". . . . . 1 . . . . .",
            ". . . . . 16 . . . . ."));
        var vine = g.BallAt(4, 5);
        // In the top row: it hangs on whatever else the vine does.
        var marked = g.BallAt(0, 5);
        vine.destroy(false, null, null);
        Assert.True(g.Host.RunUntil(() => marked.GetComponent<WaitForDestroyComponent>() is not null, 3f), "the vine never reached the bubble");
        // The cell lets go of its bubble before the vine's second pass.
        g.Cell(0, 5).ReleaseWithoutSetup();
        Assert.True(g.Host.RunUntil(() => !marked.IsAlive || marked.destroyStarted, 5f), "the marked bubble stayed");
        g.Host.RunSeconds(1f);
        Assert.False(WaitForDestroyComponent.AnyPending());
    }

    [Fact]
    public void A_marker_no_power_up_will_act_on_does_not_hold_the_last_turn_for_ever()
    {
        using var g = new ShotGame(ShotGame.Board(0, "1 2 1 2 1 2 1 2 1 2 1", "2 1 2 1 2 1 2 1 2 1 ."));
        g.BallAt(0, 0).MarkForDestroy();
        LevelData.DevSetShots(1);
        g.Launcher.colorManager!.BallType = ItemColor.BLUE;
        g.Host.Step(2);
        g.Shoot(ShotGame.PointerTowards(g.CellPos(1, 9)));
        var stop = g.Game.RunUntil(() => TestGame.State is GameState.PreFailed or GameState.GameOver, 30f, "the offer of moves");
        Assert.True(stop.Met, stop.Why);
    }
}
