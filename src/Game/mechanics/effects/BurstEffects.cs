/*
 * Assembles the effect objects in code and wires their components together. Build runs once the
 * play controller exists: it creates the pools, gives each its template, and hands the controller
 * the banner, popup and figure templates. When a pool's queue is empty it calls MakeInactive,
 * which instantiates a template and leaves the result switched off. The caller then sets colour,
 * text or place and activates it, and the components' OnEnable starts the effect. SparkPlayer and
 * FloatUp are small behaviours attached to some of these objects.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.Mechanics;

/// <summary>
/// The effect templates of the play scene (destroy effects, sparks, score numbers, combo
/// popups, the praise banner, freed-character figures) and the pools that recycle them.
/// </summary>
public static class BurstEffects
{
    /// <summary>Makes an object from <paramref name="template"/> that stays off (no Awake, no OnEnable) until someone activates it.</summary>
    public static GameObject MakeInactive(Template template)
    {
        // The object must be switched off before the build closes, or its components would start
        // before the caller has set them up. The finally closes the build even if the template
        // throws, so that later objects are not left inside it.
        World.BeginBuild();
        try
        {
            var go = template.Instantiate();
            go.SetActive(false);
            return go;
        }
        finally { World.EndBuild(); }
    }

    /// <summary>Adds the pools, the banner and the figure templates to the play scene and hands them to the play controller.</summary>
    public static void Build(mainscript ms)
    {
        var pools = new GameObject("EffectPools");
        pools.AddComponent<EffectObjectPool>();
        var ep = pools.GetComponent<EffectObjectPool>()!;
        // All three are needed before the first Get: the queues start empty, and AddBall throws
        // when the template it picks is null.
        ep.templateType1 = BurstType1;
        ep.templateType2 = BurstType2;
        ep.templateType3 = BurstType3;
        pools.AddComponent<BombPowerUpPool>().template = BombSpark;
        pools.AddComponent<LaserPowerUpPool>().template = LaserSpark;
        pools.AddComponent<ScorePopupPool>().template = ScorePopupTemplate;

        // The banner is a finished, switched-off object, whereas the other fields set below
        // receive templates to instantiate when needed.
        ms.perfect = PerfectBanner();
        ms.powerupPopupScore = PowerupPopupTemplate;
        ms.comboScorePopupx3 = ComboPopup(3);
        ms.comboScorePopupx6 = ComboPopup(6);
        ms.comboScorePopupx9 = ComboPopup(9);
        ms.cubTemplate = FigureTemplate(ItemTypes.Cub);
        ms.cubTemplate1 = FigureTemplate(ItemTypes.Tiko);
        ms.cubTemplate2 = FigureTemplate(ItemTypes.Bramo);
        ms.cubTemplate3 = FigureTemplate(ItemTypes.Minzel);
        ms.expressionText = ExpressionTemplate;
    }

    // ---------- destroy effects ----------

    public static readonly Template BurstType1 = new("BubbleExplosion1", () => Burst("BubbleExplosion1", 18, 1.4f, 3.8f, 0.1f, 0.22f, 1.7f));
    public static readonly Template BurstType2 = new("BubbleExplosion2", () => Burst("BubbleExplosion2", 28, 2f, 5f, 0.08f, 0.2f, 2.4f));
    public static readonly Template BurstType3 = new("BubbleExplosion3", () => Burst("BubbleExplosion3", 12, 1f, 2.6f, 0.1f, 0.22f, 1.3f));

    /// <summary>
    /// Builds one pop: particles that fly out and fall, plus a ring drawn one order beneath them.
    /// BubbleExplosion gets references to both, because its SetColor tints them and its coroutine
    /// plays the burst and swells the ring from 0.5 to ringScale.
    /// </summary>
    private static GameObject Burst(string name, int count, float speedMin, float speedMax, float sizeMin, float sizeMax, float ringScale)
    {
        var go = new GameObject(name);
        var ps = Particles.On(go, "Effects", 10).Burst(count, 0.1f).Speed(speedMin, speedMax).Life(0.3f, 0.6f)
            .Size(sizeMin, sizeMax, 0.25f).Motion(new Vector2(0f, -7f), drag: 1.6f).From(0.12f);
        var ring = new GameObject("ring", go);
        var sr = ring.AddComponent<SpriteRenderer>();
        sr.sprite = EffectArt.Ring;
        sr.sortingLayerName = "Effects";
        sr.sortingOrder = 9;
        var e = go.AddComponent<BubbleExplosion>();
        e.particle = ps;
        e.ring = sr;
        e.ringScale = ringScale;
        return go;
    }

    public static readonly Template BombSpark = new("BombEffect", () =>
    {
        // Two components share the work: SparkPlayer starts the particles each time the object is
        // enabled, and BombEffect returns it to BombPowerUpPool after its delay. Made through
        // MakeInactive, the object has its particle reference set before the first OnEnable.
        var go = new GameObject("BombEffect");
        var ps = Sparks(go, Color.FromHex(0xFFD23F), Color.FromHex(0xFF5A04), 40, 5.5f);
        go.AddComponent<BombEffect>();
        go.AddComponent<SparkPlayer>().particle = ps;
        return go;
    });

    public static readonly Template LaserSpark = new("LaserEffect", () =>
    {
        // Same pairing as the bomb spark, but LaserEffect returns it to LaserPowerUpPool, so the
        // two kinds never share a queue.
        var go = new GameObject("LaserEffect");
        var ps = Sparks(go, Color.FromHex(0x9FE8FF), Color.white, 18, 3f);
        go.AddComponent<LaserEffect>();
        go.AddComponent<SparkPlayer>().particle = ps;
        return go;
    });

    /// <summary>
    /// The slowest particle gets 40% of the given speed: the bomb's 5.5 gives 2.2 to 5.5, the
    /// laser's 3 gives 1.2 to 3.
    /// </summary>
    private static ParticleSystem Sparks(GameObject go, Color a, Color b, int count, float speed) =>
        Particles.On(go, "Effects", 12, EffectArt.Spark).Burst(count, 0.1f).Colours(a, b).Speed(speed * 0.4f, speed)
            .Life(0.25f, 0.7f).Size(0.1f, 0.3f, 0.2f).Motion(drag: 2f);

    // ---------- score numbers ----------

    public static readonly Template ScorePopupTemplate = new("ScorePopup", () => Popup("ScorePopup", 30f));
    public static readonly Template PowerupPopupTemplate = new("PowerupScorePopup", () => Popup("PowerupScorePopup", 46f));

    /// <summary>
    /// Builds a score number with two renderings, a canvas label and a world text on a child.
    /// ScorePopup needs both references, since its OnEnable shows the label when there is a canvas
    /// and the world text otherwise. Sizes follow the font: 30 gives a rect 40 high and a character
    /// size of about 0.42, 46 gives 56 and about 0.64.
    /// </summary>
    private static GameObject Popup(string name, float fontSize)
    {
        var go = new GameObject(name) { layer = Layers.UI };
        var rect = go.AddComponent<UIRect>();
        rect.sizeDelta = new Vector2(160, fontSize + 10);
        var label = go.AddComponent<Label>();
        label.fontSize = fontSize;
        label.outline = true;
        label.outlineColor = Color.FromHex(0x1B1030);
        label.outlineSize = 3f;
        var w = new GameObject("worldText", go);
        var tm = w.AddComponent<TextMesh>();
        tm.characterSize = fontSize / 72f;
        tm.sortingLayerName = "Effects";
        tm.sortingOrder = 40;
        tm.outlineColor = Color.FromHex(0x1B1030);
        tm.outlineWidth = 0.035f;
        var sp = go.AddComponent<ScorePopup>();
        sp.scoreText = label;
        sp.worldText = tm;
        return go;
    }

    /// <summary>
    /// The multiplier names the template and fills the caption only provisionally: ScoreCombo.Start
    /// overwrites it with the current scoreMultiplier, or with 1 when there is no play controller.
    /// The score label starts empty and is filled there too.
    /// </summary>
    public static Template ComboPopup(int multiplier) => new("ComboScore x" + multiplier, () =>
    {
        var go = new GameObject("ComboScore") { layer = Layers.UI };
        go.AddComponent<UIRect>().sizeDelta = new Vector2(220, 110);
        var img = go.AddComponent<UIImage>();
        img.color = Color.FromHex(0x2A1650, 0.85f);
        img.cornerRadius = 22f;
        // Keeps the popup from catching pointer input while it flies over the play field.
        img.raycastTarget = false;
        var score = UIFactory.CreateLabel(go, "ComboScore", "", new Vector2(0.5f, 0.5f), new Vector2(0, 16), new Vector2(210, 50), 44f, Color.FromHex(0xFFD23F));
        score.outline = true;
        var mult = UIFactory.CreateLabel(go, "ComboMultiplier", "x" + multiplier, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(210, 36), 30f, Color.white);
        mult.outline = true;
        var sc = go.AddComponent<ScoreCombo>();
        sc.ComboScore = score;
        sc.ComboMultiplier = mult;
        return go;
    });

    // ---------- praise ----------

    public static GameObject PerfectBanner()
    {
        var go = new GameObject("perfect") { position = new Vector3(0f, 1.2f, 0f) };
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Effects";
        sr.sortingOrder = 60;
        var images = EffectArt.Banners;
        // Starts on the first picture; Perfect also receives the whole array, the renderer and the
        // caption. The caption is a child one sorting order higher, so it moves with the ribbon
        // and stays readable on top of it.
        sr.sprite = images[0];
        var t = new GameObject("caption", go) { localPosition = new Vector3(0f, 0.02f, 0f) };
        var tm = t.AddComponent<TextMesh>();
        tm.characterSize = 0.42f;
        tm.color = Color.white;
        tm.outlineColor = Color.FromHex(0x5A2A00);
        tm.outlineWidth = 0.04f;
        tm.sortingLayerName = "Effects";
        tm.sortingOrder = 61;
        var p = go.AddComponent<Perfect>();
        p.images = images;
        p.image = sr;
        p.caption = tm;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// A short cheer in world space that carries its own lifetime instead of a pool. FloatUp's
    /// default 0.9 units a second lifts it about 1.08 units in the 1.2 seconds given to
    /// AutoDestroy.
    /// </summary>
    public static readonly Template ExpressionTemplate = new("ExpressionText", () =>
    {
        var go = new GameObject("ExpressionText");
        var tm = go.AddComponent<TextMesh>();
        tm.characterSize = 0.5f;
        tm.color = Color.FromHex(0xFFF3B0);
        tm.outlineColor = Color.FromHex(0x7A3300);
        tm.outlineWidth = 0.045f;
        tm.sortingLayerName = "Effects";
        tm.sortingOrder = 70;
        var e = go.AddComponent<ExpressionText>();
        e.text = tm;
        e.textList.AddRange(new[] { "Yeah !", "Free!", "Hooray!", "Thanks!" });
        go.AddComponent<AutoDestroy>().sec = 1.2f;
        go.AddComponent<FloatUp>();
        return go;
    });

    // ---------- freed-character figures ----------

    public static Template FigureTemplate(ItemTypes type) => new("Cub " + type, () =>
    {
        // Sorting orders stack the figure (50) over its parachute (49) and shadow (48). Parachute
        // and shadow are children, so they follow the figure as it moves.
        var go = new GameObject("cub_" + type);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = EffectArt.Figure(type);
        sr.sortingLayerName = "Effects";
        sr.sortingOrder = 50;
        var para = new GameObject("parachute", go) { localPosition = new Vector3(0f, 0.22f, 0f) };
        var psr = para.AddComponent<SpriteRenderer>();
        psr.sprite = EffectArt.Parachute;
        psr.sortingLayerName = "Effects";
        psr.sortingOrder = 49;
        var shadow = new GameObject("shadow", go) { localPosition = new Vector3(0f, -0.3f, 0f) };
        var ssr = shadow.AddComponent<SpriteRenderer>();
        ssr.sprite = EffectArt.Shadow;
        ssr.sortingLayerName = "Effects";
        ssr.sortingOrder = 48;
        // The shadow begins hidden while the parachute begins visible; Cub holds references to
        // both so it can reach them, even the inactive one.
        shadow.SetActive(false);
        var cub = go.AddComponent<Cub>();
        cub.parachute = para;
        cub.shadow = shadow;
        cub.cubObject = go;
        cub.anim = go.AddComponent<TriggerAnim>();
        return go;
    });
}

/// <summary>Plays the particle burst of a pooled spark each time it is shown.</summary>
public sealed class SparkPlayer : Component
{
    public ParticleSystem? particle;
    /// <summary>
    /// Enabling is the trigger, so a recycled spark bursts again on each reuse; without a particle
    /// system nothing happens.
    /// </summary>
    protected override void OnEnable() => particle?.Play();
}

/// <summary>Drifts its object upwards while it is shown.</summary>
public sealed class FloatUp : Component
{
    public float speed = 0.9f;
    /// <summary>
    /// Scaled by frame time, so the climb does not depend on frame rate: at 0.9, a 0.02 second
    /// frame adds 0.018 units.
    /// </summary>
    protected override void Update() => gameObject.position += new Vector3(0f, speed * Time.deltaTime, 0f);
}
