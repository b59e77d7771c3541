/*
 * Drives the title's Replays panel on a real headless game: exporting an attempt to a folder,
 * listing that folder, watching a file from it and refusing bad ones. The tests that need a game
 * start from AttemptThenTitle, which wins level 1, returns to the title, points the export folder
 * at Shelf and opens the panel. They then act through clicks or direct calls on the panel, and
 * judge by its message, the log and the files on disk. The last two tests call ReplayShelf
 * directly for file names and folders.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Replays;
using QuillonDrift.UI;
using static QuillonDrift.Game.Tests.PowerupPlay.PowerupBoards;

namespace QuillonDrift.Game.Tests.Replay;

/// <summary>The title's Replays: an attempt exported to a folder of the player's, brought back in and watched; a bad file refused in words, never a crash.</summary>
public class ReplayShelfTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; the folder appears when something is written under it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-shelf-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(dir, "data");
    private string Shelf => Path.Combine(dir, "My replays");

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that never created the folder
        // also ends quietly here.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>An attempt at level 1 won with the development key, then the title with its Replays panel open.</summary>
    private TestGame AttemptThenTitle(out int score)
    {
        // The dev flag goes with the W key pressed below, which ends the level as won after a
        // single real shot. The caller owns the returned game and must dispose of it.
        var g = TestGame.Shipped(1, seed: 9, dev: true, dataDir: Data);
        g.MustReach(Autoplay.ReadyToShoot, 20f, "ready to shoot");
        g.Host.TapWorld(new System.Numerics.Vector2(-0.66f, 1.5f));
        g.MustReach(Autoplay.ReadyToShoot, 20f, "ready after a shot");
        g.Host.PressKey(KeyCode.W);
        g.MustReach(() => TestGame.State == GameState.WinMenu && ScriptPlayer.Settled(), 30f, "the win menu");
        // Read while the win menu is still up, before the title scene is loaded, so that callers
        // can compare it with the score a replay reaches.
        score = mainscript.Score;
        SceneManager.LoadScene(SceneNames.MenuScene);
        g.MustReach(() => SceneManager.GetActiveScene().name == SceneNames.MenuScene && ScriptPlayer.Settled(), 10f, "the title");
        // Set before the panel is opened, so exports and the Files view use the test's folder and
        // not one of the player's own.
        GameApp.LastConfig = GameApp.LastConfig! with { ReplayFolder = Shelf };
        ClickUI(g.Host, GameObject.Find("PlayMain")!.FindDeep("Replays")!);
        g.MustReach(() => MenuManager.Instance?.TopPanel()?.name == ReplaysPanel.PanelName, 5f, "the Replays panel");
        return g;
    }

    /// <summary>
    /// Looked up afresh on each use, so no test holds on to a panel from before a scene change.
    /// </summary>
    private static ReplaysPanel Panel => GameObject.FindObjectOfType<ReplaysPanel>() ?? throw new InvalidOperationException("no Replays panel");

    private static string RowText(int i) => MenuManager.Instance!.TopPanel()!.FindDeep("ReplayRow" + i)!.FindDeep("Text")!.GetComponent<Label>()!.text;

    [Fact]
    public void An_attempt_is_exported_imported_and_watched_then_the_title_comes_back()
    {
        using var g = AttemptThenTitle(out int score);
        Assert.StartsWith("Level 1  \u00B7  won", RowText(0));

        ClickUI(g.Host, MenuManager.Instance!.TopPanel()!.FindDeep("ReplayExport0")!);
        var files = Directory.GetFiles(Shelf);
        var name = Assert.Single(files);
        // The name is built from the level, the date, the time as four digits and the outcome.
        Assert.Matches(@"^quillon-drift-level1-\d{4}-\d{2}-\d{2}-\d{4}-won\.qdreplay$", Path.GetFileName(name));
        Assert.Contains(Path.GetFileName(name), Panel.Message);
        // The same attempt exported again (a quick double click) is the file already there, not a copy.
        var bytes = File.ReadAllBytes(name);
        // Once by a direct call and once by a click, after the first click: three exports in all,
        // and still one file.
        Panel.Export(0);
        ClickUI(g.Host, MenuManager.Instance!.TopPanel()!.FindDeep("ReplayExport0")!);
        Assert.Equal(name, Assert.Single(Directory.GetFiles(Shelf)));
        Assert.Contains(Path.GetFileName(name), Panel.Message);
        // Another file under that name is never written over.
        File.WriteAllBytes(name, [1, 2, 3]);
        // The name is now taken by different content, so this export has to choose another. That
        // gives two files, with the three bytes untouched.
        Panel.Export(0);
        Assert.Equal(2, Directory.GetFiles(Shelf).Length);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(name));
        File.Delete(name);
        File.Move(Directory.GetFiles(Shelf).Single(), name);
        Assert.Equal(bytes, File.ReadAllBytes(name));

        // Moved anywhere, it still plays from the command line, to the same end.
        var moved = Path.Combine(dir, "from a friend.qdreplay");
        File.Copy(name, moved);

        Panel.Switch(ReplaysPanel.View.Files);
        // In the Files view a row shows the file name without its extension and without the
        // leading "quillon-drift-", for example level1-2027-01-04-0712-won.
        Assert.Equal(Path.GetFileNameWithoutExtension(name)["quillon-drift-".Length..], RowText(0));
        var store = Path.Combine(Data, GameApp.PrefsFileName);
        // Pending preferences are written out before the snapshot is taken; otherwise a later save
        // of older changes would look like something the replay wrote.
        PlayerPrefs.Save();
        var saved = File.ReadAllBytes(store);
        ClickUI(g.Host, MenuManager.Instance!.TopPanel()!.FindDeep("ReplayRow0")!);
        g.MustReach(() => ReplayPlayback.Active, 2f, "the replay starting");
        g.MustReach(() => ReplayPlayback.TapeDone, 120f, "the end of the replay");
        // State and score are checked once the tape has run out but before the title returns,
        // while the replayed world is still there to be read.
        Assert.Equal(GameState.WinMenu, TestGame.State);
        Assert.Equal(score, mainscript.Score);
        // Watching wrote nothing of the player's (the title counts its visit once back).
        Assert.Equal(saved, File.ReadAllBytes(store));
        g.MustReach(() => !ReplayPlayback.Active && SceneManager.GetActiveScene().name == SceneNames.MenuScene, 10f, "back on the title");
        // After playback the preferences must be back on the player's own file, or later saves
        // would go elsewhere.
        Assert.Equal(Path.GetFullPath(store), PlayerPrefs.Store.FilePath);
        Assert.Single(Directory.GetFiles(Shelf));

        // The copy under another name is read back here, showing that level and score come from
        // the content and not from the file name.
        var record = ReplayFile.Read(moved);
        Assert.Equal(1, record.Level);
        Assert.Equal(score, record.Score);
    }

    /// <summary>
    /// Each name must have a matching case in the switch below; one without it would write no bad
    /// file at all.
    /// </summary>
    public static TheoryData<string> BadFiles() => new() { "garbage", "cut", "flipped", "folder", "link", "huge", "other level" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_replay_file_is_refused_in_words_and_logged_and_the_title_stays(string kind)
    {
        using var g = AttemptThenTitle(out _);
        Directory.CreateDirectory(Shelf);
        var good = File.ReadAllBytes(ReplayStore.List(ReplayStore.FolderIn(Data))[^1]);
        var path = Path.Combine(Shelf, "bad.qdreplay");
        switch (kind)
        {
            case "garbage": File.WriteAllBytes(path, "not a replay at all"u8.ToArray()); break;
            case "cut": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
            case "flipped": good[^3] ^= 0x5A; File.WriteAllBytes(path, good); break;
            // A folder carrying the replay extension is joined by a one-byte file, so there is
            // also an ordinary bad file to list.
            case "folder": Directory.CreateDirectory(path); File.WriteAllBytes(Path.Combine(Shelf, "z.qdreplay"), "x"u8.ToArray()); path = Path.Combine(Shelf, "z.qdreplay"); break;
            // Reading /dev/zero never reaches an end, so a reader that followed the link and
            // waited for one would hang.
            case "link": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The file opens like a real replay and is then stretched to 10 bytes over the limit,
            // so its opening bytes alone do not give it away.
            case "huge": using (var f = File.Create(path)) { f.Write("QDRP\u0002"u8); f.SetLength(ReplayFile.MaxBytes + 10); } break;
            case "other level":
                {
                    // Re-encoding after the hash is replaced gives a file that is whole but
                    // belongs to no known level, which is why this kind expects a different
                    // message.
                    var r = ReplayFile.Decode(good) with { LevelHash = new byte[32] };
                    File.WriteAllBytes(path, ReplayFile.Encode(r));
                    break;
                }
        }
        // Counted beforehand because the log may already hold errors; only a rise shows that this
        // refusal was logged.
        int errors = Log.Entries.Count(e => e.Level == LogLevel.Error);
        Panel.Switch(ReplaysPanel.View.Files);
        // Every row there is pressed: none plays, each says why.
        for (int i = 0; i < ReplaysPanel.PerPage; i++)
        {
            var row = MenuManager.Instance!.TopPanel()!.FindDeep("ReplayRow" + i)!;
            if (!row.activeSelf) continue;
            Panel.Watch(i);
            // A few frames pass so that a playback wrongly begun would have time to show itself.
            g.Host.Step(3);
            Assert.False(ReplayPlayback.Active, $"{kind}: a bad file started playing");
            Assert.Contains(kind == "other level" ? "level this game does not have" : "cannot be played", Panel.Message);
        }
        Assert.True(Log.Entries.Count(e => e.Level == LogLevel.Error) > errors, "the refusal was not logged as an error");
        Assert.Equal(SceneNames.MenuScene, SceneManager.GetActiveScene().name);
        Assert.Equal(ReplaysPanel.PanelName, MenuManager.Instance!.TopPanel()?.name);
    }

    [Fact]
    public void An_export_into_a_place_that_cannot_take_it_says_so_and_keeps_the_players_replay()
    {
        using var g = AttemptThenTitle(out _);
        Directory.CreateDirectory(dir);
        // A plain file occupying the folder's path makes it impossible to create the folder or
        // write into it, which forces the export to fail.
        File.WriteAllText(Shelf, "a file where the folder should be");
        Panel.Export(0);
        Assert.Contains("could not be saved", Panel.Message);
        Assert.True(Log.Contains("could not be exported", LogLevel.Error));
        Assert.Single(ReplayStore.List(ReplayStore.FolderIn(Data)));
    }

    [Theory]
    [InlineData("quillon-drift-level3-2027-01-04-0712-won", "quillon-drift-level3-2027-01-04-0712-won")]
    [InlineData("../../etc/passwd", "etc-passwd")]
    [InlineData("C:\\Users\\x\\evil\u202Efdp.exe", "C-Users-x-evil-fdp-exe")]
    [InlineData("\u0000\u0007\n", "replay")]
    [InlineData("", "replay")]
    public void A_file_name_is_printable_and_bounded_whatever_it_is_made_from(string from, string expected)
    {
        // The cases show the rule: a run of characters that are not kept becomes one dash, and
        // dashes at the start are dropped, so "../../etc/passwd" gives "etc-passwd". When nothing
        // is left, the name is "replay".
        Assert.Equal(expected, ReplayShelf.Clean(from));
        var longName = ReplayShelf.Clean(new string('a', 500));
        // The limit covers the extension as well, so the cleaned part has to leave room for it.
        Assert.True(longName.Length + ReplayFile.Extension.Length <= ReplayShelf.MaxFileName);
    }

    [Fact]
    public void The_places_are_absolute_folders_and_a_relative_one_given_is_refused()
    {
        // A relative folder yields an empty list and no exception, while an absolute one becomes
        // the only place offered. Given null, the method picks the places itself, and each must be
        // fully qualified.
        Assert.Empty(ReplayShelf.Places("relative/folder"));
        Assert.Equal(dir, Assert.Single(ReplayShelf.Places(dir)).Folder);
        foreach (var p in ReplayShelf.Places(null)) Assert.True(Path.IsPathFullyQualified(p.Folder), p.Folder);
    }
}
