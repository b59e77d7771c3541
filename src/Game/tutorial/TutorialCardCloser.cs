using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Tutorial;

/// <summary>
/// On the headless host nobody reads the card: this stand-in taps its button once it stands
/// still, as a player would, so scripted play, the bots and the tests run on every level.
/// </summary>
public static class TutorialCardCloser
{
    private sealed class Values
    {
        public bool enabled = true, installed, pressed;
        public Vector2 at;
        public int closed;
    }
    private static Values V => Run.Values<Values>();

    /// <summary>On by default; a test that looks at the card itself turns it off.</summary>
    public static bool Enabled { get => V.enabled; set => V.enabled = value; }

    /// <summary>Cards closed so far in this run.</summary>
    public static int Closed => V.closed;

    public static void Install(HeadlessHost host)
    {
        var v = V;
        if (v.installed) return;
        v.installed = true;
        host.BeforeFrame += () => Frame(host);
    }

    private static void Frame(HeadlessHost host)
    {
        var v = V;
        if (v.pressed)
        {
            v.pressed = false;
            host.PointerUp(v.at);
            v.closed++;
            return;
        }
        if (!v.enabled || mainscript.GetCurrentGameStatus() != GameState.Tutorial) return;
        if (TutorialCard.ButtonToTap() is not { } p) return;
        v.at = p;
        v.pressed = true;
        host.PointerDown(p);
    }
}
