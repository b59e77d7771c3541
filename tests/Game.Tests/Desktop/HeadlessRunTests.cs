/*
 * Runs the whole game headless inside the test process through Runner.Run and checks its exit
 * status, its error output and the JSON state it writes. Each test gets a temporary folder, made
 * in the constructor and deleted in Dispose, and the Headless helper keeps the player data inside
 * it. Tests that read error output swap Console.Error for a StringWriter and must restore it,
 * because it is shared by the process.
 */
using System.Text.Json;
using QuillonDrift.Desktop;

namespace QuillonDrift.Game.Tests.Desktop;

public class HeadlessRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-run-" + Guid.NewGuid().ToString("N"));

    public HeadlessRunTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The seed is fixed so that runs can be compared, and the data folder is the same for each
    /// call in one test, so a second run finds what the first one saved.
    /// </summary>
    private Options Headless(params string[] extra) =>
        CommandLine.Parse(new[] { "--headless", "--data-dir", Path.Combine(dir, "data"), "--seed", "5" }.Concat(extra).ToArray());

    [Fact]
    public void A_broken_level_exits_with_status_three_naming_the_file_and_line()
    {
        var levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "1"), "MODE 2\nSIZE 11/2\nLIMIT 0/x\n");
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            Assert.Equal(3, Runner.Run(Headless("--levels-dir", levels, "--level", "1")));
        }
        finally { Console.SetError(old); }
        // The search is case-sensitive, so the path on disk, which ends in levels/1, does not
        // satisfy it: the message has to carry the level's own name.
        Assert.Contains("Levels/1", err.ToString());
        Assert.Contains("line 3", err.ToString());
    }

    [Fact]
    public void A_headless_run_writes_the_settled_state_and_repeats_exactly()
    {
        string Run(string name)
        {
            var path = Path.Combine(dir, name);
            Assert.Equal(0, Runner.Run(Headless("--level", "1", "--quit-after", "4", "--state-out", path)));
            return File.ReadAllText(path);
        }
        var a = Run("a.json");
        // Drops the player data saved by the first run, so that the second starts from the same
        // blank state. Left in place, it could change the prefs written to the JSON.
        Directory.Delete(Path.Combine(dir, "data"), true);
        var b = Run("b.json");
        Assert.Equal(a, b);
        using var doc = JsonDocument.Parse(a);
        Assert.Equal("Playing", doc.RootElement.GetProperty("state").GetString());
        Assert.True(doc.RootElement.GetProperty("cells").GetArrayLength() > 20);
        Assert.Equal(1, doc.RootElement.GetProperty("prefs").GetProperty("OpenLevel").GetInt32());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_ordinary_title_run_prints_no_error_and_the_advert_trace_only_when_verbose(bool verbose)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            var args = new List<string> { "--scene", "menu", "--quit-after", "1" };
            if (verbose) args.Add("--verbose");
            Assert.Equal(0, Runner.Run(Headless(args.ToArray())));
        }
        finally { Console.SetError(old); }
        var text = err.ToString();
        Assert.DoesNotContain("[error]", text);
        // Comparing with verbose checks both ways at once: the trace must be there when asked for
        // and absent otherwise.
        Assert.Equal(verbose, text.Contains("[trace] Interstitial : 0"));
        // In memory it stays the error-level line the advert code has always written.
        Assert.True(QuillonDrift.Engine.Log.Contains("Interstitial : 0", QuillonDrift.Engine.LogLevel.Error));
    }
}
