using QuillonDrift.Engine;

namespace QuillonDrift.Level;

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
