/*
 * Checks that input reaches its target once and no further: a double click pays a single time, and
 * keys pressed over a panel leave play untouched. The double clicks are sent to the host frame by
 * frame, because MenuRun.Tap would settle the game between two clicks and hide the problem. The
 * other tests mix MenuRun's taps and keys with panels opened directly through MenuManager.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Menus;

/// <summary>Quick double clicks on paying buttons, and keys pressed while a panel is open over play.</summary>
public class PanelInputTests
{
    /// <summary>Two press-and-release pairs on one button, a frame apart, as a quick double click gives them.</summary>
    private static void DoubleClick(MenuRun run, string button)
    {
        // The position is looked up once, so the second click lands on the same spot even if the
        // panel has begun to close. PixelOf measures y from the top and the host from the bottom,
        // hence the flip.
        var px = MenuRun.PixelOf(button);
        var at = new Vector2(px.X, Screen.ReferenceHeight - px.Y);
        for (int i = 0; i < 2; i++)
        {
            run.Host.PointerDown(at);
            run.Host.Step();
            run.Host.PointerUp(at);
            run.Host.Step();
        }
        run.Settle();
    }

    [Fact]
    public void A_double_click_on_play_on_buys_the_extra_moves_once()
    {
        using var run = new MenuRun(SceneNames.GameScene, dev: true, prepare: MenuRun.Profile(gems: 50));
        run.Key(KeyCode.L);
        Assert.Equal(new[] { "PreFailedBanner" }, MenuRun.Panels);
        DoubleClick(run, "BuyMoves");
        // The purchase costs 10, so 50 becomes 40; paying twice would leave 30.
        Assert.Equal(40, InitScript.Gems);
        Assert.Equal(LevelEditorBase.Instance!.ExtraFailedMoves, LevelData.LimitAmount);
        Assert.Equal(GameState.Playing, MenuRun.State);
    }

    [Fact]
    public void A_double_click_on_refill_pays_for_one_refill()
    {
        using var run = new MenuRun(prepare: MenuRun.Profile(lives: 2, gems: 30));
        run.Tap("LivesChip/Plus");
        DoubleClick(run, "Refill");
        Assert.Equal(InitScript.CapOfLife, InitScript.Lifes);
        // 30 coins would cover two refills at 12 each, so 18 proves a single payment, where two
        // would leave 6.
        Assert.Equal(18, InitScript.Gems);
        Assert.Empty(MenuRun.Panels);
    }

    [Theory]
    [InlineData("MenuBoostShop", KeyCode.Space)]
    [InlineData("MenuBoostShop", KeyCode.Up)]
    [InlineData("RewardPopup", KeyCode.Space)]
    [InlineData("MenuSettings", KeyCode.Left)]
    public void Keys_behind_an_open_panel_do_not_reach_play(string panelName, KeyCode key)
    {
        using var run = new MenuRun(SceneNames.GameScene, prepare: MenuRun.Profile());
        Assert.Equal(GameState.Playing, MenuRun.State);
        float moves = LevelData.LimitAmount;
        // Single fails the test if no panel, or more than one, has this name.
        var panel = MenuManager.Instance!.Panels().Single(p => p.name == panelName);
        MenuManager.ShowPanel(panel);
        run.Host.Step(20);
        var aim = GameObject.FindObjectOfType<QuillonDrift.Mechanics.KeyAim>()!;
        float angle = aim.angle;
        // The key is held for 40 frames, so anything that reacts to a held key would have time to
        // turn the aim or shoot.
        run.Host.HoldKey(key);
        run.Host.Step(40);
        run.Host.ReleaseKey(key);
        run.Host.Step(10);
        Assert.Equal(moves, LevelData.LimitAmount);
        Assert.Equal(GameState.Playing, MenuRun.State);
        Assert.Equal(angle, aim.angle);
        Assert.Contains(panelName, MenuRun.Panels);
    }

    [Fact]
    public void Closing_a_shop_over_the_pause_menu_keeps_the_game_paused()
    {
        using var run = new MenuRun(SceneNames.GameScene, prepare: MenuRun.Profile(lives: 3));
        run.Tap("PauseButton");
        Assert.Equal(GameState.Pause, MenuRun.State);
        MenuManager.Instance!.ShowLifeShop();
        run.Settle();
        Assert.Equal(new[] { "MenuPause", "MenuLifeShop" }, MenuRun.Panels);

        // Each Escape closes just the top panel, and play resumes only when the pause menu itself
        // goes.
        run.Key(KeyCode.Escape);
        Assert.Equal(GameState.Pause, MenuRun.State);
        Assert.Equal(new[] { "MenuPause" }, MenuRun.Panels);

        run.Key(KeyCode.Escape);
        Assert.Equal(GameState.Playing, MenuRun.State);
        Assert.Empty(MenuRun.Panels);
    }
}
