using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Game.Tests.Shooting;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using static QuillonDrift.Game.Tests.Shooting.ShotGame;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>Levels that used to freeze: every turn must end, and every level must end.</summary>
public class FreezeTests
{
    // The right column of odd rows sits beyond the turn line (x 3.515 against 3.5).
    private static readonly string Ragged = Board(2,
        FullRow,
        Row(1, 1, 2, 2, 1, 11, 2, 1, 2, 2, 1),
        Row(2, 1, 1, 2, ".", ".", ".", 1, 2, 1, 1),
        Row(".", 2, 1, ".", ".", ".", ".", ".", 1, 2, "."),
        Row(".", ".", 2, ".", ".", ".", ".", ".", ".", 1, "."),
        EmptyRow,
        EmptyRow);

    private static GameState State => mainscript.GetCurrentGameStatus();

    [Fact]
    public void A_shot_whose_target_bursts_in_flight_stays_between_the_walls_and_its_turn_ends()
    {
        using var g = new ShotGame(Ragged);
        float r = 57f * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var pointer = LauncherPos + dir * ((0.5f - LauncherPos.Y) / dir.Y);
        g.Press(pointer, 6);
        var shot = g.Launcher;
        g.Release(pointer);
        Assert.True(shot.setTarget && shot.Flight.targetBall is not null, "not a shot at a bubble");

        // A power-up of the previous shot takes the target away while this one flies.
        shot.Flight.targetBall!.destroy(true, null, null);
        float widest = 0f;
        Assert.True(g.Host.RunUntil(() =>
        {
            widest = MathF.Max(widest, MathF.Abs(shot.gameObject.position.X));
            return !shot.IsAlive || !shot.setTarget;
        }, 5f), $"the shot was still flying at {shot.gameObject.position}");
        Assert.InRange(widest, 0f, 3.9f + 0.35f);
        Assert.True(g.Host.RunUntil(Autoplay.ReadyToShoot, 10f), $"play never came back (state {State})");
    }

    [Fact]
    public void A_shot_put_beyond_a_side_wall_is_taken_back_into_play()
    {
        using var g = new ShotGame(Ragged);
        // Aimed to the left, then found beyond the right wall and still heading out: the turn
        // rule (which reads the heading of its aim) would never bring it back.
        var shot = g.Shoot(PointerTowards(g.CellPos(2, 1)));
        g.Host.Step(2);
        Assert.True(shot.target.X < 0f);
        shot.gameObject.position = new Vector3(4.6f, 0f, 0f);
        shot.rb!.velocity = new Vector2(10f, 10f);
        g.Host.Step(2);
        Assert.InRange(shot.gameObject.position.X, -4.1f, 4.1f);
        Assert.True(g.Host.RunUntil(Autoplay.ReadyToShoot, 10f), $"play never came back (state {State})");
    }

    [Fact]
    public void A_bubble_destroyed_after_the_last_check_does_not_hold_play_for_ever()
    {
        using var g = new ShotGame(Ragged);
        // Nothing is pending: a bubble still falling from an earlier turn is destroyed now.
        g.BallAt(2, 0).destroy(true, null, null);
        g.Host.RunSeconds(1f);
        Assert.False(g.Main.block, "the hold was never lifted");

        LevelData.DevSetShots(0);
        Assert.True(g.Host.RunUntil(() => State == GameState.OutOfMoves, 2f), $"the level never ran out of moves (state {State})");
    }

    [Fact]
    public void A_movement_left_over_from_the_last_turn_does_not_end_the_next_shots_turn()
    {
        using var g = new ShotGame(Ragged);
        var first = g.Shoot(PointerTowards(g.CellPos(2, 5)));
        Assert.True(g.Host.RunUntil(Autoplay.ReadyToShoot, 10f), "the first turn never ended");
        var second = g.Shoot(PointerTowards(g.CellPos(2, 4)));
        Assert.True(second.setTarget);
        Assert.Equal(GameState.BlockedGame, State);

        // The first shot's slow power-up ends its second grid movement now.
        g.Grid.GridMovementFinished(first.turn);
        Assert.Equal(GameState.BlockedGame, State);
        g.Grid.GridMovementFinished();  // the latest landed turn is still the first
        Assert.Equal(GameState.BlockedGame, State);
        Assert.True(second.setTarget);
        g.Settle(second);
        Assert.True(g.Host.RunUntil(Autoplay.ReadyToShoot, 10f), "the second turn never ended");
    }

    [Fact]
    public void A_shot_destroyed_in_the_air_ends_its_turn()
    {
        using var g = new ShotGame(Ragged);
        var shot = g.Shoot(PointerTowards(g.CellPos(2, 5)));
        g.Host.Step(2);
        // A blast through the cells it crossed takes it before it lands.
        shot.destroy(true, null, null);
        Assert.True(g.Host.RunUntil(Autoplay.ReadyToShoot, 10f), $"play never came back (state {State})");
    }

    [Fact]
    public void A_shot_lost_off_the_top_of_a_turning_disc_ends_its_turn()
    {
        using var g = new ShotGame(Ragged);
        var shot = g.Shoot(PointerTowards(g.CellPos(2, 5)));
        g.Host.Step(2);
        // Above a board whose bubbles hang from the turning disc, not from "-Ball".
        var disc = new GameObject("disc");
        foreach (var b in PlayScene.BoardBalls()) b.gameObject.SetParent(disc, true);
        shot.gameObject.position = new Vector3(0f, 10.5f, 0f);
        g.Host.Step(3);
        Assert.False(shot.IsAlive);
        Assert.True(g.Host.RunUntil(() => State != GameState.BlockedGame, 5f), "the lost shot's turn never ended");
    }

    [Fact]
    public void A_one_shot_level_gets_its_launcher_bubble()
    {
        var level = Board(2, FullRow, Row(1, 1, 2, 2, 1, 11, 2, 1, 2, 2, 1)).Replace("LIMIT 0/20", "LIMIT 0/1");
        using var g = new ShotGame(level);
        Assert.NotNull(g.Main.Launcher.lauchingBall);
        var shot = g.Shoot(PointerTowards(g.CellPos(1, 4)));
        Assert.True(shot.setTarget);
        Assert.True(g.Host.RunUntil(() => State is GameState.PreFailed or GameState.WinMenu, 15f), $"the level never ended (state {State})");
    }
}

/// <summary>The launcher and the board keep their own bubbles.</summary>
public class LauncherBoardTests
{
    private static bool Launcherish(Ball b) => b.gameObject.layer == Layers.NewBall && !b.launched;

    private static readonly string Disc = PlayScene.Level(1, 20, "100/200/300",
        "0 0 0 0 1 1 0 0 0 0 0",
        "0 0 0 0 2 26 2 0 0 0 0",
        "0 0 0 0 3 3 0 0 0 0 0");

    [Fact]
    public void Cells_under_the_launcher_never_take_its_bubbles()
    {
        using var p = new PlayScene(Disc);
        p.RunUntilReady();
        p.Host.RunSeconds(1f);
        var onBoard = PlayScene.BoardBalls().Count;
        var report = Autoplay.Report(7);
        Assert.Equal(onBoard, report.cells.Count);
        Assert.DoesNotContain(PlayScene.Grid.squares, s => s.Busy is { } b && Launcherish(b));
    }

    [Fact]
    public void A_shot_that_settles_over_the_launcher_is_not_taken_for_the_next_shot()
    {
        using var p = new PlayScene(Disc);
        p.RunUntilReady();
        var catapult = PlayScene.Slot(SceneNames.BoxCatapult);
        var shot = PlayScene.Main.Launcher.lauchingBall!;
        var at = catapult.gameObject.position2;
        p.Host.PointerDownWorld(at + new System.Numerics.Vector2(0f, 4f));
        p.Host.Step(4);
        p.Host.PointerUpWorld(at + new System.Numerics.Vector2(0f, 4f));
        p.Host.Step();
        Assert.True(shot.setTarget);
        // The turned disc has brought a cell over the launcher, and the shot settles in it.
        shot.gameObject.position = catapult.gameObject.position;
        p.Host.Step(2);
        shot.Flight.StopBall(true, null);
        Assert.True(p.Host.RunUntil(Autoplay.ReadyToShoot, 8f), $"the launcher never got its next bubble (it holds {catapult.Busy?.gameObject.name})");
        Assert.NotSame(shot, catapult.Busy);
        Assert.True(Launcherish(PlayScene.Main.Launcher.lauchingBall!));
    }
}
