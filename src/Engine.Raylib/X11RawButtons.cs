using System.Numerics;
using System.Runtime.InteropServices;

namespace QuillonDrift.Engine.RaylibHost;

/// <summary>
/// Every press and release of the primary mouse button (and of touches) as the X server sends
/// them, in order, read on a connection of our own. The window library keeps only the button's
/// state, read once a frame, so a click whose down and up both fall between two reads (a quick
/// click, or what <c>xdotool click</c> sends) never shows in it. Raw input events reach every
/// client that asks for them on the root window, whichever window has the pointer; presses count
/// only while the pointer is over our window, releases always (a drag may end outside it).
/// Null from <see cref="TryOpen"/> where there is no X server or no XInput 2 (then the window
/// library's state is all there is).
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XI_RawTouchBegin = 22, XI_RawTouchEnd = 24;
    private const int PrimaryButton = 1;
    // XEvent is a union of 24 longs; the cookie and the raw event are read at their C offsets (LP64).
    private const int EventSize = 24 * 8;
    private const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48;
    private const int RawDetail = 56;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, byte* name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);

    private IntPtr display;
    private readonly nuint root;
    private readonly int opcode;
    private byte* ev;
    private bool button;
    private int touches;

    private X11RawButtons(IntPtr display, nuint root, int opcode)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
        ev = (byte*)NativeMemory.AllocZeroed(EventSize);
    }

    /// <summary>A reader on its own connection, or null when the display cannot give raw button events.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr d = IntPtr.Zero;
        try
        {
            d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int op;
            fixed (byte* name = "XInputExtension\0"u8)
                if (XQueryExtension(d, name, out op, out _, out _) == 0) { XCloseDisplay(d); return null; }
            // Asked once per connection: 2.2 brings touches; the answer is what the server has.
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0 || major < 2) { XCloseDisplay(d); return null; }
            bool touch = major > 2 || minor >= 2;
            var root = XDefaultRootWindow(d);
            byte* bits = stackalloc byte[4];
            for (int i = 0; i < 4; i++) bits[i] = 0;
            Set(bits, XI_RawButtonPress);
            Set(bits, XI_RawButtonRelease);
            if (touch)
            {
                Set(bits, XI_RawTouchBegin);
                Set(bits, XI_RawTouchEnd);
            }
            // The master pointer only: its slave devices would send every event a second time.
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            if (XISelectEvents(d, root, &mask, 1) != 0) { XCloseDisplay(d); return null; }
            XFlush(d);
            return new X11RawButtons(d, root, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            if (d != IntPtr.Zero) XCloseDisplay(d);
            return null;
        }
    }

    private static void Set(byte* bits, int evtype) => bits[evtype >> 3] |= (byte)(1 << (evtype & 7));

    /// <summary>
    /// Hands every change since the last call to <paramref name="queue"/>, in order. A press
    /// counts only when the pointer is inside <paramref name="windowX"/>..+width, ..+height
    /// (screen pixels); <paramref name="pointer"/> is then where the pointer is now, relative to
    /// the window. False when nothing changed.
    /// </summary>
    public bool Drain(PressQueue queue, int windowX, int windowY, int width, int height, out Vector2 pointer)
    {
        pointer = default;
        if (display == IntPtr.Zero) return false;
        bool any = false, located = false, inside = false;
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode) continue;
            int type = *(int*)(ev + CookieEvtype);
            if (XGetEventData(display, ev) == 0) continue;
            byte* raw = *(byte**)(ev + CookieData);
            int detail = raw is null ? 0 : *(int*)(raw + RawDetail);
            XFreeEventData(display, ev);

            bool wasDown = button || touches > 0;
            switch (type)
            {
                case XI_RawButtonPress when detail == PrimaryButton:
                    if (!located) { inside = Locate(windowX, windowY, width, height, out pointer); located = true; }
                    if (inside || wasDown) button = true;
                    break;
                case XI_RawButtonRelease when detail == PrimaryButton:
                    button = false;
                    break;
                case XI_RawTouchBegin:
                    if (!located) { inside = Locate(windowX, windowY, width, height, out pointer); located = true; }
                    if (inside || wasDown) touches++;
                    break;
                case XI_RawTouchEnd:
                    if (touches > 0) touches--;
                    break;
                default:
                    continue;
            }
            // A touch the server also turns into a pointer press is one press, not two.
            bool down = button || touches > 0;
            if (down == wasDown) continue;
            if (down) queue.Press(); else queue.Release();
            any = true;
        }
        if (any && !located) Locate(windowX, windowY, width, height, out pointer);
        return any;
    }

    /// <summary>Where the pointer is now, relative to the window; true when that is inside it.</summary>
    private bool Locate(int windowX, int windowY, int width, int height, out Vector2 pointer)
    {
        // The root always exists: asking about it can never raise an X error (which would end the process).
        XQueryPointer(display, root, out _, out _, out int rx, out int ry, out _, out _, out _);
        pointer = new Vector2(rx - windowX, ry - windowY);
        return pointer.X >= 0 && pointer.Y >= 0 && pointer.X < width && pointer.Y < height;
    }

    /// <summary>Forgets what is held (the window lost focus).</summary>
    public void Reset()
    {
        button = false;
        touches = 0;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
        if (ev is not null)
        {
            NativeMemory.Free(ev);
            ev = null;
        }
    }
}
