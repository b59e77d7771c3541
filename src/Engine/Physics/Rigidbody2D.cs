using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// A moving body. Each physics step integrates its velocity (gravity, accumulated forces,
/// drag) and moves its own object by velocity * dt. There is no collision response:
/// colliders attached to the body only report contacts.
/// </summary>
public sealed class Rigidbody2D : Component
{
    #pragma warning disable IDE1006 // backing field of the lower-case property of the engine vocabulary
    private float _mass = 1f;
    private RigidbodyType2D _bodyType;
    #pragma warning restore IDE1006
    private Vector2 pendingForce;
    internal PhysicsWorld? world;

    public Vector2 velocity { get; set; }
    public Vector2 linearVelocity { get => velocity; set => velocity = value; }

    /// <summary>Degrees per second about z, counter-clockwise positive.</summary>
    public float angularVelocity { get; set; }

    public float gravityScale { get; set; } = 1f;

    /// <summary>Linear drag: each step velocity *= 1 / (1 + drag * dt).</summary>
    public float drag { get; set; }
    public float linearDamping { get => drag; set => drag = value; }

    public float angularDrag { get; set; } = 0.05f;

    /// <summary>Kept above zero so forces stay finite.</summary>
    public float mass
    {
        get => _mass;
        set => _mass = MathF.Max(value, 1e-4f);
    }

    /// <summary>Stored for the host's drawing; the simulation does not use it.</summary>
    public RigidbodyInterpolation2D interpolation { get; set; }

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (value == RigidbodyType2D.Static) { velocity = Vector2.Zero; angularVelocity = 0f; }
            pendingForce = Vector2.Zero;
            world?.StructureChanged();
        }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>The object's world position in the plane.</summary>
    public Vector2 position
    {
        get => gameObject.position2;
        set => gameObject.position = new Vector3(value, gameObject.position.Z);
    }

    /// <summary>The object's world rotation about z in degrees.</summary>
    public float rotation
    {
        get => gameObject.rotation;
        set => gameObject.rotation = value;
    }

    /// <summary>Pushes a dynamic body; kinematic and static bodies ignore forces.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) velocity += force / _mass;
        else pendingForce += force;
    }

    internal void Integrate(float dt, Vector2 gravity)
    {
        if (_bodyType == RigidbodyType2D.Static) return;
        var v = velocity;
        float w = angularVelocity;
        if (_bodyType == RigidbodyType2D.Dynamic)
        {
            v += (gravity * gravityScale + pendingForce / _mass) * dt;
            pendingForce = Vector2.Zero;
            if (drag > 0f) v *= 1f / (1f + drag * dt);
            if (angularDrag > 0f) w *= 1f / (1f + angularDrag * dt);
            velocity = v;
            angularVelocity = w;
        }
        // Only touch the transform when the body moves, so resting bodies keep caches valid.
        if (v != Vector2.Zero)
        {
            var p = gameObject.position;
            gameObject.position = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
        }
        if (w != 0f) gameObject.rotation += w * dt;
    }

    protected internal override void OnEnable() => World.Physics.AddBody(this);

    protected internal override void OnDisable()
    {
        world?.RemoveBody(this);
        pendingForce = Vector2.Zero;
    }
}
