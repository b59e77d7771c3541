/*
 * Maps bubble colours to paint colours through one switch, where a value without its own arm gets
 * a pale grey instead of an exception, and lists the ordinary colours.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Art;

/// <summary>The colours of the ordinary bubbles, chosen to stay apart for colour-blind players too (shape cues are added on top).</summary>
public static class Palette
{
    public static Color Of(ItemColor c) => c switch
    {
        ItemColor.BLUE => Color.FromHex(0x2F8CFF),
        ItemColor.GREEN => Color.FromHex(0x3CC94A),
        ItemColor.RED => Color.FromHex(0xF0413C),
        ItemColor.VIOLET => Color.FromHex(0xA85BE0),
        ItemColor.YELLOW => Color.FromHex(0xFFC928),
        ItemColor.ORANGE => Color.FromHex(0xFF8A1F),
        ItemColor.Custom_01 => Color.FromHex(0xFF6FB5),
        ItemColor.Custom_02 => Color.FromHex(0x2ED3C6),
        ItemColor.Custom_03 => Color.FromHex(0x8B5A3C),
        ItemColor.Unbreakable => Color.FromHex(0x7D8590),
        ItemColor.WILD_BUBBLE => Color.FromHex(0xFFFFFF),
        ItemColor.TRANSPARENT => Color.FromHex(0xCFE9FF),
        _ => Color.FromHex(0xB8C2CC),
    };

    /// <summary>
    /// Unbreakable, WILD_BUBBLE and TRANSPARENT have a paint colour in Of but are left out here.
    /// The array is shared and its elements stay writable, so callers must only read it.
    /// </summary>
    public static readonly ItemColor[] Ordinary =
    {
        ItemColor.BLUE, ItemColor.GREEN, ItemColor.RED, ItemColor.VIOLET, ItemColor.YELLOW, ItemColor.ORANGE,
        ItemColor.Custom_01, ItemColor.Custom_02, ItemColor.Custom_03,
    };
}
