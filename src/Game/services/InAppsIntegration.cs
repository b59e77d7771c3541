/*
 * Connects the coin shop to the platform store and turns finished purchases into coins. Start
 * registers the product ids, and the store's OnInitialized callback then sets both store values
 * and loads the product list; until that happens IsInitialized is false and BuyProductID refuses.
 * A pack button enters through BuyPack, which records the coins in Profile.WaitedPurchaseGems and
 * calls BuyProductID, and the store reports back through ProcessPurchase or OnPurchaseFailed. The
 * store values and the registered ids live in Run.Values, so a component made by a later scene
 * finds the connection already there.
 */
using System.Globalization;
using System.Text.Json;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Services.IAP;

namespace QuillonDrift.Services;

/// <summary>
/// The store connection: registers the coin packs, starts purchases and credits the coins
/// once the store reports a purchase as done.
/// </summary>
public sealed class InAppsIntegration : SingletonComponent<InAppsIntegration>, IStoreListener
{
    public static readonly string[] DefaultIds =
    {
        "com.tarnwick.blaster.coinpack1", "com.tarnwick.blaster.coinpack2", "com.tarnwick.blaster.coinpack3", "com.tarnwick.blaster.coinpack4",
    };

    // Shared by the class, as the store connection outlives the scene that made it; owned by the running host.
    private sealed class Values { public IStore? controller; public object? extensions; public string[] ids = new string[4]; }
    private static Values V => Run.Values<Values>();

    public static InAppsIntegration? THIS => Instance;
    private static IStore? m_StoreController { get => V.controller; set => V.controller = value; }
    private static object? m_StoreExtensionProvider { get => V.extensions; set => V.extensions = value; }
    public static string[] kProductIDConsumableArray => V.ids;

    /// <summary>
    /// A non-empty list on the level editor object replaces the defaults. Order matters, because
    /// BuyPack, PackName and the shop labels all pick a pack by its index here.
    /// </summary>
    public static string[] InAppIDs => LevelEditorBase.Instance?.InAppIDs is { Length: > 0 } ids ? ids : DefaultIds;

    protected override void Start()
    {
        if (m_StoreController is null) InitializePurchasing();
    }

    public void InitializePurchasing()
    {
        if (IsInitialized()) return;
        var ids = InAppIDs;
        var registered = new List<string>();
        // The kept array has four slots, so a fifth configured id would be neither stored nor
        // registered.
        for (int i = 0; i < ids.Length && i < kProductIDConsumableArray.Length; i++)
        {
            kProductIDConsumableArray[i] = ids[i];
            Log.Info("Product ID : " + ids[i]);
            registered.Add(ids[i]);
        }
        ServicePlatform.Store.Initialize(this, registered);
    }

    /// <summary>
    /// Both values are set together in OnInitialized, so this turns true only after the store has
    /// called back, not when Initialize was requested.
    /// </summary>
    public static bool IsInitialized() => m_StoreController is not null && m_StoreExtensionProvider is not null;

    public void OnInitialized()
    {
        Log.Info("OnInitialized: PASS");
        m_StoreController = ServicePlatform.Store;
        m_StoreExtensionProvider = ServicePlatform.Store;
        // The list is loaded at this point because IAPHelper looks up each listed product in the
        // store to copy its price.
        IAPHelper.Instance().Initialize();
    }

    public void OnInitializeFailed(InitializationFailureReason reason) =>
        Log.Info("OnInitializeFailed InitializationFailureReason:" + reason);

    /// <summary>
    /// The coin shop's pack button (named "Pack1" to "Pack4"): remembers the pack's coins and
    /// starts its purchase. False, with nothing started, when the pack gives no coins.
    /// </summary>
    public static bool BuyPack(string buttonName)
    {
        // The button name gives a zero-based index: "Pack3" becomes 2, the third id. Another name
        // becomes -1 and is refused below, as is an index past a shorter id list.
        int index = buttonName switch { "Pack1" => 0, "Pack2" => 1, "Pack3" => 2, "Pack4" => 3, _ => -1 };
        var ids = InAppIDs;
        if (index < 0 || index >= ids.Length) return false;
        var id = ids[index];
        Profile.WaitedPurchaseGems = IAPHelper.Instance().GetRewardAmountForProductId(id);
        // The amount is 0 when the id is not listed or no list is loaded, so this stops the
        // purchase before the store is asked.
        if (Profile.WaitedPurchaseGems < 1) return false;
        BuyProductID(id);
        // True means the request was handed on, not that a purchase began: BuyProductID returns
        // nothing and only logs when the store is not ready or the product is unavailable.
        return true;
    }

    public static void BuyProductID(string productId)
    {
        try
        {
            if (!IsInitialized())
            {
                Log.Info("BuyProductID FAIL. Not initialized.");
                return;
            }
            var product = m_StoreController!.Find(productId);
            if (product is { availableToPurchase: true })
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Purchasing product asychronously: '{0}'", product.id));
                var listed = IAPHelper.Instance().Find(productId);
                // Title and coins are written to the store's product before InitiatePurchase, so
                // they are in place when the purchase starts; a product missing from the list gets
                // 0 coins.
                product.title = PackName(productId);
                product.coins = listed?.qty ?? 0;
                m_StoreController.InitiatePurchase(product);
            }
            else Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            Log.Info("BuyProductID: FAIL. Exception during purchase. " + e);
        }
    }

    /// <summary>"Coin pack 3" for the third configured id, in the player's language.</summary>
    public static string PackName(string productId)
    {
        // IndexOf gives -1 for an id that is not configured, which leads to the name without a
        // number.
        int i = Array.IndexOf(InAppIDs, productId);
        return i >= 0 ? QuillonDrift.Localization.Lang.F("Coin pack {0}", i + 1) : QuillonDrift.Localization.Lang.T("Coin pack");
    }

    public PurchaseProcessingResult ProcessPurchase(StoreProduct product)
    {
        if (InAppIDs.Contains(product.id))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: PASS. Product: '{0}'", product.id));
            if (Profile.WaitedPurchaseGems <= 0)
            {
                // Chosen in an earlier run (or the amount was lost): the list says what the pack holds.
                Profile.WaitedPurchaseGems = IAPHelper.Instance().GetRewardAmountForProductId(product.id);
                Log.Info("ProcessPurchase: no pack was chosen in this run; crediting " + Profile.WaitedPurchaseGems + " coins from the product list");
            }
            // No amount is passed here, so WaitedPurchaseGems has to be filled before this call.
            Profile.PurchaseSucceded();
            ScreenNote.Show("Coins added to your balance");
        }
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.storeSpecificId, reason));

    /// <summary>
    /// Both paths only write to the log; the store is not contacted.
    /// </summary>
    public static void RestorePurchases()
    {
        if (!IsInitialized()) { Log.Info("RestorePurchases FAIL. Not initialized."); return; }
        Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + Application.platform);
    }
}
