using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Progress.Roads;

/// <summary>The hero's road on the map: ordered points, walked straight or along a smooth curve through them.</summary>
public class Path
{
    public List<Vector2> Waypoints { get; } = new();
    internal bool IsCurved = true;
    private Color GizmosColor = Color.white;
    public float GizmosRadius { get; } = 0.1f;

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
