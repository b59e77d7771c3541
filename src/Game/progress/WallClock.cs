using QuillonDrift.Engine;

namespace QuillonDrift.Progress;

/// <summary>
/// The local date and time the life timer reads. Tests (and nothing else) move it; the
/// host's reset puts the real clock back.
/// </summary>
public static class WallClock
{
    private static readonly Func<DateTime> RealNow = () => DateTime.Now;

    private sealed class Values { public Func<DateTime>? source; public TimeSpan? formatOffset; }

    /// <summary>Where "now" comes from in the running host; null restores the system clock.</summary>
    public static Func<DateTime>? Source { get => Run.Values<Values>().source ?? RealNow; set => Run.Values<Values>().source = value; }

    /// <summary>No source was set in this host: "now" is the computer's clock.</summary>
    public static bool IsSystemClock => Run.Values<Values>().source is null;

    /// <summary>Now, by the current source. A method, not a property: it changes on every read.</summary>
    public static DateTime Read() => (Source ?? RealNow)();

    /// <summary>Where a simulated run's clock starts when the store holds no time of exit.</summary>
    public static readonly DateTime SimulatedEpoch = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// For the headless host: the wall clock goes with the game clock, starting where the
    /// stored time of exit left it, so the same stored state and inputs give the same run.
    /// </summary>
    public static void FollowGameClock(string storedExit)
    {
        var start = TryParse(storedExit, out var t) ? t : SimulatedEpoch;
        float t0 = Time.time;
        Source = () => start + TimeSpan.FromSeconds(Time.time - t0);
    }

    /// <summary>
    /// The distance from UTC moments are written with, in place of this computer's time zone
    /// (null: the computer's). A replay recorded in another zone writes its times as they were written then.
    /// </summary>
    public static TimeSpan? FormatOffset { get => Run.Values<Values>().formatOffset; set => Run.Values<Values>().formatOffset = value; }

    /// <summary>Text form of a moment that reads back the same under any regional format.</summary>
    public static string Format(DateTime when) =>
        FormatOffset is { } offset && when.Kind != DateTimeKind.Unspecified
            ? new DateTimeOffset(when.ToUniversalTime()).ToOffset(offset).ToString("o", System.Globalization.CultureInfo.InvariantCulture)
            : when.ToString("o", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Reads a moment written by <see cref="Format"/> (or an older culture-neutral text); false when it cannot be read.</summary>
    public static bool TryParse(string text, out DateTime when)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (DateTime.TryParseExact(text, "o", inv, System.Globalization.DateTimeStyles.RoundtripKind, out when)) return true;
        return DateTime.TryParse(text, inv, System.Globalization.DateTimeStyles.AssumeLocal, out when);
    }
}
