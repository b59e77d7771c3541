/*
 * Puts a scene that is ready to play into one state at a time and compares three answers: the
 * launcher's Readiness for its bubble, Autoplay.ReadyToShoot, and what the bubble's own Fire does.
 * Each case builds a new PlayScene, changes one thing, and asks both questions before firing,
 * because a successful Fire alters the state they read. A separate test asks about no bubble.
 */
using System.Numerics;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>"May the player fire now": one rule that the runners and the launcher bubble's own fire agree on.</summary>
public class FireReadinessTests
{
    private static readonly string Board = PlayScene.Level(2, 20, "1000/2000/3000",
        "1 1 1 2 2 2 3 3 3 1 1",
        "2 2 11 3 3 3 1 1 1 2 2");

    public enum Change { None, NoShotsLeft, Blocked, Banner, Moving, NotReadyYet, ShotInFlight, SecondTarget }

    /// <summary>
    /// The two flags part in two rows: with no shots left ReadyToShoot still answers true while
    /// Fire refuses, and in WaitForTarget2 it answers false while Fire goes through.
    /// </summary>
    [Theory]
    [InlineData(Change.None, FireReadiness.Ready, true, true)]
    [InlineData(Change.NoShotsLeft, FireReadiness.NoShotsLeft, true, false)]
    [InlineData(Change.Blocked, FireReadiness.Settling, false, false)]
    [InlineData(Change.Banner, FireReadiness.NotPlaying, false, false)]
    [InlineData(Change.Moving, FireReadiness.Settling, false, false)]
    [InlineData(Change.NotReadyYet, FireReadiness.Settling, false, false)]
    [InlineData(Change.ShotInFlight, FireReadiness.Settling, false, false)]
    [InlineData(Change.SecondTarget, FireReadiness.Ready, false, true)]
    public void The_launcher_bubble_may_fire_only_when_the_rule_says_so(Change change, FireReadiness expected, bool runnersWait, bool fires)
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        var shot = PlayScene.Main.Launcher.lauchingBall!;
        switch (change)
        {
            case Change.NoShotsLeft: LevelData.DevSetShots(0); break;
            case Change.Blocked: PlayScene.Events.EnterForTest(GameState.BlockedGame); break;
            case Change.Banner: PlayScene.Events.EnterForTest(GameState.PrePlayBanner); break;
            case Change.Moving: shot.mover!.isMoving = true; break;
            case Change.NotReadyYet: shot.SetReady(false); break;
            // The turn is told that the second slot's bubble was shot, so the launcher's own
            // bubble stays unlaunched and only the running turn holds it back.
            case Change.ShotInFlight: PlayScene.Main.Turn.ShotStarted(PlayScene.Slot(SceneNames.BoxSecond).Busy!); break;
            case Change.SecondTarget: PlayScene.Events.EnterForTest(GameState.WaitForTarget2); break;
        }
        // Read after the switch, because NoShotsLeft has just set the count to 0.
        int shotsBefore = (int)LevelData.LimitAmount;

        Assert.Equal(expected, PlayScene.Main.Launcher.Readiness(shot));
        Assert.Equal(runnersWait, Autoplay.ReadyToShoot());
        var up = shot.gameObject.position + new Vector3(0f, 4f, 0f);
        Assert.Equal(fires, shot.Fire(new Vector2(up.X, up.Y)));
        Assert.Equal(fires, shot.launched);
        // A shot that goes costs one, say 20 to 19; a refused one costs nothing, so 0 stays 0.
        Assert.Equal(fires ? shotsBefore - 1 : shotsBefore, (int)LevelData.LimitAmount);
    }

    [Fact]
    public void No_bubble_never_fires()
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        Assert.Equal(FireReadiness.NotPlaying, PlayScene.Main.Launcher.Readiness(null));
    }
}
