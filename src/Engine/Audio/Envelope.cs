namespace QuillonDrift.Engine;

/// <summary>
/// Attack, decay, sustain level and release, in seconds (sustain is a level 0..1). The
/// release ends the sound, so it is taken from the end of the duration; when the three
/// times do not fit the duration they are shrunk in proportion.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>Short fade in and out, no decay: a plain tone without clicks.</summary>
    public static readonly Envelope Flat = new(0.005f, 0f, 1f, 0.01f);
    /// <summary>Struck: fast attack, falls to a low level, short release.</summary>
    public static readonly Envelope Pluck = new(0.002f, 0.08f, 0.25f, 0.05f);
    /// <summary>Soft swell.</summary>
    public static readonly Envelope Pad = new(0.08f, 0.1f, 0.7f, 0.2f);

    /// <summary>Level 0..1 at <paramref name="t"/> seconds into a sound of <paramref name="duration"/> seconds.</summary>
    public float LevelAt(float t, float duration)
    {
        float a = Math.Max(0, attack), d = Math.Max(0, decay), r = Math.Max(0, release);
        float total = a + d + r;
        if (total > duration && total > 0) { float k = duration / total; a *= k; d *= k; r *= k; }
        float s = Math.Clamp(sustain, 0f, 1f);
        float relStart = duration - r;
        if (r > 0 && t >= relStart)
            return Math.Clamp(Curve(relStart, a, d, s) * (duration - t) / r, 0f, 1f);
        return Curve(t, a, d, s);
    }

    private static float Curve(float t, float a, float d, float s)
    {
        if (t < a) return t / a;
        if (t < a + d) return 1f - (1f - s) * ((t - a) / d);
        return s;
    }
}
