using System.Numerics;
using System.Runtime.InteropServices;

namespace QuillonDrift.Engine.RaylibHost;

/// <summary>
/// Every press and release of the primary mouse button as Windows sends them to the game's
/// window, in order. The window library keeps only the button's state, read once a frame, so a
/// click whose down and up both fall between two reads (a quick click, a touchpad tap) never
/// shows in it. The window's procedure is subclassed: each button message is noted, then handed
/// on to the window library's own procedure. Messages arrive on the game's thread, while the
/// window library polls its events. Null from <see cref="TryOpen"/> off Windows, or when the
/// window cannot be subclassed (then the window library's state is all there is).
/// </summary>
internal sealed unsafe class Win32Buttons : IDisposable
{
    private const int GWLP_WNDPROC = -4;
    private const uint WM_LBUTTONDOWN = 0x0201, WM_LBUTTONUP = 0x0202, WM_LBUTTONDBLCLK = 0x0203;
    // More than any frame holds; beyond it the oldest changes go (the queue behind keeps its own bound).
    private const int Capacity = 32;

    private static Win32Buttons? active;

    private readonly IntPtr window;
    private IntPtr previous;
    private readonly (bool down, int x, int y)[] changes = new (bool, int, int)[Capacity];
    private int count;

    private Win32Buttons(IntPtr window) => this.window = window;

    public static Win32Buttons? TryOpen(IntPtr window)
    {
        if (!OperatingSystem.IsWindows() || window == IntPtr.Zero || active is not null) return null;
        var hook = new Win32Buttons(window);
        active = hook;
        hook.previous = SetWindowLongPtrW(window, GWLP_WNDPROC, (IntPtr)(delegate* unmanaged<IntPtr, uint, nuint, nint, nint>)&Procedure);
        if (hook.previous == IntPtr.Zero)
        {
            active = null;
            return null;
        }
        return hook;
    }

    [UnmanagedCallersOnly]
    private static nint Procedure(IntPtr hwnd, uint message, nuint wParam, nint lParam)
    {
        var hook = active;
        if (hook is null || hwnd != hook.window) return DefWindowProcW(hwnd, message, wParam, lParam);
        // The position is in the window's client pixels, signed (a drag outside the window goes negative).
        int x = (short)(lParam & 0xFFFF), y = (short)((lParam >> 16) & 0xFFFF);
        switch (message)
        {
            // A double click's second press comes as its own message: it is a press like the first.
            case WM_LBUTTONDOWN or WM_LBUTTONDBLCLK: hook.Note(true, x, y); break;
            case WM_LBUTTONUP: hook.Note(false, x, y); break;
        }
        return CallWindowProcW(hook.previous, hwnd, message, wParam, lParam);
    }

    private void Note(bool down, int x, int y)
    {
        if (count == Capacity)
        {
            Array.Copy(changes, 1, changes, 0, Capacity - 1);
            count--;
        }
        changes[count++] = (down, x, y);
    }

    /// <summary>Hands every change since the last call to <paramref name="queue"/>; true, with where the last one happened (window pixels), when there was one.</summary>
    public bool Drain(PressQueue queue, out Vector2 pointer)
    {
        pointer = default;
        if (count == 0) return false;
        for (int i = 0; i < count; i++)
        {
            if (changes[i].down) queue.Press(); else queue.Release();
        }
        pointer = new Vector2(changes[count - 1].x, changes[count - 1].y);
        count = 0;
        return true;
    }

    /// <summary>Forgets what was noted (the window lost focus).</summary>
    public void Reset() => count = 0;

    public void Dispose()
    {
        if (active != this) return;
        // Put the window library's procedure back, unless someone has subclassed over ours since.
        var ours = (IntPtr)(delegate* unmanaged<IntPtr, uint, nuint, nint, nint>)&Procedure;
        if (GetWindowLongPtrW(window, GWLP_WNDPROC) == ours) SetWindowLongPtrW(window, GWLP_WNDPROC, previous);
        active = null;
    }

    [DllImport("user32.dll")] private static extern IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);
    [DllImport("user32.dll")] private static extern IntPtr GetWindowLongPtrW(IntPtr window, int index);
    [DllImport("user32.dll")] private static extern nint CallWindowProcW(IntPtr previous, IntPtr window, uint message, nuint wParam, nint lParam);
    [DllImport("user32.dll")] private static extern nint DefWindowProcW(IntPtr window, uint message, nuint wParam, nint lParam);
}
