/*
 * Plays short headless games whose services write to a temporary folder, then reads
 * analytics.jsonl back and compares the events and user properties with the game's own state. Game
 * points the services at the folder before the boot, and Lines and Events parse the file for the
 * assertions. The last two tests use AnalyticsLog directly, for rotation and for a file that
 * cannot be written. Runs in the same test share the folder, so the file can hold lines from more
 * than one game.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.Services;

namespace QuillonDrift.Game.Tests.Services;

/// <summary>The analytics events of a win, a retry and the out-of-moves offer, read back from analytics.jsonl.</summary>
public class AnalyticsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-analytics-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder must exist before a test puts files or folders of its own in it.
    /// </summary>
    public AnalyticsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The services are redirected before the boot so that the first lines land in this folder too.
    /// The dev flag lets the tests win or lose with a key.
    /// </summary>
    private TestGame Game(int level = 1) => new((string?)null, level, dev: true, beforeBoot: () => ServicePlatform.UseLocal(dir));

    /// <summary>
    /// Reads the whole file afresh on each call. Clone frees each element from its JsonDocument, so
    /// it can outlive it.
    /// </summary>
    private List<System.Text.Json.JsonElement> Lines() =>
        File.ReadAllLines(Path.Combine(dir, AnalyticsLog.FileName)).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// Keeps only event lines of the given name, in file order, and reduces each to its numeric
    /// parameters.
    /// </summary>
    private List<Dictionary<string, long>> Events(string name) =>
        Lines().Where(e => e.GetProperty("kind").GetString() == "event" && e.GetProperty("name").GetString() == name).Select(ServiceRun.Parameters).ToList();

    [Fact]
    public void A_win_reports_the_moves_left_then_the_stored_best_score_and_stars()
    {
        using var g = Game(level: 2);
        // A better run from before: the event reports what is stored, not this run's score.
        PlayerPrefs.SetInt("Score2", 98765);
        Assert.True(g.RunUntilReady());
        // Read before the win key is pressed, as the event must carry the moves left at that
        // moment.
        int movesLeft = (int)LevelData.LimitAmount;
        g.Host.PressKey(KeyCode.W);
        g.MustReach(() => TestGame.State == GameState.WinMenu, 20f, "the win menu");

        var remaining = Assert.Single(Events("RemainingBalls"));
        Assert.Equal(new Dictionary<string, long> { ["level_name"] = 2, ["RemainingBalls"] = movesLeft }, remaining);
        var end = Assert.Single(Events(AnalyticsNames.EventLevelEnd));
        // Compares the parameter order as well as the names.
        Assert.Equal(new[] { "level_name", "score", "StarsCount" }, end.Keys);
        Assert.Equal(2, end["level_name"]);
        Assert.Equal(98765, end["score"]);
        Assert.Equal(PlayerPrefs.GetInt(GameEvent.StarsKey(2)), end["StarsCount"]);
        // Every line has its time.
        Assert.All(Lines(), l => Assert.True(DateTimeOffset.TryParse(l.GetProperty("time").GetString(), out _)));
    }

    [Fact]
    public void A_retry_is_a_level_start_with_the_level_number()
    {
        using var g = Game(level: 3);
        Assert.True(g.RunUntilReady());
        FirebaseManager.Instance!.LogRetryEvent();
        // The level number is the value of the RETRY parameter. Single also shows that starting
        // the level logged no event of this name by itself.
        Assert.Equal(new Dictionary<string, long> { ["RETRY"] = 3 }, Assert.Single(Events(AnalyticsNames.EventLevelStart)));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_out_of_moves_offer_reports_the_coins_and_whether_a_video_is_ready(bool advertsFail, long videoReady)
    {
        using var g = Game();
        ServicePlatform.Ads.FailLoads = advertsFail;
        // Gives the player some coins, so that the reported amount is not simply zero.
        InitScript.Ensure().AddGems(5);
        // Time for the first video to load (or fail) before the moves run out.
        Assert.True(g.RunUntilReady());
        g.Host.PressKey(KeyCode.L);
        g.MustReach(() => TestGame.State == GameState.PreFailed, 10f, "the offer");
        g.Host.Step();
        // The menu logs the offer as it shows it.
        var e = Assert.Single(Events("PreFailedBanner"));
        Assert.Equal(new Dictionary<string, long> { ["level_name"] = 1, ["coinsOwned"] = PlayerPrefs.GetInt("Gems"), ["rewardedAdAvilable"] = videoReady }, e);
        // The count in memory must agree with the stored one that the event was compared with
        // above.
        Assert.Equal(InitScript.Gems, e["coinsOwned"]);
    }

    [Fact]
    public void User_properties_are_text_and_the_device_is_known_by_a_random_id_made_once()
    {
        string firstId;
        using (var g = Game())
        {
            FirebaseManager.Instance!.setUserProperties("gems", 25);
            // The last value of each property (a level load sets "gems" too).
            var props = Lines().Where(l => l.GetProperty("kind").GetString() == "userProperty")
                .GroupBy(l => l.GetProperty("name").GetString()!).ToDictionary(g => g.Key, g => g.Last().GetProperty("value").GetString()!);
            // The number 25 went in, and the file must hold it as text.
            Assert.Equal("25", props["gems"]);
            // The file keeps enough of an id to tell two apart, never the id (ids.json holds it).
            firstId = props["deviceId"];
            Assert.Matches("^[0-9a-f]{4}\\.\\.\\.$", firstId);
            Assert.Matches("^[0-9a-f]{4}\\.\\.\\.$", props["userId"]);
            var ids = File.ReadAllText(Path.Combine(dir, LocalIds.FileName));
            // The four visible characters must come from an id in the ids file, which ties the
            // shortened form to the real one.
            Assert.Contains(firstId[..4], ids);
            // Splitting at the quotes leaves each JSON string as a piece of its own; the pieces of
            // 32 characters are taken as the ids, and none may appear whole in the analytics file.
            Assert.DoesNotContain(ids.Split('"').Where(w => w.Length == 32), w => File.ReadAllText(Path.Combine(dir, AnalyticsLog.FileName)).Contains(w, StringComparison.Ordinal));
        }
        // A second game in the same folder adds to the same file, so one distinct value across
        // both runs means the id was reused.
        using (var g = Game())
        {
            var ids = Lines().Where(l => l.GetProperty("kind").GetString() == "userProperty" && l.GetProperty("name").GetString() == "deviceId").Select(l => l.GetProperty("value").GetString()).Distinct();
            Assert.Equal(new[] { firstId }, ids);
        }
    }

    [Fact]
    public void The_file_is_rotated_below_its_size_cap()
    {
        var log = new AnalyticsLog(dir) { MaxBytes = 2000 };
        // A hundred lines come to far more than two files of 2000 bytes can hold, so older ones
        // have to be dropped.
        for (int i = 0; i < 100; i++) log.LogEvent("RemainingBalls", ("level_name", i), ("RemainingBalls", 3));
        var current = new FileInfo(Path.Combine(dir, AnalyticsLog.FileName));
        var older = new FileInfo(Path.Combine(dir, AnalyticsLog.RotatedFileName));
        Assert.True(current.Length <= 2000 && older.Exists && older.Length <= 2000, $"{current.Length} / {older.Length}");
        // The newest event, number 99, must be the last line of the current file and not be lost
        // in a rotation.
        Assert.Contains("\"level_name\":99", File.ReadAllLines(current.FullName).Last());
        // Only one rotated file is kept beside the current one.
        Assert.Equal(2, Directory.GetFiles(dir, "analytics*").Length);
    }

    [Fact]
    public void An_unwritable_file_is_logged_once_and_play_goes_on()
    {
        // A folder where the file should be: every append fails.
        Directory.CreateDirectory(Path.Combine(dir, AnalyticsLog.FileName));
        using var host = new HeadlessHost(1);
        var log = new AnalyticsLog(dir);
        log.LogEvent("a");
        log.LogEvent("b");
        // Both events fail to reach the file, but only one warning may be logged.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Analytics:", StringComparison.Ordinal));
        // The lines kept in memory do not depend on the file, so both events are still there.
        Assert.Equal(2, log.RecentLines.Count);
    }
}
