using QuillonDrift.Engine;

namespace QuillonDrift.UI;

/// <summary>The kinds of sound in the bank: clips of one family share a loudness and a length range.</summary>
public enum SoundFamily { Click, Pop, Combo, Swish, Coin, Fanfare, Effect, Voice, Applause, Music }

/// <summary>How loud (the loudest 50 ms, RMS in dBFS) and how long (seconds) a family's clips are.</summary>
public readonly record struct FamilyLevels(float loudnessDb, float minSeconds, float maxSeconds);

/// <summary>One clip of the bank with its family.</summary>
public sealed record BankClip(string name, SoundFamily family, AudioClip clip);

/// <summary>
/// The recipes of every sound of the game, synthesised in code. Each clip is finished the same
/// way: its offset removed, faded in and out so it starts and ends at silence, and brought to its
/// family's loudness with the peak kept below -1 dBFS, so no sound jumps out of the mix.
/// </summary>
public static class SoundBank
{
    public const int Rate = 22050;
    /// <summary>-1 dBFS: no clip comes closer to full scale than this.</summary>
    public const float PeakCeiling = 0.8912509f;
    /// <summary>The window the loudness is measured over.</summary>
    public const float LoudnessWindow = 0.05f;

    public static FamilyLevels Levels(SoundFamily f) => f switch
    {
        SoundFamily.Click => new(-18f, 0.02f, 0.2f),
        SoundFamily.Pop => new(-15f, 0.04f, 0.25f),
        SoundFamily.Combo => new(-16f, 0.1f, 0.35f),
        SoundFamily.Swish => new(-20f, 0.12f, 0.6f),
        SoundFamily.Coin => new(-16f, 0.15f, 0.5f),
        SoundFamily.Fanfare => new(-14f, 0.3f, 1.6f),
        SoundFamily.Effect => new(-15f, 0.1f, 0.8f),
        SoundFamily.Voice => new(-17f, 0.1f, 0.4f),
        SoundFamily.Applause => new(-19f, 0.8f, 2f),
        _ => new(-22f, 4f, 40f),
    };

    /// <summary>Every clip of the bank, in a fixed order (the same samples in every run).</summary>
    public static IReadOnlyList<BankClip> Build()
    {
        var bank = new List<BankClip>();
        void Add(string name, SoundFamily family, float[] samples) => bank.Add(new(name, family, new AudioClip(name, Finish(samples, Levels(family).loudnessDb), Rate)));

        Add("click", SoundFamily.Click, Tone(1400, 0.035f, Wave.Sine, 0.5f, 0.002f, 0.03f));
        Add("pops", SoundFamily.Pop, Pop(520, 0.09f));
        Add("hit", SoundFamily.Pop, Mix(Pop(300, 0.07f), Noise(0.04f, 0.25f)));
        Add("powerup_fill", SoundFamily.Effect, Sweep(400, 1200, 0.35f, Wave.Triangle, 0.4f));
        Add("bug", SoundFamily.Voice, Sweep(900, 300, 0.18f, Wave.Square, 0.2f));
        Add("bugDissapier", SoundFamily.Effect, Sweep(300, 1200, 0.2f, Wave.Sine, 0.4f));
        Add("boiling", SoundFamily.Pop, Concat(Pop(350, 0.05f), Pop(420, 0.05f), Pop(380, 0.05f)));
        Add("kreakWheel", SoundFamily.Effect, Sweep(180, 120, 0.25f, Wave.Saw, 0.18f));
        Add("spark", SoundFamily.Effect, Mix(Noise(0.12f, 0.3f), Tone(2400, 0.1f, Wave.Sine, 0.2f, 0.001f, 0.09f)));
        Add("winSound", SoundFamily.Fanfare, Concat(Note(523, 0.12f), Note(659, 0.12f), Note(784, 0.12f), Chord(0.6f, 523, 659, 784, 1047)));
        Add("gameOver", SoundFamily.Fanfare, Concat(Note(392, 0.18f), Note(330, 0.18f), Note(262, 0.5f)));
        Add("scoringStar", SoundFamily.Coin, Concat(Note(1047, 0.08f), Note(1319, 0.16f)));
        Add("scoring", SoundFamily.Click, Tone(880, 0.06f, Wave.Triangle, 0.35f, 0.002f, 0.05f));
        Add("alert", SoundFamily.Fanfare, Concat(Tone(660, 0.12f, Wave.Square, 0.2f, 0.005f, 0.1f), Tone(660, 0.12f, Wave.Square, 0.2f, 0.005f, 0.1f)));
        Add("aplauds", SoundFamily.Applause, Claps(1.2f));
        Add("OutOfMoves", SoundFamily.Fanfare, Concat(Note(440, 0.15f), Note(349, 0.3f)));
        Add("Boom", SoundFamily.Effect, Mix(Sweep(120, 40, 0.45f, Wave.Sine, 0.7f), Noise(0.35f, 0.35f)));
        Add("black_hole", SoundFamily.Effect, Sweep(800, 60, 0.5f, Wave.Sine, 0.5f));
        Add("coins", SoundFamily.Coin, Concat(Tone(1568, 0.06f, Wave.Triangle, 0.35f, 0.001f, 0.05f), Tone(2093, 0.18f, Wave.Triangle, 0.35f, 0.001f, 0.17f)));
        Add("lightning", SoundFamily.Effect, Mix(Noise(0.3f, 0.4f), Sweep(1500, 200, 0.3f, Wave.Saw, 0.15f)));
        Add("bubble_cannon", SoundFamily.Pop, Mix(Pop(200, 0.12f), Noise(0.08f, 0.2f)));
        Add("leaf", SoundFamily.Swish, Sweep(300, 700, 0.3f, Wave.Triangle, 0.3f));
        Add("wave", SoundFamily.Swish, Mix(Noise(0.5f, 0.25f), Sweep(200, 500, 0.5f, Wave.Sine, 0.2f)));
        Add("powerup_click0", SoundFamily.Click, Sweep(600, 1400, 0.15f, Wave.Sine, 0.4f));
        Add("powerup_click1", SoundFamily.Click, Sweep(700, 1600, 0.15f, Wave.Triangle, 0.4f));
        float[] comboNotes = { 659, 784, 880, 1047, 1175 };
        for (int i = 0; i < comboNotes.Length; i++)
            Add("combo" + i, SoundFamily.Combo, Concat(Note(comboNotes[i], 0.07f), Note(comboNotes[i] * 1.5f, 0.1f)));
        for (int i = 0; i < 6; i++)
            Add("swish" + i, SoundFamily.Swish, Mix(Noise(0.16f + i * 0.01f, 0.22f), Sweep(900 - i * 60, 300, 0.16f, Wave.Sine, 0.15f)));
        Add("baby0", SoundFamily.Voice, Sweep(700, 1100, 0.22f, Wave.Sine, 0.35f));
        Add("baby1", SoundFamily.Voice, Concat(Note(988, 0.1f), Note(1175, 0.12f)));
        Add("character0", SoundFamily.Voice, Sweep(300, 500, 0.2f, Wave.Triangle, 0.35f));
        return bank;
    }

    /// <summary>Writes every clip as NAME.wav (16-bit mono) into <paramref name="dir"/>; returns the files.</summary>
    public static IReadOnlyList<string> Export(string dir, IEnumerable<BankClip>? clips = null)
    {
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        foreach (var c in clips ?? Build())
        {
            var file = Path.Combine(dir, c.name + ".wav");
            File.WriteAllBytes(file, c.clip.ToWav());
            written.Add(file);
        }
        return written;
    }

    // ---------- measuring (the finishing step and the bank's test use the same yardstick) ----------

    /// <summary>The loudest <see cref="LoudnessWindow"/> of the clip, RMS in dBFS (-120 for silence).</summary>
    public static float LoudnessDb(ReadOnlySpan<float> s, int rate = Rate)
    {
        int w = Math.Max(1, Math.Min(s.Length, (int)(LoudnessWindow * rate)));
        double sum = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            sum += s[i] * (double)s[i];
            if (i >= w) sum -= s[i - w] * (double)s[i - w];
            if (i >= w - 1) best = Math.Max(best, sum / w);
        }
        return best <= 1e-12 ? -120f : (float)(10 * Math.Log10(best));
    }

    // ---------- finishing ----------

    private static float[] Finish(float[] s, float loudnessDb)
    {
        if (s.Length == 0) return s;
        // No offset: a clip that sits off zero thumps when it starts and stops.
        double mean = 0;
        foreach (var v in s) mean += v;
        mean /= s.Length;
        for (int i = 0; i < s.Length; i++) s[i] -= (float)mean;
        // Start and end at silence: 2 ms in, 5 ms out, on top of the recipe's own envelope.
        int fadeIn = Math.Min(s.Length / 4, Rate * 2 / 1000), fadeOut = Math.Min(s.Length / 4, Rate * 5 / 1000);
        for (int i = 0; i < fadeIn; i++) s[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) s[s.Length - 1 - i] *= i / (float)fadeOut;
        // The family's loudness, unless that would bring the peak past the ceiling.
        float gain = MathF.Pow(10f, (loudnessDb - LoudnessDb(s)) / 20f);
        float peak = 0;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        if (peak * gain > PeakCeiling) gain = PeakCeiling / peak;
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    // ---------- the instruments ----------

    private enum Wave { Sine, Square, Triangle, Saw }

    private static float Osc(Wave w, double phase) => w switch
    {
        Wave.Sine => (float)Math.Sin(phase * 2 * Math.PI),
        Wave.Square => phase % 1 < 0.5 ? 1f : -1f,
        Wave.Triangle => (float)(4 * Math.Abs(phase % 1 - 0.5) - 1),
        _ => (float)(2 * (phase % 1) - 1),
    };

    private static float[] Tone(float freq, float dur, Wave w, float vol, float attack, float release)
    {
        int n = (int)(dur * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = Math.Min(1f, t / Math.Max(attack, 1e-4f)) * Math.Clamp((dur - t) / Math.Max(release, 1e-4f), 0f, 1f);
            s[i] = Osc(w, freq * t) * vol * env;
        }
        return s;
    }

    private static float[] Note(float freq, float dur) => Mix(Tone(freq, dur, Wave.Triangle, 0.35f, 0.005f, dur * 0.7f), Tone(freq * 2, dur, Wave.Sine, 0.08f, 0.005f, dur * 0.6f));

    private static float[] Chord(float dur, params float[] freqs) => Mix(freqs.Select(f => Tone(f, dur, Wave.Triangle, 0.18f, 0.01f, dur * 0.8f)).ToArray());

    private static float[] Sweep(float from, float to, float dur, Wave w, float vol)
    {
        int n = (int)(dur * Rate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            phase += (from + (to - from) * t) / Rate;
            float env = Math.Min(1f, t * 40f) * (1 - t);
            s[i] = Osc(w, phase) * vol * env;
        }
        return s;
    }

    /// <summary>A soft bubble pop: a quick downward chirp with a fast decay.</summary>
    private static float[] Pop(float freq, float dur)
    {
        int n = (int)(dur * Rate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            phase += freq * (1.6f - 0.8f * t) / Rate;
            s[i] = (float)Math.Sin(phase * 2 * Math.PI) * 0.55f * MathF.Exp(-t * 6f) * Math.Min(1f, t * 60f);
        }
        return s;
    }

    // Noise comes from a fixed generator so the bank is the same in every run.
    private static float[] Noise(float dur, float vol)
    {
        int n = (int)(dur * Rate);
        var s = new float[n];
        uint x = 2463534242;
        float lp = 0;
        for (int i = 0; i < n; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float r = (x / (float)uint.MaxValue) * 2 - 1;
            lp += (r - lp) * 0.35f;
            float t = i / (float)n;
            s[i] = lp * vol * (1 - t) * Math.Min(1f, t * 30f);
        }
        return s;
    }

    private static float[] Claps(float dur)
    {
        var s = new float[(int)(dur * Rate)];
        uint x = 88172645;
        for (int k = 0; k < 14; k++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            int start = (int)(x % (uint)(s.Length - Rate / 10));
            var clap = Noise(0.05f, 0.35f);
            for (int i = 0; i < clap.Length && start + i < s.Length; i++) s[start + i] += clap[i];
        }
        return Clamp(s);
    }

    private static float[] Concat(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    private static float[] Mix(params float[][] parts)
    {
        var s = new float[parts.Max(p => p.Length)];
        foreach (var p in parts) for (int i = 0; i < p.Length; i++) s[i] += p[i];
        return Clamp(s);
    }

    private static float[] Clamp(float[] s)
    {
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }
}
