using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

public enum AdPosition { Top, Bottom }

/// <summary>The advert client: one shared rewarded video, interstitials and banners.</summary>
public interface IAdClient
{
    void Initialize(Action ready);
    IRewardedVideoAd RewardedVideo { get; }
    IInterstitialAd CreateInterstitial(string? unitId);
    IBannerAd CreateBanner(string? unitId, AdPosition position);
    /// <summary>Loads fail (no fill): a development switch, so the failure paths can be seen.</summary>
    bool FailLoads { get; set; }
}

public interface IInterstitialAd
{
    event Action? Loaded, Opening, Closed, LeavingApplication;
    event Action<string>? FailedToLoad;
    void Load();
    bool IsLoaded();
    void Show();
    void Destroy();
}

public interface IRewardedVideoAd
{
    event Action? Loaded, Opening, Started, Closed, LeftApplication;
    event Action<string>? FailedToLoad;
    /// <summary>The video ran to its end: reward type and amount as the network reports them.</summary>
    event Action<string, double>? Rewarded;
    void Load(string? unitId);
    bool IsLoaded();
    void Show();
}

public interface IBannerAd
{
    void Load();
    void Hide();
    void Destroy();
    bool IsShown { get; }
}

/// <summary>
/// House adverts, drawn by the game itself: a full-screen card between levels, a short
/// animated clip with a countdown for rewards, a thin strip at the bottom. Loading takes a
/// short simulated delay and can be told to fail. Every event is raised from a frame
/// callback on the main thread.
/// </summary>
public sealed class HouseAds : IAdClient
{
    /// <summary>Simulated loading time, seconds of game time.</summary>
    public float LoadSeconds { get; set; } = 1f;
    /// <summary>Loads fail from now on; what was loaded is dropped too, so the switch shows at once.</summary>
    public bool FailLoads
    {
        get => failLoads;
        set
        {
            failLoads = value;
            if (!value) return;
            rewarded?.Drop();
            lastInterstitial?.Drop();
        }
    }

    private bool failLoads;
    private readonly List<(Action done, float at)> pending = new();
    private HouseRewardedVideo? rewarded;
    private HouseInterstitial? lastInterstitial;
    private HouseAdRunner? runner;

    public IRewardedVideoAd RewardedVideo => rewarded ??= new HouseRewardedVideo(this);

    public void Initialize(Action ready)
    {
        EnsureRunner();
        After(0f, ready);
    }

    public IInterstitialAd CreateInterstitial(string? unitId) => lastInterstitial = new HouseInterstitial(this);

    public IBannerAd CreateBanner(string? unitId, AdPosition position) => new HouseBanner(this, position);

    internal HouseAdRunner EnsureRunner()
    {
        if (runner is { IsAlive: true }) return runner;
        var go = new GameObject("HouseAds");
        GameObject.DontDestroyOnLoad(go);
        runner = go.AddComponent<HouseAdRunner>();
        runner.ads = this;
        return runner;
    }

    internal void After(float seconds, Action done)
    {
        EnsureRunner();
        pending.Add((done, Time.time + seconds));
    }

    /// <summary>Starts a simulated load; exactly one of the two outcomes follows.</summary>
    internal void SimulateLoad(Action loaded, Action<string> failed)
    {
        bool fail = FailLoads;
        After(LoadSeconds, () => { if (fail) failed("No fill: no house advert is available"); else loaded(); });
    }

    internal void Tick()
    {
        if (pending.Count == 0) return;
        var now = Time.time;
        // Runs every frame: nothing is allocated until a timer is due.
        bool anyDue = false;
        foreach (var p in pending)
            if (p.at <= now) { anyDue = true; break; }
        if (!anyDue) return;
        RunDue(now);
    }

    // Apart from Tick: the lambdas' captured clock would be allocated on every call of it.
    private void RunDue(float now)
    {
        var due = pending.Where(p => p.at <= now).ToList();
        pending.RemoveAll(p => p.at <= now);
        foreach (var (done, _) in due) done();
    }

    internal HouseAdViews Views => EnsureRunner().views;
}

/// <summary>Runs the house adverts' timers and owns their pictures.</summary>
public sealed class HouseAdRunner : Component
{
    internal HouseAds ads = null!;
    internal HouseAdViews views = null!;

    protected override void Awake() => views = new HouseAdViews();

    protected override void Update()
    {
        ads.Tick();
        views.Tick();
    }
}

internal sealed class HouseInterstitial(HouseAds ads) : IInterstitialAd
{
    private enum St { Idle, Loading, Loaded, Showing, Done }
    private St state;
    private int generation;

    public event Action? Loaded, Opening, Closed, LeavingApplication;
    public event Action<string>? FailedToLoad;

    public void Load()
    {
        if (state is St.Loading or St.Loaded or St.Showing) return;
        state = St.Loading;
        int g = ++generation;
        ads.SimulateLoad(
            () => { if (g != generation) return; state = St.Loaded; Loaded?.Invoke(); },
            m => { if (g != generation) return; state = St.Idle; FailedToLoad?.Invoke(m); });
    }

    public bool IsLoaded() => state == St.Loaded;

    /// <summary>Forgets a loaded (or loading) card, as if it had expired.</summary>
    internal void Drop()
    {
        if (state is not (St.Loaded or St.Loading)) return;
        generation++;
        state = St.Idle;
    }

    public void Show()
    {
        if (state != St.Loaded) return;
        state = St.Showing;
        Opening?.Invoke();
        ads.Views.ShowInterstitial(() =>
        {
            state = St.Done;
            Closed?.Invoke();
        });
    }

    public void Destroy()
    {
        generation++;
        if (state == St.Showing) ads.Views.CloseInterstitial();
        state = St.Done;
    }

    internal void LeaveApplication() => LeavingApplication?.Invoke();
}

internal sealed class HouseRewardedVideo(HouseAds ads) : IRewardedVideoAd
{
    private bool loading, loaded, showing;
    private int generation;

    public event Action? Loaded, Opening, Started, Closed, LeftApplication;
    public event Action<string>? FailedToLoad;
    public event Action<string, double>? Rewarded;

    public void Load(string? unitId)
    {
        if (loading || loaded || showing) return;
        loading = true;
        int g = generation;
        ads.SimulateLoad(
            () => { if (g != generation) return; loading = false; loaded = true; Loaded?.Invoke(); },
            m => { if (g != generation) return; loading = false; FailedToLoad?.Invoke(m); });
    }

    public bool IsLoaded() => loaded;

    internal void Drop()
    {
        if (showing) return;
        loaded = false;
        loading = false;
        generation++;
    }

    public void Show()
    {
        if (!loaded || showing) return;
        loaded = false;
        showing = true;
        Opening?.Invoke();
        Started?.Invoke();
        ads.Views.ShowRewarded(
            () => Rewarded?.Invoke("reward", 1),
            () => { showing = false; Closed?.Invoke(); });
    }

    internal void LeaveApplication() => LeftApplication?.Invoke();
}

internal sealed class HouseBanner(HouseAds ads, AdPosition position) : IBannerAd
{
    private bool destroyed;

    public bool IsShown { get; private set; }
    public AdPosition Position => position;

    public void Load()
    {
        if (destroyed) return;
        ads.SimulateLoad(() => { if (destroyed) return; IsShown = true; ads.Views.ShowBanner(true); }, _ => { });
    }

    public void Hide()
    {
        IsShown = false;
        ads.Views.ShowBanner(false);
    }

    public void Destroy()
    {
        destroyed = true;
        Hide();
    }
}
