/*
 * Checks the object pools for burst effects, and two small effects beside them: the camera shake
 * and the expression text. Each test boots a headless host into an empty scene, adds just the
 * component it needs and steps the host where time matters. A pool hands out inactive objects,
 * which the caller shows and which come back either by Return or, for a bubble explosion, by
 * themselves after their delay.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;

namespace QuillonDrift.Game.Tests.Matching;

public class PoolTests
{
    /// <summary>
    /// The scene registers nothing, so no game object interferes with those a test creates.
    /// </summary>
    private static void Boot(HeadlessHost host) => host.Boot(() => SceneManager.Register("empty", () => { }), "empty");

    /// <summary>
    /// The object carries the template's name, which lets a test tell from the result which
    /// template built it.
    /// </summary>
    private static Template Tagged(string name) => new(name, () => new GameObject(name));

    [Fact]
    public void A_pool_reuses_its_objects_first_in_first_out()
    {
        using var host = new HeadlessHost(seed: 1);
        Boot(host);
        var pool = new GameObject("pool").AddComponent<BombPowerUpPool>();
        pool.template = Tagged("spark");

        var a = pool.Get();
        var b = pool.Get();
        Assert.NotSame(a, b);
        Assert.False(a.activeSelf);
        pool.Return(a);
        pool.Return(b);
        // The object returned first comes out first; a stack would hand back b here.
        Assert.Same(a, pool.Get());
        Assert.Same(b, pool.Get());
        Assert.NotSame(a, pool.Get()); // empty again: a new one
    }

    [Theory]
    [InlineData(BubbleExplosionType.TYPE1, "t1", true)]
    [InlineData(BubbleExplosionType.TYPE2, "t2", true)]
    [InlineData(BubbleExplosionType.TYPE3, "t3", true)]
    [InlineData(BubbleExplosionType.NONE, "t1", false)]
    public void The_effect_pool_keys_its_queues_by_explosion_type(BubbleExplosionType type, string template, bool reused)
    {
        using var host = new HeadlessHost(seed: 1);
        Boot(host);
        var pool = new GameObject("pool").AddComponent<EffectObjectPool>();
        pool.templateType1 = Tagged("t1");
        pool.templateType2 = Tagged("t2");
        pool.templateType3 = Tagged("t3");

        // NONE has no template of its own and falls back to that of type 1.
        var first = pool.Get(type);
        Assert.Equal(template, first.name);
        pool.Return(type, first);
        // An object returned under NONE is dropped, and NONE never takes from a queue.
        var again = pool.Get(type);
        Assert.Equal(reused, ReferenceEquals(first, again));
        Assert.Equal(template, again.name);
    }

    [Fact]
    public void A_type_none_request_does_not_take_from_the_first_queue()
    {
        using var host = new HeadlessHost(seed: 1);
        Boot(host);
        var pool = new GameObject("pool").AddComponent<EffectObjectPool>();
        pool.templateType1 = Tagged("t1");
        var queued = pool.Get(BubbleExplosionType.TYPE1);
        pool.Return(BubbleExplosionType.TYPE1, queued);
        // NONE builds from the type 1 template but must leave the type 1 queue alone, so the
        // queued object is still there for the next request.
        Assert.NotSame(queued, pool.Get(BubbleExplosionType.NONE));
        Assert.Same(queued, pool.Get(BubbleExplosionType.TYPE1));
    }

    [Fact]
    public void A_destroy_effect_returns_itself_under_its_type_after_its_delay()
    {
        using var host = new HeadlessHost(seed: 1);
        Boot(host);
        var pool = new GameObject("pool").AddComponent<EffectObjectPool>();
        pool.templateType2 = BurstEffects.BurstType2;
        var fx = pool.Get(BubbleExplosionType.TYPE2);
        var e = fx.GetComponent<BubbleExplosion>()!;
        Assert.Equal(BubbleExplosionType.TYPE2, e.bubbleExplosionType);
        // The pool gives the effect out hidden; showing it starts the burst and the delay after
        // which it returns.
        fx.SetActive(true);
        host.Step();
        Assert.True(e.particle!.particleCount > 0);
        host.RunSeconds(e.delayToDestroy + 0.1f);
        Assert.False(fx.activeSelf);
        // Single also proves that the effect was queued once. A double entry would later give one
        // object to two users.
        Assert.Same(fx, Assert.Single(pool.bubblesExpType2));
        // Shown again, it goes round once more (returned only once per showing).
        Assert.Same(fx, pool.Get(BubbleExplosionType.TYPE2));
        fx.SetActive(true);
        host.RunSeconds(e.delayToDestroy + 0.1f);
        Assert.Single(pool.bubblesExpType2);
    }

    [Fact]
    public void The_camera_returns_exactly_to_its_place_after_overlapping_shakes()
    {
        using var host = new HeadlessHost(seed: 3);
        Boot(host);
        // The camera stands away from the origin, so a reset to zero would not pass for a return
        // to its place.
        var cam = new GameObject("cam") { position = new Vector3(0.25f, -0.5f, -10f) };
        var shake = cam.AddComponent<CameraShake>();
        CameraShake.Shake(0.18f);
        host.Step();
        Assert.NotEqual(new Vector3(0.25f, -0.5f, -10f), cam.localPosition);
        host.RunSeconds(0.1f);
        // The first shake is still running here. Taking the shaken position as the place to return
        // to would leave the camera displaced for good.
        CameraShake.Shake(0.18f);
        // A new shake sets the time left to its own length and does not add to what remained.
        Assert.Equal(0.18f, shake.shakeDuration);
        host.RunSeconds(0.3f);
        Assert.Equal(0f, shake.shakeDuration);
        Assert.Equal(new Vector3(0.25f, -0.5f, -10f), cam.localPosition);
    }

    [Fact]
    public void An_expression_text_without_words_says_yeah()
    {
        using var host = new HeadlessHost(seed: 1);
        Boot(host);
        var e = new GameObject("e").AddComponent<ExpressionText>();
        // The fallback is there as soon as the component is added, with no host step in between.
        Assert.Equal("Yeah !", e.shown);
    }
}
