using QuillonDrift.Engine;

namespace QuillonDrift.Level;

public interface ITargetCheck
{
    bool CheckTargetComplete();
}

/// <summary>The goal counter of a level: how many goal items are done against how many are required.</summary>
public abstract class Target : ITargetCheck
{
    public int target_count;
    public int total_target_count;

    protected Target() { }

    public virtual void AddTargetCount(int inc) => target_count += inc;

    public virtual bool CheckTargetComplete() => target_count >= total_target_count;
}

/// <summary>RescuePets: one count per freed character; the reader sets the total to the character cells.</summary>
public class CubTarget : Target
{
    public override bool CheckTargetComplete() => target_count >= total_target_count;
}

/// <summary>
/// Top: clear the goal bubbles of row 0. The reader sets the total to the goal cells of
/// map row 0 (<see cref="IsGoalKind"/>); the grid builder may set it again with
/// <c>LevelData.SetTotalTargetCount</c> once row 0 is built, and counts one with
/// <c>LevelData.AddTargetCount(1)</c> per goal bubble of row 0 that is destroyed.
/// </summary>
public class TopTarget : Target
{
    /// <summary>
    /// Row-0 bubbles that count towards the goal: everything but the unbreakable ones,
    /// which the player could never clear.
    /// </summary>
    public static bool IsGoalKind(ItemKind kind) => kind.color != ItemColor.Unbreakable;

    // Bubbles of row 0 still burst after the win (bonus shots): the counter stops at its total.
    public override void AddTargetCount(int inc)
    {
        base.AddTargetCount(inc);
        if (total_target_count > 0 && target_count > total_target_count) target_count = total_target_count;
    }

    // A total of 0 means nothing has been counted yet; winning on it would end the level
    // before the board is even built.
    public override bool CheckTargetComplete() => total_target_count > 0 && target_count >= total_target_count;
}

/// <summary>Round: free the centre bubble. Total 1; the play code adds 1 when the centre is free.</summary>
public class RoundTarget : Target
{
    public override bool CheckTargetComplete() => target_count >= total_target_count;
}

/// <summary>The goal of the loaded level and its counter.</summary>
public class TargetManager
{
    public Target? target;
    public TargetType targetType;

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
