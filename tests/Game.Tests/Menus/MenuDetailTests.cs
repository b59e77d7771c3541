/*
 * Drives the menus as a player would, tapping objects by name, and reads back what the panels
 * show. Most tests use a MenuRun with a prepared profile; those that need remote settings or the
 * analytics record use a ServiceRun. Menus are reached through MenuManager.Instance, which exists
 * only once a run has loaded its scene, so the run comes first in each of these tests. After a tap
 * or a change, the host is stepped where the result takes a frame or more to appear.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Game.Tests.Services;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Menus;

/// <summary>What the menus show and offer: the pause button, the music, texts that fit, prices, and the smaller buttons.</summary>
public class MenuDetailTests
{
    /// <summary>
    /// Looked up afresh on each use, so it belongs to the scene now running.
    /// </summary>
    private static GameObject PauseButton => MenuManager.Instance!.pauseButton!;

    [Fact]
    public void The_pause_button_hides_under_a_menu_and_once_the_level_is_won_and_the_music_comes_back_on_the_win_menu()
    {
        using var run = new MenuRun(SceneNames.GameScene, dev: true, prepare: MenuRun.Profile());
        Assert.True(PauseButton.activeSelf);
        run.Tap("PauseButton");
        Assert.Equal(GameState.Pause, MenuRun.State);
        Assert.False(PauseButton.activeSelf);
        run.Tap("Resume");
        Assert.True(PauseButton.activeSelf);

        var music = GameObject.Find(Music.ObjectName)!.GetComponent<AudioSource>()!;
        // With the developer keys on, W wins the level, which saves playing it through.
        run.Host.PressKey(KeyCode.W);
        var seen = new List<bool>();
        // The condition doubles as a recorder: each time it is checked it notes whether the button
        // shows, until the win menu opens or 30 seconds pass.
        Assert.True(run.Host.RunUntil(() => { seen.Add(PauseButton.activeSelf); return MenuRun.State == GameState.WinMenu; }, 30f));
        // The first two samples are left out, to give the key press time to take effect.
        Assert.DoesNotContain(true, seen.Skip(2));
        run.Settle();
        Assert.False(PauseButton.activeSelf);
        Assert.Equal(1f, music.volume);
    }

    /// <summary>
    /// Kind 0 is coins, 1 lives and 2 extra moves; just an amount of 1 takes the singular.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "You got 1 coin!")]
    [InlineData(1, 1, "You got 1 life!")]
    [InlineData(1, 3, "You got 3 lives!")]
    [InlineData(2, 1, "You got 1 extra move!")]
    [InlineData(2, 5, "You got 5 extra moves!")]
    public void A_reward_of_one_reads_in_the_singular(int kind, int amount, string text)
    {
        using var run = new MenuRun(prepare: MenuRun.Profile());
        var icon = MenuManager.Instance!.RewardPopup!.GetComponent<RewardIcon>()!;
        icon.SetIconSpriteAndRewardText(kind, amount);
        Assert.Equal(text, icon.text!.text);
    }

    /// <summary>
    /// Only a dollar sign at the end moves to the front: "4.99$" becomes "$4.99". A price that
    /// already starts with one, another currency or a plain word passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("1$", "$1")]
    [InlineData("4.99$", "$4.99")]
    [InlineData("$2", "$2")]
    [InlineData("2,99 €", "2,99 €")]
    [InlineData("free", "free")]
    public void Prices_read_with_the_dollar_in_front(string listed, string shown) => Assert.Equal(shown, ServiceLinks.PriceText(listed));

    [Fact]
    public void The_coin_shop_shows_dollar_prices_the_video_s_coins_and_fits_a_seven_digit_balance()
    {
        using var run = new MenuRun(prepare: MenuRun.Profile(gems: 1_234_567));
        run.Tap("CoinsChip/Plus");
        var shop = MenuManager.Instance!.MenuCurrencyShop!;
        var prices = Enumerable.Range(1, 4).Select(i => shop.FindDeep("Pack" + i)!.FindDeep("Text")!.GetComponent<Label>()!.text).ToArray();
        Assert.Equal(new[] { "$1", "$2", "$4", "$5" }, prices);
        // Ten coins is the video's reward when no remote setting replaces it.
        Assert.Equal("10", shop.FindDeep("VideoCoins")!.GetComponent<Label>()!.text);

        var balance = shop.FindDeep("Gems")!.GetComponent<Label>()!;
        Assert.Equal("1234567", balance.text);
        float width = balance.GetComponent<UIRect>()!.size.X;
        // Seven digits do not fit at the label's normal size, so the fitted size has to be
        // smaller.
        Assert.True(balance.FittedFontSize(width) < balance.fontSize);
        // The small margin allows for rounding in the float widths.
        Assert.True(Label.MeasureText(balance.text, balance.FittedFontSize(width)) <= width + 0.01f);
    }

    [Fact]
    public void The_coin_shop_video_shows_the_remote_reward()
    {
        // The remote setting of 25 takes the place of the usual 10 coins.
        using var run = new ServiceRun(SceneNames.MapScene, remoteConfig: """{"reward_coins": 25}""");
        MenuManager.ShowPanel(MenuManager.Instance!.MenuCurrencyShop);
        run.Host.Step();
        Assert.Equal("25", MenuManager.Instance.MenuCurrencyShop!.FindDeep("VideoCoins")!.GetComponent<Label>()!.text);
    }

    [Fact]
    public void Loading_a_level_sets_the_gems_user_property()
    {
        using var run = new ServiceRun(SceneNames.MapScene);
        // Set before the game scene loads, because the load is what reports the balance.
        InitScript.Ensure().SetGems(37);
        run.Load(SceneNames.GameScene);
        var gems = run.AnalyticsLines().Where(l => l.GetProperty("kind").GetString() == "userProperty" && l.GetProperty("name").GetString() == "gems")
            .Select(l => l.GetProperty("value").GetString()).ToList();
        // Comparing the whole list also catches a property sent twice.
        Assert.Equal(new[] { "37" }, gems);
    }

    [Fact]
    public void Invite_friends_in_the_settings_sends_the_invitation()
    {
        using var run = new MenuRun(prepare: MenuRun.Profile());
        string? shared = null;
        // Swapped in after the run has started and before the tap, so that the invitation reaches
        // the recorder and its text can be read.
        ServicePlatform.Device = new RecordingDevice(t => shared = t);
        run.Tap("Settings");
        run.Tap("Invite");
        Assert.True(Log.Contains("Sending an invitation..."));
        Assert.StartsWith("Please try my app! It's awesome. Download it for FREE", shared);
    }

    [Fact]
    public void The_developer_panel_in_play_has_lose_which_leaves_three_moves()
    {
        using var run = new MenuRun(SceneNames.GameScene, dev: true, prepare: MenuRun.Profile());
        run.Host.Step(2);
        // The level must start with more than three moves, or ending at 3 would prove nothing.
        Assert.True(LevelData.LimitAmount > 3);
        // Second developer button: below "Add 100 coins" (40 high, 6 apart).
        var lose = new Vector2(DevPanel.Origin.X + 20, Screen.ReferenceHeight - (DevPanel.Origin.Y + 46 + 20));
        Assert.True(DevPanel.Contains(lose));
        run.Host.PointerDown(lose);
        // A step between press and release lets the panel see them in separate frames.
        run.Host.Step();
        run.Host.PointerUp(lose);
        run.Host.Step();
        Assert.Equal(3, LevelData.LimitAmount);
    }

    [Fact]
    public void Level_2_arrows_stand_over_their_characters_and_go_with_them()
    {
        using var run = new MenuRun(SceneNames.GameScene, level: 2, prepare: MenuRun.Profile());
        var mm = MenuManager.Instance!;
        mm.ShowTutorialArrows();
        run.Host.Step();
        // An arrow counts as shown only if its object is active and its image enabled, since a
        // level need not use all three.
        var shown = new[] { mm.MenuTutorialLeftArrow!, mm.MenuTutorialRightArrow!, mm.MenuTutorialCenterArrow! }
            .Where(a => a.activeSelf && a.GetComponent<UIImage>()!.enabled).ToList();
        Assert.NotEmpty(shown);
        foreach (var arrow in shown)
        {
            var character = arrow.GetComponent<ArrowOverCharacter>()!.character;
            var bubble = QuillonDrift.Tutorial.NTutorialPopups.Lowest(null, character)!;
            var canvas = arrow.GetComponent<UIRect>()!.canvas!;
            var at = canvas.WorldToScreenPoint(bubble.transform.position);
            var box = arrow.GetComponent<UIRect>()!.GetScreenRect();
            // Over the bubble, and clear of it: the arrow's box starts above the bubble's top.
            Assert.InRange(box.center.X, at.X - 2, at.X + 2);
            // 0.33 world units above the centre is taken as the bubble's top, and dividing by the
            // units per pixel turns it into screen pixels. One pixel of slack is allowed.
            Assert.True(box.yMin >= at.Y + 0.33f / Canvas.WorldUnitsPerPixel - 1, $"the {character} arrow covers its bubble");

            bubble.gameObject.SetActive(false);
            GameObject.Destroy(bubble.gameObject);
        }
        run.Host.Step(2);
        // The arrow goes by switching off its image; its object may stay active.
        Assert.All(shown, a => Assert.False(a.GetComponent<UIImage>()!.enabled));
    }

    /// <summary>
    /// Passes the shared text to the given action and drops the note. OpenLink reports success
    /// without opening anything.
    /// </summary>
    private sealed class RecordingDevice(Action<string> shared) : IDevice
    {
        public void ShareText(string text, string note) => shared(text);
        public bool OpenLink(string url, string what) => true;
        public void SendToBackground() { }
    }
}
