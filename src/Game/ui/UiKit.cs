using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;

namespace QuillonDrift.UI;

/// <summary>The colours of a big button: face, its darker rim below, and the caption.</summary>
public enum ButtonStyle { Green, Blue, Orange, Red, Grey, Purple }

/// <summary>A dialog made by <see cref="UiKit.Dialog"/>: the full-screen root and its parts.</summary>
public sealed record DialogParts(GameObject root, Panel panel, AnimationManager manager, GameObject card, Label title, Button? close)
{
    /// <summary>Where content goes: the card, centred, in its own pixels.</summary>
    public GameObject body => card;
}

/// <summary>
/// One look for every panel and button drawn in code, matching the play scene: deep navy
/// cards with a light rim, a gold ribbon for the title, chunky buttons that sink when pressed
/// and light up under the pointer, icons for lives and coins. Panels open with a fade and a
/// small pop, close with a fade, and play the swish sounds (through <see cref="AnimationManager"/>).
/// </summary>
public static class UiKit
{
    /// <summary>Breaks <paramref name="text"/> into lines of at most about <paramref name="width"/> letters, at spaces (labels do not wrap by themselves).</summary>
    public static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return string.Join("\n", lines);
    }

    public static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f),
        TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    // The palette of the play scene's bars and panels.
    public static readonly Color Navy = Color.FromHex(0x141C3D);
    public static readonly Color NavyDeep = Color.FromHex(0x0D1430);
    public static readonly Color NavyLight = Color.FromHex(0x1F2A57);
    public static readonly Color Rim = Color.FromHex(0x3B4F95);
    public static readonly Color Gold = Color.FromHex(0xFFD23F);
    public static readonly Color GoldDark = Color.FromHex(0xB27A00);
    public static readonly Color CoinText = Color.FromHex(0xFFE58A);
    public static readonly Color Soft = Color.white.WithAlpha(0.8f);
    public static readonly Color Warning = Color.FromHex(0xFF7A6A);
    public static readonly Color Dim = Color.FromHex(0x05081A).WithAlpha(0.62f);

    public static (Color face, Color rim) Colours(ButtonStyle s) => s switch
    {
        ButtonStyle.Green => (Color.FromHex(0x3CC94A), Color.FromHex(0x1E7A2A)),
        ButtonStyle.Blue => (Color.FromHex(0x3C8DDE), Color.FromHex(0x1D4F8F)),
        ButtonStyle.Orange => (Color.FromHex(0xF5A623), Color.FromHex(0x9A5A06)),
        ButtonStyle.Red => (Color.FromHex(0xE5484D), Color.FromHex(0x8E1B2A)),
        ButtonStyle.Purple => (Color.FromHex(0x7A55D8), Color.FromHex(0x3F2A8A)),
        _ => (Color.FromHex(0x7D8590), Color.FromHex(0x454B55)),
    };

    /// <summary>A rounded card: drop shadow, light rim, navy fill and a lighter band at the top.</summary>
    public static UIImage Card(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? fill = null)
    {
        var shadow = UIFactory.CreateImage(parent, name, Color.black.WithAlpha(0f), anchor, position, size);
        shadow.raycastTarget = true;
        var go = shadow.gameObject;
        Box(go, "Shadow", Color.black.WithAlpha(0.45f), new Vector2(0, -8), size + new Vector2(6, 6), 26);
        Box(go, "Rim", Rim, Vector2.Zero, size, 24);
        var body = Box(go, "Fill", fill ?? Navy, Vector2.Zero, size - new Vector2(8, 8), 20);
        // A soft light from the top, so the card is not a flat slab.
        Box(body.gameObject, "Glow", NavyLight.WithAlpha(0.55f), new Vector2(0, size.Y * 0.25f - 4), new Vector2(size.X - 20, size.Y * 0.5f - 16), 16);
        return shadow;
    }

    private static UIImage Box(GameObject parent, string name, Color color, Vector2 position, Vector2 size, float radius)
    {
        var img = UIFactory.CreateImage(parent, name, color, Centre, position, size);
        img.cornerRadius = radius;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// A full-screen panel named <paramref name="name"/>: a dim layer that keeps the pointer off
    /// the game, a card of <paramref name="size"/> with a title ribbon, and (unless told not to)
    /// a round close button that calls <see cref="AnimationManager.CloseMenu"/>. It starts hidden.
    /// </summary>
    public static DialogParts Dialog(GameObject canvas, string name, string title, Vector2 size, bool closeButton = true, Vector2? position = null)
    {
        var root = UIFactory.CreateStretched(canvas, name).gameObject;
        var dim = root.AddComponent<UIImage>();
        dim.color = Dim;
        var panel = root.AddComponent<Panel>();
        panel.hiddenScale = 1f;
        panel.animationTime = 0.18f;
        var manager = root.AddComponent<AnimationManager>();

        var card = Card(root, "Card", Centre, position ?? Vector2.Zero, size);
        card.gameObject.AddComponent<PopIn>();
        var ribbon = Ribbon(card.gameObject, title, Math.Min(size.X - 40, 380));
        Button? close = null;
        if (closeButton)
        {
            close = IconButton(card.gameObject, "Close", MenuArt.Close, manager.CloseMenu, TopRight, new Vector2(-14, -14), 54, ButtonStyle.Red);
        }
        root.SetActive(false);
        return new DialogParts(root, panel, manager, card.gameObject, ribbon, close);
    }

    /// <summary>The gold title ribbon across the top edge of a card.</summary>
    public static Label Ribbon(GameObject card, string title, float width)
    {
        var back = UIFactory.CreateImage(card, "Ribbon", GoldDark, Top, new Vector2(0, -6), new Vector2(width, 64));
        back.cornerRadius = 22; back.raycastTarget = false;
        var face = UIFactory.CreateImage(back.gameObject, "RibbonFace", Color.FromHex(0xF5A623), Centre, new Vector2(0, 4), new Vector2(width, 58));
        face.cornerRadius = 20; face.raycastTarget = false;
        var shine = UIFactory.CreateImage(face.gameObject, "RibbonShine", Gold, Top, new Vector2(0, -14), new Vector2(width - 14, 22));
        shine.cornerRadius = 10; shine.raycastTarget = false;
        var label = UIFactory.CreateLabel(face.gameObject, "Title", Lang.T(title), Centre, new Vector2(0, 0), new Vector2(width - 20, 50), 34, Color.white);
        label.shrinkToFit = true;
        label.outline = true; label.outlineColor = Color.FromHex(0x6B3A00); label.outlineSize = 3;
        return label;
    }

    /// <summary>
    /// A big rounded button: a darker rim below a face that sinks when pressed and lights up
    /// under the pointer, a caption with a soft shadow and an optional icon left of it.
    /// </summary>
    public static Button BigButton(GameObject parent, string name, string text, Action? onClick, Vector2 anchor, Vector2 position, Vector2 size,
        ButtonStyle style = ButtonStyle.Green, Sprite? icon = null, float fontSize = 0)
    {
        var rect = UIFactory.CreateRect(parent, name, anchor, position, size);
        var go = rect.gameObject;
        var button = go.AddComponent<Button>();
        if (onClick is not null) button.onClick.AddListener(onClick);
        var (rim, face) = ButtonFace(go, text, size, style, icon, fontSize);
        var look = go.AddComponent<ButtonLook>();
        (look.faceColor, look.rimColor) = Colours(style);
        look.button = button; look.face = face; look.rim = rim;
        return button;
    }

    /// <summary>The pictures of a big button without the button itself (for switches that press as a whole).</summary>
    public static (UIImage rim, UIImage face) ButtonFace(GameObject go, string text, Vector2 size, ButtonStyle style, Sprite? icon = null, float fontSize = 0, float? cornerRadius = null)
    {
        var (faceColor, rimColor) = Colours(style);
        float radius = cornerRadius ?? Math.Min(size.X, size.Y) * 0.36f;
        var rim = UIFactory.CreateImage(go, "Rim", rimColor, Centre, new Vector2(0, -3), size);
        rim.cornerRadius = radius; rim.raycastTarget = false;
        var face = UIFactory.CreateImage(go, "Face", faceColor, Centre, new Vector2(0, 3), size - new Vector2(0, 6));
        face.cornerRadius = radius; face.raycastTarget = false;
        var shine = UIFactory.CreateImage(face.gameObject, "Shine", Color.white.WithAlpha(0.22f), Top, new Vector2(0, -size.Y * 0.2f), new Vector2(Math.Max(size.X - 2 * radius, size.X * 0.5f), size.Y * 0.3f));
        shine.cornerRadius = size.Y * 0.15f; shine.raycastTarget = false;
        float fs = fontSize > 0 ? fontSize : Math.Clamp(size.Y * 0.46f, 18f, 34f);
        float textShift = 0;
        if (icon is not null)
        {
            float isz = size.Y * 0.62f;
            bool iconOnly = string.IsNullOrEmpty(text);
            var img = UIFactory.CreateImage(face.gameObject, "Icon", Color.white, Centre,
                new Vector2(iconOnly ? 0 : -size.X * 0.5f + isz * 0.5f + 16, 0), new Vector2(isz, isz), icon);
            img.raycastTarget = false; img.preserveAspect = true;
            textShift = iconOnly ? 0 : isz * 0.5f + 4;
        }
        if (!string.IsNullOrEmpty(text))
        {
            var label = UIFactory.CreateLabel(face.gameObject, "Text", Lang.T(text), Centre, new Vector2(textShift, 1), new Vector2(size.X - 2 * Math.Abs(textShift) - 12, size.Y - 6), fs, Color.white);
            label.shrinkToFit = true;
            label.shadow = true; label.shadowColor = rimColor.WithAlpha(0.9f); label.shadowOffset = new Vector2(0, -2);
        }
        return (rim, face);
    }

    /// <summary>A round button with an icon (close, settings, pause).</summary>
    public static Button IconButton(GameObject parent, string name, Sprite icon, Action? onClick, Vector2 anchor, Vector2 position, float diameter,
        ButtonStyle style = ButtonStyle.Blue)
    {
        var rect = UIFactory.CreateRect(parent, name, anchor, position, new Vector2(diameter, diameter));
        var button = rect.gameObject.AddComponent<Button>();
        if (onClick is not null) button.onClick.AddListener(onClick);
        var (rim, face) = ButtonFace(rect.gameObject, "", new Vector2(diameter, diameter), style, icon, 0, diameter * 0.5f);
        var look = rect.gameObject.AddComponent<ButtonLook>();
        (look.faceColor, look.rimColor) = Colours(style);
        look.button = button; look.face = face; look.rim = rim;
        return button;
    }

    /// <summary>
    /// A dark pill with an icon and a number: the lives or coins of the profile. The number's
    /// object is named <paramref name="counterName"/> and carries a <see cref="Counter"/>, so it
    /// shows what that name stands for. With <paramref name="onPlus"/> a small green plus opens a shop.
    /// </summary>
    public static GameObject Chip(GameObject parent, string name, Sprite icon, string counterName, Vector2 anchor, Vector2 position, Action? onPlus = null, float width = 130)
    {
        var pill = UIFactory.CreateImage(parent, name, NavyDeep.WithAlpha(0.85f), anchor, position, new Vector2(width, 44));
        pill.cornerRadius = 22;
        pill.raycastTarget = false;
        var rim = UIFactory.CreateImage(pill.gameObject, "Rim", Rim.WithAlpha(0.9f), Centre, Vector2.Zero, new Vector2(width, 44));
        rim.cornerRadius = 22; rim.raycastTarget = false;
        var inner = UIFactory.CreateImage(rim.gameObject, "Fill", NavyDeep, Centre, Vector2.Zero, new Vector2(width - 6, 38));
        inner.cornerRadius = 19; inner.raycastTarget = false;
        var img = UIFactory.CreateImage(pill.gameObject, "Icon", Color.white, new Vector2(0, 0.5f), new Vector2(16, 1), new Vector2(50, 50), icon);
        img.raycastTarget = false;
        var label = UIFactory.CreateLabel(pill.gameObject, counterName, "0", Centre, new Vector2(onPlus is null ? 12 : 4, 0), new Vector2(width - 70, 40), 26, CoinText);
        label.outline = true;
        label.shrinkToFit = true;
        label.gameObject.AddComponent<Counter>();
        if (onPlus is not null)
        {
            var plus = BigButton(pill.gameObject, "Plus", "+", onPlus, new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(34, 34), ButtonStyle.Green, fontSize: 28);
            // Lives can only be bought while some are missing: no plus on a full row of hearts.
            if (counterName == "Lifes") plus.gameObject.AddComponent<ShowWhileLivesMissing>();
        }
        return pill.gameObject;
    }

    /// <summary>Plain text inside a card (in the player's language), centred unless told otherwise.</summary>
    public static Label Text(GameObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize = 24, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var l = UIFactory.CreateLabel(parent, name, Lang.T(text), Centre, position, size, fontSize, color ?? Color.white, alignment);
        // A translation may run longer than the English the box was drawn for.
        l.shrinkToFit = true;
        return l;
    }

    /// <summary>Steps a second of a turning sunburst: a soft picture turning a few degrees a step needs no more.</summary>
    public const float GlowTurnRate = 5f;

    /// <summary>
    /// Turns a sunburst (<see cref="MenuArt.Glow"/>) at <paramref name="degreesPerSecond"/>, in
    /// <see cref="GlowTurnRate"/> steps a second; its twelve rays look the same every 30 degrees.
    /// </summary>
    public static Rotate TurnSlowly(GameObject glow, float degreesPerSecond)
    {
        var r = glow.AddComponent<Rotate>();
        r.m_RotationSpeed = new Vector3(0, 0, degreesPerSecond);
        r.rate = GlowTurnRate;
        r.symmetry = 30f;
        return r;
    }

    /// <summary>A picture inside a card that does not catch the pointer.</summary>
    public static UIImage Picture(GameObject parent, string name, Sprite? sprite, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var img = UIFactory.CreateImage(parent, name, Color.white, anchor ?? Centre, position, size, sprite);
        img.raycastTarget = false;
        img.preserveAspect = true;
        return img;
    }

    /// <summary>A canvas for menus, drawn over the play scene's interface.</summary>
    public static GameObject MenuCanvas(string name = "MenuCanvas", int sortingOrder = 10) =>
        UIFactory.CreateCanvas(name, sortingOrder).gameObject;
}

/// <summary>The pressed and hover states of a <see cref="UiKit.BigButton"/>: the face sinks onto its rim when pressed and brightens under the pointer.</summary>
public sealed class ButtonLook : Component
{
    public Button? button;
    public UIImage? face, rim;
    public Color faceColor, rimColor;
    private int shownState = -1;

    /// <summary>0 normal, 1 hover, 2 pressed, 3 off.</summary>
    public int State => button is null ? 0 : !button.interactable ? 3 : button.IsPressed && button.IsHovered ? 2 : button.IsHovered ? 1 : 0;

    protected override void LateUpdate()
    {
        int s = State;
        if (s == shownState || face is null) return;
        shownState = s;
        face.rectTransform.anchoredPosition = new Vector2(0, s == 2 ? 0 : 3);
        face.color = s switch
        {
            1 => Color.Lerp(faceColor, Color.white, 0.16f),
            2 => Color.Lerp(faceColor, rimColor, 0.3f),
            3 => Color.Lerp(faceColor, Color.FromHex(0x7D8590), 0.75f).WithAlpha(0.7f),
            _ => faceColor,
        };
        if (rim is not null) rim.color = s == 3 ? rimColor.WithAlpha(0.6f) : rimColor;
    }
}

/// <summary>Pops a card in when its panel opens: from a little smaller, overshooting a touch.</summary>
public sealed class PopIn : Component
{
    public float duration = 0.26f;
    public float from = 0.78f;

    protected override void OnEnable()
    {
        Tween.Stop(gameObject, TweenKind.Scale);
        transform.localScale = new Vector3(from, from, 1f);
        Tween.ScaleTo(gameObject, Vector3.One, duration, Ease.EaseOutBack);
    }
}

/// <summary>Keeps a button's pictures hidden (and the button off) while the lives are full.</summary>
public sealed class ShowWhileLivesMissing : Component
{
    protected override void LateUpdate()
    {
        bool missing = QuillonDrift.Progress.InitScript.Lifes < QuillonDrift.Progress.InitScript.CapOfLife;
        if (GetComponent<Button>() is { } b) b.interactable = missing;
        foreach (var child in gameObject.Children)
            if (child.activeSelf != missing) child.SetActive(missing);
    }
}
