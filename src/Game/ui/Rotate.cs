using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

/// <summary>Turns its object steadily (degrees per second about z).</summary>
public sealed class Rotate : Component
{
    internal Vector3 m_RotationSpeed;
    /// <summary>Steps a second (0: every frame); a slow turn needs few, and frames between are not painted.</summary>
    internal float rate;
    /// <summary>The picture looks the same turned by this many degrees (0: none): the angle is kept below it.</summary>
    internal float symmetry;
    private Pace pace;

    protected override void Update()
    {
        if (Comfort.ReducedMotion) return;
        float dt = pace.Step(rate);
        if (dt <= 0f) return;
        float a = transform.localRotation + m_RotationSpeed.Z * dt;
        if (symmetry > 0f) a %= symmetry;
        transform.localRotation = a;
    }
}
