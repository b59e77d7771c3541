using QuillonDrift.Localization;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>
/// The store of this edition: a purchase is an in-game confirmation that names the pack,
/// its coins and its price and says that no money is charged. Confirm completes it, Cancel
/// fails it as cancelled by the player.
/// </summary>
public sealed class ConfirmDialogStore : IStore
{
    /// <summary>Prices this store lists for the packs it knows (the coin packs of the game).</summary>
    public static readonly IReadOnlyDictionary<string, decimal> Prices = new Dictionary<string, decimal>
    {
        ["com.tarnwick.blaster.coinpack1"] = 1m,
        ["com.tarnwick.blaster.coinpack2"] = 2m,
        ["com.tarnwick.blaster.coinpack3"] = 4m,
        ["com.tarnwick.blaster.coinpack4"] = 5m,
    };

    private readonly Dictionary<string, StoreProduct> products = new();
    private IStoreListener? listener;
    private StoreProduct? pending;
    private GameObject? dialog;

    public bool IsInitialized { get; private set; }
    public StoreProduct? PendingProduct => pending;
    public bool DialogShowing => dialog is { IsAlive: true, activeSelf: true };

    public void Initialize(IStoreListener l, IReadOnlyList<string> productIds)
    {
        listener = l;
        products.Clear();
        foreach (var id in productIds)
        {
            if (string.IsNullOrEmpty(id)) continue;
            decimal price = Prices.GetValueOrDefault(id, 0m);
            products[id] = new StoreProduct
            {
                id = id,
                storeSpecificId = id,
                localizedPrice = price,
                localizedPriceString = price > 0 ? "$" + price.ToString("0.##", CultureInfo.InvariantCulture) : "",
            };
        }
        IsInitialized = true;
        if (products.Count == 0) l.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
        else l.OnInitialized();
    }

    public StoreProduct? Find(string productId) => products.GetValueOrDefault(productId);

    public void InitiatePurchase(StoreProduct product)
    {
        if (listener is null) return;
        if (pending is not null)
        {
            listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        pending = product;
        ShowDialog(product);
    }

    /// <summary>The player confirmed: the purchase completes.</summary>
    public void Confirm()
    {
        var p = pending;
        if (p is null) return;
        pending = null;
        CloseDialog();
        listener?.ProcessPurchase(p);
    }

    /// <summary>The player said no: the purchase fails as cancelled.</summary>
    public void Cancel()
    {
        var p = pending;
        if (p is null) return;
        pending = null;
        CloseDialog();
        listener?.OnPurchaseFailed(p, PurchaseFailureReason.UserCancelled);
    }

    /// <summary>A purchase completed outside this run's choice (for example one finished after a restart).</summary>
    public void Deliver(string productId)
    {
        if (Find(productId) is { } p) listener?.ProcessPurchase(p);
    }

    private void ShowDialog(StoreProduct p)
    {
        CloseDialog();
        var (root, card) = DialogLook.Modal(ServiceCanvas.Layer(), "PurchaseDialog", new Vector2(460, 480));
        dialog = root;
        DialogLook.Heading(card, "Coin shop");
        var coinImg = UIFactory.CreateImage(card, "Coins", Color.white, DialogLook.Centre, new Vector2(0, 98), new Vector2(96, 96), Art.ServiceArt.Coin);
        coinImg.raycastTarget = false;
        string title = string.IsNullOrEmpty(p.title) ? Lang.T("Coin pack") : p.title;
        DialogLook.Body(card, "Pack", title, new Vector2(0, 24), 30, DialogLook.Title);
        DialogLook.Body(card, "Amount", Lang.F("{0} coins for {1}", p.coins, p.localizedPriceString.Length > 0 ? p.localizedPriceString : Lang.T("free")), new Vector2(0, -18), 24);
        DialogLook.Body(card, "Free", "No money is charged in this edition:\nthe coins are a gift.", new Vector2(0, -74), 20, DialogLook.Muted);
        DialogLook.Action(card, "Cancel", "Cancel", Cancel, new Vector2(-108, -170), false);
        DialogLook.Action(card, "Confirm", "Confirm", Confirm, new Vector2(108, -170), true);
        root.AddComponent<DialogKeys>().Bind(Confirm, Cancel);
    }

    private void CloseDialog()
    {
        if (dialog is { IsAlive: true }) { ServiceCanvas.ModalClosed(); GameObject.Destroy(dialog); }
        dialog = null;
    }
}
