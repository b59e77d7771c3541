using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Tutorial;

/// <summary>
/// The tutorial card: what the level brings first, in a text and a picture. While it is open
/// the state is <see cref="GameState.Tutorial"/> and nothing can be shot; its button (or Enter,
/// or Escape) starts play. On a level without a card it hides itself and play starts.
/// </summary>
public sealed class Tutorial : Component
{
    public Label? label, title;
    public UIImage? picture;
    public string[] labels = Array.Empty<string>();
    public string[] titles = Array.Empty<string>();
    public Sprite?[] pictures = Array.Empty<Sprite?>();
    /// <summary>The entry shown now, or -1.</summary>
    public int shownEntry { get; private set; } = -1;

    protected override void OnEnable()
    {
        int entry = TutorialCard.EntryFor(mainscript.currentLevel);
        shownEntry = entry;
        if (entry < 0 || entry >= labels.Length)
        {
            if (GameEvent.Instance is { winStarted: false } ge) ge.Fire(GameStep.PlayStarted);
            MenuManager.HidePanel(gameObject);
            return;
        }
        if (label is not null) label.text = UiKit.Wrap(Lang.T(labels[entry]), 30);
        if (title is not null && entry < titles.Length) title.text = Lang.T(titles[entry]);
        if (picture is not null && entry < pictures.Length) picture.sprite = pictures[entry] ??= TutorialCard.Picture(TutorialCard.Levels[entry]);
    }

    /// <summary>However the card goes (its button, Escape), play must start: a card left behind would freeze the level.</summary>
    protected override void OnDisable()
    {
        if (GameEvent.Instance is { } ge && ge.GameStatus == GameState.Tutorial) ge.Fire(GameStep.PlayStarted);
    }

    /// <summary>The card's button: play starts and the card closes.</summary>
    public void Play()
    {
        GetComponent<AnimationManager>()?.PlayTutorial();
        GetComponent<AnimationManager>()?.CloseMenu();
    }
}

/// <summary>
/// The short "something new" panel before the card: it pops in with a swish, stays a moment
/// and hands over to the card (a tap hands over at once).
/// </summary>
public sealed class PreTutorial : Component
{
    public Sprite?[] pictures = Array.Empty<Sprite?>();
    public UIImage? image;
    public float showSeconds = 1.1f;
    private float shownAt;

    protected override void OnEnable()
    {
        shownAt = Time.time;
        int entry = TutorialCard.EntryFor(mainscript.currentLevel);
        if (image is not null && entry >= 0 && entry < pictures.Length) image.sprite = pictures[entry] ??= TutorialCard.Icon(TutorialCard.Levels[entry]);
        if (SoundBase.Instance is { } s && s.swish.Length > 0) s.PlaySound(s.swish[0]);
        Tween.Stop(gameObject, TweenKind.Scale);
        transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        Tween.ScaleTo(gameObject, Vector3.One, 0.3f, Ease.EaseOutBack);
    }

    protected override void Update()
    {
        if (Time.time - shownAt >= showSeconds) Stop();
    }

    public void Stop()
    {
        if (!gameObject.activeSelf) return;
        if (SoundBase.Instance is { } s && s.swish.Length > 1) s.PlaySound(s.swish[1]);
        GameEvent.Instance?.Fire(GameStep.TutorialShown);
        gameObject.SetActive(false);
        MenuManager.ShowPanel(TutorialCard.Find());
    }
}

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
