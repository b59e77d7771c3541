namespace QuillonDrift.Engine;

/// <summary>
/// Sounds made in code: tones, sweeps, noise and chords with envelopes, put together by
/// concatenation and mixing. Every result stays within -1..1 (mixes are scaled down, not
/// clipped). Noise uses its own seeded generator, never the game's random source, so
/// building sounds does not change a seeded game.
/// </summary>
public static class ClipSynth
{
    public const int DefaultRate = 22050;

    public static int SampleCount(float seconds, int rate = DefaultRate) => Math.Max(0, (int)MathF.Round(seconds * rate));

    public static float[] Silence(float duration, int rate = DefaultRate) => new float[SampleCount(duration, rate)];

    /// <summary>A steady tone.</summary>
    public static float[] Tone(float frequency, float duration, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null, int rate = DefaultRate, uint seed = 1) =>
        Sweep(frequency, frequency, duration, wave, volume, envelope, false, rate, seed);

    /// <summary>A tone gliding from one frequency to another (linearly, or evenly in pitch when <paramref name="exponential"/>).</summary>
    public static float[] Sweep(float fromFrequency, float toFrequency, float duration, Waveform wave = Waveform.Sine, float volume = 0.5f,
        Envelope? envelope = null, bool exponential = false, int rate = DefaultRate, uint seed = 1)
    {
        int n = SampleCount(duration, rate);
        var s = new float[n];
        var env = envelope ?? Envelope.Flat;
        float vol = Math.Clamp(volume, 0f, 1f);
        double phase = 0;
        uint noise = seed == 0 ? 1u : seed;
        float held = 0;
        double lastCycle = -1;
        bool expo = exponential && fromFrequency > 0 && toFrequency > 0;
        for (int i = 0; i < n; i++)
        {
            float u = n > 1 ? i / (float)(n - 1) : 0f;
            double f = expo ? fromFrequency * Math.Pow(toFrequency / (double)fromFrequency, u) : fromFrequency + (toFrequency - fromFrequency) * u;
            float v;
            if (wave == Waveform.Noise)
            {
                // Pitched noise: a new random level every half cycle of the frequency.
                double cycle = Math.Floor(phase * 2);
                if (cycle != lastCycle) { held = NextNoise(ref noise); lastCycle = cycle; }
                v = held;
            }
            else v = Oscillator(wave, phase);
            s[i] = v * vol * env.LevelAt(i / (float)rate, duration);
            phase += f / rate;
        }
        return s;
    }

    /// <summary>White noise, smoothed by a one-pole low-pass when <paramref name="smoothing"/> is above 0 (0..0.99).</summary>
    public static float[] Noise(float duration, float volume = 0.3f, Envelope? envelope = null, float smoothing = 0f, uint seed = 1, int rate = DefaultRate)
    {
        int n = SampleCount(duration, rate);
        var s = new float[n];
        var env = envelope ?? Envelope.Flat;
        float vol = Math.Clamp(volume, 0f, 1f);
        float k = 1f - Math.Clamp(smoothing, 0f, 0.99f);
        uint x = seed == 0 ? 1u : seed;
        float lp = 0, peak = 0;
        for (int i = 0; i < n; i++)
        {
            lp += (NextNoise(ref x) - lp) * k;
            s[i] = lp;
            peak = Math.Max(peak, Math.Abs(lp));
        }
        // Smoothing lowers the level; bring it back so volume means the same either way.
        float norm = peak > 0 ? 1f / peak : 0f;
        for (int i = 0; i < n; i++) s[i] *= norm * vol * env.LevelAt(i / (float)rate, duration);
        return s;
    }

    /// <summary>Several tones at once; <paramref name="volume"/> is the level of the whole chord.</summary>
    public static float[] Chord(IReadOnlyList<float> frequencies, float duration, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null, int rate = DefaultRate)
    {
        var s = new float[SampleCount(duration, rate)];
        if (frequencies.Count == 0) return s;
        float each = volume / frequencies.Count;
        foreach (var f in frequencies)
        {
            var t = Tone(f, duration, wave, each, envelope, rate);
            for (int i = 0; i < s.Length; i++) s[i] += t[i];
        }
        return Limit(s);
    }

    /// <summary>One part after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var s = new float[n];
        int at = 0;
        foreach (var p in parts) { Array.Copy(p, 0, s, at, p.Length); at += p.Length; }
        return s;
    }

    /// <summary>Parts played together from the start, as long as the longest; scaled down if the sum would pass ±1.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts) for (int i = 0; i < p.Length; i++) s[i] += p[i];
        return Limit(s);
    }

    /// <summary>The part starting <paramref name="seconds"/> later (silence first), for mixing with offsets.</summary>
    public static float[] Delay(float[] part, float seconds, int rate = DefaultRate) => Concat(Silence(seconds, rate), part);

    /// <summary>Louder or softer; the result is limited to ±1 by scaling.</summary>
    public static float[] Gain(float[] part, float gain)
    {
        var s = new float[part.Length];
        for (int i = 0; i < s.Length; i++) s[i] = part[i] * gain;
        return Limit(s);
    }

    /// <summary>Repeats the part <paramref name="times"/> times with <paramref name="gap"/> seconds of silence between.</summary>
    public static float[] Repeat(float[] part, int times, float gap = 0f, int rate = DefaultRate)
    {
        var pieces = new List<float[]>();
        for (int i = 0; i < times; i++)
        {
            if (i > 0 && gap > 0) pieces.Add(Silence(gap, rate));
            pieces.Add(part);
        }
        return Concat(pieces.ToArray());
    }

    /// <summary>A named clip from samples.</summary>
    public static AudioClip Clip(string name, float[] samples, int rate = DefaultRate) => new(name, samples, rate);

    /// <summary>Scales the samples down so the peak is at most 1 (no hard clipping).</summary>
    public static float[] Limit(float[] s)
    {
        float peak = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (float.IsNaN(s[i])) s[i] = 0;
            peak = Math.Max(peak, Math.Abs(s[i]));
        }
        if (peak > 1f)
        {
            float k = 1f / peak;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        return s;
    }

    private static float Oscillator(Waveform wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Waveform.Sine => (float)Math.Sin(p * 2 * Math.PI),
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Triangle => (float)(4 * Math.Abs(p - 0.5) - 1),
            Waveform.Saw => (float)(2 * p - 1),
            _ => 0f,
        };
    }

    private static float NextNoise(ref uint x)
    {
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return (x / (float)uint.MaxValue) * 2f - 1f;
    }
}
