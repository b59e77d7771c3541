using QuillonDrift.Localization;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.UI;

namespace QuillonDrift.Replays;

/// <summary>
/// "Replay" over the play scene while one plays in the window, so nobody mistakes it for their
/// own game, with the speed, how far it has played and the watcher's keys. It takes no pointer:
/// what the tape presses must land where it did.
/// </summary>
public static class ReplayBadge
{
    public const string Name = "ReplayBadge";

    public static void Show()
    {
        var canvas = UIFactory.CreateCanvas(Name, 450);
        var pill = UIFactory.CreateImage(canvas.gameObject, "Pill", Color.FromHex(0x3F2A8A).WithAlpha(0.88f), UiKit.Top, new Vector2(0, -148), new Vector2(300, 56));
        pill.cornerRadius = 18;
        pill.raycastTarget = false;
        var dot = UIFactory.CreateImage(pill.gameObject, "Dot", Color.FromHex(0xFF5A5A), UiKit.Centre, new Vector2(-126, 9), new Vector2(14, 14));
        dot.cornerRadius = 7;
        dot.raycastTarget = false;
        var title = UIFactory.CreateLabel(pill.gameObject, "Text", "REPLAY  1x", UiKit.Centre, new Vector2(-40, 9), new Vector2(150, 26), 19, Color.white, TextAnchor.MiddleLeft);
        var keys = UIFactory.CreateLabel(pill.gameObject, "Keys", Lang.T("1 2 4 speed  ·  Right: next shot  ·  Esc stops"), UiKit.Centre, new Vector2(0, -14), new Vector2(290, 20), 13, Color.white.WithAlpha(0.85f));
        keys.shrinkToFit = true;
        var track = UIFactory.CreateImage(pill.gameObject, "Track", Color.white.WithAlpha(0.25f), UiKit.Centre, new Vector2(70, 9), new Vector2(100, 8));
        track.cornerRadius = 4; track.raycastTarget = false;
        var bar = UIFactory.CreateImage(track.gameObject, "Bar", Color.FromHex(0xFFD54A), UiKit.Centre, Vector2.Zero, new Vector2(100, 8));
        bar.cornerRadius = 4; bar.raycastTarget = false; bar.fillAmount = 0f;
        var view = canvas.gameObject.AddComponent<ReplayBadgeView>();
        view.title = title;
        view.bar = bar;
    }
}
