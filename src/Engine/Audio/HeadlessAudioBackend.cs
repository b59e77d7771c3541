namespace QuillonDrift.Engine;

/// <summary>Headless backend: plays nothing (every play is in <see cref="AudioLog"/>).</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    public void Play(AudioClip clip, float volume) { }
}
