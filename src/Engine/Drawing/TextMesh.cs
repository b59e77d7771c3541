using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>A text label placed in the world (sorted with the other world renderers).</summary>
public sealed class TextMesh : RendererComponent
{
    public string text { get; set; } = "";
    /// <summary>Height of a line in world units (before the object's scale).</summary>
    public float characterSize { get; set; } = 0.5f;
    public Color color { get; set; } = Color.white;
    public TextAlignment alignment { get; set; } = TextAlignment.Center;
    /// <summary>Vertical place of the text against the object: 0 top, 0.5 middle, 1 bottom.</summary>
    public float anchorY { get; set; } = 0.5f;
    public Color outlineColor { get; set; } = Color.black;
    /// <summary>Outline thickness in world units; 0 draws none.</summary>
    public float outlineWidth { get; set; }

    internal override void Collect(DrawList list, in ViewRect view)
    {
        if (string.IsNullOrEmpty(text)) return;
        var c = color;
        float a = c.a * MaterialAlpha;
        if (a <= 0f) return;
        var p = transform.position;
        var s = transform.lossyScale;
        float size = characterSize * MathF.Abs(s.Y);
        if (size <= 0f) return;
        var at = new Vector2(p.X, p.Y);
        if (!view.Overlaps(at, size * (text.Length + 1))) return;
        list.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Text, Text = text, Position = at, FontSize = size, Color = c with { a = a },
            Align = alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => 1f, _ => 0.5f },
            AlignY = anchorY, Color2 = outlineColor, Width = outlineWidth * MathF.Abs(s.Y),
            SortingLayer = sortingLayerID, Order = sortingOrder,
        });
    }
}
