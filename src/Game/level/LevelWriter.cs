using System.Globalization;
using System.Text;

namespace QuillonDrift.Level;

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
