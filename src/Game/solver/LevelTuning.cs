using System.Globalization;

namespace QuillonDrift.Solver;

/// <summary>Shot limit and star thresholds worked out for one level.</summary>
public sealed record LevelTune(int Level, int Limit, int Star1, int Star2, int Star3)
{
    /// <summary>Share of the casual games the limit lets win.</summary>
    public double CasualWins { get; init; }
}

/// <summary>
/// Sets a level's shot limit and star thresholds from the games of two players played without a
/// limit: the limit lets the skilled player win every game with a little to spare, and lets the
/// casual player win the share of games aimed at for the level's place in the set; one star
/// comes with the goal, three need a game as clean as the skilled player's median.
/// </summary>
public static class LevelTuning
{
    /// <summary>Points of the bonus bubble k after a win: k times this (the launcher's shots left become them).</summary>
    public const int BonusStep = 30;

    /// <summary>
    /// The share of games the casual player should win: almost all at the start, falling evenly
    /// to about half at the end of the set; the last level of each ten is the hardest of its
    /// ten, and every fifth level from 6 on is a breather, easier than its neighbours.
    /// </summary>
    public static double CasualTarget(int level, int lastLevel)
    {
        double t = Math.Clamp((level - 1) / (double)Math.Max(1, lastLevel - 1), 0, 1);
        double share = 0.97 - 0.42 * t;
        if (level % 10 == 0) share -= 0.06;
        else if (IsBreather(level)) share += 0.08;
        return Math.Clamp(share, 0.4, 0.99);
    }

    /// <summary>The most shots tuning gives a level: past this a level is a slog, whatever a rare game needed.</summary>
    public const int MaxTunedLimit = 120;

    /// <summary>How far a level's casual share may stray from <see cref="CasualTarget"/> on fresh seeds (either way).</summary>
    public const double CasualBand = 0.15;

    /// <summary>Every fifth level from 6 on is roomier: a new kind is met there, or the player catches breath.</summary>
    public static bool IsBreather(int level) => level > 1 && level % 5 == 1;

    /// <summary>
    /// Shots the skilled player keeps spare beyond its worst game, so that it wins on seeds the
    /// tuning never saw too: three-tenths of the worst game, at least three, at least the stretch
    /// from its median game to its worst and two more (a long tail has a longer one still), and
    /// enough for a game of two and a half times the median (on fresh seeds single games ran so long
    /// where thirty tuning games stayed under one and a half times it).
    /// </summary>
    public static int SkilledMargin(int worst, int median) =>
        Math.Max(Math.Max(Math.Max(3, (int)Math.Ceiling(worst * 0.3)), worst - median + 2), (int)Math.Ceiling(median * 2.5) - worst);

    /// <summary>Score of the bonus bubbles for <paramref name="shotsLeft"/> shots left.</summary>
    public static int Bonus(int shotsLeft) => shotsLeft <= 0 ? 0 : BonusStep * shotsLeft * (shotsLeft + 1) / 2;

    /// <summary>The fewest shots with which at least <paramref name="share"/> of the games win (int.MaxValue when no limit does).</summary>
    public static int ShotsFor(IReadOnlyList<SolverResult> games, double share)
    {
        var needed = games.Select(g => g.Won && g.Faults.Count == 0 ? g.Shots : int.MaxValue).OrderBy(s => s).ToList();
        if (needed.Count == 0) return int.MaxValue;
        int k = Math.Clamp((int)Math.Ceiling(share * needed.Count - 1e-9), 1, needed.Count);
        return needed[k - 1];
    }

    /// <summary>Null when a skilled game was lost or broken: such a level needs a new layout, not new numbers.</summary>
    public static LevelTune? Suggest(int level, int lastLevel, IReadOnlyList<SolverResult> skilled, IReadOnlyList<SolverResult> casual)
    {
        if (skilled.Count == 0 || skilled.Any(g => !g.Won || g.Faults.Count > 0)) return null;
        int worst = skilled.Max(g => g.Shots);
        int limit = worst + SkilledMargin(worst, LevelCheck.MedianOf(skilled.Select(g => g.Shots)));
        int casualShots = ShotsFor(casual, CasualTarget(level, lastLevel));
        // A share out of reach even without a limit: as many shots as its longest win took.
        if (casualShots == int.MaxValue && casual.Any(g => g.Won)) casualShots = casual.Where(g => g.Won).Max(g => g.Shots);
        if (casualShots != int.MaxValue) limit = Math.Max(limit, casualShots);
        // One freak game of a long tail cannot make a level a slog of more than MaxTunedLimit shots.
        limit = Math.Min(limit, MaxTunedLimit);

        var wins = skilled.Concat(casual).Where(g => g.Won && g.Shots <= limit).ToList();
        int minWin = wins.Min(g => Math.Max(g.ScoreAtWin, 0));
        // A quarter of the poorest winning game's score: meeting the goal always brings the first star.
        int star1 = Math.Max(10, Floor10(minWin / 4));
        int star3 = Round10(Final(skilled, limit, 0.9));
        var casualWins = casual.Where(g => g.Won && g.Shots <= limit).ToList();
        // Two stars for a casual game as good as its median, when the casual player wins most of its games.
        int star2 = casualWins.Count * 2 > casual.Count && casual.Count > 0 ? Round10(Final(casualWins, limit, 0.9)) : (star1 + star3) / 2;
        if (star3 <= star1 + 10) star3 = star1 + 20;
        star2 = Math.Clamp(Round10(star2), star1 + 10, star3 - 10);
        return new LevelTune(level, limit, star1, star2, star3)
        {
            CasualWins = casual.Count == 0 ? 0 : casual.Count(g => g.Won && g.Shots <= limit) / (double)casual.Count,
        };
    }

    /// <summary>The final score of the median game: its score at the win and the bonus bubbles of a share of the shots it left.</summary>
    private static int Final(IReadOnlyList<SolverResult> games, int limit, double share)
    {
        int winScore = LevelCheck.MedianOf(games.Select(g => Math.Max(g.ScoreAtWin, 0)));
        int shots = LevelCheck.MedianOf(games.Select(g => g.Shots));
        return winScore + Bonus((int)Math.Round((limit - shots) * share));
    }

    private static int Floor10(int v) => v / 10 * 10;
    private static int Round10(int v) => (v + 5) / 10 * 10;

    /// <summary>The level text with its "LIMIT" and "STARS" lines replaced; every other line stays as it was.</summary>
    public static string Apply(string text, LevelTune t)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        bool limit = false, stars = false;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].StartsWith("LIMIT ", StringComparison.Ordinal))
            {
                lines[i] = string.Create(CultureInfo.InvariantCulture, $"LIMIT 0/{t.Limit}");
                limit = true;
            }
            else if (lines[i].StartsWith("STARS ", StringComparison.Ordinal))
            {
                lines[i] = string.Create(CultureInfo.InvariantCulture, $"STARS {t.Star1}/{t.Star2}/{t.Star3}");
                stars = true;
            }
        }
        if (!limit || !stars) throw new InvalidDataException($"level {t.Level} has no LIMIT or STARS line to set");
        return string.Join("\n", lines);
    }
}
