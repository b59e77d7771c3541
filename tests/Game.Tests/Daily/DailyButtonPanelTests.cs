using QuillonDrift.Solver;
using QuillonDrift.Daily;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;
using QuillonDrift.Game.Tests.Menus;

namespace QuillonDrift.Game.Tests.Daily;

/// <summary>The day's board made while the player has opened a panel over the title: it waits for the panel, never plays behind it.</summary>
public class DailyButtonPanelTests
{
    [Fact]
    public void A_board_made_while_a_panel_is_open_plays_once_the_panel_is_closed()
    {
        using var run = new MenuRun(prepare: MenuRun.Profile(lives: 3));
        using var release = new ManualResetEventSlim(false);
        DailyPuzzle.Judge = (text, seed, unlimited) =>
        {
            release.Wait(TimeSpan.FromSeconds(30));
            return new SolverResult(1, seed, GameState.WinMenu, 10 + seed % 3, unlimited ? 150 : 40, 3000, 3, 1, 2, 3, 2, 2, 2500, 9, 0f, Array.Empty<string>());
        };
        run.Tap("Daily");
        run.Key(KeyCode.Escape);
        Assert.Equal(MenuQuitName, MenuManager.Instance?.TopPanel()?.name);
        release.Set();
        run.Game.Host.RunSeconds(3f);
        Assert.Equal(SceneNames.MenuScene, MenuRun.Scene);
        Assert.Equal(MenuQuitName, MenuManager.Instance?.TopPanel()?.name);

        run.Key(KeyCode.Escape);
        Assert.True(run.Game.RunUntil(() => MenuRun.Scene == SceneNames.GameScene && TestGame.State == GameState.Playing, 30f), TestGame.Describe());
        Assert.Equal(DailyPuzzle.Today, DailyPuzzle.Playing);
    }

    private const string MenuQuitName = "MenuQuit";
}
