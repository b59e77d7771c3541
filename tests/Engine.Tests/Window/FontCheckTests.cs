/*
 * Writes damaged copies of the shipped font to a temporary folder and checks what FontLocator
 * makes of them. Damage builds one named fault, finding the bytes to change through Table, Put16,
 * Get16 and FirstComposite, and Check must answer with a message that names it, or null for the
 * whole file. The last test makes random faults instead and hands the files that pass to a helper
 * process, so a crash in native code ends that process and not the test run.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using QuillonDrift.Engine.RaylibHost;

namespace QuillonDrift.Engine.Tests.Window;

/// <summary>
/// A damaged font never reaches the native font parser, which trusts every offset and metric of
/// the file: the check names what is wrong, and the game draws with its own font instead.
/// </summary>
public sealed class FontCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case a folder
    /// of its own, which Dispose deletes.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-font-" + Guid.NewGuid().ToString("N"));

    public FontCheckTests()
    {
        Directory.CreateDirectory(dir);
        // The log is shared static state: a warning left by an earlier test could satisfy the
        // check for one here.
        Log.Clear();
    }

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>The game's own font, copied next to the tests where the game keeps it.</summary>
    private static readonly string Shipped = FontLocator.ShippedPath;

    /// <summary>
    /// Walks the font's table directory: a 12-byte header with the table count at byte 4, then
    /// 16-byte records holding the tag at 0, the offset at 8 and the length at 12. The third record
    /// therefore starts at 12 + 32 = 44. Numbers are big-endian, and a missing tag throws, so a
    /// case can't quietly damage nothing.
    /// </summary>
    private static (int offset, int length) Table(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, rec, 4) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 12)));
        }
        throw new InvalidOperationException($"no {tag} table");
    }

    /// <summary>
    /// Takes a position within the table, not the file. The cast keeps the low 16 bits, so a
    /// negative value from Get16 is written back with the same bits.
    /// </summary>
    private static void Put16(byte[] font, string tag, int at, int value) =>
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(Table(font, tag).offset + at), (ushort)value);

    private static int Get16(byte[] font, string tag, int at) => BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(Table(font, tag).offset + at));

    /// <summary>The offset in 'glyf' of the first glyph whose outline is made of other glyphs, and its own number.</summary>
    private static (int at, int glyph) FirstComposite(byte[] font)
    {
        var (loca, _) = Table(font, "loca");
        var (glyf, _) = Table(font, "glyf");
        bool longOffsets = Get16(font, "head", 50) == 1;
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(Table(font, "maxp").offset + 4));
        // The long form stores byte offsets in 4 bytes, the short form half the offset in 2, so a
        // short entry of 50 means byte 100.
        int Offset(int g) => longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * g)) : 2 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + 2 * g));
        // Entry g + 1 marks the end of glyph g, so equal offsets mean a glyph without data, whose
        // first bytes would belong to its neighbour. A negative contour count marks a composite.
        for (int g = 0; g < glyphs; g++)
            if (Offset(g + 1) > Offset(g) && BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(glyf + Offset(g))) < 0) return (glyf + Offset(g), g);
        throw new InvalidOperationException("no composite glyph");
    }

    private static byte[] Damage(string damage)
    {
        var b = File.ReadAllBytes(Shipped);
        switch (damage)
        {
            case "whole": break;
            case "cut-in-half": b = b[..(b.Length / 2)]; break;
            case "cut-to-100-bytes": b = b[..100]; break;
            case "header-only": b = b[..4]; break;
            case "zero-bytes": b = []; break;
            case "junk": new Random(3).NextBytes(b); break;
            case "zeroed-head": Array.Clear(b, Table(b, "head").offset, 54); break;
            case "too-many-tables": b[4] = 0xFF; break;
            // One byte of hhea.ascender: the parser divides by the height from descender to ascender.
            case "hhea.ascender": b[Table(b, "hhea").offset + 4] = 0x80; break;
            case "descender-at-ascender": Put16(b, "hhea", 6, Get16(b, "hhea", 4)); break;
            case "no-horizontal-metrics": Put16(b, "hhea", 34, 0); break;
            // An 'hmtx' entry is 4 bytes, so byte 12 is the high byte of glyph 3's advance, which
            // becomes 0x8000 or more: negative when read as signed.
            case "negative-advance": b[Table(b, "hmtx").offset + 12] = 0x80; break;
            case "units-per-em-0": Put16(b, "head", 18, 0); break;
            case "loca-form-7": Put16(b, "head", 50, 7); break;
            // With long offsets, byte 25 is the second byte of entry 6, which moves to at least
            // 0xA70000, or 10,944,512.
            case "loca-past-glyf": b[Table(b, "loca").offset + 25] = 0xA7; break;
            case "glyph-box-huge": Put16(b, "glyf", 6, 0x7FFF); break;
            // The contour end points follow the 10-byte glyph header, 2 bytes each: with two
            // contours the last is at 10 + 2 = 12. A last point number of 0xFFFF claims 65,536
            // points.
            case "glyph-points-huge":
                // The first simple glyph with an outline (glyph 0, the missing-glyph box): its last point number.
                Put16(b, "glyf", 10 + 2 * (Get16(b, "glyf", 0) - 1), 0xFFFF);
                break;
            case "composite-of-itself":
            {
                var (at, glyph) = FirstComposite(b);
                // After the 10-byte header come 2 bytes of flags, then the component's glyph
                // number at 12. Pointing it at its own glyph makes endless recursion for a reader
                // that simply follows components.
                BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at + 12), (ushort)glyph);
                break;
            }
            case "cmap-255-subtables": b[Table(b, "cmap").offset + 3] = 0xFF; break;
            case "cmap-search-fields":
            {
                var (cmap, _) = Table(b, "cmap");
                // The first encoding record starts at byte 4 of 'cmap' and keeps its subtable's
                // offset 4 bytes in, hence 8. In a format 4 subtable, byte 12 is rangeShift, one
                // of the fields meant for a binary search.
                int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(cmap + 8));
                BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(sub + 12), 0x7FFF);
                break;
            }
            default: throw new ArgumentException(damage);
        }
        return b;
    }

    [Theory]
    [InlineData("whole", null)]
    [InlineData("cut-in-half", "runs past the end of the file")]
    [InlineData("cut-to-100-bytes", "the table directory runs past the end")]
    [InlineData("header-only", "too short")]
    [InlineData("zero-bytes", "too short")]
    [InlineData("junk", "unknown header")]
    [InlineData("zeroed-head", "'head'")]
    [InlineData("too-many-tables", "a table count of")]
    [InlineData("hhea.ascender", "'hhea' gives an ascender")]
    [InlineData("descender-at-ascender", "'hhea' gives an ascender")]
    [InlineData("no-horizontal-metrics", "horizontal metrics")]
    [InlineData("negative-advance", "'hmtx' gives glyph 3 an advance")]
    [InlineData("units-per-em-0", "units per em")]
    [InlineData("loca-form-7", "glyph offsets of form 7")]
    [InlineData("loca-past-glyf", "outside the 'glyf' table")]
    [InlineData("glyph-box-huge", "glyph 0 has a box")]
    [InlineData("glyph-points-huge", "glyph 0")]
    [InlineData("composite-of-itself", "made of itself")]
    [InlineData("cmap-255-subtables", "'cmap'")]
    [InlineData("cmap-search-fields", "damaged search fields")]
    public void A_font_file_is_checked_before_the_native_parser_sees_it(string damage, string? problem)
    {
        var path = Path.Combine(dir, "font.ttf");
        File.WriteAllBytes(path, Damage(damage));
        var found = FontLocator.Check(path);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [Fact]
    public void A_folder_is_not_a_font()
    {
        var path = Path.Combine(dir, "font.ttf");
        Directory.CreateDirectory(path);
        Assert.Contains("folder", FontLocator.Check(path));
    }

    [Fact]
    public void A_damaged_font_given_in_the_setting_is_passed_over_with_a_warning()
    {
        var bad = Path.Combine(dir, "bad.ttf");
        File.WriteAllBytes(bad, Damage("hhea.ascender"));
        var chosen = FontLocator.Find(bad);
        Assert.NotEqual(bad, chosen);
        Assert.True(Log.Contains($"Font '{bad}' cannot be used", LogLevel.Warning));
        Assert.Null(FontLocator.Find(FontLocator.BuiltIn));
    }

    /// <summary>
    /// Random damage to the tables the parser reads (one to four bytes of the shipped font a
    /// case; QD_FONT_MUTATIONS sets how many): every font the check lets through is loaded by the
    /// native parser in a process of its own, which must get through them all.
    /// </summary>
    [Fact]
    public async Task Every_mutated_font_the_check_passes_loads_without_a_crash()
    {
        int cases = int.TryParse(Environment.GetEnvironmentVariable("QD_FONT_MUTATIONS"), out int n) && n > 0 ? n : 400;
        var source = File.ReadAllBytes(Shipped);
        var rng = new Random(26);
        var tags = new[] { "head", "hhea", "maxp", "hmtx", "loca", "glyf", "cmap" };
        var passed = new List<string>();
        int refused = 0;
        for (int i = 0; i < cases; i++)
        {
            var b = (byte[])source.Clone();
            for (int m = rng.Next(1, 5); m > 0; m--)
            {
                var (offset, length) = Table(b, tags[rng.Next(tags.Length)]);
                // Half the damage in the fields at the start of a table, where the counts and metrics are.
                int at = offset + (rng.Next(2) == 0 ? rng.Next(Math.Min(length, 64)) : rng.Next(length));
                b[at] = (byte)rng.Next(256);
            }
            var path = Path.Combine(dir, $"m{i:D5}.ttf");
            File.WriteAllBytes(path, b);
            if (FontLocator.Check(path) is null) passed.Add(path);
            else refused++;
        }
        // Without both outcomes the test proves little: with nothing passed, the helper would load
        // the shipped font alone.
        Assert.True(refused > 0 && passed.Count > 0, $"{refused} refused, {passed.Count} passed: the damage reaches both sides");

        var list = Path.Combine(dir, "list.txt");
        // The shipped font goes first, so loaded[0] below is its line.
        string[] fonts = [Shipped, .. passed];
        File.WriteAllLines(list, fonts);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "QuillonDrift.FontLoadHelper.dll"));
        start.ArgumentList.Add(list);
        using var p = Process.Start(start)!;
        // Started before stdout is read: a helper that filled an unread stderr pipe would block,
        // and stdout would never end.
        var stderr = p.StandardError.ReadToEndAsync();
        var loaded = (await p.StandardOutput.ReadToEndAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2))) await p.WaitForExitAsync(limit.Token);
        // The helper must print one line per loaded font in list order, so after 12 lines
        // fonts[12] is the one it stopped at.
        string next = loaded.Length < fonts.Length ? fonts[loaded.Length] : "";
        Assert.True(p.ExitCode == 0 && loaded.Length == fonts.Length,
            $"the parser stopped (status {p.ExitCode}) after {loaded.Length} of {fonts.Length} fonts, at {next}\n{await stderr}");
        // The whole font gives the parser every character the game asks for.
        Assert.EndsWith($" {FontLocator.Codepoints().Length}", loaded[0]);
    }
}
