/*
 * Drives the advert code in a booted headless game, with house adverts standing in the advert
 * slot, and checks when each kind shows and what it pays. Each test starts a ServiceRun at a
 * chosen level or remote configuration, moves simulated time with RunSeconds, RunUntil or Step,
 * then reads the AdsEvents state, the house views, the log and the stored preferences. Loading
 * takes simulated time, so a test must let time pass before it expects an advert. Closing an
 * interstitial and finishing a video both raise a flag first, and the effect follows on the next
 * step.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.Services;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Services;

/// <summary>Interstitial pacing, the title screen's interstitials, the rewarded grants and failed loads.</summary>
public class AdsTests
{
    /// <summary>
    /// Looked up again at each use, so a test reaches the instance of its own run and not one kept
    /// from an earlier test.
    /// </summary>
    private static AdsEvents Ads => AdsEvents.Instance!;
    private static HouseAds House => (HouseAds)ServicePlatform.Ads;
    /// <summary>
    /// Passed straight to OnSceneLoaded to count as a play without loading the scene.
    /// </summary>
    private static readonly Scene Game = new(SceneNames.GameScene, 0);

    [Fact]
    public void Up_to_level_12_no_interstitial_is_due_and_each_check_resets_the_pacing()
    {
        using var run = new ServiceRun(SceneNames.MapScene, openLevel: 12);
        for (int i = 0; i < 5; i++) Ads.OnSceneLoaded(Game);
        Assert.Equal(5, Ads.interstitialHitCounter);
        // Moves the clock on from the boot, so that the time check below sees a fresh reset.
        run.Host.RunSeconds(1f);
        // The check has a side effect: at this level it answers no and also clears the play count
        // and restarts the clock.
        Assert.False(Ads.canShowInterstitialAd());
        Assert.Equal(0, Ads.interstitialHitCounter);
        Assert.Equal(Time.fixedTime, Ads.previousInterstitialShownTime);
    }

    [Fact]
    public void From_level_13_an_interstitial_is_due_after_three_plays()
    {
        using var run = new ServiceRun(SceneNames.MapScene, openLevel: 13);
        // Starts the count and the clock from here, so nothing from the boot adds to the plays
        // below.
        Ads.ResetInterstitialFlags();
        Ads.OnSceneLoaded(Game);
        Ads.OnSceneLoaded(Game);
        // Two plays are too few, and unlike at level 12 this refusal must keep the count: were it
        // cleared, the next load would make one play, not three.
        Assert.False(Ads.canShowInterstitialAd());
        Ads.OnSceneLoaded(Game);
        Assert.True(Ads.canShowInterstitialAd());
    }

    [Fact]
    public void From_level_13_an_interstitial_is_due_after_180_seconds()
    {
        using var run = new ServiceRun(SceneNames.MapScene, openLevel: 13);
        Ads.ResetInterstitialFlags();
        run.Host.RunSeconds(179f);
        Assert.False(Ads.canShowInterstitialAd());
        // Brings the total to 180.1 seconds. The refused check at 179 must not have restarted the
        // clock, or only 1.1 seconds would have passed.
        run.Host.RunSeconds(1.1f);
        Assert.True(Ads.canShowInterstitialAd());
    }

    [Fact]
    public void A_map_load_that_is_due_shows_the_house_card_and_its_close_resets_the_pacing_one_frame_later()
    {
        using var run = new ServiceRun(SceneNames.MapScene, openLevel: 20);
        // Waits out the load time with half a second to spare, because an interstitial that is due
        // can show only once it is loaded.
        run.Host.RunSeconds(House.LoadSeconds + 0.5f);
        Assert.True(Ads.IsInterstitalLoaded());
        for (int i = 0; i < 3; i++) Ads.OnSceneLoaded(Game);
        // This is a real scene load, and it is what shows the card. It does not count as a play:
        // the counter is still 3 after the close.
        run.Load(SceneNames.MapScene);
        var views = House.Views;
        Assert.True(views.InterstitialShowing);
        Assert.False(views.CanCloseInterstitial);
        run.Host.RunSeconds(HouseAdViews.InterstitialCloseAfter + 0.1f);
        Assert.True(views.CanCloseInterstitial);

        // Closing only raises the reset flag. The count stays at 3 until the following step clears
        // it and takes the new time.
        views.CloseInterstitial();
        Assert.True(Ads.resetInterstitialFlags);
        Assert.Equal(3, Ads.interstitialHitCounter);
        run.Host.Step();
        Assert.False(Ads.resetInterstitialFlags);
        Assert.Equal(0, Ads.interstitialHitCounter);
        Assert.Equal(Time.fixedTime, Ads.previousInterstitialShownTime, 2);
        // Shown, so not loaded any more: nothing is re-requested at once.
        Assert.False(Ads.IsInterstitalLoaded());
    }

    [Fact]
    public void The_title_screen_shows_an_interstitial_on_its_7th_10th_and_13th_loads()
    {
        // Boots on the map so that the boot is not itself a visit to the title screen, and 13
        // loads leave the stored count at 13.
        using var run = new ServiceRun(SceneNames.MapScene);
        // Count the loads that were followed by the interstitial call.
        var shownAt = new List<int>();
        for (int visit = 0; visit < 13; visit++)
        {
            // The log keeps the entries of earlier visits, so a visit is judged by whether the
            // number of matching entries grew.
            int before = Log.Entries.Count(e => e.Message == "Interstitial : showAdMobInterstitial");
            run.Load(SceneNames.MenuScene);
            // The call may come some seconds after the scene has loaded, so each visit lasts long
            // enough to catch it.
            run.Host.RunSeconds(4.2f);
            if (Log.Entries.Count(e => e.Message == "Interstitial : showAdMobInterstitial") > before) shownAt.Add(visit + 1);
            // Close what was shown so the next visit starts clean.
            House.Views.CloseInterstitial();
        }
        Assert.Equal(new[] { 7, 10, 13 }, shownAt);
        Assert.Equal(13, PlayerPrefs.GetInt("menuSceneVisitCount"));
    }

    /// <summary>Watches the house video to its end through a button of the given type; returns once the grant has had its frame.</summary>
    private static void WatchVideo(ServiceRun run, RewardedVideo.RewardedAdsType type)
    {
        // A video must be loaded before the button is pressed.
        Assert.True(run.Host.RunUntil(() => Ads.IsrewardBasedVideoLoaded(), 5f), "no video loaded");
        var button = new GameObject("WatchVideo").AddComponent<RewardedVideo>();
        button.ShowRewardedAds((int)type);
        Assert.True(House.Views.RewardedShowing);
        // Stops as soon as the completed flag is up. The reward is not paid yet; the caller takes
        // one more step for that.
        Assert.True(run.Host.RunUntil(() => Ads.rewardedVideoCompleted, HouseAdViews.RewardedLength + 1f), "the video never finished");
    }

    /// <summary>
    /// The last two values are the configured reward and the amount paid. A reward over its limit
    /// is not cut down to the limit but replaced by a small amount: 1000 gems pay 1000, while 1001
    /// pay 10. Zero is accepted and pays nothing.
    /// </summary>
    [Theory]
    [InlineData(RewardedVideo.RewardedAdsType.GetLifes, "reward_lifes", 3, 3)]
    [InlineData(RewardedVideo.RewardedAdsType.GetLifes, "reward_lifes", 6, 1)]
    [InlineData(RewardedVideo.RewardedAdsType.GetGems, "reward_coins", 1000, 1000)]
    [InlineData(RewardedVideo.RewardedAdsType.GetGems, "reward_coins", 1001, 10)]
    [InlineData(RewardedVideo.RewardedAdsType.GetMoves, "reward_moves", 25, 25)]
    [InlineData(RewardedVideo.RewardedAdsType.GetMoves, "reward_moves", 26, 5)]
    [InlineData(RewardedVideo.RewardedAdsType.GetGems, "reward_coins", 0, 0)]
    public void A_watched_video_grants_its_reward_capped_one_frame_after_the_video_ends(RewardedVideo.RewardedAdsType type, string key, int remote, int granted)
    {
        // The doubled braces are the placeholders, so the third gems case yields {"reward_coins":
        // 0}.
        using var run = new ServiceRun(SceneNames.MenuScene, remoteConfig: $$"""{"{{key}}": {{remote}}}""");
        run.Load(SceneNames.MapScene);
        var profile = InitScript.Ensure();
        // Uses up the lives first, to leave room for the ones granted.
        profile.SpendLife(InitScript.CapOfLife);
        int lives = InitScript.Lifes, gems = InitScript.Gems;
        // Starts the moves at zero, so that LimitAmount afterwards is the grant itself.
        LevelData.DevSetShots(0);
        // The video is watched from its shop, which closes with the grant.
        var mm = MenuManager.Instance!;
        // The moves reward has no shop in this test, so shop is null and the check that it closed
        // is skipped.
        var shop = type switch { RewardedVideo.RewardedAdsType.GetLifes => mm.MenuLifeShop, RewardedVideo.RewardedAdsType.GetGems => mm.MenuCurrencyShop, _ => null };
        MenuManager.ShowPanel(shop);

        WatchVideo(run, type);
        // The event frame itself grants nothing.
        Assert.Equal((lives, gems, 0f), (InitScript.Lifes, InitScript.Gems, LevelData.LimitAmount));
        run.Host.Step();
        Assert.False(Ads.rewardedVideoCompleted);
        var expected = type switch
        {
            RewardedVideo.RewardedAdsType.GetLifes => (lives + granted, gems, 0f),
            RewardedVideo.RewardedAdsType.GetGems => (lives, gems + granted, 0f),
            _ => (lives, gems, (float)granted),
        };
        Assert.Equal(expected, (InitScript.Lifes, InitScript.Gems, LevelData.LimitAmount));
        // Adds up the changes in all three currencies, reading gems and lives from the stored
        // preferences, so the grant must have been saved too. With 1001 gems configured the sum is
        // 10 + 0 + 0.
        Assert.Equal(granted, PlayerPrefs.GetInt("Gems") - gems + PlayerPrefs.GetInt("Lifes") - lives + (int)LevelData.LimitAmount);
        // Once: more frames grant nothing more.
        run.Host.RunSeconds(2f);
        Assert.Equal(expected, (InitScript.Lifes, InitScript.Gems, LevelData.LimitAmount));
        if (shop is not null) Assert.False(MenuManager.IsVisible(shop), "the shop stayed open");
        // The reward popup says what was granted.
        Assert.True(MenuManager.IsVisible(mm.RewardPopup), "no reward popup");
    }

    [Fact]
    public void A_skipped_video_grants_nothing()
    {
        using var run = new ServiceRun(SceneNames.MapScene);
        int gems = InitScript.Gems;
        Assert.True(run.Host.RunUntil(() => Ads.IsrewardBasedVideoLoaded(), 5f));
        new GameObject("WatchVideo").AddComponent<RewardedVideo>().ShowRewardedAds(2);
        run.Host.RunSeconds(2f);
        House.Views.SkipRewarded();
        // Leaves time for a late grant to arrive before the gems are compared.
        run.Host.RunSeconds(2f);
        Assert.Equal(gems, InitScript.Gems);
        Assert.True(Log.Contains("HandleRewardBasedVideoClosed event received"));
    }

    [Fact]
    public void When_adverts_fail_to_load_the_failures_are_logged_the_video_button_hides_and_nothing_is_granted()
    {
        // Set before the boot, so that the first requests of the run already fail.
        using var run = new ServiceRun(SceneNames.MapScene, beforeBoot: () => ServicePlatform.Ads.FailLoads = true);
        run.Host.RunSeconds(3f);
        Assert.True(Log.Contains("HandleRewardBasedVideoFailedToLoad event received with message: "));
        Assert.True(Log.Contains("AdsEvents:: HandleFailedToReceiveAd event received with message: "));
        Assert.False(Ads.IsrewardBasedVideoLoaded());

        // A watch-video button shown now hides itself.
        var button = new GameObject("WatchVideo").AddComponent<RewardedVideo>();
        // The button hides as soon as it is added, with no step in between.
        Assert.False(button.gameObject.activeSelf);

        // Pressing one anyway shows nothing and grants nothing.
        int gems = InitScript.Gems;
        var pressed = new GameObject("Pressed");
        // Switched off before the component is added; the press is then made by calling the method
        // directly.
        pressed.SetActive(false);
        var other = pressed.AddComponent<RewardedVideo>();
        other.ShowRewardedAds(2);
        run.Host.RunSeconds(8f);
        Assert.False(House.Views.RewardedShowing);
        Assert.Equal(gems, InitScript.Gems);

        // A due interstitial that failed shows nothing and is asked for again.
        Assert.False(Ads.ShowInterstitialAd());
        Assert.False(House.Views.InterstitialShowing);
    }

    [Fact]
    public void The_development_keys_switch_failing_loads_and_make_the_next_interstitial_due()
    {
        // The level is far below 13 and dev is on, so an interstitial here can come only from the
        // development key.
        using var run = new ServiceRun(SceneNames.MapScene, openLevel: 1, dev: true);
        Assert.True(run.Host.RunUntil(() => Ads.IsrewardBasedVideoLoaded(), 5f));
        run.Host.PressKey(KeyCode.F);
        run.Host.Step();
        Assert.True(ServicePlatform.Ads.FailLoads);
        // What was loaded goes too, and the next loads fail.
        Assert.False(Ads.IsrewardBasedVideoLoaded());
        // Asks again while loads are failing; two seconds later there must still be no video.
        Ads.RequestRewardBasedVideo();
        run.Host.RunSeconds(2f);
        Assert.False(Ads.IsrewardBasedVideoLoaded());
        // Loads must work again before the next key, since the interstitial has to load before it
        // can show.
        run.Host.PressKey(KeyCode.F);
        run.Host.Step();
        Assert.False(ServicePlatform.Ads.FailLoads);

        // Level 1 would never show one; the key shows it as soon as it is loaded.
        run.Host.PressKey(KeyCode.I);
        Assert.True(run.Host.RunUntil(() => House.Views.InterstitialShowing, 5f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_banner_loads_with_the_first_level_when_switched_on_and_shows_only_in_play(bool enabled)
    {
        // With no remote configuration the banner is on, so the null case also checks the default.
        using var run = new ServiceRun(SceneNames.MapScene, remoteConfig: enabled ? null : """{"banner_enabled": false}""");
        run.Host.RunSeconds(2f);
        Assert.False(House.Views.BannerLoaded);
        run.Load(SceneNames.GameScene);
        run.Host.RunSeconds(House.LoadSeconds + 0.5f);
        Assert.Equal(enabled, House.Views.BannerLoaded);
        Assert.Equal(enabled, House.Views.BannerShowing);
        Assert.True(Log.Contains("BannerEnabled :" + (enabled ? "True" : "False")));
        // Going back to the map hides the strip but keeps it loaded.
        run.Load(SceneNames.MapScene);
        Assert.False(House.Views.BannerShowing);
        Assert.Equal(enabled, House.Views.BannerLoaded);
    }

    [Theory]
    [InlineData(1, true)]   // no lamps: the right of the bottom bar is free
    [InlineData(14, true)]  // one lamp at the far right: the strip fits between it and the boosts
    [InlineData(18, false)] // all four lamps: no stretch is wide enough, so the strip waits unseen
    public void The_banner_never_covers_a_button_of_the_play_scene(int level, bool shown)
    {
        using var run = new ServiceRun(SceneNames.MapScene, openLevel: level);
        run.Load(SceneNames.GameScene);
        run.Host.RunSeconds(House.LoadSeconds + 1f);
        Assert.True(House.Views.BannerLoaded);
        Assert.Equal(shown, House.Views.BannerShowing);
        // An unseen strip covers nothing, so the comparison of positions is left out for level 18.
        if (!shown) return;
        var strip = GameObject.Find("HouseBanner")!.GetComponent<UIRect>()!.GetScreenRect();
        var buttons = World.FindObjectsOfType<Button>().Select(b => b.GetComponent<UIRect>()!.GetScreenRect()).ToList();
        Assert.Contains(buttons, b => b.y < 80); // the boosts (and lamps) of the bottom bar are there to be missed
        // Two rectangles overlap only if they do so both across and up. The comparisons are
        // strict, so touching edges pass: a strip from 100 to 300 does not cover a button that
        // starts at 300.
        foreach (var b in buttons)
            Assert.False(strip.x < b.x + b.width && b.x < strip.x + strip.width && strip.y < b.y + b.height && b.y < strip.y + strip.height,
                $"the banner {strip} covers a button at {b}");
    }

    /// <summary>
    /// The order of the canvas the object belongs to; a higher number is drawn on top.
    /// </summary>
    private static int SortingOf(GameObject go) => go.GetComponent<UIRect>()!.canvas!.sortingOrder;

    [Fact]
    public void The_banner_sits_over_the_play_bars_but_under_every_menu_and_advert_so_their_dim_layer_dims_it()
    {
        using var run = new ServiceRun(SceneNames.MapScene, openLevel: 9, dev: true);
        run.Load(SceneNames.GameScene);
        // Waits for both conditions, as the strip needs time to load and the pause below is meant
        // to start from play.
        Assert.True(run.Host.RunUntil(() => House.Views.BannerShowing && mainscript.GetCurrentGameStatus() == GameState.Playing, 10f));
        int banner = SortingOf(GameObject.Find("HouseBanner")!);
        Assert.True(SortingOf(GameObject.Find("Moves")!) < banner, "the strip must show over the bottom bar it sits in");

        run.Host.PressKey(KeyCode.Escape);
        run.Host.RunSeconds(1f);
        Assert.Equal(GameState.Pause, mainscript.GetCurrentGameStatus());
        var panels = GameObject.FindObjectsOfType<Panel>().Where(p => p.IsShown).ToList();
        Assert.NotEmpty(panels);
        // Each open panel is compared, including the dim layer's own if it is one, so a single
        // panel under the strip fails the test.
        foreach (var p in panels) Assert.True(banner < SortingOf(p.gameObject), $"{p.gameObject.name} draws under the banner");

        // The card is called up over the pause menu, so its order is checked with the banner's
        // scene still loaded.
        run.Host.PressKey(KeyCode.I);
        Assert.True(run.Host.RunUntil(() => House.Views.InterstitialShowing, 5f));
        Assert.True(banner < SortingOf(GameObject.Find("HouseInterstitial")!), "the tip card draws under the banner");
    }
}
