using QuillonDrift.Localization;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>
/// The menu controller of a scene: shows the panel that belongs to each game state, opens the
/// shops, holds the tutorial hints, and answers the back key (Escape closes the panel on top)
/// and Enter (the default button of the panel on top).
/// </summary>
public sealed class MenuManager : SingletonComponent<MenuManager>
{
    private sealed class Values { public Action? onMenuLeadboard; }
    private static Values V => Run.Values<Values>();

    /// <summary>Raised after the play, win or fail menu is shown.</summary>
    public static event Action? OnMenuLeadboard { add => V.onMenuLeadboard += value; remove => V.onMenuLeadboard -= value; }

    internal object? raycaster;
    internal GameObject? MenuPlay, MenuPause, MenuWin, MenuFailed, MenuGameOver;
    internal GameObject? MenuCurrencyShop, MenuLifeShop, MenuBoostShop, MenuSettings;
    internal GameObject? PrePlayBanner, PreFailedBanner, PreWinBanner;
    internal GameObject? RewardPopup, MenuPurchased, MenuRate, MenuQuit;
    internal GameObject? MenuTutorial, MenuTutorial2, MenuTutorialHandText1, MenuTutorialHandText2,
        MenuTutorialLeftArrow, MenuTutorialRightArrow, MenuTutorialCenterArrow;
    internal GameObject? EnergyDeductionAnimObject;
    internal GameObject? pauseButton;
    internal GameObject? CongratulationsMenu;

    internal bool isTutorialArrowShowing;
    internal bool _showTutorialHand;
    internal PrePlayBannerState mPrePlayBannerState;

    /// <summary>The older single object of tutorial arrows (kept for the aiming code).</summary>
    internal GameObject? tutorialArrows;

    protected override void OnEnable()
    {
        GameEvent.OnStatus += OnStatusChanged;
        SceneManager.sceneLoaded += OnSceneLoaded;
        isTutorialArrowShowing = false;
        _showTutorialHand = false;
    }

    protected override void OnDisable()
    {
        GameEvent.OnStatus -= OnStatusChanged;
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    // ---------- panels ----------

    public static bool IsVisible(GameObject? p) =>
        p is not null && p.IsAlive && p.activeInHierarchy && (p.GetComponent<Panel>() is not { } panel || panel.IsShown);

    public static void ShowPanel(GameObject? p)
    {
        if (p is null || !p.IsAlive) return;
        if (p.GetComponent<Panel>() is { } panel) panel.Show();
        else p.SetActive(true);
    }

    public static void HidePanel(GameObject? p)
    {
        if (p is null || !p.IsAlive) return;
        if (p.GetComponent<Panel>() is { } panel) panel.Hide();
        else p.SetActive(false);
    }

    /// <summary>Every panel this controller knows, in the order they stack (later ones lie on top).</summary>
    public IEnumerable<GameObject> Panels()
    {
        foreach (var p in new[]
        {
            MenuPlay, MenuPause, PreFailedBanner, MenuFailed, MenuGameOver, MenuWin, MenuSettings, MenuBoostShop,
            MenuLifeShop, MenuCurrencyShop, MenuPurchased, RewardPopup, MenuRate, MenuQuit, CongratulationsMenu,
        })
            if (p is not null && p.IsAlive) yield return p;
    }

    /// <summary>Names of the panels on screen now (for the state report).</summary>
    public static List<string> VisiblePanels()
    {
        var names = new List<string>();
        var canvas = Instance?.menuCanvas;
        if (canvas is not null && canvas.IsAlive)
            foreach (var child in canvas.Children)
                if (child.GetComponent<AnimationManager>() is not null && IsVisible(child)) names.Add(child.name);
        return names;
    }

    /// <summary>The canvas the panels of this scene sit on.</summary>
    internal GameObject? menuCanvas;

    /// <summary>The visible panel on top, or null.</summary>
    public GameObject? TopPanel()
    {
        GameObject? top = null;
        if (menuCanvas is null) return null;
        // Asked every frame (the pause button): indexed, so nothing is allocated.
        var children = menuCanvas.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GetComponent<AnimationManager>() is not null && IsVisible(child)
                && child.GetComponent<Panel>() is not { IsAnimating: true, IsShown: false })
                top = child;
        }
        return top;
    }

    public void ShowCurrencyShop() => ShowPanel(MenuCurrencyShop);
    public void ShowLifeShop() => ShowPanel(MenuLifeShop);

    public void ShowPurchased(BoostType boostType)
    {
        if (MenuPurchased is null) return;
        var icon = MenuPurchased.FindDeep("Icon")?.GetComponent<UIImage>();
        if (icon is not null) icon.sprite = PowerupArt.BoostIcon(boostType);
        var text = MenuPurchased.FindDeep("Text")?.GetComponent<Label>();
        if (text is not null) text.text = Lang.F("{0} is ready!", Lang.T(BoostShop.TitleOf(boostType)));
        ShowPanel(MenuPurchased);
    }

    // ---------- the game state ----------

    public void OnStatusChanged(GameState state)
    {
        switch (state)
        {
            case GameState.PlayMenu:
                ShowPanel(MenuPlay);
                V.onMenuLeadboard?.Invoke();
                break;
            case GameState.Playing:
                pauseButton?.SetActive(true);
                mainscript.Instance?.Scoring.CalculateAndDisplayComboScore();
                break;
            case GameState.OutOfMoves:
            case GameState.WinProccess:
                pauseButton?.SetActive(false);
                MenuTutorial2?.SetActive(false);
                // A win that comes while the offer of moves is up takes the offer away.
                if (state == GameState.WinProccess && PreFailedBanner is { activeSelf: true }) HidePanel(PreFailedBanner);
                break;
            case GameState.GameOver:
                ShowPanel(MenuFailed);
                V.onMenuLeadboard?.Invoke();
                break;
            case GameState.PreFailed:
                OutOfMovesOffer();
                break;
            case GameState.Pause:
                ShowPanel(MenuPause);
                break;
            case GameState.WinMenu:
                // The win turned the music down for its fanfare; the menu has it back.
                if (GameObject.Find(Music.ObjectName)?.GetComponent<AudioSource>() is { } music) music.volume = PlayerPrefs.GetFloat("Music", 1f);
                ShowPanel(MenuWin);
                V.onMenuLeadboard?.Invoke();
                break;
            case GameState.PrePlayBanner:
                ShowPanel(PrePlayBanner);
                break;
        }
    }

    /// <summary>The offer of extra moves, at most the remote number of times per attempt; after that, game over.</summary>
    private void OutOfMovesOffer()
    {
        long shown = PlayerPrefs.GetInt("OutOfMovesShownCount", 0);
        long allowed = ServiceLinks.NumberOfTimesOutOfMovesPerLevel;
        if (shown < allowed)
        {
            ShowPanel(PreFailedBanner);
            ServiceLinks.LogOfferEvent();
            PlayerPrefs.SetInt("OutOfMovesShownCount", (int)(shown + 1));
        }
        else
        {
            GameEvent.Instance?.Fire(GameStep.GameOver);
            HideTutorialArrows();
            PlayerPrefs.SetInt("OutOfMovesShownCount", 0);
        }
        PlayerPrefs.Save();
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.name != SceneNames.GameScene) return;
        // Each attempt at a level gets its own offers.
        PlayerPrefs.SetInt("OutOfMovesShownCount", 0);
        PlayerPrefs.Save();
        ServiceLinks.SetUserProperty("gems", PlayerPrefs.GetInt("Gems"));
    }

    // ---------- tutorial hints ----------

    public void ShowTutorialArrows()
    {
        isTutorialArrowShowing = true;
        MenuTutorial2?.SetActive(false);
        tutorialArrows?.SetActive(true);
        foreach (var t in LevelData.PetTargets)
        {
            if (t == ItemTypes.Tiko) MenuTutorialLeftArrow?.SetActive(true);
            else if (t == ItemTypes.Bramo) MenuTutorialRightArrow?.SetActive(true);
            else if (t == ItemTypes.Minzel) MenuTutorialCenterArrow?.SetActive(true);
        }
    }

    public void HideTutorialArrows()
    {
        if (mainscript.currentLevel == 2) MenuTutorial2?.SetActive(true);
        isTutorialArrowShowing = false;
        tutorialArrows?.SetActive(false);
        MenuTutorialLeftArrow?.SetActive(false);
        MenuTutorialRightArrow?.SetActive(false);
        MenuTutorialCenterArrow?.SetActive(false);
    }

    public void ShowTutorialHand()
    {
        if (LevelData.PetTargets.Count != 1) return;
        MenuTutorialHandText1?.SetActive(false);
        MenuTutorialHandText2?.SetActive(true);
    }

    // ---------- keys ----------

    /// <summary>The frame in which a panel took Enter or Escape (nothing else should act on it).</summary>
    public int handledKeyFrame { get; private set; } = -1;

    protected override void Update()
    {
        // An advert, the store's confirmation or the login box takes the keys while it is open.
        if (Platform.ServiceCanvas.HasModal) return;
        if (Input.UIBackPressed)
        {
            var top = TopPanel();
            if (top?.GetComponent<AnimationManager>() is { } am) { handledKeyFrame = Time.frameCount; am.CloseMenu(); }
            else QuitGame.OnBack();
        }
        else if (Input.GetUIKeyDown(KeyCode.Return))
        {
            var top = TopPanel();
            if (top?.GetComponent<AnimationManager>() is { defaultButton: { } b }) { handledKeyFrame = Time.frameCount; b.Click(); }
        }
    }
}
