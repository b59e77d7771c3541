/*
 * Starts up in two steps: OnAwake reads the unit ids and asks the platform to initialise, and
 * OnAdsReady, the callback, hooks up the rewarded video, the banner and the game state events.
 * After that, scene loads and state changes drive the adverts: canShowInterstitialAd decides
 * whether an interstitial is due, RequestInterstitial loads one, and ShowInterstitialAd shows a
 * loaded one or requests one. Scene loads are heard from OnAwake on, so they can arrive before the
 * rewarded video exists. Closing an interstitial only sets a flag, from which Update restarts the
 * pacing.
 */
using System.Collections;
using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

/// <summary>
/// The advert controller: keeps one interstitial, one rewarded video and the banner
/// requested, paces interstitials by level, time and plays, and turns a finished rewarded
/// video into a flag that the watch-video buttons consume on a later frame.
/// </summary>
public sealed class AdsEvents : SingletonComponent<AdsEvents>
{

    private string? admobUIDAndroid, admobUIDIOS, googleAdsInterstitialIDAndroid, googleAdsBannerIDAndroid;
    internal string? nonRewardedVideoZone;
    private IInterstitialAd? interstitialAd;
    private IBannerAd? bannerView;
    private IRewardedVideoAd? rewardBasedVideo;
    /// <summary>
    /// Time.fixedTime at the last pacing reset, which happens at start-up, at a check that fails
    /// the level threshold, or just after an interstitial closed; it is not taken when the advert
    /// opens.
    /// </summary>
    internal float previousInterstitialShownTime;
    /// <summary>
    /// Game scene loads since the last reset; OnSceneLoaded raises it and canShowInterstitialAd
    /// compares it with the level interval.
    /// </summary>
    internal int interstitialHitCounter;
    internal bool resetInterstitialFlags;
    internal bool rewardedVideoCompleted;
    internal bool gameQuit;

    // Flags set by advert events are acted on from the frame after the one that set them.
    private int resetFlagFrame = -1;
    internal int rewardedFlagFrame = -1;
    private bool subscribedStates;
    /// <summary>Development: the next pacing check says yes, and the card shows as soon as it is loaded.</summary>
    private bool forceDue, showWhenLoaded;

    protected override bool LivesAcrossScenes => true;

    protected override void OnAwake()
    {
        var settings = LevelEditorBase.Instance;
        admobUIDAndroid = settings?.admobUIDAndroid;
        admobUIDIOS = settings?.admobUIDIOS;
        googleAdsInterstitialIDAndroid = settings?.googleAdsInterstitialIDAndroid;
        googleAdsBannerIDAndroid = settings?.googleAdsBannerIDAndroid;
        ResetInterstitialFlags();
        SceneManager.sceneLoaded += OnSceneLoaded;
        ServicePlatform.Ads.Initialize(OnAdsReady);
    }

    protected override void OnDestroyed()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (subscribedStates) GameEvent.OnStatus -= CheckAdsEvents;
    }

    private void OnAdsReady()
    {
        // The callback may come after this component was destroyed; subscribing then would leave
        // handlers on a dead object.
        if (!IsAlive) return;
        Log.Info("AdsEvents admob init (house adverts, no network)");
        rewardBasedVideo = ServicePlatform.Ads.RewardedVideo;
        // Handlers go on before the first request below, so that no load or failure event of that
        // request is missed.
        rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.Started += HandleRewardBasedVideoStarted;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.LeftApplication += HandleRewardBasedVideoLeftApplication;
        RequestRewardBasedVideo();
        bannerView = ServicePlatform.Ads.CreateBanner(googleAdsBannerIDAndroid, AdPosition.Bottom);
        GameEvent.OnStatus += CheckAdsEvents;
        subscribedStates = true;
        if (!IsInterstitalLoaded()) RequestInterstitial();
    }

    protected override void Update()
    {
        // A close in frame 500 is acted on from frame 501, because the comparison is strict.
        if (resetInterstitialFlags && Time.frameCount > resetFlagFrame) ResetInterstitialFlags();
        if (showWhenLoaded && IsInterstitalLoaded())
        {
            showWhenLoaded = false;
            ShowInterstitialAd();
        }
        if (GameEvent.DevKeys) DevelopmentKeys();
    }

    // The advert test keys work over any panel: an advert is meant to come over menus too.
    private void DevelopmentKeys()
    {
        if (Input.GetUIKeyDown(KeyCode.F))
        {
            var ads = ServicePlatform.Ads;
            ads.FailLoads = !ads.FailLoads;
            ScreenNote.Show(ads.FailLoads ? "Adverts now fail to load" : "Adverts load again");
            Log.Info("AdsEvents:: adverts fail to load: " + (ads.FailLoads ? "True" : "False"));
        }
        if (Input.GetUIKeyDown(KeyCode.I))
        {
            forceDue = true;
            // Update tests this flag before it reads the keys, so even a card that is already
            // loaded shows one frame after the key press.
            showWhenLoaded = true;
            ScreenNote.Show("The next interstitial is due");
            if (!IsInterstitalLoaded()) RequestInterstitial();
        }
    }

    // ---------- pacing ----------

    public void ResetInterstitialFlags()
    {
        Log.Info("AdsEvents:: ResetInterstitialFlags");
        previousInterstitialShownTime = Time.fixedTime;
        interstitialHitCounter = 0;
        Log.Info("AdsEvents:: ResetInterstitialFlags \npreviousInterstitialShownTime: " + previousInterstitialShownTime.ToString(CultureInfo.InvariantCulture)
            + "\ninterstitialHitCounter : " + interstitialHitCounter);
        resetInterstitialFlags = false;
    }

    /// <summary>
    /// Says whether an interstitial is due, and is more than a query: it uses up forceDue, and up
    /// to the level threshold it restarts the pacing. Past the threshold either enough seconds or
    /// enough game loads suffice. With the defaults 12, 180 and 3, OpenLevel 12 gives false and
    /// resets, while OpenLevel 13 gives true after 180 seconds or three game loads.
    /// </summary>
    public bool canShowInterstitialAd()
    {
        if (forceDue)
        {
            forceDue = false;
            return true;
        }
        var fm = FirebaseManager.Instance;
        long level = PlayerPrefs.GetInt("OpenLevel", 0);
        long after = fm?.GetInterstitialAfterNumOfLevels() ?? 12;
        if (after >= level)
        {
            ResetInterstitialFlags();
            return false;
        }
        long wait = fm?.GetInterstitialWaitTime() ?? 180;
        long interval = fm?.GetInterstitialLevelInterval() ?? 3;
        float t = Time.fixedTime;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "\nOpenLevel : {0}\nInterstitialAfterNumOfLevels : {1}\nInterstitialWaitTime : {2}\nInterstitialLevelInterval : {3}\nfixedTime : {4}\npreviousInterstitialShownTime : {5}\ninterstitialHitCounter : {6}",
            level, after, wait, interval, t, previousInterstitialShownTime, interstitialHitCounter));
        // The cast drops the fraction: 179.9 seconds count as 179 and do not yet meet a wait of
        // 180.
        long elapsed = (long)(t - previousInterstitialShownTime);
        if (elapsed >= wait) return true;
        return interstitialHitCounter >= interval;
    }

    // ---------- showing ----------

    public bool ShowInterstitialAd()
    {
        if (interstitialAd is not null && interstitialAd.IsLoaded())
        {
            interstitialAd.Show();
            return true;
        }
        // Nothing can show yet, so this only starts a load and returns false; the advert is not
        // shown on arrival unless showWhenLoaded is set. The pacing stays as it was, so a later
        // check can still find an interstitial due.
        RequestInterstitial();
        return false;
    }

    public bool IsInterstitalLoaded() => interstitialAd?.IsLoaded() ?? false;

    public bool IsrewardBasedVideoLoaded() => rewardBasedVideo?.IsLoaded() ?? false;

    public void ShowVideo()
    {
        if (IsrewardBasedVideoLoaded()) rewardBasedVideo!.Show();
    }

    public void ShowAdByType(AdType type)
    {
        if (type == AdType.RewardedVideoAd) { ShowVideo(); return; }
        Log.Info("show Google mobile ads Interstitial in " + (GameEvent.Instance?.GameStatus.ToString() ?? GameState.Loading.ToString()) + " (house advert)");
        // Shows without asking canShowInterstitialAd, so the level, time and play limits do not
        // apply on this path.
        ShowInterstitialAd();
    }

    // ---------- scene loads and state changes ----------

    public void OnSceneLoaded(Scene scene)
    {
        Log.Info("OnSceneLoaded: " + scene.name);
        Log.Info("OnSceneLoaded: Single");
        switch (scene.name)
        {
            case SceneNames.MapScene:
                // Fetched values are taken into use first, so that the pacing check below already
                // works with them.
                FirebaseManager.Instance?.ActivateFetched();
                Log.Info("OnSceneLoaded: map scene " + scene.name);
                if (canShowInterstitialAd())
                {
                    Log.Info("OnSceneLoaded: can show interstital");
                    ShowInterstitialAd();
                }
                break;
            case SceneNames.GameScene:
            {
                FirebaseManager.Instance?.ActivateFetched();
                interstitialHitCounter++;
                bool banner = FirebaseManager.Instance?.BannerEnabled() ?? true;
                Log.Info("OnSceneLoaded: game scene : interstitialHitCounter" + interstitialHitCounter + "BannerEnabled :" + (banner ? "True" : "False"));
                if (banner) LoadBanner();
                if (rewardBasedVideo is not null && !rewardBasedVideo.IsLoaded()) RequestRewardBasedVideo();
                break;
            }
            case SceneNames.MenuScene:
            {
                int visits = PlayerPrefs.GetInt("menuSceneVisitCount", 0);
                Log.Trace(LogLevel.Error, "Interstitial : " + visits);
                // Here visits is the number of earlier title loads. With 3 for both values, 3
                // fails the first test and 6 is the first to pass both, so the first advert comes
                // on the seventh load.
                long after = FirebaseManager.Instance?.GeInterstitialAfterNumOfMenuVisits() ?? 3;
                long mod = FirebaseManager.Instance?.GetInterstitialMenuVisitsMod() ?? 3;
                // A modulus of zero or less means no title-screen interstitial, not a division by zero.
                if (mod > 0 && visits > after && visits % mod == 0) StartCoroutine(MenuInterstitial());
                PlayerPrefs.SetInt("menuSceneVisitCount", visits + 1);
                PlayerPrefs.Save();
                break;
            }
        }
    }

    /// <summary>
    /// Waits four seconds, then for open panels, before it shows. It runs on an object that lives
    /// across scenes, so it can go on after the title is left and has to check the scene itself.
    /// The visit count alone starts it; canShowInterstitialAd is not asked.
    /// </summary>
    private IEnumerator MenuInterstitial()
    {
        var title = SceneManager.GetActiveScene();
        yield return new WaitForSeconds(4f);
        // Never over a panel or dialog the player has open (replays, settings, quit): a click meant for it
        // would land on the card. It waits for the panel to close, while the player stays on this title.
        while (ReferenceEquals(SceneManager.GetActiveScene(), title) && PlayerBusyOnTitle()) yield return null;
        // The title's advert belongs to the title: a player already in a level (or on the map) is not interrupted.
        if (!ReferenceEquals(SceneManager.GetActiveScene(), title) || SceneManager.HasPendingLoad) yield break;
        Log.Trace(LogLevel.Error, "Interstitial : showAdMobInterstitial");
        ShowInterstitialAd();
    }

    /// <summary>A panel of the title open, one that holds the keys, or a service dialog up.</summary>
    internal static bool PlayerBusyOnTitle() =>
        UI.MenuManager.Instance?.TopPanel() is not null || Panel.AnyHoldsKeys() || ServiceCanvas.HasModal;

    public void CheckAdsEvents(GameState state)
    {
        foreach (var _ in LevelEditorBase.Instance?.adsEvents ?? new List<object>()) { }
        // These cases only load adverts, so that one is ready when it may be shown; showing is
        // left to the scene loads and other callers.
        switch (state)
        {
            case GameState.OutOfMoves:
                RequestRewardBasedVideo();
                break;
            case GameState.GameOver:
            case GameState.Pause:
            case GameState.WinMenu:
                // The pacing check comes first and so runs, with its side effects, even when an
                // interstitial is already loaded.
                if (canShowInterstitialAd() && !IsInterstitalLoaded()) RequestInterstitial();
                break;
        }
    }

    // ---------- requests ----------

    public void RequestInterstitial()
    {
        if (interstitialAd is not null && interstitialAd.IsLoaded())
        {
            Log.Trace(LogLevel.Error, "AdsEvents:: RequestInterstitial Interstital ready to show");
            return;
        }
        // Whatever is held at this point is not loaded, even if its load is still under way; it is
        // dropped, and a fresh advert with its own handlers takes its place.
        DestroyInterstitialAd();
        interstitialAd = ServicePlatform.Ads.CreateInterstitial(googleAdsInterstitialIDAndroid);
        interstitialAd.Loaded += HandleAdLoaded;
        interstitialAd.FailedToLoad += HandleFailedToReceiveAd;
        interstitialAd.Opening += HandleAdOpened;
        interstitialAd.Closed += HandleAdClosed;
        interstitialAd.LeavingApplication += HandleAdLeavingApplication;
        interstitialAd.Load();
    }

    public void RequestRewardBasedVideo()
    {
        // Before OnAdsReady there is no video object, and the request is simply dropped;
        // OnAdsReady makes its own.
        if (rewardBasedVideo is null) return;
        if (rewardBasedVideo.IsLoaded())
        {
            Log.Trace(LogLevel.Error, "AdsEvents:: RequestRewardBasedVideo hey buddy ad ready to show");
            return;
        }
        var unit = LevelEditorBase.Instance?.admobRewardedUIDAndroid;
        // The unit id is a setting of ours, not the player's, but only its presence matters here.
        Log.Info("admob reward request " + (string.IsNullOrEmpty(unit) ? "(house)" : unit));
        rewardBasedVideo.Load(unit);
    }

    public void RequestBanner()
    {
        DestroyBanner();
        bannerView = ServicePlatform.Ads.CreateBanner(LevelEditorBase.Instance?.googleAdsBannerIDAndroid, AdPosition.Bottom);
        Log.Info("AdsEvents:: RequestBanner");
    }

    public void LoadBanner()
    {
        // An existing banner is reused and loaded again; a new one is made only after
        // DestroyBanner or when OnAdsReady has not run yet.
        bannerView ??= ServicePlatform.Ads.CreateBanner(LevelEditorBase.Instance?.googleAdsBannerIDAndroid, AdPosition.Bottom);
        bannerView.Load();
        Log.Info("AdsEvents:: LoadBanner");
    }

    public void DestroyBanner()
    {
        Log.Info("AdsEvents:: DestroyBanner");
        bannerView?.Destroy();
        bannerView = null;
    }

    public void HideBanner() => bannerView?.Hide();

    public void DestroyInterstitialAd()
    {
        if (interstitialAd is null) return;
        // Handlers come off before Destroy, so that a closing event raised by the teardown cannot
        // reach HandleAdClosed and restart the pacing.
        interstitialAd.Loaded -= HandleAdLoaded;
        interstitialAd.FailedToLoad -= HandleFailedToReceiveAd;
        interstitialAd.Opening -= HandleAdOpened;
        interstitialAd.Closed -= HandleAdClosed;
        interstitialAd.LeavingApplication -= HandleAdLeavingApplication;
        interstitialAd.Destroy();
        interstitialAd = null;
    }

    // ---------- advert events: log, request, set flags; nothing more ----------

    public void HandleAdLoaded() => Log.Info("AdsEvents:: HandleAdLoaded event received");
    public void HandleFailedToReceiveAd(string message) => Log.Info("AdsEvents:: HandleFailedToReceiveAd event received with message: " + message);
    public void HandleAdOpened() => Log.Info("AdsEvents:: HandleAdOpened event received");

    public void HandleAdClosed()
    {
        Log.Info("AdsEvents:: HandleAdClosed event received");
        // Update does the reset on a later frame; the flag and the frame number must be set
        // together, or Update would compare with an old frame.
        resetInterstitialFlags = true;
        resetFlagFrame = Time.frameCount;
    }

    public void HandleAdLeavingApplication() => Log.Info("AdsEvents:: HandleAdLeavingApplication event received");

    public void HandleRewardBasedVideoLoaded() => Log.Info("HandleRewardBasedVideoLoaded event received");
    public void HandleRewardBasedVideoFailedToLoad(string message) => Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
    public void HandleRewardBasedVideoOpened() => Log.Info("HandleRewardBasedVideoOpened event received");
    public void HandleRewardBasedVideoStarted() => Log.Info("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoClosed()
    {
        Log.Info("HandleRewardBasedVideoClosed event received");
        // The next video is requested here as well as after a reward, so a video closed without
        // one is replaced too. If the reward handler's request has already loaded, this one
        // returns early.
        RequestRewardBasedVideo();
    }

    public void HandleRewardBasedVideoRewarded(string type, double amount)
    {
        RequestRewardBasedVideo();
        // This class grants no reward and does not clear the flag; both are left to the code that
        // reads it.
        rewardedVideoCompleted = true;
        rewardedFlagFrame = Time.frameCount;
        Log.Info("HandleRewardBasedVideoRewarded event received for " + amount.ToString(CultureInfo.InvariantCulture) + " " + type);
    }

    public void HandleRewardBasedVideoLeftApplication() => Log.Info("HandleRewardBasedVideoLeftApplication event received");

    protected override void OnApplicationQuit()
    {
        gameQuit = true;
        if (subscribedStates) GameEvent.OnStatus -= CheckAdsEvents;
        // Cleared so that OnDestroyed, if it runs after the quit, does not remove the handler a
        // second time.
        subscribedStates = false;
    }
}
