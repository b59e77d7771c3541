using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Replays;

namespace QuillonDrift.Game.Tests.Replay;

/// <summary>A replay is worth watching: the thinking between shots is cut short, the speed is the watcher's, the game stays the same.</summary>
public class ReplaySpeedTests
{
    [Theory]
    // speed picked, skipping, the player was only thinking, seconds to the next input → steps a shown frame
    [InlineData(1, false, false, 30f, 1)]            // aiming or the shot flying: as it was
    [InlineData(2, false, false, 30f, 2)]
    [InlineData(4, false, true, 0.3f, 4)]             // the press is near: shown at the speed picked
    [InlineData(1, false, true, 5f, ReplayPlayback.FastSpeed)]  // thinking: cut short
    [InlineData(1, true, false, 0.1f, ReplayPlayback.FastSpeed)] // skipping to the next shot
    public void Steps_a_frame_follow_the_speed_and_cut_the_thinking(int speed, bool skipping, bool waiting, float toNext, int expected) =>
        Assert.Equal(expected, ReplayPlayback.Pace(speed, skipping, waiting, toNext));

    [Fact]
    public void An_attempt_with_long_pauses_plays_back_in_a_fraction_of_its_frames_to_the_same_state()
    {
        string json;
        ReplayRecord record;
        using (var g = new TestGame((string?)null, 3, seed: 5))
        {
            foreach (var aim in new[] { new Vector2(-1.2f, 3f), new Vector2(1.4f, 2.5f), new Vector2(0.2f, 3.5f) })
            {
                g.MustReach(Autoplay.ReadyToShoot, 20f, "ready to shoot");
                // The player thinks for ten seconds before each shot.
                g.Host.RunSeconds(10f);
                g.Host.TapWorld(aim);
            }
            g.Host.RunSeconds(4f);
            json = Autoplay.ToJson(Autoplay.Report(ReplayRecorder.RunSeed));
            record = ReplayFile.Decode(ReplayFile.Encode(ReplayRecorder.FinishAttempt()!));
        }

        using var host = new HeadlessHost(record.AttemptSeed, record.Step);
        GameApp.Setup(new GameConfig { DataDir = null, LevelsDir = ReplayPlayback.LevelsDirFor(record, null), Level = record.Level, Scene = SceneNames.GameScene, KeepStoredLevel = true });
        ReplayRecorder.RunSeed = record.RunSeed;
        ReplayPlayback.Prepare(record);
        host.Boot(() => { }, SceneNames.GameScene);
        int shown = 0;
        // As the window shows it: each shown frame runs the steps the playback asks for.
        while (!ReplayPlayback.TapeDone)
        {
            host.Step(Math.Max(host.StepsPerFrame, 1));
            shown++;
        }
        Assert.Equal(json, Autoplay.ToJson(Autoplay.Report(record.RunSeed)));
        Assert.True(shown * 3 < record.Frames, $"{shown} frames shown for {record.Frames} recorded");
    }

    /// <summary>
    /// The attempt the watchers complained of: eight shots, half a minute of thinking before each,
    /// some five minutes in all. Shown as the window shows it, it takes a fraction of that at 1x, and
    /// less again at 4x, and ends in the state the attempt ended in.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(4, 10)]
    public void A_five_minute_attempt_of_eight_shots_plays_back_in_a_fraction_of_its_time(int speed, int fraction)
    {
        string json;
        ReplayRecord record;
        int shots = 0;
        using (var g = new TestGame((string?)null, 12, seed: 3))
        {
            var aims = new[] { new Vector2(-1.2f, 3f), new Vector2(1.4f, 2.5f), new Vector2(0.2f, 3.5f), new Vector2(-2.4f, 2f), new Vector2(2.2f, 3f) };
            for (int i = 0; i < 8 && g.RunUntil(Autoplay.ReadyToShoot, 20f); i++, shots++)
            {
                g.Host.RunSeconds(30f);
                g.Host.TapWorld(aims[i % aims.Length]);
            }
            g.Host.RunSeconds(4f);
            json = Autoplay.ToJson(Autoplay.Report(ReplayRecorder.RunSeed));
            record = ReplayFile.Decode(ReplayFile.Encode(ReplayRecorder.FinishAttempt()!));
        }
        Assert.Equal(8, shots);
        Assert.True(record.Frames * record.Step > 240f, $"the attempt lasted only {record.Frames * record.Step:0} s");

        using var host = new HeadlessHost(record.AttemptSeed, record.Step);
        GameApp.Setup(new GameConfig { DataDir = null, LevelsDir = ReplayPlayback.LevelsDirFor(record, null), Level = record.Level, Scene = SceneNames.GameScene, KeepStoredLevel = true });
        ReplayRecorder.RunSeed = record.RunSeed;
        ReplayPlayback.Prepare(record);
        ReplayPlayback.Speed = speed;
        host.Boot(() => { }, SceneNames.GameScene);
        int shown = 0;
        while (!ReplayPlayback.TapeDone)
        {
            host.Step(Math.Max(host.StepsPerFrame, 1));
            shown++;
        }
        Assert.Equal(json, Autoplay.ToJson(Autoplay.Report(record.RunSeed)));
        Assert.True(shown * fraction < record.Frames, $"at {speed}x: {shown} frames shown for {record.Frames} recorded ({shown * record.Step:0} s for {record.Frames * record.Step:0} s)");
    }
}
