namespace QuillonDrift.Engine;

/// <summary>Where sound goes: the host provides it (the window plays it, the headless host only records).</summary>
public interface IAudioBackend
{
    /// <summary>Plays the clip once at <paramref name="volume"/> (0..1). A volume of 0 is silent.</summary>
    void Play(AudioClip clip, float volume);
}
