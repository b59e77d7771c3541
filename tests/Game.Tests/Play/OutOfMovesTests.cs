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

        LevelData.LimitAmount = 0;
        p.Host.Step();
        Assert.Equal(new[] { GameState.OutOfMoves }, p.Statuses);
        Assert.True(panel.activeSelf);
        Assert.Equal(1, AudioLog.Count("OutOfMoves"));

        p.Host.RunSeconds(1.0f);
        if (movesBought) LevelData.LimitAmount = 5;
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
        if (reason == "flying") ms.newBall = PlayScene.Slot(SceneNames.BoxCatapult).Busy;
        else ms.block = true;
        LevelData.LimitAmount = 0;
        p.Host.Step(10);
        Assert.Equal(GameState.Playing, PlayScene.State);

        ms.newBall = null;
        ms.block = false;
        p.Host.Step();
        Assert.Equal(GameState.OutOfMoves, PlayScene.State);
    }
}
