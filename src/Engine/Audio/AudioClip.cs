namespace QuillonDrift.Engine;

/// <summary>A mono sound in memory: float samples in -1..1 at a fixed rate.</summary>
public sealed class AudioClip
{
    private static int nextId;

    public string name { get; }
    /// <summary>The samples (mono).</summary>
    public float[] Data { get; }
    public int sampleRate { get; }
    public int frequency => sampleRate;
    public int channels => 1;
    /// <summary>Number of samples.</summary>
    public int samples => Data.Length;
    /// <summary>Seconds.</summary>
    public float length => Data.Length / (float)sampleRate;
    public bool IsEmpty => Data.Length == 0;
    /// <summary>A unique number the window host keys its sounds by.</summary>
    public int Id { get; }

    public AudioClip(string name, float[] samples, int sampleRate = ClipSynth.DefaultRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < 8000 || sampleRate > 96000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be 8000..96000 (22050 or 44100 are usual).");
        this.name = name;
        Data = samples;
        this.sampleRate = sampleRate;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Peak absolute sample.</summary>
    public float Peak()
    {
        float m = 0;
        foreach (var s in Data) m = Math.Max(m, Math.Abs(s));
        return m;
    }

    /// <summary>The clip as a 16-bit PCM mono WAV file.</summary>
    public byte[] ToWav() => Wav.Encode(Data, sampleRate);

    public override string ToString() => name;
}
