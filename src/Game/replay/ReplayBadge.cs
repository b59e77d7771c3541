using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.UI;

namespace QuillonDrift.Replays;

/// <summary>
/// "Replay" over the play scene while one plays in the window, so nobody mistakes it for their
/// own game. It takes no pointer: what the tape presses must land where it did.
/// </summary>
public static class ReplayBadge
{
    public const string Name = "ReplayBadge";

    public static void Show()
    {
        var canvas = UIFactory.CreateCanvas(Name, 450);
        var pill = UIFactory.CreateImage(canvas.gameObject, "Pill", Color.FromHex(0x3F2A8A).WithAlpha(0.88f), UiKit.Top, new Vector2(0, -142), new Vector2(250, 40));
        pill.cornerRadius = 20;
        pill.raycastTarget = false;
        var dot = UIFactory.CreateImage(pill.gameObject, "Dot", Color.FromHex(0xFF5A5A), UiKit.Centre, new Vector2(-98, 0), new Vector2(14, 14));
        dot.cornerRadius = 7;
        dot.raycastTarget = false;
        UIFactory.CreateLabel(pill.gameObject, "Text", "REPLAY  ·  Esc stops", UiKit.Centre, new Vector2(10, 0), new Vector2(210, 34), 19, Color.white);
    }
}
