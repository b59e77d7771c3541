using System.Globalization;
using QuillonDrift.Engine;

namespace QuillonDrift.Progress;

/// <summary>Every key the game keeps in the player's store, whoever writes it.</summary>
public static class StoredKeys
{
    public const string Lauched = "Lauched";
    public const string Lifes = "Lifes";
    public const string Gems = "Gems";
    public const string RestLifeTimer = "RestLifeTimer";
    public const string DateOfExit = "DateOfExit";
    public const string Music = "Music";
    public const string Sound = "Sound";
    public const string NoSound = "noSound";
    public const string OpenLevel = "OpenLevel";
    public const string StarsCountPattern = "Level.{0:000}.StarsCount";
    public const string ScorePrefix = "Score";
    public const string Won = "Won";
    public const string NextLevelClicked = "NextLevelClicked";
    public const string CloseButtonLevelReached = "CloseButtonLevelReached";
    public const string OutOfMovesShownCount = "OutOfMovesShownCount";
    public const string MenuSceneVisitCount = "menuSceneVisitCount";
    public const string FacebookLogged = "Facebook_Logged";
    public const string ColorBlind = "ColorBlind";
    /// <summary>The window's size out of full screen and the full-screen choice, as the player left them (0: never changed).</summary>
    public const string WindowWidth = "WindowWidth";
    public const string WindowHeight = "WindowHeight";
    public const string FullScreen = "FullScreen";
    /// <summary>The moment (UTC, round-trip text) the next life comes; empty while no life is on its way.</summary>
    public const string LifeDeadline = "LifeDeadline";
    /// <summary>Seconds of the refill period the running timer was set with (the time away is judged by it).</summary>
    public const string LifePeriod = "LifePeriod";
    public const string ReducedMotion = "ReducedMotion";
    public const string HoldFreeAim = "HoldFreeAim";
    public const string DailyBest = "DailyBest";
    public const string DailyDay = "DailyDay";
    public const string DailyStreak = "DailyStreak";
    public const string DailyLastWon = "DailyLastWon";
    /// <summary>The language the player chose ("" until they choose: the system's language is used).</summary>
    public const string Language = "Language";
    /// <summary>The text size in percent: 100, 125 or 150.</summary>
    public const string TextSize = "TextSize";

    /// <summary>Longest refill period a remote value may set: a week.</summary>
    public const int LongestLifePeriod = 7 * 24 * 3600;
    /// <summary>"Level.007.StarsCount": at least three digits, zero-padded.</summary>
    public static string StarsCount(int level) => string.Format(CultureInfo.InvariantCulture, StarsCountPattern, level);

    /// <summary>"Score7": the number in plain decimal.</summary>
    public static string Score(int level) => ScorePrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The table. "Lifes" defaults to the lives cap, which the settings decide; 5 is the built-in cap.</summary>
    /// <summary>Longest refill period the remote value allows (a week), in seconds.</summary>
    private const double MaxTimer = 7 * 24 * 3600;

    public static readonly IReadOnlyList<StoredKey> All = new StoredKey[]
    {
        new(Lauched, StoredType.Integer, 0, 0, 1, Grows: true),
        new(Lifes, StoredType.Integer, 5, 0, 1000),
        new(Gems, StoredType.Integer, 0),
        new(RestLifeTimer, StoredType.Float, 0f, -MaxTimer, MaxTimer),
        new(DateOfExit, StoredType.Text, ""),
        new(Music, StoredType.Float, 0f, 0, 1),
        new(Sound, StoredType.Integer, 0, 0, 1),
        new(NoSound, StoredType.Integer, 0, 0, 1),
        new(OpenLevel, StoredType.Integer, 0, 0, MaxLevel),
        new(StarsCountPattern, StoredType.Integer, 0, 0, 3, Grows: true),
        new(ScorePrefix + "{0}", StoredType.Integer, 0, 0, int.MaxValue, Grows: true),
        new(Won, StoredType.Integer, 0, 0, 1),
        new(NextLevelClicked, StoredType.Integer, 0, 0, 1),
        new(CloseButtonLevelReached, StoredType.Text, ""),
        new(OutOfMovesShownCount, StoredType.Integer, 0, 0, int.MaxValue),
        new(MenuSceneVisitCount, StoredType.Integer, 0, 0, int.MaxValue, Counts: true),
        new(FacebookLogged, StoredType.Integer, 0, 0, 1),
        new(ColorBlind, StoredType.Integer, 0, 0, 1),
        new(ReducedMotion, StoredType.Integer, 0, 0, 1),
        new(HoldFreeAim, StoredType.Integer, 0, 0, 1),
        new(WindowWidth, StoredType.Integer, 0, 0, 16384),
        new(WindowHeight, StoredType.Integer, 0, 0, 16384),
        new(FullScreen, StoredType.Integer, 0, 0, 1),
        new(DailyBest, StoredType.Integer, 0, 0, int.MaxValue),
        new(DailyDay, StoredType.Integer, 0),
        new(DailyStreak, StoredType.Integer, 0, 0, int.MaxValue),
        new(DailyLastWon, StoredType.Integer, 0),
        new(LifeDeadline, StoredType.Text, ""),
        new(LifePeriod, StoredType.Integer, 0, 0, LongestLifePeriod),
        new(Language, StoredType.Text, ""),
        new(TextSize, StoredType.Integer, 100, 100, 150),
    };

    /// <summary>Highest level number a key names (the command line's bound too).</summary>
    public const int MaxLevel = 9999;

    /// <summary>The entry of the table a stored key belongs to (per-level keys by their pattern); null for a key the game does not keep.</summary>
    public static StoredKey? Of(string key)
    {
        // Read on every stored read: no allocation (an index loop, spans for the level numbers).
        string? pattern = null;
        if (key.StartsWith("Level.", StringComparison.Ordinal) && key.EndsWith(".StarsCount", StringComparison.Ordinal)
            && key.Length > "Level..StarsCount".Length
            && LevelNumber(key.AsSpan("Level.".Length, key.Length - "Level..StarsCount".Length), minDigits: 3)) pattern = StarsCountPattern;
        else if (key.StartsWith(ScorePrefix, StringComparison.Ordinal) && LevelNumber(key.AsSpan(ScorePrefix.Length), minDigits: 1))
            pattern = ScorePrefix + "{0}";
        for (int i = 0; i < All.Count; i++)
        {
            var k = All[i];
            if (pattern is null ? k.Name == key : k.Name == pattern) return k;
        }
        return null;
    }

    private static bool LevelNumber(ReadOnlySpan<char> digits, int minDigits)
    {
        if (digits.Length < minDigits || digits.Length > 9) return false;
        foreach (char c in digits) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>
    /// Whether a stored value may be used: one of the table's keys within its range (a wrong type is
    /// read as absent by the store already), a "DateOfExit" date far enough from the ends of the
    /// calendar to count a day from, and no float that is not a number, for any key.
    /// </summary>
    public static bool IsValid(string key, object value)
    {
        if (value is float f && !float.IsFinite(f)) return false;
        if (value is double d && !double.IsFinite(d)) return false;
        var entry = Of(key);
        if (entry is null) return true;
        switch (entry.Type, value)
        {
            case (StoredType.Integer, int i) when key == TextSize: return i is 100 or 125 or 150;
            case (StoredType.Integer, int i): return i >= entry.Min && i <= entry.Max;
            case (StoredType.Float, float x): return x >= entry.Min && x <= entry.Max;
            case (StoredType.Text, string t) when key == DateOfExit:
                // Text that is no date at all is the profile's to handle (it counts as now); a date is checked.
                return t.Length == 0 || !WallClock.TryParse(t, out var when) || when.Year is >= 1970 and <= 9000;
            case (StoredType.Text, string t) when key == CloseButtonLevelReached:
                return t is "" or "true" or "false";
            case (StoredType.Text, string t) when key == Language:
                return t.Length == 0 || Localization.Lang.Codes.Contains(t);
            default: return true;
        }
    }

    /// <summary>How a save merges the key with what the file holds now: see <see cref="StoredKey.Grows"/> and <see cref="StoredKey.Counts"/>.</summary>
    public static KeyValueStore.MergeRule MergeRuleOf(string key) => Of(key) switch
    {
        { Grows: true } => KeyValueStore.MergeRule.Max,
        { Counts: true } => KeyValueStore.MergeRule.Count,
        _ => KeyValueStore.MergeRule.Replace,
    };
}
