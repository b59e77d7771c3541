using System.Numerics;

namespace QuillonDrift.Engine;

internal enum ShapeKind : byte { Circle, Box }

/// <summary>A collider's shape in world space, with its axis-aligned bounds.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector2 Center;
    /// <summary>Circle radius.</summary>
    public float Radius;
    /// <summary>Box half extents along <see cref="AxisX"/> and <see cref="AxisY"/>.</summary>
    public Vector2 Half;
    /// <summary>Box local x axis in world space, unit length.</summary>
    public Vector2 AxisX;
    public Vector2 Min, Max;

    public readonly Vector2 AxisY => new(-AxisX.Y, AxisX.X);

    public readonly bool SameAs(in WorldShape o) =>
        Kind == o.Kind && Center == o.Center && Radius == o.Radius && Half == o.Half && AxisX == o.AxisX;

    public void ComputeBounds()
    {
        Vector2 e;
        if (Kind == ShapeKind.Circle) e = new Vector2(Radius, Radius);
        else
        {
            var ay = AxisY;
            e = new Vector2(MathF.Abs(AxisX.X) * Half.X + MathF.Abs(ay.X) * Half.Y,
                            MathF.Abs(AxisX.Y) * Half.X + MathF.Abs(ay.Y) * Half.Y);
        }
        Min = Center - e;
        Max = Center + e;
    }
}

/// <summary>
/// A 2D affine transform as the engine composes it: scale, then rotate, then translate,
/// then the parent's. Also carries the lossy scale (product of local scales).
/// </summary>
internal struct Pose
{
    public float A, B, C, D, Tx, Ty;
    public float Sx, Sy;

    public readonly bool SameAs(in Pose o) =>
        A == o.A && B == o.B && C == o.C && D == o.D && Tx == o.Tx && Ty == o.Ty && Sx == o.Sx && Sy == o.Sy;

    public static Pose Local(GameObject go)
    {
        var s = go.localScale;
        var p = go.localPosition;
        float r = go.localRotation;
        float cos = 1f, sin = 0f;
        if (r != 0f)
        {
            float rad = r * (MathF.PI / 180f);
            cos = MathF.Cos(rad);
            sin = MathF.Sin(rad);
        }
        return new Pose { A = cos * s.X, B = sin * s.X, C = -sin * s.Y, D = cos * s.Y, Tx = p.X, Ty = p.Y, Sx = s.X, Sy = s.Y };
    }

    public static Pose World(GameObject go)
    {
        var local = Local(go);
        return go.Parent is { } parent ? Compose(World(parent), local) : local;
    }

    public static Pose Compose(in Pose p, in Pose l) => new()
    {
        A = p.A * l.A + p.C * l.B,
        B = p.B * l.A + p.D * l.B,
        C = p.A * l.C + p.C * l.D,
        D = p.B * l.C + p.D * l.D,
        Tx = p.A * l.Tx + p.C * l.Ty + p.Tx,
        Ty = p.B * l.Tx + p.D * l.Ty + p.Ty,
        Sx = p.Sx * l.Sx,
        Sy = p.Sy * l.Sy,
    };

    public readonly Vector2 Apply(Vector2 v) => new(A * v.X + C * v.Y + Tx, B * v.X + D * v.Y + Ty);
}

/// <summary>
/// Exact circle and box tests. Touching counts: shapes whose gap is at most
/// <see cref="Touch"/> overlap, so a circle exactly tangent to another shape is found.
/// </summary>
internal static class ShapeMath
{
    /// <summary>Slack for touching shapes: absorbs float error in rotated and scaled transforms.</summary>
    public const float Touch = 1e-5f;

    public static bool ContainsPoint(in WorldShape s, Vector2 p)
    {
        var d = p - s.Center;
        if (s.Kind == ShapeKind.Circle)
        {
            float r = s.Radius + Touch;
            return d.LengthSquared() <= r * r;
        }
        return MathF.Abs(Vector2.Dot(d, s.AxisX)) <= s.Half.X + Touch
            && MathF.Abs(Vector2.Dot(d, s.AxisY)) <= s.Half.Y + Touch;
    }

    public static bool OverlapsCircle(in WorldShape s, Vector2 c, float radius)
    {
        if (!(radius >= 0f)) return false;
        var d = c - s.Center;
        if (s.Kind == ShapeKind.Circle)
        {
            float r = s.Radius + radius + Touch;
            return d.LengthSquared() <= r * r;
        }
        return BoxCircle(s, c, radius);
    }

    private static bool BoxCircle(in WorldShape box, Vector2 c, float radius)
    {
        var d = c - box.Center;
        float lx = Vector2.Dot(d, box.AxisX), ly = Vector2.Dot(d, box.AxisY);
        float qx = lx - Math.Clamp(lx, -box.Half.X, box.Half.X);
        float qy = ly - Math.Clamp(ly, -box.Half.Y, box.Half.Y);
        float r = radius + Touch;
        return qx * qx + qy * qy <= r * r;
    }

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Max.X + Touch < b.Min.X || b.Max.X + Touch < a.Min.X || a.Max.Y + Touch < b.Min.Y || b.Max.Y + Touch < a.Min.Y)
            return false;
        if (a.Kind == ShapeKind.Circle) return OverlapsCircle(b, a.Center, a.Radius);
        if (b.Kind == ShapeKind.Circle) return BoxCircle(a, b.Center, b.Radius);
        return BoxBox(a, b);
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        var d = b.Center - a.Center;
        return !Separated(a, b, d, a.AxisX) && !Separated(a, b, d, a.AxisY)
            && !Separated(a, b, d, b.AxisX) && !Separated(a, b, d, b.AxisY);
    }

    private static bool Separated(in WorldShape a, in WorldShape b, Vector2 d, Vector2 axis)
    {
        float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
        float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb + Touch;
    }

    /// <summary>
    /// Ray against a shape; <paramref name="dir"/> is unit length. A ray starting inside
    /// hits at 0 with the normal facing back along the ray.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector2 origin, Vector2 dir, float maxT, out float t, out Vector2 normal)
    {
        t = 0f;
        normal = default;
        var oc = origin - s.Center;
        if (s.Kind == ShapeKind.Circle)
        {
            float r = s.Radius + Touch;
            float r2 = r * r;
            float oc2 = oc.LengthSquared();
            if (oc2 <= r2) { normal = -dir; return true; }
            float proj = -Vector2.Dot(oc, dir);
            if (proj < 0f) return false;
            float closest2 = oc2 - proj * proj;
            if (closest2 > r2) return false;
            // The slack decides hit or miss only; the point is on the true circle (a graze hits at the tangent point).
            t = proj - MathF.Sqrt(MathF.Max(s.Radius * s.Radius - closest2, 0f));
            if (t < 0f) t = 0f;
            if (t > maxT) return false;
            var n = origin + dir * t - s.Center;
            float len = n.Length();
            normal = len > 0f ? n / len : -dir;
            return true;
        }

        var ax = s.AxisX;
        var ay = s.AxisY;
        float ox = Vector2.Dot(oc, ax), oy = Vector2.Dot(oc, ay);
        float dx = Vector2.Dot(dir, ax), dy = Vector2.Dot(dir, ay);
        float hx = s.Half.X + Touch, hy = s.Half.Y + Touch;
        if (MathF.Abs(ox) <= hx && MathF.Abs(oy) <= hy) { normal = -dir; return true; }
        // The true box first, for an exact point; the slack only catches grazing rays.
        if (!BoxSlabs(ox, oy, dx, dy, s.Half.X, s.Half.Y, ax, ay, out t, out normal)
            && !BoxSlabs(ox, oy, dx, dy, hx, hy, ax, ay, out t, out normal)) return false;
        return t <= maxT;
    }

    /// <summary>
    /// Sweeps a circle of <paramref name="radius"/> from <paramref name="origin"/> along unit
    /// <paramref name="dir"/>: the first travel <paramref name="t"/> at which it touches the
    /// shape (0 when it touches at the start), the point of the shape it touches and the normal
    /// there, facing the circle. Exact: the circle's centre meets the shape grown by the radius
    /// (a circle of the summed radii; for a box, two widened boxes and a circle at each corner).
    /// </summary>
    public static bool Sweep(in WorldShape s, Vector2 origin, float radius, Vector2 dir, float maxT, out float t, out Vector2 contact, out Vector2 normal)
    {
        t = 0f;
        contact = default;
        normal = default;
        if (!(radius >= 0f)) return false;
        float r = radius + Touch;
        if (OverlapsCircle(s, origin, radius))
        {
            contact = ClosestPoint(s, origin);
            normal = -dir;
            return true;
        }
        float best = float.PositiveInfinity;
        if (s.Kind == ShapeKind.Circle)
        {
            if (RayCircle(origin - s.Center, dir, s.Radius + r, out float tc)) best = tc;
        }
        else
        {
            var ax = s.AxisX;
            var ay = s.AxisY;
            var oc = origin - s.Center;
            float ox = Vector2.Dot(oc, ax), oy = Vector2.Dot(oc, ay);
            float dx = Vector2.Dot(dir, ax), dy = Vector2.Dot(dir, ay);
            float hx = s.Half.X, hy = s.Half.Y;
            if (BoxSlabs(ox, oy, dx, dy, hx + r, hy, ax, ay, out float tw, out _)) best = tw;
            if (BoxSlabs(ox, oy, dx, dy, hx, hy + r, ax, ay, out float th, out _) && th < best) best = th;
            var d = new Vector2(dx, dy);
            for (int cx = -1; cx <= 1; cx += 2)
                for (int cy = -1; cy <= 1; cy += 2)
                    if (RayCircle(new Vector2(ox - cx * hx, oy - cy * hy), d, r, out float tk) && tk < best) best = tk;
        }
        if (float.IsPositiveInfinity(best) || !(best <= maxT)) return false;
        t = best;
        var centre = origin + dir * t;
        contact = ClosestPoint(s, centre);
        var n = centre - contact;
        float len = n.Length();
        normal = len > 0f ? n / len : -dir;
        return true;
    }

    /// <summary>Where a ray from <paramref name="p"/> (relative to the circle's centre) enters a circle of radius <paramref name="r"/>.</summary>
    private static bool RayCircle(Vector2 p, Vector2 d, float r, out float t)
    {
        t = 0f;
        float p2 = p.LengthSquared(), r2 = r * r;
        if (p2 <= r2) return true;
        float proj = -Vector2.Dot(p, d);
        if (proj < 0f) return false;
        float closest2 = p2 - proj * proj;
        if (closest2 > r2) return false;
        t = MathF.Max(proj - MathF.Sqrt(r2 - closest2), 0f);
        return true;
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/> (itself when inside).</summary>
    public static Vector2 ClosestPoint(in WorldShape s, Vector2 p)
    {
        var d = p - s.Center;
        if (s.Kind == ShapeKind.Circle)
        {
            float len = d.Length();
            return len <= s.Radius ? p : s.Center + d / len * s.Radius;
        }
        var ay = s.AxisY;
        float lx = Math.Clamp(Vector2.Dot(d, s.AxisX), -s.Half.X, s.Half.X);
        float ly = Math.Clamp(Vector2.Dot(d, ay), -s.Half.Y, s.Half.Y);
        return s.Center + s.AxisX * lx + ay * ly;
    }

    private static bool BoxSlabs(float ox, float oy, float dx, float dy, float hx, float hy, Vector2 ax, Vector2 ay, out float t, out Vector2 normal)
    {
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        normal = default;
        t = 0f;
        if (!Slab(ox, dx, hx, ax, ref tmin, ref tmax, ref normal)) return false;
        if (!Slab(oy, dy, hy, ay, ref tmin, ref tmax, ref normal)) return false;
        if (tmin > tmax || tmax < 0f) return false;
        t = MathF.Max(tmin, 0f);
        return true;
    }

    private static bool Slab(float o, float d, float h, Vector2 axis, ref float tmin, ref float tmax, ref Vector2 normal)
    {
        if (MathF.Abs(d) < 1e-12f) return MathF.Abs(o) <= h;
        float inv = 1f / d;
        float t1 = (-h - o) * inv, t2 = (h - o) * inv;
        float tn = MathF.Min(t1, t2), tf = MathF.Max(t1, t2);
        if (tn > tmin) { tmin = tn; normal = d > 0f ? -axis : axis; }
        if (tf < tmax) tmax = tf;
        return true;
    }
}
