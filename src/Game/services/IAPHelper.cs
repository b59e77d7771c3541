using System.Globalization;
using System.Text.Json;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;

namespace QuillonDrift.Services.IAP;

/// <summary>Holds the coin packs' product list, read from the remote value (a damaged list keeps the last good one).</summary>
public sealed class IAPHelper
{
    internal MoneyProductList? moneyProductList;

    /// <summary>The running host's one helper, made on first use.</summary>
    public static IAPHelper Instance() => Run.Values<IAPHelper>();

    public void Initialize()
    {
        var text = FirebaseManager.Instance?.GetAndroidIAPProducts() ?? FirebaseManager.DefaultIaps;
        if (Take(text, out var why)) return;
        if (moneyProductList is not null)
        {
            // The list kept before stays; the store is never told anything unchecked.
            Log.Warning("IAPHelper: the product list was not taken (" + why + ")");
            return;
        }
        // Nothing to keep (the game started straight into the map or a level): the packs stay buyable.
        Log.Error("IAPHelper: the product list was not taken (" + why + "); using the built-in list");
        if (text != FirebaseManager.DefaultIaps) Take(FirebaseManager.DefaultIaps, out _);
    }

    private bool Take(string text, out string why)
    {
        why = "";
        try
        {
            var list = Parse(text);
            moneyProductList = list;
            var store = ServicePlatform.Store;
            foreach (var p in list.products!)
            {
                var sp = store.Find(p.productId!) ?? throw new InvalidOperationException("the store does not know a listed product");
                p.price = sp.localizedPriceString;
            }
            Log.Info("Iap Read Succes");
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>Reads a product list; throws when it is not a usable one.</summary>
    public static MoneyProductList Parse(string text)
    {
        var list = JsonSerializer.Deserialize(text, ProductListJson.Default.MoneyProductList) ?? throw new JsonException("the product list is empty");
        if (list.products is null || list.products.Length == 0) throw new JsonException("the product list has no products");
        foreach (var p in list.products)
        {
            if (p is null || string.IsNullOrEmpty(p.productId)) throw new JsonException("a product has no id");
            if (p.qty < 0 || p.qty > 1_000_000) throw new JsonException($"a product has {p.qty} coins");
        }
        return list;
    }

    public int GetRewardAmountForProductId(string? productId)
    {
        if (productId is null || moneyProductList?.products is null) return 0;
        foreach (var p in moneyProductList.products)
            if (p.productId == productId) return p.qty;
        return 0;
    }

    public MoneyProduct? Find(string? productId) => moneyProductList?.products?.FirstOrDefault(p => p.productId == productId);
}
