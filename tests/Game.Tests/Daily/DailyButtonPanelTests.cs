/*
 * Drives the title's daily button in a headless menu run and checks when the finished board may
 * take over the screen. The two panel tests install a judge that waits on an event, so the board
 * stays unfinished until the test calls Set, and the checks on either side of that call are what
 * counts. The replay test uses a judge that answers at once, leaves the level early and then reads
 * back the files left on disk.
 */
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
        // The judge has to be in place before the tap, as the tap starts the work that calls it.
        // It blocks in Wait, so the key press below gets through only because that work runs off
        // the test's thread; the 30 seconds bound the wait if the test stops before Set.
        DailyPuzzle.Judge = (text, seed, unlimited, player) =>
        {
            release.Wait(TimeSpan.FromSeconds(30));
            return new SolverResult(1, seed, GameState.WinMenu, 10 + seed % 3, unlimited ? 150 : 40, 3000, 3, 1, 2, 3, 2, 2, 2500, 9, 0f, Array.Empty<string>());
        };
        run.Tap("Daily");
        run.Key(KeyCode.Escape);
        Assert.Equal(MenuQuitName, MenuManager.Instance?.TopPanel()?.name);
        release.Set();
        // Gives the released board time to start if nothing held it back, so the scene check below
        // can catch one that plays behind the panel.
        run.Game.Host.RunSeconds(3f);
        Assert.Equal(SceneNames.MenuScene, MenuRun.Scene);
        Assert.Equal(MenuQuitName, MenuManager.Instance?.TopPanel()?.name);

        run.Key(KeyCode.Escape);
        Assert.True(run.Game.RunUntil(() => MenuRun.Scene == SceneNames.GameScene && TestGame.State == GameState.Playing, 30f), TestGame.Describe());
        Assert.Equal(DailyPuzzle.Today, DailyPuzzle.Playing);
    }

    [Fact]
    public void The_title_is_not_settled_for_a_script_while_the_days_board_is_being_made()
    {
        using var run = new MenuRun(prepare: MenuRun.Profile(lives: 3));
        using var release = new ManualResetEventSlim(false);
        DailyPuzzle.Judge = (text, seed, unlimited, player) =>
        {
            release.Wait(TimeSpan.FromSeconds(30));
            return new SolverResult(1, seed, GameState.WinMenu, 10 + seed % 3, unlimited ? 150 : 40, 3000, 3, 1, 2, 3, 2, 2, 2500, 9, 0f, Array.Empty<string>());
        };
        GameObject.FindObjectOfType<DailyButton>()!.Press();
        run.Game.Host.RunSeconds(2f);
        // Two seconds in, the judge is still waiting on the event, so a script step must not be
        // let through yet.
        Assert.False(ScriptPlayer.Settled());
        release.Set();
        // A step after the tap waits for the board: it lands in the level, ready to shoot.
        run.Settle();
        Assert.Equal(SceneNames.GameScene, MenuRun.Scene);
        Assert.Equal(GameState.Playing, TestGame.State);
        Assert.True(ScriptPlayer.Settled());
    }

    private const string MenuQuitName = "MenuQuit";
}

/// <summary>An attempt at a board made in the run (the day's puzzle) is not saved as a replay file that the game itself then calls damaged.</summary>
public class DailyReplayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-daily-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so a folder that was never made does
        // not fail the clean-up.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_replay_file_the_daily_leaves_can_be_read()
    {
        using (var run = new MenuRun(prepare: MenuRun.Profile(lives: 3), dataDir: dir))
        {
            DailyPuzzle.Judge = (text, seed, unlimited, player) =>
                new SolverResult(1, seed, GameState.WinMenu, 10 + seed % 3, unlimited ? 150 : 40, 3000, 3, 1, 2, 3, 2, 2, 2500, 9, 0f, Array.Empty<string>());
            run.Tap("Daily");
            Assert.True(run.Game.RunUntil(() => MenuRun.Scene == SceneNames.GameScene && TestGame.State == GameState.Playing, 30f), TestGame.Describe());
            SceneManager.LoadScene(SceneNames.MenuScene);
            Assert.True(run.Game.RunUntil(() => MenuRun.Scene == SceneNames.MenuScene, 10f));
            // Shows that an attempt was recorded; without it an empty folder would pass the check
            // below for the wrong reason.
            Assert.NotNull(QuillonDrift.Replays.ReplayRecorder.Last);
        }
        // The run is disposed by now, so files it writes on its way out are read as well. A
        // missing folder passes; a file that makes Read throw fails the test.
        var folder = QuillonDrift.Replays.ReplayStore.FolderIn(dir);
        foreach (var f in Directory.Exists(folder) ? Directory.GetFiles(folder) : [])
            QuillonDrift.Replays.ReplayFile.Read(f);
    }
}
