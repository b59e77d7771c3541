namespace QuillonDrift.Engine;

/// <summary>
/// The game's door to the key/value store. The host or the game sets <see cref="Store"/>
/// at start (after the world reset); until then, and in headless tests, an in-memory store
/// stands in, so nothing needs a file.
/// </summary>
public static class PlayerPrefs
{
    // The running host's store: a new host starts with one in memory.
    private sealed class State
    {
        public KeyValueStore store = KeyValueStore.InMemory();
        public Func<string, object, bool>? check;
        public readonly HashSet<string> reported = new(StringComparer.Ordinal);
    }
    private static State S => Run.Values<State>();
    private static KeyValueStore store { get => S.store; set => S.store = value; }

    /// <summary>
    /// Whether a stored value may be used (set by the game from its table of keys). A value it
    /// refuses reads as absent, so the caller's default stands in; it is logged once a key.
    /// </summary>
    public static Func<string, object, bool>? Check { get => S.check; set => S.check = value; }

    private static bool TryRead(string key, out object? value)
    {
        if (!store.TryGetValue(key, out value)) return false;
        var s = S;
        if (s.check is null || s.check(key, value!)) return true;
        if (s.reported.Add(key))
            Log.Warning($"Storage: the stored value of \"{key}\" ({Describe(value!)}) is out of its range; the default is used.");
        value = null;
        return false;
    }

    private static string Describe(object value) => value switch
    {
        float f => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        string t => "\"" + (t.Length > 40 ? t[..40] + "..." : t) + "\"",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>The current store. Setting null puts a fresh in-memory store in its place.
    /// The owner of a file store disposes it; this class never does.</summary>
    public static KeyValueStore Store
    {
        get => store;
        set => store = value ?? KeyValueStore.InMemory();
    }

    /// <summary>Drops the current store (without saving or disposing it) for a fresh in-memory one.</summary>
    public static void Reset() => store = KeyValueStore.InMemory();

    public static int GetInt(string key, int defaultValue = 0) => TryRead(key, out var v) && v is int i ? i : defaultValue;
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => TryRead(key, out var v) && v is float f ? f : defaultValue;
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => TryRead(key, out var v) && v is string t ? t : defaultValue;
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static bool HasKey(string key) => TryRead(key, out _);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();

    /// <summary>Commits the buffered writes; false (with a logged error) when they could not be written.</summary>
    public static bool Save() => store.Save();

    /// <summary>Every usable stored value (a refused one is left out, as if absent).</summary>
    public static IReadOnlyDictionary<string, object> Snapshot()
    {
        var all = store.Snapshot();
        if (S.check is not { } check) return all;
        var kept = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in all)
            if (TryRead(k, out _)) kept[k] = v;
        return kept;
    }
}
