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
    public string? DataDir { get; init; }
    public string? LevelsDir { get; init; }
    public int Seed { get; init; } = Environment.TickCount & 0x7FFFFFFF;
    public bool SeedGiven { get; init; }
    public string? Screenshot { get; init; }
    public float ScreenshotAfter { get; init; } = 2f;
    public float? QuitAfter { get; init; }
    public bool Headless { get; init; }
    public IReadOnlyList<Vector2> Shots { get; init; } = Array.Empty<Vector2>();
    /// <summary>Every --shoot, --tap and --key in command-line order.</summary>
    public IReadOnlyList<ScriptStep> Steps { get; init; } = Array.Empty<ScriptStep>();
    /// <summary>A --tap or --key was given (the steps are more than shots).</summary>
    public bool HasMenuSteps => Steps.Any(s => s.kind != StepKind.Shoot);
    public string? StateOut { get; init; }
    public bool Dev { get; init; }
    public bool Help { get; init; }
    public bool Verbose { get; init; }
}

public static class CommandLine
{
    public const string Usage = """
        Usage: quillon-drift [options]

          --level N               start level N (default 1)
          --data-dir DIR          keep the player's data in DIR
                                  (default $XDG_DATA_HOME/quillon-drift or ~/.local/share/quillon-drift)
          --levels-dir DIR        read level files from DIR instead of the built-in levels
          --seed N                seed of the random source (same seed, same game)
          --screenshot FILE       write a PNG of the window after --screenshot-after seconds
          --screenshot-after S    seconds before the screenshot (default 2)
          --quit-after S          end the run after S seconds of game time
          --headless              run without a window
          --shoot X,Y             (headless) fire a shot at world point X,Y; repeat for more shots
          --tap X,Y               tap the canvas pixel X,Y (540 x 960, from the top left, as in a screenshot)
          --key NAME              press a key: Enter, Escape, Space, F11, a letter or a digit
                                  (--shoot, --tap and --key run in command-line order, each once the game has settled)
          --state-out FILE        (headless) write the final game state as JSON to FILE (default: standard output)
          --dev                   development keys: W win, L out of moves, D clear board, M one move left
          --verbose               print info log lines too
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
                case "--data-dir": o = o with { DataDir = Value() }; break;
                case "--levels-dir": o = o with { LevelsDir = Value() }; break;
                case "--seed": o = o with { Seed = Int(a, Value()), SeedGiven = true }; break;
                case "--screenshot": o = o with { Screenshot = Value() }; break;
                case "--screenshot-after": o = o with { ScreenshotAfter = Seconds(a, Value()) }; break;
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
                case "--state-out": o = o with { StateOut = Value() }; break;
                case "--dev": o = o with { Dev = true }; break;
                case "--verbose": o = o with { Verbose = true }; break;
                default: throw new CommandLineError($"unknown option '{a}'");
            }
        }
        if (shots.Count > 0 && !o.Headless) throw new CommandLineError("--shoot works with --headless only");
        return o with { Shots = shots, Steps = steps };
    }

    private static bool IsNumber(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private static int Int(string opt, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new CommandLineError($"{opt} wants a whole number, not '{v}'");

    private static int PositiveInt(string opt, string v)
    {
        int n = Int(opt, v);
        return n >= 1 ? n : throw new CommandLineError($"{opt} wants a number from 1 up, not '{v}'");
    }

    private static float Seconds(string opt, string v)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || float.IsNaN(s) || s < 0 || float.IsInfinity(s))
            throw new CommandLineError($"{opt} wants a number of seconds, not '{v}'");
        return s;
    }

    private static Vector2 Point(string opt, string v)
    {
        var parts = v.Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && float.IsFinite(x) && float.IsFinite(y))
            return new Vector2(x, y);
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

    /// <summary>The platform's data folder for the player's state.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "quillon-drift");
    }
}
