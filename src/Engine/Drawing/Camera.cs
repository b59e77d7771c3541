using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>Orthographic camera looking down -z at its object's x, y.</summary>
public sealed class Camera : Component
{
    private sealed class State { public readonly List<Camera> cameras = new(); }
    private static List<Camera> cameras => Run.Values<State>().cameras;

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize { get; set; } = 7f;
    public Color backgroundColor { get; set; } = Color.FromHex(0x1B2440);

    /// <summary>
    /// The last sorting layer whose leading world commands stand still and are baked into one
    /// picture by the window ("Background" unless a scene knows more of its world is still: the
    /// map bakes its land, road, scenery and buttons).
    /// </summary>
    public int staticThroughLayer { get; set; } = SortingLayer.Background;

    /// <summary>
    /// The camera scrolls over a still world (the map): the baked picture reaches further past the
    /// frame up and down, and a scroll moves it instead of painting the world again.
    /// </summary>
    public bool scrollsOverStillWorld { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    protected internal override void OnEnable() => cameras.Add(this);
    protected internal override void OnDisable() => cameras.Remove(this);

    public float aspect => (float)Screen.width / Screen.height;
    public float HalfHeight => orthographicSize;
    public float HalfWidth => orthographicSize * aspect;

    /// <summary>Screen pixels (origin bottom-left) to world; z of the result is the input z plus the camera's z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = transform.position;
        float x = c.X + (screen.X / Screen.width * 2f - 1f) * HalfWidth;
        float y = c.Y + (screen.Y / Screen.height * 2f - 1f) * HalfHeight;
        return new Vector3(x, y, c.Z + screen.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var w = ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>World to screen pixels (origin bottom-left).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = transform.position;
        float sx = ((world.X - c.X) / HalfWidth + 1f) * 0.5f * Screen.width;
        float sy = ((world.Y - c.Y) / HalfHeight + 1f) * 0.5f * Screen.height;
        return new Vector2(sx, sy);
    }
}
