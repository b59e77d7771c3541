using QuillonDrift.Engine;

namespace QuillonDrift.Level;

/// <summary>The goal counter of a level: how many goal items are done against how many are required.</summary>
public abstract class Target : ITargetCheck
{
    internal int target_count;
    internal int total_target_count;

    protected Target() { }

    public virtual void AddTargetCount(int inc) => target_count += inc;

    public virtual bool CheckTargetComplete() => target_count >= total_target_count;
}
