/*
 * Checks the replay store against a real temporary folder: saving past the limit drops the oldest
 * files, and a blocked folder costs only the replay. The tests block the folder by putting a plain
 * file at its path, first calling the store directly and then through a whole game process. Each
 * test has its own folder, removed by Dispose afterwards.
 */
using QuillonDrift.Engine;
using QuillonDrift.Replays;

namespace QuillonDrift.Game.Tests.Replay;

/// <summary>The replays folder keeps the newest 50; a folder that cannot be written costs the replay, with a warning, and nothing else.</summary>
public class ReplayStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created also ends here, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Only_the_newest_fifty_replays_are_kept()
    {
        var saved = new List<string>();
        // Eight saves over the limit, so exactly the first eight paths must be gone from the disk
        // and the rest remain.
        for (int i = 0; i < ReplayStore.Keep + 8; i++)
            saved.Add(ReplayStore.Save(dir, ReplayPlaybackTests.SampleRecord(1 + i % 3))!);
        var kept = ReplayStore.List(dir);
        Assert.Equal(ReplayStore.Keep, kept.Count);
        // Order counts here: List must give the kept paths from oldest to newest, the order they
        // were saved in.
        Assert.Equal(saved.Skip(saved.Count - ReplayStore.Keep), kept);
        Assert.All(saved.Take(saved.Count - ReplayStore.Keep), p => Assert.False(File.Exists(p)));
        // Other files in the folder are not the store's to delete.
        Assert.Empty(Directory.GetFiles(dir, "*.part"));
        Assert.All(kept, p => ReplayFile.Read(p));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_a_warning_not_a_failure()
    {
        Directory.CreateDirectory(dir);
        // A file where the folder should be.
        var blocked = Path.Combine(dir, "replays");
        File.WriteAllText(blocked, "not a folder");
        using var host = new HeadlessHost();
        Assert.Null(ReplayStore.Save(blocked, ReplayPlaybackTests.SampleRecord()));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("The replay could not be saved in", StringComparison.Ordinal));
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }

    [Fact]
    public void A_headless_run_whose_replays_folder_is_blocked_still_saves_the_player_and_succeeds()
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(ReplayStore.FolderIn(data), "in the way");
        // The game runs as its own process, so the test can judge it only by exit status, output
        // and the files it leaves.
        var run = GameProcess.Run("--headless", "--level", "2", "--seed", "3", "--data-dir", data, "--shoot", "0,3", "--state-out", Path.Combine(dir, "s.json"));
        Assert.True(run.Status == 0, run.ToString());
        Assert.Contains("The replay could not be saved", run.Err + run.Out);
        Assert.True(new FileInfo(Path.Combine(data, GameApp.PrefsFileName)).Length > 0);
    }
}
