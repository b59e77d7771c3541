using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

/// <summary>Drifts its object at a steady speed (clouds, floating bubbles).</summary>
public sealed class MoveItem : Component
{
    internal Vector2 m_Speed;
    /// <summary>Past this height (world) the object goes back to <see cref="wrapTo"/>; off when NaN.</summary>
    internal float wrapAbove = float.NaN, wrapTo;
    /// <summary>Steps a second (0: every frame); a slow drift needs few, and frames between are not painted.</summary>
    internal float rate;
    private Pace pace;

    protected override void Update()
    {
        if (Comfort.ReducedMotion) return;
        float dt = pace.Step(rate);
        if (dt <= 0f) return;
        var p = transform.position;
        p = new Vector3(p.X + m_Speed.X * dt, p.Y + m_Speed.Y * dt, p.Z);
        if (!float.IsNaN(wrapAbove) && p.Y > wrapAbove) p.Y = wrapTo;
        transform.position = p;
    }
}
