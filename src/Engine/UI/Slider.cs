/*
 * Keeps a number between two bounds and draws it as a bar filled from the left. Writes to the
 * value, either bound or the normalized position all end in Set, which clamps, rounds and decides
 * whether listeners are told. DragTo turns a pointer x into a normalized position, and Emit reads
 * that same fraction back to size the fill.
 */
using System.Numerics;

namespace QuillonDrift.Engine;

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
        // Equal bounds give 0 instead of a division by zero. Reversed bounds work too: from 10
        // down to 0, a value of 2 gives (2 - 10) / (0 - 10) = 0.8.
        get => max == min ? 0f : Math.Clamp((value_ - min) / (max - min), 0f, 1f);
        set => this.value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    #pragma warning disable IDE1006 // the engine vocabulary's lower-case event name
    public event Action<float>? onValueChanged;
    #pragma warning restore IDE1006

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
        // Sorted because Math.Clamp throws when its lower bound exceeds its upper one, which can
        // happen while the two bounds are set one after the other.
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        // NaN passes through a clamp and never equals itself, so it would be stored and raise the
        // event on each write.
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value_) return;
        value_ = v;
        if (notify) onValueChanged?.Invoke(v);
    }

    /// <summary>
    /// A moved bound may change the value, but silently: onValueChanged is not raised.
    /// </summary>
    private void Reclamp() => Set(value_, false);

    /// <summary>Sets the value from a reference-screen x (origin left).</summary>
    internal void DragTo(float screenX)
    {
        var r = rectTransform.GetScreenRect();
        if (r.width <= 0) return;
        // Goes through the value setter, so listeners hear a drag. With the bar at x 100 and 200
        // wide, a pointer at 150 gives 0.25; beyond the ends it clamps.
        normalizedValue = (screenX - r.x) / r.width;
    }

    internal override void Emit(DrawList list, in UIDrawContext ctx)
    {
        if (!ScreenBox(ctx, out var centre, out var box, out var rot, out _)) return;
        // The inherited color contributes only its alpha here, fading background and fill
        // together.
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
