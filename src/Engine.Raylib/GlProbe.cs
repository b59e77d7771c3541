using System.Runtime.InteropServices;

namespace QuillonDrift.Engine.RaylibHost;

/// <summary>
/// Checks, before the window is made, that the graphics driver can give the window its OpenGL 3.3
/// context. Without one the window library does not fail cleanly: it takes the process down inside
/// the window call (a segmentation fault on Linux, an access violation on Windows), before the game
/// can say a word. The probe asks for the same context the window will (3.3, core profile) and lets
/// it go again.
/// </summary>
public static unsafe class GlProbe
{
    public const string Needed = "OpenGL 3.3";

    public const string HowToRunWithoutIt = "update the graphics driver, or run without a window: quillon-drift --headless ...";

    /// <summary>Null when an OpenGL 3.3 context can be made (or the platform has no probe); otherwise what is missing, in one sentence.</summary>
    public static string? Problem()
    {
        if (Environment.GetEnvironmentVariable("QUILLON_GL_PROBE") == "0") return null;
        try
        {
            if (OperatingSystem.IsWindows()) return Wgl();
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) return Glx(Environment.GetEnvironmentVariable("DISPLAY"));
        }
        catch (Exception e) when (e is DllNotFoundException)
        {
            return $"the OpenGL library is missing ({e.Message.Split('\n')[0]}), so no window can be drawn; the game needs {Needed}";
        }
        catch (Exception e) when (e is EntryPointNotFoundException)
        {
            return $"the OpenGL library lacks what the window needs ({e.Message.Split('\n')[0]}); the game needs {Needed}";
        }
        // Every Mac the game runs on has OpenGL 3.3 (through 4.1) in the core profile.
        return null;
    }

    private static string NoContext(string driver) => $"the graphics driver{driver} offers no {Needed} (core profile), which the window needs";

    // ---------- Linux: GLX ----------

    private static volatile bool xError;

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr ev)
    {
        // A refused context is an X error; the default handler would end the process.
        xError = true;
        return 0;
    }

    private static string? Glx(string? display)
    {
        if (DisplayProbe.Connection(display) == IntPtr.Zero) return null; // the display check speaks about that
        // A connection of the probe's own, closed after it: the driver keeps what a context made
        // (the software rasteriser's threads, its compiled state) for as long as the connection lives,
        // and the kept check connection lives for the whole run.
        var d = XOpenDisplay(display!);
        if (d == IntPtr.Zero) return null;
        try { return GlxOn(d); }
        finally { XCloseDisplay(d); }
    }

    private static string? GlxOn(IntPtr d)
    {
        int[] fbAttribs = { 0x8012 /* X_RENDERABLE */, 1, 0x8010 /* DRAWABLE_TYPE */, 1 /* WINDOW_BIT */, 0x8011 /* RENDER_TYPE */, 1 /* RGBA_BIT */, 5 /* DOUBLEBUFFER */, 1, 0 };
        IntPtr configs = glXChooseFBConfig(d, XDefaultScreen(d), fbAttribs, out int count);
        if (configs == IntPtr.Zero || count <= 0) return "the graphics driver offers no OpenGL visual for a window (GLX)";
        try
        {
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create == null) return NoContext(" (no GLX_ARB_create_context)");
            int* attribs = stackalloc int[] { 0x2091 /* MAJOR */, 3, 0x2092 /* MINOR */, 3, 0x9126 /* PROFILE_MASK */, 1 /* CORE */, 0 };
            IntPtr old = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnXError);
            IntPtr context;
            try
            {
                xError = false;
                context = create(d, Marshal.ReadIntPtr(configs), IntPtr.Zero, 1, attribs);
                XSync(d, 0);
            }
            finally { XSetErrorHandler(old); }
            if (context == IntPtr.Zero || xError)
            {
                if (context != IntPtr.Zero) glXDestroyContext(d, context);
                return NoContext("");
            }
            glXDestroyContext(d, context);
            XSync(d, 0);
            return null;
        }
        finally { XFree(configs); }
    }

    [DllImport("libGL.so.1")] private static extern IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attribs, out int count);
    [DllImport("libGL.so.1")] private static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport("libGL.so.1")] private static extern void glXDestroyContext(IntPtr display, IntPtr context);
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);

    // ---------- Windows: WGL ----------

    private static string? Wgl()
    {
        IntPtr window = CreateWindowExW(0, "STATIC", "", 0x80000000 /* WS_POPUP */, 0, 0, 1, 1, IntPtr.Zero, IntPtr.Zero, GetModuleHandleW(null), IntPtr.Zero);
        // The window library's own first window would fail the same way, and take the process down.
        if (window == IntPtr.Zero)
            return Marshal.GetLastPInvokeError() is var error and not 0 ? $"no window can be made on this desktop (error {error})" : "no window can be made on this desktop";
        IntPtr dc = GetDC(window);
        IntPtr legacy = IntPtr.Zero, context = IntPtr.Zero;
        try
        {
            // PIXELFORMATDESCRIPTOR: size, version, double-buffered OpenGL window, 32-bit colour, 24-bit depth, 8-bit stencil.
            byte* pfd = stackalloc byte[40];
            new Span<byte>(pfd, 40).Clear();
            *(ushort*)pfd = 40;
            *(ushort*)(pfd + 2) = 1;
            *(uint*)(pfd + 4) = 0x4 | 0x20 | 0x1;
            pfd[9] = 32;
            pfd[23] = 24;
            pfd[24] = 8;
            int format = ChoosePixelFormat(dc, pfd);
            if (format == 0 || !SetPixelFormat(dc, format, pfd)) return "the graphics driver offers no OpenGL pixel format for a window";
            legacy = wglCreateContext(dc);
            if (legacy == IntPtr.Zero || !wglMakeCurrent(dc, legacy)) return NoContext(" (no OpenGL context at all)");
            var create = (delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr>)wglGetProcAddress("wglCreateContextAttribsARB");
            if (create == null) return NoContext(" (no WGL_ARB_create_context)");
            int* attribs = stackalloc int[] { 0x2091 /* MAJOR */, 3, 0x2092 /* MINOR */, 3, 0x9126 /* PROFILE_MASK */, 1 /* CORE */, 0 };
            context = create(dc, IntPtr.Zero, attribs);
            return context == IntPtr.Zero ? NoContext("") : null;
        }
        finally
        {
            wglMakeCurrent(IntPtr.Zero, IntPtr.Zero);
            if (context != IntPtr.Zero) wglDeleteContext(context);
            if (legacy != IntPtr.Zero) wglDeleteContext(legacy);
            ReleaseDC(window, dc);
            DestroyWindow(window);
        }
    }

    [DllImport("user32.dll", CharSet = CharSet.Unicode, SetLastError = true)]
    private static extern IntPtr CreateWindowExW(uint exStyle, string className, string title, uint style, int x, int y, int w, int h, IntPtr parent, IntPtr menu, IntPtr instance, IntPtr param);
    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)] private static extern IntPtr GetModuleHandleW(string? name);
    [DllImport("user32.dll")] private static extern IntPtr GetDC(IntPtr window);
    [DllImport("user32.dll")] private static extern int ReleaseDC(IntPtr window, IntPtr dc);
    [DllImport("user32.dll")] [return: MarshalAs(UnmanagedType.Bool)] private static extern bool DestroyWindow(IntPtr window);
    [DllImport("gdi32.dll")] private static extern int ChoosePixelFormat(IntPtr dc, byte* descriptor);
    [DllImport("gdi32.dll")] [return: MarshalAs(UnmanagedType.Bool)] private static extern bool SetPixelFormat(IntPtr dc, int format, byte* descriptor);
    [DllImport("opengl32.dll")] private static extern IntPtr wglCreateContext(IntPtr dc);
    [DllImport("opengl32.dll")] [return: MarshalAs(UnmanagedType.Bool)] private static extern bool wglMakeCurrent(IntPtr dc, IntPtr context);
    [DllImport("opengl32.dll")] [return: MarshalAs(UnmanagedType.Bool)] private static extern bool wglDeleteContext(IntPtr context);
    [DllImport("opengl32.dll")] private static extern IntPtr wglGetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);
}
