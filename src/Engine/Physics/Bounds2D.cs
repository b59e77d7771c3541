/*
 * Describes a box by its centre and half size, from which the corners and tests are worked out.
 */
using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>Axis-aligned bounds in world space.</summary>
public readonly record struct Bounds2D(Vector2 center, Vector2 extents)
{
    public Vector2 size => extents * 2f;
    public Vector2 min => center - extents;
    public Vector2 max => center + extents;

    public bool Contains(Vector2 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y;

    /// <summary>
    /// Touching edges count: centres 3 apart with half widths 1 and 2 still meet, since 3 &lt;= 3.
    /// </summary>
    public bool Intersects(Bounds2D o) =>
        MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X &&
        MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y;
}
