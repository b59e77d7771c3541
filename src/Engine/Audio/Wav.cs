/*
 * Encodes samples as a 44-byte RIFF header followed by two bytes per sample, so 100 samples give
 * 244 bytes.
 */
namespace QuillonDrift.Engine;

/// <summary>WAV encoding of mono float samples.</summary>
public static class Wav
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        // The stream cannot grow past this array, so the header fields below must total 44 bytes.
        var bytes = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);               // chunk size
        w.Write((short)1);         // PCM
        w.Write((short)1);         // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);   // bytes per second
        w.Write((short)2);         // block align
        w.Write((short)16);        // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            // NaN is replaced first because Math.Clamp would pass it through; full scale then maps
            // to 32767 and -32767.
            float c = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            w.Write((short)MathF.Round(c * 32767f));
        }
        w.Flush();
        return bytes;
    }
}
