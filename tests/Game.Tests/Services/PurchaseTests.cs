/*
 * Drives coin-pack purchases through a headless game: BuyPack finds the product and remembers its
 * coins in InitScript.waitedPurchaseGems, the store opens a dialog, and Confirm, Cancel or Deliver
 * settles whether InitScript.Gems grows. The balance, PlayerPrefs and Log are shared static state,
 * so the crediting tests read the balance first and check the difference. ServiceRun boots the
 * services these purchases need, while the not-ready test uses a plain HeadlessHost. The last two
 * tests build bare objects to check the shop labels and the boost popup.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Progress;
using QuillonDrift.Services;
using QuillonDrift.Services.IAP;

namespace QuillonDrift.Game.Tests.Services;

/// <summary>Buying coin packs through the in-game confirmation.</summary>
public class PurchaseTests
{
    /// <summary>
    /// Looked up on each use, so it follows the store of the current run. The cast gives access to
    /// the dialog's Confirm, Cancel and Deliver, and throws if another kind of store is installed.
    /// </summary>
    private static ConfirmDialogStore Store => (ConfirmDialogStore)ServicePlatform.Store;

    [Fact]
    public void Buying_pack_3_asks_first_then_credits_150_coins_once()
    {
        using var run = new ServiceRun(SceneNames.MapScene);
        Assert.True(InAppsIntegration.IsInitialized());
        int gems = InitScript.Gems;

        Assert.True(InAppsIntegration.BuyPack("Pack3"));
        // The amount is remembered as soon as the pack is chosen, but the balance must stay
        // unchanged until the player confirms.
        Assert.Equal(150, InitScript.waitedPurchaseGems);
        Assert.True(Store.DialogShowing);
        Assert.Equal("com.tarnwick.blaster.coinpack3", Store.PendingProduct!.id);
        Assert.True(Log.Contains("Purchasing product asychronously: 'com.tarnwick.blaster.coinpack3'"));
        // The dialog names the pack, its coins and its price, and says nothing is charged.
        var texts = GameObject.Find("PurchaseDialog")!.GetComponentsInChildren<Label>().Select(l => l.text).ToList();
        Assert.Contains("Coin pack 3", texts);
        Assert.Contains("150 coins for $4", texts);
        Assert.Contains(texts, t => t.Contains("No money is charged", StringComparison.Ordinal));
        Assert.Equal(gems, InitScript.Gems);

        Store.Confirm();
        // No frame runs between Confirm and this check, so the credit has to happen inside the
        // call. The new balance must also be in PlayerPrefs by then.
        Assert.Equal(gems + 150, InitScript.Gems);
        Assert.Equal(gems + 150, PlayerPrefs.GetInt("Gems"));
        Assert.Equal(0, InitScript.waitedPurchaseGems);
        Assert.True(Log.Contains("ProcessPurchase: PASS. Product: 'com.tarnwick.blaster.coinpack3'"));
        run.Host.Step();
        Assert.False(Store.DialogShowing);

        // A second confirm (a double click) credits nothing more.
        Store.Confirm();
        Assert.Equal(gems + 150, InitScript.Gems);
    }

    [Fact]
    public void A_pack_with_no_coins_starts_no_purchase()
    {
        // Pack1 is listed with 0 coins, Pack2 with 50, and Pack3 and Pack4 are absent, which gives
        // one zero entry and one missing entry to try.
        const string list = """{"products":[{"productId": "com.tarnwick.blaster.coinpack1", "title": "Get 0 coins", "qty": 0, "price": "1$"}, {"productId": "com.tarnwick.blaster.coinpack2", "title": "Get 50 coins", "qty": 50, "price": "2$"}]}""";
        // The product list is itself JSON carried as a text value, so it is serialised once more
        // to escape its quotes. The run opens on the title, where the fetched list is not active
        // yet.
        using var run = new ServiceRun(SceneNames.MenuScene, remoteConfig: "{\"android_iap_products\": " + System.Text.Json.JsonSerializer.Serialize(list) + "}");
        // The map load activates the list. Without it the built-in packs would still apply, and
        // Pack1 would be worth 25 coins.
        run.Load(SceneNames.MapScene);
        Assert.False(InAppsIntegration.BuyPack("Pack1"));
        Assert.False(Store.DialogShowing);
        Assert.Null(Store.PendingProduct);
        // A pack missing from the list gives no coins either.
        Assert.False(InAppsIntegration.BuyPack("Pack4"));
        Assert.False(Store.DialogShowing);
    }

    [Fact]
    public void A_cancelled_purchase_fails_as_cancelled_and_credits_nothing()
    {
        using var run = new ServiceRun(SceneNames.MapScene);
        int gems = InitScript.Gems;
        Assert.True(InAppsIntegration.BuyPack("Pack2"));
        Store.Cancel();
        Assert.Equal(gems, InitScript.Gems);
        Assert.True(Log.Contains("OnPurchaseFailed: FAIL. Product: 'com.tarnwick.blaster.coinpack2', PurchaseFailureReason: UserCancelled"));
        // The remembered amount stays until the next choice overwrites it.
        Assert.Equal(50, InitScript.waitedPurchaseGems);
        Assert.True(InAppsIntegration.BuyPack("Pack1"));
        Assert.Equal(25, InitScript.waitedPurchaseGems);
    }

    [Fact]
    public void Escape_cancels_and_Enter_confirms_the_dialog()
    {
        using var run = new ServiceRun(SceneNames.MapScene);
        int gems = InitScript.Gems;
        InAppsIntegration.BuyPack("Pack1");
        run.Host.Step();
        run.Host.PressKey(KeyCode.Escape);
        // A scene load happens at the end of the next frame, so three frames leave time for a
        // wrongly triggered one to show up in the scene check below.
        run.Host.Step(3);
        Assert.Null(Store.PendingProduct);
        Assert.Equal(gems, InitScript.Gems);
        // The key was the dialog's: the map's back key did not leave for the title screen.
        Assert.Equal(SceneNames.MapScene, SceneManager.GetActiveScene().name);
        InAppsIntegration.BuyPack("Pack1");
        run.Host.Step();
        run.Host.PressKey(KeyCode.Return);
        run.Host.Step();
        Assert.Equal(gems + 25, InitScript.Gems);
    }

    [Fact]
    public void A_purchase_delivered_with_no_pack_chosen_is_credited_from_the_product_list()
    {
        using var run = new ServiceRun(SceneNames.MapScene);
        int gems = InitScript.Gems;
        Assert.Equal(0, InitScript.waitedPurchaseGems);
        // Deliver skips BuyPack, so the remembered amount is 0 and the 200 coins can only come
        // from the coinpack4 entry of the product list.
        Store.Deliver("com.tarnwick.blaster.coinpack4");
        Assert.Equal(gems + 200, InitScript.Gems);
        Assert.Equal(0, InitScript.waitedPurchaseGems);
        // An id that is not one of ours completes without coins.
        var stranger = new StoreProduct { id = "com.example.other", storeSpecificId = "com.example.other" };
        // Complete tells the store that the purchase is finished, even though an unknown id adds
        // nothing to the balance.
        Assert.Equal(PurchaseProcessingResult.Complete, InAppsIntegration.THIS!.ProcessPurchase(stranger));
        Assert.Equal(gems + 200, InitScript.Gems);
    }

    [Fact]
    public void Before_the_store_is_ready_a_purchase_is_refused_with_its_message()
    {
        using var host = new HeadlessHost(1);
        // With no ServiceRun the store is not initialised, so the list is filled by hand to let
        // BuyPack find the pack and get as far as the refusal.
        IAPHelper.Instance().moneyProductList = IAPHelper.Parse(FirebaseManager.DefaultIaps);
        // True means only that the pack was found with coins; the refusal shows in the log. Pack9
        // below is in no list, so that call returns false.
        Assert.True(InAppsIntegration.BuyPack("Pack2"));
        Assert.True(Log.Contains("BuyProductID FAIL. Not initialized."));
        Assert.False(InAppsIntegration.BuyPack("Pack9"));
    }

    [Fact]
    public void The_shop_labels_show_the_store_prices_and_the_coin_amounts()
    {
        using var run = new ServiceRun(SceneNames.MapScene);
        var shop = new GameObject("Shop");
        var labels = Enumerable.Range(0, 4).Select(i => new GameObject("Price" + i, shop).AddComponent<Label>()).ToArray();
        foreach (var l in labels) l.text = "design";
        shop.AddComponent<PriceLocalisation>().prices = labels;
        var coins = Enumerable.Range(0, 4).Select(i => new GameObject("Coins" + i).AddComponent<Label>()).ToArray();
        var video = new GameObject("Video").AddComponent<Label>();
        var holder = new GameObject("Rewards");
        // The holder stays inactive while its fields are assigned, so IapRewardText is first
        // activated with its labels already in place.
        holder.SetActive(false);
        var rt = holder.AddComponent<IapRewardText>();
        rt.rewardText = coins;
        rt.coinRewardForWatchAds = video;
        holder.SetActive(true);
        run.Host.Step();
        Assert.Equal(new[] { "$1", "$2", "$4", "$5" }, labels.Select(l => l.text));
        Assert.Equal(new[] { "25", "50", "150", "200" }, coins.Select(l => l.text));
        // 10 is the default of the reward_coins remote value, as this run has no remote
        // configuration.
        Assert.Equal("10", video.text);
    }

    [Fact]
    public void The_boost_popup_shows_the_bought_boost()
    {
        using var host = new HeadlessHost(1);
        var menu = new GameObject("MenuPurchased").AddComponent<PurchasedMenu>();
        var sprites = new[] { "a", "b", "c" }.Select(n => new Sprite(n, 32, 16, 100, () => new RgbaImage(32, 16))).ToArray();
        menu.sprites = sprites;
        // Texts and sprites are matched by position to the boost: AimBoost takes index 1 and
        // ExtraSwitchBallsBoost index 2, so both arrays must keep the same order.
        menu.strings = new[] { "Rainbow bubble", "Sharp aim", "Third bubble" };
        menu.icon = new GameObject("Icon").AddComponent<UIImage>();
        menu.text = new GameObject("Text").AddComponent<Label>();
        menu.SetIconSprite(BoostType.AimBoost);
        Assert.Same(sprites[1], menu.icon.sprite);
        Assert.Equal("Sharp aim", menu.text.text);
        menu.SetIconSprite(BoostType.ExtraSwitchBallsBoost);
        Assert.Equal("Third bubble", menu.text.text);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 2), menu.icon.transform.localScale);
    }
}
