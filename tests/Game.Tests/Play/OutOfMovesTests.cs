using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>Running out of shots in a played level: the check, the out-of-moves panel and the offer state.</summary>
public class OutOfMovesTests
{
    private static readonly string Board = PlayScene.Level(2, 20, "100/200/300",
        "1 1 1 2 2 2 3 3 3 1 1",
        "2 2 11 3 3 3 1 1 1 2 2");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_shots_left_listeners_see_OutOfMoves_then_PreFailed_unless_moves_came_back(bool movesBought)
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        p.Statuses.Clear();
        AudioLog.Clear();
        var panel = GameEvent.CanvasChild("OutOfMoves")!;

        LevelData.DevSetShots(0);
        p.Host.Step();
        Assert.Equal(new[] { GameState.OutOfMoves }, p.Statuses);
        Assert.True(panel.activeSelf);
        Assert.Equal(1, AudioLog.Count("OutOfMoves"));

        p.Host.RunSeconds(1.0f);
        if (movesBought) LevelData.DevSetShots(5);
        p.Host.RunSeconds(0.6f);
        Assert.False(panel.activeSelf);
        if (movesBought)
        {
            Assert.Equal(new[] { GameState.OutOfMoves }, p.Statuses);
            Assert.Equal(GameState.OutOfMoves, PlayScene.State);
        }
        else
        {
            Assert.Equal(new[] { GameState.OutOfMoves, GameState.PreFailed }, p.Statuses);
            Assert.Equal(GameState.PreFailed, PlayScene.State);
        }
    }

    [Theory]
    [InlineData("flying")]
    [InlineData("held")]
    public void Out_of_moves_waits_while_a_shot_flies_or_play_is_held(string reason)
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        var ms = PlayScene.Main;
        if (reason == "flying") ms.Turn.newBall = PlayScene.Slot(SceneNames.BoxCatapult).Busy;
        else ms.block = true;
        LevelData.DevSetShots(0);
        p.Host.Step(10);
        Assert.Equal(GameState.Playing, PlayScene.State);

        ms.Turn.newBall = null;
        ms.block = false;
        p.Host.Step();
        Assert.Equal(GameState.OutOfMoves, PlayScene.State);
    }
}

/// <summary>The last shot of a level, with bubbles still falling when its turn hands back play.</summary>
public class LastShotTests
{
    [Fact]
    public void After_the_last_shot_nothing_more_is_fired_and_the_lost_level_stays_lost()
    {
        // A blue shot into (1, 2) bursts the blue three of row 0; the fire bubble hanging under
        // them drops and only lands after the turn has ended, starting one more floating check.
        using var g = new QuillonDrift.Game.Tests.Shooting.ShotGame(QuillonDrift.Game.Tests.Shooting.ShotGame.Board(2,
            "1 1 1 2 2 2 2 2 2 2 11",
            "15 0 0 0 0 0 0 0 0 0 0",
            "0 0 0 0 0 0 0 0 0 0 0"));
        var statuses = new List<GameState>();
        GameEvent.OnStatus += s => statuses.Add(s);
        LevelData.DevSetShots(1);
        g.Launcher.colorManager!.BallType = ItemColor.BLUE;
        g.Host.Step(2);
        var extra = g.BallAt(1, 0);
        var last = g.Shoot(QuillonDrift.Game.Tests.Shooting.ShotGame.PointerTowards(g.CellPos(1, 2)));
        g.Settle(last);
        Assert.Equal(0, LevelData.LimitAmount);
        Assert.True(g.Host.RunUntil(() => extra.falling, 3f), "the fire bubble never dropped");

        // Play comes back while the drop is still under way; the launcher bubble must stay put.
        Assert.True(g.Host.RunUntil(() => PlayScene.State == GameState.Playing && g.Main.Launcher.lauchingBall is { newBall: true }, 5f));
        var next = g.Launcher;
        g.Shoot(new System.Numerics.Vector2(2f, 1f));
        Assert.False(next.launched);
        Assert.Equal(1, g.Throws);

        Assert.True(g.Host.RunUntil(() => PlayScene.State == GameState.PreFailed, 10f), $"never failed (state {PlayScene.State})");
        g.Host.RunSeconds(3f);
        Assert.False(extra.IsAlive);
        var afterOut = statuses.SkipWhile(s => s != GameState.OutOfMoves).ToList();
        Assert.DoesNotContain(GameState.Playing, afterOut);
        Assert.Equal(1, afterOut.Count(s => s == GameState.OutOfMoves));
        Assert.Equal(GameState.PreFailed, PlayScene.State);
    }
}
