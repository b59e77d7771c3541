using System.Numerics;
using System.Text.Json;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Replays;
using Xunit.Abstractions;

namespace QuillonDrift.Game.Tests.Replay;

/// <summary>
/// Seeded random attempts on shipped levels, recorded and played back in process: every
/// attempt must end in the same state JSON, byte for byte, and paint the same frames. The
/// player presses everything a player can: shots anywhere (bank shots, quick second
/// releases), the keyboard aim, the swap, the lamps and the boosts (bought in their shop),
/// the out-of-moves offer and a retry from the fail menu. QD_REPLAY_SEEDS=N plays N seeds
/// of every shipped level (for a hunt, not for CI).
/// </summary>
public class ReplayDeterminismTests(ITestOutputHelper output)
{
    /// <summary>A sample of the shipped levels: the tutorial cards, lamps, water and fire, Round boards, late levels.</summary>
    public static TheoryData<int, int> Sample() => new()
    {
        { 1, 3 }, { 3, 8 }, { 6, 21 }, { 11, 5 }, { 15, 9 }, { 17, 40 }, { 23, 2 }, { 26, 13 }, { 33, 7 }, { 41, 4 }, { 52, 31 }, { 60, 17 },
        // A boost bought, then the level restarted from the pause menu: the boost stays on into the next attempt.
        { 26, 7026 }, { 41, 7041 },
    };

    [Theory]
    [MemberData(nameof(Sample))]
    public void A_random_attempt_plays_back_to_the_same_state(int level, int seed)
    {
        var problem = RecordAndReplay(level, seed, out string summary);
        output.WriteLine(summary);
        Assert.True(problem is null, $"level {level} seed {seed}: {problem}\n{summary}");
    }

    [Fact]
    public void Many_seeds_when_asked()
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable("QD_REPLAY_SEEDS"), out int n)) return;
        var levels = Directory.GetFiles(LevelData.DefaultLevelsDirectory).Select(Path.GetFileName)
            .Select(f => int.TryParse(f, out int v) ? v : 0).Where(v => v > 0).Order().ToList();
        var faults = new List<string>();
        foreach (int level in levels)
            for (int s = 0; s < n; s++)
            {
                int seed = 7000 + 97 * s + level;
                string? p;
                string summary = "";
                try { p = RecordAndReplay(level, seed, out summary); }
                catch (Exception e) { p = e.ToString(); }
                if (p is not null) faults.Add($"level {level} seed {seed}: {p} ({summary})");
            }
        foreach (var f in faults) output.WriteLine(f);
        Assert.Empty(faults);
    }

    [Fact]
    public void Development_keys_pressed_in_an_attempt_play_back_without_the_switch()
    {
        string json;
        ReplayRecord record;
        using (var g = TestGame.Shipped(2, seed: 4, dev: true))
        {
            g.MustReach(Autoplay.ReadyToShoot, 20f, "ready to shoot");
            g.Host.TapWorld(new Vector2(-1f, 3f));
            g.MustReach(Autoplay.ReadyToShoot, 20f, "ready after a shot");
            g.Host.PressKey(KeyCode.W);
            g.MustReach(() => TestGame.State == GameState.WinMenu && ScriptPlayer.Settled(), 30f, "the win menu");
            json = Autoplay.ToJson(Autoplay.Report(ReplayRecorder.RunSeed));
            record = ReplayFile.Decode(ReplayFile.Encode(ReplayRecorder.FinishAttempt()!));
        }
        Assert.True(record.DevKeys);
        // As --replay FILE plays it: the switch is not given again.
        var replayed = PlayBack(record);
        Assert.True(replayed == json, FirstDifference(json, replayed));
    }

    [Fact]
    public void A_replay_recorded_in_another_time_zone_plays_back_to_the_same_state()
    {
        string dir = Path.Combine(Path.GetTempPath(), "qd-zone-" + Guid.NewGuid().ToString("N"));
        try
        {
            string data = Path.Combine(dir, "data"), recorded = Path.Combine(dir, "recorded.json"), replayed = Path.Combine(dir, "replayed.json");
            // A life spent and its timer running: both count from the stored time of exit.
            var run = GameProcess.RunWith(new Dictionary<string, string> { ["TZ"] = "UTC" }, "--headless", "--level", "2", "--seed", "4",
                "--data-dir", data, "--shoot", "-1,3", "--shoot", "1,3", "--state-out", recorded);
            Assert.True(run.Status == 0, run.ToString());
            var replay = Assert.Single(ReplayStore.List(ReplayStore.FolderIn(data)));
            foreach (var zone in new[] { "Asia/Tokyo", "America/St_Johns" })
            {
                var played = GameProcess.RunWith(new Dictionary<string, string> { ["TZ"] = zone }, "--headless", "--replay", replay, "--state-out", replayed);
                Assert.True(played.Status == 0, played.ToString());
                string a = File.ReadAllText(recorded), b = File.ReadAllText(replayed);
                Assert.True(a == b, $"{zone}: {FirstDifference(a, b)}");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Minimising_the_game_mid_attempt_plays_back_the_same()
    {
        string json;
        ReplayRecord record;
        // Lives short: the timer runs, and putting the game away stores it and its time of exit.
        using (var g = new TestGame((string?)null, 12, seed: 6, beforeBoot: Menus.MenuRun.Profile(lives: 3)))
        {
            g.MustReach(Autoplay.ReadyToShoot, 20f, "ready to shoot");
            g.Host.TapWorld(new Vector2(-1.2f, 3f));
            g.Host.Step(37);
            g.Host.Minimise(true);
            g.Host.Step(200);
            g.Host.Minimise(false);
            g.MustReach(Autoplay.ReadyToShoot, 20f, "ready after coming back");
            g.Host.TapWorld(new Vector2(1.4f, 2.5f));
            g.Host.Step(90);
            json = Autoplay.ToJson(Autoplay.Report(ReplayRecorder.RunSeed));
            record = ReplayFile.Decode(ReplayFile.Encode(ReplayRecorder.FinishAttempt()!));
        }
        var replayed = PlayBack(record);
        Assert.True(replayed == json, FirstDifference(json, replayed));
    }

    [Fact]
    public void Extra_moves_from_the_rewarded_video_play_back_the_same()
    {
        string json;
        ReplayRecord record;
        using (var g = TestGame.Shipped(12, seed: 3, dev: true))
        {
            g.MustReach(Autoplay.ReadyToShoot, 20f, "ready to shoot");
            // One move left, spent: the offer opens; its video plays out and gives the moves.
            g.Host.PressKey(KeyCode.M);
            g.Host.Step();
            g.Host.TapWorld(new Vector2(-1.2f, 3f));
            g.MustReach(() => TestGame.State == GameState.PreFailed && ScriptPlayer.Settled(), 30f, "the offer");
            int before = (int)LevelData.LimitAmount;
            ScriptPlayer.Run(g.Host, new[] { ScriptStep.Tap(Menus.MenuRun.PixelOf("WatchVideo")) });
            g.MustReach(() => Autoplay.ReadyToShoot() && LevelData.LimitAmount > before, 60f, "play again with the video's moves");
            g.Host.TapWorld(new Vector2(1.4f, 2.5f));
            g.Host.Step(120);
            json = Autoplay.ToJson(Autoplay.Report(ReplayRecorder.RunSeed));
            record = ReplayFile.Decode(ReplayFile.Encode(ReplayRecorder.FinishAttempt()!));
        }
        var replayed = PlayBack(record);
        Assert.True(replayed == json, FirstDifference(json, replayed));
    }

    /// <summary>What one frame painted, folded into a number: the first frame that differs shows where a replay parts.</summary>
    internal static long FrameHash(DrawList list)
    {
        var h = new HashCode();
        foreach (var c in list.Commands)
        {
            h.Add(c.Kind); h.Add(c.Position.X); h.Add(c.Position.Y); h.Add(c.Size.X); h.Add(c.Size.Y);
            h.Add(c.End.X); h.Add(c.End.Y); h.Add(c.Rotation); h.Add(c.Color); h.Add(c.Text); h.Add(c.Fill);
            h.Add(c.Sprite?.name);
        }
        return ((long)h.ToHashCode() << 20) ^ list.Commands.Count;
    }

    /// <summary>Records a random attempt, plays it back; null when both agree, else what differs first.</summary>
    public static string? RecordAndReplay(int level, int seed, out string summary)
    {
        LevelData.LevelsDirectory = null;
        var recorded = new List<long>();
        string json;
        ReplayRecord record;
        using (var game = TestGame.Shipped(level, seed))
        {
            game.Host.OnPresent = l => recorded.Add(FrameHash(l));
            summary = RandomPlayer.Play(game.Host, new Random(seed));
            json = Autoplay.ToJson(Autoplay.Report(ReplayRecorder.RunSeed));
            // A replay ends where its attempt did: a run that left the level has nothing to compare.
            if (ReplayRecorder.FinishAttempt() is not { } r)
            {
                summary += $"; it left the level ({SceneManager.GetActiveScene().name}): nothing to compare";
                return null;
            }
            record = r;
        }
        // The frames of the last attempt only: a retry started a new one.
        recorded = recorded.Skip(recorded.Count - record.Frames).ToList();
        // Through the file, as the executable reads it.
        record = ReplayFile.Decode(ReplayFile.Encode(record));
        var played = new List<long>();
        string replayed = PlayBack(record, l => played.Add(FrameHash(l)));
        summary += $", {record.Frames} frames, {ReplayFile.Encode(record).Length} bytes";
        if (replayed == json) return null;
        int frame = Enumerable.Range(0, Math.Min(recorded.Count, played.Count)).FirstOrDefault(i => recorded[i] != played[i], -1);
        return $"the replay ends in another state: {FirstDifference(json, replayed)}; "
            + (frame >= 0 ? $"the painted frames part at frame {frame} of {record.Frames}" : "every painted frame agrees");
    }

    /// <summary>Plays <paramref name="r"/> on a fresh headless host the way --replay --headless does; the state JSON it ends in.</summary>
    public static string PlayBack(ReplayRecord r, Action<DrawList>? onFrame = null)
    {
        using var host = new HeadlessHost(r.AttemptSeed, r.Step);
        GameApp.Setup(new GameConfig
        {
            DataDir = null,
            LevelsDir = ReplayPlayback.LevelsDirFor(r, null),
            Level = r.Level,
            Scene = SceneNames.GameScene,
            KeepStoredLevel = true,
        });
        Assert.Null(ReplayPlayback.CheckLevel(r));
        ReplayRecorder.RunSeed = r.RunSeed;
        ReplayPlayback.Prepare(r);
        host.OnPresent = onFrame;
        host.Boot(() => { }, SceneNames.GameScene);
        while (!ReplayPlayback.TapeDone) host.Step();
        return Autoplay.ToJson(Autoplay.Report(r.RunSeed));
    }

    /// <summary>The path and the two values of the first place two state JSON texts differ.</summary>
    public static string FirstDifference(string a, string b)
    {
        using var da = JsonDocument.Parse(a);
        using var db = JsonDocument.Parse(b);
        return Walk(da.RootElement, db.RootElement, "$") ?? "the texts differ but not their values";

        static string? Walk(JsonElement x, JsonElement y, string path)
        {
            if (x.ValueKind != y.ValueKind) return $"{path}: {Short(x)} recorded, {Short(y)} replayed";
            switch (x.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var p in x.EnumerateObject())
                    {
                        if (!y.TryGetProperty(p.Name, out var q)) return $"{path}.{p.Name}: missing in the replay";
                        if (Walk(p.Value, q, $"{path}.{p.Name}") is { } d) return d;
                    }
                    foreach (var q in y.EnumerateObject())
                        if (!x.TryGetProperty(q.Name, out _)) return $"{path}.{q.Name}: only in the replay";
                    return null;
                case JsonValueKind.Array:
                    int n = Math.Min(x.GetArrayLength(), y.GetArrayLength());
                    for (int i = 0; i < n; i++)
                        if (Walk(x[i], y[i], $"{path}[{i}]") is { } d) return d;
                    return x.GetArrayLength() == y.GetArrayLength() ? null
                        : $"{path}: {x.GetArrayLength()} items recorded, {y.GetArrayLength()} replayed";
                default:
                    return x.GetRawText() == y.GetRawText() ? null : $"{path}: {Short(x)} recorded, {Short(y)} replayed";
            }
        }

        static string Short(JsonElement e)
        {
            var t = e.GetRawText();
            return t.Length > 80 ? t[..80] + "..." : t;
        }
    }
}

/// <summary>
/// A random player that only uses the devices (so all it does is on the tape): the mouse, the
/// keyboard aim, Tab, the number keys, Enter and Escape in the menus.
/// </summary>
public static class RandomPlayer
{
    private static GameState State => mainscript.GetCurrentGameStatus();

    public static string Play(HeadlessHost host, Random rnd, int maxActions = 40)
    {
        int shots = 0, retries = 0, actions = 0;
        var used = new List<string>();
        SceneManager.sceneLoading += sc => used.Add($"<scene {sc} at {Time.frameCount}>");
        GameEvent.OnStatus += st => used.Add($"<{st} {Time.frameCount}>");
        while (actions++ < maxActions)
        {
            if (!host.RunUntil(() => Autoplay.ReadyToShoot() || Menu() is not null, 40f)) { used.Add($"stuck({State} {string.Join("/", QuillonDrift.UI.MenuManager.VisiblePanels())} {TestGame.Describe()})"); break; }
            if (Menu() is { } menu)
            {
                // The offer and the fail menu: take it (Enter) or leave it (Escape); a win ends the attempt.
                if (menu == "win") break;
                var key = rnd.NextDouble() < 0.6 ? KeyCode.Return : KeyCode.Escape;
                if (menu == "fail")
                {
                    // Try again (a new attempt, the one replayed); giving up would leave the level.
                    if (retries++ > 0 || rnd.NextDouble() < 0.5) break;
                    key = KeyCode.Return;
                    used.Add("retry");
                }
                else if (menu == "pause") key = KeyCode.Escape;
                used.Add(menu);
                host.PressKey(key);
                host.Step(1 + rnd.Next(40));
                continue;
            }
            double r = rnd.NextDouble();
            if (r < 0.12)
            {
                // A lamp: set off when full, nothing otherwise.
                host.PressKey(KeyCode.Alpha1 + PowerupHud.Boosts.Length + rnd.Next(PowerupHud.Lamps.Length));
                host.Step(1 + rnd.Next(3));
                used.Add("lamp");
            }
            else if (r < 0.20)
            {
                // A boost: its shop opens; buy it or close it.
                host.PressKey(KeyCode.Alpha1 + rnd.Next(PowerupHud.Boosts.Length));
                host.Step(20 + rnd.Next(30));
                if (QuillonDrift.UI.MenuManager.Instance?.MenuBoostShop is { } shop && QuillonDrift.UI.MenuManager.IsVisible(shop)
                    && !(QuillonDrift.UI.MenuManager.Instance.MenuPause is { } pause && QuillonDrift.UI.MenuManager.IsVisible(pause)))
                {
                    var k = rnd.NextDouble() < 0.7 ? KeyCode.Return : KeyCode.Escape;
                    host.PressKey(k);
                    used.Add($"shop{k}@{Time.frameCount}");
                    host.Step(20 + rnd.Next(30));
                }
                used.Add($"boost@{Time.frameCount}");
                continue;
            }
            else if (r < 0.23)
            {
                host.PressKey(KeyCode.Escape);
                used.Add($"esc@{Time.frameCount}");
                host.Step(1 + rnd.Next(40));
                continue;
            }
            else if (r < 0.30)
            {
                host.PressKey(KeyCode.Tab);
                host.Step(1 + rnd.Next(20));
                used.Add("swap");
                continue;
            }
            if (!Autoplay.ReadyToShoot()) continue;
            if (rnd.NextDouble() < 0.2)
            {
                // The keyboard aim: sweep, maybe with Shift, then shoot with Up or Space.
                var key = rnd.Next(2) == 0 ? KeyCode.Left : KeyCode.Right;
                bool fine = rnd.Next(3) == 0;
                if (fine) host.HoldKey(KeyCode.LeftShift);
                host.HoldKey(key);
                host.Step(1 + rnd.Next(50));
                host.ReleaseKey(key);
                if (fine) host.ReleaseKey(KeyCode.LeftShift);
                host.Step();
                host.PressKey(rnd.Next(2) == 0 ? KeyCode.Up : KeyCode.Space);
                host.Step();
                used.Add($"keys{key}{fine}@{Time.frameCount}");
            }
            else
            {
                // Anywhere from a flat bank shot on one side to the other, the pointer drifting while held.
                var launcher = DrawLine.waypoints[0];
                float a = (8f + 164f * (float)rnd.NextDouble()) * MathF.PI / 180f;
                var p = launcher + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (1.5f + 3f * (float)rnd.NextDouble());
                // A panel left open over the field (the pause menu) takes the click: wait it out.
                if (QuillonDrift.UI.MenuManager.VisiblePanels().Count > 0) { host.Step(30); continue; }
                host.PointerDownWorld(p);
                int hold = 1 + rnd.Next(12);
                for (int i = 0; i < hold; i++)
                {
                    host.Step();
                    p += new Vector2((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f) * 0.2f;
                    host.PointerMoveWorld(p);
                }
                host.PointerUpWorld(p);
                host.Step();
                if (rnd.NextDouble() < 0.35)
                {
                    // A quick second release, as an impatient player sends.
                    host.Step(rnd.Next(1, 25));
                    host.TapWorld(p, 1);
                }
            }
            shots++;
        }
        // End anywhere: settled, or in the middle of a flight or a burst.
        host.Step(rnd.Next(0, 90));
        return $"{State} after {shots} shots, score {mainscript.Score}, {string.Join(" ", used)}";
    }

    /// <summary>The menu waiting for the player, or null.</summary>
    private static string? Menu()
    {
        var s = State;
        if (s == GameState.WinMenu) return ScriptPlayer.Settled() ? "win" : null;
        if (s is GameState.GameOver) return ScriptPlayer.Settled() ? "fail" : null;
        if (s is GameState.PreFailed or GameState.OutOfMoves) return ScriptPlayer.Settled() ? "offer" : null;
        if (s is GameState.Pause) return ScriptPlayer.Settled() ? "pause" : null;
        return null;
    }
}
