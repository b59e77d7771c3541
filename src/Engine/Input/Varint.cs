/*
 * Packs integers into one to five bytes, seven bits each, low bits first.
 */
using System.Numerics;
using System.Text;

namespace QuillonDrift.Engine;

/// <summary>Unsigned LEB128 numbers, and the zigzag mapping of signed ones onto them.</summary>
public static class Varint
{
    /// <summary>
    /// The high bit marks that more follows: 300 becomes AC 02, and 0 still takes one byte.
    /// </summary>
    public static void Write(Stream s, uint v)
    {
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }

    /// <summary>
    /// Moves at past the bytes it consumes, and throws if the data runs out or a fifth byte still
    /// asks for more.
    /// </summary>
    public static uint Read(byte[] data, ref int at)
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= data.Length) throw new InvalidDataException("the data ends in the middle of a number");
            byte b = data[at++];
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new InvalidDataException("a number in the data is too long");
    }

    /// <summary>
    /// Interleaves the signs so small negatives stay short: 0, -1, 1, -2 become 0, 1, 2, 3.
    /// </summary>
    public static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));
    public static int UnZigZag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);
}
