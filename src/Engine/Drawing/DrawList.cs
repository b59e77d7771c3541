using System.Numerics;

namespace QuillonDrift.Engine;

public enum DrawKind { Sprite, Line, Rect, RectOutline, Circle, Text, RoundedRect }

/// <summary>
/// One thing to paint. World-space commands are in world units, y up; commands with
/// <see cref="Screen"/> set are in reference pixels of the 540 x 960 surface (origin top-left, y down).
/// Rotation is counter-clockwise as seen on screen in both spaces.
/// </summary>
public record struct DrawCommand
{
    public DrawKind Kind;
    public bool Screen;
    public Sprite? Sprite;
    /// <summary>Centre for sprites, rects and circles; start for lines; anchor for text.</summary>
    public Vector2 Position;
    /// <summary>End point of a line.</summary>
    public Vector2 End;
    /// <summary>Size of sprites and rects; x is the radius of circles.</summary>
    public Vector2 Size;
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;
    public Color Color;
    /// <summary>End colour of a line (start is <see cref="Color"/>).</summary>
    public Color Color2;
    /// <summary>Line start width; outline thickness of a rect outline or of text (0 = no outline).</summary>
    public float Width;
    /// <summary>Line end width.</summary>
    public float Width2;
    public string? Text;
    public float FontSize;
    /// <summary>Horizontal place of the text block against <see cref="Position"/>: 0 left, 0.5 centre, 1 right.</summary>
    public float Align;
    /// <summary>Vertical place of the text block against <see cref="Position"/>: 0 top, 0.5 middle, 1 bottom.</summary>
    public float AlignY;
    /// <summary>Fraction of a sprite shown, from the left (1 = all; 0 is read as 1 by the window).</summary>
    public float Fill;
    public bool FlipX;
    public int SortingLayer;
    public int Order;
}

/// <summary>A frame's paint, in drawing order; compared with the last one so an unchanged frame is not redrawn.</summary>
public sealed class DrawList
{
    public readonly List<DrawCommand> Commands = new();
    public Color ClearColor = Color.black;
    public Vector2 CameraPosition;
    public float CameraHalfHeight = 7f;
    /// <summary>The camera's <see cref="Camera.staticThroughLayer"/>: leading world commands up to this layer may be baked.</summary>
    public int StaticThroughLayer = SortingLayer.Background;
    /// <summary>The camera's <see cref="Camera.scrollsOverStillWorld"/>.</summary>
    public bool Scrolls;

    public void Clear() { Commands.Clear(); }

    public bool ContentEquals(DrawList? other)
    {
        if (other is null || other.Commands.Count != Commands.Count) return false;
        if (other.ClearColor != ClearColor || other.CameraPosition != CameraPosition || other.CameraHalfHeight != CameraHalfHeight) return false;
        if (other.StaticThroughLayer != StaticThroughLayer || other.Scrolls != Scrolls) return false;
        for (int i = 0; i < Commands.Count; i++)
            if (!Commands[i].Equals(other.Commands[i])) return false;
        return true;
    }

    public void CopyFrom(DrawList other)
    {
        Commands.Clear();
        Commands.AddRange(other.Commands);
        ClearColor = other.ClearColor;
        CameraPosition = other.CameraPosition;
        CameraHalfHeight = other.CameraHalfHeight;
        StaticThroughLayer = other.StaticThroughLayer;
        Scrolls = other.Scrolls;
    }
}

/// <summary>Paint-list collection. <see cref="Collector"/> is the real collector (<see cref="DrawCollector"/>) unless a test swaps it.</summary>
public static class Renderer
{
    public static Action<DrawList> Collector { get; set; } = DrawCollector.Collect;

    public static void Collect(DrawList into)
    {
        into.Clear();
        Collector(into);
    }
}
