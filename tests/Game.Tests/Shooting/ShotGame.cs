using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Shooting;

/// <summary>
/// A headless game on a small level written to a temporary folder, with the pointer
/// scripted in world coordinates. Catalogue numbers used by the fixtures: 1 BLUE,
/// 2 GREEN, 11 Cub (BLUE pet), 22 Unbreakable, 24 TRANSPARENT, 25 wormhole.
/// </summary>
public sealed class ShotGame : IDisposable
{
    public const int U = 22;
    public readonly HeadlessHost Host;
    private readonly string dir;
    public int Throws;

    public ShotGame(string level, int seed = 7)
    {
        dir = Path.Combine(Path.GetTempPath(), "qd-shoot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "1"), level);
        Host = new HeadlessHost(seed);
        GameApp.Setup(new GameConfig { Level = 1, LevelsDir = dir });
        Host.Boot(() => { }, SceneNames.GameScene);
        Assert.True(Host.RunUntil(Autoplay.ReadyToShoot, 15f), "the game never became ready to shoot");
        Ball.OnThrew += () => Throws++;
    }

    /// <summary>A level with the given goal (0 Top, 2 RescuePets) and map rows.</summary>
    public static string Board(int mode, params string[] rows) =>
        $"MODE {mode}\nSIZE 11/{rows.Length}\nLIMIT 0/20\nCOLOR LIMIT 2\nSTARS 100/200/300\nPOWERUPS 0/0/0/0\n"
        + string.Join("\n", rows) + "\n";

    /// <summary>A row of eleven cells from a compact list: "U" unbreakable, "." empty, or a catalogue number.</summary>
    public static string Row(params object[] cells)
    {
        Assert.Equal(11, cells.Length);
        return string.Join(" ", cells.Select(c => c switch { "U" => U.ToString(), "." => "0", _ => c.ToString() }));
    }

    public static string FullRow => Row("U", "U", "U", "U", "U", "U", "U", "U", "U", "U", "U");
    public static string EmptyRow => Row(".", ".", ".", ".", ".", ".", ".", ".", ".", ".", ".");

    public mainscript Main => mainscript.Instance ?? throw new InvalidOperationException("no play controller");
    public DrawLine Aim => GameObject.FindObjectOfType<DrawLine>() ?? throw new InvalidOperationException("no aim line");
    public creatorBall Grid => creatorBall.Instance ?? throw new InvalidOperationException("no grid");
    public Ball Launcher => Main.lauchingBall ?? throw new InvalidOperationException("no launcher bubble");
    public static Vector2 LauncherPos => DrawLine.waypoints[0];

    public Square Cell(int row, int col) => Grid.GetSquare(row, col);
    public Vector2 CellPos(int row, int col) => Cell(row, col).gameObject.position2;
    public Ball BallAt(int row, int col) => Cell(row, col).Busy ?? throw new InvalidOperationException($"no bubble at ({row},{col})");

    /// <summary>A point on the ray from the launcher towards <paramref name="towards"/>, inside the aiming band.</summary>
    public static Vector2 PointerTowards(Vector2 towards, float distance = 4f)
    {
        var dir = Vector2.Normalize(towards - LauncherPos);
        return LauncherPos + dir * distance;
    }

    /// <summary>Where to aim so that the line meets the wall at x = <paramref name="wallX"/> and then reaches <paramref name="target"/>.</summary>
    public static Vector2 BankPointer(Vector2 target, float wallX)
    {
        var mirrored = new Vector2(2 * wallX - target.X, target.Y);
        // Where that ray crosses y = 0, well inside the aiming band (beyond the wall is fine).
        var dir = Vector2.Normalize(mirrored - LauncherPos);
        return LauncherPos + dir * (-LauncherPos.Y / dir.Y);
    }

    public void Press(Vector2 world, int frames = 3)
    {
        Host.PointerDownWorld(world);
        Host.Step(frames);
    }

    public void Move(Vector2 world, int frames = 1)
    {
        Host.PointerMoveWorld(world);
        Host.Step(frames);
    }

    public void Release(Vector2 world)
    {
        Host.PointerUpWorld(world);
        Host.Step();
    }

    /// <summary>Aims for a few frames (the probe needs some physics steps) and releases; returns the shot.</summary>
    public Ball Shoot(Vector2 world, int aimFrames = 6)
    {
        var shot = Launcher;
        Press(world, aimFrames);
        Release(world);
        return shot;
    }

    /// <summary>Runs until the shot sits on its cell (on the bubble layer, no longer a shot).</summary>
    public void Settle(Ball shot, float seconds = 5f)
    {
        Assert.True(Host.RunUntil(() => !shot.IsAlive || (!shot.enabled && shot.gameObject.layer == Layers.Ball), seconds),
            "the shot never settled");
    }

    /// <summary>The cell that holds the bubble, if any.</summary>
    public Square? CellOf(Ball b) => Grid.squares.FirstOrDefault(s => s.Busy == b);

    public void Dispose()
    {
        Host.Dispose();
        LevelData.LevelsDirectory = null;
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
