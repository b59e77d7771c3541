/*
 * Checks the order and the frame in which components receive their lifecycle callbacks, by running
 * small scenes in a headless host and comparing a text trace with an expected list. Probe
 * components append to a shared static trace, while Killer and Adder act from Update on a chosen
 * frame. A test creates the host first, builds its objects, advances with Step and then compares
 * the whole trace or one object's share of it. Unless a test passes another frame time, a frame
 * lasts 1/60 s and a physics step 0.02 s, which decides the frames where "Fixed" appears.
 */
using System.Collections;
using System.Numerics;

namespace QuillonDrift.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Static so that the nested probes can write to it without a reference to the test object.
    /// xUnit builds a new instance for each test and runs the tests of one class one after another,
    /// so clearing it in the constructor is enough.
    /// </summary>
    private static readonly List<string> trace = new();

    public LifecycleTests() => trace.Clear();

    /// <summary>Writes every callback as "name.Callback@frame".</summary>
    private class Probe : Component
    {
        public int value;
        /// <summary>
        /// Starts at -1, a number no test assigns to value, so an Awake that never ran cannot pass
        /// for one that saw the default 0.
        /// </summary>
        public int valueAtAwake = -1;
        public Vector3 positionAtAwake;
        public bool deactivateInAwake;

        private void T(string what) => trace.Add($"{name}.{what}@{Time.frameCount}");

        protected internal override void Awake()
        {
            // Copied here so that a test can tell fields set before Awake from fields set after
            // it.
            valueAtAwake = value;
            positionAtAwake = gameObject.position;
            T("Awake");
            // Comes after the trace entry, so "Awake" is recorded before the object goes inactive.
            if (deactivateInAwake) gameObject.SetActive(false);
        }
        protected internal override void OnEnable() => T("OnEnable");
        protected internal override void Start() => T("Start");
        protected internal override void Update() => T("Update");
        protected internal override void FixedUpdate() => T("Fixed");
        protected internal override void LateUpdate() => T("Late");
        protected internal override void OnDisable() => T("OnDisable");
        protected internal override void OnDestroy() => T("OnDestroy");
    }

    private sealed class Killer : Component
    {
        public GameObject? victim;
        public int atFrame;
        public float delay;
        protected internal override void Update()
        {
            // With delay left at 0 the victim goes at the end of this frame, otherwise once that
            // much game time has passed.
            if (Time.frameCount == atFrame) GameObject.Destroy(victim, delay);
        }
    }

    /// <summary>
    /// The dot closes the name, so asking for "a" does not also pick up "adder".
    /// </summary>
    private static string[] Of(string who) => trace.Where(t => t.StartsWith(who + ".", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Awake_and_OnEnable_at_once_then_Start_before_the_first_frame_callbacks()
    {
        using var host = new HeadlessHost(1);
        new GameObject("p").AddComponent<Probe>();
        Assert.Equal(new[] { "p.Awake@0", "p.OnEnable@0" }, trace);
        host.Step(2);
        // Frame 1 has no Fixed because 1/60 s is shorter than one 0.02 s step; by frame 2 the
        // clock holds 0.0333 s, enough for one.
        Assert.Equal(new[] { "p.Awake@0", "p.OnEnable@0", "p.Start@1", "p.Update@1", "p.Late@1", "p.Fixed@2", "p.Update@2", "p.Late@2" }, trace);
    }

    [Fact]
    public void A_component_added_during_Update_starts_on_the_next_frame()
    {
        using var host = new HeadlessHost(1);
        var adder = new GameObject("adder").AddComponent<Adder>();
        // Setting this after AddComponent is early enough, because Update first runs inside Step.
        adder.atFrame = 2;
        host.Step(3);
        // Created during Update of frame 2, the object wakes at once but gets no Late@2, although
        // LateUpdate of that frame is still to come.
        Assert.Equal(new[] { "late.Awake@2", "late.OnEnable@2", "late.Start@3", "late.Fixed@3", "late.Update@3", "late.Late@3" }, Of("late"));
    }

    private sealed class Adder : Component
    {
        public int atFrame;
        protected internal override void Update()
        {
            if (Time.frameCount == atFrame) new GameObject("late").AddComponent<Probe>();
        }
    }

    [Fact]
    public void Physics_steps_per_frame_follow_the_clock()
    {
        using var host = new HeadlessHost(1);
        new GameObject("p").AddComponent<Probe>();
        host.Step(60);
        var perFrame = Enumerable.Range(1, 12).Select(f => trace.Count(t => t == $"p.Fixed@{f}")).ToArray();
        // After n frames floor(n * 5 / 6) steps have run: 0 after frame 1, 5 after frame 6, still
        // 5 after frame 7 and 10 after frame 12. The differences give this row, with its gaps at
        // frames 1 and 7.
        Assert.Equal(new[] { 0, 1, 1, 1, 1, 1, 0, 1, 1, 1, 1, 1 }, perFrame);
        Assert.Equal(50, trace.Count(t => t.StartsWith("p.Fixed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_long_frame_runs_several_physics_steps_before_Update()
    {
        using var host = new HeadlessHost(1, frameTime: 0.05f);
        new GameObject("p").AddComponent<Probe>();
        host.Step(2);
        // Frame 1 brings 0.05 s, which is two steps with 0.01 s left over; frame 2 then has 0.06
        // s, which is three. Skip(2) drops Awake@0 and OnEnable@0.
        Assert.Equal(new[] { "p.Start@1", "p.Fixed@1", "p.Fixed@1", "p.Update@1", "p.Late@1",
            "p.Fixed@2", "p.Fixed@2", "p.Fixed@2", "p.Update@2", "p.Late@2" }, trace.Skip(2).ToArray());
    }

    [Fact]
    public void Destroy_calls_OnDisable_and_OnDestroy_at_the_end_of_the_frame_children_too()
    {
        using var host = new HeadlessHost(1);
        var parent = new GameObject("a");
        parent.AddComponent<Probe>();
        new GameObject("b", parent).AddComponent<Probe>();
        var killer = new GameObject("killer").AddComponent<Killer>();
        killer.victim = parent;
        killer.atFrame = 2;
        host.Step(4);
        // Destroy is called in Update of frame 2, yet the victim still receives Late@2 before it
        // is torn down.
        Assert.Equal(new[] { "a.Awake@0", "a.OnEnable@0", "a.Start@1", "a.Update@1", "a.Late@1",
            "a.Fixed@2", "a.Update@2", "a.Late@2", "a.OnDisable@2", "a.OnDestroy@2" }, Of("a"));
        // The first eight entries of b match those of a, from Awake@0 to Late@2; what is left
        // shows the parent's destruction reaching the child.
        Assert.Equal(new[] { "b.OnDisable@2", "b.OnDestroy@2" }, Of("b").Skip(8).ToArray());
        Assert.Null(GameObject.Find("b"));
        Assert.False(GameObject.Exists(parent));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_long()
    {
        using var host = new HeadlessHost(1);
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        var killer = new GameObject("killer").AddComponent<Killer>();
        killer.victim = go;
        killer.atFrame = 1;
        killer.delay = 0.5f;
        // The request is made in frame 1, so it falls due at 1/60 + 0.5 = 31/60 s. After 30 frames
        // the clock shows 30/60 and the object must still live; frame 31 removes it.
        host.Step(30);
        Assert.True(go.IsAlive);
        host.Step(1);
        Assert.Equal("a.OnDestroy@31", Of("a")[^1]);
        Assert.False(GameObject.Exists(go));
    }

    [Fact]
    public void Template_defers_Awake_until_its_fields_and_position_are_set()
    {
        using var host = new HeadlessHost(1);
        var parent = new GameObject("-Ball") { position = new Vector3(1f, 1f, 0f) };
        var template = new Template("ball", () =>
        {
            var go = new GameObject("ball");
            var p = go.AddComponent<Probe>();
            var child = new GameObject("child", go);
            child.AddComponent<Probe>().value = 9;
            // Two probes are attached by now, but Awake has to wait until the builder returns and
            // the position is applied.
            Assert.Empty(trace);
            p.value = 7;
            return go;
        });
        var made = template.Instantiate(new Vector3(2f, 3f, 0f), 0f, parent);
        var probe = made.GetComponent<Probe>()!;
        Assert.Equal(7, probe.valueAtAwake);
        // The parent stands at (1, 1, 0), so this also shows that the position passed in is not
        // shifted by it to (3, 4, 0).
        Assert.Equal(new Vector3(2f, 3f, 0f), probe.positionAtAwake);
        Assert.Equal(9, made.FindChild("child")!.GetComponent<Probe>()!.valueAtAwake);
        Assert.Equal(parent, made.Parent);
        Assert.Equal(new[] { "ball.Awake@0", "ball.OnEnable@0", "child.Awake@0", "child.OnEnable@0" }, trace);
    }

    [Fact]
    public void Scene_builder_defers_Awake_and_an_inactive_object_wakes_when_activated()
    {
        using var host = new HeadlessHost(1);
        SceneManager.Register("game", () =>
        {
            var go = new GameObject("a");
            go.AddComponent<Probe>().value = 3;
            var hidden = new GameObject("hidden");
            hidden.AddComponent<Probe>();
            // Switched off before the build ends, so the object has no Awake until it is
            // activated.
            hidden.SetActive(false);
        });
        host.Boot(() => { }, "game");
        Assert.Equal(3, GameObject.Find("a")!.GetComponent<Probe>()!.valueAtAwake);
        Assert.Empty(Of("hidden"));
        host.Step(2);
        // Searched through AllObjects because Find passes over inactive objects.
        var hidden = World.AllObjects.Single(g => g.name == "hidden");
        hidden.SetActive(true);
        host.Step(1);
        Assert.Equal(new[] { "hidden.Awake@2", "hidden.OnEnable@2", "hidden.Start@3", "hidden.Fixed@3", "hidden.Update@3", "hidden.Late@3" }, Of("hidden"));
    }

    [Fact]
    public void A_component_that_deactivates_itself_in_Awake_still_starts_when_reactivated()
    {
        using var host = new HeadlessHost(1);
        var go = new GameObject("panel");
        // Holds Awake back until EndBuild. Without it AddComponent would run Awake at once, before
        // deactivateInAwake is set.
        World.BeginBuild();
        go.AddComponent<Probe>().deactivateInAwake = true;
        World.EndBuild();
        host.Step(2);
        // Going inactive inside Awake suppresses OnEnable, and no OnDisable is sent either, as
        // nothing had been enabled.
        Assert.Equal(new[] { "panel.Awake@0" }, trace);
        go.SetActive(true);
        host.Step(1);
        Assert.Equal(new[] { "panel.Awake@0", "panel.OnEnable@2", "panel.Start@3", "panel.Fixed@3", "panel.Update@3", "panel.Late@3" }, trace);
    }

    [Fact]
    public void SetActive_false_disables_the_tree_and_stops_its_sequences()
    {
        using var host = new HeadlessHost(1);
        var parent = new GameObject("a");
        var probe = parent.AddComponent<Probe>();
        new GameObject("b", parent).AddComponent<Probe>();
        int ticks = 0;
        // Never ends by itself. It counts once inside StartCoroutine and once per frame, so ticks
        // is 3 after Step(2).
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        probe.StartCoroutine(Tick());
        host.Step(2);
        parent.SetActive(false);
        Assert.Equal("a.OnDisable@2", Of("a")[^1]);
        Assert.Equal("b.OnDisable@2", Of("b")[^1]);
        int at = ticks;
        trace.Clear();
        host.Step(3);
        Assert.Empty(trace);
        Assert.Equal(at, ticks);

        parent.SetActive(true);
        host.Step(1);
        // Callbacks go phase by phase across the objects, not object by object. Awake and Start
        // are missing because both have already run.
        Assert.Equal(new[] { "a.OnEnable@5", "b.OnEnable@5", "a.Fixed@6", "b.Fixed@6", "a.Update@6", "b.Update@6", "a.Late@6", "b.Late@6" }, trace);
        Assert.Equal(at, ticks); // stopped sequences do not come back
    }

    [Fact]
    public void A_disabled_component_gets_no_frame_callbacks_but_keeps_its_sequences()
    {
        using var host = new HeadlessHost(1);
        var probe = new GameObject("a").AddComponent<Probe>();
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        probe.StartCoroutine(Tick());
        host.Step(1);
        trace.Clear();
        probe.enabled = false;
        host.Step(3);
        Assert.Equal(new[] { "a.OnDisable@1" }, trace);
        Assert.Equal(5, ticks);   // started at frame 0, then once a frame
        Assert.False(probe.isActiveAndEnabled);
    }

    [Fact]
    public void Start_waits_until_a_disabled_component_is_enabled()
    {
        using var host = new HeadlessHost(1);
        var go = new GameObject("a");
        // The build bracket lets enabled be cleared before Awake. Awake still runs at EndBuild,
        // since the object itself is active, but OnEnable and Start wait for the component.
        World.BeginBuild();
        var probe = go.AddComponent<Probe>();
        probe.enabled = false;
        World.EndBuild();
        host.Step(3);
        Assert.Equal(new[] { "a.Awake@0" }, trace);
        probe.enabled = true;
        host.Step(1);
        Assert.Equal(new[] { "a.Awake@0", "a.OnEnable@3", "a.Start@4", "a.Fixed@4", "a.Update@4", "a.Late@4" }, trace);
    }

    [Fact]
    public void Application_pause_focus_and_quit_reach_awoken_components()
    {
        // Held without using because Dispose is part of what is tested: it sends the quit
        // callback.
        var host = new HeadlessHost(1);
        var r = new GameObject("a").AddComponent<AppProbe>();
        World.ApplicationPause(true);
        World.ApplicationFocus(false);
        host.Dispose();
        Assert.Equal(new[] { "pause True", "focus False", "quit" }, r.calls);
    }

    private sealed class AppProbe : Component
    {
        public readonly List<string> calls = new();
        protected internal override void OnApplicationPause(bool paused) => calls.Add($"pause {paused}");
        protected internal override void OnApplicationFocus(bool focused) => calls.Add($"focus {focused}");
        protected internal override void OnApplicationQuit() => calls.Add("quit");
    }
}
