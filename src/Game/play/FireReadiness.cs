namespace QuillonDrift.Play;

/// <summary>Whether the launcher bubble may leave now, and if not, why.</summary>
public enum FireReadiness
{
    /// <summary>It may go.</summary>
    Ready,
    /// <summary>Play waits for a shot, but this bubble is not settled yet (still moving in, already gone, a shot in flight).</summary>
    Settling,
    /// <summary>Settled, but no shots are left (dropped bubbles still fall before the out-of-moves check).</summary>
    NoShotsLeft,
    /// <summary>Play is not waiting for a shot at all (menus, banners, the win, no bubble).</summary>
    NotPlaying,
}
