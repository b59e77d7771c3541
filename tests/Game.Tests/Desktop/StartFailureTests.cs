/*
 * Checks both halves of a failed start: what the game process reports when OpenGL is too old, and
 * how LastError.Write stores such a line in a data folder. The first test runs the game as a
 * process and reads its status and error output, while the other two call Write directly. They
 * share a temporary folder made in the constructor and deleted in Dispose, with a new name for
 * each test.
 */
using QuillonDrift.Desktop;

namespace QuillonDrift.Game.Tests.Desktop;

/// <summary>A window that cannot be made ends the run with status 5 and one line saying what is missing, never a crash.</summary>
public sealed class StartFailureTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-start-" + Guid.NewGuid().ToString("N"));

    public StartFailureTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [SkippableTheory]
    [InlineData("2.1")]
    [InlineData("3.2")]
    public void A_driver_without_OpenGL_3_3_is_named_in_one_line(string version)
    {
        // A missing display is ruled out first, because this test is about the driver's version
        // alone.
        var noDisplay = DisplayCheck.Problem();
        Skip.If(noDisplay is not null, $"{noDisplay} (run under xvfb-run for the window test).");
        // Mesa's software driver then offers no more than that version: the window library used to die inside its window call (status 139).
        var run = GameProcess.RunWith(new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = version },
            "--scene", "menu", "--data-dir", Path.Combine(dir, "data"), "--quit-after", "1");
        Assert.True(run.Status == Runner.NoDisplay, run.ToString());
        // Only lines with the game's own prefix count, so other output on the error stream does
        // not upset the check for a single line.
        var lines = run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("quillon-drift:", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains("OpenGL 3.3", line);
        Assert.Contains("--headless", line);
    }

    [Fact]
    public void The_line_is_kept_in_the_data_folder_in_place_of_a_link()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var outside = Path.Combine(dir, "outside.txt");
        File.WriteAllText(outside, "keep");
        File.CreateSymbolicLink(Path.Combine(data, LastError.FileName), outside);

        Assert.True(LastError.Write(data, "no OpenGL 3.3"));
        var kept = new FileInfo(Path.Combine(data, LastError.FileName));
        // LinkTarget is null for an ordinary file, so the link itself was replaced. Had the write
        // gone through it, outside.txt would no longer read "keep".
        Assert.Null(kept.LinkTarget);
        Assert.EndsWith("quillon-drift: no OpenGL 3.3\n", File.ReadAllText(kept.FullName));
        Assert.Equal("keep", File.ReadAllText(outside));
    }

    [Fact]
    public void A_folder_in_its_place_costs_only_the_file()
    {
        var data = Path.Combine(dir, "data");
        // A directory holds the file's name, so the write cannot succeed: Write answers false
        // instead of throwing and leaves the directory there.
        Directory.CreateDirectory(Path.Combine(data, LastError.FileName));
        Assert.False(LastError.Write(data, "no OpenGL 3.3"));
        Assert.True(Directory.Exists(Path.Combine(data, LastError.FileName)));
    }
}
