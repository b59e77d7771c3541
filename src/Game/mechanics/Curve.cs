/*
 * Evaluate finds the two keys around t and blends their values with a cubic Hermite polynomial,
 * using slopes from Tangent.
 */
namespace QuillonDrift.Mechanics;

/// <summary>A smooth curve through keys, flat at the ends (like an editor curve with auto tangents).</summary>
internal static class Curve
{
    public static float Evaluate(float t, params (float time, float value)[] keys)
    {
        if (keys.Length == 0) return 0f;
        if (t <= keys[0].time) return keys[0].value;
        if (t >= keys[^1].time) return keys[^1].value;
        // Needs keys in ascending time; the guards above then keep i + 1 in range and h positive.
        int i = 0;
        while (t > keys[i + 1].time) i++;
        var (t0, v0) = keys[i];
        var (t1, v1) = keys[i + 1];
        float h = t1 - t0;
        float m0 = Tangent(keys, i), m1 = Tangent(keys, i + 1);
        float s = (t - t0) / h;
        float s2 = s * s, s3 = s2 * s;
        // Tangents are per unit of time but s runs 0 to 1, hence the factor h.
        return (2 * s3 - 3 * s2 + 1) * v0 + (s3 - 2 * s2 + s) * h * m0 + (-2 * s3 + 3 * s2) * v1 + (s3 - s2) * h * m1;
    }

    private static float Tangent((float time, float value)[] keys, int i)
    {
        if (i == 0 || i == keys.Length - 1) return 0f;
        // Slope between the two neighbours: (0,0), (1,2), (4,3) give 3/4 at the middle key.
        return (keys[i + 1].value - keys[i - 1].value) / (keys[i + 1].time - keys[i - 1].time);
    }
}

