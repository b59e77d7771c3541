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

    public TargetType Goal = TargetType.RescuePets;
    public int Rows = 8;
    public int Limit = 20;
    public int ColourLimit = 3;
    public int Star1 = 100, Star2 = 500, Star3 = 1000;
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

/// <summary>Writes the level file format (content/README.md) and checks a text with the reader before it is kept.</summary>
public static class LevelWriter
{
    /// <summary>The file's text: the keyed lines, then one line of eleven indices per row.</summary>
    public static string Write(LevelDraft d)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"MODE {(int)d.Goal}\n");
        sb.Append(inv, $"SIZE {LevelDraft.Columns}/{d.Rows}\n");
        sb.Append(inv, $"LIMIT {(int)LIMIT.MOVES}/{d.Limit}\n");
        sb.Append(inv, $"COLOR LIMIT {d.ColourLimit}\n");
        sb.Append(inv, $"STARS {d.Star1}/{d.Star2}/{d.Star3}\n");
        sb.Append("POWERUPS ").Append(string.Join("/", d.Powerups.Select(p => p.ToString(inv)))).Append('\n');
        for (int r = 0; r < d.Rows; r++)
        {
            for (int c = 0; c < LevelDraft.Columns; c++)
            {
                if (c > 0) sb.Append(' ');
                sb.Append(d[r, c].ToString(inv));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads <paramref name="text"/> with the game's own level reader, as level <paramref name="number"/>.
    /// Null with the reader's message when it refuses the text. The loaded level's values are replaced,
    /// as by any read: call it where no level is being played.
    /// </summary>
    public static LevelDraft? Read(string text, out string? error, int number = 1)
    {
        var source = LevelData.Source;
        LevelData.Source = new TextLevelSource(number, text);
        try
        {
            if (!LevelData.LoadDataFromLocal(number))
            {
                error = LevelData.LastError?.Message ?? "the level could not be read";
                return null;
            }
        }
        finally
        {
            LevelData.Source = source;
        }
        error = null;
        var d = new LevelDraft
        {
            Goal = LevelData.GetTarget(),
            Rows = Math.Min(LevelData.maxRows, LevelDraft.MaxRows),
            Limit = (int)LevelData.LimitAmount,
            ColourLimit = LevelData.colors,
            Star1 = LevelData.star1, Star2 = LevelData.star2, Star3 = LevelData.star3,
        };
        LevelData.powerups.CopyTo(d.Powerups, 0);
        if (LevelData.maxCols == LevelDraft.Columns)
            Array.Copy(LevelData.map, d.Cells, Math.Min(d.Cells.Length, LevelData.MapSize));
        else
        {
            // Another width: lay the reader's cells into the editor's eleven columns.
            for (int r = 0; r < d.Rows; r++)
                for (int c = 0; c < Math.Min(LevelData.maxCols, LevelDraft.Columns); c++)
                    if (r * LevelData.maxCols + c < LevelData.MapSize) d[r, c] = LevelData.map[r * LevelData.maxCols + c];
        }
        return d;
    }

    /// <summary>The reader's refusal of <paramref name="text"/>, or null when it would play it.</summary>
    public static string? Check(string text) => Read(text, out var error) is null ? error : null;
}

/// <summary>One level held as text (the editor's level while it is checked or played).</summary>
public sealed class TextLevelSource(int number, string text, ILevelSource? fallback = null) : ILevelSource
{
    public int Number { get; } = number;
    public string Text { get; } = text;
    public ILevelSource? Fallback { get; } = fallback;

    public string? ReadLevel(int level) => level == Number ? Text : Fallback?.ReadLevel(level);

    public string Describe(int level) => level == Number ? "the edited level" : Fallback?.Describe(level) ?? $"level {level}";
}
