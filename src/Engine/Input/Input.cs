using System.Numerics;

namespace QuillonDrift.Engine;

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
