using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

/// <summary>Shows a text drawn at random from its stack when the scene starts.</summary>
public sealed class randomText : Component
{
    private string[] textStack = Array.Empty<string>();

    protected override void Start()
    {
        if (textStack.Length == 0) return;
        var t = textStack[GameRandom.Range(0, textStack.Length)];
        if (GetComponent<Label>() is { } l) l.text = t;
        else if (GetComponent<TextMesh>() is { } tm) tm.text = t;
    }
}
