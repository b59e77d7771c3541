using System.Numerics;

namespace QuillonDrift.Engine;

public static class PadKinds
{
    /// <summary>The family of a pad from the name its driver reports (any other pad is shown with Xbox letters).</summary>
    public static PadKind FromName(string name)
    {
        string n = name.ToLowerInvariant();
        if (n.Contains("playstation") || n.Contains("sony") || n.Contains("dualshock") || n.Contains("dualsense")
            || n.Contains("ps3") || n.Contains("ps4") || n.Contains("ps5"))
            return PadKind.PlayStation;
        if (n.Contains("nintendo") || n.Contains("switch") || n.Contains("joy-con") || n.Contains("pro controller")) return PadKind.Nintendo;
        return PadKind.Xbox;
    }
}
