using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Progress;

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
