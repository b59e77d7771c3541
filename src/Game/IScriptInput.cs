using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift;

/// <summary>Where a script's presses go: the headless host's scripted input, or a window's next frame.</summary>
public interface IScriptInput
{
    /// <summary>Pointer down at a reference-screen point (origin bottom-left).</summary>
    void Down(Vector2 screen);
    void Up(Vector2 screen);
    void Key(KeyCode key);
    void Pad(PadButton button);
}
