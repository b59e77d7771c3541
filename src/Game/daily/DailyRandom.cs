/*
 * Turns one seed into a repeatable run of numbers by stepping a counter and scrambling it for each
 * draw.
 */
using QuillonDrift.Level;

namespace QuillonDrift.Daily;

/// <summary>SplitMix64: small, fast and the same everywhere.</summary>
public sealed class DailyRandom(ulong seed)
{
    private ulong state = seed;

    public static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform over [0, n).</summary>
    public int Next(int n)
    {
        state += 0x9E3779B97F4A7C15UL;
        // A bound of zero or less counts as 1, giving 0.
        return (int)(Mix(state) % (ulong)Math.Max(n, 1));
    }
}
