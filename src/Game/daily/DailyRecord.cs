using QuillonDrift.Engine;
using QuillonDrift.Progress;

namespace QuillonDrift.Daily;

/// <summary>
/// What the player has done with the daily puzzles, in the store: the best score of the day last
/// played, and the streak of days in a row won. A day played again keeps its better score and
/// does not count twice; a day missed starts the streak over.
/// </summary>
public static class DailyRecord
{
    public static int Streak(DateOnly today)
    {
        int last = PlayerPrefs.GetInt(StoredKeys.DailyLastWon, 0);
        int streak = PlayerPrefs.GetInt(StoredKeys.DailyStreak, 0);
        // A streak still stands on the day after its last win; after that it has lapsed.
        return last == DailyPuzzle.DayNumber(today) || last == DailyPuzzle.DayNumber(today.AddDays(-1)) ? streak : 0;
    }

    /// <summary>The best score stored for <paramref name="day"/>, 0 when that day has not been won.</summary>
    public static int Best(DateOnly day) =>
        PlayerPrefs.GetInt(StoredKeys.DailyDay, 0) == DailyPuzzle.DayNumber(day) ? PlayerPrefs.GetInt(StoredKeys.DailyBest, 0) : 0;

    /// <summary>A win of <paramref name="day"/>'s puzzle with <paramref name="score"/>; saved at once.</summary>
    public static void Won(DateOnly day, int score)
    {
        int number = DailyPuzzle.DayNumber(day);
        int last = PlayerPrefs.GetInt(StoredKeys.DailyLastWon, 0);
        int streak = PlayerPrefs.GetInt(StoredKeys.DailyStreak, 0);
        if (last == DailyPuzzle.DayNumber(day.AddDays(-1))) streak++;
        else if (last != number) streak = 1;
        // An older day played late neither breaks nor lengthens the streak.
        if (number >= last)
        {
            PlayerPrefs.SetInt(StoredKeys.DailyLastWon, number);
            PlayerPrefs.SetInt(StoredKeys.DailyStreak, Math.Max(streak, 1));
        }
        // The best kept is the newest day's: an older day's win does not replace it.
        int kept = PlayerPrefs.GetInt(StoredKeys.DailyDay, 0);
        if (number > kept)
        {
            PlayerPrefs.SetInt(StoredKeys.DailyDay, number);
            PlayerPrefs.SetInt(StoredKeys.DailyBest, score);
        }
        else if (number == kept && score > PlayerPrefs.GetInt(StoredKeys.DailyBest, 0)) PlayerPrefs.SetInt(StoredKeys.DailyBest, score);
        PlayerPrefs.Save();
        Log.Info($"Daily {DailyPuzzle.Format(day)} won with {score}, streak {PlayerPrefs.GetInt(StoredKeys.DailyStreak, 0)}");
    }
}
