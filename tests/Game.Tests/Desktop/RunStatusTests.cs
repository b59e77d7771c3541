/*
 * Provokes failures of the surroundings, a full device or an absent display, and checks the status
 * and message each one gives. Runs that need no window go through CommandLineTableTests.Exec, and
 * the screenshot run through GameProcess. After a failed output the tests reopen the run's store
 * under Data and read OpenLevel, which shows that the save took place in spite of the failure.
 */
using QuillonDrift.Desktop;
using QuillonDrift.Engine;

namespace QuillonDrift.Game.Tests.Desktop;

/// <summary>Failures that only show while running: each has its own status and one line, and the player's data is saved first.</summary>
public class RunStatusTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-status-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(dir, "data");

    public RunStatusTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private static string StoredOpenLevel(string data)
    {
        // The store is closed again on return, before Dispose deletes the folder it lies in.
        using var store = KeyValueStore.Open(Path.Combine(data, GameApp.PrefsFileName));
        return store.GetInt("OpenLevel").ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [SkippableTheory]
    [InlineData("--state-out", "could not write the state to /dev/full")]
    [InlineData("--frame-stats", "could not write an output: No space left on device")]
    public void An_output_on_a_full_device_ends_with_status_four_after_the_player_data_is_saved(string option, string message)
    {
        // On Linux /dev/full can be opened like any file, but each write to it fails with "no
        // space left on device". The failure therefore comes while writing, not when the path is
        // opened.
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        var (status, err) = CommandLineTableTests.Exec(new[]
        {
            "--headless", "--level", "2", "--seed", "4", "--quit-after", "1", "--data-dir", Data, option, "/dev/full",
        });
        Assert.Equal(Runner.OutputFailed, status);
        // The filter allows other output on standard error, but just one line may carry the
        // program's name.
        var only = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("quillon-drift:", StringComparison.Ordinal));
        Assert.StartsWith("quillon-drift: " + message, only);
        // .NET stack trace lines begin with this text, so the player must not be shown a raw
        // exception.
        Assert.DoesNotContain("   at ", err);
        // Level 2 is not the parser's default of 1, so the stored value must come from this run's
        // own option.
        Assert.Equal("2", StoredOpenLevel(Data));
    }

    /// <summary>
    /// An unset and an empty DISPLAY must read the same. "{free}" is only a marker, since attribute
    /// arguments have to be constants; the body swaps it for a number found at run time.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData("{free}", "nothing answers on DISPLAY=")]
    public void A_display_that_is_not_there_is_named_before_any_window_code_runs(string? display, string problem)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the X11 check is for Linux");
        Assert.Contains(problem, DisplayCheck.Problem(display == "{free}" ? FreeDisplay() : display));
    }

    /// <summary>A display number no X server on this machine uses (other runs start servers at :99 and up).</summary>
    private static string FreeDisplay()
    {
        // An X server on display n normally leaves a socket and a lock file with that number, so n
        // counts as free only when both are absent. The search covers 4242 to 4341.
        for (int n = 4242; n < 4342; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"))
                return $":{n}";
        // Ends the calling test as skipped, not failed, which works because both callers are
        // skippable.
        throw new SkipException("no free display number");
    }

    [SkippableFact]
    public void Without_a_display_the_window_run_ends_with_status_five_and_says_how_to_run_headless()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the X11 check is for Linux");
        // Kept for the finally, because the change applies to the whole test process; a null puts
        // the variable back to unset.
        var old = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", FreeDisplay());
            var (status, err) = CommandLineTableTests.Exec(new[] { "--level", "1", "--data-dir", Data, "--quit-after", "1" });
            Assert.Equal(Runner.NoDisplay, status);
            var only = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("--headless", only);
            Assert.Contains("xvfb-run -a", only);
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", old); }
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_does_not_end_with_status_zero()
    {
        Skip.If(DisplayCheck.Problem() is not null, "no display (run under xvfb-run for the window tests)");
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        // A window run: in a process of its own, like every window test (GameProcess).
        var run = GameProcess.Run(
            "--level", "3", "--seed", "2", "--data-dir", Data, "--screenshot", "/dev/full", "--screenshot-after", "0.3", "--quit-after", "0.5");
        // The screenshot fails at 0.3 seconds and the run goes on to its planned end at 0.5, so
        // the failure has to be remembered until the status is chosen.
        Assert.True(run.Status == Runner.OutputFailed, run.ToString());
        Assert.Contains("quillon-drift: could not write the screenshot /dev/full", run.Err);
        Assert.Equal("3", StoredOpenLevel(Data));
    }
}
