using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests;

/// <summary>Why a run stopped: the condition held, or the time ran out (with what the game was doing).</summary>
public readonly record struct RunStop(bool Met, string Why)
{
    public static implicit operator bool(RunStop s) => s.Met;
    public override string ToString() => Why;
}

/// <summary>
/// A game on the headless host: the play scene of one level, booted the way the command line
/// boots it. The level is a small board written to a temporary folder, or a shipped level.
/// Every announced state and every ended turn is recorded.
/// </summary>
public sealed class TestGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly int LevelNumber;
    /// <summary>The folder the board was written to; null for a shipped level.</summary>
    public readonly string? Dir;
    public readonly List<GameState> Statuses = new();
    public int NextTurns;
    public int Throws;
    private readonly bool usesDataDir;

    /// <summary>
    /// Boots <paramref name="levelText"/> as level <paramref name="level"/> (null: the shipped level of that number)
    /// in <paramref name="scene"/> (the play scene unless given); <paramref name="dataDir"/> keeps the player's state in a folder.
    /// </summary>
    public TestGame(string? levelText, int level = 1, int seed = 7, bool dev = false, Action? beforeBoot = null,
        string scene = SceneNames.GameScene, string? dataDir = null, string? language = "en")
    {
        LevelNumber = level;
        usesDataDir = dataDir is not null;
        if (levelText is not null)
        {
            Dir = Path.Combine(Path.GetTempPath(), "qd-game-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Dir);
            File.WriteAllText(Path.Combine(Dir, level.ToString(System.Globalization.CultureInfo.InvariantCulture)), levelText);
        }
        Host = new HeadlessHost(seed);
        GameApp.Setup(new GameConfig { Level = level, LevelsDir = Dir, DevKeys = dev, Scene = scene, DataDir = dataDir, Language = language });
        GameEvent.OnStatus += s => Statuses.Add(s);
        GameEvent.OnNextTurn += () => NextTurns++;
        Ball.OnThrew += () => Throws++;
        beforeBoot?.Invoke();
        // As the command line runs headless: the wall clock goes with the game clock (the life timer with it).
        if (QuillonDrift.Progress.WallClock.IsSystemClock) QuillonDrift.Progress.WallClock.FollowGameClock(PlayerPrefs.GetString("DateOfExit"));
        Host.Boot(() => { }, scene);
    }

    public TestGame(Board board, int level = 1, int seed = 7, bool dev = false, Action? beforeBoot = null,
        string scene = SceneNames.GameScene, string? dataDir = null)
        : this(board.Text, level, seed, dev, beforeBoot, scene, dataDir) { }

    /// <summary>A shipped level.</summary>
    public static TestGame Shipped(int level, int seed = 7, bool dev = false, string scene = SceneNames.GameScene, string? dataDir = null, string? language = "en") =>
        new((string?)null, level, seed, dev, scene: scene, dataDir: dataDir, language: language);

    public static GameState State => mainscript.GetCurrentGameStatus();

    /// <summary>
    /// Steps until <paramref name="condition"/> holds (checked before each frame) or
    /// <paramref name="maxSeconds"/> of game time have gone. The answer says which, and on a
    /// time-out what the game was doing, so a failing assert explains itself.
    /// </summary>
    public RunStop RunUntil(Func<bool> condition, float maxSeconds, string what = "the condition")
    {
        float start = Time.time;
        if (Host.RunUntil(condition, maxSeconds)) return new RunStop(true, $"{what} after {Time.time - start:0.00} s");
        return new RunStop(false, $"gave up waiting for {what} after {maxSeconds:0.#} s: {Describe()}");
    }

    /// <summary>Runs until the condition holds, failing the test with the reason when it does not.</summary>
    public void MustReach(Func<bool> condition, float maxSeconds, string what)
    {
        var stop = RunUntil(condition, maxSeconds, what);
        Assert.True(stop.Met, stop.Why);
    }

    /// <summary>Runs until play can shoot: the state is Playing, the grid is still and the launcher holds a new bubble.</summary>
    public RunStop RunUntilReady(float maxSeconds = 15f) => RunUntil(Autoplay.ReadyToShoot, maxSeconds, "ready to shoot");

    /// <summary>The state, the shots left and what is moving, for messages.</summary>
    public static string Describe()
    {
        var ms = mainscript.Instance;
        var grid = creatorBall.Instance;
        var launcher = ms?.boxCatapult?.GetComponent<Square>()?.Busy;
        return $"state {State}, {LevelData.LimitAmount} shots left, grid {(grid is null ? "missing" : grid.levelMoving ? "moving" : "still")}, "
            + $"launcher {(launcher is null ? "empty" : launcher.launched ? "shot" : "loaded")}, "
            + $"{(ms is null ? "no play controller" : $"{ms.destroyingBalls.Count} bursting")}, at {Time.time:0.00} s";
    }

    public void Dispose()
    {
        Host.Dispose();
        // A store on disk stays open until it is let go; the next host starts with one in memory.
        if (usesDataDir) PlayerPrefs.Store.Dispose();
        if (Dir is null) return;
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
