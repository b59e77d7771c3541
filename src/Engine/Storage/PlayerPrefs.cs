namespace QuillonDrift.Engine;

/// <summary>
/// The game's door to the key/value store. The host or the game sets <see cref="Store"/>
/// at start (after the world reset); until then, and in headless tests, an in-memory store
/// stands in, so nothing needs a file.
/// </summary>
public static class PlayerPrefs
{
    // The running host's store: a new host starts with one in memory.
    private sealed class State { public KeyValueStore store = KeyValueStore.InMemory(); }
    private static KeyValueStore store { get => Run.Values<State>().store; set => Run.Values<State>().store = value; }

    /// <summary>The current store. Setting null puts a fresh in-memory store in its place.
    /// The owner of a file store disposes it; this class never does.</summary>
    public static KeyValueStore Store
    {
        get => store;
        set => store = value ?? KeyValueStore.InMemory();
    }

    /// <summary>Drops the current store (without saving or disposing it) for a fresh in-memory one.</summary>
    public static void Reset() => store = KeyValueStore.InMemory();

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();

    /// <summary>Commits the buffered writes; false (with a logged error) when they could not be written.</summary>
    public static bool Save() => store.Save();

    public static IReadOnlyDictionary<string, object> Snapshot() => store.Snapshot();
}
