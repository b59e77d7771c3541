using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Progress;

/// <summary>
/// The map's view: dragged by one finger (or the mouse), gliding on after a flick,
/// scrolled by the wheel and the arrow keys, and always kept inside the map.
/// </summary>
public sealed class MapCamera : Component
{
    internal Camera? Camera;
    /// <summary>The map rectangle the visible area stays inside.</summary>
    internal Rect Bounds = new(-4f, -8f, 8f, 16f);
    /// <summary>Map units one wheel notch scrolls.</summary>
    public float WheelStep { get; } = 1.4f;
    /// <summary>Pointer travel in reference pixels after which a press is a drag, not a tap.</summary>
    private float DragThreshold = 12f;

    private bool isTouching;
    private Vector2 previousTouch, pressPoint;
    private Vector2 delta;
    /// <summary>The press now held (or the last one released) moved far enough to count as a drag.</summary>
    public bool Dragged { get; private set; }

    public Vector2 Delta => delta;

    /// <summary>True while a finger (or the mouse) holds the map.</summary>
    public bool IsTouching => isTouching;

    /// <summary>Eases the view towards <paramref name="p"/> (the walking hero), unless the player holds or flicks the map.</summary>
    public void Follow(Vector2 p, float dt)
    {
        if (isTouching || delta.LengthSquared() > 1e-2f) return;
        var at = gameObject.position2;
        SetPosition(Vector2.Lerp(at, new Vector2(at.X, p.Y), MathF.Min(1f, dt * 3f)));
    }

    protected override void Awake() => Camera ??= GetComponent<Camera>();

    public void SetPosition(Vector2 p)
    {
        gameObject.position = new Vector3(Clamp(p), gameObject.position.Z);
    }

    /// <summary>The view centre nearest to <paramref name="p"/> that keeps the whole view inside <see cref="Bounds"/>.</summary>
    public Vector2 Clamp(Vector2 p)
    {
        float hh = Camera?.orthographicSize ?? 7f;
        float hw = hh * Screen.width / Screen.height;
        float x = Bounds.width <= 2 * hw ? Bounds.center.X : Math.Clamp(p.X, Bounds.xMin + hw, Bounds.xMax - hw);
        float y = Bounds.height <= 2 * hh ? Bounds.center.Y : Math.Clamp(p.Y, Bounds.yMin + hh, Bounds.yMax - hh);
        return new Vector2(x, y);
    }

    private Vector2 ToWorld(Vector2 screen) => Camera?.ScreenToWorldPoint(screen) ?? screen;

    protected override void Update()
    {
        if (LevelsMap.Instance is { ScrollingEnabled: false }) return;
        var pointer = Input.mousePosition;
        if (Input.GetMouseButtonDown(0) && !Input.IsPointerOverUI())
        {
            isTouching = true;
            Dragged = false;
            previousTouch = pressPoint = pointer;
            delta = Vector2.Zero;
        }
        else if (isTouching && Input.GetMouseButton(0))
        {
            if (Vector2.Distance(pointer, pressPoint) > DragThreshold) Dragged = true;
            if (Dragged && pointer != previousTouch)
            {
                var shift = ToWorld(previousTouch) - ToWorld(pointer);
                SetPosition(gameObject.position2 + shift);
                delta = previousTouch - pointer;
            }
            else if (Dragged) delta = Vector2.Zero;
            previousTouch = pointer;
        }
        if (isTouching && (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0)))
        {
            isTouching = false;
            if (!Dragged) delta = Vector2.Zero;
        }

        if (!isTouching && delta.LengthSquared() > 1e-4f)
        {
            delta -= delta * MathF.Min(1f, Time.deltaTime * 10f);
            // Screen pixels, y up: the view moves the way the finger pushed it.
            SetPosition(gameObject.position2 + delta / 30f * (Camera?.orthographicSize ?? 7f) / 7f * 0.5f);
        }

        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f && !Input.IsPointerOverUI())
        {
            delta = Vector2.Zero;
            SetPosition(gameObject.position2 + new Vector2(0, wheel * WheelStep));
        }
        float keys = (Input.GetKey(KeyCode.Up) ? 1f : 0f) - (Input.GetKey(KeyCode.Down) ? 1f : 0f);
        if (keys != 0f) SetPosition(gameObject.position2 + new Vector2(0, keys * 9f * Time.deltaTime));
    }

    protected override void LateUpdate() => SetPosition(gameObject.position2);
}
