using QuillonDrift.Localization;
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>The play menu before a level: the level's best stars after half a second; a new player cannot close it on level 1.</summary>
public sealed class MenuPlay : Component
{
    public GameObject?[] stars = new GameObject?[3];
    public Label? score;
    public GameObject? closeButton;
    public Label? title, goal;
    private Sequence? showing;

    protected override void OnEnable()
    {
        foreach (var s in stars) s?.SetActive(false);
        int open = PlayerPrefs.GetInt("OpenLevel");
        if (open > 1) PlayerPrefs.SetString("CloseButtonLevelReached", "true");
        // Shown again on every opening but the new player's level 1 (the menu is reused on the map).
        closeButton?.SetActive(open > 1 || PlayerPrefs.GetString("CloseButtonLevelReached") != "false");
        if (title is not null) title.text = Lang.F("Level {0}", open);
        if (goal is not null) goal.text = GoalText(open);
        showing = StartCoroutine(ShowStars());
    }

    /// <summary>What the level asks of the player, in a line (read from its file: only outside play, it replaces the goal).</summary>
    public static string GoalText(int level)
    {
        try
        {
            return GoalText(LevelData.GetTargetOnLevel(level));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException)
        {
            return "";
        }
    }

    public static string GoalText(TargetType target) => target switch
    {
        TargetType.Top => Lang.T("Clear the top row"),
        TargetType.Round => Lang.T("Free the centre"),
        _ => Lang.T("Free the trapped friends"),
    };

    private IEnumerator ShowStars()
    {
        yield return new WaitForSeconds(0.5f);
        int n = PlayerPrefs.GetInt(GameEvent.StarsKey(PlayerPrefs.GetInt("OpenLevel")), 0);
        for (int i = 0; i < stars.Length && i < n; i++)
        {
            stars[i]?.SetActive(true);
            if (stars[i] is { } s) Tween.PunchScale(s, new Vector3(0.4f, 0.4f, 0), 0.35f);
        }
    }

    protected override void OnDisable()
    {
        StopCoroutine(showing);
        // Still switched on: the scene is going away, not the menu being hidden.
        if (gameObject.activeSelf) return;
        GameEvent.Instance?.Fire(GameStep.PlayMenuHidden);
    }
}

/// <summary>The win menu's count-up: stars one by one, the score climbing to its final value.</summary>
public sealed class MenuComplete : Component
{
    public GameObject?[] stars = new GameObject?[3];
    public Label? score;
    public bool counting;
    private int runningCounts;

    /// <summary>The stars or the score are still counting up (a screenshot waits for the end).</summary>
    public bool CountingUp => runningCounts > 0;

    protected override void OnEnable()
    {
        foreach (var s in stars) s?.SetActive(false);
        if (score is not null) score.text = "0";
        counting = false;
        runningCounts = 0;
    }

    public void StartCounting()
    {
        if (counting) return;
        counting = true;
        StartCoroutine(Stars());
        StartCoroutine(Score());
    }

    private IEnumerator Stars()
    {
        runningCounts++;
        yield return new WaitForSeconds(0.15f);
        int won = mainscript.Instance?.Scoring.stars ?? 0;
        for (int i = 0; i < won && i < stars.Length; i++)
        {
            SoundBase.Instance?.PlaySound(SoundBase.Instance.scoringStar);
            if (stars[i] is { } s)
            {
                s.SetActive(true);
                s.localScale = new Vector3(1.6f, 1.6f, 1f);
                Tween.ScaleTo(s, Vector3.One, 0.25f, Ease.EaseOutBack);
            }
            yield return new WaitForSeconds(0.3f);
        }
        runningCounts--;
    }

    private IEnumerator Score()
    {
        runningCounts++;
        int final = mainscript.Score;
        var inv = CultureInfo.InvariantCulture;
        // Written as the score counter above writes it ("5,930"), so the two read alike.
        for (int v = 0; v <= final; v += 500)
        {
            if (score is not null) score.text = v.ToString("N0", inv);
            yield return new WaitForSeconds(0.003f);
        }
        if (score is not null) score.text = final.ToString("N0", inv);
        runningCounts--;
    }
}

/// <summary>The pause menu: hiding it resumes play after the short pause.</summary>
public sealed class MenuPause : Component
{
    protected override void OnDisable()
    {
        // Still switched on: the scene is going away, not the menu being hidden.
        if (gameObject.activeSelf || SceneManager.HasPendingLoad) return;
        // Only from the pause itself: closing already asked to resume, and a second resume
        // pause could end in the middle of the next shot.
        if (GameEvent.Instance is { IsAlive: true, GameStatus: GameState.Pause } ge && SceneManager.GetActiveScene().name == SceneNames.GameScene)
            ge.Fire(GameStep.PanelClosed);
    }
}

/// <summary>The banner before play ("Level 3 · Free the trapped friends"): it slides in, waits and goes away by itself.</summary>
public sealed class PrePlayBanner : Component
{
    public float showSeconds = 1.4f;
    private float shownAt;
    private bool started;

    protected override void OnEnable()
    {
        shownAt = Time.time;
        started = false;
        var title = gameObject.FindDeep("Title")?.GetComponent<Label>();
        if (title is not null) title.text = QuillonDrift.Editor.CustomPlay.Active ? QuillonDrift.Editor.CustomPlay.Title : Lang.F("Level {0}", mainscript.currentLevel);
        var goal = gameObject.FindDeep("Goal")?.GetComponent<Label>();
        if (goal is not null) goal.text = MenuPlay.GoalText(LevelData.GetTarget());
    }

    protected override void Update()
    {
        if (!started) { started = true; PrePlayBannerStart(); }
        if (Time.time - shownAt >= showSeconds) PrePlayBannerStop();
    }

    public void PrePlayBannerStart()
    {
        if (MenuManager.Instance is { } mm) mm.mPrePlayBannerState = PrePlayBannerState.STARTED;
    }

    public void PrePlayBannerStop()
    {
        if (MenuManager.Instance is { } mm)
        {
            mm.mPrePlayBannerState = PrePlayBannerState.ENDED;
            if (mainscript.currentLevel == 1) mm._showTutorialHand = true;
        }
        GameObject.Destroy(gameObject);
    }
}

/// <summary>The banner before the win menu; its end opens the win menu.</summary>
public sealed class PreWinBanner : Component
{
    public void Stop()
    {
        GameEvent.Instance?.Fire(GameStep.WinMenuShown);
    }
}

/// <summary>The boost shop: one boost's icon, title, description and price; buying hands the price to the boost.</summary>
public sealed class BoostShop : Component
{
    public Sprite?[] icons = new Sprite?[3];
    public string[] titles = new string[3];
    public string[] descriptions = new string[3];
    public int[] prices = new int[3];
    public UIImage? icon;
    public Label? title, description, price;
    public BoostType boostType;
    public Action<int>? buySuccess;

    public static string TitleOf(BoostType t)
    {
        foreach (var b in PowerupHud.Boosts) if (b.type == t) return b.title;
        return t.ToString();
    }

    public void Fill()
    {
        for (int i = 0; i < PowerupHud.Boosts.Length && i < 3; i++)
        {
            var b = PowerupHud.Boosts[i];
            int k = (int)b.type;
            if (k < 0 || k >= 3) continue;
            icons[k] = PowerupArt.BoostIcon(b.type);
            titles[k] = b.title;
            descriptions[k] = b.text;
            prices[k] = b.price;
        }
    }

    public void SetBoost(BoostType type, Action<int>? callback)
    {
        SoundBase.Instance?.PlaySound(SoundBase.Instance.click);
        boostType = type;
        buySuccess = callback;
        MenuManager.ShowPanel(gameObject);
        int k = (int)type;
        if (k < 0 || k >= prices.Length) return;
        if (icon is not null) icon.sprite = icons[k];
        if (title is not null) title.text = Lang.T(titles[k]);
        if (description is not null) description.text = UiKit.Wrap(Lang.T(descriptions[k] ?? ""), 24);
        if (price is not null) price.text = prices[k].ToString(CultureInfo.InvariantCulture);
    }

    public void BuyBoost()
    {
        SoundBase.Instance?.PlaySound(SoundBase.Instance.click);
        int k = (int)boostType;
        int cost = k >= 0 && k < prices.Length ? prices[k] : int.MaxValue;
        if (InitScript.Gems >= cost)
        {
            buySuccess?.Invoke(cost);
            GetComponent<AnimationManager>()?.CloseMenu();
        }
        else MenuManager.Instance?.ShowCurrencyShop();
    }
}

/// <summary>A sound or music switch ("SoundOn", "MusicOn"): its first child is the off mark, set from the store when shown.</summary>
public sealed class AudioSettingsUI : Component
{
    protected override void OnEnable()
    {
        var off = gameObject.Children.Count > 0 ? gameObject.Children[0] : null;
        if (gameObject.name == "MusicOn")
            off?.SetActive(PlayerPrefs.GetFloat("Music", 1f) == 0f);
        else if (gameObject.name == "SoundOn")
        {
            bool on = PlayerPrefs.GetInt("Sound", 1) != 0;
            SoundBase.Instance?.SetVolume(on ? 1 : 0);
            off?.SetActive(!on);
        }
    }
}

/// <summary>The back key with no panel open: on the title it asks whether to quit; on the map it goes back to the title.</summary>
public static class QuitGame
{
    public static void OnBack()
    {
        string scene = SceneManager.GetActiveScene().name;
        var mm = MenuManager.Instance;
        if (scene == SceneNames.MenuScene)
        {
            if (mm?.MenuQuit is { } q) MenuManager.ShowPanel(q);
            else Application.Quit();
        }
        else if (scene == SceneNames.MapScene)
        {
            if (mm is not null && (MenuManager.IsVisible(mm.MenuPlay) || MenuManager.IsVisible(mm.MenuCurrencyShop) || MenuManager.IsVisible(mm.MenuLifeShop)))
                return;
            if (QuillonDrift.Editor.MyLevelsPanel.IsOpen) return;
            SceneManager.LoadScene(SceneNames.MenuScene);
        }
    }
}

/// <summary>The loading overlay shown just before a scene loads.</summary>
public sealed class CanvasLoading : SingletonComponent<CanvasLoading>
{
    public GameObject? Loading;

    protected override void OnAwake()
    {
        if (gameObject.Children.Count > 0) Loading = gameObject.Children[0];
    }

    public static void Show()
    {
        if (Instance is { IsAlive: true, Loading: { } l }) l.SetActive(true);
    }
}

/// <summary>Loads a scene by name (bound to buttons).</summary>
public sealed class ChangeScene : Component
{
    public void GoToScene(string name) => SceneManager.LoadScene(name);
}

/// <summary>The title screen's sound set-up.</summary>
public sealed class MainMenu : Component
{
    protected override void Awake()
    {
        if (GameObject.Find("Audio_Noise")?.GetComponent<AudioSource>() is { } noise) noise.volume = PlayerPrefs.GetInt("Sound", 1);
    }

    public void setBGMusic()
    {
        if (GameObject.Find("Music")?.GetComponent<AudioSource>() is { } m) m.volume = PlayerPrefs.GetFloat("Music", 1f);
        if (SoundBase.Instance?.source is { } s) s.volume = PlayerPrefs.GetInt("Sound", 1);
    }
}

/// <summary>The character on the win menu: cheers by the stars earned, hops at each throw.</summary>
public sealed class CharMenuWinAnim : Component
{
    public int stars;
    public int throwCount;
    private float phase;

    protected override void OnEnable()
    {
        SetStars();
        GameEvent.OnStatus += OnStatus;
        Ball.OnThrew += Throw;
    }

    protected override void OnDisable()
    {
        GameEvent.OnStatus -= OnStatus;
        Ball.OnThrew -= Throw;
    }

    private void OnStatus(GameState s) { if (s == GameState.WinMenu) SetStars(); }

    private void SetStars()
    {
        int s = mainscript.Instance?.Scoring.stars ?? 0;
        if (s is >= 1 and <= 3) stars = s;
    }

    public void Throw()
    {
        throwCount++;
        Tween.PunchScale(gameObject, new Vector3(0.2f, -0.15f, 0), 0.35f);
    }

    /// <summary>Steps a second of the hop, in whole pixels: the frames between are not painted.</summary>
    public const float HopRate = 10f;
    private Pace pace;

    protected override void Update()
    {
        float dt = pace.Step(HopRate);
        if (dt <= 0f) return;
        // More stars, a livelier bounce.
        phase += dt * (2f + stars);
        float hop = MathF.Round(MathF.Abs(MathF.Sin(phase)) * (4f + 3f * stars));
        if (GetComponent<UIRect>() is { } r) r.anchoredPosition = new Vector2(r.anchoredPosition.X, restY + hop);
    }

    public float restY;
}

/// <summary>The character on the fail menu: sits sadly and sways.</summary>
public sealed class CharMenuLoseAnim : Component
{
    public int lose;
    public int throwCount;
    private float phase;

    protected override void OnEnable()
    {
        lose = 1;
        Ball.OnThrew += Throw;
    }

    protected override void OnDisable() => Ball.OnThrew -= Throw;

    public void Throw()
    {
        throwCount++;
        Tween.PunchScale(gameObject, new Vector3(0.15f, -0.1f, 0), 0.35f);
    }

    protected override void Update()
    {
        phase += Time.deltaTime * 1.6f;
        transform.localRotation = MathF.Sin(phase) * 6f;
    }
}

/// <summary>
/// The rate-this-game prompt: asked after a few wins, not before level 5, at most once every
/// few days, and never again after "Rate" or "No thanks".
/// </summary>
public static class RatePrompt
{
    public const int WinsBetween = 3;
    public const int FromLevel = 5;
    public static readonly TimeSpan Spacing = TimeSpan.FromDays(3);
    public const string CounterKey = "RatePromptCounter", LastKey = "RatePromptLastShown", DoneKey = "RatePromptDone";

    public static bool ConditionsMet()
    {
        if (PlayerPrefs.GetInt(DoneKey) != 0) return false;
        // Nowhere to rate the game yet: no prompt.
        if (!ServiceLinks.HasRatingPage) return false;
        if (PlayerPrefs.GetInt("OpenLevel") < FromLevel) return false;
        if (PlayerPrefs.GetInt(CounterKey) < WinsBetween) return false;
        var last = PlayerPrefs.GetString(LastKey);
        if (last.Length > 0 && DateTime.TryParse(last, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when)
            && ServiceLinks.Now() - when < Spacing)
            return false;
        return MenuManager.Instance?.MenuRate is not null;
    }

    public static void IncrementCustomCounter() => PlayerPrefs.SetInt(CounterKey, PlayerPrefs.GetInt(CounterKey) + 1);

    public static void Show()
    {
        PlayerPrefs.SetString(LastKey, ServiceLinks.Now().ToString("o", CultureInfo.InvariantCulture));
        PlayerPrefs.SetInt(CounterKey, 0);
        PlayerPrefs.Save();
        var panel = MenuManager.Instance?.MenuRate;
        panel?.FindDeep("Rate")?.SetActive(ServiceLinks.HasRatingPage);
        MenuManager.ShowPanel(panel);
    }

    public static void Rated() { PlayerPrefs.SetInt(DoneKey, 1); PlayerPrefs.Save(); }

    public static void Declined() => Rated();
}

/// <summary>The life being spent before a level: a heart lifts off the counter and fades.</summary>
public sealed class EnergyDeduction : Component
{
    public GameObject? heart;
    public Label? minus;
    private float t;

    protected override void OnEnable() => t = 0f;

    protected override void Update()
    {
        t += Time.deltaTime;
        float k = Math.Clamp(t / 1.6f, 0f, 1f);
        if (heart?.GetComponent<UIRect>() is { } r)
        {
            r.anchoredPosition = new Vector2(0, 40 + 160 * k * k);
            float s = 1f + 0.5f * MathF.Sin(k * MathF.PI);
            heart.localScale = new Vector3(s, s, 1f);
        }
        if (heart?.GetComponent<UIImage>() is { } img) img.color = Color.white.WithAlpha(1f - k * k);
        if (minus is not null) minus.color = minus.color.WithAlpha(Math.Clamp(1.4f - k, 0f, 1f));
    }
}
