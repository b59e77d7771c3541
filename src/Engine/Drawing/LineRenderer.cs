/*
 * Stores a polyline in a growable buffer and, on each Collect, turns it into one line command per
 * visible segment. The setters only change stored state; nothing is cached between calls, so
 * Collect sees whatever points, colours and widths are current. Points pass through Point, which
 * applies the object's transform when they are local and drops Z. Segments outside the view are
 * culled one by one.
 */
using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// A polyline through <see cref="positionCount"/> points, its colour and width blended
/// from start to end along the points.
/// </summary>
public sealed class LineRenderer : RendererComponent
{
    /// <summary>
    /// Capacity, not length: only the first count entries are live, and slots beyond them may hold
    /// old points.
    /// </summary>
    private Vector3[] positions = new Vector3[2];
    private int count;

    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;
    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; } = 0.1f;
    public float widthMultiplier { get; set; } = 1f;
    /// <summary>Points are world positions (true) or local to the object (false).</summary>
    public bool useWorldSpace { get; set; } = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop { get; set; }

    public int positionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            // At least doubles when it grows, so adding points one at a time rarely reallocates:
            // going from 2 to 3 allocates 4. Shrinking keeps the array.
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            // Clears slots left over from an earlier, longer line: going 5, 2, 4 zeroes indices 2
            // and 3 and keeps 0 and 1.
            for (int i = count; i < value; i++) positions[i] = Vector3.Zero;
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends.
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"Line has {count} positions.");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"Line has {count} positions.");
        return positions[index];
    }

    public void SetPositions(IReadOnlyList<Vector3> points)
    {
        positionCount = points.Count;
        for (int i = 0; i < points.Count; i++) positions[i] = points[i];
    }

    public int GetPositions(Vector3[] into)
    {
        // Copies only what fits, so a short array gets the first points and the return value tells
        // how many were written.
        int n = Math.Min(into.Length, count);
        Array.Copy(positions, into, n);
        return n;
    }

    internal override void Collect(DrawList list, in ViewRect view)
    {
        int n = count;
        if (n < 2) return;
        int segments = loop ? n : n - 1;
        float alphaFactor = MaterialAlpha;
        var sc = startColor; var ec = endColor;
        if (sc.a * alphaFactor <= 0f && ec.a * alphaFactor <= 0f) return;
        var go = gameObject;
        for (int i = 0; i < segments; i++)
        {
            var a = Point(go, i);
            // The modulo matters only when looping, where the last segment wraps to point 0.
            var b = Point(go, (i + 1) % n);
            // Blends by segment index, not distance: with 5 open points, segment 1 runs from 0.25
            // to 0.5 however long it is.
            float t0 = i / (float)segments, t1 = (i + 1) / (float)segments;
            var mid = (a + b) * 0.5f;
            // Radius of a circle around the midpoint that covers the segment, padded by the full
            // larger width.
            float reach = (a - b).Length() * 0.5f + Math.Max(startWidth, endWidth) * widthMultiplier;
            if (!view.Overlaps(mid, reach)) continue;
            var c0 = Color.Lerp(sc, ec, t0); var c1 = Color.Lerp(sc, ec, t1);
            list.Commands.Add(new DrawCommand
            {
                Kind = DrawKind.Line,
                Position = a,
                End = b,
                Color = c0 with { a = c0.a * alphaFactor },
                Color2 = c1 with { a = c1.a * alphaFactor },
                Width = (startWidth + (endWidth - startWidth) * t0) * widthMultiplier,
                Width2 = (startWidth + (endWidth - startWidth) * t1) * widthMultiplier,
                SortingLayer = sortingLayerID,
                Order = sortingOrder,
            });
        }
    }

    private Vector2 Point(GameObject go, int i)
    {
        var p = useWorldSpace ? positions[i] : go.TransformPoint(positions[i]);
        return new Vector2(p.X, p.Y);
    }
}
