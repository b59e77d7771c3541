using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Mechanics;

/// <summary>The bolt a spent lamp sends to the launcher; it switches itself off when its sparks are gone.</summary>
public sealed class LightContainerLamp : Component
{
    internal Template? lightningPrefab;
    /// <summary>The sparks (the first particle system below this object).</summary>
    internal ParticleSystem? ps;
    internal LineRenderer? bolt;
    private GameObject? catapult;
    private float flicker;
    private float age;

    protected override void Awake()
    {
        catapult = GameObject.Find(SceneNames.BoxCatapult);
        ps ??= GetComponentInChildren<ParticleSystem>(true);
        bolt ??= GetComponent<LineRenderer>();
    }

    protected override void OnEnable()
    {
        age = 0f;
        flicker = 0f;
        Aim();
        ps?.Play();
    }

    protected override void Update()
    {
        Aim();
        age += Time.deltaTime;
        if (bolt is not null && catapult is not null)
        {
            flicker -= Time.deltaTime;
            if (flicker <= 0f)
            {
                flicker = 0.04f;
                PowerupEffects.Zigzag(bolt, gameObject.position with { Z = 0f }, catapult.position with { Z = 0f }, 14, 0.22f);
            }
            bolt.enabled = age < 0.45f;
        }
        if (ps is null || ps.isStopped) gameObject.SetActive(false);
    }

    /// <summary>Turns towards the launcher slot, the sparks flying along that line.</summary>
    private void Aim()
    {
        if (catapult is null) return;
        var d = catapult.position - gameObject.position;
        if (d.X == 0f && d.Y == 0f) return;
        float deg = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        gameObject.rotation = deg;
        if (ps is not null) ps.direction = deg;
    }
}
