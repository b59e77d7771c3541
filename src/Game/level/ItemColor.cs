namespace QuillonDrift.Level;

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
