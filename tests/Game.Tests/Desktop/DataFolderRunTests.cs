/*
 * Drives the game's command line and its headless host against a throwaway folder holding `data`
 * and `outside`. A test first plants something hostile (a special file, a stored value, an altered
 * replay, a broken level), then runs the game, mostly through `CommandLineTableTests.Exec`. It
 * judges the run by the exit status, the lines on standard error, the state JSON and what is left
 * on disk. `outside` stands for everything beyond the data folder, so its contents show whether a
 * write or a delete escaped. Some tests change process-wide state, such as the environment, the
 * working folder or the console writers, and put it back in a `finally`.
 */
using System.Diagnostics;
using System.Text.Json;
using QuillonDrift.Desktop;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Replays;

namespace QuillonDrift.Game.Tests.Desktop;

/// <summary>
/// The data folder under bad conditions, through the command line: whatever stands in a file's
/// place, no usable HOME, tampered replays, stored values out of range, a save that fails at
/// quit. Each ends with the status the README gives and at most one line, writes nothing
/// outside the data folder and keeps the player's progress.
/// </summary>
public class DataFolderRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets its own folder and
    /// no files carry over from one row to the next.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-datafolder-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(dir, "data");
    private string Outside => Path.Combine(dir, "outside");
    /// <summary>
    /// The constructor does not create this path. `Make` writes it for a "link" and leaves it
    /// absent for a "dangling" link, so its existence afterwards is itself evidence.
    /// </summary>
    private string Target => Path.Combine(Outside, "target");
    private string StateFile => Path.Combine(dir, "state.json");

    public DataFolderRunTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
    }

    public void Dispose()
    {
        // The recursive delete removes symbolic links themselves and does not go through them, so
        // a link to `/dev/zero` is harmless here. An `IOException` during clean-up does not fail a
        // test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Keeps the lines of standard error that start with the prefix. Warnings and other output are
    /// ignored by default; passing "[warning]" selects those instead.
    /// </summary>
    private static string[] Lines(string err, string prefix = "quillon-drift:") =>
        err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Reads the value back from the file on disk, through a store of its own. A missing key gives
    /// -1, which cannot be mistaken for a stored 0 or a level number.
    /// </summary>
    private int StoredInt(string key)
    {
        using var store = KeyValueStore.Open(Path.Combine(Data, GameApp.PrefsFileName));
        return store.GetInt(key, -1);
    }

    /// <summary>
    /// Puts an obstacle of the given kind at `path`, where nothing may exist yet. `target` matters
    /// to "link" and "dangling" alone. A kind the machine cannot provide skips the calling test,
    /// which therefore has to be a skippable one.
    /// </summary>
    private static void Make(string kind, string path, string target)
    {
        switch (kind)
        {
            case "fifo":
                Skip.IfNot(OperatingSystem.IsLinux(), "mkfifo is a Linux tool here");
                using (var p = Process.Start("mkfifo", path)) p.WaitForExit();
                break;
            case "dev-zero":
                Skip.IfNot(File.Exists("/dev/zero"), "no /dev/zero here");
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link":
                // The marker text is written before the link is made, so a later read of the
                // target shows whether anything was written through the link.
                File.WriteAllText(target, "outside");
                File.CreateSymbolicLink(path, target);
                break;
            case "dangling": File.CreateSymbolicLink(path, target); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "loop":
                // Two links that point at each other: resolving either one never reaches a file,
                // so opening it fails.
                File.CreateSymbolicLink(path, path + ".loop");
                File.CreateSymbolicLink(path + ".loop", path);
                break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Seven names times five kinds gives 35 rows, and the link loop on `player.db` makes 36. A new
    /// file in the data folder is covered once its name is added to the list.
    /// </summary>
    public static TheoryData<string, string> EveryNameAndKind()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in new[] { "player.db", "remote-config.json", "ids.json", "analytics.jsonl", "player.db-journal", "replays", "quillon-drift.lock" })
            foreach (var kind in new[] { "fifo", "dev-zero", "link", "dangling", "folder" })
                data.Add(name, kind);
        data.Add("player.db", "loop");
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(EveryNameAndKind))]
    public void Whatever_stands_in_a_data_folder_file_s_place_the_run_ends_well_and_writes_nothing_outside(string name, string kind)
    {
        Make(kind, Path.Combine(Data, name), Target);
        // Runs on another thread so that a hang becomes a failed assertion. Opening a fifo with no
        // writer blocks, and reading `/dev/zero` to its end never finishes. The timed `Wait`
        // returns false then, but does not stop the task.
        var run = Task.Run(() => CommandLineTableTests.Exec(new[]
        {
            "--headless", "--level", "2", "--seed", "3", "--data-dir", Data, "--shoot", "0,3", "--state-out", StateFile,
        }));
        Assert.True(run.Wait(TimeSpan.FromMinutes(1)), $"the run hung on {kind} as {name}");
        var (status, err) = run.Result;
        Assert.True(status == Runner.Ok, $"status {status}\n{err}");
        Assert.Empty(Lines(err));
        // .NET stack trace lines begin with this text, so an unhandled or printed exception is
        // caught here even when the status looks right.
        Assert.DoesNotContain("   at ", err);
        // Matches the `--level 2` of the run. For the rows that put the obstacle at `player.db`,
        // this also proves that a readable store has taken its place.
        Assert.Equal(2, StoredInt("OpenLevel"));
        // `Parse` throws on broken JSON, so the call is the check; the document is not needed
        // further.
        JsonDocument.Parse(File.ReadAllText(StateFile)).Dispose();
        if (kind == "link") Assert.Equal("outside", File.ReadAllText(Target));
        if (kind == "dangling") Assert.False(File.Exists(Target), "a dangling link made its target outside the data folder");
        // Looks for any stray entry, not just the target: a "link" row leaves exactly the file
        // `Make` wrote there, and the other rows leave the folder empty.
        Assert.Equal(kind == "link" ? new[] { Target } : Array.Empty<string>(), Directory.GetFileSystemEntries(Outside));
    }

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("dev-zero")]
    [InlineData("folder")]
    public void The_replay_recorder_hashes_a_level_file_through_the_bounded_reader(string kind)
    {
        var levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        Make(kind, Path.Combine(levels, "1"), Target);
        using var host = new HeadlessHost(1);
        LevelData.LevelsDirectory = levels;
        // The same guard against blocking as in the run above, with ten seconds as the limit.
        // Something that is not a regular file has to give a null hash, neither an exception nor a
        // wait.
        var hash = Task.Run(() => ReplayRecorder.LevelHash(1));
        Assert.True(hash.Wait(TimeSpan.FromSeconds(10)), $"hashing a {kind} as a level file waited on it");
        Assert.Null(hash.Result);
    }

    [Fact]
    public void A_linked_replays_folder_is_replaced_and_nothing_it_pointed_at_is_pruned()
    {
        // Ten more files than `Keep`, with names shaped like real replays ("000000-level1" and so
        // on). Pruning that followed the link would therefore find files to delete, and the count
        // below would drop.
        for (int i = 0; i < ReplayStore.Keep + 10; i++)
            File.WriteAllText(Path.Combine(Outside, $"{i:D6}-level1{ReplayFile.Extension}"), "someone else's");
        Directory.CreateSymbolicLink(ReplayStore.FolderIn(Data), Outside);
        var (status, err) = CommandLineTableTests.Exec(new[] { "--headless", "--level", "1", "--seed", "3", "--data-dir", Data, "--shoot", "0,3", "--state-out", StateFile });
        Assert.True(status == Runner.Ok, err);
        Assert.Equal(ReplayStore.Keep + 10, Directory.GetFiles(Outside).Length);
        Assert.True(DataFile.IsRealDirectory(ReplayStore.FolderIn(Data)));
        // The single replay is the one this run recorded, in the real folder that replaced the
        // link.
        Assert.Single(ReplayStore.List(ReplayStore.FolderIn(Data)));
    }

    // ---------- where the data folder is ----------

    [Theory]
    [InlineData(null, "HOME is not set")]
    [InlineData("", "HOME is not set")]
    [InlineData("relative/home", "HOME (relative/home) is not an absolute path")]
    [InlineData("/nonexistent-qd-home", "HOME (/nonexistent-qd-home) is not a folder that exists")]
    public void Without_a_usable_home_the_run_says_so_and_ends_with_status_four(string? home, string says)
    {
        // These three belong to the whole process, so they are saved before the change and
        // restored in the `finally`, whatever the assertions do.
        var old = (home: Environment.GetEnvironmentVariable("HOME"), xdg: Environment.GetEnvironmentVariable("XDG_DATA_HOME"), cwd: Environment.CurrentDirectory);
        try
        {
            // With the test's folder as working folder, a relative path that was wrongly used
            // would leave a new entry in `dir`, where the listing below finds it. The relative XDG
            // value tests the same thing for the other variable.
            Environment.CurrentDirectory = dir;
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/xdg");
            var (status, err) = CommandLineTableTests.Exec(new[] { "--headless", "--level", "1", "--quit-after", "1" });
            Assert.Equal(Runner.OutputFailed, status);
            // Counts all the lines on standard error, not just the prefixed ones, so a warning or
            // a stack trace fails the test too.
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("quillon-drift: no folder for the player's data: " + says, line);
            Assert.Contains("--data-dir", line);
            // Nothing was made under the working folder.
            Assert.Equal(new[] { Data, Outside }.Order(), Directory.GetFileSystemEntries(dir).Order());
            // --data-dir needs no HOME.
            var given = CommandLineTableTests.Exec(new[] { "--headless", "--level", "1", "--quit-after", "1", "--data-dir", Data, "--state-out", StateFile });
            // This run has to follow the listing check, because it writes `state.json` into `dir`.
            // The bad HOME is still set here.
            Assert.True(given.status == Runner.Ok, given.err);
        }
        finally
        {
            // Setting a variable to null removes it, so a variable that was unset before ends up
            // unset again.
            Environment.SetEnvironmentVariable("HOME", old.home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old.xdg);
            Environment.CurrentDirectory = old.cwd;
        }
    }

    // ---------- replays ----------

    public static TheoryData<string, string> Tampered => new()
    {
        { "clock", "its clock" },
        { "fixed-clock", "its clock" },
        { "frame-count", "its clock" },
        { "wall-max", "its date and time" },
        { "wall-min", "its date and time" },
        { "levels-dir-nul", "its level folder" },
        { "levels-dir-relative", "its level folder" },
        { "frames", "its length" },
        { "level", "its header" },
        { "nan-pref", "a stored value is not a number" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_replay_with_a_field_out_of_range_is_refused_with_status_three_and_one_line(string field, string says)
    {
        var r = Replay.ReplayPlaybackTests.SampleRecord();
        // Each case copies a valid record and spoils one field, so the refusal can come from that
        // field alone. For example, "frame-count" keeps the sample's clocks and sets `FrameCount`
        // to 2147483647. A new row in `Tampered` needs a case here, or the switch throws.
        r = field switch
        {
            "clock" => r with { Start = r.Start with { Clock = 1e308 } },
            "fixed-clock" => r with { Start = r.Start with { FixedClock = -1 } },
            "frame-count" => r with { Start = r.Start with { FrameCount = int.MaxValue } },
            "wall-max" => r with { Wall = DateTime.MaxValue },
            "wall-min" => r with { Wall = DateTime.MinValue },
            "levels-dir-nul" => r with { LevelsDir = "/tmp/levels\0more" },
            "levels-dir-relative" => r with { LevelsDir = "levels" },
            "frames" => r with { Frames = int.MaxValue },
            "level" => r with { Level = 100_000 },
            "nan-pref" => r with { Prefs = new Dictionary<string, object> { ["RestLifeTimer"] = float.NaN } },
            _ => throw new ArgumentException(field),
        };
        var path = Path.Combine(dir, field + ReplayFile.Extension);
        // The game's own encoder writes the file, so the spoiled value is met when the replay is
        // read back.
        File.WriteAllBytes(path, ReplayFile.Encode(r));
        var (status, err) = CommandLineTableTests.Exec(new[] { "--headless", "--replay", path, "--state-out", StateFile });
        Assert.Equal(Runner.BadLevel, status);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The expected text has no closing bracket, which leaves room for the message to add
        // detail after `says`.
        Assert.StartsWith($"quillon-drift: the replay {path} is damaged ({says}", line);
    }

    [Fact]
    public void Replays_are_named_by_a_counter_and_the_oldest_by_it_are_pruned_whatever_the_clock_says()
    {
        var folder = ReplayStore.FolderIn(Data);
        Directory.CreateDirectory(folder);
        // A replay of an older game, named by its clock: older than any numbered one.
        var old = Path.Combine(folder, "20991231-235959-999-level1" + ReplayFile.Extension);
        File.WriteAllBytes(old, ReplayFile.Encode(Replay.ReplayPlaybackTests.SampleRecord()));
        // `Keep` saves on top of the old file make one replay too many, so exactly one must go.
        // `ToList` runs the saves once, here; a lazy sequence would save again each time it was
        // enumerated.
        var saved = Enumerable.Range(0, ReplayStore.Keep).Select(_ => ReplayStore.Save(folder, Replay.ReplayPlaybackTests.SampleRecord(2))!).ToList();
        // The counter starts at 1 although a file beginning "20991231" is already there, so that
        // date is not taken for a counter value.
        Assert.Equal("000001-level2" + ReplayFile.Extension, Path.GetFileName(saved[0]));
        Assert.False(File.Exists(old));
        // The list has to come back in the order of saving as well as hold the same paths.
        Assert.Equal(saved, ReplayStore.List(folder));
    }

    // ---------- stored values ----------

    public static TheoryData<string, object> BadValues => new()
    {
        { "RestLifeTimer", float.NaN },
        { "RestLifeTimer", float.PositiveInfinity },
        { "RestLifeTimer", 1e30f },
        { "Music", float.NegativeInfinity },
        { "Music", 7f },
        { "DateOfExit", "9999-12-31" },
        { "DateOfExit", "0001-01-01T00:00:00" },
        { "Lifes", -5 },
        { "Lifes", int.MaxValue },
        { "OpenLevel", 1_000_000 },
        { "Level.001.StarsCount", 9 },
        { "Score1", -1 },
        { "SomethingElse", float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_stored_value_out_of_range_is_logged_once_and_read_as_its_default(string key, object value)
    {
        using (var store = KeyValueStore.Open(Path.Combine(Data, GameApp.PrefsFileName)))
        {
            // A plausible save comes first and the bad value goes in after it, so the rows for
            // "Lifes" and "DateOfExit" overwrite their good values.
            store.SetInt("Lauched", 1);
            store.SetInt("Gems", 33);
            store.SetInt("Lifes", 2);
            store.SetString("DateOfExit", "2026-01-01T11:00:00");
            // The boxed type picks the setter, so the literals in `BadValues` matter: `7f` is
            // stored as a float and `9` as an int.
            switch (value)
            {
                case int i: store.SetInt(key, i); break;
                case float f: store.SetFloat(key, f); break;
                case string s: store.SetString(key, s); break;
            }
            Assert.True(store.Save());
        }
        var (status, err) = CommandLineTableTests.Exec(new[] { "--headless", "--scene", "map", "--seed", "2", "--quit-after", "2", "--data-dir", Data, "--state-out", StateFile });
        Assert.True(status == Runner.Ok, $"status {status}\n{err}");
        Assert.Empty(Lines(err));
        // Exactly one warning may name the key in quotes; warnings about something else do not
        // count.
        Assert.Single(Lines(err, "[warning]"), l => l.Contains($"\"{key}\"", StringComparison.Ordinal));
        using var json = JsonDocument.Parse(File.ReadAllText(StateFile));
        var state = json.RootElement;
        // The untouched gems show that one bad value does not cost the player the rest of the
        // save.
        Assert.Equal(33, state.GetProperty("gems").GetInt32());
        var prefs = state.GetProperty("prefs");
        // The key may be missing from the output. If it is shown, its text must differ from the
        // bad value's, compared in the invariant culture so that the machine's locale plays no
        // part.
        if (prefs.TryGetProperty(key, out var shown))
            Assert.NotEqual(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture), shown.ValueKind == JsonValueKind.String ? shown.GetString() : shown.GetRawText());
        // The life timer counts again: with two lives missing it holds a number of seconds within the period.
        if (prefs.TryGetProperty("RestLifeTimer", out var timer)) Assert.InRange(timer.GetDouble(), 0, 7 * 24 * 3600);
    }

    // ---------- the quit-time save ----------

    [Fact]
    public void The_quit_time_save_runs_before_the_status_and_a_failure_of_it_is_reported()
    {
        var db = Path.Combine(Data, GameApp.PrefsFileName);
        using (var host = new HeadlessHost(3))
        {
            GameApp.Setup(new GameConfig { DataDir = Data, Scene = SceneNames.MapScene });
            host.Boot(() => { }, SceneNames.MapScene);
            host.RunSeconds(1);
            // Called while the host is still alive, as the first half of the test needs both the
            // return value and the state of the live store.
            Assert.True(Runner.EndRun(host));
            // What the game stores when it hears it quits is in the file before the status is chosen.
            Assert.False(PlayerPrefs.Store.HasUnsavedChanges);
            using var check = KeyValueStore.Open(db);
            Assert.True(check.HasKey("DateOfExit"));
        }
        using (var host = new HeadlessHost(3))
        {
            GameApp.Setup(new GameConfig { DataDir = Data, Scene = SceneNames.MapScene });
            host.Boot(() => { }, SceneNames.MapScene);
            host.RunSeconds(1);
            // The disk goes away under the game: the file cannot be written at quit.
            File.Delete(db);
            // A folder under the database's name makes the write fail without depending on file
            // permissions.
            Directory.CreateDirectory(db);
            var err = new StringWriter();
            var was = Console.Error;
            // Standard error is swapped just around `EndRun`, so the single line expected below
            // can come from nothing else, and the `finally` restores it even if the call throws.
            Console.SetError(err);
            bool saved;
            try { saved = Runner.EndRun(host); }
            finally { Console.SetError(was); }
            Assert.False(saved);
            Assert.StartsWith("quillon-drift: the player's data could not be saved", Assert.Single(Lines(err.ToString())));
            // Nothing is dropped: the changes wait for a save that can get through.
            Assert.True(PlayerPrefs.Store.HasUnsavedChanges);
        }
    }

    // ---------- printed lines ----------

    [Fact]
    public void Control_and_direction_characters_in_a_failure_line_are_escaped()
    {
        var levels = Path.Combine(dir, "evil\u202Eslevel\u2028x");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "1"), "MODE 2\nSIZE 11/3\nLIMIT 0/33554432\nCOLOR LIMIT 3\nSTARS 100/200/300\n1 1 2 2 3 3 1 1 2 2 3\n");
        var (status, err) = CommandLineTableTests.Exec(new[] { "--headless", "--level", "1", "--data-dir", Data, "--levels-dir", levels });
        Assert.Equal(Runner.BadLevel, status);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The doubled backslashes look for the visible six-character escapes; the two checks after
        // it make sure the raw characters are gone.
        Assert.Contains("evil\\u202Eslevel\\u2028x", line);
        Assert.DoesNotContain('\u202E', line);
        Assert.DoesNotContain('\u2028', line);
    }

    [Theory]
    [InlineData("--solve", Runner.BadLevel)]
    [InlineData("--check-levels", LevelCheckCommand.Failing)]
    public void A_failing_tool_run_ends_with_one_line(string tool, int expected)
    {
        var levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        // The level stops after its size, with no board rows, so both tools have a level that
        // fails.
        File.WriteAllText(Path.Combine(levels, "1"), "MODE 2\nSIZE 11/3\n");
        var args = tool == "--solve"
            ? new[] { "--solve", "1", "--levels-dir", levels }
            : new[] { "--check-levels", levels, "--seeds", "1" };
        var err = new StringWriter();
        var output = new StringWriter();
        var (wasErr, wasOut) = (Console.Error, Console.Out);
        Console.SetError(err);
        Console.SetOut(output);
        int status;
        try { status = Runner.Execute(args); }
        finally { Console.SetError(wasErr); Console.SetOut(wasOut); }
        Assert.Equal(expected, status);
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Other output on standard error is allowed, but just one line may carry the prefix, and
        // the next check requires it to be the last.
        Assert.StartsWith("quillon-drift: ", Assert.Single(lines, l => l.StartsWith("quillon-drift:", StringComparison.Ordinal)));
        Assert.StartsWith("quillon-drift: ", lines[^1]);
    }
}
