/*
 * Turns a font's bytes into two lookups, character to glyph and glyph to advance, and sums them to
 * measure text. Parsing finds the needed tables, reads the em size and advances, and builds the
 * character map before the private constructor stores all three; no method changes them
 * afterwards. Measuring runs from Width through LineWidth to Advance, adding whole font units and
 * scaling once per line. Malformed table data is reported while parsing, so measuring never
 * touches the font's bytes.
 */
using System.Buffers.Binary;

namespace QuillonDrift.Engine;

/// <summary>
/// The advance widths of a TrueType font, read from its own tables (cmap, hmtx), with no window
/// and no native font library: text can be measured headless exactly as the window lays it out
/// (the window draws a line glyph after glyph at the font's advances, with no kerning).
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, int> glyphOf;
    private readonly ushort[] advances;
    private readonly int unitsPerEm;

    private FontMetrics(Dictionary<int, int> glyphOf, ushort[] advances, int unitsPerEm)
    {
        this.glyphOf = glyphOf;
        this.advances = advances;
        this.unitsPerEm = unitsPerEm;
    }

    /// <summary>Whether the font has a glyph of its own for the character (not the missing-glyph box).</summary>
    public bool Covers(int codepoint) => glyphOf.TryGetValue(codepoint, out var g) && g != 0;

    /// <summary>The width of one line at a font size (the size is the em, in the caller's pixels).</summary>
    public float LineWidth(ReadOnlySpan<char> line, float size)
    {
        long units = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            // A valid surrogate pair counts as one character, and the extra ++i skips its second
            // half; a lone surrogate is looked up as it stands.
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
                cp = char.ConvertToUtf32(line[i], line[++i]);
            units += Advance(cp);
        }
        // With an em of 1000 units, 1500 units at size 20 give 30 pixels.
        return units * size / unitsPerEm;
    }

    /// <summary>The widest of the text's lines (split at '\n').</summary>
    public float Width(string text, float size)
    {
        float widest = 0f;
        // EnumerateLines also breaks at \r\n and a lone \r, so line endings add no width; empty
        // text gives 0.
        foreach (var line in text.AsSpan().EnumerateLines()) widest = MathF.Max(widest, LineWidth(line, size));
        return widest;
    }

    private int Advance(int cp)
    {
        // An unmapped character leaves g at 0, so it takes the advance of the missing-glyph box.
        glyphOf.TryGetValue(cp, out var g);
        if (advances.Length == 0) return 0;
        // Glyphs past the end of the table share its last advance: with 3 entries, glyph 10 uses
        // entry 2.
        return advances[Math.Min(g, advances.Length - 1)];
    }

    /// <summary>Reads a font file; a file that is not a usable TrueType font throws <see cref="InvalidDataException"/>.</summary>
    public static FontMetrics Load(string path) => Parse(File.ReadAllBytes(path));

    public static FontMetrics Parse(byte[] b)
    {
        // Reads are not bounds-checked one by one: a slice or checked cast that fails throws, and
        // is turned into the one exception callers expect.
        try { return ParseTables(b); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException) { throw new InvalidDataException("the font's tables run past its end"); }
    }

    private static FontMetrics ParseTables(byte[] b)
    {
        var f = b.AsSpan();
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(f);
        if (tag != 0x00010000 && tag != 0x74727565 /* true */ && tag != 0x4F54544F /* OTTO */)
            throw new InvalidDataException("not a TrueType font");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // The table directory follows a 12-byte header; each 16-byte record starts with its
            // tag and holds the table's offset at byte 8.
            var rec = f.Slice(12 + i * 16, 16);
            int off = checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]));
            switch (System.Text.Encoding.ASCII.GetString(rec[..4]))
            {
                case "head": head = off; break;
                case "hhea": hhea = off; break;
                case "hmtx": hmtx = off; break;
                case "cmap": cmap = off; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("the font lacks a table it needs (head, hhea, hmtx, cmap)");
        int upem = BinaryPrimitives.ReadUInt16BigEndian(f[(head + 18)..]);
        // LineWidth divides by this value, so zero is refused here.
        if (upem == 0) throw new InvalidDataException("the font has no em size");
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(f[(hhea + 34)..]);
        var adv = new ushort[metrics];
        // Each hmtx entry is 4 bytes, and only the first two, the advance, are read.
        for (int i = 0; i < metrics; i++) adv[i] = BinaryPrimitives.ReadUInt16BigEndian(f[(hmtx + i * 4)..]);
        return new FontMetrics(ReadCmap(f, cmap), adv, upem);
    }

    /// <summary>
    /// Glyph 0 is never stored, so an absent key and a missing glyph mean the same to callers.
    /// </summary>
    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> f, int cmap)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(f[(cmap + 2)..]);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < n; i++)
        {
            var rec = f[(cmap + 4 + i * 8)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int off = cmap + checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]));
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(f[off..]);
            // Format 12 reaches beyond 0xFFFF, so it beats format 4 in whichever order they
            // appear; other formats are passed over.
            if (format == 12 || (format == 4 && bestFormat != 12)) { best = off; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode character map");
        var map = new Dictionary<int, int>();
        if (bestFormat == 4)
        {
            int segX2 = BinaryPrimitives.ReadUInt16BigEndian(f[(best + 6)..]);
            // Four parallel arrays of segX2 bytes each, with 2 padding bytes after the first: for
            // segX2 = 8 they start at best + 14, 24, 32 and 40.
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(f[(ends + s * 2)..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(f[(starts + s * 2)..]);
                int delta = BinaryPrimitives.ReadInt16BigEndian(f[(deltas + s * 2)..]);
                int rangeAt = ranges + s * 2, range = BinaryPrimitives.ReadUInt16BigEndian(f[rangeAt..]);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    // Without a range offset the glyph is the character plus delta, modulo 65536:
                    // 65 with delta -36 gives 29. Otherwise the offset counts in bytes from its
                    // own position in the ranges array.
                    int g = range == 0 ? (c + delta) & 0xFFFF
                        : BinaryPrimitives.ReadUInt16BigEndian(f[(rangeAt + range + (c - start) * 2)..]);
                    if (range != 0 && g != 0) g = (g + delta) & 0xFFFF;
                    if (g != 0) map[c] = g;
                }
            }
        }
        else
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(f[(best + 12)..]);
            for (uint i = 0; i < groups; i++)
            {
                var gr = f[(best + 16 + checked((int)i * 12))..];
                uint start = BinaryPrimitives.ReadUInt32BigEndian(gr), end = BinaryPrimitives.ReadUInt32BigEndian(gr[4..]);
                uint g = BinaryPrimitives.ReadUInt32BigEndian(gr[8..]);
                // The subtraction is unsigned, so a group whose end lies before its start wraps to
                // a huge number and is refused too.
                if (end - start > 0x10FFFF) throw new InvalidDataException("a character map group is out of range");
                // Glyphs run in step with characters: a group starting at 100 with glyph 500 maps
                // 102 to 502.
                for (uint c = start; c <= end; c++) if (g + (c - start) != 0) map[(int)c] = (int)(g + (c - start));
            }
        }
        return map;
    }
}
