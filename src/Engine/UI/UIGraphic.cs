using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>What a graphic is handed when the interface is painted.</summary>
internal readonly struct UIDrawContext
{
    public readonly Canvas Canvas;
    /// <summary>Product of the group and panel alphas above.</summary>
    public readonly float Alpha;
    /// <summary>Button tint for graphics on the button's own object.</summary>
    public readonly Color Tint;

    public UIDrawContext(Canvas canvas, float alpha, Color tint)
    {
        Canvas = canvas; Alpha = alpha; Tint = tint;
    }

    public Color Apply(Color c) => new(c.r * Tint.r, c.g * Tint.g, c.b * Tint.b, c.a * Tint.a * Alpha);
}

/// <summary>An interface element that paints itself inside its <see cref="UIRect"/>.</summary>
public abstract class UIGraphic : Component
{
    private UIRect? rectTransform_;

    public Color color { get; set; } = Color.white;

    /// <summary>Counts for the pointer: blocks it from the game and can be pressed.</summary>
    public bool raycastTarget { get; set; } = true;

    public UIRect rectTransform => rectTransform_ is { IsAlive: true } r ? r : rectTransform_ = GetComponent<UIRect>() ?? AddComponent<UIRect>();

    protected internal override void Awake() => _ = rectTransform;

    internal UIRect? RectOrNull => rectTransform_ is { IsAlive: true } r ? r : rectTransform_ = GetComponent<UIRect>();

    internal abstract void Emit(DrawList list, in UIDrawContext ctx);

    /// <summary>Screen-space centre (origin top-left), unsigned size, rotation and mirror of this element.</summary>
    internal bool ScreenBox(in UIDrawContext ctx, out Vector2 centreTopLeft, out Vector2 boxSize, out float rotation, out bool mirror)
    {
        centreTopLeft = default; boxSize = default; rotation = 0; mirror = false;
        var r = RectOrNull;
        if (r is null) return false;
        r.Placement(ctx.Canvas, out var pivotPoint, out var scaled, out var rot);
        var pv = r.IsCanvasRoot ? new Vector2(0.5f, 0.5f) : r.pivot;
        if (!SpriteGeometry.Place(pv, scaled.X, scaled.Y, rot, false, false, out var offset, out boxSize, out rotation, out mirror))
            return false;
        var c = pivotPoint + offset;
        centreTopLeft = new Vector2(c.X, Screen.ReferenceHeight - c.Y);
        return true;
    }

    internal static DrawCommand ScreenCommand(DrawKind kind, in UIDrawContext ctx) => new()
    {
        Kind = kind,
        Screen = true,
        SortingLayer = SortingLayer.UI,
        Order = ctx.Canvas.sortingOrder,
        Fill = 1f,
    };
}

/// <summary>A picture or a plain coloured box, optionally cut to <see cref="fillAmount"/> from the left.</summary>
public sealed class UIImage : UIGraphic
{
    private float fill = 1f;

    public Sprite? sprite { get; set; }

    /// <summary>Fraction shown from the left, 0..1.</summary>
    public float fillAmount { get => fill; set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Rounded corners (reference pixels) for a plain box.</summary>
    public float cornerRadius { get; set; }

    /// <summary>Fits the sprite inside the box without stretching it.</summary>
    public bool preserveAspect { get; set; }

    internal override void Emit(DrawList list, in UIDrawContext ctx)
    {
        var col = ctx.Apply(color);
        if (col.a <= 0f || fill <= 0f) return;
        if (!ScreenBox(ctx, out var centre, out var box, out var rot, out var mirror)) return;
        if (sprite is { } sp)
        {
            if (preserveAspect && sp.PixelWidth > 0 && sp.PixelHeight > 0)
            {
                float aspect = sp.PixelWidth / (float)sp.PixelHeight;
                box = box.X / box.Y > aspect ? new Vector2(box.Y * aspect, box.Y) : new Vector2(box.X, box.X / aspect);
            }
            var cmd = ScreenCommand(DrawKind.Sprite, ctx);
            cmd.Sprite = sp; cmd.Position = centre; cmd.Size = box; cmd.Rotation = rot; cmd.Color = col; cmd.Fill = fill; cmd.FlipX = mirror;
            list.Commands.Add(cmd);
            return;
        }
        EmitBox(list, ctx, centre, box, rot, col, fill, cornerRadius);
    }

    /// <summary>A plain box cut from the left to <paramref name="fraction"/> of its width.</summary>
    internal static void EmitBox(DrawList list, in UIDrawContext ctx, Vector2 centre, Vector2 box, float rot, Color col, float fraction, float radius)
    {
        if (fraction < 1f)
        {
            // Keep the left edge where it was: shift the centre along the box's own x axis.
            float cut = box.X * (1f - fraction);
            float r = -rot * (MathF.PI / 180f); // screen y points down
            centre += new Vector2(MathF.Cos(r), MathF.Sin(r)) * (-cut * 0.5f);
            box = box with { X = box.X - cut };
        }
        var cmd = ScreenCommand(radius > 0f ? DrawKind.RoundedRect : DrawKind.Rect, ctx);
        cmd.Position = centre; cmd.Size = box; cmd.Rotation = rot; cmd.Color = col; cmd.Width = radius;
        list.Commands.Add(cmd);
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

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

/// <summary>A bar between <see cref="minValue"/> and <see cref="maxValue"/>: background, then the fill from the left.</summary>
public sealed class Slider : UIGraphic
{
    private float min, max = 1f, value_;

    public float minValue { get => min; set { min = value; Reclamp(); } }
    public float maxValue { get => max; set { max = value; Reclamp(); } }
    public bool wholeNumbers { get; set; }

    /// <summary>Clamped into the range (and rounded with <see cref="wholeNumbers"/>); raises <see cref="onValueChanged"/> when it changes.</summary>
    public float value
    {
        get => value_;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => max == min ? 0f : Math.Clamp((value_ - min) / (max - min), 0f, 1f);
        set => this.value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public event Action<float>? onValueChanged;

    /// <summary>Dragging on the bar sets the value (off by default: most bars only show).</summary>
    public bool interactable { get; set; }

    public Color backgroundColor { get; set; } = new(0, 0, 0, 0.35f);
    public Color fillColor { get; set; } = Color.FromHex(0x6BD66B);
    public Sprite? backgroundSprite { get; set; }
    public Sprite? fillSprite { get; set; }
    public float cornerRadius { get; set; }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value_) return;
        value_ = v;
        if (notify) onValueChanged?.Invoke(v);
    }

    private void Reclamp() => Set(value_, false);

    /// <summary>Sets the value from a reference-screen x (origin left).</summary>
    internal void DragTo(float screenX)
    {
        var r = rectTransform.GetScreenRect();
        if (r.width <= 0) return;
        normalizedValue = (screenX - r.x) / r.width;
    }

    internal override void Emit(DrawList list, in UIDrawContext ctx)
    {
        if (!ScreenBox(ctx, out var centre, out var box, out var rot, out _)) return;
        var bg = ctx.Apply(backgroundColor.WithAlpha(backgroundColor.a * color.a));
        if (bg.a > 0f)
        {
            if (backgroundSprite is { } bs) EmitSprite(list, ctx, bs, centre, box, rot, bg, 1f);
            else UIImage.EmitBox(list, ctx, centre, box, rot, bg, 1f, cornerRadius);
        }
        float f = normalizedValue;
        var fc = ctx.Apply(fillColor.WithAlpha(fillColor.a * color.a));
        if (f <= 0f || fc.a <= 0f) return;
        if (fillSprite is { } fs) EmitSprite(list, ctx, fs, centre, box, rot, fc, f);
        else UIImage.EmitBox(list, ctx, centre, box, rot, fc, f, cornerRadius);
    }

    private static void EmitSprite(DrawList list, in UIDrawContext ctx, Sprite sp, Vector2 centre, Vector2 box, float rot, Color col, float fill)
    {
        var cmd = ScreenCommand(DrawKind.Sprite, ctx);
        cmd.Sprite = sp; cmd.Position = centre; cmd.Size = box; cmd.Rotation = rot; cmd.Color = col; cmd.Fill = fill;
        list.Commands.Add(cmd);
    }
}
