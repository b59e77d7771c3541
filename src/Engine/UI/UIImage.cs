using System.Numerics;

namespace QuillonDrift.Engine;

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
