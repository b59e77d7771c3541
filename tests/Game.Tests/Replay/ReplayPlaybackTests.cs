/*
 * Tests that a recorded attempt can be played again to the same end, and that a file which cannot
 * be is refused. Some tests record in process, by a solver driving a headless TestGame, and others
 * launch the executable with scripted shots; the replay is then picked up from the store under the
 * data folder and given to the executable with --replay. The two ends are compared as state JSON
 * text. The format tests run no attempt and pass a made-up record, or damaged bytes of it, through
 * ReplayFile. Every file a test writes goes under its own temporary folder.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Replays;
using QuillonDrift.Solver;

namespace QuillonDrift.Game.Tests.Replay;

/// <summary>
/// An attempt recorded here plays back in a fresh process of the game to the very same state
/// JSON, byte for byte; a replay of a changed level or a damaged file is refused with status 3.
/// </summary>
public class ReplayPlaybackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each one a folder of its own
    /// and a store that starts empty; the Assert.Single checks on the store rely on that.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayPlaybackTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // An IOException during clean-up is swallowed, so a file still held open leaves the folder
        // behind instead of failing a test that passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The solver, with a player's hand on the lamp keys: a full lamp is used before the next shot.</summary>
    private sealed class LampUsingDriver(HeadlessHost host) : ISolverDriver
    {
        /// <summary>
        /// Does the actual driving. The wrapper passes calls straight through and adds its own work
        /// in RunUntil alone, where the solver waits.
        /// </summary>
        private readonly HeadlessDriver inner = new(host);
        public int LampsUsed;
        public bool FallSeen;
        public bool Stopped => inner.Stopped;

        /// <summary>
        /// Presses the key of the first full lamp, and at most one lamp per call, so readiness and
        /// the loaded ball are looked at again before another is spent.
        /// </summary>
        private void UseAFullLamp()
        {
            if (!Autoplay.ReadyToShoot()) return;
            // A ball on the catapult that already carries a power keeps it: no second lamp is used
            // on the same shot. An empty catapult does not stop the method here.
            if (mainscript.Instance?.boxCatapult?.GetComponent<QuillonDrift.Grid.Square>()?.Busy is { PowerUp: not Powerups.NONE }) return;
            for (int i = 0; i < PowerupHud.Lamps.Length; i++)
            {
                var lamp = GameObject.FindObjectsOfType<Lamp>().FirstOrDefault(l => l.powerup == PowerupHud.Lamps[i].power);
                if (lamp is not { IsFull: true }) continue;
                // Lamp keys follow on from the boost keys. Were there 3 boosts, they would take
                // Alpha1 to Alpha3 and lamp 0 would be Alpha4.
                host.PressKey(KeyCode.Alpha1 + PowerupHud.Boosts.Length + i);
                LampsUsed++;
                host.Step(2);
                return;
            }
        }

        public void Step(int frames = 1) => inner.Step(frames);
        public bool RunUntil(Func<bool> condition, float maxSeconds) =>
            inner.RunUntil(() =>
            {
                // The lamp comes before the caller's condition is read, so a wait that ends on
                // this pass ends with the lamp key already pressed.
                UseAFullLamp();
                // Falling is a passing state, gone by the time the attempt has settled, so it is
                // sampled on each check and latched. Once it is true the search over the balls is
                // skipped.
                FallSeen |= !FallSeen && GameObject.FindObjectsOfType<Ball>().Any(b => b.falling);
                return condition();
            }, maxSeconds);
        public void PointerDownWorld(Vector2 world) => inner.PointerDownWorld(world);
        public void PointerMoveWorld(Vector2 world) => inner.PointerMoveWorld(world);
        public void PressKey(KeyCode key) => inner.PressKey(key);
        public void PointerUpWorld(Vector2 world) => inner.PointerUpWorld(world);
    }

    [Fact]
    public void A_solver_attempt_with_bursts_falls_and_lamps_plays_back_to_the_same_state_in_a_fresh_process()
    {
        string data = Path.Combine(dir, "data");
        string json;
        string replay;
        int lampsUsed;
        // The block disposes of the in-process game before the executable is started, so the
        // replay file and the JSON text are what passes from one to the other.
        using (var g = TestGame.Shipped(11, seed: 5, dataDir: data))
        {
            var driver = new LampUsingDriver(g.Host);
            var result = new LevelSolver(driver).Play(11, 5, maxShots: 40);
            // The board must come to rest before the state is reported, or the JSON would catch it
            // in the middle of a movement.
            Autoplay.Settle(g.Host);
            lampsUsed = driver.LampsUsed;
            // This and the three checks after the report make sure the attempt had falls, at least
            // 5 shots, a score and a used lamp. Without them a dull attempt could match its replay
            // and prove little.
            Assert.True(driver.FallSeen, "no bubble fell");
            json = Autoplay.ToJson(Autoplay.Report(ReplayRecorder.RunSeed));
            Assert.True(result.Shots >= 5, result.ToString());
            Assert.True(mainscript.Score > 0, "no burst scored");
            Assert.True(lampsUsed > 0, $"no lamp filled and was used in {result}");
            // The attempt has to be finished before its replay is looked for in the store. The
            // report above is taken first, while the run is still the current one.
            ReplayRecorder.FinishAttempt();
            replay = Assert.Single(ReplayStore.List(ReplayStore.FolderIn(data)));
        }
        string output = Path.Combine(dir, "replayed.json");
        var run = GameProcess.Run("--headless", "--replay", replay, "--state-out", output);
        Assert.True(run.Status == 0, run.ToString());
        // The executable ends its state file with a newline that ToJson does not add, hence the
        // one appended here.
        Assert.Equal(json + "\n", File.ReadAllText(output));
    }

    [Fact]
    public void A_scripted_run_and_its_replay_print_the_same_state_and_the_replay_is_small()
    {
        string data = Path.Combine(dir, "data");
        string recorded = Path.Combine(dir, "recorded.json"), replayed = Path.Combine(dir, "replayed.json");
        // Each --shoot takes a point as x,y. The four shots and the fixed seed make up the whole
        // input, so no solver is involved and both runs go through the executable.
        var run = GameProcess.Run("--headless", "--level", "3", "--seed", "11", "--data-dir", data,
            "--shoot", "-1.5,3", "--shoot", "1.2,3.5", "--shoot", "-3,1", "--shoot", "0.4,4", "--state-out", recorded);
        Assert.True(run.Status == 0, run.ToString());
        var replay = Assert.Single(ReplayStore.List(ReplayStore.FolderIn(data)));
        // The lower bound of 1 matters too: an empty file would otherwise count as small.
        Assert.InRange(new FileInfo(replay).Length, 1, 1024);
        var played = GameProcess.Run("--headless", "--replay", replay, "--state-out", replayed);
        Assert.True(played.Status == 0, played.ToString());
        Assert.Equal(File.ReadAllText(recorded), File.ReadAllText(replayed));
        // Playing it back changed nothing of the player's: no second replay, the store as it was.
        Assert.Single(ReplayStore.List(ReplayStore.FolderIn(data)));
    }

    [SkippableFact]
    public void A_headless_attempt_played_back_in_the_window_ends_in_the_same_state()
    {
        // Null means a window can be opened. Any other value is the reason, which becomes the skip
        // message, so a machine without a display skips the test instead of failing it.
        var noDisplay = QuillonDrift.Desktop.DisplayCheck.Problem();
        Skip.If(noDisplay is not null, $"{noDisplay} (run under xvfb-run for the window test).");
        string data = Path.Combine(dir, "data");
        string recorded = Path.Combine(dir, "recorded.json"), watched = Path.Combine(dir, "watched.json"), shot = Path.Combine(dir, "watched.png");
        var run = GameProcess.Run("--headless", "--level", "11", "--seed", "2", "--data-dir", data,
            "--shoot", "-2,2.5", "--shoot", "1.5,3", "--shoot", "0,3.5", "--state-out", recorded);
        Assert.True(run.Status == 0, run.ToString());
        var replay = Assert.Single(ReplayStore.List(ReplayStore.FolderIn(data)));
        // Leaving out --headless is what plays the replay in the window. The state must still
        // match the headless recording, and the screenshot need only be a file with something in
        // it.
        var window = GameProcess.Run("--replay", replay, "--state-out", watched, "--screenshot", shot, "--screenshot-after", "1");
        Assert.True(window.Status == 0, window.ToString());
        Assert.Equal(File.ReadAllText(recorded), File.ReadAllText(watched));
        Assert.True(new FileInfo(shot).Length > 0);
    }

    [Fact]
    public void A_replay_of_a_level_file_that_changed_is_refused_with_status_3()
    {
        string levels = Path.Combine(dir, "levels"), data = Path.Combine(dir, "data");
        Directory.CreateDirectory(levels);
        // A private copy of the level lets the test edit it between recording and playback without
        // touching the shipped one. The edit puts a 1 ahead of the limit's digits, so a limit of
        // 25 would become 125.
        File.Copy(Path.Combine(LevelData.DefaultLevelsDirectory, "2"), Path.Combine(levels, "2"));
        var run = GameProcess.Run("--headless", "--level", "2", "--levels-dir", levels, "--data-dir", data, "--shoot", "0,3");
        Assert.True(run.Status == 0, run.ToString());
        var replay = Assert.Single(ReplayStore.List(ReplayStore.FolderIn(data)));
        // One shot more in the file: another version of the level.
        File.WriteAllText(Path.Combine(levels, "2"), File.ReadAllText(Path.Combine(levels, "2")).Replace("LIMIT 0/", "LIMIT 0/1"));
        var played = GameProcess.Run("--headless", "--replay", replay);
        Assert.Equal(3, played.Status);
        // Assert.Single holds the refusal to one line on the error stream, so a stack trace would
        // fail here; nothing may reach standard output either.
        var line = Assert.Single(played.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Levels/2 has changed since the replay was recorded", line);
        Assert.Equal("", played.Out);
    }

    [Theory]
    [InlineData("flip", "is damaged")]
    [InlineData("cut", "is damaged")]
    [InlineData("text", "is not a replay file")]
    [InlineData("empty", "is not a replay file")]
    [InlineData("version", "another version of the game")]
    public void A_damaged_replay_file_is_refused_with_one_line_and_status_3(string damage, string says)
    {
        var good = ReplayFile.Encode(SampleRecord());
        // Each case spoils the good bytes in its own way. The flip changes one byte in the middle
        // and leaves the length alone; the cut keeps the first two thirds, 200 bytes of 300. The
        // default arm sets the byte at index 4, just after the four-letter mark, to 9, and that
        // must be reported as a version and not as damage.
        byte[] bad = damage switch
        {
            "flip" => good.Select((b, i) => i == good.Length / 2 ? (byte)(b ^ 0x5A) : b).ToArray(),
            "cut" => good[..(good.Length * 2 / 3)],
            "text" => "MODE 2\nSIZE 11/8\n"u8.ToArray(),
            "empty" => Array.Empty<byte>(),
            _ => good.Select((b, i) => i == 4 ? (byte)9 : b).ToArray(),
        };
        var ex = Assert.Throws<ReplayException>(() => ReplayFile.Decode(bad));
        Assert.Contains(says, ex.Message);
        if (damage != "flip") return;
        // Once through the executable: the status and the one line.
        var path = Path.Combine(dir, "bad" + ReplayFile.Extension);
        File.WriteAllBytes(path, bad);
        var run = GameProcess.Run("--headless", "--replay", path);
        Assert.Equal(3, run.Status);
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"quillon-drift: the replay {path} is damaged", line);
    }

    [Fact]
    public void A_missing_replay_or_a_pipe_in_its_place_is_refused_not_waited_on()
    {
        var missing = Path.Combine(dir, "none" + ReplayFile.Extension);
        Assert.Contains("does not exist", Assert.Throws<ReplayException>(() => ReplayFile.Read(missing)).Message);
        var fifo = Path.Combine(dir, "fifo" + ReplayFile.Extension);
        // Waiting for mkfifo to exit makes sure the pipe exists before it is read. Opening a pipe
        // that has no writer blocks, so Read has to refuse it by its kind; if it did not, the test
        // would hang.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        Assert.Contains("not a regular file", Assert.Throws<ReplayException>(() => ReplayFile.Read(fifo)).Message);
    }

    /// <summary>
    /// Builds a record by hand, without running a game, for the tests that need only valid bytes to
    /// encode.
    /// </summary>
    internal static ReplayRecord SampleRecord(int level = 4)
    {
        var tape = new InputTapeWriter();
        var f = new InputFrame { PointerPosition = new Vector2(270, 300) };
        for (int i = 0; i < 200; i++)
        {
            // One press over the 200 frames: pressed on frame 50, held from 50 to 79, released on
            // 80. The pointer's x climbs by 0.25 a frame and starts again every 40, so frame 39 is
            // at 279.75 and frame 40 back at 270.
            f.PrimaryPressed = i == 50;
            f.PrimaryHeld = i is >= 50 and < 80;
            f.PrimaryReleased = i == 80;
            f.PointerPosition = new Vector2(270 + (i % 40) * 0.25f, 300);
            tape.Add(f);
        }
        return new ReplayRecord
        {
            Level = level, LevelHash = new byte[32], RunSeed = 3, AttemptSeed = 4, Start = new World.ClockState(1.5, 1.48, 90),
            Wall = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local),
            Prefs = new Dictionary<string, object> { ["Gems"] = 20, ["DateOfExit"] = "x", ["Volume"] = 0.5f },
            RemoteValues = "{\"rewardMoves\":5}", Frames = tape.Frames, Tape = tape.ToArray(), Outcome = "WinMenu", Score = 1200,
        };
    }

    [Fact]
    public void A_replay_reads_back_as_it_was_written()
    {
        var r = SampleRecord();
        var back = ReplayFile.Decode(ReplayFile.Encode(r));
        Assert.Equal(r.Level, back.Level);
        Assert.Equal(r.Start, back.Start);
        Assert.Equal(r.Wall, back.Wall);
        // DateTime equality compares ticks and ignores the kind, so a Local time read back as Utc
        // would pass the line above; the kind needs its own check.
        Assert.Equal(r.Wall.Kind, back.Wall.Kind);
        // A dictionary promises no order, so both sides are sorted by key. The sample holds an
        // int, a string and a float, and each must come back as the same type.
        Assert.Equal(r.Prefs.OrderBy(p => p.Key), back.Prefs.OrderBy(p => p.Key));
        Assert.Equal(r.Tape, back.Tape);
        Assert.Equal((r.RemoteValues, r.Frames, r.Outcome, r.Score, r.AttemptSeed, r.RunSeed), (back.RemoteValues, back.Frames, back.Outcome, back.Score, back.AttemptSeed, back.RunSeed));
    }
}
