using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Tutorial;

/// <summary>The cards' content and the two panels, in the menus' look.</summary>
public static class TutorialCard
{
    /// <summary>Levels with a card, in the order of their entries.</summary>
    public static readonly int[] Levels = { 1, 2, 3, 4, 5, 6, 7, 8, 11, 15, 17, 26, 41 };

    /// <summary>The card entry of a level: levels 1 to 8 the first eight, then 11, 15, 17, 26, 41; -1 for none.</summary>
    public static int EntryFor(int level)
    {
        if (level >= 1 && level <= 8) return level - 1;
        return level switch { 11 => 8, 15 => 9, 17 => 10, 26 => 11, 41 => 12, _ => -1 };
    }

    public static bool HasCard(int level) => EntryFor(level) >= 0;

    public static readonly string[] Titles =
    {
        "Aim and shoot", "Colour groups", "Bank shots", "Swap bubbles", "Clear the top", "Water bubble", "Round board",
        "Rainbow bubble", "Power-up lamps", "Shell bubbles", "Stone bubbles", "Wormholes", "Glass bubbles",
    };

    public static readonly string[] Texts =
    {
        "Hold on the field to aim: the dotted line shows the way. Let go to shoot. Burst the bubbles round the cub and Tiko to set them free.",
        "Three or more touching bubbles of one colour burst. Shoot your bubble where its colour already has a pair.",
        "Aim at a side wall and the bubble bounces off it. Bounce your shots to reach the corners.",
        "Tap the round arrows under the launcher to swap your two bubbles when the next one fits better.",
        "Nobody is trapped here: burst every bubble of the top row. Whatever hangs from it falls with it.",
        "A water bubble washes away its whole row when it bursts or when a shot lands next to it.",
        "This board turns round its centre each time a bubble sticks. Clear round the centre to set it free.",
        "The rainbow bubble matches every colour. Use it to finish any group.",
        "Bursting red bubbles charges the fire lamp. When it glows, tap it: your next shot becomes a bomb.",
        "A shell opens when your shot lands next to it. Then burst the bubble inside like any other.",
        "Stone bubbles never burst. Cut away what holds them up and they fall.",
        "A wormhole swallows any shot that touches it, and the shot is lost. Aim round it.",
        "A glass bubble lets your shot through: the shot takes its place.",
    };

    /// <summary>The card panel on the scene's menu canvas, or null.</summary>
    public static GameObject? Find() => MenuManager.Instance?.menuCanvas?.FindDeep("Tutorial");

    /// <summary>The card, on the menu canvas: a dialog with a title ribbon, a picture, a text and a Play button.</summary>
    public static GameObject Build(GameObject menuCanvas)
    {
        var d = UiKit.Dialog(menuCanvas, "Tutorial", "Tutorial", new Vector2(460, 560), closeButton: false);
        var card = d.root.AddComponent<Tutorial>();
        card.title = d.title;
        card.titles = Titles;
        card.labels = Texts;
        card.pictures = LevelsPictures(Picture);
        var frame = UIFactory.CreateImage(d.card, "Frame", UiKit.NavyDeep, UiKit.Centre, new Vector2(0, 98), new Vector2(392, 212));
        frame.cornerRadius = 18; frame.raycastTarget = false;
        card.picture = UiKit.Picture(frame.gameObject, "Picture", card.pictures.FirstOrDefault(p => p is not null), Vector2.Zero, new Vector2(380, 200));
        card.label = UiKit.Text(d.card, "Label", "", new Vector2(0, -66), new Vector2(400, 110), 24, Color.white);
        var play = UiKit.BigButton(d.card, "Play", "Got it!", card.Play, UiKit.Centre, new Vector2(0, -202), new Vector2(260, 80), ButtonStyle.Green, MenuArt.PlayIcon, 36);
        d.manager.defaultButton = play;
        return d.root;
    }

    /// <summary>The pre-tutorial panel, under the play scene's "Canvas": a gold burst with the new thing in the middle.</summary>
    public static GameObject BuildPreTutorial(GameObject hudCanvas)
    {
        var root = UIFactory.CreateRect(hudCanvas, "PreTutorial", UiKit.Centre, new Vector2(0, 80), new Vector2(360, 300)).gameObject;
        var pre = root.AddComponent<PreTutorial>();
        var glow = UiKit.Picture(root, "Glow", MenuArt.Glow, new Vector2(0, 30), new Vector2(300, 300));
        UiKit.TurnSlowly(glow.gameObject, 30);
        var disc = UIFactory.CreateImage(root, "Disc", UiKit.Rim, UiKit.Centre, new Vector2(0, 30), new Vector2(184, 184));
        disc.cornerRadius = 92; disc.raycastTarget = false;
        var inner = UIFactory.CreateImage(disc.gameObject, "Fill", UiKit.Navy, UiKit.Centre, Vector2.Zero, new Vector2(172, 172));
        inner.cornerRadius = 86; inner.raycastTarget = false;
        pre.pictures = LevelsPictures(Icon);
        pre.image = UiKit.Picture(root, "Image", pre.pictures.FirstOrDefault(p => p is not null), new Vector2(0, 30), new Vector2(150, 150));
        var ribbon = UIFactory.CreateRect(root, "RibbonHolder", UiKit.Bottom, new Vector2(0, 40), new Vector2(320, 70)).gameObject;
        UiKit.Ribbon(ribbon, "Something new!", 320);
        root.SetActive(false);
        return root;
    }

    // ---------- pictures ----------

    private const int PW = 380, PH = 200;

    /// <summary>
    /// The level's own picture only (the scene is built for one level, and its load paints and
    /// uploads every picture made by then: all thirteen cards and icons took two atlas pages);
    /// the others are made if a card for another level is ever shown in this scene.
    /// </summary>
    private static Sprite?[] LevelsPictures(Func<int, Sprite> make)
    {
        int entry = EntryFor(QuillonDrift.Scenes.GameScene.LevelBeingBuilt());
        return Levels.Select((level, i) => i == entry ? make(level) : null).ToArray();
    }

    internal static Sprite Picture(int level) => SpriteCache.Painted("tut_card_" + level, PW, PH, 100f, p => TutorialPictures.Paint(p, level));
    internal static Sprite Icon(int level) => SpriteCache.Painted("tut_icon_" + level, 150, 150, 100f, p => TutorialPictures.PaintIcon(p, level));

    /// <summary>
    /// For a script without a player: where to tap to close the open card (screen pixels), once
    /// it stands still; null when no card is waiting.
    /// </summary>
    public static Vector2? ButtonToTap()
    {
        var card = Find();
        if (card is null || !MenuManager.IsVisible(card)) return null;
        if (card.GetComponent<Panel>() is { IsAnimating: true }) return null;
        if (card.FindDeep("Card")?.localScale.X is < 0.999f) return null;
        var rect = card.FindDeep("Play")?.GetComponent<UIRect>();
        return rect?.GetScreenRect().center;
    }
}
