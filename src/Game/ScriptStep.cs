using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift;

/// <summary>
/// One scripted step: a shot at a world point, a tap at a canvas pixel (x from the left, y
/// from the top of the 540 x 960 canvas, as in a screenshot), a key, or a gamepad button.
/// </summary>
public sealed record ScriptStep(StepKind kind, Vector2 point, KeyCode key = KeyCode.None, PadButton pad = PadButton.None)
{
    public static ScriptStep Press(PadButton button) => new(StepKind.Pad, Vector2.Zero, pad: button);

    /// <summary>The pad buttons a script may press, by the names the command line takes.</summary>
    public static readonly PadButton[] PadSteps =
    {
        PadButton.A, PadButton.B, PadButton.X, PadButton.Y, PadButton.LB, PadButton.RB, PadButton.Start,
        PadButton.Left, PadButton.Right, PadButton.Up, PadButton.Down,
    };

    /// <summary>A pad button of a name (A, B, X, Y, LB, RB, Start, Left, Right, Up, Down; any case); null when unknown.</summary>
    public static PadButton? PadNamed(string name)
    {
        var n = name.Trim();
        foreach (var b in PadSteps)
            if (string.Equals(b.ToString(), n, StringComparison.OrdinalIgnoreCase)) return b;
        return null;
    }

    public static ScriptStep Shoot(Vector2 world) => new(StepKind.Shoot, world);
    public static ScriptStep Tap(Vector2 canvasPixel) => new(StepKind.Tap, canvasPixel);
    public static ScriptStep Press(KeyCode key) => new(StepKind.Key, Vector2.Zero, key);

    /// <summary>The key of a name: Enter, Escape, Space, Tab, Backspace, F1, F2, F11, F12, arrows, a letter or a digit; null when unknown.</summary>
    public static KeyCode? KeyNamed(string name)
    {
        var n = name.Trim();
        switch (n.ToLowerInvariant())
        {
            case "enter": case "return": return KeyCode.Return;
            case "escape": case "esc": case "back": return KeyCode.Escape;
            case "space": return KeyCode.Space;
            case "tab": return KeyCode.Tab;
            case "backspace": return KeyCode.Backspace;
            case "f1": return KeyCode.F1;
            case "f2": return KeyCode.F2;
            case "f11": return KeyCode.F11;
            case "f12": return KeyCode.F12;
            case "left": return KeyCode.Left;
            case "right": return KeyCode.Right;
            case "up": return KeyCode.Up;
            case "down": return KeyCode.Down;
            case "shift": return KeyCode.LeftShift;
            case "delete": return KeyCode.Delete;
        }
        if (n.Length == 1 && char.IsAsciiLetter(n[0])) return KeyCode.A + (char.ToUpperInvariant(n[0]) - 'A');
        if (n.Length == 1 && char.IsAsciiDigit(n[0])) return KeyCode.Alpha0 + (n[0] - '0');
        return null;
    }
}
