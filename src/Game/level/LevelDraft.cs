using System.Globalization;
using System.Text;

namespace QuillonDrift.Level;

/// <summary>
/// A level as its file holds it: the goal, the size, the shots, the colour count, the star
/// scores, the power-up lamps and the map of catalogue indices. The editor works on one; the
/// writer turns it into the file's text and the reader's values turn back into one.
/// </summary>
public sealed class LevelDraft
{
    /// <summary>The grid is eleven cells wide, as every level and the play grid are.</summary>
    public const int Columns = 11;
    /// <summary>As many rows as the reader's map holds.</summary>
    public const int MaxRows = LevelData.MapSize / Columns;
    /// <summary>The fallback palette has five colours and the catalogue nine: more is never played.</summary>
    public const int MaxColours = 9;
    public const int MaxPowerup = 9;

    internal TargetType Goal = TargetType.RescuePets;
    internal int Rows = 8;
    internal int Limit = 20;
    internal int ColourLimit = 3;
    internal int Star1 = 100, Star2 = 500, Star3 = 1000;
    /// <summary>FIRE, GROW, WATER, TRIPLE lamps (0 hides one).</summary>
    public readonly int[] Powerups = new int[LevelData.PowerupCount];
    /// <summary>Catalogue index per cell, row by row; always <see cref="MaxRows"/> full rows, of which <see cref="Rows"/> are written.</summary>
    public readonly int[] Cells = new int[MaxRows * Columns];

    public int this[int row, int col]
    {
        get => Cells[row * Columns + col];
        set => Cells[row * Columns + col] = value;
    }

    public LevelDraft Copy()
    {
        var d = new LevelDraft
        {
            Goal = Goal, Rows = Rows, Limit = Limit, ColourLimit = ColourLimit,
            Star1 = Star1, Star2 = Star2, Star3 = Star3,
        };
        Powerups.CopyTo(d.Powerups, 0);
        Cells.CopyTo(d.Cells, 0);
        return d;
    }

    /// <summary>Same level: every field and every written cell (cells below <see cref="Rows"/> do not count).</summary>
    public bool SameAs(LevelDraft o) =>
        Goal == o.Goal && Rows == o.Rows && Limit == o.Limit && ColourLimit == o.ColourLimit
        && Star1 == o.Star1 && Star2 == o.Star2 && Star3 == o.Star3
        && Powerups.SequenceEqual(o.Powerups)
        && Cells.AsSpan(0, Rows * Columns).SequenceEqual(o.Cells.AsSpan(0, o.Rows * Columns));
}
