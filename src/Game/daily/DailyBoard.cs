using QuillonDrift.Level;

namespace QuillonDrift.Daily;

/// <summary>
/// Makes the board of one day from its date alone: the same date gives the same board on every
/// machine (its own random source, never the runtime's, whose algorithm is not promised across
/// versions). The board is a level of the game's own format, so the reader plays it and the
/// editor opens it. Its shot limit and stars are placeholders until the solver has played it.
/// </summary>
public static class DailyBoard
{
    /// <summary>Catalogue indices used here (content/README.md).</summary>
    private const int Empty = 0, Shell = 20, Stone = 22, Wild = 23;

    // The rescue characters and their colours' indices: a character's colour enters the palette.
    private static readonly (int item, int colour)[] Characters = [(11, 1), (12, 2), (13, 3), (14, 5)];

    private static readonly int[] ColourItems = [1, 2, 3, 4, 5, 6];

    /// <summary>The seed of a day's attempt: the date as yyyymmdd, mixed, then the attempt.</summary>
    public static ulong SeedOf(DateOnly date, int attempt) =>
        DailyRandom.Mix((ulong)(date.Year * 10000 + date.Month * 100 + date.Day) * 1_000_003UL + (ulong)attempt);

    /// <summary>The outlines a day can take; each keeps every cell hanging from the top row.</summary>
    public enum Outline { Full, Taper, Diamond, Arch, Towers, Wave, Funnel, Steps }

    public static LevelDraft Generate(DateOnly date, int attempt = 0)
    {
        var rng = new DailyRandom(SeedOf(date, attempt));
        var d = new LevelDraft
        {
            Goal = rng.Next(5) == 0 ? TargetType.Top : TargetType.RescuePets,
            Rows = 10 + rng.Next(5),
            Limit = 99,
            Star1 = 10, Star2 = 20, Star3 = 30,
        };
        int colours = 4 + rng.Next(2);
        // The palette: the characters' colours first where there are characters, then others.
        var palette = ColourItems.OrderBy(_ => rng.Next(1000)).Take(colours).ToArray();
        d.ColourLimit = colours;
        for (int i = 0; i < d.Powerups.Length; i++) d.Powerups[i] = 1;

        var outline = (Outline)rng.Next(Enum.GetValues<Outline>().Length);
        for (int r = 0; r < d.Rows; r++)
            for (int c = 0; c < LevelDraft.Columns; c++)
                if (Inside(outline, r, c, d.Rows, rng)) d[r, c] = -1;

        Paint(d, palette, rng);
        AddSpecials(d, rng);
        DropLoose(d);
        if (d.Goal == TargetType.RescuePets) PlaceCharacters(d, palette, rng);
        // The top row must hold something for the Top goal; the outlines always fill it.
        return d;
    }

    /// <summary>The outline's mask: symmetric about the centre column, with its top row full.</summary>
    private static bool Inside(Outline o, int r, int c, int rows, DailyRandom rng)
    {
        if (r == 0) return true;
        int fromCentre = Math.Abs(c - 5);
        double t = (double)r / Math.Max(rows - 1, 1);
        return o switch
        {
            Outline.Full => true,
            Outline.Taper => fromCentre <= 5 - (int)(t * 3.5),
            Outline.Diamond => fromCentre <= (int)Math.Round(5 - Math.Abs(t - 0.45) * 7),
            Outline.Arch => r < 3 || fromCentre >= 2,
            Outline.Towers => r < 2 || fromCentre is >= 1 and <= 2 || fromCentre >= 4 && r < rows - 2,
            Outline.Wave => fromCentre <= 3 + (int)Math.Round(2 * Math.Sin(r * 1.1)),
            Outline.Funnel => fromCentre <= 2 + (int)((1 - t) * 3) || r < 2,
            _ => fromCentre <= 5 - r / 2 || r % 3 == 0 && fromCentre <= 4,
        };
    }

    /// <summary>Colours laid as small groups: a cell mostly takes a neighbour's colour while that group is small.</summary>
    private static void Paint(LevelDraft d, int[] palette, DailyRandom rng)
    {
        var group = new int[LevelDraft.MaxRows * LevelDraft.Columns];
        for (int r = 0; r < d.Rows; r++)
            for (int c = 0; c < LevelDraft.Columns; c++)
            {
                if (d[r, c] != -1) continue;
                int pick = palette[rng.Next(palette.Length)];
                var painted = Neighbours(r, c).Where(n => n.r < r || n.r == r && n.c < c)
                    .Where(n => n.r >= 0 && d[n.r, n.c] > 0).ToList();
                if (painted.Count > 0 && rng.Next(100) < 55)
                {
                    var n = painted[rng.Next(painted.Count)];
                    if (group[n.r * LevelDraft.Columns + n.c] < 3 + rng.Next(3))
                    {
                        pick = d[n.r, n.c];
                        group[r * LevelDraft.Columns + c] = group[n.r * LevelDraft.Columns + n.c] + 1;
                    }
                }
                d[r, c] = pick;
            }
    }

    /// <summary>A few shells, stones and wildcards, never in the top row, so they hang from what is above them.</summary>
    private static void AddSpecials(LevelDraft d, DailyRandom rng)
    {
        int shells = rng.Next(4), stones = rng.Next(3), wilds = rng.Next(2);
        foreach (var (item, count) in new[] { (Shell, shells), (Stone, stones), (Wild, wilds) })
            for (int i = 0; i < count; i++)
            {
                int r = 1 + rng.Next(Math.Max(d.Rows - 1, 1)), c = rng.Next(LevelDraft.Columns);
                if (d[r, c] is > 0 and <= 6) d[r, c] = item;
            }
    }

    /// <summary>Clears every cell that does not hang from the top row through its neighbours.</summary>
    public static void DropLoose(LevelDraft d)
    {
        var held = new bool[LevelDraft.MaxRows * LevelDraft.Columns];
        var queue = new Queue<(int r, int c)>();
        for (int c = 0; c < LevelDraft.Columns; c++)
            if (d[0, c] > 0) { held[c] = true; queue.Enqueue((0, c)); }
        while (queue.Count > 0)
        {
            var (r, c) = queue.Dequeue();
            foreach (var n in Neighbours(r, c))
            {
                if (n.r < 0 || n.r >= d.Rows || d[n.r, n.c] <= 0 || held[n.r * LevelDraft.Columns + n.c]) continue;
                held[n.r * LevelDraft.Columns + n.c] = true;
                queue.Enqueue(n);
            }
        }
        for (int r = 0; r < d.Rows; r++)
            for (int c = 0; c < LevelDraft.Columns; c++)
                if (!held[r * LevelDraft.Columns + c]) d[r, c] = Empty;
    }

    /// <summary>Two to four characters in the middle third and below, on plain bubbles, of the palette's colours.</summary>
    private static void PlaceCharacters(LevelDraft d, int[] palette, DailyRandom rng)
    {
        var kinds = Characters.Where(k => palette.Contains(k.colour)).ToArray();
        if (kinds.Length == 0) kinds = Characters;
        var spots = new List<(int r, int c)>();
        for (int r = d.Rows / 3; r < d.Rows - 1; r++)
            for (int c = 0; c < LevelDraft.Columns; c++)
                if (d[r, c] is > 0 and <= 6) spots.Add((r, c));
        int want = Math.Min(2 + rng.Next(3), spots.Count);
        for (int i = 0; i < want; i++)
        {
            int k = rng.Next(spots.Count);
            var (r, c) = spots[k];
            spots.RemoveAt(k);
            d[r, c] = kinds[rng.Next(kinds.Length)].item;
        }
        // Nothing to free would make the goal met at once: fall back to clearing the top.
        if (want == 0) d.Goal = TargetType.Top;
    }

    /// <summary>The six cells around (r, c); odd rows sit half a cell to the right.</summary>
    public static IEnumerable<(int r, int c)> Neighbours(int r, int c)
    {
        int shift = r % 2 == 1 ? 0 : -1;
        (int r, int c)[] all =
        [
            (r, c - 1), (r, c + 1),
            (r - 1, c + shift), (r - 1, c + shift + 1),
            (r + 1, c + shift), (r + 1, c + shift + 1),
        ];
        foreach (var n in all)
            if (n.c >= 0 && n.c < LevelDraft.Columns && n.r < LevelDraft.MaxRows) yield return n;
    }
}
