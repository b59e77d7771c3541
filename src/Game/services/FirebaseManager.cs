using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

/// <summary>
/// The one service object for remote values, analytics, sign-in and messaging, and the
/// four device actions. Every getter answers before and without the services, and every
/// remote value is checked before use: a wrong type or a value out of its sensible range is
/// refused with a warning and the default is used.
/// </summary>
public sealed class FirebaseManager : SingletonComponent<FirebaseManager>
{

    /// <summary>
    /// JSON with one entry per coin pack: qty is a number, while price is a text that carries its
    /// currency sign.
    /// </summary>
    public const string DefaultIaps = "{\"products\":[{\"productId\": \"com.tarnwick.blaster.coinpack1\", \"title\": \"Get 25 coins\", \"qty\": 25, \"price\": \"1$\"}, {\"productId\": \"com.tarnwick.blaster.coinpack2\", \"title\": \"Get 50 coins\", \"qty\": 50, \"price\": \"2$\"}, {\"productId\": \"com.tarnwick.blaster.coinpack3\", \"title\": \"Get 150 coins\", \"qty\": 150, \"price\": \"4$\"}, {\"productId\": \"com.tarnwick.blaster.coinpack4\", \"title\": \"Get 200 coins\", \"qty\": 200, \"price\": \"5$\"}]}";

    private long interstitialWaitTimeInSeconds = 180;
    private long interstitialAfterNumOfLevels = 12;
    private long interstitialLevelInterval = 3;
    private int firebaseRemoteConfigRefreshTimeInSeconds = 120;
    private string defaultIaps = DefaultIaps;
    private long numberOfTimesOutOfMovesPerLevel = 1;
    private long rewardLifes = 1;
    private long rewardCoins = 10;
    private long rewardMoves = 5;
    public string inviteTitleText { get; } = "Play For free";
    private string inviteMessageText = "Please try my app! It's awesome.";
    private string inviteCallToActionText = "Download it for FREE";
    // The game's own web addresses are settings; these stand in until it has a site.
    public string inviteDeepLinkUrl { get; } = "https://quillondrift.example/invite";
    /// <summary>The page where players rate the game; empty until the game has one (the prompt then never asks).</summary>
    internal string rateMeUrl = "";
    /// <summary>The privacy page shipped with the game; a web address works as well.</summary>
    public string privacyUrl { get; } = DefaultPrivacyUrl();
    private const string TAG = "FirebaseManager : ";
    private bool isIntialized;

    /// <summary>Longest product list accepted from the remote side.</summary>
    public const int MaxProductListLength = 16 * 1024;

    public bool IsInitialized => isIntialized;

    public static string DefaultPrivacyUrl() =>
        new Uri(Path.Combine(AppContext.BaseDirectory, "content", "privacy.html")).AbsoluteUri;

    protected override bool LivesAcrossScenes => true;

    protected override void OnAwake()
    {
        var status = ServicePlatform.Dependencies;
        if (status == DependencyStatus.Available)
        {
            // The known text first (log readers look for it), then what this edition does instead of a phone service.
            Log.Info(TAG + "Init (local remote values from remote-config.json, analytics to analytics.jsonl)");
            InitializeRemoteConfig();
            isIntialized = true;
            setUserProperties("deviceId", LocalIds.GetOrMake("LocalDeviceId"));
            SignIn();
            Log.Info("Received Registration Token: ");
            ServicePlatform.Messaging.TokenReceived += OnTokenReceived;
            ServicePlatform.Messaging.MessageReceived += OnMessageReceived;
        }
        else
        {
            Log.Error($"Could not resolve all Firebase dependencies: {status}");
            isIntialized = false;
        }
    }

    protected override void OnDestroyed()
    {
        // Runs whichever way OnAwake went; removing a handler that was never added has no effect
        // in C#.
        ServicePlatform.Messaging.TokenReceived -= OnTokenReceived;
        ServicePlatform.Messaging.MessageReceived -= OnMessageReceived;
    }

    private void InitializeRemoteConfig()
    {
        var defaults = new Dictionary<string, object>
        {
            [RemoteConfigConstants.interstitialWaitTimeKey] = interstitialWaitTimeInSeconds,
            [RemoteConfigConstants.interstitialAfterNumOfLevelsKey] = interstitialAfterNumOfLevels,
            [RemoteConfigConstants.interstitialLevelIntervalKey] = interstitialLevelInterval,
            [RemoteConfigConstants.rewardLifesKey] = rewardLifes,
            [RemoteConfigConstants.rewardCoinsKey] = rewardCoins,
            [RemoteConfigConstants.rewardMovesKey] = rewardMoves,
            [RemoteConfigConstants.androidIapProducts] = defaultIaps,
            [RemoteConfigConstants.numberOfTimesOutOfMovesPerLevelKey] = numberOfTimesOutOfMovesPerLevel,
            [RemoteConfigConstants.bannerEnabled] = true,
            [RemoteConfigConstants.interstitialMenuVisitsMod] = 3,
            [RemoteConfigConstants.interstitialAfterNumOfMenuVisits] = 3,
            [RemoteConfigConstants.chargeRefillTimeInMins] = 5,
        };
        // Defaults go in before the fetch starts, so each key has an answer while the fetch is
        // running or if it fails. Fetched values are not used yet; ActivateFetched does that.
        ServicePlatform.RemoteConfig.SetDefaults(defaults);
        ServicePlatform.RemoteConfig.Fetch(new TimeSpan(0, 0, firebaseRemoteConfigRefreshTimeInSeconds));
    }

    private void SignIn()
    {
        var auth = ServicePlatform.SignIn;
        // A user kept from an earlier run is reused; signing in again is only for when there is
        // none.
        if (!isIntialized || auth.CurrentUser is not null) return;
        auth.SignInAnonymously((outcome, user, error) =>
        {
            switch (outcome)
            {
                case SignInOutcome.Canceled: Log.Error("SignInAnonymouslyAsync was canceled."); break;
                // Only the kind of the error goes to the log, not its message.
                case SignInOutcome.Faulted: Log.Error("SignInAnonymouslyAsync encountered an error: " + error?.GetType().Name); break;
                default:
                    if (user is null) break;
                    // The id is the player's: the log gets only enough to tell runs apart.
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "User signed in successfully: {0} ({1})", user.DisplayName, LocalIds.Masked(user.UserId)));
                    // Analytics gets the full id, while the log line above has it masked.
                    setUserProperties("userId", user.UserId);
                    break;
            }
        });
    }

    // ---------- remote values ----------

    public RemoteValue GetConfigValue(string key) => ServicePlatform.RemoteConfig.GetValue(key);

    // The pacing values are only compared, never added up: any size is sound, and a huge one is how adverts are switched off.
    public long GetInterstitialWaitTime() => Whole(RemoteConfigConstants.interstitialWaitTimeKey, interstitialWaitTimeInSeconds, 0, long.MaxValue);
    public long GetInterstitialAfterNumOfLevels() => Whole(RemoteConfigConstants.interstitialAfterNumOfLevelsKey, interstitialAfterNumOfLevels, 0, long.MaxValue);
    public long GetInterstitialLevelInterval() => Whole(RemoteConfigConstants.interstitialLevelIntervalKey, interstitialLevelInterval, 0, long.MaxValue);
    // Reward amounts: the advert rules cap them further (6 lives grant 1), so only absurd values stop here.
    public long RewardLifes => Whole(RemoteConfigConstants.rewardLifesKey, rewardLifes, 0, 1_000_000);
    public long RewardCoins => Whole(RemoteConfigConstants.rewardCoinsKey, rewardCoins, 0, 1_000_000);
    public long RewardMoves => Whole(RemoteConfigConstants.rewardMovesKey, rewardMoves, 0, 1_000_000);
    public long GetNumberOfTimesOutOfMovesPerLevel() => Whole(RemoteConfigConstants.numberOfTimesOutOfMovesPerLevelKey, numberOfTimesOutOfMovesPerLevel, 0, 1000);
    public long GeInterstitialAfterNumOfMenuVisits() => Whole(RemoteConfigConstants.interstitialAfterNumOfMenuVisits, 3, 0, 1_000_000);
    /// <summary>Refill minutes: at least one, at most a week.</summary>
    public long GetChargeRefillTimeInMins() => Whole(RemoteConfigConstants.chargeRefillTimeInMins, 5, 1, 7 * 24 * 60);

    /// <summary>
    /// Every how many title-screen visits an interstitial may show. Zero or less turns the
    /// title-screen interstitial off (0 is returned) rather than dividing by it.
    /// </summary>
    public long GetInterstitialMenuVisitsMod()
    {
        const string key = RemoteConfigConstants.interstitialMenuVisitsMod;
        if (!isIntialized) return 3;
        // Read by hand instead of through Whole, because a low value has a meaning here: 0 and -2
        // both return 0, which AdsEvents takes as off. Whole would have put the default 3 in their
        // place. A value above a million is still refused and gives 3.
        var v = GetConfigValue(key);
        if (!v.TryGetLong(out var n)) { Refused(key, "is not a whole number (" + v.KindName + ")", 3); return 3; }
        if (n <= 0)
        {
            Log.Warning($"Remote value \"{key}\" is {n}: the title-screen interstitial is off.");
            return 0;
        }
        if (n > 1_000_000) { Refused(key, "is too large", 3); return 3; }
        return n;
    }

    public bool BannerEnabled()
    {
        const string key = RemoteConfigConstants.bannerEnabled;
        // The banner is on unless a readable remote value says false; a missing service or a wrong
        // type does not switch it off.
        if (!isIntialized) return true;
        var v = GetConfigValue(key);
        if (v.TryGetBool(out var b)) return b;
        Refused(key, "is not true or false (" + v.KindName + ")", "true");
        return true;
    }

    public string GetAndroidIAPProducts()
    {
        const string key = RemoteConfigConstants.androidIapProducts;
        if (!isIntialized) return defaultIaps;
        var v = GetConfigValue(key);
        if (!v.TryGetString(out var s)) { Refused(key, "is not a text (" + v.KindName + ")", "product list"); return defaultIaps; }
        // Only type and length are checked here. Whether the text is a usable product list is left
        // to the code that reads it.
        if (s.Length > MaxProductListLength) { Refused(key, $"is {s.Length} characters long", "product list"); return defaultIaps; }
        return s;
    }

    /// <summary>
    /// The common check for whole numbers, with both ends of the range allowed. A value outside is
    /// replaced by the fallback, not moved to the nearest limit: refill minutes of 0 lie below 1
    /// and become 5, not 1.
    /// </summary>
    private long Whole(string key, long fallback, long min, long max)
    {
        if (!isIntialized) return fallback;
        var v = GetConfigValue(key);
        if (!v.TryGetLong(out var n)) { Refused(key, "is not a whole number (" + v.KindName + ")", fallback); return fallback; }
        if (n < min) { Refused(key, $"is {n}, below {min}", fallback); return fallback; }
        if (n > max) { Refused(key, $"is {n}, above {max}", fallback); return fallback; }
        return n;
    }

    /// <summary>
    /// The fallback is an object so that numbers and words fit the same message; for the product
    /// list a short name is passed instead of the whole JSON.
    /// </summary>
    private static void Refused(string key, string why, object fallback) =>
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Remote value \"{0}\" {1}; using the default {2}.", key, why, fallback));

    /// <summary>Takes the fetched remote values into use (on every "map" and "game" load) and re-reads the product list.</summary>
    public void ActivateFetched()
    {
        Log.Info("ActivateFetched isIntialized" + (isIntialized ? "True" : "False"));
        // Activation comes before the shop is initialized, so a new product list is already in use
        // when it is read again.
        if (isIntialized) ServicePlatform.RemoteConfig.ActivateFetched();
        // The shop is refreshed even when these services are unavailable, and is skipped until
        // InAppsIntegration reports that it is initialized.
        if (InAppsIntegration.IsInitialized()) IAP.IAPHelper.Instance().Initialize();
    }

    // ---------- analytics ----------

    private static long CurrentLevel => mainscript.currentLevel;

    public void LogLevelWinEvent()
    {
        if (!isIntialized) return;
        // Read once, so the event and both stored keys speak of the same level. For level 7 the
        // keys are "Score7" and "Level.007.StarsCount". Score and stars come from PlayerPrefs, so
        // they have to be saved before this is called; a missing one is sent as 0.
        long level = CurrentLevel;
        ServicePlatform.Analytics.LogEvent(AnalyticsNames.EventLevelEnd,
            (AnalyticsNames.ParameterLevelName, level),
            (AnalyticsNames.ParameterScore, PlayerPrefs.GetInt("Score" + level, 0)),
            ("StarsCount", PlayerPrefs.GetInt($"Level.{level:000}.StarsCount", 0)));
    }

    public void LogRetryEvent()
    {
        if (!isIntialized) return;
        // The level is sent under "RETRY", not under the level-name parameter that the other
        // events use.
        ServicePlatform.Analytics.LogEvent(AnalyticsNames.EventLevelStart, ("RETRY", CurrentLevel));
    }

    public void LogPreFailedBannner()
    {
        if (!isIntialized) return;
        // Without an AdsEvents instance the video counts as not available. The answer is sent as 1
        // or 0, next to the coins the player holds at that moment.
        bool loaded = AdsEvents.Instance?.IsrewardBasedVideoLoaded() ?? false;
        ServicePlatform.Analytics.LogEvent("PreFailedBanner",
            (AnalyticsNames.ParameterLevelName, CurrentLevel),
            ("coinsOwned", PlayerPrefs.GetInt("Gems", 0)),
            ("rewardedAdAvilable", loaded ? 1 : 0));
    }

    public void LogRemainingBalls(int balls)
    {
        if (!isIntialized) return;
        ServicePlatform.Analytics.LogEvent("RemainingBalls", (AnalyticsNames.ParameterLevelName, CurrentLevel), ("RemainingBalls", balls));
    }

    /// <summary>
    /// Written in the invariant culture so that the same number gives the same text on every
    /// device.
    /// </summary>
    public void setUserProperties(string key, int value) => setUserProperties(key, value.ToString(CultureInfo.InvariantCulture));

    public void setUserProperties(string key, string value)
    {
        // A property set before initialization is dropped, not kept for later; a caller that needs
        // it has to set it again.
        if (!isIntialized) return;
        ServicePlatform.Analytics.SetUserProperty(key, value);
    }

    // ---------- messaging ----------

    public void OnTokenReceived(string token) => Log.Info("Received Registration Token: ");

    public void OnMessageReceived(string from) => Log.Info("Received a new message from: " + from);

    // ---------- device actions ----------

    public void SendInvite()
    {
        Log.Info("Sending an invitation...");
        // The texts and the link are joined with single spaces into one message, which is passed
        // to the device together with the note to show.
        ServicePlatform.Device.ShareText(inviteMessageText + " " + inviteCallToActionText + " " + inviteDeepLinkUrl, "Invitation copied to the clipboard");
    }

    /// <summary>A rating page is set: a web address to open.</summary>
    public bool HasRatingPage =>
        Uri.TryCreate(rateMeUrl, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);

    public void RateMe()
    {
        if (!HasRatingPage) { Log.Info("No rating page is set; nothing opened."); return; }
        ServicePlatform.Device.OpenLink(rateMeUrl, "rating page");
    }

    /// <summary>
    /// By default this is a file address built by DefaultPrivacyUrl, so the page opens without a
    /// network.
    /// </summary>
    public void PrivacyPolicy() => ServicePlatform.Device.OpenLink(privacyUrl, "privacy page");

    /// <summary>The back key on the title screen: the game goes to the background and keeps running.</summary>
    public void QuitGame() => ServicePlatform.Device.SendToBackground();
}
