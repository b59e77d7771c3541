using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// The one random source of the running game. Seeded by the host so that a test or
/// an autoplay run repeats exactly. Integer draws exclude the upper bound; float draws
/// include both bounds.
/// </summary>
public static class GameRandom
{
    private static Random rng = new(1);

    public static int Seed { get; private set; } = 1;

    /// <summary>Draws taken since the last <see cref="Reset"/>: none means the source is exactly as its seed left it.</summary>
    public static long Draws { get; private set; }

    public static void Reset(int seed)
    {
        Seed = seed;
        Draws = 0;
        rng = new Random(seed);
    }

    /// <summary>Uniform over [low, high); returns low when the range is empty.</summary>
    public static int Range(int low, int high)
    {
        if (high <= low) return low;
        Draws++;
        return rng.Next(low, high);
    }

    /// <summary>Uniform over [low, high].</summary>
    public static float Range(float low, float high)
    {
        if (high <= low) return low;
        Draws++;
        // NextDouble is [0,1); widen by one ulp-ish step so the upper bound is reachable.
        double u = rng.NextInt64(0, (1L << 53) + 1) / (double)(1L << 53);
        return (float)(low + (high - low) * u);
    }

    /// <summary>Uniform over [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
