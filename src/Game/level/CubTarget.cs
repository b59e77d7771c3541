using QuillonDrift.Engine;

namespace QuillonDrift.Level;

/// <summary>RescuePets: one count per freed character; the reader sets the total to the character cells.</summary>
public class CubTarget : Target
{
    public override bool CheckTargetComplete() => target_count >= total_target_count;
}
