using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Mechanics;

// Shot flight, contacts and snapping. (Being written: release detection, StartBall,
// the physics-step speed band, wall bounces, contact rules, StopBall, pullToMesh,
// SetMesh, DetectSquare, AfterStopBall, escape rules.)
public sealed partial class Ball
{
    public void StartBall(Vector3 worldPos, Ball? target, bool touchedBorder, bool loseMove) { }

    /// <summary>Starts the trail in the preset of the bubble's colour.</summary>
    public void StartTrailFor(ItemColor c)
    {
        var preset = TrailColor(c);
        if (preset is null) return;
        m_Trail ??= GetComponent<TrailEffect>() ?? AddComponent<TrailEffect>();
        m_Trail.StartTrail(preset.Value, 0.15f);
    }

    public static Color? TrailColor(ItemColor c) => c switch
    {
        ItemColor.BLUE or ItemColor.GREEN or ItemColor.ORANGE or ItemColor.RED or ItemColor.VIOLET or ItemColor.YELLOW => Art.Palette.Of(c),
        _ => null,
    };
}
