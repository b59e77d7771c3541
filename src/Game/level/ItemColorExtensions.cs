namespace QuillonDrift.Level;

public static class ItemColorExtensions
{
    /// <summary>False for the colours that never enter a palette or the colours in play.</summary>
    public static bool IsPaletteColor(this ItemColor color) =>
        color is not (ItemColor.random or ItemColor.Unbreakable or ItemColor.WILD_BUBBLE or ItemColor.TRANSPARENT)
        && color != 0;
}
