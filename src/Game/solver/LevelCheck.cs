using System.Globalization;
using System.Text;

namespace QuillonDrift.Solver;

/// <summary>One level's line of the level check: what the solver needed over its seeds.</summary>
public sealed record LevelCheckRow(
    int Level, string Goal, int Colours, int Best, int Median, int Worst, int Limit,
    int StarsLow, int StarsHigh, string Verdict, string Detail)
{
    /// <summary>Shots to spare on the worst seed.</summary>
    public int Margin => Limit - Worst;

    /// <summary>How hard the level is: the median solver game's share of the shot limit.</summary>
    public double Difficulty => Limit > 0 ? (double)Median / Limit : 1.0;

    public bool Ok => Verdict == LevelCheck.Winnable;
}

/// <summary>
/// Sums up solver games level by level: a level passes when every seed wins within its shots
/// and every turn ends; the verdicts name what went wrong otherwise.
/// </summary>
public static class LevelCheck
{
    public const string Winnable = "ok", Unwinnable = "UNWINNABLE", Stuck = "STUCK", Broken = "BROKEN", Missing = "MISSING";

    /// <summary>The level numbers in a folder: every file named by a whole number from 1 up, in order.</summary>
    public static IReadOnlyList<int> LevelsIn(string dir)
    {
        var levels = new List<int>();
        // Every entry named by a number, whatever it is: a folder called "2" is a broken level 2
        // (its read says why), not a gap the table would call missing.
        foreach (var path in Directory.EnumerateFileSystemEntries(dir))
        {
            var name = Path.GetFileName(path);
            if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1
                && n.ToString(CultureInfo.InvariantCulture) == name)
                levels.Add(n);
        }
        levels.Sort();
        return levels;
    }

    public static LevelCheckRow Summarise(int level, IReadOnlyList<SolverResult> games)
    {
        if (games.Count == 0) return new LevelCheckRow(level, "", 0, 0, 0, 0, 0, 0, 0, Missing, "no games played");
        var first = games[0];
        var broken = games.FirstOrDefault(g => g.Error is not null);
        if (broken is not null)
            return new LevelCheckRow(level, first.Goal, first.Colours, 0, 0, 0, first.Limit, 0, 0, Broken, broken.Error!);

        var shots = games.Select(g => g.Won ? g.Shots : int.MaxValue).OrderBy(s => s).ToList();
        var wins = games.Where(g => g.Won).ToList();
        int best = wins.Count > 0 ? wins.Min(g => g.Shots) : 0;
        int worst = wins.Count == games.Count ? wins.Max(g => g.Shots) : first.Limit + 1;
        int median = MedianOf(games.Select(g => g.Won ? g.Shots : first.Limit + 1));
        int starsLow = wins.Count == games.Count ? wins.Min(g => g.Stars) : 0;
        int starsHigh = wins.Count > 0 ? wins.Max(g => g.Stars) : 0;

        var stuck = games.Where(g => g.Faults.Count > 0).ToList();
        var lost = games.Where(g => !g.Won).ToList();
        string verdict, detail;
        if (stuck.Count > 0)
        {
            verdict = Stuck;
            detail = $"seed {stuck[0].Seed}: {string.Join("; ", stuck[0].Faults)}";
        }
        else if (lost.Count > 0)
        {
            verdict = Unwinnable;
            detail = "lost on seed " + string.Join(", ", lost.Select(g => $"{g.Seed} ({g.Targets}/{g.TargetTotal}, {g.Final})"));
        }
        else if (games.Any(g => g.Shots > g.Limit))
        {
            verdict = Unwinnable;
            detail = "more shots than the limit";
        }
        else
        {
            verdict = Winnable;
            detail = "";
        }
        return new LevelCheckRow(level, first.Goal, first.Colours, best, median, worst, first.Limit, starsLow, starsHigh, verdict, detail);
    }

    public static int MedianOf(IEnumerable<int> values)
    {
        var v = values.OrderBy(x => x).ToList();
        if (v.Count == 0) return 0;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2] + 1) / 2;
    }

    /// <summary>The table printed by the level check, one line a level.</summary>
    public static string Table(IReadOnlyList<LevelCheckRow> rows)
    {
        var sb = new StringBuilder();
        sb.Append("| Level | Goal | Colours | Shots best / median / worst | Limit | Margin | Difficulty | Stars | Verdict |").Append('\n');
        sb.Append("|---:|---|---:|---|---:|---:|---:|---|---|").Append('\n');
        foreach (var r in rows)
        {
            string shots = r.Verdict == Broken || r.Verdict == Missing ? "-" : $"{r.Best} / {r.Median} / {r.Worst}";
            string stars = r.StarsLow == r.StarsHigh ? $"{r.StarsLow}" : $"{r.StarsLow}-{r.StarsHigh}";
            // A reason quotes the level file: one row stays one row on a terminal.
            string verdict = r.Detail.Length > 0 ? $"{r.Verdict}: {QuillonDrift.Engine.Printable.Escape(r.Detail)}" : r.Verdict;
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Level} | {r.Goal} | {r.Colours} | {shots} | {r.Limit} | {r.Margin} | {r.Difficulty:0.00} | {stars} | {verdict} |")).Append('\n');
        }
        int bad = rows.Count(r => !r.Ok);
        sb.Append(bad == 0 ? $"{rows.Count} levels, all winnable." : $"{rows.Count} levels, {bad} failing.").Append('\n');
        return sb.ToString();
    }

    /// <summary>The same rows as comma-separated values (for the chart script).</summary>
    public static string Csv(IReadOnlyList<LevelCheckRow> rows)
    {
        var sb = new StringBuilder("level,goal,colours,best,median,worst,limit,margin,difficulty,stars_low,stars_high,verdict\n");
        foreach (var r in rows)
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{r.Level},{r.Goal},{r.Colours},{r.Best},{r.Median},{r.Worst},{r.Limit},{r.Margin},{r.Difficulty:0.000},{r.StarsLow},{r.StarsHigh},{r.Verdict}")).Append('\n');
        return sb.ToString();
    }
}
