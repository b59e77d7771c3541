using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Progress;

/// <summary>
/// The player profile: lives and the timer that refills them, coins, the sound and music
/// switches and the level chosen last. Every change of lives or coins is stored and saved
/// at once, so a killed game loses at most the running refill period.
/// </summary>
public sealed class InitScript : SingletonComponent<InitScript>
{
    /// <summary>The profile, made from its template (and kept across scenes) when none exists yet.</summary>
    public static InitScript Ensure()
    {
        if (Existing is { } live) return live;
        var go = Resources.LoadTemplate(TemplateName)?.Instantiate() ?? MakeObject();
        return go.GetComponent<InitScript>() is { IsAlive: true } made ? made : Existing!;
    }

    /// <summary>The profile if one exists, without making one.</summary>
    public static InitScript? Existing => SingletonComponent<InitScript>.Instance is { IsAlive: true } p ? p : null;

    public const string TemplateName = "InitScript";

    protected override bool LivesAcrossScenes => true;

    // Process-wide values: they belong to the running host.
    private sealed class Values
    {
        public int lifes, gems, capOfLife = 5, openLevel, waitedPurchaseGems;
        public float restLifeTimer, totalTimeForRestLife = 900f;
        public string dateOfExit = "", timeForReps = "";
        public bool sound, music, firstTime, boostPurchased;
        public IMapProgressManager mapProgressManager = new PlayerPrefsMapProgressManager();
    }
    private static Values V => Run.Values<Values>();

    public static int Lifes { get => V.lifes; set => V.lifes = value; }
    public static int CapOfLife { get => V.capOfLife; set => V.capOfLife = value; }
    public static int Gems { get => V.gems; set => V.gems = value; }
    public static float RestLifeTimer { get => V.restLifeTimer; set => V.restLifeTimer = value; }
    public static float TotalTimeForRestLife { get => V.totalTimeForRestLife; set => V.totalTimeForRestLife = value; }
    public static string DateOfExit { get => V.dateOfExit; set => V.dateOfExit = value; }
    public static string timeForReps { get => V.timeForReps; set => V.timeForReps = value; }
    public static int openLevel { get => V.openLevel; set => V.openLevel = value; }
    public static bool sound { get => V.sound; set => V.sound = value; }
    public static bool music { get => V.music; set => V.music = value; }
    public static int waitedPurchaseGems { get => V.waitedPurchaseGems; set => V.waitedPurchaseGems = value; }
    public static bool FirstTime { get => V.firstTime; set => V.firstTime = value; }
    public static bool boostPurchased { get => V.boostPurchased; set => V.boostPurchased = value; }
    public static IMapProgressManager _mapProgressManager { get => V.mapProgressManager; set => V.mapProgressManager = value; }

    // Per-object values.
    public float TotalTimeForRestLifeHours;
    public float TotalTimeForRestLifeMin = 15f;
    public float TotalTimeForRestLifeSec = 60f;
    public bool BoostActivated;
    public bool startTimer;
    // Put away (minimised): the frames that still run count nothing; coming back catches up from the wall clock.
    private bool away;

    /// <summary>Minutes of one life refill period: the remote value "charge_refill_time_in_mins".</summary>
    public static long GetChargeRefillTimeInMins() => Services.FirebaseManager.Instance?.GetChargeRefillTimeInMins() ?? 5;

    private static GameObject MakeObject()
    {
        var go = new GameObject(TemplateName);
        go.AddComponent<InitScript>();
        return go;
    }

    protected override void OnAwake()
    {
        gameObject.name = TemplateName;
        var settings = LevelEditorBase.EnsureInstance();
        // The store connection comes with the profile.
        if (GetComponent<Services.InAppsIntegration>() is null) AddComponent<Services.InAppsIntegration>();

        RestLifeTimer = PlayerPrefs.GetFloat(StoredKeys.RestLifeTimer);
        DateOfExit = PlayerPrefs.GetString(StoredKeys.DateOfExit);
        Gems = PlayerPrefs.GetInt(StoredKeys.Gems);
        CapOfLife = settings.CapOfLife;
        Lifes = PlayerPrefs.GetInt(StoredKeys.Lifes, CapOfLife);
        if (Lifes < 0)
        {
            // A damaged store: never show (or spend) negative lives.
            Log.Warning($"Stored lives {Lifes} are below zero; starting with none.");
            Lifes = 0;
        }

        TotalTimeForRestLifeHours = settings.TotalTimeForRestLifeHours;
        TotalTimeForRestLifeMin = RefillMinutes();
        TotalTimeForRestLifeSec = settings.TotalTimeForRestLifeSec;

        if (PlayerPrefs.GetInt(StoredKeys.Lauched) == 0)
        {
            FirstTime = true;
            Lifes = CapOfLife;
            Gems = settings.FirstGems;
            PlayerPrefs.SetInt(StoredKeys.Gems, Gems);
            PlayerPrefs.SetInt(StoredKeys.Lifes, Lifes);
            PlayerPrefs.SetInt(StoredKeys.Lauched, 1);
            PlayerPrefs.SetFloat(StoredKeys.Music, 1f);
            PlayerPrefs.SetInt(StoredKeys.Sound, 1);
            PlayerPrefs.Save();
        }

        SoundBase.Instance?.SetVolume(PlayerPrefs.GetInt(StoredKeys.Sound));
        TotalTimeForRestLife = TotalTimeForRestLifeMin * 60f;
        boostPurchased = false;
    }

    /// <summary>The remote refill minutes, kept to a sane range: a bad remote value must not stop (or flood) the refills.</summary>
    private static float RefillMinutes()
    {
        long m = GetChargeRefillTimeInMins();
        if (m < 1 || m > 7 * 24 * 60)
        {
            Log.Warning($"Refill time of {m} minutes is out of range; using 5.");
            m = 5;
        }
        return m;
    }

    protected override void Start() => Screen.targetFrameRate = 60;

    protected override void OnEnable()
    {
        LevelsMap.LevelSelected += OnLevelClicked;
        LevelsMap.LevelReached += OnLevelReached;
    }

    protected override void OnDisable()
    {
        LevelsMap.LevelSelected -= OnLevelClicked;
        LevelsMap.LevelReached -= OnLevelReached;
        if (Existing != this) return;
        PlayerPrefs.SetFloat(StoredKeys.RestLifeTimer, RestLifeTimer);
        PlayerPrefs.SetInt(StoredKeys.Lifes, Lifes);
        if (SceneManager.GetActiveScene().name != SceneNames.GameScene)
            PlayerPrefs.SetString(StoredKeys.DateOfExit, WallClock.Format(WallClock.Read()));
        PlayerPrefs.SetInt(StoredKeys.Gems, Gems);
        PlayerPrefs.Save();
    }

    // ---------- coins ----------

    public void SetGems(int count)
    {
        Gems = count;
        StoreGems();
    }

    public void AddGems(int count)
    {
        Gems += count;
        StoreGems();
    }

    /// <summary>
    /// Spends coins. Callers check the balance first; this refuses (false, nothing spent) a
    /// spending the balance cannot cover, so the balance never goes below zero.
    /// </summary>
    public bool SpendGems(int count)
    {
        if (count < 0 || Gems < count)
        {
            Log.Warning($"Can't spend {count} coins with {Gems}.");
            return false;
        }
        SoundBase.Instance?.PlaySound(SoundBase.Instance.coins);
        Gems -= count;
        StoreGems();
        return true;
    }

    private static void StoreGems()
    {
        PlayerPrefs.SetInt(StoredKeys.Gems, Gems);
        PlayerPrefs.Save();
    }

    public void PurchaseSucceded()
    {
        AddGems(waitedPurchaseGems);
        waitedPurchaseGems = 0;
    }

    // ---------- lives ----------

    public void AddLife(int count)
    {
        Lifes = Math.Clamp(Lifes + count, 0, CapOfLife);
        PlayerPrefs.SetInt(StoredKeys.Lifes, Lifes);
        PlayerPrefs.Save();
    }

    public void SpendLife(int count)
    {
        if (Lifes <= 0) return;
        Lifes = Math.Max(0, Lifes - count);
        PlayerPrefs.SetInt(StoredKeys.Lifes, Lifes);
        DateOfExit = WallClock.Format(WallClock.Read());
        PlayerPrefs.SetString(StoredKeys.DateOfExit, DateOfExit);
        PlayerPrefs.Save();
    }

    public void RestoreLifes()
    {
        Lifes = CapOfLife;
        PlayerPrefs.SetInt(StoredKeys.Lifes, Lifes);
        PlayerPrefs.Save();
    }

    public int GetLife()
    {
        if (Lifes > CapOfLife)
        {
            Lifes = CapOfLife;
            PlayerPrefs.SetInt(StoredKeys.Lifes, Lifes);
            PlayerPrefs.Save();
        }
        return Lifes;
    }

    // ---------- settings ----------

    public void SetMusicVoulme()
    {
        if (GameObject.Find("Music")?.GetComponent<AudioSource>() is { } a) a.volume = PlayerPrefs.GetFloat(StoredKeys.Music);
    }

    // ---------- the life timer ----------

    protected override void Update()
    {
        if (away) return;
        if (!startTimer && Lifes < CapOfLife)
        {
            if (!CheckPassedTime()) return;
            startTimer = true;
        }
        if (startTimer) TimeCount(Time.deltaTime);
    }

    /// <summary>Catches up the time spent outside the game; false when every missing life refilled meanwhile.</summary>
    public bool CheckPassedTime()
    {
        var now = WallClock.Read();
        if (string.IsNullOrEmpty(DateOfExit) || DateOfExit == WallClock.Format(DateTime.MinValue) || DateOfExit == DateTime.MinValue.ToString(System.Globalization.CultureInfo.InvariantCulture))
            DateOfExit = WallClock.Format(now);
        if (!WallClock.TryParse(DateOfExit, out var exit))
        {
            // Without a start time nothing can be caught up: count from now.
            Log.Warning($"Stored time of exit '{DateOfExit}' could not be read; counting from now.");
            exit = now;
            DateOfExit = WallClock.Format(now);
        }
        double elapsed = (now.ToUniversalTime() - exit.ToUniversalTime()).TotalSeconds;
        if (elapsed < -TotalTimeForRestLife)
        {
            // A clock set far back must not hold the lives back for as long: at most one period more.
            Log.Warning($"The clock went back {-elapsed:0} s since the last exit; counting one period back.");
            elapsed = -TotalTimeForRestLife;
        }
        if (elapsed <= TotalTimeForRestLife * (CapOfLife - Lifes))
        {
            TimeCount((float)elapsed);
            return true;
        }
        DateOfExit = WallClock.Format(now);
        PlayerPrefs.SetString(StoredKeys.DateOfExit, DateOfExit);
        PlayerPrefs.Save();
        RestoreLifes();
        RestLifeTimer = 0f;
        return false;
    }

    public void TimeCount(float seconds)
    {
        if (RestLifeTimer <= 0f) ResetTimer();
        RestLifeTimer -= seconds;
        if (RestLifeTimer <= 1f && Lifes < CapOfLife)
        {
            AddLife(1);
            ResetTimer();
        }
    }

    public void ResetTimer()
    {
        TotalTimeForRestLife = RefillMinutes() * 60f;
        RestLifeTimer = TotalTimeForRestLife;
        SaveResetTimer();
    }

    public void SaveResetTimer()
    {
        DateOfExit = WallClock.Format(WallClock.Read());
        if (RestLifeTimer > 0f) PlayerPrefs.SetFloat(StoredKeys.RestLifeTimer, RestLifeTimer);
        PlayerPrefs.SetInt(StoredKeys.Lifes, Lifes);
        PlayerPrefs.SetString(StoredKeys.DateOfExit, DateOfExit);
        PlayerPrefs.Save();
    }

    private void StoreForLeaving()
    {
        if (RestLifeTimer > 0f) PlayerPrefs.SetFloat(StoredKeys.RestLifeTimer, RestLifeTimer);
        DateOfExit = WallClock.Format(WallClock.Read());
        PlayerPrefs.SetString(StoredKeys.DateOfExit, DateOfExit);
        PlayerPrefs.SetInt(StoredKeys.Lifes, Lifes);
        PlayerPrefs.SetInt(StoredKeys.Gems, Gems);
        PlayerPrefs.Save();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (Existing != this) return;
        away = paused;
        if (paused) StoreForLeaving();
        else CheckPassedTime();
    }

    protected override void OnApplicationQuit()
    {
        if (Existing == this) StoreForLeaving();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (GameObject.Find("Music")?.GetComponent<AudioSource>() is { } a) a.Play();
    }

    /// <summary>The life shop's countdown: "   Full", "mm:ss", or "hh:mm:ss" when periods last hours.</summary>
    public static string CountdownText(float restLifeTimer, float hoursSetting)
    {
        if (Lifes >= CapOfLife) return "   Full";
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        float t = MathF.Max(0f, restLifeTimer);
        if (hoursSetting <= 0f)
        {
            int m = (int)MathF.Floor(t / 60f);
            int s = (int)MathF.Floor(t - 60f * m);
            return string.Format(inv, "{0:00}:{1:00}", m, s);
        }
        int h = (int)MathF.Floor(t / 3600f);
        int mm = (int)MathF.Floor((t - 3600f * h) / 60f);
        int ss = (int)MathF.Floor(t - 3600f * h - 60f * mm);
        return string.Format(inv, "{0:00}:{1:00}:{2:00}", h, mm, ss);
    }

    // ---------- the map's notifications ----------

    /// <summary>True when one of the panels that take the pointer from the map is open.</summary>
    public static bool MenuOpen()
    {
        if (MenuManager.Instance is { } mm)
            return MenuManager.IsVisible(mm.MenuPlay) || MenuManager.IsVisible(mm.MenuCurrencyShop) || MenuManager.IsVisible(mm.MenuLifeShop);
        return PanelShown("MenuPlay") || PanelShown("MenuCurrencyShop") || PanelShown("MenuLifeShop");
    }

    private static bool PanelShown(string name)
    {
        var go = GameObject.Find(SceneNames.Canvas)?.FindDeep(name) ?? GameObject.Find(name);
        if (go is null || !go.activeInHierarchy) return false;
        return go.GetComponent<Panel>() is not { } p || p.IsShown;
    }

    private void ChooseLevel(int number)
    {
        PlayerPrefs.SetInt(StoredKeys.OpenLevel, number);
        PlayerPrefs.Save();
        openLevel = number;
        ReadTarget(number);
        GameEvent.Instance?.Fire(GameStep.PlayMenuShown);
    }

    private static void ReadTarget(int number)
    {
        try { LevelData.GetTargetOnLevel(number); }
        catch (Exception e) when (e is LevelReadException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Level {number} could not be read: {e.Message}");
        }
    }

    public void OnLevelClicked(object? sender, LevelReachedEventArgs args)
    {
        if (Input.IsPointerOverUI() || MenuOpen()) return;
        ChooseLevel(args.Number);
    }

    public void OnLevelReached(object? sender, LevelReachedEventArgs args)
    {
        int previous = PlayerPrefs.GetInt(StoredKeys.OpenLevel);
        PlayerPrefs.SetInt(StoredKeys.OpenLevel, args.Number);
        PlayerPrefs.Save();
        openLevel = args.Number;
        ReadTarget(args.Number);
        int stars = PlayerPrefs.GetInt(StoredKeys.StarsCount(args.Number));
        int count = LevelsMap.Instance?.MapLevels.Count ?? LevelCatalog.Count();
        if (args.Number >= count && stars > 0 && previous == args.Number)
        {
            var congratulations = MenuManager.Instance?.CongratulationsMenu ?? GameObject.Find(SceneNames.Canvas)?.FindDeep("CongratulationsMenu") ?? GameObject.Find("CongratulationsMenu");
            if (congratulations?.GetComponent<Panel>() is { } panel) panel.Show();
            else congratulations?.SetActive(true);
            return;
        }
        GameEvent.Instance?.Fire(GameStep.PlayMenuShown);
    }

    public void OnNextLevelClicked()
    {
        if (Input.IsPointerOverUI()) return;
        int n = PlayerPrefs.GetInt(StoredKeys.OpenLevel) + 1;
        PlayerPrefs.SetInt(StoredKeys.OpenLevel, n);
        int count = LevelsMap.Instance?.MapLevels.Count ?? LevelCatalog.Count();
        if (n <= count && !MenuOpen())
        {
            ChooseLevel(n);
            return;
        }
        PlayerPrefs.Save();
    }
}
