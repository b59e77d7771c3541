namespace QuillonDrift.Engine;

/// <summary>
/// The engine log. Every line is kept in memory (tests read it) and echoed to the
/// console sink the host installs.
/// </summary>
public static class Log
{
    // The lines of the running host (a new host starts with none); the sink and the capacity are the process's.
    private sealed class State { public readonly List<LogEntry> entries = new(); }
    private static List<LogEntry> entries => Run.Values<State>().entries;
    private static readonly object gate = new();

    /// <summary>Where lines go besides memory; null keeps them silent.</summary>
    public static Action<LogEntry>? Sink { get; set; }

    /// <summary>Entries kept at most, so a long autoplay does not grow without bound.</summary>
    public static int Capacity { get; set; } = 20000;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A developer's trace line at <paramref name="level"/> (see <see cref="LogEntry.Trace"/>).</summary>
    public static void Trace(LogLevel level, string message) => Write(level, message, trace: true);

    public static void Write(LogLevel level, string message) => Write(level, message, trace: false);

    private static void Write(LogLevel level, string message, bool trace)
    {
        // Service callbacks may log from other threads.
        var entry = new LogEntry(level, message, Time.time, trace);
        lock (gate)
        {
            if (entries.Count >= Capacity) entries.RemoveRange(0, entries.Count / 2);
            entries.Add(entry);
        }
        Sink?.Invoke(entry);
    }

    public static IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public static bool Contains(string text, LogLevel? level = null)
    {
        lock (gate)
            return entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level));
    }

    public static void Clear()
    {
        lock (gate) entries.Clear();
    }

    /// <summary>Console sink: warnings and errors to standard error, info and trace lines only when asked.</summary>
    public static Action<LogEntry> ConsoleSink(bool verbose) => e =>
    {
        if ((e.Level == LogLevel.Info || e.Trace) && !verbose) return;
        var tag = e.Trace ? "trace" : e.Level switch { LogLevel.Error => "error", LogLevel.Warning => "warning", _ => "info" };
        Console.Error.WriteLine($"[{tag}] {Printable.Escape(e.Message)}");
    };
}
