using QuillonDrift.Engine;

namespace QuillonDrift.Level;

/// <summary>The goal of the loaded level and its counter.</summary>
public class TargetManager
{
    internal Target? target;
    internal TargetType targetType;

    public TargetManager(TargetType targetType_)
    {
        targetType = targetType_;
        // Every goal has a counter of its own, so Top and Round levels can be won too; the
        // "add some cubs" complaint is left for a goal number nobody knows.
        target = targetType_ switch
        {
            TargetType.RescuePets => new CubTarget(),
            TargetType.Top => new TopTarget(),
            TargetType.Round => new RoundTarget(),
            _ => null,
        };
        if (target is null)
            Log.Error("Please add some cubs to the level!");
    }

    public void AddTargetCount(int inc) => target?.AddTargetCount(inc);

    public void SetTotalTargetCount(int inc)
    {
        if (target is not null) target.total_target_count = inc;
    }

    public TargetType GetTarget() => targetType;

    public int GetTargetCount() => target?.target_count ?? 0;

    public int GetTotalTargetCount() => target?.total_target_count ?? 0;

    public bool CheckTargetComplete() => target?.CheckTargetComplete() ?? false;
}
