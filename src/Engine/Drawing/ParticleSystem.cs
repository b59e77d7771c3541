using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// A small particle system: bursts and a steady rate, each particle with a start colour,
/// speed, lifetime and size drawn from ranges, pulled by gravity and fading out. It is
/// simulated in the frame with the game clock and the game's random source, so a seeded
/// run repeats. Particles live in world space and are drawn as circles, or as the
/// <see cref="sprite"/> when one is set.
/// </summary>
public sealed class ParticleSystem : RendererComponent
{
    private struct Particle
    {
        public Vector2 position, velocity;
        public float age, lifetime, size, rotation, spin;
        public Color color;
    }

    private Particle[] particles = new Particle[16];
    private int alive;
    private bool emitting;
    private float playTime;
    private float emitDebt;

    // ---- settings ----
    public Color startColor { get; set; } = Color.white;
    /// <summary>When set, each particle's colour is drawn between startColor and this one.</summary>
    public Color? startColor2 { get; set; }
    /// <summary>Colour a particle blends towards by the end of its life (alpha included); null keeps its colour and fades alpha when <see cref="fadeOut"/>.</summary>
    public Color? endColor { get; set; }
    public bool fadeOut { get; set; } = true;
    public float startSpeedMin { get; set; } = 1f;
    public float startSpeedMax { get; set; } = 3f;
    public float startLifetimeMin { get; set; } = 0.5f;
    public float startLifetimeMax { get; set; } = 1f;
    /// <summary>Diameter in world units.</summary>
    public float startSizeMin { get; set; } = 0.1f;
    public float startSizeMax { get; set; } = 0.2f;
    /// <summary>Size factor at the end of life (1 keeps the size).</summary>
    public float endSizeFactor { get; set; } = 1f;
    /// <summary>World units per second squared; (0, -9.81) falls like a stone.</summary>
    public Vector2 gravity { get; set; } = Vector2.Zero;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag { get; set; }
    /// <summary>Direction of emission in degrees (0 = +x, 90 = up) and the spread around it; 360 sprays all round.</summary>
    public float direction { get; set; } = 90f;
    public float spread { get; set; } = 360f;
    /// <summary>Particles start within this radius of the object.</summary>
    public float shapeRadius { get; set; }
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime { get; set; }
    /// <summary>Particles emitted at once when played.</summary>
    public int burstCount { get; set; } = 20;
    /// <summary>Seconds of emission of one play; with <see cref="loop"/> it repeats (and the burst with it).</summary>
    public float duration { get; set; } = 1f;
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public int maxParticles { get; set; } = 500;
    public Sprite? sprite { get; set; }
    /// <summary>Random spin in degrees per second, up to this much either way (sprites only).</summary>
    public float maxSpin { get; set; }

    // ---- state ----
    public int particleCount => alive;
    public bool isEmitting => emitting;
    /// <summary>Emitting, or particles still alive.</summary>
    public bool isPlaying => emitting || alive > 0;
    public bool isStopped => !isPlaying;
    public float time => playTime;

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        emitting = true;
        playTime = 0f;
        emitDebt = 0f;
        if (burstCount > 0) Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
    }

    public void Clear() => alive = 0;

    public void Emit(int count)
    {
        var origin = transform.position;
        for (int i = 0; i < count; i++)
        {
            if (alive >= maxParticles) return;
            if (alive == particles.Length) Array.Resize(ref particles, Math.Min(maxParticles, particles.Length * 2));
            float angle = (direction + GameRandom.Range(-0.5f, 0.5f) * spread) * (MathF.PI / 180f);
            float speed = GameRandom.Range(startSpeedMin, startSpeedMax);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var offset = shapeRadius > 0 ? GameRandom.InsideUnitCircle * shapeRadius : Vector2.Zero;
            var col = startColor2 is { } c2 ? Color.Lerp(startColor, c2, GameRandom.Value) : startColor;
            particles[alive++] = new Particle
            {
                position = new Vector2(origin.X, origin.Y) + offset,
                velocity = dir * speed,
                lifetime = Math.Max(1e-3f, GameRandom.Range(startLifetimeMin, startLifetimeMax)),
                size = GameRandom.Range(startSizeMin, startSizeMax),
                spin = maxSpin > 0 ? GameRandom.Range(-maxSpin, maxSpin) : 0f,
                color = col,
            };
        }
    }

    protected internal override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds (Update calls it with the frame time).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (emitting)
        {
            playTime += dt;
            if (rateOverTime > 0f)
            {
                emitDebt += rateOverTime * dt;
                int n = (int)emitDebt;
                if (n > 0) { emitDebt -= n; Emit(n); }
            }
            if (playTime >= duration)
            {
                if (loop)
                {
                    playTime -= duration;
                    if (burstCount > 0) Emit(burstCount);
                }
                else emitting = false;
            }
        }

        float damp = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--alive];
                i--;
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * damp;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
        }
    }

    internal override void Collect(DrawList list, in ViewRect view)
    {
        float alphaFactor = MaterialAlpha;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            float t = p.age / p.lifetime;
            var c = endColor is { } ec ? Color.Lerp(p.color, ec, t) : fadeOut ? p.color with { a = p.color.a * (1f - t) } : p.color;
            c = c with { a = c.a * alphaFactor };
            if (c.a <= 0.003f) continue;
            float size = p.size * (1f + (endSizeFactor - 1f) * t);
            if (size <= 0f || !view.Overlaps(p.position, size)) continue;
            if (sprite is { } sp)
            {
                float aspect = sp.PixelHeight / (float)Math.Max(1, sp.PixelWidth);
                list.Commands.Add(new DrawCommand
                {
                    Kind = DrawKind.Sprite, Sprite = sp, Position = p.position, Size = new Vector2(size, size * aspect),
                    Rotation = p.rotation, Color = c, Fill = 1f, SortingLayer = sortingLayerID, Order = sortingOrder,
                });
            }
            else
            {
                list.Commands.Add(new DrawCommand
                {
                    Kind = DrawKind.Circle, Position = p.position, Size = new Vector2(size * 0.5f, 0), Color = c,
                    SortingLayer = sortingLayerID, Order = sortingOrder,
                });
            }
        }
    }
}
