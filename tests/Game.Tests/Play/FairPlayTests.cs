using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>The player gets what was earned: points still flying count, a loss takes back its boosts.</summary>
public class FairPlayTests
{
    private static readonly string Board = PlayScene.Level(2, 20, "100/200/300",
        "1 1 1 2 2 2 3 3 3 1 1",
        "2 2 11 3 3 3 1 1 1 2 2");

    /// <summary>A score number of <paramref name="points"/> setting off from a board bubble, as a burst sends it.</summary>
    private static void SendPoints(int points)
    {
        var from = PlayScene.BoardBalls().FirstOrDefault() ?? PlayScene.PlaceBall(new Vector3(0f, 1f, 0f), ItemColor.BLUE);
        from.PopupScore(points, new Vector3(0f, 1f, 0f));
    }

    [Fact]
    public void A_goal_met_with_the_last_shot_is_won_once_its_points_arrive()
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        // The last shot freed the last character; its points are still flying to the counter.
        LevelData.DevSetShots(0);
        LevelData.AddTargetCount(LevelData.GetTotalTargetCount());
        SendPoints(150);
        Assert.Equal(0, mainscript.Score);

        Assert.True(p.Host.RunUntil(() => PlayScene.State is GameState.WinProccess or GameState.OutOfMoves, 5f),
            $"the level neither won nor ran out (state {PlayScene.State})");
        Assert.Equal(GameState.WinProccess, PlayScene.State);
        Assert.DoesNotContain(GameState.OutOfMoves, p.Statuses);
    }

    [Fact]
    public void Out_of_moves_waits_for_points_in_flight_and_then_comes()
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        LevelData.DevSetShots(0);
        SendPoints(10);
        p.Host.Step(5);
        Assert.Equal(GameState.Playing, PlayScene.State);
        Assert.True(p.Host.RunUntil(() => PlayScene.State == GameState.OutOfMoves, 3f), $"never out of moves (state {PlayScene.State})");
        Assert.Equal(10, mainscript.Score);
    }

    [Fact]
    public void The_stored_best_score_counts_the_points_still_flying()
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        LevelData.DevSetShots(0);
        mainscript.Score = 620;
        PlayScene.Main.Scoring.StartStarBar();
        PlayScene.Events.Fire(GameStep.WinStarted);
        // Just before the win stores its best, 80 more points set off.
        Assert.True(p.Host.RunUntil(() => GameEvent.CanvasChild("LevelCleared")!.activeSelf, 10f), "the win never showed its banner");
        p.Host.RunSeconds(2.6f);
        SendPoints(80);
        Assert.True(p.Host.RunUntil(() => PlayScene.State == GameState.WinMenu, 6f), "the win never ended");
        int stored = PlayerPrefs.GetInt(GameEvent.ScoreKey(p.LevelNumber));
        // The win waited for them: the menu opens on the final score.
        Assert.Equal(0, mainscript.Instance!.Scoring.PointsInFlight);
        p.Host.RunSeconds(2f);
        // What the counter ends on is what was stored.
        Assert.Equal(mainscript.Score, stored);
    }

    [Fact]
    public void A_retry_after_a_loss_takes_back_the_boosts_bought_for_it()
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        BoostVariables.AimBoost = true;
        BoostVariables.ExtraSwitchBallsBoost = true;
        LevelData.DevSetShots(0);
        Assert.True(p.Host.RunUntil(() => PlayScene.State == GameState.PreFailed, 5f), $"never lost (state {PlayScene.State})");

        LevelFlow.Retry();
        Assert.False(BoostVariables.AimBoost);
        Assert.False(BoostVariables.ExtraSwitchBallsBoost);
    }
}

/// <summary>Once the win has started nothing takes the state back.</summary>
public class WinHoldsTests
{
    [Fact]
    public void A_win_that_starts_while_a_shot_flies_runs_to_its_end_and_is_stored()
    {
        using var g = new QuillonDrift.Game.Tests.Shooting.ShotGame(QuillonDrift.Game.Tests.Shooting.ShotGame.Board(2,
            "1 1 1 2 2 2 2 2 2 2 11",
            "2 0 0 0 0 0 0 0 0 0 0",
            "0 0 0 0 0 0 0 0 0 0 0"));
        var shot = g.Shoot(QuillonDrift.Game.Tests.Shooting.ShotGame.PointerTowards(g.CellPos(1, 1)));
        Assert.True(shot.setTarget);
        // The goal was met by the last turn; the points that bring the star arrive now.
        LevelData.AddTargetCount(LevelData.GetTotalTargetCount());
        mainscript.Score = 150;
        g.Host.Step(2);
        Assert.Equal(GameState.WinProccess, mainscript.GetCurrentGameStatus());

        // The shot lands, its turn ends, the hold ends: none of it brings play back.
        var seen = new List<GameState>();
        GameEvent.OnStatus += s => seen.Add(s);
        Assert.True(g.Host.RunUntil(() => mainscript.GetCurrentGameStatus() == GameState.WinMenu, 20f),
            $"the win never ended (state {mainscript.GetCurrentGameStatus()})");
        Assert.Equal(new[] { GameState.WinBanner, GameState.WinMenu }, seen);
        Assert.Equal(1, PlayerPrefs.GetInt("Won"));
    }
}
