using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Progress;
using QuillonDrift.Services;

namespace QuillonDrift.UI;

/// <summary>The outside services the menus reach: remote values, rewarded videos, the store and the device actions.</summary>
public static class ServiceLinks
{
    private static FirebaseManager? Firebase => FirebaseManager.Instance;

    /// <summary>How many out-of-moves offers one attempt at a level gets.</summary>
    public static long NumberOfTimesOutOfMovesPerLevel => Firebase?.GetNumberOfTimesOutOfMovesPerLevel() ?? 1;

    /// <summary>Moves a rewarded video adds on the out-of-moves offer.</summary>
    public static long RewardMoves => Firebase?.RewardMoves ?? 5;

    /// <summary>
    /// Starts a rewarded video of the kind (1 lives, 2 coins, 3 moves) through the button's
    /// <see cref="RewardedVideo"/>, which grants the reward when the video has been watched.
    /// </summary>
    public static void ShowRewardedVideo(GameObject button, int kind)
    {
        var rv = button.GetComponent<RewardedVideo>() ?? button.AddComponent<RewardedVideo>();
        rv.ShowRewardedAds(kind);
    }

    /// <summary>The coin packs of the store list: coins and price text, at most four.</summary>
    public static (int coins, string price)[] CoinPacks()
    {
        // The store's list once it has taken one; before that, the built-in list.
        var products = (Services.IAP.IAPHelper.Instance().moneyProductList ?? SafeParse(FirebaseManager.DefaultIaps))?.products;
        if (products is null || products.Length == 0)
            return new[] { (25, "$1"), (50, "$2"), (150, "$4"), (200, "$5") };
        return products.Take(4).Select(p => (p.qty, PriceText(p.price ?? ""))).ToArray();
    }

    /// <summary>A price as players read it: the list's "1$" is shown "$1"; any other text as it is.</summary>
    public static string PriceText(string price)
    {
        var t = price.Trim();
        if (t.Length > 1 && t[^1] == '$' && decimal.TryParse(t[..^1], System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture, out _))
            return "$" + t[..^1];
        return t;
    }

    private static Services.IAP.MoneyProductList? SafeParse(string text)
    {
        try { return Services.IAP.IAPHelper.Parse(text); }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidDataException) { return null; }
    }

    /// <summary>Buys coin pack <paramref name="pack"/> (0-based) through the store's confirmation.</summary>
    public static void BuyCoinPack(int pack)
    {
        if (!InAppsIntegration.BuyPack("Pack" + (pack + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)))
            Log.Warning($"Coin pack {pack + 1} could not be bought.");
    }

    public static void RateMe() => Firebase?.RateMe();
    public static void SetUserProperty(string key, int value) => Firebase?.setUserProperties(key, value);
    /// <summary>There is a page to rate the game on.</summary>
    public static bool HasRatingPage => Firebase?.HasRatingPage ?? false;
    public static void PrivacyPolicy() => Firebase?.PrivacyPolicy();
    public static void SendInvite() => Firebase?.SendInvite();
    public static void SendToBackground() => Firebase?.QuitGame();

    public static void LogOfferEvent() => Firebase?.LogPreFailedBannner();
    public static void LogRetry() => Firebase?.LogRetryEvent();

    /// <summary>Now, for the rate prompt's pacing.</summary>
    public static DateTime Now() => WallClock.Read();
}
