/*
 * Checks what FirebaseManager answers for its remote values: the default until a map or game load
 * activates the fetched ones, and the default again when a value is refused. ServiceRun writes the
 * remoteConfig text to a file in the data folder before the game boots, and that file plays the
 * server. AllGetters and Defaults are compared position by position. The product list goes on to
 * IAPHelper, which parses it and keeps its last good list when the new one is malformed.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Services;
using QuillonDrift.Services.IAP;

namespace QuillonDrift.Game.Tests.Services;

/// <summary>Remote values: the answers without a server, activation on map and game loads, and refused values.</summary>
public class RemoteConfigTests
{
    /// <summary>
    /// Read again on each use, because every test boots its own game.
    /// </summary>
    private static FirebaseManager Fm => FirebaseManager.Instance!;

    /// <summary>
    /// The order here must match Defaults and the key array in the refused-value test. A new getter
    /// has to go into the same position in all three.
    /// </summary>
    private static object[] AllGetters(FirebaseManager f) => new object[]
    {
        f.GetInterstitialWaitTime(), f.GetInterstitialAfterNumOfLevels(), f.GetInterstitialLevelInterval(),
        f.RewardLifes, f.RewardCoins, f.RewardMoves, f.GetAndroidIAPProducts(), f.GetNumberOfTimesOutOfMovesPerLevel(),
        f.BannerEnabled(), f.GetInterstitialMenuVisitsMod(), f.GeInterstitialAfterNumOfMenuVisits(), f.GetChargeRefillTimeInMins(),
    };

    /// <summary>
    /// The numbers carry an L because the values are compared as boxed objects, and a boxed int
    /// does not equal a boxed long. The second entry, 12L, is the expected
    /// GetInterstitialAfterNumOfLevels.
    /// </summary>
    private static readonly object[] Defaults = { 180L, 12L, 3L, 1L, 10L, 5L, FirebaseManager.DefaultIaps, 1L, true, 3L, 3L, 5L };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_server_or_a_file_every_getter_gives_its_default(bool servicesAvailable)
    {
        // The dependency status is set through beforeBoot so that it is in place when the services
        // start.
        using var run = new ServiceRun(beforeBoot: () =>
            ServicePlatform.Dependencies = servicesAvailable ? DependencyStatus.Available : DependencyStatus.UnavailableMissing);
        Assert.Equal(servicesAvailable, Fm.IsInitialized);
        run.Load(SceneNames.MapScene);
        // The map load would activate fetched values, but there are none, so both cases must still
        // give the defaults.
        Assert.Equal(Defaults, AllGetters(Fm));
        if (!servicesAvailable)
        {
            Assert.True(Log.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", LogLevel.Error));
            // Offline, analytics are skipped, not queued.
            Fm.LogRetryEvent();
            Assert.Empty(run.AnalyticsLines());
        }
    }

    [Fact]
    public void A_fetched_value_takes_effect_on_the_next_map_or_game_load_not_on_the_title_screen()
    {
        using var run = new ServiceRun(remoteConfig: """{"interstitial_wait_time": 60, "reward_coins": 25}""");
        Assert.Equal(180, Fm.GetInterstitialWaitTime());
        // Loading the title again must leave the wait time at 180, although 60 has been in the
        // file since before the boot.
        run.Load(SceneNames.MenuScene);
        Assert.Equal(180, Fm.GetInterstitialWaitTime());
        Assert.True(Log.Contains("ActivateFetched isIntializedTrue") is false, "the title screen activated the fetched values");

        run.Load(SceneNames.MapScene);
        Assert.True(Log.Contains("ActivateFetched isIntializedTrue"));
        Assert.Equal(60, Fm.GetInterstitialWaitTime());
        Assert.Equal(25, Fm.RewardCoins);
    }

    [Fact]
    public void Loading_the_play_scene_activates_the_fetched_values_too()
    {
        using var run = new ServiceRun(remoteConfig: """{"reward_moves": 7}""");
        Assert.Equal(5, Fm.RewardMoves);
        run.Load(SceneNames.GameScene);
        Assert.Equal(7, Fm.RewardMoves);
    }

    /// <summary>
    /// Each row gives a key, its raw JSON value and a part of the expected warning. The
    /// twenty-digit number does not fit in a long, so it is reported as not a whole number, while
    /// 1000000000000 fits and is refused for being above the limit. The refill time is the row with
    /// a minimum of 1 rather than 0.
    /// </summary>
    [Theory]
    [InlineData("interstitial_wait_time", "\"sixty\"", "not a whole number")]
    [InlineData("interstitial_wait_time", "-60", "below 0")]
    [InlineData("interstitial_level_interval", "2.5", "not a whole number")]
    [InlineData("interstitial_after_numberof_levels", "99999999999999999999", "not a whole number")]
    [InlineData("reward_coins", "1000000000000", "above")]
    [InlineData("reward_lifes", "null", "not a whole number")]
    [InlineData("number_of_times_out_of_moves_per_level", "-1", "below 0")]
    [InlineData("interstitial_after_num_of_menu_visits", "[3]", "not a whole number")]
    [InlineData("charge_refill_time_in_mins", "0", "below 1")]
    [InlineData("charge_refill_time_in_mins", "100000000", "above")]
    [InlineData("banner_enabled", "\"no\"", "not true or false")]
    [InlineData("android_iap_products", "42", "not a text")]
    public void A_refused_remote_value_is_logged_and_the_default_used(string key, string json, string why)
    {
        // With two dollar signs only double braces are filled in, so the second row writes
        // {"interstitial_wait_time": -60}. The value goes in unquoted, which is why the text rows
        // bring their own quotes.
        using var run = new ServiceRun(SceneNames.MapScene, remoteConfig: $$"""{"{{key}}": {{json}}}""");
        // The key's position picks the getter and its default: "reward_coins" is at index 4, so 10
        // is expected. A key missing here gives -1, and the lookup below throws.
        int i = Array.IndexOf(new[]
        {
            "interstitial_wait_time", "interstitial_after_numberof_levels", "interstitial_level_interval", "reward_lifes", "reward_coins",
            "reward_moves", "android_iap_products", "number_of_times_out_of_moves_per_level", "banner_enabled",
            "interstitial_menu_visits_mod", "interstitial_after_num_of_menu_visits", "charge_refill_time_in_mins",
        }, key);
        Assert.Equal(Defaults[i], AllGetters(Fm)[i]);
        // One single warning must hold both the quoted key and the reason; two separate entries
        // would not do.
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"\"{key}\"", StringComparison.Ordinal) && e.Message.Contains(why, StringComparison.Ordinal));
    }

    /// <summary>
    /// Large pacing values are accepted, not cut down. 9,000,000,000 is beyond the int range, so
    /// the value has to stay a long all the way to the getter.
    /// </summary>
    [Theory]
    [InlineData("interstitial_after_numberof_levels", 200_000L)]
    [InlineData("interstitial_wait_time", 700_000L)]
    [InlineData("interstitial_level_interval", 9_000_000_000L)]
    public void A_large_pacing_value_that_switches_adverts_off_is_used(string key, long value)
    {
        using var run = new ServiceRun(SceneNames.MapScene, remoteConfig: $$"""{"{{key}}": {{value}}}""");
        // The last arm catches the level interval and anything else, so a row with a new key needs
        // its own arm or the wrong getter is read.
        long used = key switch
        {
            "interstitial_after_numberof_levels" => Fm.GetInterstitialAfterNumOfLevels(),
            "interstitial_wait_time" => Fm.GetInterstitialWaitTime(),
            _ => Fm.GetInterstitialLevelInterval(),
        };
        Assert.Equal(value, used);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(key, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(SceneNames.MapScene)]
    [InlineData(SceneNames.GameScene)]
    public void A_damaged_product_list_at_a_start_past_the_title_falls_back_to_the_built_in_packs(string scene)
    {
        // The file itself is valid JSON, but the text inside it breaks off in the middle of the
        // array. Reading the file succeeds and parsing the list fails.
        using var run = new ServiceRun(scene, remoteConfig: """{"android_iap_products": "{\"products\": ["}""");
        var helper = IAPHelper.Instance();
        Assert.Equal(4, helper.moneyProductList?.products?.Length);
        Assert.Equal(150, helper.GetRewardAmountForProductId("com.tarnwick.blaster.coinpack3"));
        Assert.True(Log.Contains("using the built-in list", LogLevel.Error));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    public void A_title_screen_modulus_of_zero_or_less_turns_its_interstitial_off(string mod)
    {
        // The visit threshold is set to 0 as well, so that it cannot be what holds the advert
        // back.
        using var run = new ServiceRun(SceneNames.MapScene, remoteConfig: $$"""{"interstitial_menu_visits_mod": {{mod}}, "interstitial_after_num_of_menu_visits": 0}""");
        Assert.Equal(0, Fm.GetInterstitialMenuVisitsMod());
        Assert.True(Log.Contains("title-screen interstitial is off", LogLevel.Warning));
        // With the default pacing the seventh title visit would show an advert, so eight visits of
        // 4.5 seconds each go past that point.
        for (int i = 0; i < 8; i++)
        {
            run.Load(SceneNames.MenuScene);
            run.Host.RunSeconds(4.5f);
        }
        Assert.False(Log.Contains("Interstitial : showAdMobInterstitial"));
        Assert.Equal(8, PlayerPrefs.GetInt("menuSceneVisitCount"));
    }

    /// <summary>
    /// The first text does not parse at all; the second is valid JSON but an array, not an object
    /// of keys.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2, 3]")]
    public void A_damaged_configuration_file_means_the_defaults(string text)
    {
        using var run = new ServiceRun(SceneNames.MapScene, remoteConfig: text);
        Assert.Equal(Defaults, AllGetters(Fm));
        Assert.True(Log.Contains("Remote configuration: remote-config.json", LogLevel.Warning));
    }

    /// <summary>
    /// In order: a list that breaks off, an empty list, an entry without an id, a quantity that is
    /// not a number, and a negative quantity.
    /// </summary>
    [Theory]
    [InlineData("\"{\\\"products\\\": [\"")]
    [InlineData("\"{\\\"products\\\": []}\"")]
    [InlineData("\"{\\\"products\\\": [{\\\"title\\\": \\\"no id\\\", \\\"qty\\\": 5}]}\"")]
    [InlineData("\"{\\\"products\\\": [{\\\"productId\\\": \\\"com.tarnwick.blaster.coinpack1\\\", \\\"qty\\\": \\\"lots\\\"}]}\"")]
    [InlineData("\"{\\\"products\\\": [{\\\"productId\\\": \\\"com.tarnwick.blaster.coinpack1\\\", \\\"qty\\\": -5}]}\"")]
    public void A_malformed_product_list_keeps_the_last_good_one(string remoteList)
    {
        using var run = new ServiceRun(SceneNames.MenuScene, remoteConfig: $$"""{"android_iap_products": {{remoteList}}}""");
        var helper = IAPHelper.Instance();
        // On the title the built-in list is in use. The same 150 after the map load shows that the
        // bad list replaced nothing.
        Assert.Equal(150, helper.GetRewardAmountForProductId("com.tarnwick.blaster.coinpack3"));
        run.Load(SceneNames.MapScene);
        Assert.Equal(4, helper.moneyProductList!.products!.Length);
        Assert.Equal(150, helper.GetRewardAmountForProductId("com.tarnwick.blaster.coinpack3"));
        Assert.True(Log.Contains("IAPHelper: the product list was not taken", LogLevel.Warning));
    }

    [Fact]
    public void A_good_remote_product_list_replaces_the_default_on_activation()
    {
        // The same id is worth 150 coins in the built-in list, so 300 can only come from this one.
        const string list = """{"products":[{"productId": "com.tarnwick.blaster.coinpack3", "title": "Get 300 coins", "qty": 300, "price": "4$"}]}""";
        using var run = new ServiceRun(SceneNames.MenuScene, remoteConfig: "{\"android_iap_products\": " + System.Text.Json.JsonSerializer.Serialize(list) + "}");
        Assert.Equal(150, IAPHelper.Instance().GetRewardAmountForProductId("com.tarnwick.blaster.coinpack3"));
        run.Load(SceneNames.MapScene);
        Assert.Equal(300, IAPHelper.Instance().GetRewardAmountForProductId("com.tarnwick.blaster.coinpack3"));
        // The remote list replaces the whole built-in list and is not merged into it, so a pack it
        // leaves out is worth 0 coins.
        Assert.Equal(0, IAPHelper.Instance().GetRewardAmountForProductId("com.tarnwick.blaster.coinpack1"));
        // The price shown is the store's.
        Assert.Equal("$4", IAPHelper.Instance().Find("com.tarnwick.blaster.coinpack3")!.price);
    }
}
