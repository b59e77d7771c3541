using QuillonDrift.Engine.RaylibHost;

namespace QuillonDrift.Desktop;

/// <summary>The command line's view of <see cref="DisplayProbe"/>: is there a display for the window?</summary>
public static class DisplayCheck
{
    public const string HowToRunWithoutOne = DisplayProbe.HowToRunWithoutOne;

    /// <summary>Null when a window can be opened; otherwise why not, in one sentence.</summary>
    public static string? Problem() => DisplayProbe.Problem();

    /// <summary>The check for a given DISPLAY value (null or empty: not set).</summary>
    public static string? Problem(string? display) => DisplayProbe.Problem(display);
}
