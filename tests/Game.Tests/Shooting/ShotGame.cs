using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Shooting;

/// <summary>
/// A <see cref="TestGame"/> on a small board, ready to shoot, with the pointer scripted in
/// world coordinates (catalogue numbers: see <see cref="QuillonDrift.Game.Tests.Board"/>).
/// </summary>
public sealed class ShotGame : IDisposable
{
    public const int U = QuillonDrift.Game.Tests.Board.Unbreakable;
    public readonly TestGame Game;
    public HeadlessHost Host => Game.Host;
    public int Throws => Game.Throws;

    public ShotGame(string level, int seed = 7)
    {
        Game = new TestGame(level, seed: seed);
        var stop = Game.RunUntilReady(15f);
        Assert.True(stop.Met, stop.Why);
    }

    /// <summary>A level with the given goal (0 Top, 2 RescuePets) and map rows, in two colours.</summary>
    public static string Board(int mode, params string[] rows) =>
        new QuillonDrift.Game.Tests.Board { Mode = mode, Colors = 2, Rows = rows }.Text;

    /// <summary>A row of eleven cells from a compact list: "U" unbreakable, "." empty, or a catalogue number.</summary>
    public static string Row(params object[] cells) => QuillonDrift.Game.Tests.Board.Cells(QuillonDrift.Game.Tests.Board.Row(cells));

    public static string FullRow => Row("U", "U", "U", "U", "U", "U", "U", "U", "U", "U", "U");
    public static string EmptyRow => Row(".", ".", ".", ".", ".", ".", ".", ".", ".", ".", ".");

    public mainscript Main => mainscript.Instance ?? throw new InvalidOperationException("no play controller");
    public DrawLine Aim => GameObject.FindObjectOfType<DrawLine>() ?? throw new InvalidOperationException("no aim line");
    public creatorBall Grid => creatorBall.Instance ?? throw new InvalidOperationException("no grid");
    public Ball Launcher => Main.Launcher.lauchingBall ?? throw new InvalidOperationException("no launcher bubble");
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

    public void Dispose() => Game.Dispose();
}
