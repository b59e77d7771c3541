/*
 * Opens the boost shop by clicking an active boost, presses Escape once, and checks that this
 * press closes the shop without also reaching the pause menu.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Play;

public class BackKeyTests
{
    [Fact]
    public void Escape_closes_the_boost_shop_and_does_not_also_pause_the_game()
    {
        using var p = new PlayScene(PlayScene.Level(2, 20, "100/200/300",
            "1 1 1 2 2 2 3 3 3 1 1",
            "2 2 11 3 3 3 1 1 1 2 2"));
        p.RunUntilReady();
        var boost = GameObject.FindObjectsOfType<Boost>().First(b => b.gameObject.activeInHierarchy);
        QuillonDrift.Game.Tests.PowerupPlay.PowerupBoards.ClickUI(p.Host, boost.gameObject);
        p.Host.Step(3);
        // Without this check the test could pass with a shop that had never opened.
        Assert.True(MenuManager.IsVisible(MenuManager.Instance!.MenuBoostShop));

        p.Host.PressKey(KeyCode.Escape);
        // The step lets the game handle the key before the wait below, which passes only by
        // running out its full 1.5 seconds.
        p.Host.Step();
        // Well past the half second after which the back key pauses a game in play.
        Assert.False(p.Host.RunUntil(() => PlayScene.State == GameState.Pause, 1.5f));
        Assert.False(MenuManager.IsVisible(MenuManager.Instance!.MenuBoostShop));
        Assert.DoesNotContain("MenuPause", MenuManager.VisiblePanels());
    }
}
