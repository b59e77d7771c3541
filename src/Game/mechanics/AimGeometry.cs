using System.Numerics;

namespace QuillonDrift.Mechanics;

/// <summary>The plane geometry of the aim line's wall bounce.</summary>
internal static class AimGeometry
{
    /// <summary>Angle between two vectors in degrees, 0 to 180.</summary>
    public static float UnsignedAngle(Vector2 a, Vector2 b)
    {
        float den = a.Length() * b.Length();
        if (den <= 0f) return 0f;
        float cos = Math.Clamp(Vector2.Dot(a, b) / den, -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    /// <summary>Turns <paramref name="v"/> clockwise (about -z) by <paramref name="degrees"/>.</summary>
    public static Vector2 RotateClockwise(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c + v.Y * s, -v.X * s + v.Y * c);
    }
}
