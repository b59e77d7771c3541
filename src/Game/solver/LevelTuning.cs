using System.Globalization;

namespace QuillonDrift.Solver;

/// <summary>Shot limit and star thresholds worked out for one level.</summary>
public sealed record LevelTune(int Level, int Limit, int Star1, int Star2, int Star3);

/// <summary>
/// Sets a level's shot limit and star thresholds from solver games played without a limit:
/// the limit puts the median game at the difficulty aimed at for the level's place in the set,
/// and never closer to the worst game than a small margin; one star comes well before the goal
/// is met, three need a win as clean as the median game.
/// </summary>
public static class LevelTuning
{
    /// <summary>Points of the bonus bubble k after a win: k times this (the launcher's shots left become them).</summary>
    public const int BonusStep = 30;

    /// <summary>
    /// The difficulty aimed at (the median game's share of the limit): 0.30 at level 1 rising
    /// evenly to 0.65 at level 60 and staying there; a breather sits 0.1 lower.
    /// </summary>
    public static double TargetDifficulty(int level) =>
        0.30 + 0.35 * Math.Clamp((level - 1) / 59.0, 0, 1) - (IsBreather(level) ? 0.10 : 0);

    /// <summary>Every fifth level from 6 on is roomier: a new kind is met there, or the player catches breath.</summary>
    public static bool IsBreather(int level) => level > 1 && level % 5 == 1;

    /// <summary>Shots kept spare beyond the worst seed, whatever the difficulty asks: a fifth of it, at least two.</summary>
    public static int MinimumMargin(int worst) => Math.Max(2, (int)Math.Ceiling(worst * 0.2));

    /// <summary>Score of the bonus bubbles for <paramref name="shotsLeft"/> shots left.</summary>
    public static int Bonus(int shotsLeft) => shotsLeft <= 0 ? 0 : BonusStep * shotsLeft * (shotsLeft + 1) / 2;

    /// <summary>Null when a game was lost or broken: such a level needs a new layout, not new numbers.</summary>
    public static LevelTune? Suggest(int level, IReadOnlyList<SolverResult> games)
    {
        if (games.Count == 0 || games.Any(g => !g.Won || g.Faults.Count > 0)) return null;
        int worst = games.Max(g => g.Shots);
        int median = LevelCheck.MedianOf(games.Select(g => g.Shots));
        int limit = Math.Max((int)Math.Ceiling(median / TargetDifficulty(level)), worst + MinimumMargin(worst));

        int winScore = LevelCheck.MedianOf(games.Select(g => Math.Max(g.ScoreAtWin, 0)));
        int minWin = games.Min(g => Math.Max(g.ScoreAtWin, 0));
        int left = limit - median;
        // A quarter of the poorest winning game's score: meeting the goal always brings the first star.
        int star1 = Math.Max(10, Floor10(minWin / 4));
        int star2 = Round10(winScore + Bonus((int)Math.Round(left * 0.35)));
        int star3 = Round10(winScore + Bonus((int)Math.Round(left * 0.75)));
        if (star2 <= star1) star2 = star1 + 10;
        if (star3 <= star2) star3 = star2 + 10;
        return new LevelTune(level, limit, star1, star2, star3);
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
