using System.Globalization;
using System.Text;
using System.Text.Json;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>
/// Analytics kept on the device: each event and user property is one JSON line in
/// "analytics.jsonl" in the data folder. Past <see cref="MaxBytes"/> the file moves to
/// "analytics.1.jsonl" (replacing the older one) and a fresh file starts, so it never grows
/// without bound. Without a data folder the lines are only kept in memory.
/// </summary>
public sealed class AnalyticsLog : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";

    private readonly string? path;
    private readonly List<string> recent = new();
    private bool writeFailed;

    public long MaxBytes { get; init; } = 1024 * 1024;
    public Func<DateTimeOffset> Clock { get; init; } = () => DateTimeOffset.UtcNow;

    public AnalyticsLog(string? dataDir) => path = dataDir is null ? null : Path.Combine(dataDir, FileName);

    public string? FilePath => path;

    /// <summary>The lines written in this run (at most the last 500).</summary>
    public IReadOnlyList<string> RecentLines => recent;

    public void LogEvent(string name, params (string name, long value)[] parameters)
    {
        Append(w =>
        {
            w.WriteString("kind", "event");
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (var (n, v) in parameters) w.WriteNumber(n, v);
            w.WriteEndObject();
        });
    }

    /// <summary>User properties that hold an installation's ids: the file keeps only enough to tell two apart.</summary>
    public static bool IsIdProperty(string name) => name is "deviceId" or "userId";

    public void SetUserProperty(string name, string value)
    {
        Append(w =>
        {
            w.WriteString("kind", "userProperty");
            w.WriteString("name", name);
            w.WriteString("value", IsIdProperty(name) ? LocalIds.Masked(value) : value);
        });
    }

    private void Append(Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", Clock().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }
        long lineBytes = buffer.Length + 1;
        var line = Encoding.UTF8.GetString(buffer.ToArray());
        if (recent.Count >= 500) recent.RemoveAt(0);
        recent.Add(line);
        if (path is null) return;
        try
        {
            // Rotation renames: a link in the older name's place is replaced, not written through.
            if (DataFile.SizeOf(path) + lineBytes > MaxBytes)
                File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, RotatedFileName), overwrite: true);
            if (DataFile.Append(path, Encoding.UTF8.GetBytes(line + "\n")))
                Log.Warning($"Analytics: {FileName} was a symbolic link; removed it (what it pointed at is untouched) and started a fresh file.");
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics never stop the game; say it once, not on every event.
            if (!writeFailed) Log.Warning($"Analytics: {FileName} could not be written ({e.Message}); events are kept in memory only.");
            writeFailed = true;
        }
    }
}
