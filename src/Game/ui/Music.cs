using QuillonDrift.Engine;

namespace QuillonDrift.UI;

/// <summary>
/// The background music: the object "Music" with its looping source, alive for the whole process.
/// Its volume is the stored music setting ("Music", 1 on, 0 off), which the menus' switch and the
/// play scene set on the source directly. The tune is only made where it can be heard (a window
/// with a sound device): the headless host never needs it.
/// </summary>
public sealed class Music : SingletonComponent<Music>
{
    public const string ObjectName = "Music";

    private AudioSource? source;

    protected override bool LivesAcrossScenes => true;

    protected override void OnAwake()
    {
        source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        source.loop = true;
        source.volume = PlayerPrefs.GetFloat("Music", 1f);
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroyed() => SceneManager.sceneLoaded -= OnSceneLoaded;

    // The win sequence turns the music down for the fanfare; every scene starts again at the setting.
    private void OnSceneLoaded(Scene scene)
    {
        if (source is not null) source.volume = PlayerPrefs.GetFloat("Music", 1f);
    }

    protected override void Start()
    {
        if (source is null || !Audio.CanLoop) return;
        source.clip ??= SoundBank.Tune;
        source.Play();
    }
}
