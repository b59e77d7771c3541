using System.Runtime.InteropServices;

namespace QuillonDrift.Engine.RaylibHost;

/// <summary>
/// The part of a monitor that windows may use: the monitor less the desktop's panels and task
/// bar, where the desktop says (X: the root window's _NET_WORKAREA; Windows: the system's work
/// area); elsewhere, or when it says nothing, the whole monitor.
/// </summary>
internal static unsafe class WorkArea
{
    public static DesktopArea Of(DesktopArea monitor)
    {
        try
        {
            if (OperatingSystem.IsWindows() && WindowsWorkArea() is { } w) return w.Within(monitor);
            if (OperatingSystem.IsLinux() && X11WorkArea() is { } x) return x.Within(monitor);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No such system library: the monitor it is.
        }
        return monitor;
    }

    // ---------- X11 ----------
    private const string X11 = "libX11.so.6";
    private const nuint XaCardinal = 6;
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, bool delete,
        nuint reqType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);
    [DllImport(X11)] private static extern int XFree(IntPtr data);

    private static DesktopArea? X11WorkArea()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) return null;
        try
        {
            var atom = XInternAtom(d, "_NET_WORKAREA", true);
            if (atom == 0) return null;
            if (XGetWindowProperty(d, XDefaultRootWindow(d), atom, 0, 4, false, XaCardinal, out _, out int format, out nuint items, out _, out var data) != 0
                || data == IntPtr.Zero) return null;
            try
            {
                // Format 32 comes as C longs; the first four are the first desktop's area.
                if (format != 32 || items < 4) return null;
                var v = (nint*)data;
                return v[2] > 0 && v[3] > 0 ? new DesktopArea((int)v[0], (int)v[1], (int)v[2], (int)v[3]) : null;
            }
            finally { XFree(data); }
        }
        finally { XCloseDisplay(d); }
    }

    // ---------- Windows ----------
    [StructLayout(LayoutKind.Sequential)]
    private struct Rect { public int Left, Top, Right, Bottom; }
    private const uint SpiGetWorkArea = 0x30;
    [DllImport("user32.dll")] private static extern bool SystemParametersInfoW(uint action, uint param, ref Rect value, uint winIni);

    private static DesktopArea? WindowsWorkArea()
    {
        var r = new Rect();
        if (!SystemParametersInfoW(SpiGetWorkArea, 0, ref r, 0)) return null;
        return r.Right > r.Left && r.Bottom > r.Top ? new DesktopArea(r.Left, r.Top, r.Right - r.Left, r.Bottom - r.Top) : null;
    }
}
