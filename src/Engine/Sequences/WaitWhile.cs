using System.Collections;

namespace QuillonDrift.Engine;

/// <summary>Resume once the condition no longer holds; checked at once and then every frame.</summary>
public sealed class WaitWhile
{
    public Func<bool> condition { get; }
    public WaitWhile(Func<bool> condition) => this.condition = condition;
}
