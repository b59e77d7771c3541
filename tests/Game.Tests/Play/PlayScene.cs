using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>
/// A play scene on the headless host, built from a small level file written to a
/// temporary folder. Records every announced state and the turns that ended.
/// </summary>
public sealed class PlayScene : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string Dir;
    public readonly int LevelNumber;
    public readonly List<GameState> Statuses = new();
    public int NextTurns;

    public PlayScene(string levelText, int level = 1, int seed = 7, bool dev = false, Action? beforeBoot = null)
    {
        Host = new HeadlessHost(seed);
        LevelNumber = level;
        Dir = Path.Combine(Path.GetTempPath(), "qd-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        File.WriteAllText(Path.Combine(Dir, level.ToString()), levelText);
        GameApp.Setup(new GameConfig { Level = level, LevelsDir = Dir, DevKeys = dev });
        GameEvent.OnStatus += s => Statuses.Add(s);
        GameEvent.OnNextTurn += () => NextTurns++;
        beforeBoot?.Invoke();
        Host.Boot(() => { }, SceneNames.GameScene);
    }

    /// <summary>A level file: header and map rows (11 catalogue indices each).</summary>
    public static string Level(int mode, int shots, string stars, params string[] rows) =>
        $"MODE {mode}\nSIZE 11/{rows.Length}\nLIMIT 0/{shots}\nCOLOR LIMIT 3\nSTARS {stars}\nPOWERUPS 0/0/0/0\n"
        + string.Join("\n", rows) + "\n";

    public static GameEvent Events => GameEvent.Instance!;
    public static mainscript Main => mainscript.Instance!;
    public static creatorBall Grid => creatorBall.Instance!;
    public static GameState State => mainscript.GetCurrentGameStatus();
    public static GameObject Meshes => GameObject.Find(SceneNames.Meshes)!;
    public static GameObject BallParent => GameObject.Find(SceneNames.Balls)!;

    public static Square Slot(string name) => GameObject.Find(name)!.GetComponent<Square>()!;

    /// <summary>Runs until play has started and the grid has settled (the launcher is ready).</summary>
    public void RunUntilReady(float max = 10f)
    {
        Assert.True(Host.RunUntil(Autoplay.ReadyToShoot, max), $"never ready to shoot (state {State})");
    }

    public void RunUntilPlaying(float max = 5f)
    {
        Assert.True(Host.RunUntil(() => State == GameState.Playing, max), $"never playing (state {State})");
    }

    /// <summary>Bubbles on the board (children of "-Ball").</summary>
    public static List<Ball> BoardBalls() =>
        BallParent.Children.Where(c => c.IsAlive).Select(c => c.GetComponent<Ball>()).OfType<Ball>().ToList();

    /// <summary>A grid bubble of the colour at a world position, as a shot would leave it.</summary>
    public static Ball PlaceBall(System.Numerics.Vector3 world, ItemColor color) =>
        Grid.createBall(world, color, false, 3, null);

    public void Dispose()
    {
        Host.Dispose();
        LevelData.LevelsDirectory = null;
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
