using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>One hit of a ray or line query. Converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
        : this(collider, point, normal, distance, fraction, point) { }

    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction, Vector2 centroid)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
        this.centroid = centroid;
    }

    public Collider2D? collider { get; }
    /// <summary>World point where the ray enters the shape (the origin for a ray starting inside).</summary>
    public Vector2 point { get; }
    /// <summary>Surface normal at the hit; for a ray starting inside, the reverse of the ray direction.</summary>
    public Vector2 normal { get; }
    /// <summary>Distance from the origin along the ray, in world units.</summary>
    public float distance { get; }
    /// <summary>distance / the query's length (0 for an unbounded ray).</summary>
    public float fraction { get; }
    /// <summary>For a circle cast, the circle's centre when it touches; for a ray, the hit point.</summary>
    public Vector2 centroid { get; }

    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public GameObject? transform => collider?.gameObject;
    public GameObject? gameObject => collider?.gameObject;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;

    public override string ToString() => collider is null ? "no hit" : $"{collider} at {point} ({distance})";
}
