using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Mechanics;

/// <summary>
/// One way to set up the particle systems of the effects: where they draw, how they are emitted,
/// how they fly, how long they live, their size and colours. What a call leaves out keeps the
/// particle system's own default.
/// </summary>
public static class Particles
{
    /// <summary>A particle system on <paramref name="go"/>, drawn on <paramref name="layer"/> at <paramref name="order"/>, as <paramref name="sprite"/> (none: round dots).</summary>
    public static ParticleSystem On(GameObject go, string layer, int order = 0, Sprite? sprite = null)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.sortingLayerName = layer;
        ps.sortingOrder = order;
        ps.sprite = sprite;
        return ps;
    }

    /// <summary><paramref name="count"/> at once each time it plays (and over <paramref name="duration"/> seconds, if given).</summary>
    public static ParticleSystem Burst(this ParticleSystem ps, int count, float? duration = null)
    {
        ps.burstCount = count;
        if (duration is { } d) ps.duration = d;
        return ps;
    }

    /// <summary>A steady stream, <paramref name="perSecond"/>, looping; started with its object when <paramref name="playOnAwake"/>.</summary>
    public static ParticleSystem Stream(this ParticleSystem ps, float perSecond, bool playOnAwake = false)
    {
        ps.burstCount = 0;
        ps.rateOverTime = perSecond;
        ps.loop = true;
        ps.playOnAwake = playOnAwake;
        return ps;
    }

    public static ParticleSystem Speed(this ParticleSystem ps, float min, float max)
    {
        ps.startSpeedMin = min;
        ps.startSpeedMax = max;
        return ps;
    }

    public static ParticleSystem Life(this ParticleSystem ps, float min, float max)
    {
        ps.startLifetimeMin = min;
        ps.startLifetimeMax = max;
        return ps;
    }

    /// <summary>Diameter in world units, and the factor it ends its life at.</summary>
    public static ParticleSystem Size(this ParticleSystem ps, float min, float max, float endFactor = 1f)
    {
        ps.startSizeMin = min;
        ps.startSizeMax = max;
        ps.endSizeFactor = endFactor;
        return ps;
    }

    /// <summary>Each particle's colour between <paramref name="start"/> and <paramref name="start2"/>, blending towards <paramref name="end"/> by the end of its life.</summary>
    public static ParticleSystem Colours(this ParticleSystem ps, Color start, Color? start2 = null, Color? end = null)
    {
        ps.startColor = start;
        ps.startColor2 = start2;
        ps.endColor = end;
        return ps;
    }

    /// <summary>How they fly: pulled by <paramref name="gravity"/>, slowed by <paramref name="drag"/>, turning up to <paramref name="maxSpin"/> degrees a second.</summary>
    public static ParticleSystem Motion(this ParticleSystem ps, Vector2 gravity = default, float drag = 0f, float maxSpin = 0f)
    {
        ps.gravity = gravity;
        ps.drag = drag;
        ps.maxSpin = maxSpin;
        return ps;
    }

    /// <summary>Where they start (within <paramref name="radius"/> of the object) and which way they go (degrees, 90 up, and the spread around it).</summary>
    public static ParticleSystem From(this ParticleSystem ps, float radius, float direction = 90f, float spread = 360f)
    {
        ps.shapeRadius = radius;
        ps.direction = direction;
        ps.spread = spread;
        return ps;
    }
}
