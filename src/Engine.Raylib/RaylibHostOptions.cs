namespace QuillonDrift.Engine.RaylibHost;

/// <summary>How the window host starts.</summary>
public sealed record RaylibHostOptions
{
    public string Title { get; init; } = "Quillon Drift";
    /// <summary>
    /// The X11 window class (WM_CLASS, both names) that docks match against a menu entry's
    /// StartupWMClass; null leaves it to the title. The window library takes it from the title
    /// the window is created with, so the window is made under this name and then retitled.
    /// </summary>
    public string? WindowClass { get; init; }
    /// <summary>The window's icon (RGBA); null keeps the desktop's default.</summary>
    public RgbaImage? Icon { get; init; }
    /// <summary>Window size in pixels; null picks 540 x 960, shrunk to fit a small screen.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool StartFullScreen { get; init; }
    /// <summary>Opens the sound device (plays nothing when there is none).</summary>
    public bool Audio { get; init; } = true;
    /// <summary>A TTF file to draw text with; null searches the game's content folder and the system fonts.</summary>
    public string? FontPath { get; init; }
    /// <summary>Raylib's own console output (warnings and errors only unless set).</summary>
    public bool VerboseRaylib { get; init; }
    /// <summary>Compares every frame repainted in parts with the same frame painted whole (slow; tests, or QUILLON_VERIFY_PAINT=1).</summary>
    public bool VerifyPartialPaints { get; init; }
    /// <summary>Always swaps whole frames, even where the back buffer could be kept and shown in parts (or QUILLON_PRESENT=swap).</summary>
    public bool SwapWholeFrames { get; init; }
    /// <summary>Paints an outlined label once and draws it as one picture from then on (off: its nine draws every time).</summary>
    public bool PaintLabelsOnce { get; init; } = true;

    /// <summary>Labels that grow, shrink or fade drawn scaled from a few pictures (off until its stray lines are fixed).</summary>
    public bool ScaleLabels { get; init; }
}
