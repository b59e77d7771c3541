using QuillonDrift.Engine;

namespace QuillonDrift.UI;

/// <summary>
/// The sound bank: every clip of the game, synthesised at start so the game ships no
/// recordings. One per process; it survives scene changes.
/// </summary>
public sealed class SoundBase : SingletonComponent<SoundBase>
{
    private const int Rate = 22050;

    public AudioMixer mixer = new();
    public AudioSource? source;
    public readonly List<AudioClip> clipsPlaying = new();

    public AudioClip? click, powerup_fill, bug, bugDissapier, pops, boiling, hit, kreakWheel, spark, winSound, gameOver,
        scoringStar, scoring, alert, aplauds, OutOfMoves, Boom, black_hole, coins, lightning, bubble_cannon, leaf, wave;
    public AudioClip[] powerup_click = Array.Empty<AudioClip>();
    public AudioClip[] combo = Array.Empty<AudioClip>();
    public AudioClip[] swish = Array.Empty<AudioClip>();
    public AudioClip[] baby = Array.Empty<AudioClip>();
    public AudioClip[] character = Array.Empty<AudioClip>();

    protected override bool LivesAcrossScenes => true;

    protected override void OnAwake()
    {
        source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        source.mixer = mixer;
        Build();
    }


    /// <summary>Sound on (non-zero) or off: the mixer's "soundVolume" at 1 or -80.</summary>
    public void SetVolume(int sound)
    {
        mixer.SetFloat("soundVolume", sound != 0 ? 1f : -80f);
    }

    public void PlaySound(AudioClip? clip)
    {
        if (clip is null || source is null) return;
        source.PlayOneShot(clip, 1f);
    }

    public void PlaySoundsRandom(AudioClip[] clips)
    {
        if (clips.Length == 0) return;
        PlaySound(clips[GameRandom.Range(0, clips.Length)]);
    }

    /// <summary>At most one start of the clip per burst of simultaneous events.</summary>
    public void PlayLimitSound(AudioClip? clip)
    {
        if (clip is null || clipsPlaying.Contains(clip)) return;
        clipsPlaying.Add(clip);
        PlaySound(clip);
        Invoke(() => clipsPlaying.Remove(clip), 0.01f);
    }

    // ---------- the clips ----------

    private void Build()
    {
        click = Make("click", Tone(1400, 0.035f, Wave.Sine, 0.5f, 0.002f, 0.03f));
        pops = Make("pops", Pop(520, 0.09f));
        hit = Make("hit", Mix(Pop(300, 0.07f), Noise(0.04f, 0.25f)));
        powerup_fill = Make("powerup_fill", Sweep(400, 1200, 0.35f, Wave.Triangle, 0.4f));
        bug = Make("bug", Sweep(900, 300, 0.18f, Wave.Square, 0.2f));
        bugDissapier = Make("bugDissapier", Sweep(300, 1200, 0.2f, Wave.Sine, 0.4f));
        boiling = Make("boiling", Concat(Pop(350, 0.05f), Pop(420, 0.05f), Pop(380, 0.05f)));
        kreakWheel = Make("kreakWheel", Sweep(180, 120, 0.25f, Wave.Saw, 0.18f));
        spark = Make("spark", Mix(Noise(0.12f, 0.3f), Tone(2400, 0.1f, Wave.Sine, 0.2f, 0.001f, 0.09f)));
        winSound = Make("winSound", Concat(Note(523, 0.12f), Note(659, 0.12f), Note(784, 0.12f), Chord(0.6f, 523, 659, 784, 1047)));
        gameOver = Make("gameOver", Concat(Note(392, 0.18f), Note(330, 0.18f), Note(262, 0.5f)));
        scoringStar = Make("scoringStar", Concat(Note(1047, 0.08f), Note(1319, 0.16f)));
        scoring = Make("scoring", Tone(880, 0.06f, Wave.Triangle, 0.35f, 0.002f, 0.05f));
        alert = Make("alert", Concat(Tone(660, 0.12f, Wave.Square, 0.2f, 0.005f, 0.1f), Tone(660, 0.12f, Wave.Square, 0.2f, 0.005f, 0.1f)));
        aplauds = Make("aplauds", Claps(1.2f));
        OutOfMoves = Make("OutOfMoves", Concat(Note(440, 0.15f), Note(349, 0.3f)));
        Boom = Make("Boom", Mix(Sweep(120, 40, 0.45f, Wave.Sine, 0.7f), Noise(0.35f, 0.35f)));
        black_hole = Make("black_hole", Sweep(800, 60, 0.5f, Wave.Sine, 0.5f));
        coins = Make("coins", Concat(Tone(1568, 0.06f, Wave.Triangle, 0.35f, 0.001f, 0.05f), Tone(2093, 0.18f, Wave.Triangle, 0.35f, 0.001f, 0.17f)));
        lightning = Make("lightning", Mix(Noise(0.3f, 0.4f), Sweep(1500, 200, 0.3f, Wave.Saw, 0.15f)));
        bubble_cannon = Make("bubble_cannon", Mix(Pop(200, 0.12f), Noise(0.08f, 0.2f)));
        leaf = Make("leaf", Sweep(300, 700, 0.3f, Wave.Triangle, 0.3f));
        wave = Make("wave", Mix(Noise(0.5f, 0.25f), Sweep(200, 500, 0.5f, Wave.Sine, 0.2f)));
        powerup_click = new[] { Make("powerup_click0", Sweep(600, 1400, 0.15f, Wave.Sine, 0.4f)), Make("powerup_click1", Sweep(700, 1600, 0.15f, Wave.Triangle, 0.4f)) };
        combo = new[] { 659, 784, 880, 1047, 1175 }.Select((f, i) => Make("combo" + i, Concat(Note(f, 0.07f), Note(f * 1.5f, 0.1f)))).ToArray();
        swish = Enumerable.Range(0, 6).Select(i => Make("swish" + i, Mix(Noise(0.16f + i * 0.01f, 0.22f), Sweep(900 - i * 60, 300, 0.16f, Wave.Sine, 0.15f)))).ToArray();
        baby = new[] { Make("baby0", Sweep(700, 1100, 0.22f, Wave.Sine, 0.35f)), Make("baby1", Concat(Note(988, 0.1f), Note(1175, 0.12f))) };
        character = new[] { Make("character0", Sweep(300, 500, 0.2f, Wave.Triangle, 0.35f)) };
    }

    private static AudioClip Make(string name, float[] samples) => new(name, samples, Rate);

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
