using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>The game's logical screen: a portrait surface the window letterboxes.</summary>
public static class Screen
{
    public const int ReferenceWidth = 540;
    public const int ReferenceHeight = 960;
    public static int width => ReferenceWidth;
    public static int height => ReferenceHeight;
    public static int targetFrameRate { get; set; } = 60;
}
