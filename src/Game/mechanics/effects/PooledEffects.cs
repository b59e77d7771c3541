using System.Collections;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Mechanics;

/// <summary>Spark of a bomb power-up; back to its pool after <see cref="delayToDestroy"/>.</summary>
public sealed class BombEffect : Component
{
    public float delayToDestroy = 1f;

    protected override void OnEnable() => StartCoroutine(Life());

    private IEnumerator Life()
    {
        yield return new WaitForSeconds(delayToDestroy);
        BombPowerUpPool.Instance?.Return(gameObject);
        gameObject.SetActive(false);
    }
}

/// <summary>Spark of a laser power-up; back to its pool after <see cref="delayToDestroy"/>.</summary>
public sealed class LaserEffect : Component
{
    public float delayToDestroy = 1f;

    protected override void OnEnable() => StartCoroutine(Life());

    private IEnumerator Life()
    {
        yield return new WaitForSeconds(delayToDestroy);
        LaserPowerUpPool.Instance?.Return(gameObject);
        gameObject.SetActive(false);
    }
}

/// <summary>The pop of a destroyed bubble: a particle burst (and a quick ring), then back to the pool under its type.</summary>
public sealed class BubbleExplosion : Component
{
    public BubbleExplosionType bubbleExplosionType = BubbleExplosionType.TYPE1;
    public float delayToDestroy = 1f;
    public ParticleSystem? particle;
    /// <summary>Optional ring that swells and fades with the burst.</summary>
    public SpriteRenderer? ring;
    public float ringScale = 1.6f;

    /// <summary>Colours the burst; call before activating.</summary>
    public void SetColor(Color c)
    {
        if (particle is not null)
        {
            particle.startColor = c;
            particle.startColor2 = Color.Lerp(c, Color.white, 0.55f);
        }
        if (ring is not null) ring.color = Color.Lerp(c, Color.white, 0.35f);
    }

    protected override void OnEnable() => StartCoroutine(Life());

    private IEnumerator Life()
    {
        particle?.Play();
        if (ring is not null)
        {
            var rg = ring.gameObject;
            Tween.Stop(rg);
            rg.localScale = new System.Numerics.Vector3(0.5f, 0.5f, 1f);
            var baseColor = ring.color.WithAlpha(0.9f);
            ring.color = baseColor;
            Tween.ScaleTo(rg, new System.Numerics.Vector3(ringScale, ringScale, 1f), 0.28f, Ease.EaseOutCubic);
            var r = ring;
            Tween.ValueTo(0.9f, 0f, 0.28f, a => r.color = baseColor.WithAlpha(a), Ease.Linear, 0f, rg);
        }
        yield return new WaitForSeconds(delayToDestroy);
        particle?.Stop(true);
        EffectObjectPool.Instance?.Return(bubbleExplosionType, gameObject);
        gameObject.SetActive(false);
    }
}
