using System.Diagnostics;
using System.Text.Json;
using QuillonDrift.Desktop;
using QuillonDrift.Engine;
using QuillonDrift.Replays;

namespace QuillonDrift.Game.Tests.Desktop;

/// <summary>
/// Two copies of the game on one data folder, each in a process of its own: the second is
/// refused with status 7 and one line while the first runs; SIGTERM then ends the first as its
/// close button does (its save and its attempt's replay, status 0). Headless and in a window.
/// </summary>
public class SecondCopyTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-second-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(dir, "data");
    private string StateFile => Path.Combine(dir, "state.json");

    public SecondCopyTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Waits until the game with <paramref name="pid"/> holds the data folder.</summary>
    private void WaitForHolder(int pid)
    {
        var path = Path.Combine(Data, DataFolderLock.PidFileName);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                if (File.Exists(path) && File.ReadAllText(path).Trim() == pid.ToString(System.Globalization.CultureInfo.InvariantCulture)) return;
            }
            catch (IOException) { }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the first copy never took the data folder");
    }

    [SkippableFact]
    public void With_no_game_running_a_stop_signal_ends_the_process_as_usual()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are tried on Linux");
        var levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "Levels", "1");
        // Enough games that even the program compiled ahead of time is still playing them when the signal comes.
        for (int n = 1; n <= 6; n++) File.Copy(shipped, Path.Combine(levels, n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var clock = Stopwatch.StartNew();
        // The level check plays no game of its own: Ctrl+C stops it at once, it does not wait for every game.
        var run = GameProcess.Run(pid => Task.Run(() => { Thread.Sleep(2000); Signal("INT", pid); }), "--check-levels", levels, "--seeds", "1000");
        Assert.True(run.Status == 128 + 2, run.ToString());
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"the check went on for {clock.Elapsed}");
    }

    /// <summary>Waits until the game's window is on the display (xdotool finds it by process id; without xdotool, a while).</summary>
    private static void WaitForWindow(int pid)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { "search", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
                using var p = Process.Start(start)!;
                string found = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                if (found.Trim().Length > 0) return;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                Thread.Sleep(6000);
                return;
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException("the first window never showed");
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static void Signal(string name, int pid) =>
        Assert.Equal(0, kill(pid, name == "TERM" ? 15 : 2));

    public static TheoryData<bool, string> Runs => new() { { false, "TERM" }, { false, "INT" }, { true, "TERM" } };

    [SkippableTheory]
    [MemberData(nameof(Runs))]
    public void A_second_copy_is_refused_and_a_stop_signal_closes_the_first_with_its_save_and_replay(bool window, string signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals and the X display are tried on Linux");
        if (window) Skip.If(DisplayCheck.Problem() is not null, "no display (run under xvfb-run for the window tests)");
        string[] Args(params string[] more) =>
            (window ? new[] { "--level", "1" } : new[] { "--headless", "--level", "1" }).Concat(new[] { "--seed", "3", "--data-dir", Data }).Concat(more).ToArray();

        Task<GameProcess.Result>? second = null;
        var first = GameProcess.Run(pid => second = Task.Run(() =>
        {
            WaitForHolder(pid);
            if (window) WaitForWindow(pid);
            // Into the level, so there is an attempt to finish.
            Thread.Sleep(window ? 2000 : 3000);
            var refused = GameProcess.Run(Args("--quit-after", "1"));
            Signal(signal, pid);
            return refused;
        }), Args("--quit-after", "86400", "--state-out", StateFile));

        var other = second!.Result;
        Assert.True(other.Status == Runner.FolderInUse, other.ToString());
        var line = Assert.Single(other.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"quillon-drift: the game is already running on the data folder {Data}", line);
        // A second window shows the first one (found on the X display by its process id).
        if (window) Assert.Contains(", brought to the front;", line);

        Assert.True(first.Status == Runner.Ok, first.ToString());
        Assert.DoesNotContain("quillon-drift:", first.Err);
        using (var state = JsonDocument.Parse(File.ReadAllText(StateFile)))
            Assert.Equal("game", state.RootElement.GetProperty("scene").GetString());
        using (var store = KeyValueStore.Open(Path.Combine(Data, GameApp.PrefsFileName)))
        {
            Assert.Equal(1, store.GetInt("OpenLevel"));
            Assert.True(store.HasKey("DateOfExit"), "the quit-time save did not run");
        }
        var replay = Assert.Single(ReplayStore.List(ReplayStore.FolderIn(Data)));
        Assert.Equal(1, ReplayFile.Read(replay).Level);
        // The folder is free again once the first copy has gone.
        var after = GameProcess.Run("--headless", "--level", "1", "--data-dir", Data, "--quit-after", "1", "--state-out", StateFile);
        Assert.True(after.Status == Runner.Ok, after.ToString());
    }
}
