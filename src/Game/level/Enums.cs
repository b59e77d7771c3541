namespace QuillonDrift.Level;

// Every number below is stored in level data or compared across the game: never renumber.

/// <summary>Bubble colours. 1-6 and 8-10 match only themselves; the rest are special.</summary>
public enum ItemColor
{
    BLUE = 1,
    GREEN = 2,
    RED = 3,
    VIOLET = 4,
    YELLOW = 5,
    ORANGE = 6,
    /// <summary>Placeholder: replaced by a palette colour when the bubble is made.</summary>
    random = 7,
    Custom_01 = 8,
    Custom_02 = 9,
    Custom_03 = 10,
    Unbreakable = 11,
    WILD_BUBBLE = 12,
    TRANSPARENT = 13,
}

public enum ItemTypes
{
    Simple = 0,
    Rotation = 1,
    Cub = 2,
    Tiko = 3,
    Bramo = 4,
    Minzel = 5,
    Extra = 6,
    Breakable = 7,
    Worm_hole = 8,
}

public enum Powerups
{
    NONE = 0,
    FIRE = 1,
    GROW = 2,
    WATER = 3,
    TRIPLE = 4,
    MINI_BOMB = 5,
}

public enum TargetType
{
    Top = 0,
    Round = 1,
    RescuePets = 2,
}

public enum LIMIT
{
    MOVES = 0,
}

public enum BoostType
{
    ExtraSwitchBallsBoost = 0,
    ColorBallBoost = 1,
    AimBoost = 2,
}

public enum GameState
{
    Loading = 0,
    Map = 1,
    PlayMenu = 2,
    Playing = 3,
    Highscore = 4,
    OutOfMoves = 5,
    GameOver = 6,
    PreFailed = 7,
    Pause = 8,
    WinProccess = 9,
    WinBanner = 10,
    WinMenu = 11,
    WaitForPopup = 12,
    WaitAfterClose = 13,
    BlockedGame = 14,
    Tutorial = 15,
    PrePlayBanner = 16,
    WaitForTarget2 = 17,
}

/// <summary>How an overlay picture combines with the bubble's own sprite.</summary>
public enum OverlayMode
{
    /// <summary>The bubble's sprite is hidden; only the overlay shows.</summary>
    Replace = 0,
    /// <summary>Drawn 20 sorting steps above the bubble.</summary>
    Apply = 1,
    /// <summary>Drawn 20 sorting steps below the bubble.</summary>
    Behind = 2,
}

/// <summary>Which of the three pooled destroy effects a bubble shows.</summary>
public enum BubbleExplosionType
{
    NONE = 0,
    TYPE1 = 1,
    TYPE2 = 2,
    TYPE3 = 3,
}

public static class ItemTypesExtensions
{
    /// <summary>Cub, Tiko, Bramo and Minzel: each such cell is one rescue goal.</summary>
    public static bool IsPet(this ItemTypes type) =>
        type is ItemTypes.Cub or ItemTypes.Tiko or ItemTypes.Bramo or ItemTypes.Minzel;
}

public static class ItemColorExtensions
{
    /// <summary>False for the colours that never enter a palette or the colours in play.</summary>
    public static bool IsPaletteColor(this ItemColor color) =>
        color is not (ItemColor.random or ItemColor.Unbreakable or ItemColor.WILD_BUBBLE or ItemColor.TRANSPARENT)
        && color != 0;
}
