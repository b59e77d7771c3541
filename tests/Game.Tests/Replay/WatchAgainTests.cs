/*
 * Plays a short attempt on level 1, wins it with a development key and clicks the button on the
 * win menu, all in one process. The score, the board cells and the bytes of the prefs file are
 * noted on the way, then compared once the tape has run out. Last, the game must leave playback
 * for the map and point its data directory and prefs store at the player's folder again.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Replays;
using QuillonDrift.UI;
using static QuillonDrift.Game.Tests.PowerupPlay.PowerupBoards;

namespace QuillonDrift.Game.Tests.Replay;

/// <summary>"Watch again" on the result menu plays the attempt just made, then opens the map with the player's own data.</summary>
public class WatchAgainTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-watch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Watch_again_on_the_win_menu_replays_the_attempt_and_returns_to_the_map_leaving_the_players_data_alone()
    {
        // The dev flag matters: the attempt is won below with a development key.
        using var g = TestGame.Shipped(1, seed: 9, dev: true, dataDir: dir);
        g.MustReach(Autoplay.ReadyToShoot, 20f, "ready to shoot");
        g.Host.TapWorld(new System.Numerics.Vector2(-0.66f, 1.5f));
        g.Host.TapWorld(new System.Numerics.Vector2(1.2f, 2.5f));
        g.MustReach(Autoplay.ReadyToShoot, 20f, "ready after two shots");
        // Won with the development key: a key, so the replay presses it too.
        g.Host.PressKey(KeyCode.W);
        // Waits for the scripted motion to settle as well as for the menu, so that the click meets
        // a button at rest.
        g.MustReach(() => TestGame.State == GameState.WinMenu && ScriptPlayer.Settled(), 30f, "the win menu");
        int score = mainscript.Score;
        var cells = Autoplay.Report(0).cells;
        var win = MenuManager.Instance!.MenuWin!;
        var button = win.FindDeep("WatchAgain");
        Assert.NotNull(button);
        var store = Path.Combine(dir, GameApp.PrefsFileName);
        // Writes pending prefs to disk before the click, so the file read below holds the player's
        // current data.
        PlayerPrefs.Save();

        ClickUI(g.Host, button!);
        Assert.True(ReplayPlayback.Active, "the replay did not start");
        Assert.Equal(SceneNames.GameScene, SceneManager.GetActiveScene().name);
        // Read once playback is active, so the later comparison covers what the replay itself
        // might write, including its own win.
        var saved = File.ReadAllBytes(store);
        var record = ReplayPlayback.Record!;
        Assert.Equal(1, record.Level);
        Assert.Single(ReplayStore.List(ReplayStore.FolderIn(dir)));

        // The tape ends before playback is switched off. In that gap the replayed win menu is
        // still up and can be compared with the first one.
        g.MustReach(() => ReplayPlayback.TapeDone, 120f, "the end of the replay");
        Assert.Equal(GameState.WinMenu, TestGame.State);
        Assert.Equal(score, mainscript.Score);
        Assert.Equal(cells, Autoplay.Report(0).cells);
        Assert.Equal(saved, File.ReadAllBytes(store));

        g.MustReach(() => !ReplayPlayback.Active && SceneManager.GetActiveScene().name == SceneNames.MapScene, 10f, "back on the map");
        // Playback must hand back the player's own folder and store, or later saves would go
        // elsewhere.
        Assert.Equal(dir, QuillonDrift.Platform.ServicePlatform.DataDir);
        Assert.Equal(Path.GetFullPath(store), PlayerPrefs.Store.FilePath);
        // Watching is not an attempt: no second replay was saved.
        Assert.Single(ReplayStore.List(ReplayStore.FolderIn(dir)));
    }
}
