namespace QuillonDrift.Engine;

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
