namespace QuillonDrift.Engine;

/// <summary>Where sound goes: the host provides it (the window plays it, the headless host only records).</summary>
public interface IAudioBackend
{
    /// <summary>Plays the clip once at <paramref name="volume"/> (0..1). A volume of 0 is silent.</summary>
    void Play(AudioClip clip, float volume);
}

/// <summary>
/// A backend that can also keep one clip looping without a seam (music), per source: started,
/// turned up or down while it plays, and stopped.
/// </summary>
public interface ILoopingAudioBackend
{
    void StartLoop(object source, AudioClip clip, float volume);
    void SetLoopVolume(object source, float volume);
    void StopLoop(object source);
}

/// <summary>Headless backend: plays nothing (every play is in <see cref="AudioLog"/>).</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    public void Play(AudioClip clip, float volume) { }
}

/// <summary>One play as the backend received it.</summary>
public readonly record struct AudioPlay(string clipName, float volume, float time, AudioClip clip);

/// <summary>The current backend. A world reset puts back a headless one; the window host installs its own after.</summary>
public static class Audio
{
    private sealed class State { public IAudioBackend backend = new HeadlessAudioBackend(); }

    public static IAudioBackend Backend
    {
        get => Run.Values<State>().backend;
        set => Run.Values<State>().backend = value;
    }

    /// <summary>True when the current backend can loop a clip (the window with a sound device can).</summary>
    public static bool CanLoop => Backend is ILoopingAudioBackend;

    internal static void StartLoop(AudioSource source, AudioClip clip, float volume) => (Backend as ILoopingAudioBackend)?.StartLoop(source, clip, volume);

    internal static void SetLoopVolume(AudioSource source, float volume) => (Backend as ILoopingAudioBackend)?.SetLoopVolume(source, volume);

    internal static void StopLoop(AudioSource source) => (Backend as ILoopingAudioBackend)?.StopLoop(source);

    internal static void Play(AudioClip clip, float volume, AudioSource? from)
    {
        AudioLog.Record(new AudioPlay(clip.name, volume, Time.time, clip));
        Backend.Play(clip, volume);
    }
}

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
        if (entries.Count >= Capacity) entries.RemoveRange(0, entries.Count / 2);
        entries.Add(play);
    }
}
