using System.Security.Cryptography;
using System.Text;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.Replays;

/// <summary>
/// Records every attempt at a level, from the moment the play scene starts loading until the
/// scene is left or the run ends: what the attempt starts from (level file, seeds, clock, wall
/// clock, stored and remote values) and every frame's input, as the engine's input layer
/// hands it to the game. The attempt's random source is seeded afresh and its wall clock goes
/// with the game clock, so that nothing else it reads can come out differently when played again.
/// </summary>
public static class ReplayRecorder
{
    private sealed class Attempt
    {
        public ReplayRecord start = new();
        public readonly InputTapeWriter tape = new();
    }

    private sealed class State
    {
        public bool installed;
        public string? folder;
        public Attempt? attempt;
        public ReplayRecord? last;
        public string? lastPath;
        public Func<DateTime>? wallBefore;
    }
    private static State S => Run.Values<State>();

    /// <summary>The attempt finished last in this run (null when none was).</summary>
    public static ReplayRecord? Last => S.last;

    /// <summary>Where the last attempt was saved (null: not saved, or the data lives in memory).</summary>
    public static string? LastPath => S.lastPath;

    /// <summary>An attempt is being recorded now.</summary>
    public static bool Recording => S.attempt is not null;

    /// <summary>Starts recording the attempts of this run; with a data folder they are saved into its "replays" folder.</summary>
    public static void Install(string? dataDir)
    {
        var s = S;
        s.folder = dataDir is null ? null : ReplayStore.FolderIn(dataDir);
        if (s.installed) return;
        s.installed = true;
        SceneManager.sceneLoading += OnSceneLoading;
        Input.Observer += OnInput;
    }

    private static void OnSceneLoading(string scene)
    {
        if (ReplayPlayback.Active)
        {
            if (scene == SceneNames.GameScene) ReplayPlayback.BeginAttempt();
            return;
        }
        FinishAttempt();
        if (scene == SceneNames.GameScene) Begin();
    }

    private static void OnInput(InputFrame frame) => S.attempt?.tape.Add(frame);

    private static void Begin()
    {
        int level = LevelData.OpenLevelProvider();
        if (level <= 0) level = 1;
        var hash = LevelHash(level);
        // A level that cannot be read is refused by the play scene itself: there is nothing to replay.
        if (hash is null) return;
        int seed = GameRandom.Seed;
        // Untouched since it was seeded, the source is kept as it is (a run opened on a level
        // plays as it always has); otherwise the attempt gets a seed of its own.
        if (GameRandom.Draws > 0)
        {
            seed = GameRandom.Range(1, int.MaxValue);
            GameRandom.Reset(seed);
        }
        var clock = World.Clock;
        var wall = WallClock.Read();
        S.wallBefore = WallClock.Source;
        PinWallClock(wall, clock.Clock);
        var remote = Platform.ServicePlatform.RemoteConfig is Platform.RemoteConfigFile file ? file.ValuesInUse() : "";
        var defaultDir = Path.GetFullPath(LevelData.DefaultLevelsDirectory);
        var dir = LevelData.LevelsDirectory is { } d && Path.GetFullPath(d) != defaultDir ? Path.GetFullPath(d) : "";
        S.attempt = new Attempt
        {
            start = new ReplayRecord
            {
                Level = level,
                LevelsDir = dir,
                LevelHash = hash,
                RunSeed = RunSeed,
                AttemptSeed = seed,
                Step = HostBase.Active?.FrameStep ?? 1f / 60f,
                Start = clock,
                Wall = wall,
                Prefs = PlayerPrefs.Snapshot(),
                RemoteValues = remote,
                DevKeys = GameEvent.DevKeys,
                Carried = Carried(),
                WallOffset = wall.Kind == DateTimeKind.Utc ? TimeSpan.Zero : TimeZoneInfo.Local.GetUtcOffset(wall),
            },
        };
    }

    /// <summary>What the attempt takes along from before it, in memory only: the life timer and the boosts still on.</summary>
    private static Dictionary<string, object> Carried()
    {
        var values = LifeTimerState.Capture();
        QuillonDrift.Mechanics.BoostVariables.CaptureInto(values);
        return values;
    }

    /// <summary>The seed the run was started with, for the state JSON of a replay (set by the command line).</summary>
    public static int RunSeed { get => Run.Values<Seed>().value; set => Run.Values<Seed>().value = value; }
    private sealed class Seed { public int value; }

    /// <summary>During an attempt the wall clock goes with the game clock from where it stood, the same way when recorded and played.</summary>
    internal static void PinWallClock(DateTime wall, double clock) =>
        WallClock.Source = () => wall + TimeSpan.FromSeconds(Time.time - clock);

    /// <summary>Ends the attempt being recorded (if one is) and saves it; the record, or null when none was running.</summary>
    public static ReplayRecord? FinishAttempt()
    {
        var s = S;
        var a = s.attempt;
        if (a is null) return null;
        s.attempt = null;
        WallClock.Source = s.wallBefore;
        s.wallBefore = null;
        var record = a.start with
        {
            Frames = a.tape.Frames,
            Tape = a.tape.ToArray(),
            Outcome = mainscript.GetCurrentGameStatus().ToString(),
            Score = mainscript.Score,
        };
        s.last = record;
        // A board made in the run (the day's puzzle, a player's level) has no level file to replay
        // it on: a file of it would only read as damaged and push a real attempt out of the kept ones.
        if (record.Level > ReplayFile.MaxLevel)
        {
            Log.Info($"Replay: the attempt at {record.Level} is not kept in a file (a board made in this run)");
            s.lastPath = null;
        }
        else s.lastPath = s.folder is null ? null : ReplayStore.Save(s.folder, record);
        return record;
    }

    /// <summary>SHA-256 of the level file's bytes (of its text for a source that is not a folder); null when it cannot be read.</summary>
    public static byte[]? LevelHash(int level)
    {
        try
        {
            if (LevelData.Source is FolderLevelSource folder)
            {
                // The reader the level itself is read with: a pipe or a device is refused, not waited on.
                var bytes = RegularFile.ReadBytes(folder.PathOf(level), FolderLevelSource.MaxLevelBytes);
                return bytes is null ? null : SHA256.HashData(bytes);
            }
            var text = LevelData.Source.ReadLevel(level);
            return text is null ? null : SHA256.HashData(Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
