using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>A box of <see cref="size"/> in local units, turned with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    #pragma warning disable IDE1006 // backing field of the lower-case property of the engine vocabulary
    private Vector2 _size = Vector2.One;
    #pragma warning restore IDE1006

    public Vector2 size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeChanged(); } }
    }

    internal override void BuildShape(in Pose pose, out WorldShape s)
    {
        s = default;
        s.Kind = ShapeKind.Box;
        s.Center = pose.Apply(offset);
        // The local axes carried through the whole chain: mirrors and parent rotations included.
        var ex = new Vector2(pose.A, pose.B);
        var ey = new Vector2(pose.C, pose.D);
        float lx = ex.Length(), ly = ey.Length();
        if (lx > 1e-12f) s.AxisX = ex / lx;
        else if (ly > 1e-12f) s.AxisX = new Vector2(ey.Y, -ey.X) / ly;
        else s.AxisX = Vector2.UnitX;
        s.Half = new Vector2(MathF.Abs(_size.X) * lx * 0.5f, MathF.Abs(_size.Y) * ly * 0.5f);
        s.ComputeBounds();
    }
}
