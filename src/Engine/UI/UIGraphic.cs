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
