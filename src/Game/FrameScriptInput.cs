using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift;

/// <summary>Scripted input for a window: presses are laid over the frame the window read.</summary>
public sealed class FrameScriptInput : IScriptInput
{
    private Vector2? down, up, position;
    private KeyCode? key;
    private bool held;

    public void Down(Vector2 screen) { down = screen; position = screen; held = true; }
    public void Up(Vector2 screen) { up = screen; position = screen; held = false; }
    public void Key(KeyCode k) => key = k;
    private PadButton pad;
    private bool padUsed;
    public void Pad(PadButton b) { pad |= b; padUsed = true; }

    /// <summary>Applies what the script asked for to the frame about to run.</summary>
    public void Apply(InputFrame f)
    {
        if (position is { } p) f.PointerPosition = p;
        if (down is not null) { f.PrimaryPressed = true; down = null; }
        if (up is not null) { f.PrimaryReleased = true; up = null; }
        if (held) f.PrimaryHeld = true;
        if (key is { } k) { f.KeysPressed.Add(k); f.KeysHeld.Add(k); key = null; }
        // A scripted pad button is a pad plugged in from then on (its glyphs and focus ring show).
        if (padUsed && f.Pad == PadKind.None) f.Pad = PadKind.Xbox;
        if (pad != PadButton.None) { f.PadPressed |= pad; f.PadHeld |= pad; pad = PadButton.None; }
        if (!held && !f.PrimaryReleased) position = null;
    }
}
