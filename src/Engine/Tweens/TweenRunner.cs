namespace QuillonDrift.Engine;

/// <summary>Placeholder until tweens land.</summary>
public sealed class TweenRunner
{
    public void Update(float dt) { }
}
