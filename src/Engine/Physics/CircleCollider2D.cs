/*
 * Builds a world-space circle from the object's pose, and reports radius changes to the physics
 * world the collider is in.
 */
using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>A circle; its world radius is <see cref="radius"/> times the larger absolute lossy scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    #pragma warning disable IDE1006 // backing field of the lower-case property of the engine vocabulary
    private float _radius = 0.5f;
    #pragma warning restore IDE1006

    public float radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    internal override void BuildShape(in Pose pose, out WorldShape s)
    {
        s = default;
        s.Kind = ShapeKind.Circle;
        s.Center = pose.Apply(offset);
        // The sign of the radius or scale does not matter: radius 0.5 under scale (-2, 1) gives 1.
        s.Radius = MathF.Abs(_radius) * MathF.Max(MathF.Abs(pose.Sx), MathF.Abs(pose.Sy));
        // A fixed axis keeps rotation out of SameAs, which compares it for circles too.
        s.AxisX = Vector2.UnitX;
        s.ComputeBounds();
    }
}
