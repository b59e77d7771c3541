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

    /// <summary>Share of the casual player's games won within the limit; -1 when it did not play.</summary>
    public double CasualWins { get; init; } = -1;
    /// <summary>The share the limits were tuned for at this place in the set.</summary>
    public double CasualTarget { get; init; } = -1;
    /// <summary>Share of the skilled player's games won within the limit; -1 when it did not play.</summary>
    public double SkilledWins { get; init; } = -1;

    /// <summary>The casual share lies within the band around the curve (or was not measured).</summary>
    public bool CasualInBand => CasualWins < 0 || CasualTarget < 0 || Math.Abs(CasualWins - CasualTarget) <= LevelTuning.CasualBand + 1e-9;
}

/// <summary>How the casual player's shares follow the designed curve over a whole set.</summary>
public sealed record CurveCheck(int InBand, int Measured, double? BreatherLift, IReadOnlyList<int> Outside)
{
    /// <summary>Share of the measured levels that must lie in the band: single levels stray by chance on a few seeds.</summary>
    public const double InBandShare = 0.9;
    /// <summary>How much more often the casual player must win a breather than the levels either side of it.</summary>
    public const double MinBreatherLift = 0.03;

    /// <summary>Fewer casual games a level than this are too few to judge a curve by.</summary>
    public const int MinGames = 10;

    public bool Ok => Measured == 0 || (InBand >= InBandShare * Measured - 1e-9 && (BreatherLift is not { } lift || lift >= MinBreatherLift));

    public string Summary => Measured == 0 ? "Casual player: not played."
        : FormattableString.Invariant($"Casual player: {InBand} of {Measured} levels within {LevelTuning.CasualBand * 100:0} points of the curve (at least {InBandShare * 100:0} % must be)")
            + (Outside.Count > 0 ? $", outside: {string.Join(", ", Outside)}" : "")
            + (BreatherLift is { } lift ? FormattableString.Invariant($"; breathers won {lift * 100:0.0} points more often than their neighbours (at least {MinBreatherLift * 100:0} needed)") : "")
            + $": {(Ok ? "on the curve" : "OFF THE CURVE")}.";
}

/// <summary>
/// Sums up solver games level by level: a level passes when the skilled player wins at least
/// <see cref="SkilledShare"/> of its seeds within the shots (every one of them below a hundred
/// seeds), no seed is lost even without a limit, and every turn ends; the verdicts name what went
/// wrong otherwise.
/// </summary>
public static class LevelCheck
{
    /// <summary>The share of seeds the skilled player must win within a level's shots.</summary>
    public const double SkilledShare = 0.99;

    public const string Winnable = "ok", Unwinnable = "UNWINNABLE", Stuck = "STUCK", Broken = "BROKEN", Missing = "MISSING", Loose = "LOOSE", Repeat = "REPEAT";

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

    /// <summary>
    /// One level's row. The skilled player's games set the shots and the verdict (every one of them
    /// must win); the casual player's share of wins stands beside them, against the share aimed at
    /// for the level's place among <paramref name="lastLevel"/> levels.
    /// </summary>
    public static LevelCheckRow Summarise(int level, IReadOnlyList<SolverResult> all, int lastLevel = 0)
    {
        var skilled = all.Where(g => g.Player == PlayerModel.Skilled.Name).ToList();
        var casual = all.Where(g => g.Player == PlayerModel.Casual.Name).ToList();
        var row = SummariseGames(level, skilled.Count > 0 ? skilled : all.ToList());
        if (row.Verdict == Missing) return row;
        if (all.FirstOrDefault(g => g.Loose.Length > 0) is { } loose && row.Verdict is Winnable or Unwinnable)
            row = row with { Verdict = Loose, Detail = loose.Loose };
        return row with
        {
            SkilledWins = skilled.Count > 0 ? WinShare(skilled) : -1,
            CasualWins = casual.Count > 0 ? WinShare(casual) : -1,
            CasualTarget = lastLevel > 0 ? LevelTuning.CasualTarget(level, lastLevel) : -1,
        };
    }

    /// <summary>Share of the games won within their own limits.</summary>
    public static double WinShare(IReadOnlyList<SolverResult> games) =>
        games.Count == 0 ? 0 : games.Count(g => g.Won && g.Shots <= g.Limit) / (double)games.Count;

    private static LevelCheckRow SummariseGames(int level, List<SolverResult> games)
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
        else if (lost.FirstOrDefault(g => g.WonWithoutLimit == false) is { } hopeless)
        {
            // A board no number of shots wins on that seed: the layout needs work, not the limit.
            verdict = Unwinnable;
            detail = $"lost on seed {hopeless.Seed} even without a limit ({hopeless.Targets}/{hopeless.TargetTotal}, {hopeless.Final})";
        }
        else if (lost.Count > 0 || games.Any(g => g.Shots > g.Limit))
        {
            double share = WinShare(games);
            verdict = share >= SkilledShare - 1e-9 ? Winnable : Unwinnable;
            detail = lost.Count == 0 ? "more shots than the limit"
                : $"{(verdict == Winnable ? "within the share; " : "")}lost on seed " + string.Join(", ", lost.Select(g => $"{g.Seed} ({g.Targets}/{g.TargetTotal}, {g.Final}"
                    + (g.WonWithoutLimit == true ? ", won without a limit" : "") + ")"));
        }
        else
        {
            verdict = Winnable;
            detail = "";
        }
        return new LevelCheckRow(level, first.Goal, first.Colours, best, median, worst, first.Limit, starsLow, starsHigh, verdict, detail);
    }

    /// <summary>
    /// A level's outline: which cells of its map hold anything, row by row, with the empty rows at
    /// the bottom left out. Two levels with one outline look the same before the first shot.
    /// </summary>
    public static string Outline(string text)
    {
        var rows = text.Replace("\r", "").Split('\n')
            .Where(l => l.Length > 0 && (char.IsAsciiDigit(l[0]) || l[0] == '-'))
            .Select(l => string.Concat(l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Trim() is "0" ? '.' : '#')))
            .ToList();
        while (rows.Count > 0 && rows[^1].All(ch => ch == '.')) rows.RemoveAt(rows.Count - 1);
        return string.Join("/", rows);
    }

    /// <summary>For each level of the folder whose outline an earlier level already has: that earlier level.</summary>
    public static Dictionary<int, int> SharedOutlines(string dir)
    {
        var first = new Dictionary<string, int>();
        var same = new Dictionary<int, int>();
        foreach (int n in LevelsIn(dir))
        {
            var path = Path.Combine(dir, n.ToString(CultureInfo.InvariantCulture));
            string? text;
            // A file that cannot be read is the level check's broken level, not an outline.
            try { text = Engine.RegularFile.ReadText(path, Level.FolderLevelSource.MaxLevelBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (text is null) continue;
            var outline = Outline(text);
            if (outline.Length == 0) continue;
            if (first.TryGetValue(outline, out int earlier)) same[n] = earlier;
            else first[outline] = n;
        }
        return same;
    }

    /// <summary>The row with the verdict of a level that repeats an earlier level's outline.</summary>
    public static LevelCheckRow WithOutline(LevelCheckRow row, IReadOnlyDictionary<int, int> shared) =>
        shared.TryGetValue(row.Level, out int earlier) && row.Verdict is Winnable or Unwinnable
            ? row with { Verdict = Repeat, Detail = $"the same outline as level {earlier}" }
            : row;

    public static int MedianOf(IEnumerable<int> values)
    {
        var v = values.OrderBy(x => x).ToList();
        if (v.Count == 0) return 0;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2] + 1) / 2;
    }

    /// <summary>The casual player's shares against the curve: how many levels lie in the band, and how much easier the breathers are.</summary>
    public static CurveCheck Curve(IReadOnlyList<LevelCheckRow> rows)
    {
        var measured = rows.Where(r => r.CasualWins >= 0 && r.CasualTarget >= 0).ToDictionary(r => r.Level);
        var outside = measured.Values.Where(r => !r.CasualInBand).Select(r => r.Level).OrderBy(l => l).ToList();
        var lifts = new List<double>();
        foreach (var b in measured.Values.Where(r => LevelTuning.IsBreather(r.Level)))
        {
            var around = new[] { b.Level - 1, b.Level + 1 }.Where(measured.ContainsKey).Select(l => measured[l].CasualWins).ToList();
            if (around.Count > 0) lifts.Add(b.CasualWins - around.Average());
        }
        return new CurveCheck(measured.Count - outside.Count, measured.Count, lifts.Count > 0 ? lifts.Average() : null, outside);
    }

    /// <summary>The table printed by the level check, one line a level.</summary>
    public static string Table(IReadOnlyList<LevelCheckRow> rows)
    {
        var sb = new StringBuilder();
        bool casual = rows.Any(r => r.CasualWins >= 0);
        sb.Append("| Level | Goal | Colours | Shots best / median / worst | Limit | Margin | Difficulty | Stars |"
            + (casual ? " Casual wins (aimed at) |" : "") + " Verdict |").Append('\n');
        sb.Append("|---:|---|---:|---|---:|---:|---:|---|" + (casual ? "---:|" : "") + "---|").Append('\n');
        foreach (var r in rows)
        {
            string shots = r.Verdict == Broken || r.Verdict == Missing ? "-" : $"{r.Best} / {r.Median} / {r.Worst}";
            string stars = r.StarsLow == r.StarsHigh ? $"{r.StarsLow}" : $"{r.StarsLow}-{r.StarsHigh}";
            // A reason quotes the level file: one row stays one row on a terminal.
            string verdict = r.Detail.Length > 0 ? $"{r.Verdict}: {QuillonDrift.Engine.Printable.Escape(r.Detail)}" : r.Verdict;
            string wins = !casual ? "" : r.CasualWins < 0 ? " - |"
                : string.Create(CultureInfo.InvariantCulture, $" {r.CasualWins * 100:0}%{(r.CasualTarget >= 0 ? $" ({r.CasualTarget * 100:0}%{(r.CasualInBand ? "" : r.CasualWins > r.CasualTarget ? ", high" : ", low")})" : "")} |");
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Level} | {r.Goal} | {r.Colours} | {shots} | {r.Limit} | {r.Margin} | {r.Difficulty:0.00} | {stars} |{wins} {verdict} |")).Append('\n');
        }
        int bad = rows.Count(r => !r.Ok);
        sb.Append(bad == 0 ? $"{rows.Count} levels, all winnable." : $"{rows.Count} levels, {bad} failing.").Append('\n');
        return sb.ToString();
    }

    /// <summary>The same rows as comma-separated values (for the chart script).</summary>
    public static string Csv(IReadOnlyList<LevelCheckRow> rows)
    {
        var sb = new StringBuilder("level,goal,colours,best,median,worst,limit,margin,difficulty,stars_low,stars_high,verdict,skilled_wins,casual_wins,casual_target,breather,casual_low,casual_high\n");
        foreach (var r in rows)
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{r.Level},{r.Goal},{r.Colours},{r.Best},{r.Median},{r.Worst},{r.Limit},{r.Margin},{r.Difficulty:0.000},{r.StarsLow},{r.StarsHigh},{r.Verdict},"
                + $"{r.SkilledWins:0.000},{r.CasualWins:0.000},{r.CasualTarget:0.000},{(LevelTuning.IsBreather(r.Level) ? 1 : 0)},"
                + $"{(r.CasualTarget < 0 ? -1 : Math.Max(0, r.CasualTarget - LevelTuning.CasualBand)):0.000},{(r.CasualTarget < 0 ? -1 : Math.Min(1, r.CasualTarget + LevelTuning.CasualBand)):0.000}")).Append('\n');
        return sb.ToString();
    }

    /// <summary>The header of the game list (<see cref="GameList"/>).</summary>
    public const string GameListHeader = "level,seed,player,final,shots,limit,stars,verdict";

    /// <summary>Every game, one line each, sorted: what the drift test compares a fresh run with.</summary>
    public static string GameList(IEnumerable<SolverResult> games)
    {
        var sb = new StringBuilder(GameListHeader + "\n");
        foreach (var g in games.OrderBy(g => g.Level).ThenBy(g => g.Player, StringComparer.Ordinal).ThenBy(g => g.Seed))
            sb.Append(GameLine(g)).Append('\n');
        return sb.ToString();
    }

    /// <summary>One game of the list: its level, seed and player, how it ended and with how many shots and stars.</summary>
    public static string GameLine(SolverResult g) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{g.Level},{g.Seed},{g.Player},{g.Final},{g.Shots},{g.Limit},{g.Stars},{(g.Error is not null ? Broken : g.Faults.Count > 0 ? Stuck : g.Clean ? Winnable : Unwinnable)}");
}
