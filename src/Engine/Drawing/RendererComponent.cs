using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// Base of everything drawn in the world: a sorting layer, an order inside the layer and
/// a material. Enabled renderers on active objects sit in one registry the collector
/// walks each frame; ties in layer and order keep creation order.
/// </summary>
public abstract class RendererComponent : Component
{
    private sealed class State { public readonly List<RendererComponent> registry = new(); }
    private static List<RendererComponent> registry => Run.Values<State>().registry;
    private static long nextSerial;
    private int registryIndex = -1;
    private int layerId = SortingLayer.Default;
    private Material? material_;

    /// <summary>Creation order, the last sort key.</summary>
    internal readonly long serial = Interlocked.Increment(ref nextSerial);

    internal static List<RendererComponent> Registry => registry;

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(layerId);
        set => layerId = SortingLayer.NameToID(value);
    }

    public int sortingLayerID
    {
        get => layerId;
        set => layerId = SortingLayer.Clamp(value);
    }

    public int sortingOrder { get; set; }

    /// <summary>This renderer's own material, made on first use.</summary>
    public Material material
    {
        get => material_ ??= new Material();
        set => material_ = value;
    }

    public Material sharedMaterial
    {
        get => material;
        set => material = value;
    }

    internal float MaterialAlpha => material_?.AlphaFactor ?? 1f;
    internal float MaterialFill => material_?.FillFactor ?? 1f;

    /// <summary>True while enabled on an active object.</summary>
    public bool isVisible => registryIndex >= 0 && isActiveAndEnabled;

    protected internal sealed override void OnEnable()
    {
        if (registryIndex >= 0) return;
        var registry = RendererComponent.registry;
        registryIndex = registry.Count;
        registry.Add(this);
    }

    protected internal sealed override void OnDisable() => Unregister();

    protected internal sealed override void OnDestroy() => Unregister();

    private void Unregister()
    {
        int i = registryIndex;
        if (i < 0) return;
        var registry = RendererComponent.registry;
        // Swap-remove: order does not matter here, the collector sorts.
        int last = registry.Count - 1;
        if (i < registry.Count && registry[i] == this)
        {
            var moved = registry[last];
            registry[i] = moved;
            moved.registryIndex = i;
            registry.RemoveAt(last);
        }
        registryIndex = -1;
    }

    /// <summary>Adds this renderer's commands. <paramref name="view"/> is the camera's visible rectangle (for culling).</summary>
    internal abstract void Collect(DrawList list, in ViewRect view);

    /// <summary>Sort key order: layer, order, creation.</summary>
    internal static int Compare(RendererComponent? a, RendererComponent? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a is null) return -1;
        if (b is null) return 1;
        int c = a.layerId.CompareTo(b.layerId);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.serial.CompareTo(b.serial);
    }
}

/// <summary>The camera's visible world rectangle, for culling.</summary>
internal readonly struct ViewRect
{
    public readonly float MinX, MinY, MaxX, MaxY;
    public readonly bool Infinite;

    public ViewRect(float minX, float minY, float maxX, float maxY, bool infinite = false)
    {
        MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY; Infinite = infinite;
    }

    public bool Overlaps(Vector2 centre, float radius) =>
        Infinite || (centre.X + radius >= MinX && centre.X - radius <= MaxX && centre.Y + radius >= MinY && centre.Y - radius <= MaxY);
}
