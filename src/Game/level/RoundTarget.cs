using QuillonDrift.Engine;

namespace QuillonDrift.Level;

/// <summary>Round: free the centre bubble. Total 1; the play code adds 1 when the centre is free.</summary>
public class RoundTarget : Target
{
    public override bool CheckTargetComplete() => target_count >= total_target_count;
}
