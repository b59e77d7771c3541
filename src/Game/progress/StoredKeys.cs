using System.Globalization;

namespace QuillonDrift.Progress;

public enum StoredType { Integer, Float, Text }

/// <summary>One key of the player's store: its name (a pattern for the per-level keys), type and the value read when it is absent.</summary>
public sealed record StoredKey(string Name, StoredType Type, object Default);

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
        new(DailyBest, StoredType.Integer, 0),
        new(DailyDay, StoredType.Integer, 0),
        new(DailyStreak, StoredType.Integer, 0),
        new(DailyLastWon, StoredType.Integer, 0),
    };
}
