namespace QuillonDrift.Engine;

/// <summary>
/// Plays clips: one-shots overlap; <see cref="Play"/> plays <see cref="clip"/>. The
/// volume that reaches the backend is volume × volume scale × the mixer's gain (0 when
/// muted); a silent play is still reported to the backend.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume_ = 1f;
    private float playingUntil = -1f;

    public AudioClip? clip { get; set; }
    public float volume
    {
        get => volume_;
        set
        {
            volume_ = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (looping) Audio.SetLoopVolume(this, EffectiveVolume(1f));
        }
    }
    public bool mute { get; set; }
    public AudioMixer? mixer { get; set; }
    public bool playOnAwake { get; set; }
    /// <summary>
    /// <see cref="Play"/> loops the clip without a seam until <see cref="Stop"/>, where the backend
    /// can (the window's sound device); elsewhere a looped play is once through.
    /// </summary>
    public bool loop { get; set; }

    private bool looping;

    /// <summary>True while the clip started by <see cref="Play"/> would still be sounding (game time).</summary>
    public bool isPlaying => looping || (playingUntil >= 0 && Time.time < playingUntil);

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || oneShot.IsEmpty || !isActiveAndEnabled) return;
        Audio.Play(oneShot, EffectiveVolume(volumeScale), this);
    }

    public void Play()
    {
        if (clip is null || clip.IsEmpty || !isActiveAndEnabled) return;
        if (loop && Audio.CanLoop)
        {
            // Playing on while already looping: a second Play does not start the tune over.
            if (looping) return;
            looping = true;
            Audio.StartLoop(this, clip, EffectiveVolume(1f));
            return;
        }
        playingUntil = Time.time + clip.length;
        Audio.Play(clip, EffectiveVolume(1f), this);
    }

    /// <summary>Marks the clip stopped (a play already handed to the device runs out).</summary>
    public void Stop()
    {
        playingUntil = -1f;
        if (!looping) return;
        looping = false;
        Audio.StopLoop(this);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    public float EffectiveVolume(float volumeScale = 1f)
    {
        if (mute) return 0f;
        float v = volume_ * Math.Max(0f, float.IsNaN(volumeScale) ? 0f : volumeScale) * (mixer?.Gain ?? 1f);
        return Math.Clamp(v, 0f, 1f);
    }
}
