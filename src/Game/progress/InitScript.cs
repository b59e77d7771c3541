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
        // A living profile is returned at once, so repeated calls make no second one.
        if (Existing is { } live) return live;
        var go = Resources.LoadTemplate(TemplateName)?.Instantiate() ?? MakeObject();
        // If the component just made is missing or no longer alive, the result falls back to the
        // registered profile. The null check is suppressed there, so callers rely on one of the
        // two existing.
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
        public float totalTimeForRestLife = 900f;
        public DateTime? lifeDeadline;
        public string dateOfExit = "", timeForReps = "";
        public bool sound, music, firstTime, boostPurchased;
        public IMapProgressManager mapProgressManager = new PlayerPrefsMapProgressManager();
    }
    /// <summary>
    /// The static properties below forward here and hold nothing themselves. Their setters change
    /// memory only; a new value outlasts the process once some method writes it to PlayerPrefs and
    /// saves.
    /// </summary>
    private static Values V => Run.Values<Values>();

    public static int Lifes { get => V.lifes; set => V.lifes = value; }
    public static int CapOfLife { get => V.capOfLife; set => V.capOfLife = value; }
    public static int Gems { get => V.gems; set => V.gems = value; }
    /// <summary>
    /// Seconds until the next life, worked out from its deadline on the wall clock (0 while none is
    /// on its way; below 0 once it is due). Setting it puts the deadline that far from now.
    /// </summary>
    public static float RestLifeTimer
    {
        get => V.lifeDeadline is { } d ? (float)(d - UtcNow()).TotalSeconds : 0f;
        set => V.lifeDeadline = value > 0f && float.IsFinite(value) ? UtcNow().AddSeconds(Math.Min(value, 2.0 * StoredKeys.LongestLifePeriod)) : null;
    }

    /// <summary>The moment (UTC) the next life comes; null while none is on its way.</summary>
    public static DateTime? LifeDeadline { get => V.lifeDeadline; set => V.lifeDeadline = value?.ToUniversalTime(); }

    private static DateTime UtcNow() => WallClock.Read().ToUniversalTime();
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
    internal float TotalTimeForRestLifeHours;
    private float TotalTimeForRestLifeMin = 15f;
    private float TotalTimeForRestLifeSec = 60f;
    internal bool BoostActivated;
    internal bool startTimer;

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

        DateOfExit = PlayerPrefs.GetString(StoredKeys.DateOfExit);
        int storedPeriod = LoadTimer();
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
        // The time away is judged by the period the timer ran with: the remote value comes later.
        TotalTimeForRestLife = storedPeriod > 0 ? storedPeriod : TotalTimeForRestLifeMin * 60f;
        // A timer stored while lives were missing means nothing once they are all back.
        if (Lifes >= CapOfLife) LifeDeadline = null;
        boostPurchased = false;
    }

    /// <summary>
    /// Reads the stored timer: its deadline, or in a file of an earlier version the seconds that
    /// were left at the time of exit. Returns the stored period in seconds (0: none or out of range).
    /// </summary>
    private static int LoadTimer()
    {
        LifeDeadline = null;
        string text = PlayerPrefs.GetString(StoredKeys.LifeDeadline);
        if (text.Length > 0)
        {
            if (WallClock.TryParse(text, out var d)) LifeDeadline = d;
            else Log.Warning($"Stored life deadline '{text}' could not be read; no life is on its way.");
        }
        else
        {
            float rest = PlayerPrefs.GetFloat(StoredKeys.RestLifeTimer);
            if (rest > 0f && float.IsFinite(rest))
            {
                var exit = WallClock.TryParse(DateOfExit, out var e) ? e : WallClock.Read();
                LifeDeadline = exit.ToUniversalTime().AddSeconds(Math.Min(rest, 2.0 * StoredKeys.LongestLifePeriod));
            }
        }
        int period = PlayerPrefs.GetInt(StoredKeys.LifePeriod);
        return period >= 60 && period <= StoredKeys.LongestLifePeriod ? period : 0;
    }

    /// <summary>Writes the timer: the deadline and its period, and the seconds left for readers of the older key.</summary>
    private static void StoreTimer()
    {
        PlayerPrefs.SetString(StoredKeys.LifeDeadline, LifeDeadline is { } d ? d.ToString("o", System.Globalization.CultureInfo.InvariantCulture) : "");
        PlayerPrefs.SetInt(StoredKeys.LifePeriod, (int)Math.Clamp(TotalTimeForRestLife, 60f, StoredKeys.LongestLifePeriod));
        PlayerPrefs.SetFloat(StoredKeys.RestLifeTimer, MathF.Max(0f, RestLifeTimer));
    }

    /// <summary>Every life is back: no life is on its way, and the next one spent starts a full period.</summary>
    private void StopTimer()
    {
        LifeDeadline = null;
        startTimer = false;
        StoreTimer();
    }

    /// <summary>The remote refill minutes, kept to a sane range: a bad remote value must not stop (or flood) the refills.</summary>
    private static float RefillMinutes()
    {
        // Accepted values run from 1 to 10080 minutes (seven days), both included. With 0 or 10081
        // the period becomes 5 minutes, that is 300 seconds.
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
        // These are static events, so each subscription needs its counterpart in OnDisable;
        // otherwise a disabled profile would go on answering map clicks.
        LevelsMap.LevelSelected += OnLevelClicked;
        LevelsMap.LevelReached += OnLevelReached;
    }

    protected override void OnDisable()
    {
        LevelsMap.LevelSelected -= OnLevelClicked;
        LevelsMap.LevelReached -= OnLevelReached;
        if (Existing != this) return;
        StoreTimer();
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
        // A negative count is refused as well, since subtracting it would add coins.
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
        // The waiting amount is cleared after it is credited, so a second call without a new
        // purchase adds 0.
        AddGems(waitedPurchaseGems);
        waitedPurchaseGems = 0;
    }

    // ---------- lives ----------

    public void AddLife(int count)
    {
        Lifes = Math.Clamp(Lifes + count, 0, CapOfLife);
        PlayerPrefs.SetInt(StoredKeys.Lifes, Lifes);
        if (Lifes >= CapOfLife) StopTimer();
        PlayerPrefs.Save();
    }

    public void SpendLife(int count)
    {
        // With no lives left nothing is written, so the stored exit date keeps its earlier value.
        // Otherwise the result stops at zero: spending 3 of 2 lives leaves 0.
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
        StopTimer();
        PlayerPrefs.Save();
    }

    public int GetLife()
    {
        // Lives can exceed the cap when the stored number was saved under a higher one. The
        // surplus is cut and saved here, on reading.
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
        if (!startTimer && Lifes < CapOfLife)
        {
            if (!CheckPassedTime()) return;
            startTimer = true;
        }
        if (startTimer) Tick();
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
        // A running timer is judged by the period it was set with; a new one takes the refill time now in force.
        if (LifeDeadline is null) TotalTimeForRestLife = RefillMinutes() * 60f;
        double period = TotalTimeForRestLife;
        var nowUtc = now.ToUniversalTime();
        double elapsed = (nowUtc - exit.ToUniversalTime()).TotalSeconds;
        if (elapsed < -period)
            Log.Warning($"The clock went back {-elapsed:0} s since the last exit; counting one period back.");
        if (elapsed <= period * (CapOfLife - Lifes))
        {
            // No life on its way yet: its period began when the life went.
            LifeDeadline ??= exit.ToUniversalTime().AddSeconds(period);
            // A clock set far back must not hold the lives back for long: at most one period more.
            if ((LifeDeadline.Value - nowUtc).TotalSeconds > 2 * period) LifeDeadline = nowUtc.AddSeconds(2 * period);
            Tick();
            return true;
        }
        DateOfExit = WallClock.Format(now);
        PlayerPrefs.SetString(StoredKeys.DateOfExit, DateOfExit);
        RestoreLifes();
        return false;
    }

    /// <summary>Gives the life that is due (at most one per call: a new full period starts from now).</summary>
    private void Tick()
    {
        if (Lifes >= CapOfLife)
        {
            if (LifeDeadline is not null || startTimer) StopTimer();
            return;
        }
        if (LifeDeadline is null) ResetTimer();
        if (RestLifeTimer <= 1f)
        {
            AddLife(1);
            if (Lifes < CapOfLife) ResetTimer();
        }
    }

    /// <summary>Brings the next life <paramref name="seconds"/> nearer, then gives it if it is due.</summary>
    public void TimeCount(float seconds)
    {
        if (LifeDeadline is null) ResetTimer();
        if (float.IsFinite(seconds)) LifeDeadline = LifeDeadline!.Value.AddSeconds(-seconds);
        Tick();
    }

    public void ResetTimer()
    {
        TotalTimeForRestLife = RefillMinutes() * 60f;
        LifeDeadline = UtcNow().AddSeconds(TotalTimeForRestLife);
        SaveResetTimer();
    }

    public void SaveResetTimer()
    {
        DateOfExit = WallClock.Format(WallClock.Read());
        StoreTimer();
        PlayerPrefs.SetInt(StoredKeys.Lifes, Lifes);
        PlayerPrefs.SetString(StoredKeys.DateOfExit, DateOfExit);
        PlayerPrefs.Save();
    }

    private void StoreForLeaving()
    {
        StoreTimer();
        DateOfExit = WallClock.Format(WallClock.Read());
        PlayerPrefs.SetString(StoredKeys.DateOfExit, DateOfExit);
        PlayerPrefs.SetInt(StoredKeys.Lifes, Lifes);
        PlayerPrefs.SetInt(StoredKeys.Gems, Gems);
        PlayerPrefs.Save();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Pausing stores the remainder and the date; resuming subtracts the time between from the
        // timer through CheckPassedTime.
        if (Existing != this) return;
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
        // Fullness is judged by the shared Lifes, not by the arguments, and wins over any time
        // left.
        if (Lifes >= CapOfLife) return "   Full";
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        float t = MathF.Max(0f, restLifeTimer);
        // The setting only picks the format. At 0, 125.7 s gives "02:05" and 5400 s gives "90:00",
        // as minutes do not roll over; above 0, 3725 s gives "01:02:05".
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
        // Without a menu manager the panels are looked up by object name instead.
        if (MenuManager.Instance is { } mm)
            return MenuManager.IsVisible(mm.MenuPlay) || MenuManager.IsVisible(mm.MenuCurrencyShop) || MenuManager.IsVisible(mm.MenuLifeShop);
        return PanelShown("MenuPlay") || PanelShown("MenuCurrencyShop") || PanelShown("MenuLifeShop");
    }

    private static bool PanelShown(string name)
    {
        var go = GameObject.Find(SceneNames.Canvas)?.FindDeep(name) ?? GameObject.Find(name);
        if (go is null || !go.activeInHierarchy) return false;
        // An active object can still hold a hidden panel, so a Panel component has the last word;
        // without one, being active counts as open.
        return go.GetComponent<Panel>() is not { } p || p.IsShown;
    }

    private void ChooseLevel(int number)
    {
        PlayerPrefs.SetInt(StoredKeys.OpenLevel, number);
        PlayerPrefs.Save();
        openLevel = number;
        // The target is read before the event, so listeners run after the attempt. A level that
        // cannot be read is only logged, and the event still fires.
        ReadTarget(number);
        GameEvent.Instance?.Fire(GameStep.PlayMenuShown);
    }

    private static void ReadTarget(int number)
    {
        // Only read and file access failures are absorbed; any other exception reaches the caller.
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
        // The earlier choice must be read before it is overwritten, because the test below
        // compares against it.
        int previous = PlayerPrefs.GetInt(StoredKeys.OpenLevel);
        PlayerPrefs.SetInt(StoredKeys.OpenLevel, args.Number);
        PlayerPrefs.Save();
        openLevel = args.Number;
        ReadTarget(args.Number);
        int stars = PlayerPrefs.GetInt(StoredKeys.StarsCount(args.Number));
        int count = LevelsMap.Instance?.MapLevels.Count ?? LevelCatalog.Count();
        // Congratulations need the last level, stars on it, and that level already chosen before.
        // With 20 levels, reaching 20 with stars after 19 opens the play menu; reaching it when 20
        // was already stored shows the congratulations instead.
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
        // Only a number within the level count, with no panel open, goes on to ChooseLevel, which
        // sets openLevel and fires the event.
        if (n <= count && !MenuOpen())
        {
            ChooseLevel(n);
            return;
        }
        PlayerPrefs.Save();
    }
}
