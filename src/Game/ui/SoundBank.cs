using QuillonDrift.Engine;

namespace QuillonDrift.UI;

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

        Add("click", SoundFamily.Click, Mix(Tone(1400, 0.035f, Wave.Sine, 0.5f, 0.002f, 0.03f), Tone(2800, 0.02f, Wave.Sine, 0.12f, 0.001f, 0.018f), Noise(0.004f, 0.15f, 4000, 11)));
        Add("pops", SoundFamily.Pop, Pop(520, 0.09f, 1));
        Add("hit", SoundFamily.Pop, Mix(Pop(300, 0.08f, 2), Noise(0.03f, 0.18f, 1800, 3)));
        Add("powerup_fill", SoundFamily.Effect, Mix(Sweep(400, 1200, 0.35f, Wave.Triangle, 0.4f), Sweep(800, 2400, 0.35f, Wave.Sine, 0.08f)));
        Add("bug", SoundFamily.Voice, Vibrato(Sweep(900, 300, 0.18f, Wave.Square, 0.2f, 2500)));
        Add("bugDissapier", SoundFamily.Effect, Mix(Sweep(300, 1200, 0.2f, Wave.Sine, 0.4f), Sweep(600, 2400, 0.2f, Wave.Sine, 0.1f), Whoosh(0.2f, 800, 2600, 0.12f, 4)));
        Add("boiling", SoundFamily.Pop, Concat(Pop(350, 0.05f, 5), Pop(420, 0.05f, 6), Pop(380, 0.05f, 7)));
        Add("kreakWheel", SoundFamily.Effect, Vibrato(Sweep(180, 120, 0.25f, Wave.Saw, 0.18f, 1800), 11f, 0.04f));
        Add("spark", SoundFamily.Effect, Mix(Noise(0.12f, 0.16f, 3200, 8), Tone(2400, 0.1f, Wave.Sine, 0.2f, 0.001f, 0.09f), Tone(3600, 0.06f, Wave.Sine, 0.08f, 0.001f, 0.05f)));
        Add("winSound", SoundFamily.Fanfare, Concat(Note(523, 0.12f), Note(659, 0.12f), Note(784, 0.12f), Chord(0.6f, 523, 659, 784, 1047)));
        Add("gameOver", SoundFamily.Fanfare, Concat(Note(392, 0.18f), Note(330, 0.18f), Note(262, 0.5f)));
        Add("scoringStar", SoundFamily.Coin, Concat(Note(1047, 0.08f), Note(1319, 0.16f)));
        Add("scoring", SoundFamily.Click, Tone(880, 0.06f, Wave.Triangle, 0.35f, 0.002f, 0.05f));
        Add("alert", SoundFamily.Effect, Concat(Tone(660, 0.12f, Wave.Square, 0.2f, 0.005f, 0.1f, 3000), Tone(660, 0.12f, Wave.Square, 0.2f, 0.005f, 0.1f, 3000)));
        Add("aplauds", SoundFamily.Applause, Claps(1.2f));
        Add("OutOfMoves", SoundFamily.Fanfare, Concat(Note(440, 0.15f), Note(349, 0.3f)));
        Add("Boom", SoundFamily.Effect, Mix(Sweep(120, 40, 0.45f, Wave.Sine, 0.6f), Sweep(240, 70, 0.35f, Wave.Triangle, 0.35f, 1500), Noise(0.4f, 0.4f, 900, 9)));
        Add("black_hole", SoundFamily.Effect, Mix(Sweep(800, 60, 0.5f, Wave.Sine, 0.5f), Sweep(1200, 90, 0.5f, Wave.Sine, 0.12f), Whoosh(0.5f, 2400, 300, 0.15f, 10)));
        Add("coins", SoundFamily.Coin, Concat(Bell(1568, 0.07f), Bell(2093, 0.2f)));
        Add("lightning", SoundFamily.Effect, Mix(Noise(0.3f, 0.3f, 2000, 12), Sweep(1500, 200, 0.3f, Wave.Saw, 0.15f, 3500), Sweep(90, 50, 0.3f, Wave.Sine, 0.25f)));
        Add("bubble_cannon", SoundFamily.Pop, Mix(Pop(200, 0.12f, 13), Whoosh(0.1f, 400, 1600, 0.2f, 14)));
        Add("leaf", SoundFamily.Swish, Mix(Whoosh(0.3f, 500, 1400, 0.25f, 15), Sweep(300, 700, 0.3f, Wave.Triangle, 0.12f)));
        Add("wave", SoundFamily.Swish, Mix(Whoosh(0.5f, 300, 900, 0.3f, 16), Sweep(200, 500, 0.5f, Wave.Sine, 0.1f)));
        Add("powerup_click0", SoundFamily.Click, Mix(Sweep(600, 1400, 0.15f, Wave.Sine, 0.4f), Sweep(1200, 2800, 0.15f, Wave.Sine, 0.08f)));
        Add("powerup_click1", SoundFamily.Click, Sweep(700, 1600, 0.15f, Wave.Triangle, 0.4f));
        float[] comboNotes = { 659, 784, 880, 1047, 1175 };
        for (int i = 0; i < comboNotes.Length; i++)
            Add("combo" + i, SoundFamily.Combo, Concat(Note(comboNotes[i], 0.07f), Note(comboNotes[i] * 1.5f, 0.1f)));
        // Six whooshes, each a little longer and lower, for the different throws and slides.
        for (int i = 0; i < 6; i++)
            Add("swish" + i, SoundFamily.Swish, Mix(Whoosh(0.16f + i * 0.01f, 700 - i * 40, 2200 - i * 150, 0.3f, 20u + (uint)i), Sweep(900 - i * 60, 300, 0.16f, Wave.Sine, 0.06f)));
        Add("baby0", SoundFamily.Voice, Vibrato(Mix(Sweep(700, 1100, 0.22f, Wave.Sine, 0.35f), Sweep(1400, 2200, 0.22f, Wave.Sine, 0.08f))));
        Add("baby1", SoundFamily.Voice, Concat(Note(988, 0.1f), Note(1175, 0.12f)));
        Add("character0", SoundFamily.Voice, Vibrato(Sweep(300, 500, 0.2f, Wave.Triangle, 0.35f)));
        return bank;
    }

    /// <summary>Writes every clip and the music as NAME.wav (16-bit mono) into <paramref name="dir"/>; returns the files.</summary>
    public static IReadOnlyList<string> Export(string dir, IEnumerable<BankClip>? clips = null)
    {
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        foreach (var c in clips ?? Build().Append(new BankClip("music", SoundFamily.Music, Tune)))
        {
            var file = Path.Combine(dir, c.name + ".wav");
            File.WriteAllBytes(file, c.clip.ToWav());
            written.Add(file);
        }
        return written;
    }

    // ---------- the music ----------

    private static readonly Lazy<AudioClip> tune = new(() => new AudioClip("music", BuildTune(), Rate));

    /// <summary>
    /// The background tune: eight bars of a music box over soft chords and a round bass, made once
    /// per process (it takes a moment and never changes). It loops: its last sample runs into its first.
    /// </summary>
    public static AudioClip Tune => tune.Value;

    private const float Beat = 2f / 3f; // 90 beats a minute

    private static float[] BuildTune()
    {
        int length = (int)Math.Round(32 * Beat * Rate);
        // Rendered with room for the last notes' tails, which then wrap round onto the start, so
        // the loop point is seamless: the end flows into the beginning as any two bars do.
        var s = new float[length + 3 * Rate];
        // C, A minor, F, G, C, A minor, D minor, G: each chord one bar, root, third and fifth (MIDI notes).
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 },
                           new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 62, 65, 69 }, new[] { 55, 59, 62 } };
        int[] bass = { 48, 45, 41, 43, 48, 45, 50, 43 };
        // The melody: (beat, MIDI note, beats).
        (float at, int note, float beats)[] melody =
        {
            (0, 76, 1), (1, 79, 1), (2, 81, 1), (3, 79, 1),
            (4, 76, 1), (5, 72, 1), (6, 74, 2),
            (8, 72, 1), (9, 74, 1), (10, 76, 1), (11, 79, 1),
            (12, 74, 3),
            (16, 76, 1), (17, 79, 1), (18, 84, 1), (19, 81, 1),
            (20, 79, 1), (21, 76, 1), (22, 72, 2),
            (24, 74, 1), (25, 76, 1), (26, 81, 1), (27, 79, 1),
            (28, 74, 1), (29, 76, 1), (30, 74, 2),
        };
        for (int bar = 0; bar < 8; bar++)
        {
            foreach (var n in chords[bar]) AddNote(s, bar * 4 * Beat, 4 * Beat, Midi(n), 0.07f, pad: true);
            AddNote(s, bar * 4 * Beat, 2 * Beat, Midi(bass[bar]), 0.22f, pad: false);
            AddNote(s, (bar * 4 + 2) * Beat, 2 * Beat, Midi(bass[bar] + (bar % 2 == 0 ? 7 : 12)), 0.16f, pad: false);
        }
        foreach (var (at, note, beats) in melody) MusicBox(s, at * Beat, beats * Beat, Midi(note), 0.28f);

        var loop = new float[length];
        for (int i = 0; i < s.Length; i++) loop[i % length] += s[i];
        // No offset (a constant leaves no step where the loop meets itself), then the music's level.
        double mean = loop.Average(v => (double)v);
        for (int i = 0; i < loop.Length; i++) loop[i] -= (float)mean;
        float gain = MathF.Pow(10f, (Levels(SoundFamily.Music).loudnessDb - LoudnessDb(loop)) / 20f);
        float peak = loop.Max(MathF.Abs);
        if (peak * gain > PeakCeiling) gain = PeakCeiling / peak;
        for (int i = 0; i < loop.Length; i++) loop[i] *= gain;
        return loop;
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>A soft sustained note: the pads swell in and out, the bass is plucked and round.</summary>
    private static void AddNote(float[] s, float start, float dur, float freq, float vol, bool pad)
    {
        int from = (int)(start * Rate), n = (int)((dur + 0.4f) * Rate);
        for (int i = 0; i < n && from + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = pad
                ? Math.Min(1f, t / 0.35f) * (t < dur ? 1f : MathF.Max(0f, 1f - (t - dur) / 0.4f))
                : Math.Min(1f, t / 0.01f) * MathF.Exp(-t * 2.5f) * (t < dur ? 1f : MathF.Max(0f, 1f - (t - dur) / 0.4f));
            double x = 2 * Math.PI * freq * t;
            float v = (float)(Math.Sin(x) + (pad ? 0.12 * Math.Sin(3 * x) : 0.3 * Math.Sin(2 * x)));
            s[from + i] += v * vol * env;
        }
    }

    /// <summary>A music-box note: a quick strike that rings on and fades.</summary>
    private static void MusicBox(float[] s, float start, float dur, float freq, float vol)
    {
        int from = (int)(start * Rate), n = (int)((dur + 1.2f) * Rate);
        for (int i = 0; i < n && from + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = Math.Min(1f, t / 0.004f) * MathF.Exp(-t * 3f) * (t < dur + 0.8f ? 1f : MathF.Max(0f, 1f - (t - dur - 0.8f) / 0.4f));
            double x = 2 * Math.PI * freq * t;
            float v = (float)(Math.Sin(x) + 0.25 * Math.Sin(2 * x) * Math.Exp(-t * 6) + 0.08 * Math.Sin(4.2 * x) * Math.Exp(-t * 12));
            s[from + i] += v * vol * env;
        }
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
        // Start and end at silence: smooth 3 ms in and 6 ms out on top of the recipe's own envelope.
        int fadeIn = Math.Min(s.Length / 4, Rate * 3 / 1000), fadeOut = Math.Min(s.Length / 4, Rate * 6 / 1000);
        for (int i = 0; i < fadeIn; i++) s[i] *= SmoothStep(i / (float)fadeIn);
        for (int i = 0; i < fadeOut; i++) s[s.Length - 1 - i] *= SmoothStep(i / (float)fadeOut);
        // No offset: a clip that sits off zero thumps. The mean is taken out as one slow bump over the
        // whole clip (not as a constant, which would leave a step at both ends).
        double mean = 0, bumpSum = 0;
        foreach (var v in s) mean += v;
        mean /= s.Length;
        for (int i = 0; i < s.Length; i++) bumpSum += Bump(i, s.Length);
        if (bumpSum > 0)
            for (int i = 0; i < s.Length; i++) s[i] -= (float)(mean * s.Length * Bump(i, s.Length) / bumpSum);
        // The family's loudness, unless that would bring the peak past the ceiling.
        float gain = MathF.Pow(10f, (loudnessDb - LoudnessDb(s)) / 20f);
        float peak = 0;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        if (peak * gain > PeakCeiling) gain = PeakCeiling / peak;
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    private static double Bump(int i, int n) => n < 2 ? 1 : 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));

    private static float SmoothStep(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * x);

    // ---------- the instruments ----------

    private enum Wave { Sine, Square, Triangle, Saw }

    /// <summary>How high the harmonics of the shaped waves reach, unless asked otherwise: more is shrill on small speakers.</summary>
    private const float Brightness = 5000f;

    /// <summary>
    /// The waves built from their harmonics up to <paramref name="ceiling"/> (and below half the rate),
    /// so a square or saw has no mirrored harmonics whistling back down (aliasing).
    /// </summary>
    private static float Osc(Wave w, double phase, double freq, float ceiling = Brightness)
    {
        double x = 2 * Math.PI * (phase - Math.Floor(phase));
        if (w == Wave.Sine) return (float)Math.Sin(x);
        double limit = Math.Min(Rate * 0.45, ceiling);
        // Harmonics fade out over the last fifth below the ceiling, so none switches on with a click as a sweep falls.
        double Weight(int k) => Math.Clamp((limit - k * freq) / (0.2 * limit), 0.0, 1.0);
        double s = 0;
        switch (w)
        {
            case Wave.Square:
                for (int k = 1; k == 1 || k * freq < limit; k += 2) s += (k == 1 ? 1 : Weight(k)) * Math.Sin(k * x) / k;
                return (float)(s * 4 / Math.PI);
            case Wave.Triangle:
                for (int k = 1, sign = 1; k == 1 || k * freq < limit; k += 2, sign = -sign) s += (k == 1 ? 1 : Weight(k)) * sign * Math.Sin(k * x) / (k * k);
                return (float)(s * 8 / (Math.PI * Math.PI));
            default:
                for (int k = 1; k == 1 || k * freq < limit; k++) s += (k == 1 ? 1 : Weight(k)) * ((k & 1) == 1 ? 1 : -1) * Math.Sin(k * x) / k;
                return (float)(s * 2 / Math.PI);
        }
    }

    private static float[] Tone(float freq, float dur, Wave w, float vol, float attack, float release, float ceiling = Brightness)
    {
        int n = (int)(dur * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = Math.Min(1f, t / Math.Max(attack, 1e-4f)) * Math.Clamp((dur - t) / Math.Max(release, 1e-4f), 0f, 1f);
            s[i] = Osc(w, freq * t, freq, ceiling) * vol * env;
        }
        return s;
    }

    private static float[] Note(float freq, float dur) => Mix(Tone(freq, dur, Wave.Triangle, 0.35f, 0.005f, dur * 0.7f), Tone(freq * 2, dur, Wave.Sine, 0.08f, 0.005f, dur * 0.6f));

    private static float[] Chord(float dur, params float[] freqs) => Mix(freqs.Select(f => Tone(f, dur, Wave.Triangle, 0.18f, 0.01f, dur * 0.8f)).ToArray());

    private static float[] Sweep(float from, float to, float dur, Wave w, float vol, float ceiling = Brightness)
    {
        int n = (int)(dur * Rate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float f = from + (to - from) * t;
            phase += f / Rate;
            float env = Math.Min(1f, t * 40f) * (1 - t);
            s[i] = Osc(w, phase, f, ceiling) * vol * env;
        }
        return s;
    }

    /// <summary>A struck metal tone: the note with the bright, slightly out-of-tune overtones of a coin or a bell, the high ones dying first.</summary>
    private static float[] Bell(float freq, float dur)
    {
        (float ratio, float level, float decay)[] partials = { (1f, 1f, 4f), (2f, 0.35f, 6f), (2.76f, 0.45f, 9f), (5.4f, 0.2f, 14f) };
        int n = (int)(dur * Rate);
        var s = new float[n];
        foreach (var (ratio, level, decay) in partials)
        {
            if (freq * ratio > Rate * 0.42f) continue;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate, u = i / (float)n;
                s[i] += level * MathF.Sin(2 * MathF.PI * freq * ratio * t) * MathF.Exp(-u * decay) * Math.Min(1f, t / 0.001f) * (1 - u);
            }
        }
        return Limit(s);
    }

    /// <summary>A slight wobble in loudness, so a voice or a creak sounds alive rather than electronic.</summary>
    private static float[] Vibrato(float[] s, float rateHz = 7f, float depth = 0.15f)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= 1f - depth + depth * MathF.Cos(2 * MathF.PI * rateHz * i / Rate);
        return s;
    }

    /// <summary>
    /// A bubble pop: a round tone whose pitch jumps up as the skin closes, a faint overtone and a
    /// tiny soft tick at the start, all dying away fast.
    /// </summary>
    private static float[] Pop(float freq, float dur, uint seed)
    {
        int n = (int)(dur * Rate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, u = i / (float)n;
            float f = freq * (0.8f + 0.9f * (1 - MathF.Exp(-t * 45f)));
            phase += f / Rate;
            float env = Math.Min(1f, t / 0.0015f) * MathF.Exp(-u * 5f);
            s[i] = ((float)Math.Sin(phase * 2 * Math.PI) + 0.25f * (float)Math.Sin(phase * 2.7 * 2 * Math.PI) * MathF.Exp(-u * 6f)) * 0.5f * env;
        }
        return Mix(s, Noise(0.006f, 0.12f, 2500, seed));
    }

    private static uint NextRandom(ref uint x)
    {
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return x;
    }

    // Noise comes from fixed seeds so the bank is the same in every run.
    /// <summary>Noise darkened by two low-pass stages at <paramref name="cutoffHz"/>, fading out; its peak is <paramref name="vol"/>.</summary>
    private static float[] Noise(float dur, float vol, float cutoffHz, uint seed)
    {
        int n = (int)(dur * Rate);
        var s = new float[n];
        uint x = 2463534242u ^ (seed * 2654435761u);
        if (x == 0) x = 1;
        float a = 1f - MathF.Exp(-2 * MathF.PI * cutoffHz / Rate);
        float lp1 = 0, lp2 = 0;
        for (int i = 0; i < n; i++)
        {
            float r = NextRandom(ref x) / (float)uint.MaxValue * 2 - 1;
            lp1 += (r - lp1) * a;
            lp2 += (lp1 - lp2) * a;
            float t = i / (float)n;
            s[i] = lp2 * (1 - t) * Math.Min(1f, t * 30f);
        }
        return Scale(s, vol);
    }

    /// <summary>
    /// A whoosh: noise through a resonant band-pass whose centre glides from <paramref name="fromHz"/>
    /// to <paramref name="toHz"/>, swelling and fading like air moved past the ear.
    /// </summary>
    private static float[] Whoosh(float dur, float fromHz, float toHz, float vol, uint seed)
    {
        int n = (int)(dur * Rate);
        var s = new float[n];
        uint x = 88172645u ^ (seed * 2654435761u);
        if (x == 0) x = 1;
        float low = 0, band = 0;
        const float damping = 0.7f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float fc = Math.Min(3500f, fromHz * MathF.Pow(toHz / fromHz, t));
            float f = 2f * MathF.Sin(MathF.PI * fc / Rate);
            float r = NextRandom(ref x) / (float)uint.MaxValue * 2 - 1;
            low += f * band;
            float high = r - low - damping * band;
            band += f * high;
            float env = t < 0.3f ? t / 0.3f : MathF.Pow((1 - t) / 0.7f, 1.6f);
            s[i] = band * env * env;
        }
        return Scale(s, vol);
    }

    /// <summary>A small crowd: many soft claps of varied strength over a quiet bed of hands, rising and dying away.</summary>
    private static float[] Claps(float dur)
    {
        var s = new float[(int)(dur * Rate)];
        uint x = 88172645;
        for (int k = 0; k < 48; k++)
        {
            int start = (int)(NextRandom(ref x) % (uint)(s.Length - Rate / 8));
            float strength = 0.4f + 0.6f * (NextRandom(ref x) % 1000) / 1000f;
            // Claps thin out towards the end, as applause does.
            strength *= 1f - 0.6f * start / (float)s.Length;
            var clap = Whoosh(0.035f, 900 + (NextRandom(ref x) % 900), 1400 + (NextRandom(ref x) % 900), 0.35f * strength, 100u + (uint)k);
            for (int i = 0; i < clap.Length && start + i < s.Length; i++) s[start + i] += clap[i];
        }
        var bed = Noise(dur, 0.08f, 2500, 99);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            s[i] += bed[i] * Math.Min(1f, t * 8f);
        }
        return Limit(s);
    }

    private static float[] Concat(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    private static float[] Mix(params float[][] parts)
    {
        var s = new float[parts.Max(p => p.Length)];
        foreach (var p in parts) for (int i = 0; i < p.Length; i++) s[i] += p[i];
        return Limit(s);
    }

    /// <summary>Scales the samples so the peak is <paramref name="peak"/>.</summary>
    private static float[] Scale(float[] s, float peak)
    {
        float m = 0;
        foreach (var v in s) m = Math.Max(m, Math.Abs(v));
        if (m > 0) for (int i = 0; i < s.Length; i++) s[i] *= peak / m;
        return s;
    }

    /// <summary>Brings a sum that would pass full scale back down by scaling (never by clipping, which crackles).</summary>
    private static float[] Limit(float[] s)
    {
        float m = 0;
        foreach (var v in s) m = Math.Max(m, Math.Abs(v));
        if (m > 1f) for (int i = 0; i < s.Length; i++) s[i] /= m;
        return s;
    }
}
