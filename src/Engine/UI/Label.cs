using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>A line (or lines, split at '\n') of text inside its rectangle.</summary>
public sealed class Label : UIGraphic
{
    public Label() => raycastTarget = false;

    public string text { get; set; } = "";
    /// <summary>Line height in reference pixels.</summary>
    public float fontSize { get; set; } = 28f;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Glyphs drawn again around the text in <see cref="outlineColor"/>.</summary>
    public bool outline { get; set; }
    public Color outlineColor { get; set; } = Color.black;
    public float outlineSize { get; set; } = 2f;

    public bool shadow { get; set; }

    /// <summary>Text wider than its rectangle is drawn smaller until it fits (names, big numbers).</summary>
    public bool shrinkToFit { get; set; }

    /// <summary>
    /// A generous estimate of a line's width in the game's fonts, in reference pixels: the same in
    /// every host, so a fitted label draws alike in the window and in a test.
    /// </summary>
    public static float EstimateWidth(string line, float fontSize)
    {
        float w = 0f;
        foreach (var ch in line) w += EstimateWidth(ch, fontSize);
        return w;
    }

    private static float EstimateWidth(char ch, float fontSize) =>
        fontSize * ch switch
            {
                ' ' => 0.3f,
                >= '0' and <= '9' => 0.6f,
                'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.32f,
                'm' or 'w' or 'M' or 'W' => 0.9f,
                >= 'A' and <= 'Z' => 0.7f,
                _ => 0.58f,
            };

    private sealed class TextSettings { public float scale = 1f; public FontMetrics? font; }
    private static TextSettings TS => Run.Values<TextSettings>();

    /// <summary>
    /// The player's text size (1, 1.25, 1.5): every label is drawn that much larger where its box
    /// has the room, and never smaller than its own size.
    /// </summary>
    public static float TextScale { get => TS.scale; set => TS.scale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f; }

    /// <summary>The font texts are measured with (its real advances); without one, <see cref="EstimateWidth(string, float)"/>.</summary>
    public static FontMetrics? Metrics { get => TS.font; set => TS.font = value; }

    /// <summary>The width of one line as it is measured for fitting.</summary>
    public static float MeasureLine(ReadOnlySpan<char> line, float size)
    {
        if (Metrics is { } m) return m.LineWidth(line, size);
        float w = 0f;
        foreach (var ch in line) w += EstimateWidth(ch, size);
        return w;
    }

    /// <summary>The widest line of a text, measured for fitting.</summary>
    public static float MeasureText(string text, float size)
    {
        float widest = 0f;
        foreach (var line in text.AsSpan().EnumerateLines()) widest = MathF.Max(widest, MeasureLine(line, size));
        return widest;
    }

    /// <summary>Line height of a text drawn at a size (as the window lays lines out).</summary>
    public const float LineSpacing = 1.05f;

    /// <summary>
    /// The size the text is drawn at: <see cref="fontSize"/> times the text size where the box
    /// (<paramref name="width"/> by <paramref name="height"/>) has room for it, or less where a
    /// label must shrink to fit.
    /// </summary>
    public float FittedFontSize(float width, float height = 0f)
    {
        float size = fontSize, scale = TextScale;
        if (scale == 1f && (!shrinkToFit || width <= 0f)) return size;
        float widest = MeasureText(text, 1f);
        if (scale > 1f)
        {
            // Larger text takes the room the box has, and no more.
            float grown = fontSize * scale;
            if (width > 0f && widest > 0f) grown = MathF.Min(grown, width / widest);
            if (height > 0f)
            {
                int lines = 1;
                foreach (var ch in text) if (ch == '\n') lines++;
                grown = MathF.Min(grown, height / (lines * LineSpacing));
            }
            size = MathF.Max(fontSize, grown);
        }
        else size = fontSize * scale;
        if (shrinkToFit && width > 0f && widest * size > width) size = width / widest;
        if (shrinkToFit && height > 0f)
        {
            int lines = 1;
            foreach (var ch in text) if (ch == '\n') lines++;
            // Lines stacked taller than the box: smaller, so a longer wording still stays inside.
            if (lines > 1 && lines * LineSpacing * size > height) size = height / (lines * LineSpacing);
        }
        return size;
    }

    public Color shadowColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>Shadow offset in reference pixels, y up.</summary>
    public Vector2 shadowOffset { get; set; } = new(2, -2);

    internal override void Emit(DrawList list, in UIDrawContext ctx)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return;
        var col = ctx.Apply(color);
        if (col.a <= 0f) return;
        if (!ScreenBox(ctx, out var centre, out var box, out _, out _)) return;
        var r = RectOrNull!;
        r.Placement(ctx.Canvas, out _, out var scaled, out _);
        float scaleY = r.size.Y != 0 ? MathF.Abs(scaled.Y / r.size.Y) : 1f;
        int a = (int)alignment;
        float ax = (a % 3) * 0.5f, ay = (a / 3) * 0.5f;
        var at = new Vector2(centre.X - box.X * 0.5f + box.X * ax, centre.Y - box.Y * 0.5f + box.Y * ay);
        float size = FittedFontSize(r.size.X, r.size.Y) * scaleY;
        if (shadow)
        {
            var sh = ScreenCommand(DrawKind.Text, ctx);
            sh.Text = text; sh.FontSize = size; sh.Align = ax; sh.AlignY = ay;
            sh.Position = at + new Vector2(shadowOffset.X, -shadowOffset.Y) * scaleY;
            var sc = shadowColor;
            sh.Color = sc with { a = sc.a * ctx.Alpha };
            list.Commands.Add(sh);
        }
        var cmd = ScreenCommand(DrawKind.Text, ctx);
        cmd.Text = text; cmd.FontSize = size; cmd.Align = ax; cmd.AlignY = ay; cmd.Position = at; cmd.Color = col;
        if (outline && outlineSize > 0f)
        {
            var oc = outlineColor;
            cmd.Color2 = oc with { a = oc.a * ctx.Alpha };
            cmd.Width = outlineSize * scaleY;
        }
        list.Commands.Add(cmd);
    }
}
