using System.Runtime.InteropServices;

namespace QuillonDrift.Engine.RaylibHost;

/// <summary>
/// Checks, before any window code runs, that there is a display to open the window on:
/// without one the window library throws (no DISPLAY) or takes the process down (a DISPLAY
/// with no X server behind it).
/// </summary>
public static class DisplayProbe
{
    public const string HowToRunWithoutOne =
        "run with --headless, or under a virtual display: xvfb-run -a quillon-drift ...";

    /// <summary>Null when a window can be opened; otherwise why not, in one sentence.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The check for a given DISPLAY value (null or empty: not set).</summary>
    public static string? Problem(string? display)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display to open the window on (DISPLAY is not set)"
                // The window library speaks X11 only; Wayland desktops offer it through XWayland.
                : "no display to open the window on (DISPLAY is not set; under Wayland the window needs XWayland)";
        try
        {
            lock (open)
            {
                if (open.ContainsKey(display)) return null;
                // The same call the window library makes first; it fails quietly where that one crashes.
                IntPtr d = XOpenDisplay(display);
                if (d == IntPtr.Zero)
                    return $"no display to open the window on (nothing answers on DISPLAY={display})";
                // Kept open: an X server resets when its last client leaves, and a window opened
                // during that reset is refused (or crashes the window library).
                open[display] = d;
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is missing, so no window can be opened";
        }
    }

    /// <summary>The connection the check keeps open to <paramref name="display"/>; zero when there is none.</summary>
    internal static IntPtr Connection(string? display)
    {
        if (string.IsNullOrEmpty(display) || Problem(display) is not null) return IntPtr.Zero;
        lock (open) return open.TryGetValue(display, out var d) ? d : IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string display);

    private static readonly Dictionary<string, IntPtr> open = new(StringComparer.Ordinal);
}
