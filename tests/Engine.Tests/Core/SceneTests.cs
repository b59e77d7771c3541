/*
 * Checks how scenes are registered, loaded and replaced, how objects survive a load, and what the
 * Find methods return. Probe and Loader write to a static trace that the constructor empties for
 * each test. RegisterScenes must be called after the host is created, because a new host starts
 * with no registered scenes. A load requested by LoadScene is carried out at the end of a frame,
 * so tests call Step before they look at the result.
 */
namespace QuillonDrift.Engine.Tests.Core;

public class SceneTests
{
    private static readonly List<string> trace = new();

    public SceneTests() => trace.Clear();

    private sealed class Probe : Component
    {
        protected internal override void Awake() => trace.Add($"{name}.Awake");
        protected internal override void Start() => trace.Add($"{name}.Start");
        /// <summary>
        /// Carries the frame number, unlike the other two entries, to show that the old scene goes
        /// in the very frame that asked for the load.
        /// </summary>
        protected internal override void OnDestroy() => trace.Add($"{name}.OnDestroy@{Time.frameCount}");
    }

    /// <summary>Asks for a scene from its Update on a chosen frame and records whether the old objects are still there.</summary>
    private sealed class Loader : Component
    {
        public string scene = "";
        public int atFrame;
        protected internal override void Update()
        {
            if (Time.frameCount != atFrame) return;
            SceneManager.LoadScene(scene);
            // Written after LoadScene returns, so its place ahead of the OnDestroy entries proves
            // that the call itself destroys nothing.
            trace.Add($"asked@{Time.frameCount}");
        }
        protected internal override void LateUpdate()
        {
            // LateUpdate follows Update in the same frame, so this looks at the old scene between
            // the request and the swap.
            if (Time.frameCount == atFrame) trace.Add($"old still there: {GameObject.Find("menuThing") is not null}");
        }
    }

    private static void RegisterScenes()
    {
        SceneManager.Register("menu", () =>
        {
            new GameObject("menuThing").AddComponent<Probe>();
            // The probe sits on the child alone, so menuParent leaves no trace entries and is
            // checked through Find.
            new GameObject("child", new GameObject("menuParent")).AddComponent<Probe>();
        });
        // Registered second, which gives it build index 1, the "#1" expected from sceneLoaded.
        SceneManager.Register("game", () => new GameObject("gameThing").AddComponent<Probe>());
    }

    [Fact]
    public void LoadScene_swaps_scenes_at_the_end_of_the_frame_and_then_raises_sceneLoaded()
    {
        using var host = new HeadlessHost(1);
        RegisterScenes();
        host.Boot(() => { }, "menu");
        var survivor = new GameObject("SoundBase");
        var survivorChild = new GameObject("source", survivor);
        GameObject.DontDestroyOnLoad(survivor);
        var loader = survivor.AddComponent<Loader>();
        loader.scene = "game";
        loader.atFrame = 2;
        var loaded = new List<string>();
        // Subscribed after Boot, so the menu load is not recorded. Looking up gameThing here shows
        // that the new scene is already built when the event is raised.
        SceneManager.sceneLoaded += s => loaded.Add($"{s.name}#{s.buildIndex}@{Time.frameCount}:{GameObject.Find("gameThing") is not null}");
        Assert.Equal("menu", SceneManager.GetActiveScene().name);

        host.Step(1);
        // Drops the menu's Awake and Start entries, leaving those of frame 2.
        trace.Clear();
        host.Step(1);

        Assert.Equal(new[] { "game#1@2:True" }, loaded);
        Assert.Equal(new[] { "asked@2", "old still there: True", "menuThing.OnDestroy@2", "child.OnDestroy@2", "gameThing.Awake" }, trace);
        Assert.Equal("game", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("menuThing"));
        Assert.Null(GameObject.Find("menuParent"));
        Assert.True(survivor.IsAlive);
        Assert.True(survivorChild.IsAlive);
        Assert.Same(survivorChild, GameObject.Find("source"));
        Assert.False(SceneManager.HasPendingLoad);

        host.Step(1);
        // The new scene woke at the end of frame 2, so its Start comes in frame 3.
        Assert.Equal("gameThing.Start", trace[^1]);
        Assert.Single(loaded);
    }

    [Fact]
    public void DontDestroyOnLoad_on_a_child_keeps_its_whole_root()
    {
        using var host = new HeadlessHost(1);
        RegisterScenes();
        host.Boot(() => { }, "menu");
        var child = GameObject.Find("child")!;
        // The child is passed, yet menuParent has to survive with it. That menuThing is gone
        // proves the load took place.
        GameObject.DontDestroyOnLoad(child);
        SceneManager.LoadScene("game");
        host.Step(1);
        Assert.True(child.IsAlive);
        Assert.NotNull(GameObject.Find("menuParent"));
        Assert.Null(GameObject.Find("menuThing"));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_changes_nothing()
    {
        using var host = new HeadlessHost(1);
        RegisterScenes();
        host.Boot(() => { }, "menu");
        SceneManager.LoadScene("nowhere");
        host.Step(1);
        Assert.True(Log.Contains("Scene 'nowhere' is not registered.", LogLevel.Error));
        Assert.Equal("menu", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("menuThing"));
        // The immediate variant throws for an unknown name, where LoadScene logs an error and
        // keeps the current scene.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneNow("nowhere"));
    }

    [Fact]
    public void Find_by_name_and_tag_skips_inactive_and_destroyed_objects()
    {
        using var host = new HeadlessHost(1);
        var hiddenParent = new GameObject("hiddenParent");
        var underHidden = new GameObject("ball", hiddenParent) { tag = "Ball" };
        hiddenParent.SetActive(false);
        var off = new GameObject("ball") { tag = "Ball" };
        off.SetActive(false);
        var on = new GameObject("ball") { tag = "Ball" };
        var gone = new GameObject("gone") { tag = "Ball" };
        GameObject.Destroy(gone);
        // Lets the destruction of gone take effect before the searches.
        host.Step(1);

        // Two earlier objects share this name, one under an inactive parent and one switched off
        // itself; both are passed over.
        Assert.Same(on, GameObject.Find("ball"));
        Assert.Same(on, GameObject.FindWithTag("Ball"));
        Assert.Equal(new[] { on }, GameObject.FindGameObjectsWithTag("Ball"));
        Assert.Null(GameObject.Find("gone"));
        Assert.Null(GameObject.Find("hiddenParent"));
        Assert.Null(GameObject.FindWithTag("Nothing"));

        hiddenParent.SetActive(true);
        // Reactivating the parent brings underHidden back, listed ahead of on, which was created
        // later. The object switched off itself stays out.
        Assert.Equal(new[] { underHidden, on }, GameObject.FindGameObjectsWithTag("Ball"));
    }

    [Fact]
    public void A_new_host_starts_from_an_empty_world()
    {
        // Left undisposed while the second host is built, so the empty world must come from
        // creating that host. The three frames make a leftover frame count visible.
        var first = new HeadlessHost(1);
        RegisterScenes();
        first.Boot(() => { }, "menu");
        first.Step(3);
        using var second = new HeadlessHost(2);
        Assert.Equal(0, World.ObjectCount);
        Assert.Null(GameObject.Find("menuThing"));
        Assert.False(SceneManager.IsRegistered("menu"));
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(0f, Time.time);
    }
}
