/*
 * Decides from a font's bytes alone whether its structure holds together, stopping at the first
 * fault found. Problem starts the walk and Check leads it: the table directory first, then head,
 * maxp and hhea, whose glyph count, offset form and height the checks of metrics, outlines and
 * character map build on. That order matters, because later steps index tables and size loops with
 * numbers that earlier ones have already bounded. A step ends the walk by calling Fail, whose
 * private exception Problem turns back into text. Numbers are read through Reader, which refuses a
 * position outside the file, and nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace QuillonDrift.Engine.RaylibHost;

/// <summary>
/// The structure of a TrueType font, checked before the native font parser reads it. That
/// parser trusts every offset, count and metric of the file: one wrong byte (a descender equal to
/// the ascender, a glyph offset past the outlines, a subtable count) is enough to take the process
/// down. Everything it reads is checked here, so what passes cannot lead it out of the file.
/// </summary>
internal static class FontCheck
{
    /// <summary>
    /// Private to this class, so Problem can tell a fault in the font from any other exception,
    /// which goes on up to the caller.
    /// </summary>
    private sealed class Damaged(string why) : Exception(why);

    /// <summary>Null when the bytes are a font the parser can read safely; otherwise why not.</summary>
    public static string? Problem(byte[] b)
    {
        try
        {
            Check(b);
            return null;
        }
        catch (Damaged d)
        {
            return d.Message;
        }
    }

    /// <summary>
    /// Never returns, so the code after a failed condition may rely on the opposite being true,
    /// though the compiler does not know it.
    /// </summary>
    private static void Fail(string why) => throw new Damaged(why);

    private static void Check(byte[] b)
    {
        if (b.Length < 12) Fail("too short for a font");
        var r = new Reader(b);
        // Positions are long throughout: a 32-bit offset from the file plus a length could
        // overflow an int and pass a range test.
        long start = 0;
        uint tag = r.U32(0);
        if (tag == 0x74746366 /* ttcf */)
        {
            // A collection holds several fonts; only the first, whose position is stored at byte
            // 12, is examined from here on.
            if (r.U32(8) == 0) Fail("an empty font collection");
            start = r.U32(12);
            tag = r.U32(start);
        }
        if (tag == 0x4F54544F /* OTTO */) Fail("an OpenType font with CFF outlines (only TrueType outlines are read)");
        if (tag is not (0x00010000 or 0x74727565 /* true */)) Fail("not a TrueType or OpenType font (unknown header)");
        int count = r.U16(start + 4);
        if (count is < 1 or > 128) Fail($"a table count of {count}");
        // A 12-byte header is followed by 16 bytes per table: 10 tables at start 0 need 172 bytes.
        // This also makes the direct read of the names below stay inside the array.
        if (start + 12 + 16L * count > b.Length) Fail("the table directory runs past the end of the file");

        var tables = new Dictionary<string, (long offset, long length)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            long rec = start + 12 + 16L * i;
            string name = System.Text.Encoding.ASCII.GetString(b, (int)rec, 4);
            // Table offsets count from the start of the file, even for a font inside a collection,
            // so start is not added.
            long offset = r.U32(rec + 8), length = r.U32(rec + 12);
            if (offset + length > b.Length) Fail($"the '{name.TrimEnd()}' table runs past the end of the file");
            // When a name occurs twice the first entry is kept; the later one has still had its
            // range checked.
            tables.TryAdd(name, (offset, length));
        }
        // The lookups by name further down rely on these tables being present.
        foreach (var need in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!tables.ContainsKey(need)) Fail($"no '{need}' table");
        if (!tables.ContainsKey("glyf")) Fail("no glyph outlines ('glyf')");
        if (!tables.ContainsKey("loca")) Fail("no 'loca' table");

        // head: the magic number, the units per em and the form of the glyph offsets.
        var head = tables["head"];
        if (head.length < 54 || r.U32(head.offset + 12) != 0x5F0F3CF5) Fail("a damaged 'head' table");
        int unitsPerEm = r.U16(head.offset + 18);
        if (unitsPerEm is < 16 or > 16384) Fail($"'head' gives {unitsPerEm} units per em");
        // Form 0 means 16-bit entries in 'loca' that hold half the offset, form 1 means 32-bit
        // entries that hold it whole.
        int locFormat = r.S16(head.offset + 50);
        if (locFormat is not (0 or 1)) Fail($"'head' gives glyph offsets of form {locFormat}");

        var maxp = tables["maxp"];
        // A table too short to hold the count is treated as zero glyphs and refused by the next
        // line.
        int glyphs = maxp.length >= 6 ? r.U16(maxp.offset + 4) : 0;
        if (glyphs <= 0) Fail("no glyphs");

        // hhea: the parser scales every glyph by the height from descender to ascender.
        var hhea = tables["hhea"];
        // The last field read from this table is the two bytes at 34, hence 36.
        if (hhea.length < 36) Fail("a 'hhea' table too short");
        int ascender = r.S16(hhea.offset + 4), descender = r.S16(hhea.offset + 6);
        int height = ascender - descender;
        // The height must lie between a quarter of the em and four times it, and be at least 16.
        // With 2048 units per em that allows 512 to 8192.
        if (height < 16 || height > 4 * unitsPerEm || height * 4 < unitsPerEm)
            Fail($"'hhea' gives an ascender of {ascender} and a descender of {descender} for {unitsPerEm} units per em");
        int longMetrics = r.U16(hhea.offset + 34);
        if (longMetrics < 1 || longMetrics > glyphs) Fail($"'hhea' gives {longMetrics} horizontal metrics for {glyphs} glyphs");
        // The first longMetrics glyphs take 4 bytes each (advance and bearing), the others only a
        // 2-byte bearing: 1 long metric for 3 glyphs needs 4 + 4 = 8 bytes.
        if (tables["hmtx"].length < 4L * longMetrics + 2L * (glyphs - longMetrics)) Fail("a 'hmtx' table too short for its glyphs");
        // The space's advance becomes the size of a picture; the parser reads every advance as signed.
        var hmtx = tables["hmtx"];
        for (int g = 0; g < longMetrics; g++)
        {
            int advance = r.S16(hmtx.offset + 4L * g);
            if (advance < 0 || advance > 4 * height) Fail($"'hmtx' gives glyph {g} an advance of {advance}");
        }

        CheckOutlines(r, tables["loca"], tables["glyf"], glyphs, locFormat == 1, limit: 4 * height);
        CheckCharacterMap(r, tables["cmap"]);
    }

    /// <summary>Every glyph: its offsets inside 'glyf', its outline's points and flags inside its own bytes, its box bounded, composites without loops.</summary>
    private static void CheckOutlines(Reader r, (long offset, long length) loca, (long offset, long length) glyf, int glyphs, bool longOffsets, int limit)
    {
        // There is one entry more than there are glyphs, because a glyph's end is the start of the
        // next one.
        if (loca.length < (glyphs + 1L) * (longOffsets ? 4 : 2)) Fail("a 'loca' table too short for its glyphs");
        long Offset(int g) => longOffsets ? r.U32(loca.offset + 4L * g) : 2L * r.U16(loca.offset + 2L * g);
        // Stays null for empty and simple glyphs; only composites get a list, and Depth takes null
        // as the bottom of the nesting.
        var parts = new List<int>[glyphs];
        long previous = Offset(0);
        for (int g = 0; g < glyphs; g++)
        {
            long from = previous, to = Offset(g + 1);
            previous = to;
            if (to < from || to > glyf.length) Fail($"'loca' puts glyph {g} outside the 'glyf' table");
            // Equal offsets mean a glyph without an outline, such as a space, which has no header
            // to read.
            if (to == from) continue;
            // Ten bytes hold the header: the contour count and the four sides of the box, two
            // bytes each.
            if (to - from < 10) Fail($"glyph {g} is too short");
            long at = glyf.offset + from, end = glyf.offset + to;
            int contours = r.S16(at);
            int xMin = r.S16(at + 2), yMin = r.S16(at + 4), xMax = r.S16(at + 6), yMax = r.S16(at + 8);
            if (xMin > xMax || yMin > yMax || Math.Max(Math.Max(-xMin, xMax), Math.Max(-yMin, yMax)) > limit)
                Fail($"glyph {g} has a box of ({xMin}, {yMin}) to ({xMax}, {yMax})");
            // A count of zero or more is a simple outline; a negative one marks a composite built
            // from other glyphs.
            if (contours >= 0) CheckSimpleGlyph(r, g, at + 10, end, contours, (xMin, yMin, xMax, yMax));
            else parts[g] = ComponentsOf(r, g, at + 10, end, glyphs);
        }
        // The parser follows composites into their parts with no depth limit: a loop never ends.
        var depth = new int[glyphs];
        for (int g = 0; g < glyphs; g++) if (parts[g] is not null) Depth(g, parts, depth, 0);
    }

    /// <summary>
    /// Walks a composite's parts depth first. In depth, 0 means not visited, -1 in progress and a
    /// positive number the finished nesting, which is reused when several glyphs share a part.
    /// Meeting -1 proves a loop: if glyph 5 uses 7 and 7 uses 5, the second visit to 5 finds its
    /// own mark.
    /// </summary>
    private static int Depth(int g, List<int>[] parts, int[] depth, int level)
    {
        if (parts[g] is null) return 0;
        if (depth[g] > 0) return depth[g];
        if (depth[g] < 0 || level > 8) Fail($"glyph {g} is made of itself or nests too deep");
        depth[g] = -1;
        int most = 0;
        foreach (var p in parts[g]) most = Math.Max(most, Depth(p, parts, depth, level + 1));
        return depth[g] = most + 1;
    }

    private static void CheckSimpleGlyph(Reader r, int g, long at, long end, int contours, (int xMin, int yMin, int xMax, int yMax) box)
    {
        if (contours == 0) return;
        if (at + 2L * contours + 2 > end) Fail($"glyph {g} runs past its end");
        int last = -1;
        for (int c = 0; c < contours; c++)
        {
            int p = r.U16(at + 2L * c);
            // Each entry is the index of a contour's last point, so the entries may not go down,
            // and the final one gives the number of points.
            if (p < last) Fail($"glyph {g} has its contours out of order");
            last = p;
        }
        int points = last + 1;
        at += 2L * contours;
        int instructions = r.U16(at);
        // Skips the hinting instructions. A length that leads past the glyph is caught by the
        // first flag read, since at least one point exists by now.
        at += 2 + instructions;
        var flags = new byte[points];
        for (int i = 0; i < points;)
        {
            if (at >= end) Fail($"glyph {g} runs past its end");
            byte f = r.U8(at++);
            flags[i++] = f;
            if ((f & 8) != 0)
            {
                if (at >= end) Fail($"glyph {g} runs past its end");
                // The byte counts extra copies beyond the flag already stored: a flag with a
                // repeat of 4 covers 5 points.
                int repeat = r.U8(at++);
                if (i + repeat > points) Fail($"glyph {g} repeats a flag past its points");
                for (int k = 0; k < repeat; k++) flags[i++] = f;
            }
        }
        // x then y: a short (one byte, signed by a flag) or long step, or the same as before.
        foreach (var (shortBit, sameBit, lo, hi) in new[] { (2, 16, box.xMin, box.xMax), (4, 32, box.yMin, box.yMax) })
        {
            // Coordinates are stored as steps from the previous point, starting at 0, with all x
            // steps before the y steps.
            int v = 0;
            foreach (var f in flags)
            {
                if ((f & shortBit) != 0)
                {
                    if (at + 1 > end) Fail($"glyph {g} runs past its end");
                    int d = r.U8(at++);
                    // For a short step the second bit is the sign: with x flags 2 and 16 both set
                    // a byte of 5 moves +5, with 2 alone it moves -5. Without the short bit, 16
                    // means no move and no bytes.
                    v += (f & sameBit) != 0 ? d : -d;
                }
                else if ((f & sameBit) == 0)
                {
                    if (at + 2 > end) Fail($"glyph {g} runs past its end");
                    v += r.S16(at);
                    at += 2;
                }
                // One unit of leeway is allowed on each side of the box.
                if (v < lo - 1 || v > hi + 1) Fail($"glyph {g} has a point outside its box");
            }
        }
    }

    private static List<int> ComponentsOf(Reader r, int g, long at, long end, int glyphs)
    {
        var list = new List<int>();
        while (true)
        {
            if (at + 4 > end) Fail($"glyph {g} runs past its end");
            int flags = r.U16(at), part = r.U16(at + 2);
            at += 4;
            if (part >= glyphs) Fail($"glyph {g} is made of glyph {part}, which the font does not have");
            list.Add(part);
            // Each part's record varies in length: two placement arguments as words or bytes, then
            // a scale of 2, 4 or 8 bytes or none. Flags of 0x21 mean 4 + 4 bytes and another part
            // after it.
            at += (flags & 1) != 0 ? 4 : 2;
            if ((flags & 8) != 0) at += 2;
            else if ((flags & 0x40) != 0) at += 4;
            else if ((flags & 0x80) != 0) at += 8;
            if (at > end) Fail($"glyph {g} runs past its end");
            if ((flags & 0x20) == 0) return list;
            if (list.Count > 64) Fail($"glyph {g} has too many parts");
        }
    }

    /// <summary>The character map: every record inside the table, and each Unicode subtable the parser may pick whole, its search fields exact.</summary>
    private static void CheckCharacterMap(Reader r, (long offset, long length) cmap)
    {
        long tableEnd = cmap.offset + cmap.length;
        if (cmap.length < 4) Fail("a 'cmap' table too short");
        int count = r.U16(cmap.offset + 2);
        if (4 + 8L * count > cmap.length) Fail($"'cmap' lists {count} subtables past its end");
        bool unicode = false;
        for (int i = 0; i < count; i++)
        {
            long rec = cmap.offset + 4 + 8L * i;
            int platform = r.U16(rec), encoding = r.U16(rec + 2);
            long at = cmap.offset + r.U32(rec + 4);
            // Maps for other platforms and encodings are passed over, so their contents are not
            // looked at.
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            unicode = true;
            if (at + 4 > tableEnd) Fail("a 'cmap' subtable starts past the table's end");
            int format = r.U16(at);
            switch (format)
            {
                case 0:
                    if (at + 6 + 256 > tableEnd) Fail("a 'cmap' subtable runs past the table's end");
                    break;
                case 4: CheckFormat4(r, at, tableEnd); break;
                case 6:
                    if (at + 10 > tableEnd || at + 10 + 2L * r.U16(at + 8) > tableEnd) Fail("a 'cmap' subtable runs past the table's end");
                    break;
                case 12 or 13:
                    // The group count is a full 32-bit number; multiplying by 12L keeps the
                    // product from wrapping to a small value.
                    if (at + 16 > tableEnd || at + 16 + 12L * r.U32(at + 12) > tableEnd) Fail("a 'cmap' subtable runs past the table's end");
                    break;
                default: Fail($"a 'cmap' subtable of format {format}"); break;
            }
        }
        if (!unicode) Fail("no Unicode character map");
    }

    private static void CheckFormat4(Reader r, long at, long tableEnd)
    {
        if (at + 14 > tableEnd) Fail("a 'cmap' subtable runs past the table's end");
        int segX2 = r.U16(at + 6);
        int segments = segX2 / 2;
        if (segments < 1 || segX2 % 2 != 0) Fail("a 'cmap' subtable with no segments");
        // Sixteen bytes of fixed fields and padding, plus four arrays of two bytes per segment.
        if (at + 16 + 8L * segments > tableEnd) Fail("a 'cmap' subtable runs past the table's end");
        // The parser's binary search steps by these three fields, so they must be exactly what the segment count gives.
        int log = 0;
        while (2 << log <= segments) log++;
        // Here 2^log is the largest power of two within the segment count, and searchRange is
        // twice that. For 39 segments: log 5, searchRange 64 and a remainder of 78 - 64 = 14.
        int searchRange = 2 << log;
        if (r.U16(at + 8) != searchRange || r.U16(at + 10) != log || r.U16(at + 12) != segX2 - searchRange)
            Fail("a 'cmap' subtable with damaged search fields");
        long ends = at + 14, starts = ends + segX2 + 2, rangeOffsets = starts + 2L * segX2;
        for (int s = 0; s < segments; s++)
        {
            int first = r.U16(starts + 2L * s), last = r.U16(ends + 2L * s);
            int offset = r.U16(rangeOffsets + 2L * s);
            // Without an offset the glyph comes from the segment's delta alone, so no array is
            // read.
            if (offset == 0 || first > last) continue;
            // The offset counts from its own position in the file. The segment's last character
            // reaches furthest, so testing its two bytes covers the rest: offset 4 with characters
            // 65 to 67 ends 4 + 4 + 2 = 10 bytes on.
            if (rangeOffsets + 2L * s + offset + 2L * (last - first) + 2 > tableEnd) Fail("a 'cmap' segment points past the table's end");
        }
    }

    private readonly struct Reader(byte[] b)
    {
        private ReadOnlySpan<byte> At(long at, int n)
        {
            // Must come before the cast below: once the range holds, the position fits an int.
            if (at < 0 || at + n > b.Length) Fail("a field past the end of the file");
            return b.AsSpan((int)at, n);
        }

        public byte U8(long at) => At(at, 1)[0];
        public int U16(long at) => BinaryPrimitives.ReadUInt16BigEndian(At(at, 2));
        public int S16(long at) => BinaryPrimitives.ReadInt16BigEndian(At(at, 2));
        public uint U32(long at) => BinaryPrimitives.ReadUInt32BigEndian(At(at, 4));
    }
}
