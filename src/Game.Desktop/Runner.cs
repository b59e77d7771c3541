using QuillonDrift.Engine;
using QuillonDrift.Engine.RaylibHost;
using QuillonDrift.Level;

namespace QuillonDrift.Desktop;

/// <summary>Starts the chosen host with the game and runs it as the command line asked.</summary>
public static class Runner
{
    /// <summary>Exit statuses (README, "Command line"): each failure has its own.</summary>
    public const int Ok = 0, InternalError = 1, BadCommandLine = 2, BadLevel = 3, OutputFailed = 4, NoDisplay = 5;

    /// <summary>Another copy of the game runs on the same data folder (6 is the level check's).</summary>
    public const int FolderInUse = 7;

    /// <summary>No data folder can be worked out (no usable HOME or XDG_DATA_HOME): status 4, as for any output that cannot be written.</summary>
    private sealed class NoDataFolder(string message) : Exception(message);

    // The line a failing run ended with, and the data folder it was given, for last-error.txt.
    private static string? failedWith;
    private static string? failureDataDir;

    /// <summary>
    /// The whole program: parse, run, and turn every failure into its exit status and one line. On
    /// Windows and macOS, where the game is started from the desktop with no terminal, that line is
    /// also kept in the data folder's last-error.txt.
    /// </summary>
    public static int Execute(IReadOnlyList<string> args)
    {
        failedWith = failureDataDir = null;
        int status = ExecuteCommand(args);
        // Without a data folder there is nowhere to keep it: the line is on standard error all the same.
        if (status != Ok && failedWith is { } line && LastError.KeptInFile && (failureDataDir ?? CommandLine.DefaultDataDir()) is { } dir)
            LastError.Write(dir, line);
        return status;
    }

    private static int ExecuteCommand(IReadOnlyList<string> args)
    {
        try
        {
            var options = CommandLine.Parse(args);
            failureDataDir = options.DataDir;
            if (options.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return Ok;
            }
            if (options.Version)
            {
                Console.WriteLine($"quillon-drift {GameVersion.Text}");
                return Ok;
            }
            if (options.ExportSounds is { } soundsDir) return DevExports.Sounds(soundsDir);
            if (options.ExportIcon is { } iconDir) return DevExports.Icon(iconDir);
            return Run(options);
        }
        catch (NoDataFolder e)
        {
            Fail(e.Message);
            return OutputFailed;
        }
        catch (CommandLineError e)
        {
            Fail(e.Message);
            Console.Error.WriteLine("Try 'quillon-drift --help'.");
            return BadCommandLine;
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && Environment.GetEnvironmentVariable("QUILLON_TRACE") != "1")
        {
            // Inputs are checked where they are read, so what escapes here is an output (a
            // statistics or table file) that could not be written. The player's data goes first.
            PlayerPrefs.Save();
            Fail($"could not write an output: {e.Message}");
            return OutputFailed;
        }
        catch (Exception e) when (e is not OutOfMemoryException && Environment.GetEnvironmentVariable("QUILLON_TRACE") != "1")
        {
            // A fault of ours: one line for the player, the full trace with QUILLON_TRACE=1.
            Fail($"internal error: {e.GetType().Name}: {e.Message} (set QUILLON_TRACE=1 for the details)");
            return InternalError;
        }
        finally
        {
            StopSignals.OnStop(null);
        }
    }

    /// <summary>The data folder of a run: --data-dir, else the platform's; no usable one ends the run with status 4.</summary>
    public static string DataDirOf(Options o) =>
        o.DataDir is { } given ? Path.GetFullPath(given)
        : CommandLine.DefaultDataDir() ?? throw new NoDataFolder(CommandLine.DataFolderProblem() ?? "no folder for the player's data");

    /// <summary>
    /// Takes the data folder for this run; false, with one line, when another copy of the game
    /// holds it. A folder where no lock file can be made is played on without one (a warning).
    /// </summary>
    private static bool TakeDataFolder(string dataDir, out DataFolderLock? held, bool window = false)
    {
        var attempt = DataFolderLock.TryAcquire(dataDir);
        held = attempt.Lock;
        if (held is not null) return true;
        if (attempt.Problem is { } problem)
        {
            Log.Warning($"The data folder {dataDir} cannot be locked ({problem}); playing without the check for another copy of the game.");
            return true;
        }
        string who = attempt.HolderPid is { } pid ? $" (process {pid})" : "";
        // A window started again shows the one already open, where the platform lets it.
        bool raised = window && attempt.HolderPid is { } holder && WindowRaiser.TryRaise(holder);
        Fail($"the game is already running on the data folder {dataDir}{who}{(raised ? ", brought to the front" : "")}; close it first, or give another --data-dir");
        return false;
    }

    public static GameConfig ConfigFor(Options o) => ConfigFor(o, DataDirOf(o));

    private static GameConfig ConfigFor(Options o, string? dataDir) => new()
    {
        Level = o.Level,
        DataDir = dataDir,
        LevelsDir = o.LevelsDir,
        DevKeys = o.Dev,
        Scene = FirstScene(o),
        KeepStoredLevel = o.Scene == SceneNames.GameScene && !o.LevelGiven,
        Language = o.Language,
        ReplayFolder = o.ExportDir,
    };

    /// <summary>The first scene: a level when one was asked for (or shots alone were), else the title screen.</summary>
    public static string FirstScene(Options o) =>
        o.Daily is not null ? SceneNames.MenuScene : o.Scene ?? (o.LevelGiven || (o.Shots.Count > 0 && !o.HasMenuSteps) ? SceneNames.GameScene : SceneNames.MenuScene);

    public static int Run(Options o)
    {
        if (o.Solve is not null) return LevelCheckCommand.Solve(o);
        if (o.CheckLevelsGiven) return LevelCheckCommand.Run(o, Console.Out);
        if (o.Replay is not null) return RunReplay(o);
        if (o.Daily is { } day && o.DailyLevel is null) return DailyCommand.Run(o, day);
        return o.Headless ? RunHeadless(o) : RunWindow(o);
    }

    /// <summary>Reads the level once before play, so a broken file is reported and nothing starts.</summary>
    private static bool CheckLevel(Options o)
    {
        // --scene game alone plays the level the player chose last.
        int level = ConfigFor(o).KeepStoredLevel ? Math.Max(1, PlayerPrefs.GetInt("OpenLevel", 1)) : o.Level;
        if (LevelData.LoadDataFromLocal(level)) return true;
        Fail(LevelError(level, LevelData.LastError));
        return false;
    }

    /// <summary>One line: the file (its resource name and, for a folder, its path), the line and the reason.</summary>
    public static string LevelError(int level, LevelReadException? e)
    {
        if (e is null) return $"{LevelData.ResourceName(level)}: could not be read";
        string file = LevelData.Source is FolderLevelSource folder ? $"{e.Resource} ({folder.PathOf(level)})" : e.Resource;
        return e.Line is { } line ? $"{file} line {line}: {e.Reason}" : $"{file}: {e.Reason}";
    }

    /// <summary>The program's one line for a failure, with control and direction characters shown as escapes.</summary>
    public static void Fail(string line)
    {
        failedWith ??= Printable.Escape(line);
        Console.Error.WriteLine($"quillon-drift: {Printable.Escape(line)}");
    }

    /// <summary>No window can be made: one line (kept in last-error.txt too where the game has no terminal).</summary>
    private static int FailWindowStart(string line)
    {
        Fail(line);
        return NoDisplay;
    }

    /// <summary>Sets the game up in a freshly started host and loads the level; the status to end with when it cannot (0: started).</summary>
    private static int Start(HostBase host, Options o)
    {
        var config = ConfigFor(o);
        var console = Log.ConsoleSink(o.Verbose);
        // Held back until the level is known good: a refusal is one line, not that line and its log echo.
        var held = new List<LogEntry>();
        Log.Sink = held.Add;
        bool ok = false;
        try
        {
            GameApp.Setup(config);
            // The editor's solver plays in worker processes: the game's state is process-wide.
            QuillonDrift.Editor.EditorSolver.Judge = (dir, level, seed) => LevelCheckCommand.PlayInWorker(level, seed, dir, unlimited: false);
            QuillonDrift.Daily.DailyPuzzle.Judge = DailyCommand.Workers;
            ok = FirstScene(o) != SceneNames.GameScene || CheckLevel(o);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Damaged game data (the item catalogue) cannot be played around: say what and stop cleanly.
            Fail($"the game data could not be read: {e.Message}");
        }
        finally
        {
            foreach (var entry in held)
                if (ok || entry.Level != LogLevel.Error) console(entry);
            Log.Sink = console;
        }
        if (!ok) return BadLevel;
        QuillonDrift.Replays.ReplayRecorder.RunSeed = o.Seed;
        if (host is HeadlessHost) QuillonDrift.Progress.WallClock.FollowGameClock(PlayerPrefs.GetString("DateOfExit"));
        host.Boot(() => { }, FirstScene(o));
        if (o.DailyLevel is { } daily) QuillonDrift.Daily.DailyPuzzle.Play(daily, SceneNames.MenuScene);
        return Ok;
    }

    /// <summary>
    /// Ends a run as closing the window does, before its status is chosen: the attempt's replay
    /// is finished, the game hears that it quits (the profile stores its timer and lives), and the
    /// player's data is saved. False, with one line, when the save failed.
    /// </summary>
    public static bool EndRun(HostBase host)
    {
        QuillonDrift.Replays.ReplayRecorder.FinishAttempt();
        host.Quit();
        return SaveProgress();
    }

    /// <summary>Saves the player's data (before anything else can fail); false, with one line, when it could not be written.</summary>
    private static bool SaveProgress()
    {
        if (PlayerPrefs.Save()) return true;
        Fail($"the player's data could not be saved to {PlayerPrefs.Store.FilePath ?? "memory"}; see the log above");
        return false;
    }

    /// <summary>Writes the state JSON; false, with one line, when the file cannot be written.</summary>
    private static bool WriteState(string path, string json)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, json + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail($"could not write the state to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The state on standard output, with the same "\n" on every platform as in a file.</summary>
    private static void WriteStateToOutput(string json)
    {
        Console.Out.Write(json + "\n");
        Console.Out.Flush();
    }

    /// <summary>Frame statistics for --frame-stats, recorded by the host until <see cref="FinishStats"/>.</summary>
    private static FrameStats? StartStats(HostBase host, Options o)
    {
        if (o.FrameStats is null) return null;
        var stats = new FrameStats(o.FrameStats);
        host.Stats = stats;
        return stats;
    }

    private static void FinishStats(HostBase host, FrameStats? stats, Options o, TextWriter summaryTo)
    {
        if (stats is null) return;
        stats.Pictures = host.PictureMemory;
        host.Stats = null;
        summaryTo.Write(stats.Finish(o.FrameStats));
        stats.Dispose();
    }

    public static int RunHeadless(Options o)
    {
        // The data folder is this run's until the run has ended; a second copy starts nothing.
        Log.Sink = Log.ConsoleSink(o.Verbose);
        if (!TakeDataFolder(DataDirOf(o), out var held)) return FolderInUse;
        using var folderLock = held;
        using var host = new HeadlessHost(o.Seed);
        // From here a stop signal ends the run between two frames, as a closed window would.
        StopSignals.OnStop(host.RequestStop);
        var stats = StartStats(host, o);
        int started = Start(host, o);
        if (started != Ok) { stats?.Dispose(); return started; }
        if (o.Screenshot is not null) Log.Warning("--screenshot needs the window; a headless run draws nothing.");

        try
        {
            if (o.HasMenuSteps) ScriptPlayer.Run(host, o.Steps);
            else if (o.Shots.Count > 0) Autoplay.Play(host, o.Shots);
            else if (o.QuitAfter is { } q) host.RunSeconds(q);
            else Autoplay.Settle(host);
        }
        catch (RunStoppedException)
        {
            Log.Info("Stopped by a signal: saving and ending the run.");
        }
        StopSignals.OnStop(null);

        var json = Autoplay.ToJson(Autoplay.Report(o.Seed));
        // The attempt ends with the run (its replay is saved; a failure to is only a warning), the
        // game hears it quit, and the player's data is saved first: a state file that cannot be
        // written must not cost it.
        bool saved = EndRun(host);
        bool written = true;
        if (o.StateOut is { } path) written = WriteState(path, json);
        else WriteStateToOutput(json);
        // Standard output may carry the state: the summary goes to standard error.
        FinishStats(host, stats, o, Console.Error);
        return saved && written ? Ok : OutputFailed;
    }

    /// <summary>
    /// The solver plays the level in the window; the player gets the mouse back when it ends (for
    /// the next level or a retry, which it plays again once the launcher is ready).
    /// </summary>
    private static void AutoplayInWindow(RaylibHost host, Func<bool> tick, int seed)
    {
        using var driver = new WindowDriver(host, tick);
        // The solver holds the mouse: it closes the level's tutorial card itself.
        bool Ready()
        {
            if (QuillonDrift.Tutorial.TutorialCard.ButtonToTap() is { } card) driver.TapScreen(card);
            return QuillonDrift.Autoplay.ReadyToShoot();
        }
        if (!driver.RunUntil(Ready, QuillonDrift.Solver.SolverRun.StartLimit)) return;
        var r = new QuillonDrift.Solver.LevelSolver(driver).Play(QuillonDrift.Play.mainscript.currentLevel, seed);
        if (!driver.Stopped) Console.WriteLine($"autoplay: {r}");
    }

    // ---------- replays ----------

    /// <summary>--replay: the recorded attempt is played again, in the window or headless; a damaged replay or a changed level is refused with status 3.</summary>
    private static int RunReplay(Options o)
    {
        QuillonDrift.Replays.ReplayRecord record;
        try { record = QuillonDrift.Replays.ReplayFile.Read(o.Replay!); }
        catch (QuillonDrift.Replays.ReplayException e)
        {
            Fail($"the replay {o.Replay} {e.Message}");
            return BadLevel;
        }
        return o.Headless ? ReplayHeadless(o, record) : RunWindow(o, record);
    }

    /// <summary>Sets a fresh host up to play the replay (in memory: the player's data is not touched); false, with one line, when it cannot be.</summary>
    private static bool StartReplay(HostBase host, Options o, QuillonDrift.Replays.ReplayRecord r)
    {
        Log.Sink = Log.ConsoleSink(o.Verbose);
        try
        {
            GameApp.Setup(ConfigFor(o, null) with
            {
                LevelsDir = QuillonDrift.Replays.ReplayPlayback.LevelsDirFor(r, o.LevelsDir),
                Level = r.Level,
                Scene = SceneNames.GameScene,
                KeepStoredLevel = true,
            });
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Fail($"the game data could not be read: {e.Message}");
            return false;
        }
        if (QuillonDrift.Replays.ReplayPlayback.CheckLevel(r) is { } problem)
        {
            Fail($"the replay {o.Replay}: {problem}");
            return false;
        }
        QuillonDrift.Replays.ReplayRecorder.RunSeed = r.RunSeed;
        QuillonDrift.Replays.ReplayPlayback.Prepare(r);
        QuillonDrift.Replays.ReplayPlayback.Speed = o.ReplaySpeed;
        host.Boot(() => { }, SceneNames.GameScene);
        return true;
    }

    private static int ReplayHeadless(Options o, QuillonDrift.Replays.ReplayRecord r)
    {
        using var host = new HeadlessHost(r.AttemptSeed, r.Step);
        var stats = StartStats(host, o);
        if (!StartReplay(host, o, r)) { stats?.Dispose(); return BadLevel; }
        StopSignals.OnStop(host.RequestStop);
        try
        {
            while (!QuillonDrift.Replays.ReplayPlayback.TapeDone) host.Step();
        }
        catch (RunStoppedException) { }
        StopSignals.OnStop(null);
        var json = Autoplay.ToJson(Autoplay.Report(r.RunSeed));
        bool written = true;
        if (o.StateOut is { } path) written = WriteState(path, json);
        else WriteStateToOutput(json);
        FinishStats(host, stats, o, Console.Error);
        return written ? Ok : OutputFailed;
    }

    public static int RunWindow(Options o) => RunWindow(o, null);

    private static int RunWindow(Options o, QuillonDrift.Replays.ReplayRecord? replay)
    {
        if (DisplayCheck.Problem() is { } noDisplay) return FailWindowStart($"{noDisplay}; {DisplayCheck.HowToRunWithoutOne}");
        // The window library dies inside its window call without the context it asks for: ask first
        // (with the rasteriser's thread count already set, as the window's context will have it).
        RasteriserThreads.ApplyDefault();
        if (GlProbe.Problem() is { } noGl) return FailWindowStart($"{noGl}; {GlProbe.HowToRunWithoutIt}");
        // The window's own warnings (a font that cannot be used) are shown too.
        Log.Sink = Log.ConsoleSink(o.Verbose);
        // A second copy on the data folder opens no window (a replay plays in memory and takes none).
        DataFolderLock? held = null;
        if (replay is null && !TakeDataFolder(DataDirOf(o), out held, window: true)) return FolderInUse;
        using var folderLock = held;
        using var host = new RaylibHost(replay?.AttemptSeed ?? o.Seed, new RaylibHostOptions { Icon = QuillonDrift.Art.IconArt.Paint(64), WindowClass = GameVersion.AppId });
        // From here a stop signal closes the window as its close button does.
        StopSignals.OnStop(host.RequestClose);
        var stats = StartStats(host, o);
        if (replay is not null) host.SimulationStep = replay.Step;
        int started = replay is null ? Start(host, o) : StartReplay(host, o, replay) ? Ok : BadLevel;
        if (started != Ok) { stats?.Dispose(); return started; }
        if (replay is null) WindowPlacement.Restore(host);
        var session = o.BenchSession ? new BenchSession(stats) : null;
        ScriptPlayer? script = null;
        if (session is not null)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            host.InputScript = f => session.Drive(f, clock.Elapsed.TotalSeconds);
        }
        else if (o.HasMenuSteps)
        {
            // Taps and keys in the window: each once the game has settled, laid over the real input.
            var scripted = new FrameScriptInput();
            script = new ScriptPlayer(o.Steps.Where(s => s.kind != StepKind.Shoot).ToList(), scripted);
            var player = script;
            host.InputScript = f =>
            {
                player.Frame();
                scripted.Apply(f);
            };
        }
        bool requested = false, written = o.Screenshot is null, shotFailed = false;
        var shotMoment = new SettledMoment();
        host.ScreenshotWritten += (path, ok) =>
        {
            written = true;
            shotFailed |= !ok;
        };
        // A replay's clock starts where its attempt did: the times asked for count from the start of the run.
        float t0 = Time.time;
        // A replay's state is the one at the end of its tape, as the recorded run reported it (not after the hold that shows it).
        string? replayEnd = null;
        bool Tick()
        {
            if (replay is not null && replayEnd is null && QuillonDrift.Replays.ReplayPlayback.TapeDone)
                replayEnd = Autoplay.ToJson(Autoplay.Report(replay.RunSeed));
            // Without a time the shot waits for what the steps led to, settled (not a scene still loading).
            if (!requested && o.Screenshot is { } file && (o.ScreenshotAfterGiven ? Time.time - t0 >= o.ScreenshotAfter : shotMoment.Reached(script?.Done ?? true)))
            {
                host.RequestScreenshot(file);
                requested = true;
            }
            bool timeUp = (o.QuitAfter is { } q && Time.time - t0 >= q) || session?.Done == true
                || (replay is not null && QuillonDrift.Replays.ReplayPlayback.Finished);
            return !(timeUp && written);
        }
        object? autoplayed = null;
        bool TickAndAutoplay()
        {
            if (!Tick()) return false;
            // Each level the window opens is played once the launcher is ready (the title and the map are left to the player).
            // Asked only when autoplaying: the card's look-up walks the menu canvas, every frame.
            if (o.Autoplay && !ReferenceEquals(autoplayed, QuillonDrift.Play.mainscript.Instance)
                && (QuillonDrift.Autoplay.ReadyToShoot() || QuillonDrift.Tutorial.TutorialCard.ButtonToTap() is not null))
            {
                autoplayed = QuillonDrift.Play.mainscript.Instance;
                AutoplayInWindow(host, Tick, o.Seed);
            }
            return true;
        }
        host.Run(TickAndAutoplay);
        StopSignals.OnStop(null);
        if (replay is null) WindowPlacement.Keep(host);
        // A replay plays in memory: ending it saves nothing of the player's.
        bool saved = replay is null ? EndRun(host) : true;
        // The state the window ended in, as a headless run reports it (a window test reads it).
        bool stateWritten = o.StateOut is not { } statePath || WriteState(statePath, replayEnd ?? Autoplay.ToJson(Autoplay.Report(replay?.RunSeed ?? o.Seed)));
        FinishStats(host, stats, o, Console.Out);
        if (o.Screenshot is { } shot && (shotFailed || !written))
        {
            Fail(shotFailed
                ? $"could not write the screenshot {shot}; see the log above"
                : $"the window closed before the screenshot {shot} was taken");
            return OutputFailed;
        }
        return saved && stateWritten ? Ok : OutputFailed;
    }
}
