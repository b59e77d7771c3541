using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.UI;

namespace QuillonDrift.Platform;

/// <summary>
/// How the service dialogs look (house adverts, the purchase confirmation, the login box):
/// the menus' cards, ribbons and buttons, reached from this one place.
/// </summary>
public static class DialogLook
{
    public static readonly Color Dim = Color.FromHex(0x05081A).WithAlpha(0.72f);
    public static readonly Color Title = UiKit.Gold;
    public static readonly Color Text = Color.white;
    public static readonly Color Muted = Color.white.WithAlpha(0.72f);
    public static readonly Color Confirm = Color.FromHex(0x3FB968);
    public static readonly Color Cancel = Color.FromHex(0x6B7393);
    public static readonly Color Accent = Color.FromHex(0x3C8DDE);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A full-screen dimmed layer that swallows the pointer, with the menus' card in the middle.</summary>
    public static (GameObject root, GameObject card) Modal(GameObject canvas, string name, Vector2 cardSize, Vector2? cardOffset = null)
    {
        var root = UIFactory.CreateStretched(canvas, name).gameObject;
        root.AddComponent<UIImage>().color = Dim;
        var card = UiKit.Card(root, "Card", Centre, cardOffset ?? Vector2.Zero, cardSize);
        return (root, card.gameObject);
    }

    /// <summary>The card's title, on the menus' ribbon across its top edge.</summary>
    public static Label Heading(GameObject card, string text, float width = 380) => UiKit.Ribbon(card, text, width);

    /// <summary>A text of the card, in the player's language (smaller where a translation runs longer).</summary>
    public static Label Body(GameObject card, string name, string text, Vector2 pos, float size = 22, Color? color = null, float width = 420)
    {
        var shown = Lang.T(text);
        var l = UIFactory.CreateLabel(card, name, shown, Centre, pos, new Vector2(width, size * 1.3f * Math.Max(1, shown.Count(c => c == '\n') + 1)), size, color ?? Text);
        l.shrinkToFit = true;
        return l;
    }

    public static Button Action(GameObject parent, string name, string text, Action onClick, Vector2 pos, bool primary = true, float width = 180) =>
        UiKit.BigButton(parent, name, text, onClick, Centre, pos, new Vector2(width, 66), primary ? ButtonStyle.Green : ButtonStyle.Grey, null, 28);
}

internal sealed class ServiceCanvasTicker : Component
{
    protected override void Update() => ServiceCanvas.Tick();
}
