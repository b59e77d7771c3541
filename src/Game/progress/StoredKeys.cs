using System.Globalization;

namespace QuillonDrift.Progress;

public enum StoredType { Integer, Float, Text }

/// <summary>
/// One key of the player's store: its name (a pattern for the per-level keys), type, the value
/// read when it is absent and, for a number that is only good within bounds, the bounds.
/// </summary>
public sealed record StoredKey(string Name, StoredType Type, object Default, double? Min = null, double? Max = null)
{
    /// <summary>Is a stored number one this key may hold?</summary>
    public bool Allows(double value) => (Min is not { } lo || value >= lo) && (Max is not { } hi || value <= hi);
}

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
    public const string DailyBest = "DailyBest";
    public const string DailyDay = "DailyDay";
    public const string DailyStreak = "DailyStreak";
    public const string DailyLastWon = "DailyLastWon";

    /// <summary>"Level.007.StarsCount": at least three digits, zero-padded.</summary>
    public static string StarsCount(int level) => string.Format(CultureInfo.InvariantCulture, StarsCountPattern, level);

    /// <summary>"Score7": the number in plain decimal.</summary>
    public static string Score(int level) => ScorePrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The table. "Lifes" defaults to the lives cap, which the settings decide; 5 is the built-in cap.</summary>
    public static readonly IReadOnlyList<StoredKey> All = new StoredKey[]
    {
        new(Lauched, StoredType.Integer, 0),
        new(Lifes, StoredType.Integer, 5),
        new(Gems, StoredType.Integer, 0),
        new(RestLifeTimer, StoredType.Float, 0f),
        new(DateOfExit, StoredType.Text, ""),
        new(Music, StoredType.Float, 0f),
        new(Sound, StoredType.Integer, 0),
        new(NoSound, StoredType.Integer, 0),
        new(OpenLevel, StoredType.Integer, 0),
        new(StarsCountPattern, StoredType.Integer, 0),
        new(ScorePrefix + "{0}", StoredType.Integer, 0),
        new(Won, StoredType.Integer, 0),
        new(NextLevelClicked, StoredType.Integer, 0),
        new(CloseButtonLevelReached, StoredType.Text, ""),
        new(OutOfMovesShownCount, StoredType.Integer, 0),
        new(MenuSceneVisitCount, StoredType.Integer, 0),
        new(FacebookLogged, StoredType.Integer, 0),
        new(ColorBlind, StoredType.Integer, 0),
        new(WindowWidth, StoredType.Integer, 0, 0, 16384),
        new(WindowHeight, StoredType.Integer, 0, 0, 16384),
        new(FullScreen, StoredType.Integer, 0, 0, 1),
        new(DailyBest, StoredType.Integer, 0),
        new(DailyDay, StoredType.Integer, 0),
        new(DailyStreak, StoredType.Integer, 0),
        new(DailyLastWon, StoredType.Integer, 0),
    };

    /// <summary>The key of that name in the table.</summary>
    public static StoredKey Get(string name) => All.First(k => k.Name == name);

    /// <summary>A stored integer of the table, or its default (with a warning) when the stored value is out of its range.</summary>
    public static int ReadInt(string name)
    {
        var key = Get(name);
        int v = Engine.PlayerPrefs.GetInt(name, (int)key.Default);
        if (key.Allows(v)) return v;
        Engine.Log.Warning($"The stored {name} {v} is out of its range; its default {key.Default} is used.");
        return (int)key.Default;
    }
}
