using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// The frame's paint: every enabled renderer on an active object, in world space, sorted
/// by sorting layer, then order, then creation; then each canvas's interface in screen
/// space (reference pixels, origin top-left) in hierarchy order; then the developer panel.
/// Runs every frame, so it reuses its buffers.
/// </summary>
public static class DrawCollector
{
    private static readonly List<RendererComponent> scratch = new();
    private static readonly Comparison<RendererComponent> order = RendererComponent.Compare;

    /// <summary>World units of slack around the view before a renderer is culled.</summary>
    public const float CullMargin = 0.5f;

    /// <summary>
    /// A camera that scrolls over a still world culls on a grid of this share of the frame's
    /// height (up and down): while it stays in one step of the grid the world's commands stay the
    /// same, so the window moves its baked picture instead of painting the world again.
    /// </summary>
    public const float ScrollStepShare = 0.5f;

    public static void Collect(DrawList list)
    {
        var cam = Camera.main;
        ViewRect view;
        if (cam is not null)
        {
            var p = cam.transform.position;
            list.ClearColor = cam.backgroundColor;
            list.CameraPosition = new Vector2(p.X, p.Y);
            if (cam.scrollsOverStillWorld)
            {
                // Seen from whole pixels of the frame: the baked world moves by whole pixels and
                // lines up with what is drawn over it; a move of less than a pixel paints nothing.
                float ppu = Screen.ReferenceHeight / (2f * Math.Max(cam.orthographicSize, 1e-3f));
                list.CameraPosition = new Vector2(MathF.Round(p.X * ppu) / ppu, MathF.Round(p.Y * ppu) / ppu);
            }
            list.CameraHalfHeight = cam.orthographicSize;
            list.StaticThroughLayer = cam.staticThroughLayer;
            list.Scrolls = cam.scrollsOverStillWorld;
            float hw = cam.HalfWidth + CullMargin, hh = cam.HalfHeight + CullMargin;
            float y = p.Y;
            if (cam.scrollsOverStillWorld)
            {
                // Culled around the nearest step of the grid, reaching one step further each way.
                float step = 2f * cam.HalfHeight * ScrollStepShare;
                y = MathF.Round(p.Y / step) * step;
                hh += step;
            }
            view = new ViewRect(p.X - hw, y - hh, p.X + hw, y + hh);
        }
        else
        {
            list.ClearColor = Color.black;
            list.CameraPosition = Vector2.Zero;
            list.CameraHalfHeight = 7f;
            list.StaticThroughLayer = SortingLayer.Background;
            list.Scrolls = false;
            view = new ViewRect(0, 0, 0, 0, infinite: true);
        }

        scratch.Clear();
        var registry = RendererComponent.Registry;
        for (int i = 0; i < registry.Count; i++)
        {
            var r = registry[i];
            if (r.isActiveAndEnabled) scratch.Add(r);
        }
        scratch.Sort(order);
        for (int i = 0; i < scratch.Count; i++) scratch[i].Collect(list, view);
        scratch.Clear();

        UICollector.Collect(list);
        DevPanel.Collect(list);
    }
}
