using QuillonDrift.Localization;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>Builds the menu controller of a scene and the panels it shows, all in the look of <see cref="UiKit"/>.</summary>
public static class Menus
{
    /// <summary>
    /// Short name for the centre anchor, because nearly the whole layout is given as offsets from
    /// the middle of a parent; positive y is up, as the titles and bottom buttons show.
    /// </summary>
    private static readonly Vector2 C = UiKit.Centre;

    /// <summary>
    /// The menu controller with its canvas and the panels of the scene: every scene gets the shops
    /// and settings; "game" adds pause, the out-of-moves offer, win, fail and game-over menus and the
    /// banners; "map" the play menu; "menu" the quit question.
    /// </summary>
    public static MenuManager Build(string scene)
    {
        var canvas = UiKit.MenuCanvas();
        var go = new GameObject("MenuManager");
        var mm = go.AddComponent<MenuManager>();
        go.AddComponent<PadFocus>();
        mm.menuCanvas = canvas;
        bool game = scene == SceneNames.GameScene;

        if (game)
        {
            mm.PrePlayBanner = PrePlay(canvas);
            mm.PreWinBanner = PreWin(canvas);
            Tutorial(canvas, mm);
        }
        if (scene == SceneNames.MapScene) mm.MenuPlay = Play(canvas);
        if (scene == SceneNames.MapScene) mm.CongratulationsMenu = Congratulations(canvas);
        if (game)
        {
            mm.MenuPause = Pause(canvas);
            mm.PreFailedBanner = OutOfMoves(canvas);
            mm.MenuWin = Win(canvas);
            mm.MenuFailed = Failed(canvas);
            mm.MenuGameOver = GameOver(canvas);
            mm.MenuBoostShop = BoostShopPanel(canvas);
            mm.MenuPurchased = Purchased(canvas);
        }
        mm.MenuSettings = Settings(canvas);
        mm.MenuLifeShop = LifeShop(canvas);
        mm.MenuCurrencyShop = CoinShop(canvas);
        mm.RewardPopup = Reward(canvas);
        mm.MenuRate = Rate(canvas);
        if (scene == SceneNames.MenuScene) mm.MenuQuit = QuitQuestion(canvas);
        mm.EnergyDeductionAnimObject = Energy(canvas);
        Loading();
        // A watched video's reward is shown on this scene's reward popup.
        Services.RewardedVideo.RewardPopup = (icon, amount) =>
        {
            var popup = MenuManager.Instance?.RewardPopup;
            popup?.GetComponent<RewardIcon>()?.SetIconSpriteAndRewardText(icon, amount);
            MenuManager.ShowPanel(popup);
        };
        return mm;
    }

    // ---------- the play menu ----------

    private static GameObject Play(GameObject canvas)
    {
        // "Level 1" is a starting text; the title label goes to MenuPlay below so that it can be
        // rewritten for the chosen level.
        var d = UiKit.Dialog(canvas, "MenuPlay", "Level 1", new Vector2(440, 470));
        var menu = d.root.AddComponent<MenuPlay>();
        menu.title = d.title;
        menu.closeButton = d.close?.gameObject;
        // StarRow writes into the menu's own array, which must already exist with room for three
        // entries.
        StarRow(d.card, new Vector2(0, 92), 84, menu.stars);
        menu.goal = UiKit.Text(d.card, "Goal", "", new Vector2(0, -10), new Vector2(380, 36), 26, UiKit.Soft);
        // The best score kept on this computer for the chosen level.
        var board = UIFactory.CreateRect(d.card, "Leadboard", C, new Vector2(0, 30), new Vector2(300, 30)).gameObject;
        UiKit.Text(board, "Caption", "BEST", new Vector2(-46, 0), new Vector2(80, 26), 18, UiKit.Soft.WithAlpha(0.7f), TextAnchor.MiddleRight);
        var slot = UIFactory.CreateRect(board, "Slot", C, new Vector2(76, 0), new Vector2(140, 30)).gameObject;
        UiKit.Text(slot, "Score", "", Vector2.Zero, new Vector2(140, 30), 22, UiKit.CoinText, TextAnchor.MiddleLeft);
        board.AddComponent<Services.Offlineleadboard>();
        var hearts = UiKit.Text(d.card, "Cost", "Uses one life", new Vector2(18, -56), new Vector2(300, 30), 20, UiKit.Soft.WithAlpha(0.7f));
        // Sits on the label's own object because LifeCostLabel finds its Label with GetComponent.
        // The text given above is replaced on its first LateUpdate.
        hearts.gameObject.AddComponent<LifeCostLabel>();
        UiKit.Picture(hearts.gameObject, "Heart", MenuArt.Heart, new Vector2(-90, 0), new Vector2(28, 28));
        // The same Play handler is bound to the out-of-moves and game-over buttons too, so a
        // change to it touches three panels.
        d.manager.defaultButton = UiKit.BigButton(d.card, "Play", "Play", d.manager.Play, C, new Vector2(0, -142), new Vector2(260, 84), ButtonStyle.Green, MenuArt.PlayIcon, 40);
        return d.root;
    }

    /// <summary>Three stars, the middle one higher and larger; dim ones behind, lit ones (off at first) into <paramref name="lit"/>.</summary>
    private static void StarRow(GameObject parent, Vector2 centre, float size, GameObject?[] lit)
    {
        for (int i = 0; i < 3; i++)
        {
            // With size 84 the outer stars are 84 wide at x -96.6 and 96.6, and the middle one is
            // 100.8 wide and 14 higher.
            float s = i == 1 ? size * 1.2f : size;
            var pos = centre + new Vector2((i - 1) * size * 1.15f, i == 1 ? 14 : 0);
            var dim = UiKit.Picture(parent, "StarSlot" + (i + 1), MenuArt.StarDim, pos, new Vector2(s, s));
            // The lit star is a child of its dim slot at offset zero and of the same size, so it
            // covers the slot exactly once it is switched on, and moves along with it.
            var on = UiKit.Picture(dim.gameObject, "Star" + (i + 1), MenuArt.Star, Vector2.Zero, new Vector2(s, s));
            on.gameObject.SetActive(false);
            // Index 0 is the left star, so lighting the first n entries fills the row from the
            // left. The array needs at least three places.
            lit[i] = on.gameObject;
        }
    }

    // ---------- in play ----------

    private static GameObject Pause(GameObject canvas)
    {
        var d = UiKit.Dialog(canvas, "MenuPause", "Paused", new Vector2(420, 560));
        d.root.AddComponent<MenuPause>();
        AudioRow(d.card, d.manager, new Vector2(0, 100));
        d.manager.defaultButton = UiKit.BigButton(d.card, "Resume", "Resume", d.manager.CloseMenu, C, new Vector2(0, -20), new Vector2(280, 72), ButtonStyle.Green, MenuArt.PlayIcon);
        UiKit.BigButton(d.card, "Restart", "Restart", d.manager.RestartLevel, C, new Vector2(0, -104), new Vector2(280, 64), ButtonStyle.Orange, MenuArt.Retry);
        UiKit.BigButton(d.card, "Map", "Map", d.manager.Quit, C, new Vector2(0, -180), new Vector2(280, 64), ButtonStyle.Blue, MenuArt.Home);
        // The keys, for those who play without the mouse.
        UiKit.Text(d.card, "Keys", Mechanics.KeyAim.KeysText, new Vector2(0, -244), new Vector2(400, 56), 15, UiKit.Soft).gameObject.AddComponent<HelpKeysLabel>();
        return d.root;
    }

    private static GameObject OutOfMoves(GameObject canvas)
    {
        var d = UiKit.Dialog(canvas, "PreFailedBanner", "Out of moves", new Vector2(450, 520));
        var glow = UiKit.Picture(d.card, "Glow", MenuArt.Glow, new Vector2(0, 96), new Vector2(220, 220));
        UiKit.TurnSlowly(glow.gameObject, 20);
        UiKit.Picture(d.card, "MovesIcon", MenuArt.Moves, new Vector2(-24, 96), new Vector2(110, 110));
        var plus = UIFactory.CreateLabel(d.card, "FailedExtraMoves", "+5", C, new Vector2(62, 86), new Vector2(120, 70), 56, UiKit.Gold);
        plus.outline = true; plus.outlineSize = 3; plus.outlineColor = Color.FromHex(0x6B3A00);
        plus.gameObject.AddComponent<Counter>();
        UiKit.Text(d.card, "Text", "Keep going with extra moves?", new Vector2(0, 6), new Vector2(400, 34), 24, UiKit.Soft);
        var cost = LevelEditorBase.Instance?.FailedCost ?? 0;
        var buy = UiKit.BigButton(d.card, "BuyMoves", Lang.F("Play on  {0}", cost), d.manager.Play, C, new Vector2(0, -70),
            new Vector2(320, 76), ButtonStyle.Green, MenuArt.Coin);
        d.manager.defaultButton = buy;
        VideoButton(d.card, "Watch a video", 3, new Vector2(0, -156), new Vector2(320, 66));
        UiKit.Chip(d.card, "CoinsChip", MenuArt.Coin, "Gems", UiKit.Bottom, new Vector2(0, 32), d.manager.BuyGems, 150);
        return d.root;
    }

    private static GameObject Win(GameObject canvas)
    {
        var d = UiKit.Dialog(canvas, "MenuWin", "Level complete!", new Vector2(450, 620));
        var complete = d.root.AddComponent<MenuComplete>();
        var glow = UiKit.Picture(d.card, "Glow", MenuArt.Glow, new Vector2(0, 110), new Vector2(380, 300));
        UiKit.TurnSlowly(glow.gameObject, 14);
        StarRow(d.card, new Vector2(0, 124), 92, complete.stars);
        UiKit.Text(d.card, "ScoreCaption", "SCORE", new Vector2(0, 30), new Vector2(300, 26), 20, UiKit.Soft);
        complete.score = UiKit.Text(d.card, "Score", "0", new Vector2(0, -8), new Vector2(300, 50), 46, Color.white);
        complete.score.outline = true;
        var hero = UiKit.Picture(d.card, "Character", UiArt.Figure(ItemTypes.Tiko), new Vector2(-150, -84), new Vector2(110, 110));
        hero.gameObject.AddComponent<CharMenuWinAnim>().restY = -84;
        d.manager.defaultButton = UiKit.BigButton(d.card, "Next", "Next", d.manager.NextLevel, C, new Vector2(30, -110), new Vector2(250, 80), ButtonStyle.Green, MenuArt.PlayIcon, 38);
        UiKit.BigButton(d.card, "Retry", "Play again", d.manager.Retry, C, new Vector2(30, -196), new Vector2(250, 60), ButtonStyle.Orange, MenuArt.Retry, 24);
        UiKit.BigButton(d.card, "Share", "Share", d.manager.Share, C, new Vector2(-152, -196), new Vector2(100, 52), ButtonStyle.Blue, null, 22);
        UiKit.BigButton(d.card, "WatchAgain", "Watch again", d.manager.WatchAgain, C, new Vector2(0, -262), new Vector2(300, 52), ButtonStyle.Purple, MenuArt.Video, 22);
        return d.root;
    }

    /// <summary>
    /// The dialog after a lost level. Try again is the default button; Give up goes on to the
    /// game-over panel instead of leaving at once.
    /// </summary>
    private static GameObject Failed(GameObject canvas)
    {
        var d = UiKit.Dialog(canvas, "MenuFailed", "Level failed", new Vector2(450, 590));
        var hero = UiKit.Picture(d.card, "Character", UiArt.Figure(ItemTypes.Tiko), new Vector2(0, 100), new Vector2(140, 140));
        // A little greyer, with a tear: the cub is sorry too.
        hero.color = Color.FromHex(0xB8C0DA);
        hero.gameObject.AddComponent<CharMenuLoseAnim>();
        // A child of the figure, so the tear stays on its face while the figure is animated; the
        // offset is measured from the figure's centre.
        var tear = UiKit.Picture(hero.gameObject, "Tear", MenuArt.Tear, new Vector2(-24, -4), new Vector2(22, 33));
        tear.gameObject.AddComponent<Drip>();
        UiKit.Text(d.card, "Text", "You ran out of moves", new Vector2(0, 10), new Vector2(400, 34), 26, UiKit.Soft);
        // No click handler is passed: this chip shows the lives, unlike the coin chips elsewhere
        // that open the coin purchase.
        UiKit.Chip(d.card, "LivesChip", MenuArt.Heart, "Lifes", C, new Vector2(0, -42), null, 130);
        d.manager.defaultButton = UiKit.BigButton(d.card, "Retry", "Try again", d.manager.Retry, C, new Vector2(0, -118), new Vector2(300, 80), ButtonStyle.Green, MenuArt.Retry, 34);
        UiKit.BigButton(d.card, "GiveUp", "Give up", d.manager.ShowGameOver, C, new Vector2(0, -200), new Vector2(300, 60), ButtonStyle.Grey, MenuArt.Home, 24);
        UiKit.BigButton(d.card, "WatchAgain", "Watch again", d.manager.WatchAgain, C, new Vector2(0, -260), new Vector2(300, 48), ButtonStyle.Purple, MenuArt.Video, 22);
        return d.root;
    }

    /// <summary>
    /// The last panel of a lost level, reached from Give up. Its button says Map but uses the
    /// shared Play handler.
    /// </summary>
    private static GameObject GameOver(GameObject canvas)
    {
        var d = UiKit.Dialog(canvas, "MenuGameOver", "Game over", new Vector2(420, 420));
        UiKit.Picture(d.card, "Heart", MenuArt.HeartEmpty, new Vector2(0, 70), new Vector2(120, 120));
        UiKit.Text(d.card, "Text", "The level is lost, and a life with it.", new Vector2(0, -20), new Vector2(380, 34), 22, UiKit.Soft);
        d.manager.defaultButton = UiKit.BigButton(d.card, "Play", "Map", d.manager.Play, C, new Vector2(0, -120), new Vector2(260, 76), ButtonStyle.Blue, MenuArt.Home, 34);
        return d.root;
    }

    private static GameObject BoostShopPanel(GameObject canvas)
    {
        var d = UiKit.Dialog(canvas, "MenuBoostShop", "Boost", new Vector2(430, 440));
        var shop = d.root.AddComponent<BoostShop>();
        shop.Fill();
        var glow = UiKit.Picture(d.card, "Glow", MenuArt.Glow, new Vector2(0, 80), new Vector2(190, 190));
        UiKit.TurnSlowly(glow.gameObject, 18);
        shop.icon = UiKit.Picture(d.card, "Icon", MenuArt.Star, new Vector2(0, 80), new Vector2(100, 100));
        shop.title = UiKit.Text(d.card, "BoostTitle", "", new Vector2(0, 2), new Vector2(380, 40), 32, UiKit.Gold);
        shop.description = UiKit.Text(d.card, "Description", "", new Vector2(0, -50), new Vector2(380, 60), 22, UiKit.Soft);
        var buy = UiKit.BigButton(d.card, "Buy", "0", shop.BuyBoost, C, new Vector2(0, -146), new Vector2(220, 76), ButtonStyle.Green, MenuArt.Coin, 38);
        shop.price = buy.gameObject.FindDeep("Text")?.GetComponent<Label>();
        d.manager.defaultButton = buy;
        return d.root;
    }

    /// <summary>
    /// Built as a dialog for the look, then stripped of what makes a dialog block: no close button,
    /// a clear backdrop, and neither backdrop nor card taking clicks.
    /// </summary>
    private static GameObject Purchased(GameObject canvas)
    {
        // A notice, not a question: it keeps nothing from the player and goes by itself.
        var d = UiKit.Dialog(canvas, "MenuPurchased", "Purchased!", new Vector2(340, 210), closeButton: false, position: new Vector2(0, 150));
        // The dialog's backdrop is an image on the root. A clear colour alone would still catch
        // clicks over the whole screen, so raycastTarget has to go off as well.
        var dim = d.root.GetComponent<UIImage>()!;
        dim.color = Color.black.WithAlpha(0f);
        dim.raycastTarget = false;
        d.card.GetComponent<UIImage>()!.raycastTarget = false;
        UiKit.Picture(d.card, "Icon", MenuArt.Star, new Vector2(0, 10), new Vector2(80, 80));
        UiKit.Text(d.card, "Text", "", new Vector2(0, -66), new Vector2(320, 34), 24, UiKit.Soft);
        // HideAfterShown needs the Panel on its own object, so it belongs on the root and not on
        // the card.
        d.root.AddComponent<HideAfterShown>().seconds = 1.4f;
        return d.root;
    }

    private static GameObject PrePlay(GameObject canvas)
    {
        // A ribbon across the screen, not a dialog: it keeps nothing from the player and goes by itself.
        var root = UIFactory.CreateStretched(canvas, "PrePlayBanner").gameObject;
        var band = UIFactory.CreateImage(root, "Band", UiKit.NavyDeep.WithAlpha(0.88f), C, new Vector2(0, 80), new Vector2(540, 170));
        band.raycastTarget = false;
        UIFactory.CreateImage(band.gameObject, "EdgeTop", UiKit.Gold, UiKit.Top, Vector2.Zero, new Vector2(540, 4)).raycastTarget = false;
        UIFactory.CreateImage(band.gameObject, "EdgeBottom", UiKit.Gold, UiKit.Bottom, Vector2.Zero, new Vector2(540, 4)).raycastTarget = false;
        var title = UIFactory.CreateLabel(band.gameObject, "Title", "Level 1", C, new Vector2(0, 26), new Vector2(500, 70), 56, UiKit.Gold);
        title.outline = true; title.outlineSize = 3; title.outlineColor = Color.FromHex(0x6B3A00);
        UIFactory.CreateLabel(band.gameObject, "Goal", "", C, new Vector2(0, -38), new Vector2(500, 40), 28, Color.white).shrinkToFit = true;
        root.AddComponent<PrePlayBanner>();
        band.gameObject.AddComponent<PopIn>().from = 0.6f;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// A holder with nothing to see: the PreWinBanner component does its work while the object is
    /// active, and showing the object is what starts it.
    /// </summary>
    private static GameObject PreWin(GameObject canvas)
    {
        var root = UIFactory.CreateStretched(canvas, "PreWinBanner").gameObject;
        root.AddComponent<PreWinBanner>();
        root.SetActive(false);
        return root;
    }

    private static void Tutorial(GameObject canvas, MenuManager mm)
    {
        var root = UIFactory.CreateStretched(canvas, "MenuTutorial").gameObject;
        mm.MenuTutorial = root;
        root.SetActive(false);
        mm.MenuTutorial2 = Hint(canvas, "MenuTutorial2", "Free your friends: shoot the bubbles that hold them", new Vector2(0, -150));
        mm.MenuTutorialHandText1 = Hint(canvas, "MenuTutorialHandText1", "Drag to aim, let go to shoot", new Vector2(0, -150));
        mm.MenuTutorialHandText2 = Hint(canvas, "MenuTutorialHandText2", "Burst the bubbles around the cub", new Vector2(0, -150));
        mm.MenuTutorialLeftArrow = Arrow(canvas, "MenuTutorialLeftArrow", new Vector2(-170, 120), ItemTypes.Tiko);
        mm.MenuTutorialRightArrow = Arrow(canvas, "MenuTutorialRightArrow", new Vector2(170, 120), ItemTypes.Bramo);
        mm.MenuTutorialCenterArrow = Arrow(canvas, "MenuTutorialCenterArrow", new Vector2(0, 120), ItemTypes.Minzel);
    }

    private static GameObject Hint(GameObject canvas, string name, string text, Vector2 pos)
    {
        var box = UIFactory.CreateImage(canvas, name, UiKit.NavyDeep.WithAlpha(0.85f), C, pos, new Vector2(460, 56));
        box.cornerRadius = 24; box.raycastTarget = false;
        // Two lines where one is too long for the strip (the first level's hint, and most translations).
        var shown = Lang.T(text);
        if (Label.MeasureText(shown, 22) > 440) shown = UiKit.Wrap(shown, (shown.Length + 1) / 2 + 4);
        UIFactory.CreateLabel(box.gameObject, "Text", shown, C, Vector2.Zero, new Vector2(440, 50), 22, Color.white).shrinkToFit = true;
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    private static GameObject Arrow(GameObject canvas, string name, Vector2 pos, ItemTypes character)
    {
        var img = UIFactory.CreateImage(canvas, name, UiKit.Gold, C, pos, new Vector2(60, 60), TutorialArrowArt.Down);
        img.raycastTarget = false;
        img.gameObject.AddComponent<ArrowOverCharacter>().character = character;
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    /// <summary>A watch-a-video button for a reward kind (1 lives, 2 coins, 3 moves); it hides itself when no video is ready.</summary>
    private static Button VideoButton(GameObject card, string text, int kind, Vector2 pos, Vector2 size)
    {
        // Declared ahead of the button because the click handler needs the button's object, which
        // does not exist until BigButton returns; the handler reads the variable when clicked.
        GameObject? go = null;
        // The button hides itself while no video is ready; its slot offers it again at each opening.
        var slot = UIFactory.CreateRect(card, "WatchVideoSlot", C, pos, size).gameObject;
        // Must sit on the slot, not on the button: a hidden button gets no updates and could not
        // bring itself back.
        slot.AddComponent<OfferAgain>();
        // The slot already carries the offset, so the button goes at its centre; keeping pos would
        // apply the offset twice.
        pos = Vector2.Zero;
        // The last argument depends on the height: 66 and above pass 0, lower ones pass 22, so the
        // 56 high offer in the life shop gets 22.
        var b = UiKit.BigButton(slot, "WatchVideo", text, () => { if (go is not null) { SoundBase.Instance?.PlaySound(SoundBase.Instance.click); ServiceLinks.ShowRewardedVideo(go, kind); } },
            C, pos, size, ButtonStyle.Blue, MenuArt.Video, size.Y >= 66 ? 0 : 22);
        go = b.gameObject;
        go.AddComponent<Services.RewardedVideo>();
        return b;
    }

    // ---------- everywhere ----------

    /// <summary>The sound and music switches in a row.</summary>
    private static void AudioRow(GameObject card, AnimationManager manager, Vector2 at)
    {
        // The handler receives the switch's off mark, and whether that object is active is the
        // switch's visible state. The offsets of 96 place the two 110 wide switches with 82
        // between them.
        Switch(card, "SoundOn", "Sound", MenuArt.Sound, at + new Vector2(-96, 0), off => manager.SoundOff(off));
        Switch(card, "MusicOn", "Music", MenuArt.Music, at + new Vector2(96, 0), off => manager.MusicOff(off));
    }

    /// <summary>
    /// A switch: a round icon button whose first child is its off mark (a slash and a dim
    /// face); the "On" face shows while the off mark is hidden.
    /// </summary>
    private static GameObject Switch(GameObject parent, string name, string caption, Sprite icon, Vector2 pos, Action<GameObject> onClick)
    {
        var rect = UIFactory.CreateRect(parent, name, C, pos, new Vector2(110, 130));
        var go = rect.gameObject;
        var off = UIFactory.CreateStretched(go, "Off").gameObject;
        var offFace = UIFactory.CreateImage(off, "OffFace", Color.FromHex(0x454B55), C, new Vector2(0, 14), new Vector2(92, 92));
        offFace.cornerRadius = 46; offFace.raycastTarget = false;
        UiKit.Picture(offFace.gameObject, "Icon", icon, Vector2.Zero, new Vector2(54, 54)).color = Color.white.WithAlpha(0.45f);
        UiKit.Picture(offFace.gameObject, "Slash", MenuArt.OffMark, Vector2.Zero, new Vector2(66, 66));
        var on = UIFactory.CreateRect(go, "On", C, new Vector2(0, 14), new Vector2(92, 92)).gameObject;
        var (rim, face) = UiKit.ButtonFace(on, "", new Vector2(92, 92), ButtonStyle.Blue, icon, 0, 46);
        UIFactory.CreateLabel(go, "Caption", Lang.T(caption), C, new Vector2(0, -50), new Vector2(110, 28), 20, UiKit.Soft);
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(() => onClick(off));
        var look = go.AddComponent<ButtonLook>();
        look.button = button; look.face = face; look.rim = rim;
        (look.faceColor, look.rimColor) = UiKit.Colours(ButtonStyle.Blue);
        go.AddComponent<AudioSettingsUI>();
        go.AddComponent<ToggleFace>().Set(off, on);
        return go;
    }

    private static GameObject Settings(GameObject canvas)
    {
        var d = UiKit.Dialog(canvas, "MenuSettings", "Settings", new Vector2(420, 710));
        AudioRow(d.card, d.manager, new Vector2(0, 200));
        // Colour marks: a shape on every bubble colour and a palette kind to colour-blind eyes.
        var marks = UiKit.BigButton(d.card, "ColourMarks", "Colour marks: off", () => { SoundBase.Instance?.PlaySound(SoundBase.Instance.click); Art.ColourBlind.Set(!Art.ColourBlind.On); },
            C, new Vector2(0, 70), new Vector2(300, 60), ButtonStyle.Blue, null, 24);
        marks.gameObject.AddComponent<ColourMarksLabel>();
        var language = UiKit.BigButton(d.card, "Language", LanguageSettings.LanguageCaption(), () => { SoundBase.Instance?.PlaySound(SoundBase.Instance.click); LanguageSettings.NextLanguage(); },
            C, new Vector2(0, 0), new Vector2(300, 60), ButtonStyle.Blue, null, 24);
        language.gameObject.AddComponent<SettingCaption>();
        var textSize = UiKit.BigButton(d.card, "TextSize", LanguageSettings.TextSizeCaption(), () => { SoundBase.Instance?.PlaySound(SoundBase.Instance.click); LanguageSettings.NextTextSize(); },
            C, new Vector2(0, -70), new Vector2(300, 60), ButtonStyle.Blue, null, 24);
        textSize.gameObject.AddComponent<SettingCaption>().textSize = true;
        UiKit.BigButton(d.card, "Invite", "Invite friends", d.manager.InviteFriends, C, new Vector2(-96, -142), new Vector2(184, 56), ButtonStyle.Orange, null, 20);
        UiKit.BigButton(d.card, "Privacy", "Privacy policy", d.manager.PrivacyPolicy, C, new Vector2(96, -142), new Vector2(184, 56), ButtonStyle.Purple, null, 20);
        // Comfort: two switches side by side in one row.
        ComfortSwitch(d.card, "ReducedMotion", "Still motion", () => Comfort.ReducedMotion, Comfort.SetReducedMotion, new Vector2(-96, -212));
        ComfortSwitch(d.card, "HoldFreeAim", "Tap aim", () => Comfort.HoldFreeAim, Comfort.SetHoldFreeAim, new Vector2(96, -212));
        d.manager.defaultButton = UiKit.BigButton(d.card, "Done", "Done", d.manager.CloseMenu, C, new Vector2(0, -290), new Vector2(220, 66), ButtonStyle.Green);
        return d.root;
    }

    private static void ComfortSwitch(GameObject card, string name, string caption, Func<bool> value, Action<bool> set, Vector2 pos)
    {
        var b = UiKit.BigButton(card, name, caption + ": off", () => { SoundBase.Instance?.PlaySound(SoundBase.Instance.click); set(!value()); },
            C, pos, new Vector2(184, 56), ButtonStyle.Blue, null, 20);
        var l = b.gameObject.AddComponent<SwitchLabel>();
        l.caption = caption; l.value = value;
    }

    /// <summary>
    /// Shows the lives and the wait for the next one, and sells a refill for coins or a life for a
    /// video.
    /// </summary>
    private static GameObject LifeShop(GameObject canvas)
    {
        var d = UiKit.Dialog(canvas, "MenuLifeShop", "Lives", new Vector2(450, 500));
        var row = UIFactory.CreateRect(d.card, "Hearts", C, new Vector2(0, 110), new Vector2(400, 80)).gameObject;
        // HeartRow makes its hearts under this object and spreads them over at most 400, the width
        // given to the row.
        row.AddComponent<HeartRow>();
        var timer = UiKit.Text(d.card, "Timer", "", new Vector2(0, 42), new Vector2(380, 34), 24, UiKit.Soft);
        timer.gameObject.AddComponent<LifeTimerLabel>();
        UiKit.Text(d.card, "Text", "Refill all your lives", new Vector2(0, -6), new Vector2(380, 30), 22, UiKit.Soft.WithAlpha(0.7f));
        // No handler yet: BuyLife wants the button's own object, so the listener is added below,
        // once it exists. "12" is a starting text.
        var buy = UiKit.BigButton(d.card, "Refill", "12", null, C, new Vector2(0, -78), new Vector2(240, 80), ButtonStyle.Orange, MenuArt.Coin, 38);
        // The price label is read back by the refill: its name makes it show the refill price.
        var price = buy.gameObject.FindDeep("Text")!;
        price.name = "PriceRefill";
        // Added after the rename, so the Counter meets the new name from its start.
        price.AddComponent<Counter>();
        var buyGo = buy.gameObject;
        buy.onClick.AddListener(() => d.manager.BuyLife(buyGo));
        d.manager.defaultButton = buy;
        VideoButton(d.card, "A life for a video", 1, new Vector2(0, -160), new Vector2(280, 56));
        UiKit.Chip(d.card, "CoinsChip", MenuArt.Coin, "Gems", UiKit.Bottom, new Vector2(0, 34), d.manager.BuyGems, 150);
        return d.root;
    }

    private static GameObject CoinShop(GameObject canvas)
    {
        var d = UiKit.Dialog(canvas, "MenuCurrencyShop", "Coins", new Vector2(460, 620));
        UiKit.Chip(d.card, "CoinsChip", MenuArt.Coin, "Gems", C, new Vector2(0, 200), null, 160);
        var packs = ServiceLinks.CoinPacks();
        var priceLabels = new Label?[packs.Length];
        var amountLabels = new Label?[packs.Length];
        for (int i = 0; i < packs.Length; i++)
        {
            int pack = i;
            float y = 118 - i * 86;
            var back = UIFactory.CreateImage(d.card, "Pack" + (i + 1), UiKit.NavyDeep.WithAlpha(0.7f), C, new Vector2(0, y), new Vector2(400, 74));
            back.cornerRadius = 18; back.raycastTarget = false;
            for (int k = 0; k <= Math.Min(i, 2); k++)
                UiKit.Picture(back.gameObject, "Coin" + k, MenuArt.Coin, new Vector2(-168 + k * 12, 4 - k * 4), new Vector2(44, 44));
            var amount = UIFactory.CreateLabel(back.gameObject, "Amount", packs[i].coins.ToString(CultureInfo.InvariantCulture), C, new Vector2(-30, 0), new Vector2(130, 50), 32, UiKit.CoinText, TextAnchor.MiddleLeft);
            amount.outline = true;
            amountLabels[i] = amount;
            var buy = UiKit.BigButton(back.gameObject, "Buy", packs[i].price, () => d.manager.Buy(pack), C, new Vector2(118, 0), new Vector2(140, 58), ButtonStyle.Green, null, 26);
            priceLabels[i] = buy.gameObject.FindDeep("Text")?.GetComponent<Label>();
        }
        // The store's own prices and pack sizes replace the list's once the store is up.
        d.root.AddComponent<Services.PriceLocalisation>().prices = priceLabels;
        var rewards = d.root.AddComponent<Services.IapRewardText>();
        rewards.rewardText = amountLabels;
        var video = VideoButton(d.card, "Watch a video", 2, new Vector2(0, -238), new Vector2(380, 60));
        // What the video gives, at the button's right end; the words make room for it.
        var words = video.gameObject.FindDeep("Text")!;
        if (words.GetComponent<UIRect>() is { } wr)
        {
            wr.sizeDelta -= new Vector2(92, 0);
            wr.anchoredPosition -= new Vector2(46, 0);
        }
        var face = words.parentObject!;
        var amountBack = UIFactory.CreateImage(face, "VideoReward", UiKit.NavyDeep.WithAlpha(0.55f), new Vector2(1, 0.5f), new Vector2(-46, 0), new Vector2(80, 40));
        amountBack.cornerRadius = 16; amountBack.raycastTarget = false;
        var videoCoins = UIFactory.CreateLabel(amountBack.gameObject, "VideoCoins", "10", C, new Vector2(-12, 0), new Vector2(46, 34), 24, UiKit.CoinText);
        videoCoins.outline = true; videoCoins.shrinkToFit = true;
        UiKit.Picture(amountBack.gameObject, "Coin", MenuArt.Coin, new Vector2(22, 0), new Vector2(30, 30));
        rewards.coinRewardForWatchAds = videoCoins;
        return d.root;
    }

    private static GameObject Reward(GameObject canvas)
    {
        var d = UiKit.Dialog(canvas, "RewardPopup", "Reward", new Vector2(380, 340), closeButton: false);
        var glow = UiKit.Picture(d.card, "Glow", MenuArt.Glow, new Vector2(0, 50), new Vector2(200, 200));
        UiKit.TurnSlowly(glow.gameObject, 20);
        var ri = d.root.AddComponent<RewardIcon>();
        ri.icon = UiKit.Picture(d.card, "Icon", MenuArt.Coin, new Vector2(0, 50), new Vector2(96, 96));
        ri.text = UiKit.Text(d.card, "Text", "", new Vector2(0, -40), new Vector2(340, 36), 26, Color.white);
        d.manager.defaultButton = UiKit.BigButton(d.card, "OK", "Great!", d.manager.Next, C, new Vector2(0, -112), new Vector2(200, 66), ButtonStyle.Green);
        return d.root;
    }

    /// <summary>
    /// Asks for a rating, with three answers. The five stars are pictures without handlers; rating
    /// starts from the button.
    /// </summary>
    private static GameObject Rate(GameObject canvas)
    {
        var d = UiKit.Dialog(canvas, "MenuRate", "Enjoying it?", new Vector2(420, 420), closeButton: false);
        var row = UIFactory.CreateRect(d.card, "Stars", C, new Vector2(0, 80), new Vector2(300, 60)).gameObject;
        for (int i = 0; i < 5; i++) UiKit.Picture(row, "Star" + i, MenuArt.Star, new Vector2((i - 2) * 56, 0), new Vector2(50, 50));
        UiKit.Text(d.card, "Text", "A rating helps the game a lot.", new Vector2(0, 20), new Vector2(380, 30), 22, UiKit.Soft);
        d.manager.defaultButton = UiKit.BigButton(d.card, "Rate", "Rate", d.manager.RateMe, C, new Vector2(0, -50), new Vector2(260, 70), ButtonStyle.Green);
        // Closes without telling RatePrompt, which sets it apart from No thanks.
        UiKit.BigButton(d.card, "Later", "Later", d.manager.CloseMenu, C, new Vector2(-70, -130), new Vector2(130, 54), ButtonStyle.Blue, null, 22);
        // The refusal is reported before the menu closes, so it is already known to whatever runs
        // on closing.
        UiKit.BigButton(d.card, "NoThanks", "No thanks", () => { RatePrompt.Declined(); d.manager.CloseMenu(); }, C, new Vector2(70, -130), new Vector2(130, 54), ButtonStyle.Grey, null, 20);
        return d.root;
    }

    /// <summary>The hero is back at the last level of the map, already won: every level is done.</summary>
    private static GameObject Congratulations(GameObject canvas)
    {
        var d = UiKit.Dialog(canvas, "CongratulationsMenu", "Well done!", new Vector2(420, 440));
        var row = UIFactory.CreateRect(d.card, "Stars", C, new Vector2(0, 100), new Vector2(300, 70)).gameObject;
        // The middle star is 70 wide and 10 higher, the outer ones 58 wide, at x -76, 0 and 76.
        for (int i = 0; i < 3; i++) UiKit.Picture(row, "Star" + i, MenuArt.Star, new Vector2((i - 1) * 76, i == 1 ? 10 : 0), new Vector2(i == 1 ? 70 : 58, i == 1 ? 70 : 58));
        UiKit.Text(d.card, "Text", "Every level of the map is won!", new Vector2(0, 20), new Vector2(380, 34), 24, Color.white);
        UiKit.Text(d.card, "More", "New levels come with every update.", new Vector2(0, -22), new Vector2(380, 30), 20, UiKit.Soft);
        d.manager.defaultButton = UiKit.BigButton(d.card, "Ok", "Great!", d.manager.CloseMenu, C, new Vector2(0, -110), new Vector2(240, 70), ButtonStyle.Green);
        return d.root;
    }

    /// <summary>
    /// Stay is the default button, so the default action keeps the game open and quitting takes a
    /// deliberate choice.
    /// </summary>
    private static GameObject QuitQuestion(GameObject canvas)
    {
        var d = UiKit.Dialog(canvas, "MenuQuit", "Leave?", new Vector2(400, 320));
        UiKit.Text(d.card, "Text", "Close the game?", new Vector2(0, 40), new Vector2(360, 36), 26, UiKit.Soft);
        d.manager.defaultButton = UiKit.BigButton(d.card, "Stay", "Stay", d.manager.CloseMenu, C, new Vector2(-86, -60), new Vector2(150, 66), ButtonStyle.Green);
        UiKit.BigButton(d.card, "Quit", "Quit", d.manager.Quit, C, new Vector2(86, -60), new Vector2(150, 66), ButtonStyle.Red);
        return d.root;
    }

    /// <summary>The life spent before a level: a dim screen, a heart rising from the middle, "-1".</summary>
    private static GameObject Energy(GameObject canvas)
    {
        var root = UIFactory.CreateStretched(canvas, "EnergyDeductionAnimObject").gameObject;
        // Dark enough that the life on its way out is the only thing to look at.
        var dim = root.AddComponent<UIImage>();
        dim.color = UiKit.NavyDeep.WithAlpha(0.92f);
        var panel = root.AddComponent<Panel>();
        panel.hiddenScale = 1f;
        panel.animationTime = 0.3f;
        var anim = root.AddComponent<EnergyDeduction>();
        anim.heart = UiKit.Picture(root, "Heart", MenuArt.Heart, new Vector2(0, 40), new Vector2(150, 150)).gameObject;
        anim.minus = UIFactory.CreateLabel(root, "Minus", "-1", C, new Vector2(0, -80), new Vector2(200, 80), 64, Color.FromHex(0xFF4D6A));
        anim.minus.outline = true; anim.minus.outlineSize = 3;
        UIFactory.CreateLabel(root, "Text", Lang.T("Good luck!"), C, new Vector2(0, -160), new Vector2(400, 50), 34, Color.white).outline = true;
        root.SetActive(false);
        return root;
    }

    /// <summary>The loading overlay over everything, on its own canvas.</summary>
    private static void Loading()
    {
        var canvas = UiKit.MenuCanvas("CanvasLoading", 100);
        var overlay = UIFactory.CreateStretched(canvas, "Loading").gameObject;
        overlay.AddComponent<UIImage>().color = UiKit.NavyDeep;
        var l = UIFactory.CreateLabel(overlay, "Text", Lang.T("Loading..."), C, Vector2.Zero, new Vector2(400, 60), 40, UiKit.Gold);
        l.outline = true;
        overlay.SetActive(false);
        canvas.AddComponent<CanvasLoading>();
    }
}

/// <summary>
/// Switches its children on again whenever it is shown, so each can decide afresh whether to stay;
/// and, while it is shown, as soon as a video is ready (a shop opened before the video had loaded,
/// or after one was watched, would otherwise keep an empty gap where the offer goes).
/// </summary>
public sealed class OfferAgain : Component
{
    /// <summary>
    /// Runs when the slot or a parent is shown. Switching a child on runs its own OnEnable, where
    /// it can look again at whether a video is ready and hide itself if not.
    /// </summary>
    protected override void OnEnable() => Offer();

    protected override void LateUpdate()
    {
        // Without an ad service or a loaded video the hidden children stay hidden; otherwise they
        // would be switched on and off again each frame.
        if (Services.AdsEvents.Instance is not { } ads || !ads.IsrewardBasedVideoLoaded()) return;
        var children = gameObject.Children;
        // One hidden child is enough, since Offer goes through the whole list; returning then also
        // ends the walk before the list is used again.
        for (int i = 0; i < children.Count; i++)
            if (!children[i].activeSelf) { Offer(); return; }
    }

    private void Offer()
    {
        foreach (var child in gameObject.Children)
            if (!child.activeSelf) child.SetActive(true);
    }
}

/// <summary>Hides its panel a while after it opened.</summary>
public sealed class HideAfterShown : Component
{
    public float seconds = 1.4f;
    /// <summary>
    /// Game time at the last enabling, compared with the clock in Update.
    /// </summary>
    private float shownAt;

    /// <summary>
    /// The count restarts when the object is enabled, so a panel shown again while still active
    /// keeps its old start time.
    /// </summary>
    protected override void OnEnable() => shownAt = Time.time;

    protected override void Update()
    {
        // With the start at 10.0 and seconds at 1.4, the first frame at 11.4 or later hides the
        // panel. The IsShown test keeps Hide from being called again on a panel that is no longer
        // shown.
        if (Time.time - shownAt >= seconds && GetComponent<Panel>() is { IsShown: true } p) p.Hide();
    }
}

/// <summary>Shows the "On" face of a switch only while its off mark is hidden.</summary>
public sealed class ToggleFace : Component
{
    /// <summary>
    /// Null until Set is called; Apply does nothing before then.
    /// </summary>
    private GameObject? off, on;

    public void Set(GameObject offMark, GameObject onFace) { off = offMark; on = onFace; Apply(); }

    /// <summary>
    /// Done in LateUpdate so that a click or an Update that changed the off mark this frame is
    /// already counted.
    /// </summary>
    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (off is null || on is null) return;
        bool show = !off.activeSelf;
        // SetActive is called on a change alone, so the face's own enabling code does not run each
        // frame.
        if (on.activeSelf != show) on.SetActive(show);
    }
}

/// <summary>Keeps the colour-marks button saying whether the marks are on.</summary>
public sealed class ColourMarksLabel : Component
{
    private Label? label;
    private int shown = -1;

    protected override void LateUpdate()
    {
        label ??= gameObject.FindDeep("Text")?.GetComponent<Label>();
        int on = Art.ColourBlind.On ? 1 : 0;
        if (label is null || on == shown) return;
        shown = on;
        label.text = Lang.T(on == 1 ? "Colour marks: on" : "Colour marks: off");
    }
}

/// <summary>The play menu's cost line: what Play takes, or that no life is left (Play then opens the life shop).</summary>
public sealed class LifeCostLabel : Component
{
    /// <summary>
    /// The play menu starts its label with the same words as Cost, written out there separately; a
    /// new wording has to go in both places.
    /// </summary>
    public const string Cost = "Uses one life", NoneLeft = "No lives left";
    private Label? label;
    private int shown = -1;

    protected override void LateUpdate()
    {
        label ??= GetComponent<Label>();
        int any = Progress.InitScript.Lifes > 0 ? 1 : 0;
        if (label is null || any == shown) return;
        shown = any;
        label.text = Lang.T(any == 1 ? Cost : NoneLeft);
    }
}

/// <summary>The life shop's hearts: full for each life left, grey for each missing one.</summary>
public sealed class HeartRow : Component
{
    private readonly List<UIImage> hearts = new();
    /// <summary>
    /// The number of lives last drawn; -1 forces the sprites to be set again.
    /// </summary>
    private int shown = -1;

    protected override void Update()
    {
        // At least one heart, which also keeps the division for step away from zero.
        int cap = Math.Max(1, InitScript.CapOfLife);
        if (hearts.Count != cap)
        {
            foreach (var h in hearts) GameObject.Destroy(h.gameObject);
            hearts.Clear();
            // The spacing is 76 until the row would pass 400: a cap of 5 gives 76 and hearts of
            // 70, a cap of 8 gives 50 and hearts of 44.
            float step = Math.Min(76f, 400f / cap);
            // Centred on the row: with a cap of 5 the hearts stand at -152, -76, 0, 76 and 152;
            // with an even cap the middle falls between two.
            for (int i = 0; i < cap; i++)
                hearts.Add(UiKit.Picture(gameObject, "Heart" + i, MenuArt.Heart, new Vector2((i - (cap - 1) * 0.5f) * step, 0), new Vector2(step - 6, step - 6)));
            // New hearts start out full, so the sprites must be set again even if the number of
            // lives has not changed.
            shown = -1;
        }
        int lives = InitScript.Lifes;
        if (lives == shown) return;
        shown = lives;
        // Hearts below the number of lives are full: 3 lives of 5 fill the first three. More lives
        // than the cap simply fill the row.
        for (int i = 0; i < hearts.Count; i++) hearts[i].sprite = i < lives ? MenuArt.Heart : MenuArt.HeartEmpty;
    }
}

/// <summary>The life shop's line about the next life.</summary>
public sealed class LifeTimerLabel : Component
{
    protected override void Update()
    {
        if (GetComponent<Label>() is not { } l) return;
        var t = ProfileLink.LifeTimerText();
        string text = t.Trim() == "Full" ? Lang.T("Your lives are full") : t.Length > 0 ? Lang.F("Next life in {0}", t) : Lang.T("Lives refill over time");
        if (l.text != text) l.text = text;
    }
}

/// <summary>Bobs up and down: a pointing arrow.</summary>
public sealed class Bob : Component
{
    private float t;
    private Vector2 rest;
    private bool known;

    /// <summary>
    /// Each showing starts from the resting place, since the sine of 0 is 0.
    /// </summary>
    protected override void OnEnable() { t = 0; }

    protected override void Update()
    {
        var r = GetComponent<UIRect>();
        if (r is null) return;
        if (!known) { rest = r.anchoredPosition; known = true; }
        if (Comfort.ReducedMotion) { if (r.anchoredPosition != rest) r.anchoredPosition = rest; return; }
        t += Time.deltaTime;
        r.anchoredPosition = rest + new Vector2(0, MathF.Abs(MathF.Sin(t * 4f)) * 14f);
    }
}

/// <summary>Runs down a little and fades, again and again: a tear.</summary>
public sealed class Drip : Component
{
    private float t;
    private Vector2 rest;
    private bool known;

    protected override void Update()
    {
        if (GetComponent<UIRect>() is not { } r || GetComponent<UIImage>() is not { } img) return;
        if (!known) { rest = r.anchoredPosition; known = true; }
        // Still: the tear stands at the top of its run, fully shown.
        if (Comfort.ReducedMotion) t = 0.15f;
        else t = (t + Time.deltaTime / 1.6f) % 1f;
        r.anchoredPosition = rest + new Vector2(0, -22f * t * t);
        img.color = Color.white.WithAlpha(t < 0.15f ? t / 0.15f : 1f - (t - 0.15f) / 0.85f);
    }
}

/// <summary>The tutorial's arrow, painted in code.</summary>
public static class TutorialArrowArt
{
    /// <summary>
    /// The painting is given as a callback with a name and a size of 64 by 64; the shape's points
    /// are in those units and have to stay within them.
    /// </summary>
    public static Sprite Down => SpriteCache.Painted("arrow_down", 64, 64, 100f, p =>
    {
        // The dark shape comes first and the smaller white one over it, so a rim of about 3 stays
        // visible along the shaft. In the other order the dark one would cover the white. The tip
        // lies at the larger y, so y counts downwards here.
        p.Polygon(new Vector2[] { new(22, 6), new(42, 6), new(42, 32), new(56, 32), new(32, 60), new(8, 32), new(22, 32) }, Color.FromHex(0x6B3A00));
        p.Polygon(new Vector2[] { new(25, 9), new(39, 9), new(39, 35), new(50, 35), new(32, 55), new(14, 35), new(25, 35) }, Color.white);
    });
}

/// <summary>
/// A tutorial arrow that stands just above the bubble holding its character and bobs there, so it
/// never covers it; once that bubble has gone, the arrow shows nothing.
/// </summary>
public sealed class ArrowOverCharacter : Component
{
    public ItemTypes character;
    private float t;

    protected override void OnEnable() { t = 0; LateUpdate(); }

    protected override void LateUpdate()
    {
        t += Time.deltaTime;
        var img = GetComponent<UIImage>();
        var r = GetComponent<UIRect>();
        if (img is null || r is null) return;
        var target = QuillonDrift.Tutorial.NTutorialPopups.Lowest(null, character);
        var canvas = r.canvas;
        img.enabled = target is not null && canvas is not null;
        if (target is null || canvas is null) return;
        var p = target.transform.position;
        // The bubble's top is 0.33 above its centre; the arrow's tip a little above that.
        var screen = canvas.WorldToScreenPoint(new Vector3(p.X, p.Y + 0.36f, 0));
        float bob = Comfort.ReducedMotion ? 0f : MathF.Abs(MathF.Sin(t * 4f)) * 14f;
        r.anchoredPosition = new Vector2(screen.X - Screen.ReferenceWidth / 2f, screen.Y - Screen.ReferenceHeight / 2f + r.sizeDelta.Y / 2f + bob);
    }
}
