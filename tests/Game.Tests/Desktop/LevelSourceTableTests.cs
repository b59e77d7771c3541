/*
 * Writes one bad level source to disk for each table row, runs the headless game on it through
 * CommandLineTableTests.Exec, and checks the status and the error line. Header and Rows together
 * make the level that several rows spoil in a single place, so the refusal can be tied to that
 * change. The constructor makes the Levels folder but not LevelFile, which each row creates in its
 * own way or leaves out. The last test damages the shared item catalogue instead and must put its
 * bytes back.
 */
using System.Diagnostics;
using QuillonDrift.Desktop;
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Desktop;

/// <summary>
/// Level files that are not level files: each is refused before play with status 3 and one
/// line on standard error naming the file (and the line, where there is one) and the reason.
/// </summary>
public class LevelSourceTableTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-sources-" + Guid.NewGuid().ToString("N"));
    private string Levels => Path.Combine(dir, "levels");
    private string LevelFile => Path.Combine(Levels, "1");

    public LevelSourceTableTests() => Directory.CreateDirectory(Levels);

    public void Dispose()
    {
        // Gives the owner access again after the "unreadable" row. File.Exists is false for the
        // folder row and the missing one, and a link is left alone because the mode change would
        // go through to its target.
        if (File.Exists(LevelFile) && new FileInfo(LevelFile).LinkTarget is null && !OperatingSystem.IsWindows())
            File.SetUnixFileMode(LevelFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The order of lines matters: LIMIT is the third, which is the line number the
    /// "limit-too-large" row expects. The Replace calls below need the exact texts "MODE 2" and
    /// "LIMIT 0/30"; if these change, Replace does nothing and the level stays unspoiled.
    /// </summary>
    private const string Header = "MODE 2\nSIZE 11/3\nLIMIT 0/30\nCOLOR LIMIT 3\nSTARS 100/200/300\nPOWERUPS 0/0/0/0\n";
    private const string Rows = "1 1 2 2 3 3 1 1 2 2 3\n1 2 11 2 3 1 1 2 12 3 3\n";

    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// The second column is the line number the message must give, or null where the fault belongs
    /// to the file as a whole.
    /// </summary>
    [SkippableTheory]
    [InlineData("fifo", null, "it is not a regular file")]
    [InlineData("over-size", null, "it is larger than the 65536 bytes")]
    [InlineData("directory", null, "it is a folder, not a file")]
    [InlineData("unreadable", null, "cannot be read")]
    [InlineData("binary-junk", null, "it is not a text file")]
    [InlineData("not-utf8", null, "it is not UTF-8 text")]
    [InlineData("junk-text", 1, "map row before the SIZE line")]
    [InlineData("limit-too-large", 3, "33554432 shots: a level gives at most 999")]
    [InlineData("round-without-centre", null, "a Round level needs a centre bubble")]
    [InlineData("top-with-empty-top-row", null, "a Top level needs bubbles in its top row")]
    [InlineData("missing", null, "no such level")]
    public void A_bad_level_source_ends_with_status_three_and_one_line(string kind, int? line, string reason)
    {
        switch (kind)
        {
            case "fifo":
                Skip.IfNot(OperatingSystem.IsLinux(), "mkfifo is a Linux tool");
                // Opening a pipe for reading normally blocks until something writes to it, so the
                // game has to notice the file's kind beforehand or this row would hang.
                using (var p = Process.Start("mkfifo", LevelFile)) p.WaitForExit();
                break;
            case "over-size":
                // A real level with a comment-free pad past the bound: the size alone refuses it.
                File.WriteAllText(LevelFile, Header + Rows + new string('\n', FolderLevelSource.MaxLevelBytes));
                break;
            case "directory": Directory.CreateDirectory(LevelFile); break;
            case "unreadable":
                Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
                if (IsRoot)
                {
                    // Root reads any file whatever its mode (CI runs as root); this one fails even for root.
                    Skip.IfNot(File.Exists("/proc/self/mem"), "no /proc here");
                    // The link can be opened, but a read from the start fails because nothing is
                    // mapped at address zero.
                    File.CreateSymbolicLink(LevelFile, "/proc/self/mem");
                }
                else if (!OperatingSystem.IsWindows())
                {
                    File.WriteAllText(LevelFile, Header + Rows);
                    File.SetUnixFileMode(LevelFile, UnixFileMode.None);
                }
                break;
            case "binary-junk":
                var junk = new byte[3000];
                // The fixed seed keeps the bytes the same on each run, and the zero set next makes
                // sure that at least one NUL byte is present.
                new Random(17).NextBytes(junk);
                junk[100] = 0;
                File.WriteAllBytes(LevelFile, junk);
                break;
            // In UTF-8, 0xC3 must be followed by a byte from 0x80 to 0xBF, and 0x28 is not one.
            // There is no NUL byte, which keeps this row apart from the binary one.
            case "not-utf8": File.WriteAllBytes(LevelFile, [(byte)'M', 0xC3, 0x28, (byte)'\n']); break;
            case "junk-text": File.WriteAllText(LevelFile, new string('#', 5000) + "\n" + Header); break;
            case "limit-too-large": File.WriteAllText(LevelFile, Header.Replace("LIMIT 0/30", "LIMIT 0/33554432") + Rows); break;
            case "round-without-centre": File.WriteAllText(LevelFile, Header.Replace("MODE 2", "MODE 1") + Rows); break;
            case "top-with-empty-top-row":
                // The empty row goes in front of the two filled ones, so the map still has
                // bubbles, just none in its top row.
                File.WriteAllText(LevelFile, Header.Replace("MODE 2", "MODE 0") + "0 0 0 0 0 0 0 0 0 0 0\n" + Rows);
                break;
            case "missing": break;
        }

        var (status, err) = CommandLineTableTests.Exec(new[]
        {
            "--headless", "--levels-dir", Levels, "--level", "1", "--data-dir", Path.Combine(dir, "data"), "--seed", "1",
        });

        Assert.Equal(Runner.BadLevel, status);
        // Dropping empty entries removes the piece after the final newline, so Single counts real
        // lines only.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var only = Assert.Single(lines);
        string file = $"quillon-drift: Levels/1 ({LevelFile})";
        Assert.StartsWith(line is null ? file + ": " : $"{file} line {line}: ", only);
        Assert.Contains(reason, only);
        // Guards against echoing the source: the "junk-text" row has a first line of 5000
        // characters.
        Assert.True(only.Length < 300, $"the line is {only.Length} characters long");
    }

    [Fact]
    public void A_damaged_item_catalogue_ends_with_status_three_and_one_line()
    {
        var real = ItemCatalogue.DefaultPath;
        // This is the catalogue the game itself loads, so its bytes are kept before the overwrite
        // and written back even when an assertion fails.
        var saved = File.ReadAllBytes(real);
        try
        {
            // The entry at position 1, counted from zero, carries index 7, and the message has to
            // point at that entry.
            File.WriteAllText(real, "{ \"items\": [ { \"index\": 0 }, { \"index\": 7 } ] }");
            var (status, err) = CommandLineTableTests.Exec(new[] { "--headless", "--data-dir", Path.Combine(dir, "data") });
            Assert.Equal(Runner.BadLevel, status);
            var only = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("quillon-drift: the game data could not be read: items.json entry 1", only);
        }
        finally { File.WriteAllBytes(real, saved); }
    }
}
