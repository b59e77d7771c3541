using System.Numerics;

namespace QuillonDrift.Engine;

public enum ForceMode2D
{
    /// <summary>Accumulated and applied over the next physics step: velocity += force / mass * dt.</summary>
    Force,
    /// <summary>Applied at once: velocity += force / mass.</summary>
    Impulse,
}
