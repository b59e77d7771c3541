using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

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
