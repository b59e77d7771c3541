using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// The root of an interface tree, 540 x 960 reference pixels. The canvas object follows
/// the main camera: it sits at the camera's x, y with a scale of one reference pixel in
/// world units (14 / 960 at orthographic size 7), so an element's GameObject.position is
/// a true world position (a world object can fly to a label, a label can be placed over
/// a world object) while its paint is emitted in screen space.
/// </summary>
public sealed class Canvas : Component
{
    private sealed class State { public readonly List<Canvas> canvases = new(); }
    private static List<Canvas> canvases => Run.Values<State>().canvases;
    private static long nextSerial;
    internal readonly long serial = Interlocked.Increment(ref nextSerial);

    /// <summary>Canvases draw in this order (then creation order); higher is on top.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Keeps the canvas centred on the main camera and scaled to it.</summary>
    public bool followCamera { get; set; } = true;

    internal static List<Canvas> All => canvases;

    /// <summary>Not inside another canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = gameObject.Parent; p is not null; p = p.Parent)
                if (p.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>World units per reference pixel for the main camera.</summary>
    public static float WorldUnitsPerPixel
    {
        get
        {
            var cam = Camera.main;
            float half = cam?.orthographicSize ?? 7f;
            return 2f * half / Screen.ReferenceHeight;
        }
    }

    protected internal override void Awake()
    {
        if (GetComponent<UIRect>() is null) AddComponent<UIRect>();
        SyncToCamera();
    }

    protected internal override void OnEnable()
    {
        if (!canvases.Contains(this)) canvases.Add(this);
        Input.PointerOverUI ??= UIEvents.IsPointerOver;
        Input.KeysOverUI ??= Panel.AnyHoldsKeys;
    }

    protected internal override void OnDisable() => canvases.Remove(this);

    protected internal override void Start() => SyncToCamera();

    protected internal override void Update()
    {
        Input.PointerOverUI ??= UIEvents.IsPointerOver;
        UIEvents.ProcessFrame();
    }

    protected internal override void LateUpdate() => SyncToCamera();

    /// <summary>Moves and scales the canvas to the main camera (only when it changed).</summary>
    public void SyncToCamera()
    {
        if (!followCamera || gameObject.Parent is not null) return;
        var cam = Camera.main;
        var c = cam?.transform.position ?? Vector3.Zero;
        var want = new Vector3(c.X, c.Y, 0f);
        if (transform.localPosition != want) transform.localPosition = want;
        float k = WorldUnitsPerPixel;
        var scale = new Vector3(k, k, 1f);
        if (transform.localScale != scale) transform.localScale = scale;
        if (transform.localRotation != 0f) transform.localRotation = 0f;
    }

    /// <summary>World point to reference-screen pixels (origin bottom-left).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var l = transform.InverseTransformPoint(world);
        return new Vector2(l.X + Screen.ReferenceWidth / 2f, l.Y + Screen.ReferenceHeight / 2f);
    }

    /// <summary>Reference-screen pixels (origin bottom-left) to a world point on the canvas.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen) =>
        transform.TransformPoint(new Vector3(screen.X - Screen.ReferenceWidth / 2f, screen.Y - Screen.ReferenceHeight / 2f, 0));

    /// <summary>Root canvases in drawing order, into <paramref name="into"/> (cleared first).</summary>
    internal static void RootsInOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in canvases)
            if (c.isActiveAndEnabled && c.IsRootCanvas) into.Add(c);
        if (into.Count > 1)
            into.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.serial.CompareTo(b.serial));
    }
}
