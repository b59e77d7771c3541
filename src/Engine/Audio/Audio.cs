namespace QuillonDrift.Engine;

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
