using System.Runtime.InteropServices;

namespace QuillonDrift.Engine.RaylibHost;

/// <summary>
/// Shows parts of the window's back buffer without swapping (GLX_MESA_copy_sub_buffer). The
/// back buffer is never swapped away, so it keeps the last frame: the painter repaints only
/// what changed straight into it and copies just those rectangles to the screen. A swap copies
/// the whole window and leaves the back buffer undefined, so every frame would need the kept
/// frame copied in again, a full-screen draw the software rasteriser pays for in every frame.
/// Used only on Mesa's software rasterisers, where that draw is most of a frame's cost; a GPU
/// driver keeps the plain swap. QUILLON_PRESENT=swap turns it off.
/// Mesa sizes the back buffer to the window only when the drawable is swapped: after the
/// window changed size, <see cref="FollowWindow"/> swaps once, so the kept frame, the copies
/// and the window agree again (a copy past the old buffer's edge is an X error that ends the
/// process, and a buffer of the old height shifts the picture).
/// </summary>
internal sealed unsafe class SubBufferPresenter
{
    private const string Gl = "libGL.so.1";
    private const uint GlRenderer = 0x1F01;

    [DllImport(Gl)] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport(Gl)] private static extern IntPtr glXGetCurrentDrawable();
    [DllImport(Gl)] private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport(Gl)] private static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPStr)] string name);
    [DllImport(Gl)] private static extern IntPtr glGetString(uint name);
    [DllImport(Gl)] private static extern void glXSwapBuffers(IntPtr display, IntPtr drawable);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(Gl)] private static extern void glXQueryDrawable(IntPtr display, IntPtr drawable, int attribute, out uint value);
    private const int GlxWidth = 0x801D, GlxHeight = 0x801E;

    private readonly IntPtr display, drawable;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer;

    private SubBufferPresenter(IntPtr display, IntPtr drawable, IntPtr copy)
    {
        this.display = display;
        this.drawable = drawable;
        copySubBuffer = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
    }

    /// <summary>The presenter for the window's current GL context, or null where the plain swap stays.</summary>
    public static SubBufferPresenter? TryCreate()
    {
        if (Environment.GetEnvironmentVariable("QUILLON_PRESENT") == "swap") return null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            var renderer = Marshal.PtrToStringAnsi(glGetString(GlRenderer)) ?? "";
            if (!renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) && !renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)) return null;
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            return copy == IntPtr.Zero ? null : new SubBufferPresenter(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not GLX (another window system): the swap stays.
            return null;
        }
    }

    /// <summary>
    /// After a change of the window's size: the back buffer is made again at the size the X
    /// server has for the window now. True when that is <paramref name="width"/> x
    /// <paramref name="height"/>, the size the window library reported; false while a resize is
    /// still on its way (the next frame tries again), when nothing may be painted or copied.
    /// </summary>
    public bool FollowWindow(int width, int height)
    {
        // The swap shows the old buffer once more (it is repainted whole right after) and makes
        // the next drawing fetch a buffer of the window's present size.
        glXSwapBuffers(display, drawable);
        return HasSize(width, height);
    }

    /// <summary>
    /// Does the X server still have the window at that size? Asked again after painting a
    /// resized frame: the new buffer took the size the server had at the first drawing, and
    /// only when that is the size painted for may it be copied (a drag can resize the window
    /// between the two).
    /// </summary>
    public bool HasSize(int width, int height)
    {
        // The drawable is a GLX window, not the X window: the server answers for it.
        glXQueryDrawable(display, drawable, GlxWidth, out uint w);
        glXQueryDrawable(display, drawable, GlxHeight, out uint h);
        return w == width && h == height;
    }

    /// <summary>Copies a rectangle of the back buffer (window pixels, origin top-left) to the screen.</summary>
    public void Show(int x, int y, int width, int height, int windowWidth, int windowHeight)
    {
        // Never past the window (the buffer has its size): clipped, not an X error.
        if (x < 0) { width += x; x = 0; }
        if (y < 0) { height += y; y = 0; }
        width = Math.Min(width, windowWidth - x);
        height = Math.Min(height, windowHeight - y);
        if (width <= 0 || height <= 0) return;
        // GLX counts rows from the bottom of the window.
        copySubBuffer(display, drawable, x, windowHeight - (y + height), width, height);
    }
}
