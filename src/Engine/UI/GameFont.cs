namespace QuillonDrift.Engine;

/// <summary>The game's font file (the one shipped in content/fonts, else the same face from the system) and its metrics.</summary>
public static class GameFont
{
    private static readonly string[] SystemCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
    };

    public const string FileName = "DejaVuSans-Bold.ttf";

    /// <summary>The font file the game draws with, or null when neither the game nor the system has it.</summary>
    public static string? Find()
    {
        var own = Path.Combine(AppContext.BaseDirectory, "content", "fonts", FileName);
        if (File.Exists(own)) return own;
        foreach (var c in SystemCandidates) if (File.Exists(c)) return c;
        return null;
    }

    // Parsed once per process: the metrics never change.
    private static readonly Lazy<FontMetrics?> metrics = new(Read);

    /// <summary>The metrics of <see cref="Find"/>'s font; null (with a warning) when there is none or it cannot be read.</summary>
    public static FontMetrics? Metrics => metrics.Value;

    private static FontMetrics? Read()
    {
        var path = Find();
        if (path is null) return null;
        try
        {
            var bytes = RegularFile.ReadBytes(path, 32L * 1024 * 1024);
            return bytes is null ? null : FontMetrics.Parse(bytes);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Font '{path}' cannot be measured ({e.Message}); texts are fitted by estimate.");
            return null;
        }
    }
}
