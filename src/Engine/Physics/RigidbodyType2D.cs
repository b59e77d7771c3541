using System.Numerics;

namespace QuillonDrift.Engine;

public enum RigidbodyType2D
{
    /// <summary>Moved by velocity, gravity, forces and drag.</summary>
    Dynamic,
    /// <summary>Moved by its velocity only; gravity, forces and drag do not act on it.</summary>
    Kinematic,
    /// <summary>Does not move; its colliders count as static (no contact messages against other static colliders).</summary>
    Static,
}
