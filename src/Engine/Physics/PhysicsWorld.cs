namespace QuillonDrift.Engine;

/// <summary>Placeholder until the collision module lands.</summary>
public sealed class PhysicsWorld
{
    public void Step(float dt) { }
}

public abstract class Collider2D : Component
{
}
