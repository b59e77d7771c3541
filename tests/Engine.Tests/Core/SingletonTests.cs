/*
 * Checks how a component kind keeps a single holder, with private component classes so that no
 * other test shares their place. Most tests open a HeadlessHost, add components to new objects,
 * and step the host where destruction has to take effect. Instance is static per component type,
 * so what a new host clears is tested too. The last test uses the Singleton helper directly, on a
 * component that does not derive from SingletonComponent.
 */
namespace QuillonDrift.Engine.Tests.Core;

/// <summary>The one component of a kind: claim, refusal of a later copy, release, and a new run.</summary>
public class SingletonTests
{
    private sealed class Controller : SingletonComponent<Controller>
    {
        /// <summary>
        /// Counts the hook calls, so a test can tell a component that was really set up from one
        /// that was refused.
        /// </summary>
        public int awakes, starts, destroys;
        protected override void OnAwake() => awakes++;
        protected internal override void Start() => starts++;
        protected override void OnDestroyed() => destroys++;
    }

    private sealed class Profile : SingletonComponent<Profile>
    {
        /// <summary>
        /// This override is the one difference from Controller, and it decides which of the two
        /// outlives a scene load.
        /// </summary>
        protected override bool LivesAcrossScenes => true;
    }

    private sealed class Values { public int score; }

    [Fact]
    public void A_later_copy_is_refused_switched_off_and_destroys_its_own_object()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first").AddComponent<Controller>();
        var second = new GameObject("second").AddComponent<Controller>();
        Assert.Same(first, Controller.Instance);
        Assert.False(second.enabled);
        // The refused copy is disabled at once, but its object dies only in this step, which also
        // runs Start on the first.
        host.Step();
        Assert.False(second.gameObject.IsAlive);
        Assert.Equal((1, 1), (first.awakes, first.starts));
        // A refused copy gets no teardown hook either, so OnDestroyed cannot undo set-up that
        // never ran.
        Assert.Equal((0, 0, 0), (second.awakes, second.starts, second.destroys));
        Assert.Same(first, Controller.Instance);
    }

    [Fact]
    public void Destroying_the_holder_empties_the_place_and_the_next_one_takes_it()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first").AddComponent<Controller>();
        GameObject.Destroy(first.gameObject);
        host.Step();
        Assert.Null(Controller.Instance);
        Assert.Equal(1, first.destroys);
        var next = new GameObject("next").AddComponent<Controller>();
        Assert.Same(next, Controller.Instance);
    }

    [Fact]
    public void A_scene_load_clears_a_scene_lived_one_and_keeps_a_run_lived_one()
    {
        using var host = new HeadlessHost();
        // Scene "b" brings its own Profile, so loading it also tests refusal against a holder
        // carried over from "a".
        SceneManager.Register("a", () => { new GameObject("c").AddComponent<Controller>(); new GameObject("p").AddComponent<Profile>(); });
        SceneManager.Register("b", () => new GameObject("p2").AddComponent<Profile>());
        SceneManager.LoadSceneNow("a");
        var profile = Profile.Instance;
        Assert.NotNull(Controller.Instance);
        SceneManager.LoadSceneNow("b");
        host.Step();
        Assert.Null(Controller.Instance);
        Assert.Same(profile, Profile.Instance);
        Assert.True(profile!.IsAlive);
        Assert.Single(World.FindObjectsOfType<Profile>());
    }

    [Fact]
    public void A_new_host_starts_with_no_instance_and_fresh_values()
    {
        Controller old;
        // The inner host must be disposed before the next one is made, because the test is about
        // what crosses that border.
        using (var host = new HeadlessHost())
        {
            old = new GameObject("old").AddComponent<Controller>();
            Run.Values<Values>().score = 42;
        }
        using var next = new HeadlessHost();
        Assert.Null(Controller.Instance);
        Assert.Equal(0, Run.Values<Values>().score);
        // Not even a dead copy of the old run holds the place.
        var fresh = new GameObject("fresh").AddComponent<Controller>();
        Assert.Same(fresh, Controller.Instance);
        Assert.NotSame(old, fresh);
    }

    [Fact]
    public void The_helper_claims_for_a_component_whose_base_class_is_taken()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Plain>();
        var b = new GameObject("b").AddComponent<Plain>();
        Assert.True(Singleton<Plain>.Claim(a));
        Assert.False(Singleton<Plain>.Claim(b));
        Assert.Same(a, Singleton<Plain>.Instance);
        // Release works only for the holder: b was refused, so its call returns false and leaves a
        // in place.
        Assert.False(Singleton<Plain>.Release(b));
        Assert.True(Singleton<Plain>.Release(a));
        Assert.Null(Singleton<Plain>.Instance);
    }

    private sealed class Plain : Component { }
}
