using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Mechanics;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.PowerupPlay;

/// <summary>
/// Fixture boards and helpers. Catalogue numbers: 1 BLUE, 2 GREEN, 3 RED, 15 FIRE,
/// 16 GROW, 17 WATER, 18 TRIPLE, 19 MINI_BOMB, 22 Unbreakable.
/// </summary>
public static class PowerupBoards
{
    public const int FIRE = 15, GROW = 16, WATER = 17, TRIPLE = 18, MINI_BOMB = 19, U = 22;

    /// <summary>A full row in a repeating pattern of the three colours, shifted by <paramref name="shift"/>.</summary>
    public static int[] Colours(int shift) => Enumerable.Range(0, 11).Select(c => 1 + (c + shift) % 3).ToArray();

    /// <summary>A Top level of full rows; <paramref name="put"/> places special kinds by (row, col).</summary>
    public static string Board(int rows, params (int row, int col, int kind)[] put) => Board(rows, "0/0/0/0", put);

    public static string Board(int rows, string powerups, params (int row, int col, int kind)[] put)
    {
        var map = new int[rows][];
        for (int r = 0; r < rows; r++) map[r] = Colours(r);
        foreach (var (row, col, kind) in put) map[row][col] = kind;
        return new QuillonDrift.Game.Tests.Board { Mode = 0, Powerups = powerups, Rows = map.Select(QuillonDrift.Game.Tests.Board.Row).ToArray() }.Text;
    }

    /// <summary>Steps in the hexagonal grid between two cells (odd rows shifted right).</summary>
    public static int HexDistance(int r1, int c1, int r2, int c2)
    {
        static (int x, int y, int z) Cube(int r, int c)
        {
            int x = c - (r - (r & 1)) / 2;
            int z = r;
            return (x, -x - z, z);
        }
        var a = Cube(r1, c1);
        var b = Cube(r2, c2);
        return Math.Max(Math.Abs(a.x - b.x), Math.Max(Math.Abs(a.y - b.y), Math.Abs(a.z - b.z)));
    }

    /// <summary>Every occupied cell, by (row, col).</summary>
    public static Dictionary<(int, int), Ball> Occupants(creatorBall grid) =>
        grid.squares.Where(s => s.Busy is { Destroyed: false, falling: false }).ToDictionary(s => (s.row, s.col), s => s.Busy!);

    /// <summary>Runs until no bubble carries the pending-destruction marker and the board is quiet.</summary>
    public static void RunUntilQuiet(HeadlessHost host, float seconds = 8f)
    {
        Assert.True(host.RunUntil(() => !WaitForDestroyComponent.AnyPending(), seconds), "marked bubbles never went");
        host.RunSeconds(1.5f);
    }

    /// <summary>A click on an interface element with the pointer: press, hold, release over its centre.</summary>
    public static void ClickUI(HeadlessHost host, GameObject element)
    {
        var r = element.GetComponent<UIRect>()!.GetScreenRect();
        var p = new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
        host.PointerMove(p);
        host.Step();
        host.PointerDown(p);
        host.Step(2);
        host.PointerUp(p);
        host.Step(2);
    }
}
