using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>
/// The profile operations the menus call, in one place: lives are read and refilled here,
/// so the menus do not care how the profile stores them.
/// </summary>
public static class ProfileLink
{
    public static int CapOfLife => InitScript.CapOfLife;

    /// <summary>Sound effects and music switched on (the settings switches write them).</summary>
    public static bool sound = true, music = true;

    /// <summary>The lives left, cut back to the cap when the store holds more.</summary>
    public static int GetLife()
    {
        if (InitScript.Lifes > InitScript.CapOfLife)
        {
            InitScript.Lifes = InitScript.CapOfLife;
            PlayerPrefs.SetInt("Lifes", InitScript.Lifes);
            PlayerPrefs.Save();
        }
        return InitScript.Lifes;
    }

    public static void RestoreLifes()
    {
        InitScript.Lifes = InitScript.CapOfLife;
        PlayerPrefs.SetInt("Lifes", InitScript.Lifes);
        PlayerPrefs.Save();
    }

    /// <summary>Spends coins after the caller checked the balance; plays the coins sound.</summary>
    public static void SpendGems(int n)
    {
        SoundBase.Instance?.PlaySound(SoundBase.Instance.coins);
        if (InitScript.Instance is { } p) p.SpendGems(n);
        else
        {
            InitScript.Gems -= n;
            PlayerPrefs.SetInt("Gems", InitScript.Gems);
            PlayerPrefs.Save();
        }
    }

    public static void AddGems(int n)
    {
        if (InitScript.Instance is { } p) p.AddGems(n);
        else
        {
            InitScript.Gems += n;
            PlayerPrefs.SetInt("Gems", InitScript.Gems);
            PlayerPrefs.Save();
        }
    }

    /// <summary>The life timer's text for the life shop ("   Full" at the cap).</summary>
    public static string LifeTimerText() => InitScript.Lifes >= InitScript.CapOfLife ? "   Full" : "";
}

/// <summary>
/// The outside services the menus reach: remote values, rewarded videos, the store and the
/// device actions. Until the service layers are in, these are small local answers.
/// </summary>
public static class ServiceLinks
{
    /// <summary>How many out-of-moves offers one attempt at a level gets.</summary>
    public static long NumberOfTimesOutOfMovesPerLevel => 1;

    /// <summary>Moves a rewarded video adds on the out-of-moves offer.</summary>
    public static long RewardMoves => 5;

    public static bool RewardedVideoReady => true;

    /// <summary>Shows a rewarded video of the kind (1 lives, 2 coins, 3 moves); <paramref name="done"/> runs when it was watched.</summary>
    public static void ShowRewardedVideo(int kind, Action done)
    {
        Log.Info($"AdsEvents:: ShowRewardedAds {kind}");
        done();
    }

    /// <summary>Buys coin pack <paramref name="pack"/> (0-based); <paramref name="done"/> runs when it was granted.</summary>
    public static void BuyCoinPack(int pack, Action? done = null)
    {
        int[] coins = { 100, 300, 700, 1500 };
        if (pack < 0 || pack >= coins.Length) { Log.Warning($"BuyProductID FAIL. No pack {pack}."); return; }
        ProfileLink.AddGems(coins[pack]);
        done?.Invoke();
    }

    public static void RateMe() => Log.Info("Device: open the rating page");
    public static void PrivacyPolicy() => Log.Info("Device: open the privacy page");
    public static void SendInvite() => Log.Info("Device: share an invitation");

    public static void LogOfferEvent() => Log.Info($"Analytics: PreFailedBanner level {Play.mainscript.currentLevel}");
    public static void LogRetry() => Log.Info($"Analytics: retry level {Play.mainscript.currentLevel}");

    /// <summary>Now, for the rate prompt's pacing.</summary>
    public static Func<DateTime> Clock = () => DateTime.UtcNow;

    public static int[] CoinPacks => new[] { 100, 300, 700, 1500 };
    public static string[] CoinPackPrices => new[] { "$0.99", "$2.49", "$4.99", "$9.99" };
}
