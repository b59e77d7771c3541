/*
 * Runs a watch-a-video button from request to reward. ShowRewardedAds clears the old state, starts
 * the video through AdsEvents and remembers the reward type; Update then waits for the
 * rewardedVideoCompleted flag and calls the matching grant method. The flag is shared through
 * AdsEvents, while the requested type belongs to each component. Each grant reads its amount from
 * FirebaseManager, checks it against a cap, shows the popup and then applies the reward.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

/// <summary>
/// The component on a watch-a-video button: remembers which reward the player asked for and
/// grants it (capped) once the video has reported its end.
/// </summary>
public sealed class RewardedVideo : Component
{
    public enum RewardedAdsType { None = 0, GetLifes = 1, GetGems = 2, GetMoves = 3 }

    private VideoWatchedEvent videoWatchedEvent = new();
    public string rewardedVideoZone { get; } = "";
    private RewardedAdsType rewardedAdsType = RewardedAdsType.None;

    /// <summary>Shows the reward popup (icon 0 coins, 1 lives, 2 moves; amount). The menus set it; until then a note says it.</summary>
    public static Action<int, int>? RewardPopup { get => Run.Values<Hooks>().popup; set => Run.Values<Hooks>().popup = value; }
    private sealed class Hooks { public Action<int, int>? popup; }

    public const int LifesCap = 5, CoinsCap = 1000, MovesCap = 25;

    protected override void OnEnable()
    {
        // Without a loaded video the whole button object is switched off, so other code has to
        // activate it again before this check is repeated.
        if (!GetRewardedAdsReady()) gameObject.SetActive(false);
    }

    public void ShowRewardedAds(int adsType)
    {
        var ads = AdsEvents.Instance;
        if (ads is not null) ads.rewardedVideoCompleted = false;
        // The flag and the type are both reset before the video starts, so an earlier video cannot
        // pay for this request.
        rewardedAdsType = RewardedAdsType.None;
        ads?.ShowVideo();
        // A number outside the enum, such as 7, becomes None and grants nothing.
        rewardedAdsType = Enum.IsDefined(typeof(RewardedAdsType), adsType) ? (RewardedAdsType)adsType : RewardedAdsType.None;
        Log.Info("ShowRewardedAds of type : " + rewardedAdsType);
    }

    public bool GetRewardedAdsReady()
    {
        bool ready = AdsEvents.Instance?.IsrewardBasedVideoLoaded() ?? false;
        Log.Info("GetRewardedAdsReady : " + (ready ? "True" : "False"));
        return ready;
    }

    public void CheckRewardedAds() => videoWatchedEvent.Invoke(1);

    protected override void Update()
    {
        var ads = AdsEvents.Instance;
        // The reward waits for a frame after rewardedFlagFrame: with 120 stored there, it is
        // granted from frame 121 on.
        if (ads is null || !ads.rewardedVideoCompleted || Time.frameCount <= ads.rewardedFlagFrame) return;
        switch (rewardedAdsType)
        {
            // This component asked for nothing, so it leaves the shared flag set for the component
            // that did.
            case RewardedAdsType.None: return;
            case RewardedAdsType.GetLifes: Log.Warning("lifes reward type"); GetLifes(); break;
            case RewardedAdsType.GetGems: Log.Info("coins reward type"); GetCoins(10); break;
            case RewardedAdsType.GetMoves: Log.Info("out of moves reward type"); ContinuePlay(); break;
        }
        // Clearing the flag and the type after the grant keeps the next frame from paying again.
        ads.rewardedVideoCompleted = false;
        rewardedAdsType = RewardedAdsType.None;
    }

    public void GetLifes()
    {
        long n = FirebaseManager.Instance?.RewardLifes ?? 1;
        // An amount over the cap falls back to 1, not to the cap: 5 gives 5 lives, but 6 gives 1.
        // Comparing as long before the cast keeps a huge remote value from overflowing int.
        int amount = n > LifesCap ? 1 : (int)n;
        ShowPopup(1, amount);
        Profile.AddLifes(amount);
        MenuPanels.Hide("MenuLifeShop");
    }

    public void GetCoins(int addCoins)
    {
        long n = FirebaseManager.Instance?.RewardCoins ?? addCoins;
        // Over 1000 the caller's addCoins is used, which is 10 when Update calls; it also serves
        // when there is no FirebaseManager.
        int amount = n > CoinsCap ? addCoins : (int)n;
        ShowPopup(0, amount);
        Profile.AddGems(amount);
        MenuPanels.Hide("MenuCurrencyShop");
    }

    public void ContinuePlay()
    {
        long n = FirebaseManager.Instance?.RewardMoves ?? 5;
        // The same rule with other numbers: 25 moves are granted as they are, 26 become 5.
        int amount = n > MovesCap ? 5 : (int)n;
        ShowPopup(2, amount);
        GoOnFailed(amount);
    }

    /// <summary>Back into the level with extra moves after the out-of-moves offer.</summary>
    public static void GoOnFailed(int moves)
    {
        // The moves are granted before PanelClosed is fired, so its handlers run after the grant.
        LevelData.GrantVideoMoves(moves);
        GameEvent.Instance?.Fire(GameStep.PanelClosed);
        MenuPanels.Hide("PreFailedBanner");
    }

    private static void ShowPopup(int icon, int amount)
    {
        if (RewardPopup is { } popup) { popup(icon, amount); return; }
        string what = icon switch { 0 => amount == 1 ? "coin" : "coins", 1 => amount == 1 ? "life" : "lives", _ => amount == 1 ? "move" : "moves" };
        ScreenNote.Show($"+{amount} {what}");
    }
}
