using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// Draws a sprite at its object's world position, rotation and scale (times the
/// sprite's own world size), tinted by <see cref="color"/>.
/// </summary>
public sealed class SpriteRenderer : RendererComponent
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    /// <summary>World size of the drawn picture (sprite size times the object's scale), zero without a sprite.</summary>
    public Vector2 size
    {
        get
        {
            if (sprite is null) return Vector2.Zero;
            var s = transform.lossyScale;
            var w = sprite.WorldSize;
            return new Vector2(MathF.Abs(w.X * s.X), MathF.Abs(w.Y * s.Y));
        }
    }

    internal override void Collect(DrawList list, in ViewRect view)
    {
        var sp = sprite;
        if (sp is null) return;
        var c = color;
        float alpha = c.a * MaterialAlpha;
        if (alpha <= 0f) return;
        float fill = MaterialFill;
        if (fill <= 0f) return;

        var go = gameObject;
        var pos = go.position;
        var scale = go.lossyScale;
        var ws = sp.WorldSize;
        float w = ws.X * scale.X, h = ws.Y * scale.Y;
        if (w == 0f || h == 0f) return;
        float rot = go.rotation;
        if (!SpriteGeometry.Place(sp.Pivot, w, h, rot, flipX, flipY, out var offset, out var drawSize, out var drawRot, out var mirror))
            return;
        var centre = new Vector2(pos.X, pos.Y) + offset;
        float radius = 0.5f * MathF.Sqrt(drawSize.X * drawSize.X + drawSize.Y * drawSize.Y);
        if (!view.Overlaps(centre, radius)) return;

        list.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite,
            Sprite = sp,
            Position = centre,
            Size = drawSize,
            Rotation = drawRot,
            Color = c with { a = alpha },
            Fill = fill,
            FlipX = mirror,
            SortingLayer = sortingLayerID,
            Order = sortingOrder,
        });
    }
}

/// <summary>Where a pivoted, possibly mirrored picture's centre lands, and how to draw it centred.</summary>
internal static class SpriteGeometry
{
    /// <param name="w">Signed width (negative scale mirrors).</param>
    /// <param name="h">Signed height.</param>
    public static bool Place(Vector2 pivot, float w, float h, float rotation, bool flipX, bool flipY,
        out Vector2 offset, out Vector2 size, out float drawRotation, out bool mirror)
    {
        float sx = MathF.Sign(w) * (flipX ? -1 : 1);
        float sy = MathF.Sign(h) * (flipY ? -1 : 1);
        float aw = MathF.Abs(w), ah = MathF.Abs(h);
        size = new Vector2(aw, ah);
        // The pivot sits at the object; the centre is offset from it in the picture's own (mirrored) axes.
        var local = new Vector3((0.5f - pivot.X) * aw * sx, (0.5f - pivot.Y) * ah * sy, 0);
        var o = GameObject.RotateZ(local, rotation);
        offset = new Vector2(o.X, o.Y);
        // A vertical mirror is a half turn plus a horizontal mirror.
        drawRotation = sy < 0 ? rotation + 180f : rotation;
        mirror = (sx < 0) ^ (sy < 0);
        return aw > 0 && ah > 0;
    }
}
