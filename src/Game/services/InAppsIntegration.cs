using System.Globalization;
using System.Text.Json;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;

namespace QuillonDrift.Services.IAP
{
    /// <summary>One coin pack of the product list.</summary>
    public sealed class MoneyProduct
    {
        public string? productId { get; set; }
        public string? title { get; set; }
        public int qty { get; set; }
        public string? price { get; set; }
    }

    public sealed class MoneyProductList
    {
        public MoneyProduct[]? products { get; set; }
    }

    /// <summary>Holds the coin packs' product list, read from the remote value (a damaged list keeps the last good one).</summary>
    public sealed class IAPHelper
    {
        public MoneyProductList? moneyProductList;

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
}

namespace QuillonDrift.Services
{
    using QuillonDrift.Services.IAP;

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
            for (int i = 0; i < ids.Length && i < kProductIDConsumableArray.Length; i++)
            {
                kProductIDConsumableArray[i] = ids[i];
                Log.Info("Product ID : " + ids[i]);
                registered.Add(ids[i]);
            }
            ServicePlatform.Store.Initialize(this, registered);
        }

        public static bool IsInitialized() => m_StoreController is not null && m_StoreExtensionProvider is not null;

        public void OnInitialized()
        {
            Log.Info("OnInitialized: PASS");
            m_StoreController = ServicePlatform.Store;
            m_StoreExtensionProvider = ServicePlatform.Store;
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
            int index = buttonName switch { "Pack1" => 0, "Pack2" => 1, "Pack3" => 2, "Pack4" => 3, _ => -1 };
            var ids = InAppIDs;
            if (index < 0 || index >= ids.Length) return false;
            var id = ids[index];
            Profile.WaitedPurchaseGems = IAPHelper.Instance().GetRewardAmountForProductId(id);
            if (Profile.WaitedPurchaseGems < 1) return false;
            BuyProductID(id);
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
                Profile.PurchaseSucceded();
                ScreenNote.Show("Coins added to your balance");
            }
            return PurchaseProcessingResult.Complete;
        }

        public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) =>
            Log.Info(string.Format(CultureInfo.InvariantCulture, "OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.storeSpecificId, reason));

        public static void RestorePurchases()
        {
            if (!IsInitialized()) { Log.Info("RestorePurchases FAIL. Not initialized."); return; }
            Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + Application.platform);
        }
    }

    /// <summary>The coin shop's price labels: the store's price for each pack, when above a cent.</summary>
    public sealed class PriceLocalisation : Component
    {
        public Label?[] prices = Array.Empty<Label?>();

        protected override void Update()
        {
            if (!InAppsIntegration.IsInitialized()) return;
            var ids = InAppsIntegration.InAppIDs;
            for (int i = 0; i < prices.Length && i < ids.Length; i++)
                if (prices[i] is { } label && ServicePlatform.Store.Find(ids[i]) is { } p && p.localizedPrice > 0.01m && label.text != p.localizedPriceString)
                    label.text = p.localizedPriceString;
        }
    }

    /// <summary>The coin shop's amount labels: coins per pack and coins for watching a video.</summary>
    public sealed class IapRewardText : Component
    {
        public Label?[] rewardText = Array.Empty<Label?>();
        public Label? coinRewardForWatchAds;
        private bool done;

        protected override void OnEnable()
        {
            if (done) return;
            done = true;
            if (coinRewardForWatchAds is not null)
                coinRewardForWatchAds.text = (FirebaseManager.Instance?.RewardCoins ?? 10).ToString(CultureInfo.InvariantCulture);
            if (!InAppsIntegration.IsInitialized()) return;
            var ids = InAppsIntegration.InAppIDs;
            for (int i = 0; i < rewardText.Length && i < ids.Length; i++)
                if (rewardText[i] is { } label) label.text = IAPHelper.Instance().GetRewardAmountForProductId(ids[i]).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The popup after a boost was bought with coins: the boost's picture and text.</summary>
    public sealed class PurchasedMenu : Component
    {
        public Sprite?[] sprites = new Sprite?[3];
        public UIImage? icon;
        public Label? text;
        public string[] strings = new string[3];

        public void SetIconSprite(BoostType boostType)
        {
            int i = boostType switch { BoostType.ExtraSwitchBallsBoost => 2, BoostType.ColorBallBoost => 0, BoostType.AimBoost => 1, _ => -1 };
            if (i < 0) return;
            if (icon is not null)
            {
                icon.sprite = i < sprites.Length ? sprites[i] : null;
                if (icon.sprite is { } s) icon.rectTransform.sizeDelta = new System.Numerics.Vector2(s.PixelWidth, s.PixelHeight);
                icon.transform.localScale = new System.Numerics.Vector3(2, 2, 2);
            }
            if (text is not null && i < strings.Length) text.text = strings[i] ?? "";
        }
    }
}
