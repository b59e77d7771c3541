using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// One thing to paint. World-space commands are in world units, y up; commands with
/// <see cref="Screen"/> set are in reference pixels of the 540 x 960 surface (origin top-left, y down).
/// Rotation is counter-clockwise as seen on screen in both spaces.
/// </summary>
public record struct DrawCommand
{
    public DrawKind Kind;
    internal bool Screen;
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
    internal Color Color2;
    /// <summary>Line start width; outline thickness of a rect outline or of text (0 = no outline).</summary>
    internal float Width;
    /// <summary>Line end width.</summary>
    internal float Width2;
    public string? Text;
    internal float FontSize;
    /// <summary>Horizontal place of the text block against <see cref="Position"/>: 0 left, 0.5 centre, 1 right.</summary>
    internal float Align;
    /// <summary>Vertical place of the text block against <see cref="Position"/>: 0 top, 0.5 middle, 1 bottom.</summary>
    internal float AlignY;
    /// <summary>Fraction of a sprite shown, from the left (1 = all; 0 is read as 1 by the window).</summary>
    public float Fill;
    internal bool FlipX;
    internal int SortingLayer;
    internal int Order;
}
