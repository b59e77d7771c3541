using System.Numerics;

namespace QuillonDrift.Engine;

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
    #pragma warning disable IDE1006 // backing field of the lower-case property of the engine vocabulary
    private bool _isTrigger;
    private Vector2 _offset;
    #pragma warning restore IDE1006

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
