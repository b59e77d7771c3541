using System.Globalization;
using System.Text.Json;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;

namespace QuillonDrift.Services;

/// <summary>The coin shop's price labels: the store's price for each pack, when above a cent.</summary>
public sealed class PriceLocalisation : Component
{
    internal Label?[] prices = Array.Empty<Label?>();

    protected override void Update()
    {
        if (!InAppsIntegration.IsInitialized()) return;
        var ids = InAppsIntegration.InAppIDs;
        for (int i = 0; i < prices.Length && i < ids.Length; i++)
            if (prices[i] is { } label && ServicePlatform.Store.Find(ids[i]) is { } p && p.localizedPrice > 0.01m && label.text != p.localizedPriceString)
                label.text = p.localizedPriceString;
    }
}
