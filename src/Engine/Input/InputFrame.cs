using System.Numerics;

namespace QuillonDrift.Engine;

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
    internal bool AppPaused;
    /// <summary>The first gamepad: its kind (None when there is none), its buttons and its left stick (x right, y up, -1..1).</summary>
    public PadKind Pad;
    public PadButton PadHeld;
    /// <summary>Went down during this frame.</summary>
    public PadButton PadPressed;
    internal Vector2 PadStick;
}
