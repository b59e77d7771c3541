using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>
/// Random ids made once and kept in "ids.json" in the data folder (in memory without one).
/// Not in the player's store: the store's contents are part of the reported game state,
/// which must stay the same for the same seed.
/// </summary>
public static class LocalIds
{
    public const string FileName = "ids.json";
    public const long MaxBytes = 64 * 1024;
    private sealed class Values { public readonly Dictionary<string, string> memory = new(); public string? loadedFrom; public bool loaded; }
    private static Values V => Run.Values<Values>();
    private static Dictionary<string, string> memory => V.memory;

    public static string GetOrMake(string key)
    {
        Load();
        if (memory.TryGetValue(key, out var id) && IsWellFormed(id)) return id;
        // Not the game's seeded random source: ids must differ between installations, and
        // drawing them must not change the game.
        id = Guid.NewGuid().ToString("N");
        memory[key] = id;
        Store();
        return id;
    }

    private static string? PathNow => ServicePlatform.DataDir is { } d ? System.IO.Path.Combine(d, FileName) : null;

    private static void Load()
    {
        var path = PathNow;
        if (V.loaded && path == V.loadedFrom) return;
        V.loaded = true;
        V.loadedFrom = path;
        memory.Clear();
        if (path is null || DataFile.EntryOf(path) == DataFile.Entry.Missing) return;
        try
        {
            // A few ids: anything larger, or a pipe, device, folder or link in its place, is not ours.
            var text = DataFile.ReadText(path, MaxBytes) ?? "{}";
            var read = System.Text.Json.JsonSerializer.Deserialize(text, PlainJson.Default.DictionaryStringString);
            if (read is not null) foreach (var (k, v) in read) if (IsWellFormed(v)) memory[k] = v;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} could not be read ({(e is IOException ? e.Message : e.GetType().Name)}); new ids are made.");
        }
    }

    private static void Store()
    {
        var path = PathNow;
        if (path is null) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            // A fresh file renamed into place: a link there is replaced, never written through.
            DataFile.WriteAtomic(path, System.Text.Json.JsonSerializer.Serialize(memory, PlainJson.Default.DictionaryStringString));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} could not be written ({e.Message}); the ids last for this run only.");
        }
    }

    private static bool IsWellFormed(string s) => s.Length == 32 && s.All(Uri.IsHexDigit);

    /// <summary>Enough of an id to tell two apart in a log, not enough to be the id.</summary>
    public static string Masked(string? id) => string.IsNullOrEmpty(id) ? "-" : (id.Length <= 4 ? "..." : id[..4] + "...");
}
