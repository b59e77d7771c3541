/*
 * Picks the font file for the game's texts and vets it before native code parses it. Find tries
 * the caller's path, then the QUILLON_FONT variable, then the installed fonts, and returns null
 * when none passes. Each candidate goes through Check, which reads the file and has CheckBytes
 * walk its table directory; a null answer there means the font is usable. Codepoints lists the
 * characters the font is to be loaded with.
 */
namespace QuillonDrift.Engine.RaylibHost;

/// <summary>Finds a TTF font on the machine: the game's content first, then common system places.</summary>
public static class FontLocator
{
    /// <summary>
    /// Tried in this order, so bold faces of the first family win over its regular face and over
    /// other families.
    /// </summary>
    public static readonly string[] SystemCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    };

    public static string? Find(string? preferred = null)
    {
        // A path that was asked for but fails the check does not end the search: Usable logs why
        // and the next source is tried.
        if (!string.IsNullOrEmpty(preferred) && Usable(preferred, given: true)) return preferred;
        var env = Environment.GetEnvironmentVariable("QUILLON_FONT");
        if (!string.IsNullOrEmpty(env) && Usable(env, given: true)) return env;
        return FindInstalled();
    }

    /// <summary>A font file larger than this is not a font for the game's texts.</summary>
    public const long MaxFontBytes = 32L * 1024 * 1024;

    /// <summary>
    /// Whether a font file looks whole enough to hand to the native font parser, which
    /// trusts its input and crashes on a damaged file. Null when it is usable, else why not.
    /// Checks the size, the header, the table directory (every table inside the file) and
    /// the tables the parser reads first.
    /// </summary>
    public static string? Check(string path)
    {
        byte[]? bytes;
        try
        {
            bytes = RegularFile.ReadBytes(path, MaxFontBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        if (bytes is null) return "no such file";
        return CheckBytes(bytes);
    }

    internal static string? CheckBytes(byte[] b)
    {
        // The header before the table records is 12 bytes long.
        if (b.Length < 12) return "too short for a font";
        // Reads past the end give 0 here and -1 in U16 instead of throwing. A bad offset therefore
        // turns into a value that the later checks reject.
        uint U32(long at) => at + 4 <= b.Length ? (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]) : 0;
        int U16(long at) => at + 2 <= b.Length ? b[at] << 8 | b[at + 1] : -1;

        long start = 0;
        uint tag = U32(0);
        // A collection holds several fonts. The one used is the first, whose offset stands at byte
        // 12, after the font count at byte 8. An offset outside the file makes the tag 0, which
        // the header check below refuses.
        if (tag == 0x74746366 /* ttcf */)
        {
            if (U32(8) == 0) return "an empty font collection";
            start = U32(12);
            tag = U32(start);
        }
        if (tag is not (0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */))
            return "not a TrueType or OpenType font (unknown header)";
        // The -1 of a read past the end falls under "less than 1" and is refused as well.
        int tables = U16(start + 4);
        if (tables is < 1 or > 128) return $"a table count of {tables}";
        // Each record takes 16 bytes, so 10 tables need 12 + 160 = 172 bytes from the start. This
        // check must stay ahead of the loop, which reads the names straight from the array.
        if (start + 12 + 16L * tables > b.Length) return "the table directory runs past the end of the file";

        var found = new Dictionary<string, (long offset, long length)>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            long rec = start + 12 + 16L * i;
            string name = System.Text.Encoding.ASCII.GetString(b, (int)rec, 4);
            long offset = U32(rec + 8), length = U32(rec + 12);
            // Both values are held as long, so the sum of two large 32-bit numbers cannot wrap
            // round and pass as small.
            if (offset + length > b.Length) return $"the '{name.TrimEnd()}' table runs past the end of the file";
            // If a name occurs twice, the later record replaces the earlier one.
            found[name] = (offset, length);
        }
        foreach (var need in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!found.ContainsKey(need)) return $"no '{need}' table";
        var head = found["head"];
        // The table has a fixed size of 54 bytes and a fixed magic number at byte 12, which shows
        // that the offset really leads to a 'head' table.
        if (head.length < 54 || U32(head.offset + 12) != 0x5F0F3CF5) return "a damaged 'head' table";
        var maxp = found["maxp"];
        // The glyph count is a 16-bit number at byte 4, so a table under 6 bytes cannot hold it
        // and counts as having none.
        int glyphs = maxp.length >= 6 ? U16(maxp.offset + 4) : 0;
        if (glyphs <= 0) return "no glyphs";
        if (found.TryGetValue("glyf", out _))
        {
            if (!found.TryGetValue("loca", out var loca)) return "no 'loca' table";
            // The field at byte 50 of 'head' tells whether 'loca' holds 4-byte or 2-byte offsets.
            bool longOffsets = U16(head.offset + 50) == 1;
            // There is one offset more than there are glyphs, to mark the end of the last one. 100
            // glyphs need 101 entries: 404 bytes in the long form, 202 in the short.
            if (loca.length < (glyphs + 1L) * (longOffsets ? 4 : 2)) return "a 'loca' table too short for its glyphs";
        }
        else if (!found.ContainsKey("CFF ")) return "no glyph outlines ('glyf' or 'CFF ')";
        return null;
    }

    private static bool Usable(string path, bool given)
    {
        var problem = Check(path);
        if (problem is null) return true;
        Log.Warning(given
            ? $"Font '{path}' cannot be used ({problem}); using the game's usual font instead."
            : $"Font '{path}' cannot be used ({problem}); skipped.");
        return false;
    }

    private static string? FindInstalled()
    {
        foreach (var dir in new[] { Path.Combine(AppContext.BaseDirectory, "content", "fonts"), Path.Combine(AppContext.BaseDirectory, "fonts") })
        {
            if (!Directory.Exists(dir)) continue;
            // Sorted by ordinal, because the file system promises no order and the choice should
            // not change between runs.
            var ttf = Directory.GetFiles(dir, "*.ttf").OrderBy(f => f, StringComparer.Ordinal).ToArray();
            var bold = ttf.FirstOrDefault(f => Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase));
            if (bold is not null && Usable(bold, given: false)) return bold;
            // The bold file is passed over here since it has just failed; checking it again would
            // log the same warning twice.
            foreach (var f in ttf) if (f != bold && Usable(f, given: false)) return f;
        }
        // Existence is tested first, so paths that belong to other systems are skipped without a
        // warning.
        foreach (var c in SystemCandidates) if (File.Exists(c) && Usable(c, given: false)) return c;
        if (Directory.Exists("/usr/share/fonts"))
        {
            try
            {
                // This calls Check and not Usable, so unusable fonts in the system tree are
                // dropped without a log line each. ToList runs the whole walk here, inside the
                // try, where a folder that cannot be read is caught.
                var any = Directory.EnumerateFiles("/usr/share/fonts", "*.ttf", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal)
                    .Where(f => Check(f) is null).ToList();
                return any.FirstOrDefault(f => Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase) && !Path.GetFileName(f).Contains("Oblique", StringComparison.OrdinalIgnoreCase))
                    ?? any.FirstOrDefault();
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>ASCII, Latin-1 and the few symbols the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x2716, 0x25B6, 0x25C0, 0x266A, 0x221E, 0x00D7,
        });
        // The multiplication sign 0x00D7 is listed above and also lies in the 160 to 255 range, so
        // duplicates have to go.
        return list.Distinct().ToArray();
    }
}
