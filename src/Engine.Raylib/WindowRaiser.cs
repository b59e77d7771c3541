using System.Runtime.InteropServices;

namespace QuillonDrift.Engine.RaylibHost;

/// <summary>
/// Brings another process's window to the front, where the platform allows it: on X11 the
/// window whose _NET_WM_PID is that process is raised and the window manager asked to activate
/// it (_NET_ACTIVE_WINDOW). Used when a second copy of the game finds the first one running.
/// Best effort: false when there is no X display, no such window or no X library.
/// </summary>
public static unsafe class WindowRaiser
{
    private const string X11 = "libX11.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(X11)] private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(X11)] private static extern int XMapRaised(IntPtr display, nuint window);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, byte* ev);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);

    private const nuint XaCardinal = 6;
    private const int ClientMessage = 33;
    private const nint SubstructureNotifyMask = 1 << 19, SubstructureRedirectMask = 1 << 20;

    public static bool TryRaise(int pid)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            try
            {
                var root = XDefaultRootWindow(display);
                var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
                if (pidAtom == 0) return false;
                var window = Find(display, root, pidAtom, pid, depth: 0);
                if (window == 0) return false;
                XMapRaised(display, window);
                Activate(display, root, window);
                XFlush(display);
                return true;
            }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>The top-level window of <paramref name="pid"/> (its frame's child under a window manager), 0 when none.</summary>
    private static nuint Find(IntPtr display, nuint window, nuint pidAtom, int pid, int depth)
    {
        if (PidOf(display, window, pidAtom) == pid) return window;
        if (depth >= 3 || XQueryTree(display, window, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                var found = Find(display, children[i], pidAtom, pid, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally { if (children is not null) XFree(children); }
    }

    private static long PidOf(IntPtr display, nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XaCardinal, out _, out int format, out nuint items, out _, out byte* data) != 0 || data is null)
            return -1;
        try { return format == 32 && items >= 1 ? (long)*(nint*)data : -1; }
        finally { XFree(data); }
    }

    /// <summary>Asks the window manager to activate the window (an EWMH client message to the root).</summary>
    private static void Activate(IntPtr display, nuint root, nuint window)
    {
        var active = XInternAtom(display, "_NET_ACTIVE_WINDOW", 0);
        // XClientMessageEvent inside the 192-byte XEvent union, LP64 layout.
        byte* ev = stackalloc byte[192];
        new Span<byte>(ev, 192).Clear();
        *(int*)(ev + 0) = ClientMessage;
        *(int*)(ev + 16) = 1; // send_event
        *(IntPtr*)(ev + 24) = display;
        *(nuint*)(ev + 32) = window;
        *(nuint*)(ev + 40) = active;
        *(int*)(ev + 48) = 32; // format
        *(nint*)(ev + 56) = 1; // source: an application
        XSendEvent(display, root, 0, SubstructureRedirectMask | SubstructureNotifyMask, ev);
    }
}
