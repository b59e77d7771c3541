/*
 * These tests damage copies of an installed font in known ways and check what FontLocator says
 * about each one. Check returns null for a usable file and otherwise a text naming the problem;
 * Find must pass over a bad choice and log a warning. Every case works in its own temporary folder
 * and is skipped when no system font is found.
 */
using QuillonDrift.Engine.RaylibHost;

namespace QuillonDrift.Engine.Tests.Window;

/// <summary>A damaged font never reaches the native font parser: it is named in a warning and another font is used.</summary>
public sealed class FontCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the random name gives every case a folder of
    /// its own, which Dispose removes.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-font-" + Guid.NewGuid().ToString("N"));

    public FontCheckTests()
    {
        Directory.CreateDirectory(dir);
        // An earlier test's warning must not satisfy the log check below.
        Log.Clear();
    }

    public void Dispose() => Directory.Delete(dir, true);

    private static string? GoodFont => FontLocator.SystemCandidates.FirstOrDefault(File.Exists);

    [SkippableTheory]
    [InlineData("whole", null)]
    [InlineData("cut-in-half", "runs past the end of the file")]
    [InlineData("cut-to-100-bytes", "the table directory runs past the end")]
    [InlineData("header-only", "too short")]
    [InlineData("zero-bytes", "too short")]
    [InlineData("junk", "unknown header")]
    [InlineData("zeroed-head", "'head'")]
    [InlineData("too-many-tables", "a table count of")]
    [InlineData("folder", "folder")]
    public void A_font_file_is_checked_before_the_native_parser_sees_it(string damage, string? problem)
    {
        var good = GoodFont;
        Skip.If(good is null, "no system font installed (fonts-dejavu-core)");
        var bytes = File.ReadAllBytes(good!);
        var path = Path.Combine(dir, "font.ttf");
        switch (damage)
        {
            case "whole": break;
            case "cut-in-half": bytes = bytes[..(bytes.Length / 2)]; break;
            case "cut-to-100-bytes": bytes = bytes[..100]; break;
            case "header-only": bytes = bytes[..4]; break;
            case "zero-bytes": bytes = []; break;
            // The fixed seed gives the same junk on every run.
            case "junk": new Random(3).NextBytes(bytes); break;
            case "zeroed-head":
                // Find the head table in the directory and wipe it.
                int tables = bytes[4] << 8 | bytes[5];
                for (int i = 0; i < tables; i++)
                {
                    // The directory follows a 12-byte header in records of 16 bytes, so record 2
                    // starts at 44. A record holds the tag at 0 and the table's offset at 8.
                    int rec = 12 + 16 * i;
                    if (System.Text.Encoding.ASCII.GetString(bytes, rec, 4) != "head") continue;
                    int off = bytes[rec + 8] << 24 | bytes[rec + 9] << 16 | bytes[rec + 10] << 8 | bytes[rec + 11];
                    // A head table is 54 bytes long, so all of it is cleared while the directory
                    // stays valid.
                    Array.Clear(bytes, off, 54);
                }
                break;
            // This is the high byte of the count, which becomes at least 0xFF00 = 65280.
            case "too-many-tables": bytes[4] = 0xFF; break;
        }
        if (damage == "folder") Directory.CreateDirectory(path);
        else File.WriteAllBytes(path, bytes);

        var found = FontLocator.Check(path);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [SkippableFact]
    public void A_damaged_font_given_in_the_setting_is_passed_over_with_a_warning()
    {
        Skip.If(GoodFont is null, "no system font installed (fonts-dejavu-core)");
        var bad = Path.Combine(dir, "bad.ttf");
        // The first 2000 bytes keep a plausible header but lose most of the font.
        File.WriteAllBytes(bad, File.ReadAllBytes(GoodFont!)[..2000]);
        var chosen = FontLocator.Find(bad);
        Assert.NotEqual(bad, chosen);
        // The replacement must itself pass the check, not merely differ from the bad path.
        Assert.Null(FontLocator.Check(chosen!));
        Assert.True(Log.Contains($"Font '{bad}' cannot be used", LogLevel.Warning));
    }
}
