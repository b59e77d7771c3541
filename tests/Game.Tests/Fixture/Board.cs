using System.Globalization;

namespace QuillonDrift.Game.Tests;

/// <summary>
/// A small level for a test, written the way the level files are: rows of catalogue numbers
/// under a header with the goal, the shots, the stars, the colour count and the power-ups.
/// A row is eleven cells (or fewer, the rest empty) separated by spaces: a catalogue number,
/// "." for an empty cell or "U" for an unbreakable one. Catalogue numbers the tests use:
/// 1 BLUE, 2 GREEN, 3 RED, 11 Cub (BLUE pet), 15 FIRE, 16 GROW, 17 WATER, 18 TRIPLE,
/// 19 MINI_BOMB, 22 Unbreakable, 24 TRANSPARENT, 25 wormhole.
/// </summary>
public sealed record Board
{
    public const int Unbreakable = 22;

    /// <summary>Goal: 0 Top, 1 Round, 2 RescuePets.</summary>
    public int Mode { get; init; }
    public int Shots { get; init; } = 20;
    public string Stars { get; init; } = "100/200/300";
    public int Colors { get; init; } = 3;
    /// <summary>Amounts of FIRE/GROW/WATER/TRIPLE.</summary>
    public string Powerups { get; init; } = "0/0/0/0";
    public IReadOnlyList<string> Rows { get; init; } = Array.Empty<string>();

    public static Board Of(params string[] rows) => new() { Rows = rows };

    /// <summary>A Top board (clear the top row).</summary>
    public static Board Top(params string[] rows) => new() { Mode = 0, Rows = rows };

    /// <summary>A RescuePets board (free the characters).</summary>
    public static Board Rescue(params string[] rows) => new() { Mode = 2, Rows = rows };

    /// <summary>The level file's text.</summary>
    public string Text =>
        $"MODE {Mode}\nSIZE 11/{Rows.Count}\nLIMIT 0/{Shots}\nCOLOR LIMIT {Colors}\nSTARS {Stars}\nPOWERUPS {Powerups}\n"
        + string.Join("\n", Rows.Select(Cells)) + "\n";

    public override string ToString() => Text;

    public static implicit operator string(Board b) => b.Text;

    /// <summary>A row as the file holds it: "." becomes 0 and "U" the unbreakable kind.</summary>
    public static string Cells(string row) =>
        string.Join(" ", row.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => c switch
        {
            "." => "0",
            "U" => Unbreakable.ToString(CultureInfo.InvariantCulture),
            _ => c,
        }));

    /// <summary>A row of eleven cells from a compact list: "U" unbreakable, "." empty, or a catalogue number.</summary>
    public static string Row(params object[] cells)
    {
        Assert.Equal(11, cells.Length);
        return string.Join(" ", cells.Select(c => Convert.ToString(c, CultureInfo.InvariantCulture)));
    }

    /// <summary>A row of numbers.</summary>
    public static string Row(IEnumerable<int> cells) => string.Join(" ", cells);
}
