using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using QuillonDrift.Engine;
using QuillonDrift.Progress;

namespace QuillonDrift.Game.Tests.Desktop;

/// <summary>
/// The real window minimised and restored while a life is on its way: the game hears that it was
/// put away and for how long, so the life is there on time, and the time away is counted once.
/// </summary>
public class TimeAwayWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-away-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [SkippableFact]
    public void A_life_due_while_the_window_is_minimised_is_there_on_restoring_and_the_time_away_counts_once()
    {
        var missing = XScreen.Missing();
        Skip.If(missing is not null, missing + "; the window test needs it.");
        using var screen = XScreen.Start(1280, 1024);
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Three lives, the fourth due in 6 s of wall time from now (one still missing after it, so the timer runs on).
        var start = DateTime.Now;
        var due = start.AddSeconds(6);
        using (var store = KeyValueStore.Open(Path.Combine(data, GameApp.PrefsFileName)))
        {
            store.SetInt(StoredKeys.Lauched, 1);
            store.SetInt(StoredKeys.Lifes, 3);
            store.SetFloat(StoredKeys.RestLifeTimer, 6f);
            store.SetString(StoredKeys.DateOfExit, WallClock.Format(start));
            store.Save();
        }
        var state = Path.Combine(dir, "state.json");
        int pid = 0;
        var run = Task.Run(() => GameProcess.RunWith(screen.Env(), id => Volatile.Write(ref pid, id),
            "--seed", "3", "--data-dir", data, "--quit-after", "16", "--state-out", state,
            "--screenshot", Path.Combine(dir, "frame.png"), "--screenshot-after", "1.5"));
        string? window = null;
        var until = DateTime.UtcNow.AddSeconds(60);
        while (window is null && !run.IsCompleted && DateTime.UtcNow < until)
        {
            if (Volatile.Read(ref pid) is int id and not 0) window = screen.FindWindow(id, "^Quillon Drift$", 1, () => run.IsCompleted);
            else Thread.Sleep(100);
        }
        Assert.True(window is not null, run.IsCompleted ? $"the window never showed\n{run.Result}" : "the window never showed");
        var reference = RealWindowTests.WaitForPng(Path.Combine(dir, "frame.png"), run);
        Assert.True(reference is not null, "the game's frame was never written");

        screen.Minimise(window!, true);
        // Away past the moment the life is due (counted twice, the 5 s after it would show).
        Thread.Sleep(TimeSpan.FromSeconds(Math.Max(1, (due - DateTime.Now).TotalSeconds + 5)));
        var restored = DateTime.Now;
        screen.Minimise(window!, false);
        // Restored, the window shows the frame again at once (nothing of it was kept on the screen).
        var (shot, wrong) = RealWindowTests.CaptureMatching(screen, window!, reference!);
        Assert.True(shot is not null && wrong is null, $"after restoring: {wrong}");
        Thread.Sleep(Math.Max(0, 1500 - (int)(DateTime.Now - restored).TotalMilliseconds));
        // Put away again: the profile stores its timer then, and the run ends while it is away.
        var pausedAgain = DateTime.Now;
        screen.Minimise(window!, true);
        bool endedAway = run.Wait(TimeSpan.FromSeconds(12));
        // A window that stands still while minimised would never end: bring it back so it can.
        if (!endedAway) screen.Minimise(window!, false);
        var result = run.Result;
        Assert.True(endedAway, $"the game stood still while minimised\n{result}");
        Assert.True(result.Status == 0, result.ToString());

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        var prefs = root.GetProperty("prefs");
        Assert.Equal(4, root.GetProperty("lives").GetInt32());
        Assert.Equal(4, prefs.GetProperty(StoredKeys.Lifes).GetInt32());
        // The profile stored its time of exit when it was put away again (or at the quit that followed, still away).
        Assert.True(WallClock.TryParse(prefs.GetProperty(StoredKeys.DateOfExit).GetString()!, out var exit));
        Assert.True(exit >= pausedAgain.AddSeconds(-0.5), $"time of exit {exit:O}, put away at {pausedAgain:O}");
        // The next life is a full period after this one came, which was between its being due and the
        // restore. Counted twice (by the frames away and again on coming back) it would be nearer.
        Assert.True(WallClock.TryParse(prefs.GetProperty(StoredKeys.LifeDeadline).GetString()!, out var next), "no next life on its way");
        double after = (next.ToUniversalTime() - due.ToUniversalTime()).TotalSeconds;
        Assert.InRange(after, 300 - 1.5, 300 + (restored - due).TotalSeconds + 1.5);
    }
}
