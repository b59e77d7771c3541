/*
 * Builds the title screen from code. TitleBackdrop makes the camera and sky, Decorations adds the
 * bubbles and sparkles, and Build then lays the logo, chips and buttons on a canvas. Most buttons
 * call the AnimationManager on "PlayMain", so it is added before them, and Menus.Build must run
 * before the settings button and the replays panel, which use its result. After that the
 * components work frame by frame: Breathe pulses the Play button and TitleKeys lets Enter click
 * it.
 */
using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Scenes;

/// <summary>The title screen "menu": the game's name over a drifting sky, lives and coins, Play, Map and settings.</summary>
public static class MenuScene
{
    /// <summary>The title's camera and night sky, which the editor stands on too.</summary>
    internal static void TitleBackdrop()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera", position = new Vector3(0, 0, -10) };
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 7f;
        camera.backgroundColor = Color.FromHex(0x1A2B66);
        var fit = cam.AddComponent<CameraSize>();

        var sky = new GameObject("Background") { position = new Vector3(0, 0, 5) };
        var sr = sky.AddComponent<SpriteRenderer>();
        sr.sprite = SceneryArt.Get(Scenery.Title);
        sr.sortingLayerID = SortingLayer.Background;
        // Handed over last, because the sky's renderer is made after the CameraSize.
        fit.mapBackground = sr;
    }

    /// <summary>Steps a second of the drifting bubbles (two to five pixels a step), the sparkles and the Play button's pulse.</summary>
    public const float DriftRate = 10f, SparkleRate = 5f, PulseRate = 10f;

    public static void Build()
    {
        Editor.CustomPlay.End();
        ProcessObjects.Ensure();

        TitleBackdrop();

        Decorations();
        new GameObject("GameEvent").AddComponent<GameEvent>();
        new GameObject("MainMenu").AddComponent<MainMenu>();

        var canvas = UIFactory.CreateCanvas(SceneNames.Canvas).gameObject;
        // The title's buttons sit on "PlayMain": its Play goes to the map.
        var main = UIFactory.CreateStretched(canvas, "PlayMain").gameObject;
        var am = main.AddComponent<AnimationManager>();
        am.PlayOnEnable = false;

        var logoGlow = UiKit.Picture(main, "LogoGlow", MenuArt.Glow, new Vector2(0, 250), new Vector2(520, 360));
        logoGlow.color = Color.white.WithAlpha(0.7f);
        var l1 = UIFactory.CreateLabel(main, "Title1", "Quillon", UiKit.Centre, new Vector2(0, 300), new Vector2(520, 110), 96, UiKit.Gold);
        l1.outline = true; l1.outlineSize = 5; l1.outlineColor = Color.FromHex(0x6B3A00);
        l1.shadow = true; l1.shadowOffset = new Vector2(0, -6); l1.shadowColor = Color.black.WithAlpha(0.4f);
        var l2 = UIFactory.CreateLabel(main, "Title2", "Drift", UiKit.Centre, new Vector2(0, 200), new Vector2(520, 110), 104, Color.FromHex(0x7CE0FF));
        l2.outline = true; l2.outlineSize = 5; l2.outlineColor = Color.FromHex(0x123A7A);
        l2.shadow = true; l2.shadowOffset = new Vector2(0, -6); l2.shadowColor = Color.black.WithAlpha(0.4f);
        UIFactory.CreateLabel(main, "Tagline", Lang.T("Burst bubbles, free your friends"), UiKit.Centre, new Vector2(0, 128), new Vector2(500, 36), 26, UiKit.Soft).shrinkToFit = true;

        var hero = UiKit.Picture(main, "Character", UiArt.Figure(ItemTypes.Tiko), new Vector2(0, -10), new Vector2(170, 170));
        // The same height as the picture's own y above; move both together.
        hero.gameObject.AddComponent<CharMenuWinAnim>().restY = -10;

        UiKit.Chip(main, "LivesChip", MenuArt.Heart, "Lifes", UiKit.TopLeft, new Vector2(96, -40), am.BuyLifeShop, 140);
        UiKit.Chip(main, "CoinsChip", MenuArt.Coin, "Gems", UiKit.TopLeft, new Vector2(280, -40), am.BuyGems, 150);

        var mm = Menus.Build(SceneNames.MenuScene);
        // Read once here, so the settings button keeps opening this panel.
        var settings = mm.MenuSettings;
        UiKit.IconButton(main, "Settings", MenuArt.Gear, () => am.ShowSettings(settings), UiKit.TopRight, new Vector2(-44, -40), 62, ButtonStyle.Purple);

        var play = UiKit.BigButton(main, "Play", "Play", am.EnterGame, UiKit.Bottom, new Vector2(0, 250), new Vector2(320, 100), ButtonStyle.Green, MenuArt.PlayIcon, 48);
        play.gameObject.AddComponent<Breathe>().rate = PulseRate;
        // Where the pad's focus starts on the title.
        am.defaultButton = play;
        UiKit.BigButton(main, "Map", "Level map", am.Play, UiKit.Bottom, new Vector2(0, 140), new Vector2(260, 70), ButtonStyle.Blue, MenuArt.Home, 28);
        UiKit.BigButton(main, "Editor", "Editor", () => EditorScene.Open(SceneNames.MenuScene), UiKit.TopRight, new Vector2(-72, -112), new Vector2(124, 48), ButtonStyle.Purple, fontSize: 22);
        // Built with no handler, because the DailyButton that answers the press is added to this
        // very button; its Press is attached once the label and streak are set.
        var daily = UiKit.BigButton(main, "Daily", Daily.DailyButton.Idle, null, UiKit.TopLeft, new Vector2(72, -112), new Vector2(124, 48), ButtonStyle.Purple, fontSize: 22);
        var dailyButton = daily.gameObject.AddComponent<Daily.DailyButton>();
        // Found by the child's name, "Text"; if there is no such child, the label is null.
        dailyButton.label = daily.gameObject.FindDeep("Text")?.GetComponent<Label>();
        dailyButton.streak = UiKit.Text(daily.gameObject, "Streak", "", new Vector2(0, -38), new Vector2(160, 26), 18);
        daily.onClick.AddListener(dailyButton.Press);
        Replays.ReplaysPanel.Build(main, mm);
        // Enter clicks the same button as the pointer does, so both ways run the one handler,
        // am.EnterGame.
        mm.gameObject.AddComponent<TitleKeys>().play = play;
    }

    /// <summary>
    /// Bubbles drifting up the sky and slowly turning sparkles, in front of the sky (the sky alone
    /// is baked), each moving a few steps a second: the frames between are not painted.
    /// </summary>
    private static void Decorations()
    {
        var colours = new[] { ItemColor.BLUE, ItemColor.RED, ItemColor.GREEN, ItemColor.YELLOW, ItemColor.VIOLET };
        // A fixed seed, so the bubbles start in the same places each time. Each bubble draws x, y
        // and size in that order; another draw in between would shift all that follow.
        var rnd = new Random(11);
        for (int i = 0; i < 12; i++)
        {
            var b = new GameObject("Drift" + i) { position = new Vector3(-3.8f + (float)rnd.NextDouble() * 7.6f, -8f + (float)rnd.NextDouble() * 16f, 3) };
            // One size from 0.35 to 0.85 also sets the other values below: a larger bubble is less
            // faint (alpha 0.455 up to 0.605) and faster (0.425 up to 0.675), which makes it seem
            // nearer.
            float s = 0.35f + (float)rnd.NextDouble() * 0.5f;
            b.localScale = new Vector3(s, s, 1);
            var sr = b.AddComponent<SpriteRenderer>();
            sr.sprite = BubbleArt.Bubble(colours[i % colours.Length]);
            sr.color = Color.white.WithAlpha(0.35f + 0.3f * s);
            sr.sortingLayerID = SortingLayer.Default;
            sr.sortingOrder = 2;
            var move = b.AddComponent<MoveItem>();
            move.rate = DriftRate;
            move.m_Speed = new Vector2(0, 0.25f + 0.5f * s);
            // Both limits lie 1.5 beyond the camera's half height of 7, so a bubble jumps from top
            // to bottom out of sight.
            move.wrapAbove = 8.5f;
            move.wrapTo = -8.5f;
        }
        for (int i = 0; i < 5; i++)
        {
            // Five stars from x = -3.2 to 3.2, by turns at heights 3.5 and 5.1.
            var star = new GameObject("Sparkle" + i) { position = new Vector3(-3.2f + i * 1.6f, 3.5f + (i % 2) * 1.6f, 3), localScale = new Vector3(0.3f, 0.3f, 1) };
            var sr = star.AddComponent<SpriteRenderer>();
            sr.sprite = UiArt.Star;
            sr.color = Color.white.WithAlpha(0.5f);
            sr.sortingLayerID = SortingLayer.Default;
            sr.sortingOrder = 1;
            var turn = star.AddComponent<Rotate>();
            // Speeds go from 25 to 61 in steps of 9, so the stars don't turn together. Their order
            // of 1 keeps them behind the bubbles.
            turn.m_RotationSpeed = new Vector3(0, 0, 25 + i * 9);
            turn.rate = SparkleRate;
        }
    }
}

/// <summary>Enter on the title screen presses Play when no panel is open.</summary>
public sealed class TitleKeys : Component
{
    /// <summary>
    /// Set by MenuScene.Build; while it is null, Enter does nothing.
    /// </summary>
    public Button? play;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Return) || MenuManager.Instance is not { } mm || Platform.ServiceCanvas.HasModal) return;
        // The frame check matters when a menu has already used this key press: an Enter that has
        // just closed the last panel would otherwise find none open and press Play as well.
        if (mm.handledKeyFrame != Time.frameCount && mm.TopPanel() is null) play?.Click();
    }
}

/// <summary>A slow pulse that invites a press.</summary>
public sealed class Breathe : Component
{
    /// <summary>Steps a second (0: every frame).</summary>
    public float rate;
    private float t;
    private Pace pace;

    protected override void Update()
    {
        // With reduced motion the button goes back to full size, written only if it differs. The
        // time t stands still meanwhile, so the pulse later goes on from where it stopped.
        if (Comfort.ReducedMotion) { if (transform.localScale != Vector3.One) transform.localScale = Vector3.One; return; }
        // Zero on the frames between two steps, which leaves the scale untouched; that is how the
        // pulse keeps to its rate.
        float dt = pace.Step(rate);
        if (dt <= 0f) return;
        t += dt;
        // The scale swings between 0.965 and 1.035, and one pulse takes 2π / 3.2, about 2 seconds,
        // or some 20 steps at a rate of 10.
        float s = 1f + 0.035f * MathF.Sin(t * 3.2f);
        transform.localScale = new Vector3(s, s, 1f);
    }
}
