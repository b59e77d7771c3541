using QuillonDrift.Localization;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>
/// Draws a label's glyphs again around it in the effect colour so it gets an outline; the
/// moves counter's warning switches it on. The glint fields tint part of the outline.
/// </summary>
public sealed class CustomOutline : Component
{
    private float m_size = 3f;
    private Color effectColor = Color.FromHex(0x5A0000);
    internal bool glintEffect;
    internal int glintVertex, glintWidth;
    private Color glintColor = Color.white;
    private Label? label;
    private (bool, Color, float)? before;

    protected override void OnEnable()
    {
        label ??= GetComponent<Label>();
        if (label is null) return;
        before ??= (label.outline, label.outlineColor, label.outlineSize);
        label.outline = true;
        label.outlineColor = glintEffect ? Color.Lerp(effectColor, glintColor, 0.5f) : effectColor;
        label.outlineSize = m_size;
    }

    protected override void OnDisable()
    {
        if (label is null || before is not { } b) return;
        (label.outline, label.outlineColor, label.outlineSize) = b;
    }
}
