/*
 * Implements the interstitial, rewarded and banner ads on top of a shared HouseAds, which
 * simulates loading and owns the views that draw them. Callers load first, wait for the Loaded
 * event and then show; a Show without a loaded ad does nothing. Results arrive through callbacks,
 * so each class checks on arrival that the ad was not dropped or destroyed meanwhile.
 */
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

internal sealed class HouseInterstitial(HouseAds ads) : IInterstitialAd
{
    private enum St { Idle, Loading, Loaded, Showing, Done }
    private St state;
    /// <summary>
    /// Numbers the load attempts. A callback remembers its own number and is ignored once this has
    /// moved on: a load started as 1 and then dropped finds 2 and raises no event.
    /// </summary>
    private int generation;

    public event Action? Loaded, Opening, Closed, LeavingApplication;
    public event Action<string>? FailedToLoad;

    public void Load()
    {
        // One card at a time: only Idle and Done let a new load begin.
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
            // Set before Closed is raised, so a handler can call Load for the next card at once.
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
        // Load need not raise the number, since the flags block a second load; Drop raises it to
        // cancel one under way.
        int g = generation;
        ads.SimulateLoad(
            () => { if (g != generation) return; loading = false; loaded = true; Loaded?.Invoke(); },
            m => { if (g != generation) return; loading = false; FailedToLoad?.Invoke(m); });
    }

    public bool IsLoaded() => loaded;

    internal void Drop()
    {
        // A video on screen is left to finish, so its reward and close callbacks still count.
        if (showing) return;
        loaded = false;
        loading = false;
        generation++;
    }

    public void Show()
    {
        if (!loaded || showing) return;
        // Each load pays for one showing; another Show needs a new Load.
        loaded = false;
        showing = true;
        Opening?.Invoke();
        Started?.Invoke();
        // Reward and close are separate callbacks, so Closed alone does not mean that a reward was
        // earned.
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
        // Checked again on completion, because Destroy may come while the load is running. A
        // failed load is silently ignored and shows nothing.
        ads.SimulateLoad(() => { if (destroyed) return; IsShown = true; ads.Views.ShowBanner(true); }, _ => { });
    }

    public void Hide()
    {
        IsShown = false;
        ads.Views.ShowBanner(false);
    }

    public void Destroy()
    {
        // Set first, so that a load still under way cannot bring the banner back after it is
        // hidden.
        destroyed = true;
        Hide();
    }
}
