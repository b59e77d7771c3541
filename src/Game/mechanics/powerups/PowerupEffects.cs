/*
 * Builds the power-up effects in code and animates the blast, the lightning, the wave and the
 * rainbow. The templates hold builders that assemble sprites, lines and particle systems and,
 * where something must move, hand these parts to a component. The blast and the bolt begin in
 * Start and the wave in Launch, which leaves the caller time to place and adjust a new object
 * first. These three destroy their own object when done; the rainbow runs until something else
 * removes it.
 */
using System.Collections;
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Mechanics;

/// <summary>The templates of the power-up effects: fire blast, lightning, water wave, vine leaf, rainbow and the lamp's bolt.</summary>
public static class PowerupEffects
{
    public const string RainbowPath = "Particles/Rainbow";

    /// <summary>Makes the templates reachable by path (the rainbow of the multicolour shot is looked up by name).</summary>
    public static void Register() => Resources.RegisterTemplate(RainbowPath, MakeRainbow);

    /// <summary>
    /// The flame settings are only a starting point: BlastEffect.Run replaces the burst count, the
    /// start speeds and the shape radius according to the blast radius before it plays them. The
    /// sorting orders 30, 31 and 32 put the ring over the flash and the flames over both.
    /// </summary>
    public static readonly Template BombExplosion = new("BombExplosion", () =>
    {
        var go = new GameObject("BombExplosion");
        var flash = new GameObject("flash", go);
        var fsr = flash.AddComponent<SpriteRenderer>();
        fsr.sprite = PowerupArt.Glow;
        fsr.color = Color.FromHex(0xFFD23F);
        fsr.sortingLayerName = "Effects";
        fsr.sortingOrder = 30;
        var ring = new GameObject("ring", go);
        var rsr = ring.AddComponent<SpriteRenderer>();
        rsr.sprite = EffectArt.Ring;
        rsr.color = Color.FromHex(0xFF8A1F);
        rsr.sortingLayerName = "Effects";
        rsr.sortingOrder = 31;
        var flames = Particles.On(go, "Effects", 32, PowerupArt.Flame).Burst(50, 0.1f)
            .Colours(Color.FromHex(0xFFE14D), Color.FromHex(0xFF3A10), Color.FromHex(0x5A1A08).WithAlpha(0f))
            .Life(0.35f, 0.8f).Size(0.25f, 0.55f, 1.6f).Motion(new Vector2(0f, 2.5f), drag: 2.5f, maxSpin: 180f);
        var blast = go.AddComponent<BlastEffect>();
        blast.flash = fsr;
        blast.ring = rsr;
        blast.flames = flames;
        return go;
    });

    /// <summary>
    /// Two lines share one path: a wide, translucent blue glow and, one sorting order above it, a
    /// thin white core. Neither gets its points here; LightningBolt.Run sets them.
    /// </summary>
    public static readonly Template LaserExplosion = new("LaserExplosion", () =>
    {
        var go = new GameObject("LaserExplosion");
        var glow = go.AddComponent<LineRenderer>();
        glow.sortingLayerName = "Effects";
        glow.sortingOrder = 33;
        glow.startWidth = glow.endWidth = 0.34f;
        glow.startColor = glow.endColor = Color.FromHex(0x5FC8FF).WithAlpha(0.45f);
        var core = new GameObject("core", go);
        var line = core.AddComponent<LineRenderer>();
        line.sortingLayerName = "Effects";
        line.sortingOrder = 34;
        line.startWidth = line.endWidth = 0.09f;
        line.startColor = line.endColor = Color.white;
        var bolt = go.AddComponent<LightningBolt>();
        bolt.glow = glow;
        bolt.core = line;
        return go;
    });

    public static readonly Template WaterWave = new("WaterWave", () =>
    {
        var go = new GameObject("WaterWave");
        var wave = go.AddComponent<WaterWave>();
        for (int side = 0; side < 2; side++)
        {
            // Side 0 is the left crest and uses the same picture mirrored.
            var crest = new GameObject(side == 0 ? "left" : "right", go);
            var sr = crest.AddComponent<SpriteRenderer>();
            sr.sprite = PowerupArt.Wave;
            sr.flipX = side == 0;
            sr.sortingLayerName = "Effects";
            sr.sortingOrder = 30;
            // This stream, unlike those of the flame and the rainbow, is not told to play on
            // awake; WaterWave.Run starts the spray when the crests set off.
            Particles.On(crest, "Effects", 31, EffectArt.Spark).Stream(90f).Speed(1f, 3.2f).Life(0.3f, 0.6f).Size(0.08f, 0.2f)
                .Motion(new Vector2(0f, -9f)).Colours(Color.FromHex(0xCFF4FF), Color.FromHex(0x2F8CFF)).From(0.2f, 90f, 120f);
            if (side == 0) wave.left = crest; else wave.right = crest;
        }
        return go;
    });

    /// <summary>
    /// BeginLeafAnimation takes the object's scale at its start as the full size to grow to, so the
    /// leaf has to be sized to its cell right after it is made.
    /// </summary>
    public static readonly Template Leaf = new("LeafEffect", () =>
    {
        var go = new GameObject("LeafEffect");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = PowerupArt.Leaf;
        sr.sortingLayerName = "Balls";
        var anim = go.AddComponent<BeginLeafAnimation>();
        anim.leaf = sr;
        return go;
    });

    /// <summary>The flame a fire bubble trails in flight.</summary>
    public static readonly Template Flame = new("fireEffect", () =>
    {
        var go = new GameObject("fireEffect");
        Particles.On(go, "Effects", 0, PowerupArt.Flame).Stream(40f, playOnAwake: true).Speed(0.2f, 0.8f).Life(0.2f, 0.4f)
            .Size(0.15f, 0.3f, 0.3f).Colours(Color.FromHex(0xFFE14D), Color.FromHex(0xFF3A10)).From(0.15f);
        return go;
    });

    /// <summary>
    /// The same builder serves this template and the one registered by path, so a change to
    /// MakeRainbow reaches both.
    /// </summary>
    public static readonly Template Rainbow = new(RainbowPath, MakeRainbow);

    private static GameObject MakeRainbow()
    {
        var go = new GameObject("Rainbow");
        var halo = new GameObject("halo", go);
        var hsr = halo.AddComponent<SpriteRenderer>();
        hsr.sprite = PowerupArt.LampGlow;
        hsr.sortingLayerName = "Effects";
        hsr.sortingOrder = 5;
        halo.localScale = new Vector3(0.85f, 0.85f, 1f);
        var ps = Particles.On(go, "Effects", 6, EffectArt.Spark).Stream(70f, playOnAwake: true).Speed(0.4f, 1.5f).Life(0.4f, 0.9f)
            .Size(0.14f, 0.3f, 0.2f).From(0.3f);
        var r = go.AddComponent<RainbowSparkle>();
        r.particles = ps;
        r.halo = hsr;
        return go;
    }

    /// <summary>
    /// Lamp keeps one object of this template and switches it off and on for each shot, so
    /// LightContainerLamp resets itself in OnEnable instead of destroying the object.
    /// </summary>
    public static readonly Template LampLightning = new("LampLightning", () =>
    {
        var go = new GameObject("LightContainerLamp");
        var holder = new GameObject("lightning", go);
        var ps = Particles.On(holder, "UI", 50, EffectArt.Spark).Burst(40, 0.45f).Speed(6f, 11f).Life(0.35f, 0.7f).Size(0.12f, 0.3f)
            .Colours(Color.FromHex(0xFFF3B0), Color.FromHex(0x9FE8FF)).From(0f, spread: 16f);
        ps.rateOverTime = 60f;
        var line = go.AddComponent<LineRenderer>();
        line.sortingLayerName = "UI";
        line.sortingOrder = 49;
        line.startWidth = 0.12f;
        line.endWidth = 0.05f;
        line.startColor = Color.FromHex(0xFFF3B0);
        line.endColor = Color.FromHex(0x9FE8FF).WithAlpha(0.6f);
        var l = go.AddComponent<LightContainerLamp>();
        l.ps = ps;
        l.bolt = line;
        return go;
    });

    /// <summary>A jagged path from <paramref name="a"/> to <paramref name="b"/> in <paramref name="segments"/> steps.</summary>
    /// <summary>The line from a to b with the points a zigzag had, set straight.</summary>
    public static void Straight(LineRenderer line, Vector3 a, Vector3 b)
    {
        // Moves the existing points without changing their number, so a line with no points stays
        // empty. The check for n <= 1 avoids dividing by zero; with 23 points, point 11 lies at
        // 11/22, halfway.
        int n = line.positionCount;
        for (int i = 0; i < n; i++) line.SetPosition(i, a + (b - a) * (n <= 1 ? 0f : i / (float)(n - 1)));
    }

    /// <summary>
    /// Spaces segments + 1 points evenly from a to b and pushes the inner ones sideways by up to
    /// amplitude; both ends stay exact so the bolt meets its targets. 22 segments make 23 points
    /// and 21 random draws. segments must be at least 1, because it is the divisor.
    /// </summary>
    public static void Zigzag(LineRenderer line, Vector3 a, Vector3 b, int segments, float amplitude)
    {
        line.positionCount = segments + 1;
        var d = b - a;
        // The direction turned by 90 degrees: for a level line d = (8.4, 0) it becomes (0, 8.4),
        // then (0, 1), so the jitter moves points up and down. When a equals b it stays zero,
        // since normalizing a zero vector would give NaN.
        var n = new Vector3(-d.Y, d.X, 0f);
        if (n.LengthSquared() > 0f) n = Vector3.Normalize(n);
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments;
            float jitter = i == 0 || i == segments ? 0f : GameRandom.Range(-amplitude, amplitude);
            line.SetPosition(i, a + d * t + n * jitter);
        }
    }
}

/// <summary>The fire blast: a flash, a shock ring to the blast radius, flames; then it removes itself.</summary>
public sealed class BlastEffect : Component
{
    public SpriteRenderer? flash, ring;
    public ParticleSystem? flames;
    /// <summary>Blast radius in cells; set right after the effect is made.</summary>
    public int radius = 1;

    /// <summary>
    /// The radius is read when Run begins, so a value set after Start no longer changes the blast.
    /// </summary>
    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        // Everything scales with this reach: radius 1 gives 0.67 * 1.6 = 1.07 and radius 2 gives
        // 0.67 * 2.6 = 1.74, while the flames grow from 55 to 80.
        float reach = 0.67f * (radius + 0.6f);
        if (flames is not null)
        {
            flames.startSpeedMin = reach * 1.2f;
            flames.startSpeedMax = reach * 3.4f;
            flames.burstCount = 30 + radius * 25;
            flames.shapeRadius = 0.15f * radius;
            flames.Play();
        }
        var flashGo = flash?.gameObject;
        var ringGo = ring?.gameObject;
        if (flashGo is not null)
        {
            flashGo.localScale = new Vector3(0.6f, 0.6f, 1f);
            Tween.ScaleTo(flashGo, new Vector3(reach * 3.2f, reach * 3.2f, 1f), 0.18f, Ease.EaseOutCubic);
        }
        if (ringGo is not null)
        {
            ringGo.localScale = new Vector3(0.4f, 0.4f, 1f);
            Tween.ScaleTo(ringGo, new Vector3(reach * 3.1f, reach * 3.1f, 1f), 0.35f, Ease.EaseOutCubic);
        }
        float t = 0f;
        // The flash is gone after 0.3 s and the ring after 0.45 s, both inside this loop of 0.5 s.
        // With reduced motion the flash stays fully transparent, while the ring and the flames
        // still show.
        while (t < 0.5f)
        {
            t += Time.deltaTime;
            if (flash is not null) flash.color = flash.color.WithAlpha(UI.Comfort.ReducedMotion ? 0f : Math.Clamp(1f - t / 0.3f, 0f, 1f));
            if (ring is not null) ring.color = ring.color.WithAlpha(Math.Clamp(1f - t / 0.45f, 0f, 1f));
            yield return null;
        }
        // Destroying the object earlier would cut off flames still in the air; without a flame
        // system the wait ends at once.
        yield return new WaitUntil(() => flames is null || flames.isStopped);
        GameObject.Destroy(gameObject);
    }
}

/// <summary>The lightning of a line clear: a flickering bolt along the row that fades out.</summary>
public sealed class LightningBolt : Component
{
    public LineRenderer? glow, core;
    public float halfLength = 4.2f;
    /// <summary>
    /// The bolt's whole life; the fade is measured against it, so a shorter value also fades
    /// faster.
    /// </summary>
    public float seconds = 0.5f;

    protected override void Start() => StartCoroutine(Run());

    /// <summary>Pale and thin, to sit under a water wave.</summary>
    public void Watery()
    {
        if (glow is not null) glow.startColor = glow.endColor = Color.FromHex(0x8FE3FF).WithAlpha(0.3f);
        if (core is not null) { core.startWidth = core.endWidth = 0.04f; }
        seconds = 0.3f;
    }

    private IEnumerator Run()
    {
        var p = gameObject.position;
        var a = new Vector3(p.X - halfLength, p.Y, 0f);
        var b = new Vector3(p.X + halfLength, p.Y, 0f);
        float t = 0f, nextFlicker = 0f;
        // Kept from before the loop because the loop writes faded colours back; reading the line's
        // colour each frame would multiply the fade. A glow with alpha 0.45 is at 0.225 halfway
        // through.
        var glowColour = glow?.startColor ?? Color.white;
        while (t < seconds)
        {
            // A new shape comes at most every 0.04 s whatever the frame rate, while the fade below
            // runs in each frame.
            if (t >= nextFlicker)
            {
                nextFlicker = t + 0.04f;
                if (glow is not null) PowerupEffects.Zigzag(glow, a, b, 22, 0.16f);
                if (core is not null) PowerupEffects.Zigzag(core, a, b, 22, 0.12f);
                // Still: the zigzag is drawn (its random draws are play's) but shown as a straight beam.
                if (UI.Comfort.ReducedMotion)
                {
                    if (glow is not null) PowerupEffects.Straight(glow, a, b);
                    if (core is not null) PowerupEffects.Straight(core, a, b);
                }
            }
            float alpha = 1f - t / seconds;
            if (glow is not null) glow.startColor = glow.endColor = glowColour.WithAlpha(glowColour.a * alpha);
            if (core is not null) core.startColor = core.endColor = Color.white.WithAlpha(alpha);
            t += Time.deltaTime;
            yield return null;
        }
        GameObject.Destroy(gameObject);
    }
}

/// <summary>The water wave: two crests run out from the start bubble along the row, spraying.</summary>
public sealed class WaterWave : Component
{
    public GameObject? left, right;

    /// <summary>Runs the crests to <paramref name="leftX"/> and <paramref name="rightX"/> in <paramref name="seconds"/>, then fades them.</summary>
    public void Launch(float leftX, float rightX, float seconds)
    {
        // The run lasts at least 0.15 s, so a zero or very short time still shows the crests
        // moving.
        StartCoroutine(Run(leftX, rightX, Math.Max(seconds, 0.15f)));
    }

    /// <summary>
    /// The spray runs only while the crests travel; they then fade where they stopped. The object
    /// lives for about seconds + 0.75 s.
    /// </summary>
    private IEnumerator Run(float leftX, float rightX, float seconds)
    {
        var p = gameObject.position;
        foreach (var crest in new[] { left, right })
        {
            if (crest is null) continue;
            crest.position = new Vector3(p.X, p.Y - 0.05f, 0f);
            crest.GetComponent<ParticleSystem>()?.Play();
            float x = crest == left ? leftX : rightX;
            Tween.MoveTo(crest, new Vector3(x, p.Y - 0.05f, 0f), seconds, Ease.EaseOutCubic);
        }
        yield return new WaitForSeconds(seconds);
        foreach (var crest in new[] { left, right })
            crest?.GetComponent<ParticleSystem>()?.Stop();
        float t = 0f;
        while (t < 0.35f)
        {
            t += Time.deltaTime;
            foreach (var crest in new[] { left, right })
                if (crest?.GetComponent<SpriteRenderer>() is { } sr) sr.color = Color.white.WithAlpha(1f - t / 0.35f);
            yield return null;
        }
        // With the 0.35 s fade this leaves 0.75 s after the spray stops, enough for droplets that
        // live up to 0.6 s.
        yield return new WaitForSeconds(0.4f);
        GameObject.Destroy(gameObject);
    }
}

/// <summary>Sparks and a halo that run through the colours of the rainbow.</summary>
public sealed class RainbowSparkle : Component
{
    public ParticleSystem? particles;
    public SpriteRenderer? halo;
    private float t;

    protected override void Update()
    {
        // Passes three colours a second. The whole part of t picks the colour and the rest blends
        // towards the next: at 4.25 it is a quarter of the way from colour 4 to colour 5. The
        // index keeps growing, so PowerupArt.Rainbow has to accept numbers beyond its last colour.
        t += Time.deltaTime * 3f;
        int i = (int)t;
        var c = Color.Lerp(PowerupArt.Rainbow(i), PowerupArt.Rainbow(i + 1), t - i);
        if (particles is not null)
        {
            particles.startColor = c;
            particles.startColor2 = PowerupArt.Rainbow(i + 3);
        }
        // The halo's alpha swings between 0.3 and 0.8, about once a second.
        if (halo is not null) halo.color = c.WithAlpha(0.55f + 0.25f * MathF.Sin(t * 2f));
        if (halo?.gameObject is { } h) h.rotation += 90f * Time.deltaTime;
    }
}
