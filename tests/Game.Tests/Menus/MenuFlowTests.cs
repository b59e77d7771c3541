/*
 * Drives the game's menus through taps and key presses on a headless host and checks the visible
 * panels, the game state, the loaded scene and the stored preferences after them. A test builds a
 * MenuRun, usually with a stored profile written before the first scene, then acts through Tap or
 * Key, which let the game settle before returning. Direct calls such as RatePrompt.Show need an
 * explicit Settle. The results are read from static game state, so a check describes the run that
 * is currently open. The panel list is compared in order, with a panel opened over another listed
 * after it.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Menus;

/// <summary>The flow from the title through the level's menus, driven by taps and keys.</summary>
public class MenuFlowTests
{
    /// <summary>
    /// No profile is prepared, so the stored state is that of a new player. Play then skips the map
    /// and loads level 1, and the attempt takes one life from the full set, which is why the count
    /// ends one below the cap.
    /// </summary>
    [Fact]
    public void A_first_start_from_the_title_goes_straight_into_level_1()
    {
        using var run = new MenuRun();
        Assert.Equal(SceneNames.MenuScene, MenuRun.Scene);
        Assert.Empty(MenuRun.Panels);

        run.Tap("Play");

        Assert.Equal(SceneNames.GameScene, MenuRun.Scene);
        Assert.Equal(1, mainscript.currentLevel);
        Assert.Equal(GameState.Playing, MenuRun.State);
        Assert.Equal(1, PlayerPrefs.GetInt("OpenLevel"));
        Assert.Equal("false", PlayerPrefs.GetString("CloseButtonLevelReached"));
        Assert.Equal(InitScript.CapOfLife - 1, InitScript.Lifes);
    }

    /// <summary>
    /// The L key loses the level; runs that press L or W are started with dev: true. The 50 coins
    /// cover several purchases at 10 each, so the missing second offer comes from the shown count
    /// and not from a lack of coins.
    /// </summary>
    [Fact]
    public void The_out_of_moves_offer_comes_once_an_attempt_then_the_level_is_over()
    {
        using var run = new MenuRun(SceneNames.GameScene, dev: true, prepare: MenuRun.Profile(gems: 50));
        run.Key(KeyCode.L);
        Assert.Equal(GameState.PreFailed, MenuRun.State);
        Assert.Equal(new[] { "PreFailedBanner" }, MenuRun.Panels);
        // The stored count is what limits the offer: it goes to 1 when the banner opens, and the
        // next loss reads it to decide between another offer and the fail menu.
        Assert.Equal(1, PlayerPrefs.GetInt("OutOfMovesShownCount"));

        run.Tap("BuyMoves");
        Assert.Equal(GameState.Playing, MenuRun.State);
        Assert.Empty(MenuRun.Panels);

        // The default remote value allows one offer: the second time the level is simply lost.
        // The listeners hear PreFailed and then GameOver; the stored state stays the outer PreFailed.
        var heard = new List<GameState>();
        // Subscribing after the first offer keeps its PreFailed out of the list, so both states
        // found below belong to the second loss.
        GameEvent.OnStatus += heard.Add;
        run.Key(KeyCode.L);
        Assert.Contains(GameState.PreFailed, heard);
        Assert.Contains(GameState.GameOver, heard);
        Assert.Equal(new[] { "MenuFailed" }, MenuRun.Panels);
        // The count is back at 0 once the level is over, so the next attempt can have its own
        // offer.
        Assert.Equal(0, PlayerPrefs.GetInt("OutOfMovesShownCount"));
    }

    /// <summary>
    /// The price is 10 coins: 20 leaves 10, exactly 10 is still enough and leaves 0, and 9 is one
    /// short.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void Extra_moves_cost_coins_and_without_enough_the_coin_shop_opens(int gems, bool bought)
    {
        using var run = new MenuRun(SceneNames.GameScene, dev: true, prepare: MenuRun.Profile(gems: gems));
        int cost = LevelEditorBase.Instance!.FailedCost;
        Assert.Equal(10, cost);
        run.Key(KeyCode.L);
        run.Tap("BuyMoves");
        if (bought)
        {
            Assert.Equal(GameState.Playing, MenuRun.State);
            // The level was lost with no moves left, so the bought moves are the whole limit and
            // not an addition to a remainder.
            Assert.Equal(LevelEditorBase.Instance.ExtraFailedMoves, LevelData.LimitAmount);
            Assert.Equal(gems - cost, InitScript.Gems);
            // The balance is checked in memory and in the preferences, because a purchase must
            // change both or the coins would return on the next start.
            Assert.Equal(gems - cost, PlayerPrefs.GetInt("Gems"));
            Assert.Empty(MenuRun.Panels);
        }
        else
        {
            // A refused purchase changes nothing: the state stays PreFailed, the moves stay at 0
            // and the coins are kept. The shop opens over the banner, which remains in the list
            // beneath it.
            Assert.Equal(GameState.PreFailed, MenuRun.State);
            Assert.Equal(0, LevelData.LimitAmount);
            Assert.Equal(gems, InitScript.Gems);
            Assert.Equal(new[] { "PreFailedBanner", "MenuCurrencyShop" }, MenuRun.Panels);
        }
    }

    /// <summary>
    /// The close button and the back key must end the attempt in the same way, so both cases share
    /// the same checks.
    /// </summary>
    [Theory]
    [InlineData("tap")]
    [InlineData("escape")]
    public void Closing_the_offer_opens_the_fail_menu(string how)
    {
        using var run = new MenuRun(SceneNames.GameScene, dev: true, prepare: MenuRun.Profile());
        run.Key(KeyCode.L);
        if (how == "tap") run.Tap("Close");
        else run.Key(KeyCode.Escape);
        Assert.Equal(GameState.GameOver, MenuRun.State);
        Assert.Equal(new[] { "MenuFailed" }, MenuRun.Panels);
    }

    /// <summary>
    /// W wins the level at once. The first Next reloads the play scene with level 2, while the
    /// second leaves for the map, so the same button is tested on both of its paths within one run.
    /// </summary>
    [Fact]
    public void Next_after_level_1_plays_level_2_at_once_and_after_level_2_goes_to_the_map()
    {
        using var run = new MenuRun(SceneNames.GameScene, dev: true, prepare: MenuRun.Profile());
        run.Key(KeyCode.W);
        Assert.Equal(GameState.WinMenu, MenuRun.State);
        Assert.Equal(new[] { "MenuWin" }, MenuRun.Panels);

        run.Tap("Next");
        Assert.Equal(SceneNames.GameScene, MenuRun.Scene);
        Assert.Equal(2, mainscript.currentLevel);
        // OpenLevel has to move along with the running level, since it is the stored number of the
        // level to open.
        Assert.Equal(2, PlayerPrefs.GetInt("OpenLevel"));
        Assert.Equal(1, PlayerPrefs.GetInt("NextLevelClicked"));

        run.Key(KeyCode.W);
        run.Tap("Next");
        Assert.Equal(SceneNames.MapScene, MenuRun.Scene);
    }

    /// <summary>
    /// The run is settled before the checks, so the counting has finished and the final values are
    /// compared, not a frame in between.
    /// </summary>
    [Fact]
    public void The_win_menu_counts_its_stars_and_score_up()
    {
        using var run = new MenuRun(SceneNames.GameScene, dev: true, prepare: MenuRun.Profile());
        run.Key(KeyCode.W);
        var win = MenuManager.Instance!.MenuWin!.GetComponent<MenuComplete>()!;
        int stars = mainscript.Instance!.Scoring.stars;
        // Stars are counted by their active objects: with a result of 2 stars, two entries of the
        // array must be switched on.
        Assert.Equal(stars, win.stars.Count(s => s!.activeSelf));
        // This guards the comparison below: under 1000 there would be no thousands to format, and
        // two different number formats could still give equal texts.
        Assert.True(mainscript.Score >= 1000, "a score with thousands shows how both counters write it");
        // The menu's score reads as the counter above it does.
        Assert.Equal(GameObject.Find(SceneNames.Scores)!.GetComponent<Label>()!.text, win.score!.text);
    }

    /// <summary>
    /// The stored flag is the text "true" or "false", not a number. Opening level 1 leaves it alone
    /// and the button hidden; opening level 2 sets it to "true" and shows the button.
    /// </summary>
    [Fact]
    public void The_play_menu_of_a_new_player_has_no_close_button_until_a_later_level_is_opened()
    {
        using var run = new MenuRun(SceneNames.MapScene, prepare: () =>
        {
            // Profile returns an action, so the second pair of parentheses runs it. The two writes
            // after it add to that profile.
            MenuRun.Profile()();
            PlayerPrefs.SetString("CloseButtonLevelReached", "false");
            PlayerPrefs.SetInt(GameEvent.StarsKey(1), 2);
        });
        // The reference is taken while the menu is still closed and is used for both openings, so
        // the two checks look at the same object.
        var close = MenuManager.Instance!.MenuPlay!.GetComponent<MenuPlay>()!.closeButton!;

        run.Tap("Level1");
        Assert.Equal(new[] { "MenuPlay" }, MenuRun.Panels);
        Assert.Equal(GameState.PlayMenu, MenuRun.State);
        Assert.False(close.activeSelf);
        // The level's best stars show on the play menu.
        Assert.Equal(2, MenuManager.Instance.MenuPlay.GetComponent<MenuPlay>()!.stars.Count(s => s!.activeSelf));

        // Without a close button the back key still leaves: the panel closes and the map takes over.
        run.Key(KeyCode.Escape);
        Assert.Empty(MenuRun.Panels);
        Assert.Equal(GameState.Map, MenuRun.State);

        run.Tap("Level2");
        Assert.True(close.activeSelf);
        Assert.Equal("true", PlayerPrefs.GetString("CloseButtonLevelReached"));
    }

    /// <summary>
    /// The map's Play button only starts the load; the life goes in the level that follows, so 3
    /// lives must read 2 afterwards. A value of 1 would mean it was taken twice.
    /// </summary>
    [Fact]
    public void Play_on_the_play_menu_spends_the_life_in_the_level_it_loads()
    {
        using var run = new MenuRun(SceneNames.MapScene, prepare: MenuRun.Profile(lives: 3));
        run.Tap("Level1");
        run.Tap("Play");
        Assert.Equal(SceneNames.GameScene, MenuRun.Scene);
        Assert.Equal(1, mainscript.currentLevel);
        Assert.Equal(2, InitScript.Lifes);
    }

    /// <summary>
    /// The refill costs 12 coins, so 11 and 12 are the two sides of the limit, and a paid refill
    /// leaves exactly 0.
    /// </summary>
    [Theory]
    [InlineData(11, false)]
    [InlineData(12, true)]
    public void A_refill_needs_the_price_in_coins_or_opens_the_coin_shop(int gems, bool refilled)
    {
        using var run = new MenuRun(prepare: MenuRun.Profile(lives: 2, gems: gems));
        // The slash form names the holder first, because the coins chip has a button called Plus
        // as well.
        run.Tap("LivesChip/Plus");
        Assert.Equal(new[] { "MenuLifeShop" }, MenuRun.Panels);
        Assert.Equal("12", MenuManager.Instance!.MenuLifeShop!.FindDeep("PriceRefill")!.GetComponent<Label>()!.text);

        run.Tap("Refill");
        if (refilled)
        {
            Assert.Equal(InitScript.CapOfLife, InitScript.Lifes);
            Assert.Equal(0, InitScript.Gems);
            Assert.Empty(MenuRun.Panels);
        }
        else
        {
            Assert.Equal(2, InitScript.Lifes);
            Assert.Equal(11, InitScript.Gems);
            // The life shop stays open under the coin shop, so the player is back at the refill
            // after closing the upper one.
            Assert.Equal(new[] { "MenuLifeShop", "MenuCurrencyShop" }, MenuRun.Panels);
        }
    }

    [Fact]
    public void The_sound_switch_stores_off_then_on_and_sets_the_mixer()
    {
        using var run = new MenuRun(prepare: MenuRun.Profile());
        run.Tap("Settings");
        Assert.Equal(new[] { "MenuSettings" }, MenuRun.Panels);
        var mixer = SoundBase.Instance!.mixer;

        run.Tap("SoundOn");
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt("Sound", -1));
        Assert.True(mixer.GetFloat("soundVolume", out var off));
        Assert.Equal(-80f, off);
        // One tap has to change three places together: the preference, the mixer's volume (-80 for
        // off, 1 for on) and the static flag.
        Assert.False(InitScript.sound);

        run.Tap("SoundOn");
        Assert.Equal(1, PlayerPrefs.GetInt("Sound", -1));
        Assert.True(mixer.GetFloat("soundVolume", out var on));
        Assert.Equal(1f, on);
        Assert.True(InitScript.sound);
    }

    /// <summary>
    /// The profile starts with music at 1, so one tap turns it off. The settings are then closed
    /// and opened again to show that the switch is set from the stored value.
    /// </summary>
    [Fact]
    public void The_music_switch_stores_its_volume_and_the_switch_shows_it_when_opened_again()
    {
        using var run = new MenuRun(prepare: MenuRun.Profile());
        run.Tap("Settings");
        run.Tap("MusicOn");
        Assert.Equal(0f, PlayerPrefs.GetFloat("Music", -1f));
        run.Key(KeyCode.Escape);
        run.Tap("Settings");
        // The first child of the switch is the mark that is active while the music is off.
        Assert.True(MenuManager.Instance!.MenuSettings!.FindDeep("MusicOn")!.Children[0].activeSelf);
    }

    [Fact]
    public void The_pause_menu_resumes_play()
    {
        using var run = new MenuRun(SceneNames.GameScene, prepare: MenuRun.Profile());
        run.Tap("PauseButton");
        Assert.Equal(GameState.Pause, MenuRun.State);
        Assert.Equal(new[] { "MenuPause" }, MenuRun.Panels);

        run.Tap("Resume");
        Assert.Equal(GameState.Playing, MenuRun.State);
        Assert.Empty(MenuRun.Panels);
    }

    /// <summary>
    /// One press closes just the panel. The scene check matters because Escape with no panel open
    /// leaves the map, or asks to quit on the title.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.MenuScene, "Settings", "MenuSettings")]
    [InlineData(SceneNames.MenuScene, "CoinsChip/Plus", "MenuCurrencyShop")]
    [InlineData(SceneNames.GameScene, "PauseButton", "MenuPause")]
    public void Escape_closes_the_open_panel(string scene, string opener, string panel)
    {
        using var run = new MenuRun(scene, prepare: MenuRun.Profile());
        run.Tap(opener);
        Assert.Equal(new[] { panel }, MenuRun.Panels);
        run.Key(KeyCode.Escape);
        Assert.Empty(MenuRun.Panels);
        Assert.Equal(scene, MenuRun.Scene);
    }

    [Fact]
    public void Escape_on_the_map_without_a_menu_goes_back_to_the_title()
    {
        using var run = new MenuRun(SceneNames.MapScene, prepare: MenuRun.Profile());
        Assert.Empty(MenuRun.Panels);
        run.Key(KeyCode.Escape);
        Assert.Equal(SceneNames.MenuScene, MenuRun.Scene);
    }

    /// <summary>
    /// The first Escape only opens the question. The quit request must stay false until the Quit
    /// button is tapped.
    /// </summary>
    [Fact]
    public void Escape_on_the_title_asks_before_quitting()
    {
        using var run = new MenuRun(prepare: MenuRun.Profile());
        run.Key(KeyCode.Escape);
        Assert.Equal(new[] { "MenuQuit" }, MenuRun.Panels);
        Assert.False(Application.IsQuitRequested);
        run.Tap("Quit");
        Assert.True(Application.IsQuitRequested);
    }

    /// <summary>
    /// The cost label depends on whether a life is left, so 1 and 0 are the two sides of the
    /// choice.
    /// </summary>
    [Theory]
    [InlineData(1, LifeCostLabel.Cost)]
    [InlineData(0, LifeCostLabel.NoneLeft)]
    public void The_play_menu_says_what_play_takes_and_without_lives_play_opens_the_life_shop(int lives, string cost)
    {
        using var run = new MenuRun(SceneNames.MapScene, prepare: MenuRun.Profile(lives: lives));
        run.Tap("Level1");
        Assert.Equal(cost, MenuManager.Instance!.MenuPlay!.FindDeep("Cost")!.GetComponent<Label>()!.text);
        // With a life left only the label is of interest here; going on would load the level,
        // which another test covers.
        if (lives > 0) return;
        run.Tap("Play");
        Assert.Equal(SceneNames.MapScene, MenuRun.Scene);
        // Contains accepts the life shop with or without the play menu still open beneath it.
        Assert.Contains("MenuLifeShop", MenuRun.Panels);
    }

    /// <summary>
    /// A stored open level of 3 makes this a player who has got further than the first start, and
    /// the empty lives alone keep Play from leaving the title.
    /// </summary>
    [Fact]
    public void Without_lives_the_play_button_opens_the_life_shop()
    {
        using var run = new MenuRun(prepare: MenuRun.Profile(lives: 0, openLevel: 3));
        run.Tap("Play");
        Assert.Equal(SceneNames.MenuScene, MenuRun.Scene);
        Assert.Equal(new[] { "MenuLifeShop" }, MenuRun.Panels);
    }

    /// <summary>
    /// With 0 coins the moves cannot have been bought, so the 5 moves come from the video. Play has
    /// already resumed while the reward popup is still showing, and Return dismisses the popup.
    /// </summary>
    [Fact]
    public void A_watched_video_on_the_offer_gives_the_reward_moves_and_shows_the_reward()
    {
        using var run = new MenuRun(SceneNames.GameScene, dev: true, prepare: MenuRun.Profile(gems: 0));
        run.Key(KeyCode.L);
        run.Tap("WatchVideo");
        Assert.Equal(GameState.Playing, MenuRun.State);
        Assert.Equal(5, LevelData.LimitAmount);
        Assert.Equal(new[] { "RewardPopup" }, MenuRun.Panels);
        Assert.Equal("You got 5 extra moves!", MenuManager.Instance!.RewardPopup!.GetComponent<RewardIcon>()!.text!.text);
        run.Key(KeyCode.Return);
        Assert.Empty(MenuRun.Panels);
    }

    /// <summary>
    /// The prompt needs a rating page, level 5, enough wins, enough time since "Later", and no
    /// final answer. The test holds the other conditions true while it changes one, so each result
    /// has a single cause.
    /// </summary>
    [Fact]
    public void The_rate_prompt_asks_after_a_few_wins_from_level_5_and_never_again_after_an_answer()
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        using var run = new MenuRun(SceneNames.GameScene, level: 5, dev: true, prepare: MenuRun.Profile());
        // The lambda reads the local variable on each call, so assigning a later time to it moves
        // the game's clock.
        WallClock.Source = () => now;
        var opened = new List<string>();
        // The replaced starter records the first argument and reports success, so no browser opens
        // and the address can be checked.
        QuillonDrift.Platform.ServicePlatform.Device = new QuillonDrift.Platform.DesktopDevice { Starter = i => { opened.Add(i.ArgumentList[0]); return true; } };
        QuillonDrift.Services.FirebaseManager.Instance!.rateMeUrl = "https://games.example.org/quillon-drift/rate";
        // NextLevel is called on the win menu's component directly, so no level has to be won and
        // the counter keeps the value set here.
        var manager = MenuManager.Instance!.MenuWin!.GetComponent<AnimationManager>()!;

        PlayerPrefs.SetInt(RatePrompt.CounterKey, RatePrompt.WinsBetween - 1);
        Assert.False(RatePrompt.ConditionsMet());
        PlayerPrefs.SetInt(RatePrompt.CounterKey, RatePrompt.WinsBetween);
        Assert.True(RatePrompt.ConditionsMet());

        // Due: Next shows only the prompt and stays in the level.
        manager.NextLevel();
        // A direct call does not settle the game as Tap does, so the panel needs this to finish
        // opening.
        run.Settle();
        Assert.Equal(new[] { "MenuRate" }, MenuRun.Panels);
        Assert.Equal(SceneNames.GameScene, MenuRun.Scene);
        Assert.Equal(5, PlayerPrefs.GetInt("OpenLevel"));

        // "Later": not again for a few days, even after more wins.
        run.Tap("Later");
        PlayerPrefs.SetInt(RatePrompt.CounterKey, 10);
        now = now.AddDays(1);
        // Ten wins are enough, as the check three days later shows, so only the time since "Later"
        // holds the prompt back: refused after 1 day, allowed after 4.
        Assert.False(RatePrompt.ConditionsMet());
        now = now.AddDays(3);
        Assert.True(RatePrompt.ConditionsMet());

        // "Rate" (or "No thanks") ends it for good.
        RatePrompt.Show();
        run.Settle();
        run.Tap("Rate");
        Assert.Empty(MenuRun.Panels);
        Assert.Equal(new[] { "https://games.example.org/quillon-drift/rate" }, opened);
        now = now.AddDays(30);
        PlayerPrefs.SetInt(RatePrompt.CounterKey, 10);
        // Thirty more days and ten wins would meet the other conditions, so the stored answer is
        // what blocks the prompt.
        Assert.False(RatePrompt.ConditionsMet());
    }

    [Fact]
    public void Without_a_rating_page_the_prompt_never_asks_and_hides_rate()
    {
        using var run = new MenuRun(SceneNames.GameScene, level: 5, prepare: MenuRun.Profile());
        Assert.False(QuillonDrift.Services.FirebaseManager.Instance!.HasRatingPage);
        PlayerPrefs.SetInt(RatePrompt.CounterKey, 10);
        Assert.False(RatePrompt.ConditionsMet());
        // Show does not ask ConditionsMet, so the panel itself has to hide the button when there
        // is no page to open.
        RatePrompt.Show();
        run.Settle();
        Assert.False(MenuManager.Instance!.MenuRate!.FindDeep("Rate")!.activeSelf);
    }

    /// <summary>
    /// The page is set and the wins are enough, so the level, one below the limit, is the only
    /// reason left for the refusal.
    /// </summary>
    [Fact]
    public void The_rate_prompt_waits_for_level_5()
    {
        using var run = new MenuRun(SceneNames.GameScene, level: 4, prepare: MenuRun.Profile());
        QuillonDrift.Services.FirebaseManager.Instance!.rateMeUrl = "https://games.example.org/quillon-drift/rate";
        PlayerPrefs.SetInt(RatePrompt.CounterKey, 10);
        Assert.False(RatePrompt.ConditionsMet());
    }

    [Fact]
    public void A_coin_shop_opened_before_the_video_has_loaded_offers_the_video_once_it_is_ready()
    {
        // TestGame is used directly because MenuRun settles the game on construction, and this
        // test needs the first frames, before the video is ready.
        using var game = new TestGame((string?)null, scene: SceneNames.MapScene);
        game.Host.Step(3);
        Assert.False(QuillonDrift.Services.AdsEvents.Instance!.IsrewardBasedVideoLoaded());
        MenuManager.ShowPanel(MenuManager.Instance!.MenuCurrencyShop);
        game.Host.Step();
        var video = MenuManager.Instance.MenuCurrencyShop!.FindDeep("WatchVideo")!;
        Assert.False(video.activeSelf);
        // The shop is not opened again: the hidden button must appear by itself within 3 seconds
        // of game time.
        Assert.True(game.Host.RunUntil(() => video.activeSelf, 3f), "the shop kept an empty gap where the video offer goes");
        Assert.True(MenuManager.IsVisible(MenuManager.Instance.MenuCurrencyShop));
    }
}
