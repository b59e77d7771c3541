/*
 * Maps text names to easing curves and computes a curve's value at a given time. The name table is
 * built once from the enum's own members when the type initialises and is only read afterwards, so
 * Parse, TryParse and Evaluate share no changing state. Evaluate settles both ends of the time
 * range before its switch, and the private helpers supply the longer formulas. Several ease-in
 * curves are their ease-out partner turned around as 1 - f(1 - t).
 */
using System.Collections.Frozen;
namespace QuillonDrift.Engine;

/// <summary>
/// Easing curves over normalised time: f(0) = 0 and f(1) = 1 exactly (punch returns to 0).
/// Inputs outside [0, 1] are clamped.
/// </summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 0.3f;
    private const float ElasticInOutPeriod = 0.45f;

    /// <summary>
    /// Must stay above byName: static initialisers run in textual order, and BuildNames loops over
    /// this array, which would still be null.
    /// </summary>
    private static readonly Ease[] all = Enum.GetValues<Ease>();
    private static readonly FrozenDictionary<string, Ease> byName = BuildNames().ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    private static Dictionary<string, Ease> BuildNames()
    {
        var map = new Dictionary<string, Ease>(StringComparer.OrdinalIgnoreCase);
        foreach (var e in all) map[Name(e)] = e;
        return map;
    }

    /// <summary>The text name of a curve: "linear", "easeOutBounce", "spring", "punch".</summary>
    public static string Name(Ease ease)
    {
        // Renaming an enum member also changes the text that Parse accepts.
        var s = ease.ToString();
        return char.ToLowerInvariant(s[0]) + s[1..];
    }

    /// <summary>Reads a curve by its text name (case ignored); throws <see cref="ArgumentException"/> for an unknown name.</summary>
    public static Ease Parse(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (byName.TryGetValue(name.Trim(), out var e)) return e;
        throw new ArgumentException($"Unknown easing '{name}'.", nameof(name));
    }

    public static bool TryParse(string? name, out Ease ease)
    {
        // Covers a null name, where the lookup is skipped; a failed lookup also leaves Linear, the
        // enum's zero value.
        ease = Ease.Linear;
        return name is not null && byName.TryGetValue(name.Trim(), out ease);
    }

    public static float Evaluate(Ease ease, float t)
    {
        // NaN fails every comparison, so without its own test it would reach the formulas and come
        // out as NaN.
        if (float.IsNaN(t) || t <= 0f) return 0f;
        // The ends are fixed here because some formulas only come close: EaseOutExpo would give 1
        // - 2^-10, about 0.999, at t = 1.
        if (t >= 1f) return ease == Ease.Punch ? 0f : 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.EaseInQuad => t * t,
            Ease.EaseOutQuad => 1f - (1f - t) * (1f - t),
            Ease.EaseInOutQuad => t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f,
            Ease.EaseInCubic => t * t * t,
            Ease.EaseOutCubic => 1f - Cube(1f - t),
            Ease.EaseInOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f,
            Ease.EaseInSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.EaseOutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.EaseInOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.EaseInExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.EaseOutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.EaseInOutExpo => t < 0.5f
                ? MathF.Pow(2f, 20f * t - 10f) / 2f
                : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.EaseInBack => InBack(t, BackOvershoot),
            Ease.EaseOutBack => 1f - InBack(1f - t, BackOvershoot),
            Ease.EaseInOutBack => InOutBack(t),
            Ease.EaseInBounce => 1f - OutBounce(1f - t),
            Ease.EaseOutBounce => OutBounce(t),
            Ease.EaseInOutBounce => t < 0.5f
                ? (1f - OutBounce(1f - 2f * t)) / 2f
                : (1f + OutBounce(2f * t - 1f)) / 2f,
            Ease.EaseInElastic => 1f - OutElastic(1f - t),
            Ease.EaseOutElastic => OutElastic(t),
            Ease.EaseInOutElastic => InOutElastic(t),
            Ease.Spring => (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t)),
            Ease.Punch => MathF.Pow(2f, -10f * t) * MathF.Sin(t * 2f * MathF.PI / ElasticPeriod),
            _ => t,
        };
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// Negative while t &lt; s / (s + 1), about 0.63 for the default overshoot, dipping to about
    /// -0.1 near t = 0.42.
    /// </summary>
    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float InOutBack(float t)
    {
        const float s = BackOvershoot * 1.525f;
        float u = 2f * t;
        if (u < 1f) return u * u * ((s + 1f) * u - s) / 2f;
        // Shifts the second half to run from -1 to 0; both halves give 0.5 at the join.
        u -= 2f;
        return (u * u * ((s + 1f) * u + s) + 2f) / 2f;
    }

    private static float OutBounce(float t)
    {
        // k equals d squared, so neighbouring parabolas meet at height 1. For t = 0.5 the second
        // applies: 7.5625 * (0.5 - 0.5455)^2 + 0.75 is about 0.766.
        const float k = 7.5625f, d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }

    // Amplitude 1, so the phase shift is a quarter period.
    private static float OutElastic(float t)
    {
        const float p = ElasticPeriod, s = p / 4f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * 2f * MathF.PI / p) + 1f;
    }

    private static float InOutElastic(float t)
    {
        const float p = ElasticInOutPeriod, s = p / 4f;
        // Centres time on 0, where wave is -1 and both branches give 0.5, so the halves join
        // without a jump.
        float u = 2f * t - 1f;
        float wave = MathF.Sin((u - s) * 2f * MathF.PI / p);
        return u < 0f
            ? -0.5f * MathF.Pow(2f, 10f * u) * wave
            : 0.5f * MathF.Pow(2f, -10f * u) * wave + 1f;
    }
}
