namespace QuillonDrift.Engine;

/// <summary>
/// Scenes are built in code: a registered builder makes the scene's objects. Loading
/// happens at the end of the frame that asked for it; every root object that does not
/// survive scene changes is destroyed first, then the builder runs, then Awake/OnEnable,
/// then <see cref="sceneLoaded"/>.
/// </summary>
public static class SceneManager
{
    // The scenes of the running host: registered by the game's setup after the host starts.
    private sealed class State
    {
        public readonly Dictionary<string, Action> builders = new();
        public readonly List<string> order = new();
        public string? pending;
        public Scene? active;
        public int generation;
        public Action<Scene>? loaded;
        public Action<string>? loading;
    }
    private static State S => Run.Values<State>();
    private static Dictionary<string, Action> builders => S.builders;
    private static List<string> order => S.order;
    private static string? pending { get => S.pending; set => S.pending = value; }

    public static Scene? activeScene { get => S.active; private set => S.active = value; }
    internal static int Generation { get => S.generation; private set => S.generation = value; }

    /// <summary>Raised once a scene has been built and its objects woken.</summary>
    #pragma warning disable IDE1006 // the scene events keep the engine vocabulary's lower-case names
    public static event Action<Scene>? sceneLoaded { add => S.loaded += value; remove => S.loaded -= value; }
    #pragma warning restore IDE1006

    /// <summary>Raised when a scene is about to load, before the old scene's objects go and the builder runs.</summary>
    #pragma warning disable IDE1006 // the scene events keep the engine vocabulary's lower-case names
    public static event Action<string>? sceneLoading { add => S.loading += value; remove => S.loading -= value; }
    #pragma warning restore IDE1006

    public static Scene GetActiveScene() => activeScene ?? new Scene("", -1);

    public static void Register(string name, Action builder)
    {
        if (!builders.ContainsKey(name)) order.Add(name);
        builders[name] = builder;
    }

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to be loaded at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) { Log.Error($"Scene '{name}' is not registered."); return; }
        pending = name;
    }

    /// <summary>Loads at once (hosts use it for the first scene).</summary>
    public static void LoadSceneNow(string name)
    {
        if (!builders.TryGetValue(name, out var builder)) throw new ArgumentException($"Scene '{name}' is not registered.");
        pending = null;
        S.loading?.Invoke(name);
        World.DestroySceneObjects();
        Generation++;
        var scene = new Scene(name, order.IndexOf(name));
        activeScene = scene;
        World.BeginBuild();
        try { builder(); }
        finally { World.EndBuild(); }
        S.loaded?.Invoke(scene);
        // Behind the load, not in the first seconds of play.
        Pictures.OnSceneBuilt();
    }

    internal static void ProcessPendingLoad()
    {
        if (pending is null) return;
        var name = pending;
        LoadSceneNow(name);
    }

    public static bool HasPendingLoad => pending is not null;
}
