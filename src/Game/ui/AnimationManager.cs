using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>
/// The behaviour on every panel: its buttons call these operations, and several of them do
/// what the panel's name says ("PreFailedBanner", "MenuPlay", "MenuWin", ...). Showing plays
/// the first swish, closing the second; the end of the show animation starts a win menu's count-up.
/// </summary>
public sealed class AnimationManager : Component
{
    /// <summary>Play the swish when the panel becomes visible.</summary>
    internal bool PlayOnEnable = true;
    internal bool WaitForPickupFriends, WaitForAksFriends;
    internal object? parameters;

    /// <summary>The button Enter presses while this panel is on top.</summary>
    internal Button? defaultButton;

    private Panel? panel;

    private static SoundBase? Sounds => SoundBase.Instance;
    private static void Click() => Sounds?.PlaySound(Sounds.click);
    private static void Swish(int i)
    {
        var s = Sounds;
        if (s is not null && s.swish.Length > i) s.PlaySound(s.swish[i]);
    }

    private static GameEvent? Events => GameEvent.Instance;
    private static void Step(GameStep s) => Events?.Fire(s);

    protected override void Awake()
    {
        panel = GetComponent<Panel>();
        if (panel is not null) panel.Shown += OnFinished;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Swish(0);
    }

    protected override void OnDestroy()
    {
        if (panel is not null) panel.Shown -= OnFinished;
    }

    /// <summary>The show animation has ended: a win menu starts counting its stars and score.</summary>
    public void OnFinished()
    {
        GetComponent<MenuComplete>()?.StartCounting();
    }

    // ---------- by panel name ----------

    public void Play()
    {
        switch (gameObject.name)
        {
            case "PreFailedBanner":
                Click();
                var settings = LevelEditorBase.Instance;
                int cost = settings?.FailedCost ?? 0;
                if (InitScript.Gems >= cost)
                {
                    ProfileLink.SpendGems(cost);
                    LevelData.BuyMoves(settings?.ExtraFailedMoves ?? 5);
                    Step(GameStep.PanelClosed);
                    HidePanel();
                }
                else MenuManager.Instance?.ShowCurrencyShop();
                break;
            case "MenuGameOver":
            case "PlayMain":
                GoToMap();
                break;
            case "MenuPlay":
                if (InitScript.Lifes >= 1) StartCoroutine(StartGameAfterEnergyDeduction());
                else MenuManager.Instance?.ShowLifeShop();
                break;
            default:
                Click();
                break;
        }
    }

    /// <summary>The level start: the life flies off, then the play scene loads (which spends it).</summary>
    public System.Collections.IEnumerator StartGameAfterEnergyDeduction()
    {
        var mm = MenuManager.Instance;
        MenuManager.ShowPanel(mm?.EnergyDeductionAnimObject);
        yield return new WaitForSeconds(3.3f);
        if (MenuManager.Instance is not null) CanvasLoading.Show();
        SceneManager.LoadScene(SceneNames.GameScene);
    }

    /// <summary>The title screen's play button: a first-time player goes straight into level 1.</summary>
    public void EnterGame()
    {
        if (InitScript.Lifes < 1)
        {
            MenuManager.Instance?.ShowLifeShop();
            return;
        }
        Click();
        CanvasLoading.Show();
        PlayerPrefs.SetInt("NextLevelClicked", 0);
        if (PlayerPrefs.GetInt("OpenLevel", 0) == 0)
        {
            PlayerPrefs.SetInt("OpenLevel", 1);
            PlayerPrefs.SetString("CloseButtonLevelReached", "false");
        }
        PlayerPrefs.Save();
        SceneManager.LoadScene(SceneNames.GameScene);
    }

    /// <summary>After a win: the rate prompt when it is due, else level 2 straight after level 1, later levels through the map.</summary>
    public void NextLevel()
    {
        if (QuillonDrift.Editor.CustomPlay.Active)
        {
            GoToMap();
            return;
        }
        if (RatePrompt.ConditionsMet())
        {
            RatePrompt.Show();
            return;
        }
        RatePrompt.IncrementCustomCounter();
        PlayerPrefs.SetInt("NextLevelClicked", 1);
        int l = PlayerPrefs.GetInt("OpenLevel", 0);
        if (l > 1)
        {
            GoToMap();
            return;
        }
        PlayerPrefs.SetInt("OpenLevel", l + 1);
        PlayerPrefs.Save();
        SceneManager.LoadScene(SceneNames.GameScene);
    }

    public void Retry()
    {
        // A custom level is free to try again: no life flies off.
        if (QuillonDrift.Editor.CustomPlay.Active)
        {
            SceneManager.LoadScene(SceneNames.GameScene);
            return;
        }
        if (InitScript.Lifes >= 1)
        {
            StartCoroutine(StartGameAfterEnergyDeduction());
            ServiceLinks.LogRetry();
        }
        else MenuManager.Instance?.ShowLifeShop();
    }

    public void RestartLevel()
    {
        if (InitScript.Lifes >= 1)
        {
            SceneManager.LoadScene(SceneManager.GetActiveScene().name);
            ServiceLinks.LogRetry();
        }
        else MenuManager.Instance?.ShowLifeShop();
    }

    /// <summary>Extra moves from a rewarded video on the out-of-moves offer.</summary>
    public void GoOnFailed()
    {
        long m = ServiceLinks.RewardMoves;
        LevelData.GrantVideoMoves(m <= 25 ? (int)m : 5);
        Step(GameStep.PanelClosed);
        HidePanel();
    }

    public void GoToMap()
    {
        Click();
        CanvasLoading.Show();
        PlayerPrefs.Save();
        // A custom level goes back where it came from: the editor, or the map's "My levels".
        if (QuillonDrift.Editor.CustomPlay.Active) QuillonDrift.Editor.CustomPlay.Leave();
        else SceneManager.LoadScene(SceneNames.MapScene);
    }

    public void LoseLifeAndGoMap() => GoToMap();

    public void Quit()
    {
        if (SceneManager.GetActiveScene().name == SceneNames.GameScene) GoToMap();
        else Application.Quit();
    }

    /// <summary>Closes this panel; what follows depends on the panel.</summary>
    public void CloseMenu()
    {
        Click();
        switch (gameObject.name)
        {
            case "PreFailedBanner":
                Step(GameStep.GameOver);
                break;
            case "MenuComplete":
            case "MenuWin":
            case "MenuFailed":
            case "MenuGameOver":
                GoToMap();
                break;
        }
        // Play resumes only when nothing else stays open: a shop closed over the pause menu leaves it paused.
        if (SceneManager.GetActiveScene().name == SceneNames.GameScene && Events?.GameStatus == GameState.Pause && !OtherPanelOpen())
            Step(GameStep.PanelClosed);
        Swish(1);
        HidePanel();
    }

    public void Next()
    {
        Click();
        CloseMenu();
    }

    public void ShowAds()
    {
        if (gameObject.name == "PreFailedBanner") return;
        CloseMenu();
    }

    public void Pause() => Step(GameStep.Paused);
    public void PlayTutorial() => Step(GameStep.PlayStarted);

    public void ShowMenu(GameObject? menu) => MenuManager.ShowPanel(menu);
    public void ShowLoading(GameObject? menu) => MenuManager.ShowPanel(menu);

    public void ShowSettings(GameObject? menu)
    {
        Click();
        if (menu is null) return;
        if (MenuManager.IsVisible(menu)) MenuManager.HidePanel(menu);
        else MenuManager.ShowPanel(menu);
    }

    public void ShowGameOver()
    {
        Sounds?.PlaySound(Sounds.gameOver);
        MenuManager.ShowPanel(GameObject.Find(SceneNames.Canvas)?.FindDeep("MenuGameOver") ?? MenuManager.Instance?.MenuGameOver);
        HidePanel();
    }

    public void BuyGems()
    {
        Click();
        MenuManager.Instance?.ShowCurrencyShop();
    }

    public void BuyLifeShop()
    {
        Click();
        if (InitScript.Lifes < InitScript.CapOfLife) MenuManager.Instance?.ShowLifeShop();
    }

    /// <summary>Refills every life for the price on the button's "PriceRefill" label, or opens the coin shop.</summary>
    public void BuyLife(GameObject? button)
    {
        Click();
        var label = button?.FindDeep("PriceRefill")?.GetComponent<Label>();
        int price = label is not null && int.TryParse(label.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p)
            ? p : LevelEditorBase.Instance?.CostIfRefill ?? 12;
        if (InitScript.Gems >= price)
        {
            ProfileLink.SpendGems(price);
            ProfileLink.RestoreLifes();
            CloseMenu();
        }
        else MenuManager.Instance?.ShowCurrencyShop();
    }

    /// <summary>Buys a coin pack (0-based), then closes the shop.</summary>
    public void Buy(int pack)
    {
        Click();
        ServiceLinks.BuyCoinPack(pack);
        CloseMenu();
    }

    /// <summary>The sound switch: <paramref name="offMark"/> is its off indicator.</summary>
    public void SoundOff(GameObject? offMark)
    {
        var s = Sounds;
        float volume;
        if (offMark is not null && offMark.activeSelf)
        {
            volume = 1f;
            ProfileLink.sound = true;
            offMark.SetActive(false);
        }
        else
        {
            volume = 0f;
            ProfileLink.sound = false;
            offMark?.SetActive(true);
        }
        if (s?.source is { } src) src.volume = volume;
        PlayerPrefs.SetInt("Sound", (int)volume);
        PlayerPrefs.Save();
        s?.SetVolume(PlayerPrefs.GetInt("Sound"));
    }

    /// <summary>The music switch: <paramref name="offMark"/> is its off indicator.</summary>
    public void MusicOff(GameObject? offMark)
    {
        float volume;
        if (offMark is not null && offMark.activeSelf)
        {
            volume = 1f;
            ProfileLink.music = true;
            offMark.SetActive(false);
        }
        else
        {
            volume = 0f;
            ProfileLink.music = false;
            offMark?.SetActive(true);
        }
        if (GameObject.Find("Music")?.GetComponent<AudioSource>() is { } music) music.volume = volume;
        PlayerPrefs.SetFloat("Music", volume);
        PlayerPrefs.Save();
    }

    /// <summary>Opens the rating page and closes the prompt: it has been answered.</summary>
    public void RateMe()
    {
        RatePrompt.Rated();
        ServiceLinks.RateMe();
        CloseMenu();
    }
    public void PrivacyPolicy() { Click(); ServiceLinks.PrivacyPolicy(); }
    public void InviteFriends() { Click(); ServiceLinks.SendInvite(); }
    public void FaceBookLogin() { Click(); Services.FacebookManager.THIS?.CallFBLogin(); }
    public void FaceBookLogout() { Click(); Services.FacebookManager.THIS?.CallFBLogout(); }
    public void Share() { Click(); Services.FacebookManager.THIS?.Share(); }
    /// <summary>Plays the attempt just made back, then opens the map.</summary>
    public void WatchAgain() { Click(); Replays.ReplayPlayback.WatchAgain(); }
    public void PlaySoundButton() => Click();

    public void CreateWinCondition() => Step(GameStep.WinStarted);

    public void CreateLoseCondition()
    {
        LevelData.DevSetShots(0);
        Step(GameStep.OutOfMoves);
    }

    public void MakeLimitCountTo1() => LevelData.DevSetShots(1);
    public void DestroyAllBalls() => mainscript.Instance?.Sweep.destroyAllballs();

    private bool OtherPanelOpen()
    {
        if (MenuManager.Instance is not { } mm) return false;
        foreach (var p in mm.Panels())
            if (p != gameObject && MenuManager.IsVisible(p)) return true;
        return false;
    }

    private void HidePanel()
    {
        if (panel is not null) panel.Hide();
        else gameObject.SetActive(false);
    }
}
