/*
 * Opens the title on a visit that is due an advert and counts the log line written for each one
 * shown, first with a panel open, where the advert must wait for the panel to close, and then with
 * none.
 */
using QuillonDrift.Engine;
using QuillonDrift.Game.Tests.Menus;
using QuillonDrift.Platform;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Services;

/// <summary>The title's paced advert never opens over a panel the player has open: it waits for the panel to close.</summary>
public class TitleAdvertTests
{
    private const string ShownLine = "Interstitial : showAdMobInterstitial";
    private static HouseAds House => (HouseAds)ServicePlatform.Ads;
    private static int Shown => Log.Entries.Count(e => e.Message == ShownLine);

    // The 7th title visit is the first with an advert.
    private static MenuRun DueVisit() => new(prepare: () =>
    {
        // Profile returns an action, hence the second pair of brackets. The count is set after it
        // has run, and opening the title raises 6 to 7.
        MenuRun.Profile()();
        PlayerPrefs.SetInt("menuSceneVisitCount", 6);
    });

    [Theory]
    [InlineData("Settings")]
    [InlineData("Replays")]
    public void The_advert_waits_while_a_panel_is_open_and_shows_once_it_is_closed(string button)
    {
        using var run = DueVisit();
        run.Tap(button);
        Assert.NotNull(MenuManager.Instance!.TopPanel());
        Assert.Equal(0, Shown);

        // Six seconds is the longest the unblocked advert below may take, so by now only the panel
        // can be holding it back.
        run.Host.RunSeconds(6f);
        Assert.Equal(0, Shown);
        Assert.False(House.Views.InterstitialShowing);
        Assert.NotNull(MenuManager.Instance!.TopPanel());

        MenuManager.HidePanel(MenuManager.Instance!.TopPanel());
        Assert.True(run.Host.RunUntil(() => House.Views.InterstitialShowing, 3f), "the advert never came after the panel closed");
        Assert.Equal(1, Shown);
    }

    [Fact]
    public void With_nothing_open_the_advert_keeps_its_pace()
    {
        using var run = DueVisit();
        Assert.True(run.Host.RunUntil(() => Shown == 1, 6f));
        Assert.InRange(Time.time, 4f, 6f);
    }
}
