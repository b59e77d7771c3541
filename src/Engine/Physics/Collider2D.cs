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

    public bool Intersects(Bounds2D o) =>
        MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X &&
        MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y;
}

/// <summary>
/// A collision shape on its object. It follows the object's world transform (position,
/// z rotation, lossy scale), is found by the queries of <see cref="Physics2D"/> and takes
/// part in contacts while it is enabled on an active object. Layer and mask tests use the
/// object's <see cref="GameObject.layer"/>.
///
/// Contacts: each physics step, every collider of a moving (dynamic or kinematic) body is
/// tested against everything else; two colliders without a moving body, or of the same
/// body, never make a contact. A trigger on either side makes OnTrigger*, otherwise
/// OnCollision* (no physical response). Every component of both objects hears it, enabled
/// or not, and so does the body's object when the collider sits on a child. Order per step:
/// Enter and Stay in the order the pairs are found, then Exit. A collider switched off,
/// deactivated or destroyed sends nothing more; its open contacts get their Exit at the
/// next physics step. Flipping <see cref="isTrigger"/> during a contact ends it (Exit of
/// the old kind) and begins one of the new kind.
/// </summary>
public abstract class Collider2D : Component
{
    private static int nextId;
    private bool _isTrigger;
    private Vector2 _offset;

    // Bookkeeping owned by PhysicsWorld.
    internal readonly int id;
    internal PhysicsWorld? world;
    internal int seq;
    internal WorldShape shape;
    internal Pose pose;
    internal Rigidbody2D? body;
    internal bool isDynamic;
    internal bool isBig;
    internal int stamp;

    private protected Collider2D()
    {
        id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A trigger reports OnTrigger* instead of OnCollision*; queries see triggers unless switched off.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector2 offset
    {
        get => _offset;
        set { if (_offset != value) { _offset = value; ShapeChanged(); } }
    }

    /// <summary>The enabled rigid body on this object or the nearest parent that has one.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            for (var g = gameObject; g is not null; g = g.Parent)
            {
                var list = g.ComponentList;
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is Rigidbody2D rb && !rb.destroyed && rb.world is not null) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space bounds of the shape as it is now.</summary>
    public Bounds2D bounds
    {
        get
        {
            var s = CurrentShape();
            return new Bounds2D((s.Min + s.Max) * 0.5f, (s.Max - s.Min) * 0.5f);
        }
    }

    /// <summary>Whether the world point lies in the shape (its edge included).</summary>
    public bool OverlapPoint(Vector2 point) => ShapeMath.ContainsPoint(CurrentShape(), point);

    /// <summary>Whether the two shapes overlap or touch now (whatever their layers).</summary>
    public bool IsTouching(Collider2D other) => ShapeMath.Overlap(CurrentShape(), other.CurrentShape());

    internal WorldShape CurrentShape()
    {
        var pose = Pose.World(gameObject);
        BuildShape(pose, out var s);
        return s;
    }

    internal abstract void BuildShape(in Pose pose, out WorldShape s);

    private protected void ShapeChanged() => world?.ShapeChanged();

    protected internal sealed override void OnEnable() => World.Physics.Register(this);

    protected internal sealed override void OnDisable() => world?.Unregister(this);
}

/// <summary>A circle; its world radius is <see cref="radius"/> times the larger absolute lossy scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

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
        s.Radius = MathF.Abs(_radius) * MathF.Max(MathF.Abs(pose.Sx), MathF.Abs(pose.Sy));
        s.AxisX = Vector2.UnitX;
        s.ComputeBounds();
    }
}

/// <summary>A box of <see cref="size"/> in local units, turned with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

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
