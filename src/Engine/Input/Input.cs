using System.Numerics;

namespace QuillonDrift.Engine;

public enum KeyCode
{
    None = 0,
    Escape, Return, Space, Backspace, Tab, F1, F2, F11, F12,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftShift, RightShift, Delete,
}

/// <summary>Gamepad buttons by place (the bottom face button is A whatever it is printed with).</summary>
[Flags]
public enum PadButton
{
    None = 0,
    A = 1, B = 2, X = 4, Y = 8,
    LB = 16, RB = 32, LT = 64, RT = 128,
    Start = 256, Select = 512,
    Left = 1024, Right = 2048, Up = 4096, Down = 8192,
}

/// <summary>The family of the pad in use, for the glyphs the help shows; None while no pad is there.</summary>
public enum PadKind { None = 0, Xbox = 1, PlayStation = 2, Nintendo = 3 }

public static class PadKinds
{
    /// <summary>The family of a pad from the name its driver reports (any other pad is shown with Xbox letters).</summary>
    public static PadKind FromName(string name)
    {
        string n = name.ToLowerInvariant();
        if (n.Contains("playstation") || n.Contains("sony") || n.Contains("dualshock") || n.Contains("dualsense")
            || n.Contains("ps3") || n.Contains("ps4") || n.Contains("ps5"))
            return PadKind.PlayStation;
        if (n.Contains("nintendo") || n.Contains("switch") || n.Contains("joy-con") || n.Contains("pro controller")) return PadKind.Nintendo;
        return PadKind.Xbox;
    }
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>What the host read from its devices for one frame.</summary>
public sealed class InputFrame
{
    /// <summary>Pointer in screen pixels of the game's reference surface (540 x 960), origin bottom-left.</summary>
    public Vector2 PointerPosition;
    public bool PrimaryHeld;
    /// <summary>Went down during this frame (even if it also came back up).</summary>
    public bool PrimaryPressed;
    /// <summary>Came up during this frame.</summary>
    public bool PrimaryReleased;
    public readonly HashSet<KeyCode> KeysHeld = new();
    public readonly HashSet<KeyCode> KeysPressed = new();
    public readonly HashSet<KeyCode> KeysReleased = new();
    public readonly List<Touch> Touches = new();
    /// <summary>Characters typed during this frame, in order (text boxes read them).</summary>
    public string TypedText = "";
    /// <summary>Mouse wheel notches turned this frame; positive away from the user.</summary>
    public float ScrollDelta;
    /// <summary>The game is put away (the window minimised): the game hears it when it changes, so a replay hears it too.</summary>
    public bool AppPaused;
    /// <summary>The first gamepad: its kind (None when there is none), its buttons and its left stick (x right, y up, -1..1).</summary>
    public PadKind Pad;
    public PadButton PadHeld;
    /// <summary>Went down during this frame.</summary>
    public PadButton PadPressed;
    public Vector2 PadStick;
}

/// <summary>
/// Pointer (mouse and touch), keys and the back key, as of the current frame. The
/// host fills it at the start of every frame.
/// </summary>
public static class Input
{
    private static InputFrame current = new();

    /// <summary>Set by the interface layer: is this screen point over an interface element?</summary>
    public static Func<Vector2, bool>? PointerOverUI { get; set; }

    public static Vector2 mousePosition => current.PointerPosition;
    public static int touchCount => current.Touches.Count;
    public static Touch GetTouch(int index) => current.Touches[index];
    public static bool touchSupported { get; set; }

    /// <summary>Characters typed during this frame.</summary>
    public static string inputString => current.TypedText;
    /// <summary>Mouse wheel notches this frame (y), positive away from the user.</summary>
    public static Vector2 mouseScrollDelta => new(0f, current.ScrollDelta);

    public static bool GetMouseButtonDown(int button) => button == 0 && current.PrimaryPressed;
    public static bool GetMouseButton(int button) => button == 0 && current.PrimaryHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && current.PrimaryReleased;

    /// <summary>
    /// Set by the interface layer: does something on screen hold the keys (a panel open on top)?
    /// Asked once a frame, as the frame's input arrives, so every reader of the frame gets the same answer.
    /// </summary>
    public static Func<bool>? KeysOverUI { get; set; }

    private static bool keysToUI;

    /// <summary>This frame's keys go to the interface on top: the game below hears none of them.</summary>
    public static bool KeysTakenByUI => keysToUI;

    // The game's reading: nothing while a panel holds the keys (as the pointer is blocked over one).
    public static bool GetKeyDown(KeyCode key) => !keysToUI && current.KeysPressed.Contains(key);
    public static bool GetKey(KeyCode key) => !keysToUI && current.KeysHeld.Contains(key);
    public static bool GetKeyUp(KeyCode key) => !keysToUI && current.KeysReleased.Contains(key);

    /// <summary>The back key (Escape on the desktop, Start on a pad), for the game.</summary>
    public static bool BackPressed => GetKeyDown(KeyCode.Escape) || GetPadButtonDown(PadButton.Start);

    /// <summary>The interface's own reading (the panel on top, a dialog): the keys whoever holds them.</summary>
    public static bool GetUIKeyDown(KeyCode key) => current.KeysPressed.Contains(key);

    /// <summary>The back key, for the interface: Escape, or B on a pad.</summary>
    public static bool UIBackPressed => GetUIKeyDown(KeyCode.Escape) || GetUIPadButtonDown(PadButton.B);

    // The pad, read as the keys are: the game hears nothing of it while the interface holds the keys.
    public static PadKind padKind => current.Pad;
    public static bool GetPadButtonDown(PadButton b) => !keysToUI && (current.PadPressed & b) != 0;
    public static bool GetPadButton(PadButton b) => !keysToUI && (current.PadHeld & b) != 0;
    public static Vector2 padStick => keysToUI ? Vector2.Zero : current.PadStick;
    public static bool GetUIPadButtonDown(PadButton b) => (current.PadPressed & b) != 0;
    public static bool GetUIPadButton(PadButton b) => (current.PadHeld & b) != 0;
    public static Vector2 UIPadStick => current.PadStick;

    /// <summary>Whether the pointer (or the given touch) is over an interface element.</summary>
    public static bool IsPointerOverUI() => PointerOverUI?.Invoke(current.PointerPosition) ?? false;
    public static bool IsPointerOverUI(Vector2 screenPoint) => PointerOverUI?.Invoke(screenPoint) ?? false;

    /// <summary>
    /// Stands in for the devices when set (a replay playing back): gets the frame the host read
    /// and returns the frame the game sees.
    /// </summary>
    public static Func<InputFrame, InputFrame>? Source { get; set; }

    /// <summary>Sees every frame the game is given, after <see cref="Source"/> (a replay recording).</summary>
    public static Action<InputFrame>? Observer { get; set; }

    public static void SetFrame(InputFrame frame)
    {
        if (Source is { } source) frame = source(frame);
        current = frame;
        keysToUI = KeysOverUI?.Invoke() ?? false;
        Observer?.Invoke(frame);
        if (frame.AppPaused != appPaused)
        {
            appPaused = frame.AppPaused;
            World.ApplicationPause(appPaused);
        }
    }

    private static bool appPaused;

    internal static void Reset()
    {
        current = new InputFrame();
        appPaused = false;
        PointerOverUI = null;
        KeysOverUI = null;
        keysToUI = false;
        touchSupported = false;
        Source = null;
        Observer = null;
    }
}
