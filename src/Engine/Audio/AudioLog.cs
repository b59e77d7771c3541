/*
 * Keeps the plays that Audio.Play records before it calls the backend, in a list held by the
 * current run's state; loops started through Audio.StartLoop are not recorded.
 */
namespace QuillonDrift.Engine;

/// <summary>Every play of the running world, in order (tests read it). Cleared by a world reset.</summary>
public static class AudioLog
{
    private sealed class State { public readonly List<AudioPlay> entries = new(); }
    private static List<AudioPlay> entries => Run.Values<State>().entries;

    public static int Capacity { get; set; } = 10000;

    public static IReadOnlyList<AudioPlay> Entries => entries;
    public static AudioPlay? Last => entries.Count > 0 ? entries[^1] : null;

    public static int Count(string clipName)
    {
        int n = 0;
        foreach (var e in entries) if (e.clipName == clipName) n++;
        return n;
    }

    public static bool Contains(string clipName) => Count(clipName) > 0;

    public static void Clear() => entries.Clear();

    internal static void Record(AudioPlay play)
    {
        // A full list drops its older half at once: 10000 entries become 5000, then 5001, and
        // Count no longer sees the dropped ones.
        if (entries.Count >= Capacity) entries.RemoveRange(0, entries.Count / 2);
        entries.Add(play);
    }
}
