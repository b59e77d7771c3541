using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace QuillonDrift.Engine.RaylibHost;

/// <summary>Reads mouse, touch and keys into an <see cref="InputFrame"/> in reference pixels (origin bottom-left).</summary>
internal sealed class RaylibInput : IDisposable
{
    private static readonly (KeyCode code, KeyboardKey key)[] keyMap = BuildKeyMap();
    private readonly Dictionary<int, Vector2> touchesDown = new();
    private readonly HashSet<int> seen = new();
    private readonly List<int> ended = new();
    private readonly System.Text.StringBuilder typed = new();
    // Two frames in turn, refilled each time: reading input allocates nothing.
    private readonly InputFrame[] frames = { new(), new() };
    private bool flip;
    // The primary button's changes in order, one a frame: a quick click is a press, then a release.
    private readonly PressQueue primary = new();
    // The X server's own press and release events, where it has them (the window library's
    // state misses a click that starts and ends between two frames).
    private readonly X11RawButtons? raw = X11RawButtons.TryOpen();
    // On Windows the window's own button messages, hooked once the window exists.
    private Win32Buttons? win32;
    private bool win32Tried;
    // Keys tapped between two frames: pressed in one, released in the next.
    private readonly HashSet<KeyCode> tapped = new();

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var m = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.F1, KeyboardKey.F1), (KeyCode.F2, KeyboardKey.F2), (KeyCode.F11, KeyboardKey.F11), (KeyCode.F12, KeyboardKey.F12),
            (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right), (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.Delete, KeyboardKey.Delete),
        };
        for (int i = 0; i < 26; i++) m.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) m.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        return m.ToArray();
    }

    public InputFrame Read(Letterbox box)
    {
        flip = !flip;
        var f = frames[flip ? 1 : 0];
        f.KeysHeld.Clear(); f.KeysPressed.Clear(); f.KeysReleased.Clear(); f.Touches.Clear();
        f.PrimaryHeld = f.PrimaryPressed = f.PrimaryReleased = false;

        // Touch points (real touch screens); the desktop reports the mouse as one touch, so skip it then.
        int touchCount = GetTouchPointCount();
        bool mouseDown = IsMouseButtonDown(MouseButton.Left);
        seen.Clear();
        bool realTouch = touchCount > 1 || (touchCount == 1 && !mouseDown && !IsMouseButtonReleased(MouseButton.Left));
        if (realTouch)
        {
            for (int i = 0; i < touchCount; i++)
            {
                int id = GetTouchPointId(i);
                var pos = box.ToReference(GetTouchPosition(i));
                seen.Add(id);
                TouchPhase phase = !touchesDown.TryGetValue(id, out var last) ? TouchPhase.Began
                    : Vector2.DistanceSquared(last, pos) > 0.01f ? TouchPhase.Moved : TouchPhase.Stationary;
                touchesDown[id] = pos;
                f.Touches.Add(new Touch(id, pos, phase));
            }
        }
        ended.Clear();
        foreach (var (id, pos) in touchesDown)
        {
            if (seen.Contains(id)) continue;
            f.Touches.Add(new Touch(id, pos, TouchPhase.Ended));
            ended.Add(id);
        }
        foreach (var id in ended) touchesDown.Remove(id);

        // The pointer: the mouse, or the first touch when a touch screen is used.
        bool down = mouseDown;
        Vector2 pointer = box.ToReference(GetMousePosition());
        if (f.Touches.Count > 0)
        {
            var t0 = f.Touches[0];
            pointer = t0.position;
            down = t0.phase != TouchPhase.Ended && t0.phase != TouchPhase.Canceled;
        }
        if (!win32Tried && OperatingSystem.IsWindows())
        {
            win32Tried = true;
            unsafe { win32 = Win32Buttons.TryOpen((IntPtr)GetWindowHandle()); }
        }
        if (win32 is not null && f.Touches.Count == 0)
        {
            // Every press and release the window was sent, in order; the pointer where the last one was.
            if (win32.Drain(primary, out var at)) pointer = box.ToReference(at);
            else if (primary.Pending == 0) primary.Observe(down);
        }
        else if (raw is not null && f.Touches.Count == 0)
        {
            // Every change the server sent, in order; where it was, the pointer is where the server says it is now.
            var at = GetWindowPosition();
            if (raw.Drain(primary, (int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight(), out var now))
                pointer = box.ToReference(now);
            // Should the server's events ever stay away, the window library's own flags still count.
            else if (primary.Pending == 0 && !primary.Held && IsMouseButtonPressed(MouseButton.Left)) primary.Press();
            else if (primary.Pending == 0 && primary.Held && IsMouseButtonReleased(MouseButton.Left)) primary.Release();
        }
        else primary.Observe(down);
        primary.Next(out bool pressed, out bool released);
        f.PointerPosition = pointer;
        f.ScrollDelta = GetMouseWheelMove();
        f.PrimaryHeld = primary.Held;
        f.PrimaryPressed = pressed;
        f.PrimaryReleased = released;

        // Typed characters, for text boxes.
        int ch;
        // One builder kept for it: a frame with nothing typed allocates nothing.
        var typed = this.typed.Clear();
        while ((ch = GetCharPressed()) != 0)
            if (ch >= 32 && ch <= 0x10FFFF && !(ch >= 0xD800 && ch <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(ch));
        f.TypedText = typed.Length == 0 ? "" : typed.ToString();

        // Keys: the pressed queue catches a tap shorter than a frame; its release is the next frame's.
        foreach (var code in tapped) f.KeysReleased.Add(code);
        tapped.Clear();
        int k;
        while ((k = GetKeyPressed()) != 0)
            foreach (var (code, key) in keyMap)
                if ((int)key == k) { f.KeysPressed.Add(code); f.KeysHeld.Add(code); }
        foreach (var (code, key) in keyMap)
        {
            if (IsKeyDown(key)) f.KeysHeld.Add(code);
            if (IsKeyPressed(key)) { f.KeysPressed.Add(code); f.KeysHeld.Add(code); }
            if (IsKeyReleased(key)) f.KeysReleased.Add(code);
            if (f.KeysPressed.Contains(code) && !IsKeyDown(key) && !f.KeysReleased.Contains(code)) tapped.Add(code);
        }
        ReadPad(f);
        return f;
    }

    private static readonly (PadButton pad, GamepadButton button)[] padMap =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LB, GamepadButton.LeftTrigger1), (PadButton.RB, GamepadButton.RightTrigger1),
        (PadButton.LT, GamepadButton.LeftTrigger2), (PadButton.RT, GamepadButton.RightTrigger2),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.Left, GamepadButton.LeftFaceLeft), (PadButton.Right, GamepadButton.LeftFaceRight),
        (PadButton.Up, GamepadButton.LeftFaceUp), (PadButton.Down, GamepadButton.LeftFaceDown),
    };
    private string? padName;
    private PadKind padKind;

    /// <summary>The first gamepad: kind, buttons and the left stick on a 1/64 grid (so a resting stick's jitter is no input).</summary>
    private void ReadPad(InputFrame f)
    {
        f.Pad = PadKind.None; f.PadHeld = f.PadPressed = PadButton.None; f.PadStick = Vector2.Zero;
        if (!IsGamepadAvailable(0)) { padName = null; return; }
        if (padName is null)
        {
            padName = PadNameOf(0);
            padKind = PadKinds.FromName(padName);
        }
        f.Pad = padKind;
        foreach (var (pad, button) in padMap)
        {
            if (IsGamepadButtonDown(0, button)) f.PadHeld |= pad;
            if (IsGamepadButtonPressed(0, button)) { f.PadPressed |= pad; f.PadHeld |= pad; }
        }
        float x = GetGamepadAxisMovement(0, GamepadAxis.LeftX), y = -GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        var v = new Vector2(float.IsFinite(x) ? x : 0f, float.IsFinite(y) ? y : 0f);
        v = Vector2.Clamp(v, -Vector2.One, Vector2.One);
        f.PadStick = v.Length() < 0.2f ? Vector2.Zero : new Vector2(MathF.Round(v.X * 64f) / 64f, MathF.Round(v.Y * 64f) / 64f);
    }

    private static unsafe string PadNameOf(int pad)
    {
        sbyte* name = GetGamepadName(pad);
        return name == null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)name) ?? "";
    }

    /// <summary>Forgets held state (the window lost focus: releases may never arrive).</summary>
    public void Reset()
    {
        primary.Reset();
        raw?.Reset();
        win32?.Reset();
        touchesDown.Clear();
        tapped.Clear();
    }

    public void Dispose()
    {
        raw?.Dispose();
        win32?.Dispose();
    }
}
