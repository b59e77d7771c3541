using System.Collections;

namespace QuillonDrift.Engine;

/// <summary>Resume once the condition holds; checked at once and then every frame.</summary>
public sealed class WaitUntil
{
    public Func<bool> condition { get; }
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}
