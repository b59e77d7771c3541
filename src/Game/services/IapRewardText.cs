/*
 * Fills the coin shop's amount labels once, on the first enable: the video label takes the remote
 * reward, or 10 without a FirebaseManager, and the pack labels take their amounts from the product
 * list.
 */
using System.Globalization;
using System.Text.Json;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Services.IAP;

namespace QuillonDrift.Services;

/// <summary>The coin shop's amount labels: coins per pack and coins for watching a video.</summary>
public sealed class IapRewardText : Component
{
    internal Label?[] rewardText = Array.Empty<Label?>();
    internal Label? coinRewardForWatchAds;
    private bool done;

    protected override void OnEnable()
    {
        if (done) return;
        done = true;
        if (coinRewardForWatchAds is not null)
            coinRewardForWatchAds.text = (FirebaseManager.Instance?.RewardCoins ?? 10).ToString(CultureInfo.InvariantCulture);
        if (!InAppsIntegration.IsInitialized()) return;
        var ids = InAppsIntegration.InAppIDs;
        // Label i belongs to id i, and the shorter array ends the loop; an id the list lacks shows
        // 0.
        for (int i = 0; i < rewardText.Length && i < ids.Length; i++)
            if (rewardText[i] is { } label) label.text = IAPHelper.Instance().GetRewardAmountForProductId(ids[i]).ToString(CultureInfo.InvariantCulture);
    }
}
