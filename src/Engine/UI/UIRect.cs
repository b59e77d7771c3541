using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// The rectangle of an interface element, in reference pixels of its parent.
/// The object's local position is the element's pivot point, relative to the parent's
/// pivot; <see cref="anchoredPosition"/> is that same point measured from the anchor
/// reference in the parent's rectangle, so moving the object (a tween on its position)
/// moves the element and layout never fights it. Size is <see cref="sizeDelta"/> plus the
/// anchors' share of the parent's size. The root canvas is 540 x 960.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 anchorMin_ = new(0.5f, 0.5f);
    private Vector2 anchorMax_ = new(0.5f, 0.5f);
    private Vector2 pivot_ = new(0.5f, 0.5f);

    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Changing an anchor keeps <see cref="anchoredPosition"/>.</summary>
    public Vector2 anchorMin
    {
        get => anchorMin_;
        set { var ap = anchoredPosition; anchorMin_ = value; anchoredPosition = ap; }
    }

    public Vector2 anchorMax
    {
        get => anchorMax_;
        set { var ap = anchoredPosition; anchorMax_ = value; anchoredPosition = ap; }
    }

    /// <summary>Sets both anchors to one point (keeps <see cref="anchoredPosition"/>).</summary>
    public void SetAnchor(Vector2 point)
    {
        var ap = anchoredPosition;
        anchorMin_ = point; anchorMax_ = point;
        anchoredPosition = ap;
    }

    /// <summary>The point of the rectangle (0..1, y up) that sits at the object's position.</summary>
    public Vector2 pivot
    {
        get => pivot_;
        set { var ap = anchoredPosition; pivot_ = value; anchoredPosition = ap; }
    }

    public Vector2 anchoredPosition
    {
        get
        {
            var lp = transform.localPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference();
        }
        set
        {
            var r = AnchorReference() + value;
            transform.localPosition = new Vector3(r.X, r.Y, transform.localPosition.Z);
        }
    }

    /// <summary>True for the root of a canvas, whose size is the reference surface.</summary>
    public bool IsCanvasRoot { get { Refresh(); return canvasRoot; } }

    // What the rectangle reads of the tree: asked for every element many times a frame, so kept
    // until an object anywhere gains or loses a component or moves.
    private int treeVersion = -1;
    private bool canvasRoot, parentRootCanvas;
    private UIRect? parentRect;

    private void Refresh()
    {
        if (treeVersion == World.ComponentsVersion) return;
        canvasRoot = gameObject.GetComponent<Canvas>() is { } c && c.IsRootCanvas;
        var parent = gameObject.Parent;
        parentRect = parent?.GetComponent<UIRect>();
        parentRootCanvas = parent is not null && parentRect is null && parent.GetComponent<Canvas>() is { IsRootCanvas: true };
        treeVersion = World.ComponentsVersion;
    }

    /// <summary>Width and height in the parent's units.</summary>
    public Vector2 size
    {
        get
        {
            if (IsCanvasRoot) return new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight);
            var p = ParentLocalRect();
            return sizeDelta + (anchorMax_ - anchorMin_) * p.size;
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var s = size;
            var pv = IsCanvasRoot ? new Vector2(0.5f, 0.5f) : pivot_;
            return new Rect(-pv.X * s.X, -pv.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size so the rectangle is exactly <paramref name="newSize"/> (with the current anchors).</summary>
    public void SetSize(Vector2 newSize)
    {
        var p = ParentLocalRect();
        sizeDelta = newSize - (anchorMax_ - anchorMin_) * p.size;
    }

    /// <summary>Anchors to a point of the parent and places the element's pivot at <paramref name="position"/> from it.</summary>
    public void Place(Vector2 anchorPoint, Vector2 position, Vector2 elementSize)
    {
        anchorMin_ = anchorPoint; anchorMax_ = anchorPoint;
        sizeDelta = elementSize;
        anchoredPosition = position;
    }

    /// <summary>Fills the parent, less <paramref name="inset"/> pixels on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin_ = Vector2.Zero; anchorMax_ = Vector2.One;
        pivot_ = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>The parent's rectangle in the parent's local units (relative to its pivot).</summary>
    internal Rect ParentLocalRect()
    {
        Refresh();
        if (parentRect is { } pr) return pr.rect;
        if (parentRootCanvas)
            return new Rect(-Screen.ReferenceWidth / 2f, -Screen.ReferenceHeight / 2f, Screen.ReferenceWidth, Screen.ReferenceHeight);
        return new Rect(0, 0, 0, 0);
    }

    private Vector2 AnchorReference()
    {
        var p = ParentLocalRect();
        var a = anchorMin_ + (anchorMax_ - anchorMin_) * pivot_;
        return new Vector2(p.x + p.width * a.X, p.y + p.height * a.Y);
    }

    /// <summary>The canvas this element is drawn on (the outermost one above it), or null.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var p = gameObject; p is not null; p = p.Parent)
                if (p.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>
    /// The element's rectangle on the reference screen (pixels, origin bottom-left, y up),
    /// including the scale of the objects above it; rotation is not taken into account.
    /// </summary>
    public Rect GetScreenRect() => GetScreenRect(canvas);

    internal Rect GetScreenRect(Canvas? on)
    {
        Placement(on, out var pivotPoint, out var scaledSize, out _);
        var pv = IsCanvasRoot ? new Vector2(0.5f, 0.5f) : pivot_;
        float w = MathF.Abs(scaledSize.X), h = MathF.Abs(scaledSize.Y);
        float x = pivotPoint.X - (scaledSize.X >= 0 ? pv.X : 1 - pv.X) * w;
        float y = pivotPoint.Y - (scaledSize.Y >= 0 ? pv.Y : 1 - pv.Y) * h;
        return new Rect(x, y, w, h);
    }

    /// <summary>Is the reference-screen point (origin bottom-left) inside the element?</summary>
    public bool Contains(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>
    /// Pivot on the reference screen (origin bottom-left), size in screen pixels (signed by
    /// mirroring scale) and rotation against the canvas, in degrees.
    /// </summary>
    internal void Placement(Canvas? on, out Vector2 pivotPoint, out Vector2 scaledSize, out float rotation)
    {
        var s = size;
        var go = gameObject;
        if (on is null)
        {
            // Not on a canvas: place through the camera, one world unit per unit of size.
            var cam = Camera.main;
            var wp = go.position;
            pivotPoint = cam is null ? new Vector2(wp.X, wp.Y) : cam.WorldToScreenPoint(wp);
            scaledSize = s;
            rotation = go.rotation;
            return;
        }
        var ct = on.transform;
        var local = ct.InverseTransformPoint(go.position);
        pivotPoint = new Vector2(local.X + Screen.ReferenceWidth / 2f, local.Y + Screen.ReferenceHeight / 2f);
        if (go == ct)
        {
            scaledSize = s;
            rotation = 0;
            return;
        }
        var es = go.lossyScale;
        var cs = ct.lossyScale;
        scaledSize = new Vector2(s.X * Ratio(es.X, cs.X), s.Y * Ratio(es.Y, cs.Y));
        rotation = go.rotation - ct.rotation;
    }

    private static float Ratio(float a, float b) => b == 0f ? 0f : a / b;
}
