using QuillonDrift.Engine;
using QuillonDrift.Engine.RaylibHost;
using QuillonDrift.Level;

namespace QuillonDrift.Desktop;

/// <summary>Starts the chosen host with the game and runs it as the command line asked.</summary>
public static class Runner
{
    public const int Ok = 0, BadLevel = 3;

    public static GameConfig ConfigFor(Options o) => new()
    {
        Level = o.Level,
        DataDir = o.DataDir ?? CommandLine.DefaultDataDir(),
        LevelsDir = o.LevelsDir,
        DevKeys = o.Dev,
        OpenTitle = FirstScene(o) == SceneNames.MenuScene,
    };

    /// <summary>The first scene: a level when one was asked for, else the title screen.</summary>
    public static string FirstScene(Options o) => o.LevelGiven || (o.Shots.Count > 0 && !o.HasMenuSteps) ? SceneNames.GameScene : SceneNames.MenuScene;

    public static int Run(Options o)
    {
        return o.Headless ? RunHeadless(o) : RunWindow(o);
    }

    /// <summary>Reads the level once before play, so a broken file is reported and nothing starts.</summary>
    private static bool CheckLevel(Options o)
    {
        if (LevelData.LoadDataFromLocal(o.Level)) return true;
        Console.Error.WriteLine($"quillon-drift: {LevelData.LastError}");
        return false;
    }

    /// <summary>Sets the game up in a freshly started host and loads the level; false when the level is broken.</summary>
    private static bool Start(HostBase host, Options o)
    {
        Log.Sink = Log.ConsoleSink(o.Verbose);
        try
        {
            GameApp.Setup(ConfigFor(o));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Damaged game data (the item catalogue) cannot be played around: say what and stop cleanly.
            Console.Error.WriteLine($"quillon-drift: the game data could not be read: {e.Message}");
            return false;
        }
        if (FirstScene(o) == SceneNames.GameScene && !CheckLevel(o)) return false;
        host.Boot(() => { }, FirstScene(o));
        return true;
    }

    public static int RunHeadless(Options o)
    {
        using var host = new HeadlessHost(o.Seed);
        if (!Start(host, o)) return BadLevel;
        if (o.Screenshot is not null) Log.Warning("--screenshot needs the window; a headless run draws nothing.");

        if (o.HasMenuSteps) ScriptPlayer.Run(host, o.Steps);
        else if (o.Shots.Count > 0) Autoplay.Play(host, o.Shots);
        else if (o.QuitAfter is { } q) host.RunSeconds(q);
        else Autoplay.Settle(host);

        var json = Autoplay.ToJson(Autoplay.Report(o.Seed));
        if (o.StateOut is { } path)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            File.WriteAllText(path, json + "\n");
        }
        else Console.WriteLine(json);
        PlayerPrefs.Save();
        return Ok;
    }

    public static int RunWindow(Options o)
    {
        using var host = new RaylibHost(o.Seed);
        if (!Start(host, o)) return BadLevel;
        var scripted = new FrameScriptInput();
        bool requested = false, written = o.Screenshot is null;
        host.ScreenshotWritten += (path, ok) =>
        {
            written = true;
            if (!ok) Console.Error.WriteLine($"quillon-drift: could not write the screenshot {path}");
        };
        var script = new ScriptPlayer(o.Steps.Where(s => s.kind != StepKind.Shoot).ToList(), scripted);
        host.ScriptedInput = f =>
        {
            script.Frame();
            scripted.Apply(f);
        };
        host.Run(() =>
        {
            if (!requested && o.Screenshot is { } file && Time.time >= o.ScreenshotAfter)
            {
                host.RequestScreenshot(file);
                requested = true;
            }
            bool timeUp = o.QuitAfter is { } q && Time.time >= q;
            return !(timeUp && written);
        });
        PlayerPrefs.Save();
        return Ok;
    }
}
