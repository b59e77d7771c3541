using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Progress.Roads
{

/// <summary>The hero's road on the map: ordered points, walked straight or along a smooth curve through them.</summary>
public class Path
{
    public List<Vector2> Waypoints = new();
    public bool IsCurved = true;
    public Color GizmosColor = Color.white;
    public float GizmosRadius = 0.1f;

    /// <summary>Index of the waypoint nearest to <paramref name="p"/>.</summary>
    public int IndexOf(Vector2 p)
    {
        int best = -1; float bestD = float.MaxValue;
        for (int i = 0; i < Waypoints.Count; i++)
        {
            float d = Vector2.DistanceSquared(Waypoints[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>The four points of the part from waypoint <paramref name="i"/> to <paramref name="j"/> (indices clamped).</summary>
    public SplineCurve Part(int i, int j)
    {
        int step = j > i ? 1 : -1;
        Vector2 At(int k) => Waypoints[Math.Clamp(k, 0, Waypoints.Count - 1)];
        return new SplineCurve(At(i - step), At(i), At(j), At(j + step));
    }

    /// <summary>Points along the whole road, <paramref name="perPart"/> to each part, for drawing it.</summary>
    public List<Vector2> Sample(int perPart)
    {
        var pts = new List<Vector2>();
        if (Waypoints.Count == 0) return pts;
        pts.Add(Waypoints[0]);
        for (int i = 0; i + 1 < Waypoints.Count; i++)
        {
            var part = Part(i, i + 1);
            for (int k = 1; k <= perPart; k++)
                pts.Add(IsCurved ? part.Point(k / (float)perPart) : Vector2.Lerp(Waypoints[i], Waypoints[i + 1], k / (float)perPart));
        }
        return pts;
    }
}

/// <summary>The map's road (the same fields as <see cref="Path"/>).</summary>
public sealed class PathMap : Path { }
}

namespace QuillonDrift.Progress
{
using Path = QuillonDrift.Progress.Roads.Path;

/// <summary>A Catmull-Rom part: it runs from P1 to P2, shaped by P0 before and P3 after.</summary>
public readonly record struct SplineCurve(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3)
{
    public Vector2 Point(float t) => Point(P0, P1, P2, P3, t);

    public static Vector2 Point(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>Length of the part, measured along the curve.</summary>
    public float Length(int samples = 12)
    {
        float len = 0f; var prev = P1;
        for (int i = 1; i <= samples; i++)
        {
            var p = Point(i / (float)samples);
            len += Vector2.Distance(prev, p);
            prev = p;
        }
        return len;
    }
}

/// <summary>Walks its object along a <see cref="Path"/> from one waypoint to another, one waypoint at a time.</summary>
public sealed class WaypointsMover : Component
{
    public Path Path = new();
    /// <summary>Map units a second.</summary>
    public float Speed = 3f;

    private int current, final, direction;
    private float t, partTime;
    private Action? completed;
    public bool IsRunning { get; private set; }

    /// <summary>Starts a walk between the waypoints nearest to the two points; false (ignored) while a walk runs or without a road.</summary>
    public bool Move(Vector2 from, Vector2 to, Action? onFinished)
    {
        if (IsRunning || Path.Waypoints.Count == 0) return false;
        current = Path.IndexOf(from);
        final = Path.IndexOf(to);
        completed = onFinished;
        gameObject.position = new Vector3(Path.Waypoints[current], gameObject.position.Z);
        if (current == final)
        {
            completed = null;
            onFinished?.Invoke();
            return true;
        }
        direction = final > current ? 1 : -1;
        IsRunning = true;
        BeginPart();
        return true;
    }

    /// <summary>Ends a walk at once where it should end (a skipped animation).</summary>
    public void Finish()
    {
        if (!IsRunning) return;
        current = final;
        Arrive();
    }

    private void BeginPart()
    {
        t = 0f;
        float len = Path.IsCurved ? Path.Part(current, current + direction).Length()
            : Vector2.Distance(Path.Waypoints[current], Path.Waypoints[current + direction]);
        partTime = Speed > 0f ? len / Speed : 0f;
    }

    protected override void Update()
    {
        if (!IsRunning) return;
        float dt = Time.deltaTime;
        var pos = gameObject.position2;
        if (!Path.IsCurved)
        {
            float step = Speed * dt;
            while (IsRunning)
            {
                var target = Path.Waypoints[current + direction];
                float d = Vector2.Distance(pos, target);
                if (d > step || Speed <= 0f)
                {
                    if (d > 0f) pos += (target - pos) / d * step;
                    break;
                }
                step -= d;
                pos = target;
                current += direction;
                if (current == final) { Place(pos); Arrive(); return; }
            }
            Place(pos);
            return;
        }

        float left = dt;
        while (IsRunning)
        {
            if (partTime <= 0f) { t = 1f; }
            else
            {
                float need = (1f - t) * partTime;
                if (left < need) { t += left / partTime; break; }
                left -= need;
                t = 1f;
            }
            current += direction;
            if (current == final) { Place(Path.Waypoints[current]); Arrive(); return; }
            BeginPart();
        }
        Place(Path.Part(current, current + direction).Point(t));
    }

    private void Place(Vector2 p) => gameObject.position = new Vector3(p, gameObject.position.Z);

    private void Arrive()
    {
        IsRunning = false;
        Place(Path.Waypoints[final]);
        var done = completed;
        completed = null;
        done?.Invoke();
    }
}
}
