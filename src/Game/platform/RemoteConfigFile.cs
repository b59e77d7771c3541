using System.Text.Json;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>
/// Remote values from "remote-config.json" in the data folder: one JSON object, one key per
/// remote key. A missing file means the defaults; a damaged one is logged and ignored.
/// </summary>
public sealed class RemoteConfigFile : IRemoteConfig
{
    public const string FileName = "remote-config.json";
    /// <summary>Larger than any honest configuration; a bigger file is refused unread.</summary>
    public const long MaxBytes = 256 * 1024;

    private readonly string? path;
    private readonly Dictionary<string, object> defaults = new();
    private Dictionary<string, JsonElement> active = new();
    private Dictionary<string, JsonElement>? fetched;

    public RemoteConfigFile(string? dataDir) => path = dataDir is null ? null : System.IO.Path.Combine(dataDir, FileName);

    public string? Path => path;

    public void SetDefaults(IReadOnlyDictionary<string, object> values)
    {
        defaults.Clear();
        foreach (var (k, v) in values) defaults[k] = v;
    }

    public void Fetch(TimeSpan cacheExpiration) => fetched = Read();

    public void ActivateFetched()
    {
        if (fetched is null) return;
        active = fetched;
        fetched = null;
    }

    public RemoteValue GetValue(string key)
    {
        if (active.TryGetValue(key, out var e)) return new RemoteValue(e);
        return new RemoteValue(defaults.GetValueOrDefault(key));
    }

    /// <summary>The values that are in use once what was fetched is activated, as a JSON object ("" for none: the defaults).</summary>
    public string ValuesInUse()
    {
        var values = fetched ?? active;
        return values.Count == 0 ? "" : JsonSerializer.Serialize(values, PlainJson.Default.DictionaryStringJsonElement);
    }

    /// <summary>A configuration that holds <paramref name="json"/> (from <see cref="ValuesInUse"/>) and reads no file: a replay plays with the values its attempt had.</summary>
    public static RemoteConfigFile Pinned(string json)
    {
        var pinned = new RemoteConfigFile(null);
        if (json.Length == 0) return pinned;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
                foreach (var p in doc.RootElement.EnumerateObject()) pinned.active[p.Name] = p.Value.Clone();
        }
        catch (JsonException e)
        {
            Log.Warning($"Remote configuration: the replay's values could not be read ({e.Message}); using the defaults.");
        }
        return pinned;
    }

    private Dictionary<string, JsonElement>? Read()
    {
        if (path is null || DataFile.EntryOf(path) == DataFile.Entry.Missing) return null;
        try
        {
            // A pipe, a device, a folder or a link in its place is refused, never waited on or followed.
            var text = DataFile.ReadText(path, MaxBytes);
            if (text is null) return null;
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Remote configuration: {FileName} does not hold a JSON object; using the defaults.");
                return null;
            }
            var values = new Dictionary<string, JsonElement>();
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
            return values;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote configuration: {FileName} could not be read ({e.GetType().Name}: {e.Message}); using the defaults.");
            return null;
        }
    }
}
