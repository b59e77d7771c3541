namespace QuillonDrift.Engine;

/// <summary>
/// Everything the running game shares: the objects, the clock, the sequences, the
/// physics world, tweens, input and audio. A host resets it when it starts, so tests
/// can run one host after another in one process.
/// </summary>
public static class World
{
    private static readonly List<GameObject> all = new();
    private static readonly List<GameObject> roots = new();
    private static readonly List<Component> awaitingAwake = new();
    private static readonly List<Component> pendingStart = new();
    private static readonly List<Component> behaviours = new();
    private static readonly List<GameObject> destroyQueue = new();
    private static readonly List<(GameObject obj, double at)> delayedDestroys = new();
    // The tagged objects by tag, in creation order (as in all), so the lookups by tag that run
    // every frame walk only their own objects. Objects left "Untagged" are not kept here.
    private static readonly Dictionary<string, List<GameObject>> tagged = new();
    private static int deferDepth;
    // Bumped whenever a waiting Start might become able to run (an object switched on or moved,
    // a component enabled, one more waiting). Components of hidden objects (pooled bubbles, closed
    // panels) wait frame after frame; while nothing of that kind changed the pass is skipped.
    private static int startableVersion;
    private static int quietStartVersion = -1;
    private static bool allDirty;
    private static double clock;
    private static double fixedClock;

    public static SequenceRunner Sequences { get; private set; } = new();
    public static PhysicsWorld Physics { get; private set; } = new();
    public static TweenRunner Tweens { get; private set; } = new();

    /// <summary>Bumped whenever any transform changes; caches compare against it.</summary>
    public static int TransformVersion { get; private set; }

    public static int ObjectCount => all.Count;

    /// <summary>
    /// Forgets every object and opens a new <see cref="Run"/>, so every singleton and class-wide
    /// value of the old one is gone (the scenes, resources, cameras, store, log and the game's own).
    /// The world itself, its clock, input and random source start afresh here: they are read
    /// in every frame callback, so they stay plain fields.
    /// </summary>
    public static void Reset(int seed)
    {
        Run.Begin();
        foreach (var go in all) go.MarkDestroyed();
        all.Clear(); tagged.Clear(); roots.Clear(); awaitingAwake.Clear(); pendingStart.Clear(); behaviours.Clear();
        destroyQueue.Clear(); delayedDestroys.Clear();
        deferDepth = 0; clock = 0; fixedClock = 0;
        startableVersion = 0; quietStartVersion = -1;
        Time.Reset();
        GameRandom.Reset(seed);
        Sequences = new SequenceRunner();
        Physics = new PhysicsWorld();
        Tweens = new TweenRunner();
        Input.Reset();
    }

    /// <summary>The clock as it stands between frames: seconds of game time, of physics steps, and frames run.</summary>
    public readonly record struct ClockState(double Clock, double FixedClock, int FrameCount);

    public static ClockState Clock => new(clock, fixedClock, Time.frameCount);

    /// <summary>
    /// Puts the clock where a recorded run had it (a replay starts its attempt there), so every
    /// time the game reads and every physics step falls exactly as it did. Between frames only.
    /// </summary>
    public static void SetClock(ClockState state)
    {
        clock = state.Clock;
        fixedClock = state.FixedClock;
        Time.frameCount = state.FrameCount;
        Time.time = Time.frameTime = Time.unscaledTime = (float)clock;
        Time.fixedTime = (float)fixedClock;
    }

    // ---------- registry ----------

    internal static void Register(GameObject go)
    {
        all.Add(go);
        roots.Add(go);
        go.sceneGeneration = SceneManager.Generation;
    }

    internal static void TagChanged(GameObject go, string old)
    {
        if (old != UntaggedTag && tagged.TryGetValue(old, out var was)) was.Remove(go);
        if (go.tag == UntaggedTag) return;
        if (!tagged.TryGetValue(go.tag, out var list)) tagged[go.tag] = list = new List<GameObject>();
        // Creation order is instance order: most objects are tagged as they are made, at the end.
        int at = list.Count;
        while (at > 0 && list[at - 1].InstanceId > go.InstanceId) at--;
        list.Insert(at, go);
    }

    private static void PruneTagged()
    {
        foreach (var list in tagged.Values) list.RemoveAll(g => g.destroyed);
    }

    /// <summary>The objects to look through for a tag: its own list, or every object for "Untagged".</summary>
    private static List<GameObject> WithTag(string tag)
        => tag == UntaggedTag ? all : tagged.TryGetValue(tag, out var list) ? list : NoObjects;

    internal const string UntaggedTag = "Untagged";
    private static readonly List<GameObject> NoObjects = new();

    internal static void AddRoot(GameObject go) { if (!go.destroyed) roots.Add(go); }
    internal static void RemoveRoot(GameObject go) => roots.Remove(go);
    internal static void TransformsChanged() => TransformVersion++;
    internal static void StartableChanged() => startableVersion++;

    /// <summary>
    /// Bumped whenever an object gains or loses a component or moves in the tree; what is cached
    /// from component look-ups up and down the tree (an element's parent rectangle) compares against it.
    /// </summary>
    public static int ComponentsVersion { get; private set; }
    internal static void ComponentsChanged() => ComponentsVersion++;

    public static IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Live objects in creation order.</summary>
    public static IEnumerable<GameObject> AllObjects
    {
        get
        {
            for (int i = 0; i < all.Count; i++)
            {
                var go = all[i];
                if (!go.destroyed) yield return go;
            }
        }
    }

    public static GameObject? FindByName(string name)
    {
        foreach (var go in all)
            if (!go.destroyed && go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in WithTag(tag))
            if (!go.destroyed && go.tag == tag && go.activeInHierarchy) return go;
        return null;
    }

    public static GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in WithTag(tag))
            if (!go.destroyed && go.tag == tag && go.activeInHierarchy) list.Add(go);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the active objects of the tag, allocating nothing.</summary>
    public static void FindAllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        foreach (var go in WithTag(tag))
            if (!go.destroyed && go.tag == tag && go.activeInHierarchy) results.Add(go);
    }

    public static T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in all)
            if (!go.destroyed && go.activeInHierarchy && go.GetComponent<T>() is { } c) return c;
        return null;
    }

    public static List<T> FindObjectsOfType<T>() where T : class
    {
        // One list for the answer only: asking each object for its own list made one per object
        // (on the map, 400 KB a call, kept by the collector's large heap until a full collection).
        var list = new List<T>();
        foreach (var go in all)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            foreach (var c in go.ComponentList) if (!c.destroyed && c is T t) list.Add(t);
        }
        return list;
    }

    // ---------- component life ----------

    /// <summary>
    /// While a builder runs (a template or a scene), Awake and OnEnable wait until it
    /// returns, so the fields the builder sets are in place when they run.
    /// </summary>
    public static void BeginBuild() => deferDepth++;

    public static void EndBuild()
    {
        if (deferDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--deferDepth > 0) return;
        var waiting = awaitingAwake.ToArray();
        awaitingAwake.Clear();
        foreach (var c in waiting) TryWake(c);
    }

    internal static void ComponentAdded(Component c)
    {
        if (c.wantsUpdate || c.wantsFixedUpdate || c.wantsLateUpdate) behaviours.Add(c);
        if (deferDepth > 0) { awaitingAwake.Add(c); return; }
        TryWake(c);
    }

    private static void TryWake(Component c)
    {
        if (c.destroyed) return;
        if (!c.gameObject.activeInHierarchy) { c.gameObject.awaitingAwake = true; return; }
        Wake(c);
    }

    private static void Wake(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            c.Awake();
            if (c.destroyed) return;
            // Start waits in the queue while the object is off, so an Awake that hides its own object still gets one.
            pendingStart.Add(c);
            startableVersion++;
            if (!c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled) c.CallEnable();
    }

    internal static void ActiveChanged(GameObject go, bool nowActive)
    {
        if (deferDepth > 0 && nowActive) return; // EndBuild wakes them
        // A callback may add or remove components: walk a copy, from a pool so showing and
        // hiding objects every frame (the aim dots) allocates nothing.
        var list = go.ComponentList;
        int count = list.Count;
        var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        list.CopyTo(comps, 0);
        try
        {
            for (int i = 0; i < count; i++)
                ActiveChangedOne(comps[i], nowActive);
        }
        finally
        {
            Array.Clear(comps, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(comps);
        }
        if (go.ChildList.Count == 0) return;
        foreach (var child in go.ChildList.ToArray())
            if (child.activeSelf && !child.destroyed) ActiveChanged(child, nowActive);
    }

    private static void ActiveChangedOne(Component c, bool nowActive)
    {
        if (c.destroyed) return;
        if (nowActive)
        {
            if (!c.awoken && deferDepth == 0 && !awaitingAwake.Contains(c)) Wake(c);
            else if (c.awoken && c.enabled) c.CallEnable();
        }
        else
        {
            c.CallDisable();
            Sequences.StopAll(c);
        }
    }

    internal static void DestroyComponent(Component c)
    {
        c.CallDisable();
        Sequences.StopAll(c);
        if (c.awoken) c.OnDestroy();
        c.destroyed = true;
        ComponentsChanged();
        c.gameObject.RemoveComponentEntry(c);
    }

    private static void RunPendingStarts()
    {
        if (pendingStart.Count == 0 || quietStartVersion == startableVersion) return;
        bool anyStarted = false;
        // Start may create objects whose Start runs on the next pass. Components of inactive
        // objects wait here frame after frame, so the pass reuses one buffer.
        startScratch.Clear();
        startScratch.AddRange(pendingStart);
        pendingStart.Clear();
        try
        {
            for (int i = 0; i < startScratch.Count; i++)
            {
                var c = startScratch[i];
                if (c.destroyed || c.started) continue;
                if (!c.isActiveAndEnabled) { pendingStart.Add(c); continue; }
                c.started = true;
                anyStarted = true;
                c.Start();
            }
        }
        finally { startScratch.Clear(); }
        // Nothing could start: until something is switched on, the next pass would find the same.
        if (!anyStarted) quietStartVersion = startableVersion;
    }

    private static readonly List<Component> startScratch = new();

    // ---------- destruction ----------

    internal static void ScheduleDestroy(GameObject go, double delay)
    {
        if (delay > 0) { delayedDestroys.Add((go, clock + delay)); return; }
        if (go.pendingDestroy) return;
        go.pendingDestroy = true;
        destroyQueue.Add(go);
    }

    /// <summary>Removes an object, its children and their components at once.</summary>
    internal static void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        foreach (var child in go.ChildList.ToArray()) DestroyNow(child);
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c.destroyed) continue;
            c.CallDisable();
            Sequences.StopAll(c);
            if (c.awoken) c.OnDestroy();
            c.destroyed = true;
            ComponentsChanged();
        }
        var parent = go.Parent;
        if (parent is not null) parent.ChildList.Remove(go);
        else roots.Remove(go);
        go.MarkDestroyed();
        allDirty = true;
    }

    private static void ProcessDestroyQueue()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroys[i];
            if (at <= clock + 1e-9) { delayedDestroys.RemoveAt(i); ScheduleDestroy(obj, 0); }
        }
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var go in batch) DestroyNow(go);
        }
        if (allDirty)
        {
            all.RemoveAll(g => g.destroyed);
            PruneTagged();
            behaviours.RemoveAll(c => c.destroyed || c.gameObject.destroyed);
            pendingStart.RemoveAll(c => c.destroyed || c.gameObject.destroyed);
            allDirty = false;
        }
    }

    /// <summary>Destroys every root object that does not survive scene changes (used by scene loads).</summary>
    internal static void DestroySceneObjects()
    {
        foreach (var go in roots.ToArray())
            if (!go.surviveSceneChange) DestroyNow(go);
        destroyQueue.RemoveAll(g => g.destroyed);
        all.RemoveAll(g => g.destroyed);
        PruneTagged();
        behaviours.RemoveAll(c => c.destroyed || c.gameObject.destroyed);
        pendingStart.RemoveAll(c => c.destroyed || c.gameObject.destroyed);
        allDirty = false;
    }

    // ---------- the frame ----------

    /// <summary>Runs a frame up to drawing: input must already be set by the host.</summary>
    public static void BeginFrame(float dt)
    {
        clock += dt;
        Time.frameCount++;
        Time.frameDeltaTime = dt;
        Time.deltaTime = dt;
        Time.time = (float)clock;
        Time.frameTime = (float)clock;
        Time.unscaledTime = (float)clock;

        RunPendingStarts();

        // Physics steps catch up with the clock; the small slack keeps float drift from dropping a step.
        while (fixedClock + Time.FixedStep <= clock + 1e-7)
        {
            fixedClock += Time.FixedStep;
            FixedStep();
        }

        RunPendingStarts();
        int n = SnapshotBehaviours();
        for (int i = 0; i < n; i++)
        {
            var c = behaviourScratch[i];
            if (c.wantsUpdate && c.started && c.isActiveAndEnabled) c.Update();
        }
        Sequences.ResumeFrame();
        Tweens.Update(dt);
        n = SnapshotBehaviours();
        for (int i = 0; i < n; i++)
        {
            var c = behaviourScratch[i];
            if (c.wantsLateUpdate && c.started && c.isActiveAndEnabled) c.LateUpdate();
        }
        behaviourScratch.Clear();
    }

    // The behaviours as they were when a pass began (a pass may add or destroy some), in a
    // buffer kept from frame to frame so a steady frame allocates nothing.
    private static readonly List<Component> behaviourScratch = new();

    private static int SnapshotBehaviours()
    {
        behaviourScratch.Clear();
        behaviourScratch.AddRange(behaviours);
        return behaviourScratch.Count;
    }

    private static void FixedStep()
    {
        Time.inFixedStep = true;
        Time.fixedTime = (float)fixedClock;
        Time.time = (float)fixedClock;
        Time.deltaTime = Time.FixedStep;
        int n = SnapshotBehaviours();
        for (int i = 0; i < n; i++)
        {
            var c = behaviourScratch[i];
            if (c.wantsFixedUpdate && c.started && c.isActiveAndEnabled) c.FixedUpdate();
        }
        behaviourScratch.Clear();
        Physics.Step(Time.FixedStep);
        Sequences.ResumeFixed();
        Time.inFixedStep = false;
        Time.time = (float)clock;
        Time.deltaTime = Time.frameDeltaTime;
    }

    /// <summary>Runs the rest of the frame after drawing.</summary>
    public static void EndFrame()
    {
        Sequences.ResumeEndOfFrame();
        ProcessDestroyQueue();
        SceneManager.ProcessPendingLoad();
    }

    /// <summary>Tells every component about a pause, focus or quit of the application.</summary>
    public static void BroadcastApplication(Action<Component> call)
    {
        foreach (var go in all.ToArray())
        {
            if (go.destroyed) continue;
            foreach (var c in go.ComponentList.ToArray())
                if (!c.destroyed && c.awoken) call(c);
        }
    }

    public static void ApplicationPause(bool paused) => BroadcastApplication(c => c.OnApplicationPause(paused));
    public static void ApplicationFocus(bool focused) => BroadcastApplication(c => c.OnApplicationFocus(focused));
    public static void ApplicationQuit() => BroadcastApplication(c => c.OnApplicationQuit());
}
