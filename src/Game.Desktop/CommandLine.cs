using System.Globalization;
using System.Numerics;
using QuillonDrift;

namespace QuillonDrift.Desktop;

public sealed class CommandLineError(string message) : Exception(message);

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    public int Level { get; init; } = 1;
    /// <summary>--level was given: open that level directly instead of the title screen.</summary>
    public bool LevelGiven { get; init; }
    /// <summary>The scene asked for with --scene; null lets the other options decide.</summary>
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public string? LevelsDir { get; init; }
    /// <summary>The folder the title's Replays exports to and imports from (--export-dir); null: the player's Documents and desktop.</summary>
    public string? ExportDir { get; init; }
    public int Seed { get; init; } = Environment.TickCount & 0x7FFFFFFF;
    public bool SeedGiven { get; init; }
    public string? Screenshot { get; init; }
    public float ScreenshotAfter { get; init; } = 2f;
    /// <summary>--screenshot-after was given; without it the shot waits for the steps to run and the game to settle.</summary>
    public bool ScreenshotAfterGiven { get; init; }
    public float? QuitAfter { get; init; }
    public bool Headless { get; init; }
    public IReadOnlyList<Vector2> Shots { get; init; } = Array.Empty<Vector2>();
    /// <summary>Every --shoot, --tap, --key and --pad in command-line order.</summary>
    public IReadOnlyList<ScriptStep> Steps { get; init; } = Array.Empty<ScriptStep>();
    /// <summary>A --tap, --key or --pad was given (the steps are more than shots).</summary>
    public bool HasMenuSteps => Steps.Any(s => s.kind != StepKind.Shoot);
    public string? StateOut { get; init; }
    public bool Dev { get; init; }
    public bool Help { get; init; }
    public bool Verbose { get; init; }
    /// <summary>Folder whose levels the solver checks; set by --check-levels (the built-in levels when no folder is named).</summary>
    public string? CheckLevels { get; init; }
    public bool CheckLevelsGiven { get; init; }
    public int CheckSeeds { get; init; } = 6;
    /// <summary>The first seed of the check (--seed-from): tuning and checking use ranges of their own.</summary>
    public int CheckSeedFrom { get; init; } = 1;
    /// <summary>Games played at once (--jobs); 0: as many as the machine has cores.</summary>
    public int CheckJobs { get; init; }
    /// <summary>Who plays (--player): "skilled", "casual" or "both".</summary>
    public string Player { get; init; } = "skilled";
    public bool Tune { get; init; }
    public string? CheckCsv { get; init; }
    /// <summary>File for every game of the check, one line each (--games): the record the drift test compares with.</summary>
    public string? CheckGames { get; init; }
    /// <summary>One solver game of this level (the level check's worker processes).</summary>
    public int? Solve { get; init; }
    public bool Unlimited { get; init; }
    public bool Autoplay { get; init; }
    public string? FrameStats { get; init; }
    public bool BenchSession { get; init; }
    public bool Version { get; init; }
    /// <summary>Folder to write every clip of the sound bank into as WAV files (--export-sounds).</summary>
    public string? ExportSounds { get; init; }
    /// <summary>Folder to write the icon into at every icon-theme size (--export-icon).</summary>
    public string? ExportIcon { get; init; }
    /// <summary>A replay file to play back (--replay).</summary>
    public string? Replay { get; init; }
    /// <summary>--replay-speed N: the window plays the replay N times as fast (1, 2 or 4).</summary>
    public int ReplaySpeed { get; init; } = 1;
    /// <summary>--daily DATE: the daily puzzle of that day (printed, or played with --headless or --scene game).</summary>
    public DateOnly? Daily { get; init; }
    /// <summary>The day's board once made and certified (set by the daily command, never parsed).</summary>
    public QuillonDrift.Daily.DailyLevel? DailyLevel { get; init; }
    /// <summary>--lang CODE: the language of this run (over the stored choice and the system's).</summary>
    public string? Language { get; init; }
}

public static class CommandLine
{
    /// <summary>The help, naming the data folder of the platform it runs on.</summary>
    public static string Usage => UsageText.Replace("@DATA@", DataDirRule(), StringComparison.Ordinal);

    /// <summary>Where the player's data goes by default, as the platform's own people write it.</summary>
    public static string DataDirRule() =>
        OperatingSystem.IsWindows() ? @"%LOCALAPPDATA%\quillon-drift"
        : OperatingSystem.IsMacOS() ? "~/Library/Application Support/quillon-drift"
        : "$XDG_DATA_HOME/quillon-drift or ~/.local/share/quillon-drift";

    private const string UsageText = """
        Usage: quillon-drift [options]

          --level N               start level N (default 1) in the play scene, ignoring locks
          --scene NAME            open the scene NAME: menu, map, game or editor (default: game with
                                  --level or --shoot, else menu)
          --lang CODE             the language of the texts for this run: en, de, fr, es or pt-BR
                                  (default: the one chosen in the settings, else the system's)
          --data-dir DIR          keep the player's data in DIR
                                  (default @DATA@)
          --levels-dir DIR        read level files from DIR instead of the built-in levels
          --export-dir DIR        the folder the title's Replays exports replays to and imports them from
                                  (default: "Quillon Drift replays" in Documents, and the desktop)
          --seed N                seed of the random source (same seed, same game)
          --screenshot FILE       write a PNG of the window once every --tap and --key has run and
                                  the game has settled for half a second (or after --screenshot-after)
          --screenshot-after S    take the screenshot after S seconds of game time instead
          --quit-after S          end the run after S seconds of game time
          --headless              run without a window
          --shoot X,Y             (headless) fire a shot at world point X,Y; repeat for more shots
          --tap X,Y               tap the canvas pixel X,Y (540 x 960, from the top left, as in a screenshot)
          --key NAME              press a key: Enter, Escape, Space, F11, a letter or a digit
          --pad BUTTON            press a gamepad button: A, B, X, Y, LB, RB, Start, Left, Right, Up or Down
                                  (--shoot, --tap, --key and --pad run in command-line order, each once the game has settled)
          --state-out FILE        write the final game state as JSON to FILE (headless default: standard output;
                                  a window run writes it when the window closes)
          --dev                   development keys: W win, L out of moves, D clear board, M one move left,
                                  F adverts fail to load (on/off), I next interstitial due
          --frame-stats FILE      write one CSV line per frame to FILE (update, draw list, present and
                                  wait times, painted, bytes allocated, textures) and a summary at exit
          --bench-session         (window) play the fixed session of bench/frame-cost.sh for the scene, then quit
          --verbose               print info log lines too
          --autoplay              (window) the solver plays the level for you to watch
          --check-levels [DIR]    play every level of DIR (default: the built-in levels) with the solver
                                  on several seeds, print a table, exit 6 if any level is unwinnable or broken
          --seeds N               (--check-levels) seeds a level (default 6)
          --seed-from S           (--check-levels) the first seed (default 1): seeds S to S+N-1
          --jobs N                (--check-levels) games played at once (default: one a core)
          --player WHO            (--check-levels, --solve) skilled, casual or both (default skilled)
          --tune                  (--check-levels) measure each level without a limit and rewrite its
                                  LIMIT and STARS lines from both players' games
          --csv FILE              (--check-levels) also write the table as CSV to FILE
          --games FILE            (--check-levels) write every game (level, seed, player, result) to FILE
          --solve N               play level N once with the solver and print the result as JSON
          --unlimited             (--solve) give the solver shots to spare
          --daily YYYY-MM-DD      the daily puzzle of that day, made and certified by the solver: printed
                                  as a level file, or played with --headless (and steps) or --scene game
          --replay FILE           play the recorded attempt FILE back (any replay file: the data folder's
                                  replays, or one exported): in the window to watch it, or with --headless printing the
                                  state JSON the recorded run printed; exit 3 if it is damaged or its
                                  level file has changed
          --replay-speed N        (--replay, window) play it 1, 2 or 4 times as fast; the thinking time
                                  between shots is cut short at any speed (keys 1 2 4 and Right, too)
          --version               print the game's version
          --export-sounds DIR     (development) write every clip of the sound bank as a WAV file into DIR
          --export-icon DIR       (development) write the icon as DIR/NxN/quillon-drift.png at every icon-theme size
          --help                  show this help
        """;

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        var shots = new List<Vector2>();
        var steps = new List<ScriptStep>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) && !IsNumber(args[i + 1]))
                    throw new CommandLineError($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--help": case "-h": o = o with { Help = true }; break;
                case "--level": o = o with { Level = PositiveInt(a, Value()), LevelGiven = true }; break;
                case "--scene": o = o with { Scene = SceneName(a, Value()) }; break;
                case "--lang": o = o with { Language = LanguageCode(a, Value()) }; break;
                case "--data-dir": o = o with { DataDir = Folder(a, Value()) }; break;
                case "--levels-dir": o = o with { LevelsDir = Folder(a, Value()) }; break;
                case "--export-dir": o = o with { ExportDir = Path.GetFullPath(Folder(a, Value())) }; break;
                case "--seed": o = o with { Seed = Int(a, Value()), SeedGiven = true }; break;
                case "--screenshot": o = o with { Screenshot = OutputFile(a, Value()) }; break;
                case "--screenshot-after": o = o with { ScreenshotAfter = Seconds(a, Value()), ScreenshotAfterGiven = true }; break;
                case "--quit-after": o = o with { QuitAfter = Seconds(a, Value()) }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--shoot": shots.Add(Point(a, Value())); steps.Add(ScriptStep.Shoot(shots[^1])); break;
                case "--tap": steps.Add(ScriptStep.Tap(CanvasPoint(a, Value()))); break;
                case "--key":
                    {
                        var name = Value();
                        steps.Add(ScriptStep.Press(ScriptStep.KeyNamed(name) ?? throw new CommandLineError($"--key does not know the key '{name}'")));
                        break;
                    }
                case "--pad":
                    {
                        var name = Value();
                        steps.Add(ScriptStep.Press(ScriptStep.PadNamed(name) ?? throw new CommandLineError($"--pad does not know the button '{name}' (A, B, X, Y, LB, RB, Start, Left, Right, Up, Down)")));
                        break;
                    }
                case "--state-out": o = o with { StateOut = OutputFile(a, Value()) }; break;
                case "--dev": o = o with { Dev = true }; break;
                case "--verbose": o = o with { Verbose = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--check-levels":
                    // The folder is optional: take the next word unless it is another option.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        o = o with { CheckLevels = Folder(a, args[++i]), CheckLevelsGiven = true };
                    else o = o with { CheckLevelsGiven = true };
                    break;
                case "--seeds": o = o with { CheckSeeds = PositiveInt(a, Value()) }; break;
                case "--seed-from": o = o with { CheckSeedFrom = PositiveInt(a, Value()) }; break;
                case "--jobs": o = o with { CheckJobs = PositiveInt(a, Value()) }; break;
                case "--player": o = o with { Player = PlayerName(a, Value()) }; break;
                case "--tune": o = o with { Tune = true }; break;
                case "--csv": o = o with { CheckCsv = OutputFile(a, Value()) }; break;
                case "--games": o = o with { CheckGames = OutputFile(a, Value()) }; break;
                case "--solve": o = o with { Solve = PositiveInt(a, Value()) }; break;
                case "--unlimited": o = o with { Unlimited = true }; break;
                case "--frame-stats": o = o with { FrameStats = OutputFile(a, Value()) }; break;
                case "--bench-session": o = o with { BenchSession = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--export-sounds": o = o with { ExportSounds = Folder(a, Value()) }; break;
                case "--export-icon": o = o with { ExportIcon = Folder(a, Value()) }; break;
                case "--replay": o = o with { Replay = InputFile(a, Value()) }; break;
                case "--replay-speed": o = o with { ReplaySpeed = Speed(a, Value()) }; break;
                case "--daily": o = o with { Daily = DailyDate(a, Value()) }; break;
                default: throw new CommandLineError($"unknown option '{a}'");
            }
        }
        if (shots.Count > 0 && !o.Headless) throw new CommandLineError("--shoot works with --headless only");
        if (shots.Count > 0 && o.Scene is "map" or "menu" && steps.Count == shots.Count)
            throw new CommandLineError("--shoot works in the game scene only (or after --tap steps that open it)");
        if (o.Autoplay && o.Headless) throw new CommandLineError("--autoplay needs the window; the headless check is --check-levels");
        if ((o.Tune || o.CheckCsv is not null || o.CheckGames is not null) && !o.CheckLevelsGiven) throw new CommandLineError("--tune, --csv and --games work with --check-levels only");
        if (o.Player == "both" && o.Solve is not null) throw new CommandLineError("--solve plays one game: --player skilled or casual");
        if (o.BenchSession && o.Headless) throw new CommandLineError("--bench-session needs the window, not --headless");
        if (o.Replay is not null && (steps.Count > 0 || o.LevelGiven || o.Scene is not null || o.Autoplay || o.BenchSession || o.CheckLevelsGiven || o.Solve is not null))
            throw new CommandLineError("--replay plays the recorded attempt as it was; it takes no --level, --scene, --shoot, --tap, --key, --autoplay, --bench-session, --check-levels, --solve or --pad");
        if (o.Daily is not null && (o.LevelGiven || o.Replay is not null || o.CheckLevelsGiven || o.Solve is not null || o.Autoplay || o.BenchSession
                                    || o.Scene is not null and not "game"))
            throw new CommandLineError("--daily plays its own board; it takes no --level, --replay, --check-levels, --solve, --autoplay, --bench-session, and no --scene but game");
        if (o.ReplaySpeed != 1 && o.Replay is null) throw new CommandLineError("--replay-speed works with --replay only");
        return o with { Shots = shots, Steps = steps };
    }

    private static DateOnly DailyDate(string opt, string v) =>
        QuillonDrift.Daily.DailyPuzzle.TryParse(v, out var d) ? d : throw new CommandLineError($"{opt} wants a date as YYYY-MM-DD, not '{v}'");

    public static readonly string[] Scenes = { "menu", "map", "game", "editor" };
    public static readonly string[] Players = { "skilled", "casual", "both" };

    private static string PlayerName(string opt, string v) =>
        Array.IndexOf(Players, v) >= 0 ? v : throw new CommandLineError($"{opt} wants one of skilled, casual or both, not '{v}'");

    private static string SceneName(string opt, string v) =>
        Array.IndexOf(Scenes, v) >= 0 ? v : throw new CommandLineError($"{opt} wants one of menu, map, game or editor, not '{v}'");

    private static string LanguageCode(string opt, string v) =>
        QuillonDrift.Localization.Lang.Match(v) is { } code && v.Length <= 32 ? code
            : throw new CommandLineError($"{opt} wants one of {string.Join(", ", QuillonDrift.Localization.Lang.Codes)}, not '{v}'");

    private static bool IsNumber(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    /// <summary>The range a numeric option accepts, both ends included.</summary>
    public readonly record struct Bound(double Min, double Max);

    /// <summary>
    /// Every numeric option and the values it accepts. A new numeric option adds its line
    /// here; NaN, infinities and values outside the range are refused with exit status 2.
    /// The time limits stop a typo (1e30 seconds) from making a run that never ends.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Bound> NumericBounds = new Dictionary<string, Bound>
    {
        ["--level"] = new(1, MaxLevel),
        ["--seed"] = new(int.MinValue, int.MaxValue),
        ["--screenshot-after"] = new(0, MaxSeconds),
        ["--quit-after"] = new(0, MaxSeconds),
        ["--shoot"] = new(-MaxWorld, MaxWorld),
        ["--seeds"] = new(1, 1000),
        ["--seed-from"] = new(1, 1_000_000),
        ["--jobs"] = new(1, 64),
        ["--solve"] = new(1, MaxLevel),
        ["--replay-speed"] = new(1, 4),
    };

    /// <summary>Bounds for a numeric option that has no line in <see cref="NumericBounds"/> yet.</summary>
    private static readonly Bound AnyWhole = new(int.MinValue, int.MaxValue), AnyPositive = new(1, int.MaxValue), AnySeconds = new(0, MaxSeconds);

    public const int MaxLevel = QuillonDrift.Replays.ReplayFile.MaxLevel;
    /// <summary>A day of game time: more than any screenshot, soak or scripted run needs (a replay is held to it too).</summary>
    public const double MaxSeconds = QuillonDrift.Replays.ReplayFile.MaxSeconds;
    /// <summary>World points far outside the 8 x 14 field are typos, not aims.</summary>
    public const double MaxWorld = 1000;

    private static Bound BoundOf(string opt, Bound fallback) => NumericBounds.TryGetValue(opt, out var b) ? b : fallback;

    private static string Range(Bound b) =>
        $"from {b.Min.ToString(CultureInfo.InvariantCulture)} to {b.Max.ToString(CultureInfo.InvariantCulture)}";

    private static int Int(string opt, string v) => Whole(opt, v, BoundOf(opt, AnyWhole));

    private static int Speed(string opt, string v)
    {
        int n = PositiveInt(opt, v);
        return Array.IndexOf(QuillonDrift.Replays.ReplayPlayback.Speeds, n) >= 0 ? n : throw new CommandLineError($"{opt} wants 1, 2 or 4, not '{v}'");
    }

    private static int PositiveInt(string opt, string v) => Whole(opt, v, BoundOf(opt, AnyPositive));

    private static int Whole(string opt, string v, Bound b)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            // Tell a number that is too large apart from one that is not a number at all.
            if (long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) || IsWholeDigits(v))
                throw new CommandLineError($"{opt} wants a number {Range(b)}, not '{v}'");
            throw new CommandLineError($"{opt} wants a whole number, not '{v}'");
        }
        if (n < b.Min || n > b.Max) throw new CommandLineError($"{opt} wants a number {Range(b)}, not '{v}'");
        return n;
    }

    private static bool IsWholeDigits(string v)
    {
        var t = v.StartsWith('-') || v.StartsWith('+') ? v[1..] : v;
        return t.Length > 0 && t.All(char.IsAsciiDigit);
    }

    private static float Seconds(string opt, string v)
    {
        var b = BoundOf(opt, AnySeconds);
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s))
            throw new CommandLineError($"{opt} wants a number of seconds, not '{v}'");
        if (s < b.Min || s > b.Max)
            throw new CommandLineError($"{opt} wants a number of seconds {Range(b)}, not '{v}'");
        return s;
    }

    private static Vector2 Point(string opt, string v)
    {
        var b = BoundOf(opt, new Bound(-MaxWorld, MaxWorld));
        var parts = v.Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && float.IsFinite(x) && float.IsFinite(y))
        {
            if (x < b.Min || x > b.Max || y < b.Min || y > b.Max)
                throw new CommandLineError($"{opt} wants X,Y each {Range(b)}, not '{v}'");
            return new Vector2(x, y);
        }
        throw new CommandLineError($"{opt} wants X,Y in world units, not '{v}'");
    }

    private static Vector2 CanvasPoint(string opt, string v)
    {
        var parts = v.Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && x >= 0 && x <= 540 && y >= 0 && y <= 960)
            return new Vector2(x, y);
        throw new CommandLineError($"{opt} wants X,Y in pixels of the 540 x 960 canvas, not '{v}'");
    }

    // ---- paths ----

    /// <summary>Longest file name most file systems take (bytes of one path component).</summary>
    public const int MaxNameBytes = 255;
    /// <summary>Longest path Linux takes.</summary>
    public const int MaxPathBytes = 4095;

    /// <summary>A folder option: not empty, not a file, not too long. Missing folders are made later.</summary>
    private static string Folder(string opt, string v)
    {
        CheckPathText(opt, v);
        if (File.Exists(v)) throw new CommandLineError($"{opt} '{v}' is a file, not a folder");
        CheckParents(opt, v);
        return v;
    }

    /// <summary>
    /// A file the run will write: what can be told now is told now (empty, a folder, a folder
    /// path under a file, a name too long); a full disk or missing rights show up when writing.
    /// </summary>
    private static string OutputFile(string opt, string v)
    {
        CheckPathText(opt, v);
        if (v.EndsWith('/') || v.EndsWith(Path.DirectorySeparatorChar) || Directory.Exists(v))
            throw new CommandLineError($"{opt} '{v}' is a folder; give a file name");
        CheckParents(opt, v);
        return v;
    }

    /// <summary>A file the run reads: a path, not a folder. Whether it can be read is told when reading it.</summary>
    private static string InputFile(string opt, string v)
    {
        CheckPathText(opt, v);
        if (Directory.Exists(v)) throw new CommandLineError($"{opt} '{v}' is a folder; give a file name");
        return v;
    }

    /// <summary>The nearest folder of the path that exists must be a folder, not a file.</summary>
    private static void CheckParents(string opt, string v)
    {
        string full = Path.GetFullPath(v);
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) throw new CommandLineError($"{opt} '{v}': '{dir}' is a file, not a folder");
            if (Directory.Exists(dir)) break;
        }
    }

    private static void CheckPathText(string opt, string v)
    {
        if (string.IsNullOrWhiteSpace(v)) throw new CommandLineError($"{opt} wants a path, not an empty value");
        if (v.Contains('\0')) throw new CommandLineError($"{opt} wants a path without a NUL character");
        if (System.Text.Encoding.UTF8.GetByteCount(v) > MaxPathBytes)
            throw new CommandLineError($"{opt}: the path is longer than {MaxPathBytes} bytes");
        foreach (var part in v.Split('/', Path.DirectorySeparatorChar))
            if (System.Text.Encoding.UTF8.GetByteCount(part) > MaxNameBytes)
                throw new CommandLineError($"{opt}: a name in the path is longer than {MaxNameBytes} bytes");
    }

    /// <summary>The platform's data folder for the player's state; null when there is no usable one (see <see cref="DataFolderProblem"/>).</summary>
    public static string? DefaultDataDir() => DefaultDataDir(out _);

    /// <summary>Why there is no default data folder (no usable HOME nor XDG_DATA_HOME); null when there is one.</summary>
    public static string? DataFolderProblem() { DefaultDataDir(out var problem); return problem; }

    private static string? DefaultDataDir(out string? problem)
    {
        problem = null;
        // Windows keeps an application's data in its own place.
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (Path.IsPathFullyQualified(local)) return Path.Combine(local, "quillon-drift");
            problem = "there is no local application data folder";
            return null;
        }
        if (!OperatingSystem.IsMacOS())
        {
            // An absolute XDG_DATA_HOME is taken as it is (made when missing); a relative one is ignored, as the standard says.
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) && !xdg.Contains('\0')) return Path.Combine(xdg, "quillon-drift");
        }
        // HOME itself, not a guess: a data folder under the working folder would be lost or shared by accident.
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) problem = "HOME is not set";
        else if (!Path.IsPathRooted(home)) problem = $"HOME ({home}) is not an absolute path";
        else if (!Directory.Exists(home)) problem = $"HOME ({home}) is not a folder that exists";
        if (problem is not null)
        {
            problem = $"no folder for the player's data: {problem}{(OperatingSystem.IsMacOS() ? "" : " and XDG_DATA_HOME is not an absolute path")}; set one, or give --data-dir DIR";
            return null;
        }
        return OperatingSystem.IsMacOS()
            ? Path.Combine(home!, "Library", "Application Support", "quillon-drift")
            : Path.Combine(home!, ".local", "share", "quillon-drift");
    }
}
