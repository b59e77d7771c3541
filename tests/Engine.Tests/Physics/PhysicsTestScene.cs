/*
 * Gives the physics tests a world of their own, short builders for colliders, and a component that
 * logs contact messages as text. xUnit creates the test class anew for each test and disposes it
 * afterwards, so the host is built before a test and torn down after it. Tests build objects, step
 * the host, and then read names or recorder logs.
 */
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Engine.Tests.Physics;

/// <summary>A fresh world per test, one physics step per frame.</summary>
public abstract class PhysicsTestScene : IDisposable
{
    /// <summary>
    /// A frame lasts exactly one fixed step, so host.Step(n) runs n physics steps and tests can
    /// count on it.
    /// </summary>
    protected readonly HeadlessHost host = new(seed: 7, frameTime: Time.FixedStep);

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static BoxCollider2D Box(string name, float x, float y, float w = 1f, float h = 1f, float rotation = 0f, int layer = 0, GameObject? parent = null)
    {
        // The layer and the transform are set before the collider is added. The position is local,
        // so under a parent x and y are offsets from it.
        var go = new GameObject(name, parent) { layer = layer };
        go.localPosition = new Vector3(x, y, 0);
        go.localRotation = rotation;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(w, h);
        return box;
    }

    protected static CircleCollider2D Circle(string name, float x, float y, float r = 0.5f, int layer = 0, GameObject? parent = null)
    {
        var go = new GameObject(name, parent) { layer = layer };
        go.localPosition = new Vector3(x, y, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = r;
        return c;
    }

    protected static string[] Names(IEnumerable<Collider2D> colliders) => colliders.Select(c => c.name).ToArray();
    /// <summary>
    /// Pass only filled hits: an unused buffer slot has no collider, and reading its name would
    /// throw.
    /// </summary>
    protected static string[] Names(IEnumerable<RaycastHit2D> hits) => hits.Select(h => h.collider!.name).ToArray();
}

/// <summary>Writes every contact message its object receives.</summary>
public sealed class ContactRecorder : Component
{
    public readonly List<string> Messages = new();

    public string Take()
    {
        // Messages are joined in order of arrival, and an empty log gives an empty string.
        var s = string.Join(" ", Messages);
        Messages.Clear();
        return s;
    }

    protected internal override void OnTriggerEnter2D(Collider2D other) => Messages.Add($"TriggerEnter:{other.name}");
    protected internal override void OnTriggerStay2D(Collider2D other) => Messages.Add($"TriggerStay:{other.name}");
    protected internal override void OnTriggerExit2D(Collider2D other) => Messages.Add($"TriggerExit:{other.name}");
    protected internal override void OnCollisionEnter2D(Collider2D other) => Messages.Add($"CollisionEnter:{other.name}");
    protected internal override void OnCollisionStay2D(Collider2D other) => Messages.Add($"CollisionStay:{other.name}");
    protected internal override void OnCollisionExit2D(Collider2D other) => Messages.Add($"CollisionExit:{other.name}");
}
