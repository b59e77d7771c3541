using QuillonDrift.Engine;

namespace QuillonDrift.UI;

/// <summary>
/// The sound bank: every clip of the game, synthesised at start so the game ships no
/// recordings. One per process; it survives scene changes.
/// </summary>
public sealed class SoundBase : SingletonComponent<SoundBase>
{
    public AudioMixer mixer = new();
    public AudioSource? source;
    public readonly List<AudioClip> clipsPlaying = new();

    public AudioClip? click, powerup_fill, bug, bugDissapier, pops, boiling, hit, kreakWheel, spark, winSound, gameOver,
        scoringStar, scoring, alert, aplauds, OutOfMoves, Boom, black_hole, coins, lightning, bubble_cannon, leaf, wave;
    public AudioClip[] powerup_click = Array.Empty<AudioClip>();
    public AudioClip[] combo = Array.Empty<AudioClip>();
    public AudioClip[] swish = Array.Empty<AudioClip>();
    public AudioClip[] baby = Array.Empty<AudioClip>();
    public AudioClip[] character = Array.Empty<AudioClip>();

    protected override bool LivesAcrossScenes => true;

    protected override void OnAwake()
    {
        source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        source.mixer = mixer;
        Build();
    }


    /// <summary>Sound on (non-zero) or off: the mixer's "soundVolume" at 1 or -80.</summary>
    public void SetVolume(int sound)
    {
        mixer.SetFloat("soundVolume", sound != 0 ? 1f : -80f);
    }

    public void PlaySound(AudioClip? clip)
    {
        if (clip is null || source is null) return;
        source.PlayOneShot(clip, 1f);
    }

    public void PlaySoundsRandom(AudioClip[] clips)
    {
        if (clips.Length == 0) return;
        PlaySound(clips[GameRandom.Range(0, clips.Length)]);
    }

    /// <summary>At most one start of the clip per burst of simultaneous events.</summary>
    public void PlayLimitSound(AudioClip? clip)
    {
        if (clip is null || clipsPlaying.Contains(clip)) return;
        clipsPlaying.Add(clip);
        PlaySound(clip);
        Invoke(() => clipsPlaying.Remove(clip), 0.01f);
    }

    // ---------- the clips ----------

    /// <summary>Every clip of the bank with its family (for the export and the level checks).</summary>
    public IReadOnlyList<BankClip> clips { get; private set; } = Array.Empty<BankClip>();

    private void Build()
    {
        clips = SoundBank.Build();
        AudioClip One(string name) => clips.First(c => c.name == name).clip;
        AudioClip[] Many(string prefix) => clips.Where(c => c.name.StartsWith(prefix, StringComparison.Ordinal) && char.IsDigit(c.name[^1]) && c.name.Length == prefix.Length + 1).Select(c => c.clip).ToArray();
        click = One("click"); powerup_fill = One("powerup_fill"); bug = One("bug"); bugDissapier = One("bugDissapier");
        pops = One("pops"); boiling = One("boiling"); hit = One("hit"); kreakWheel = One("kreakWheel"); spark = One("spark");
        winSound = One("winSound"); gameOver = One("gameOver"); scoringStar = One("scoringStar"); scoring = One("scoring");
        alert = One("alert"); aplauds = One("aplauds"); OutOfMoves = One("OutOfMoves"); Boom = One("Boom");
        black_hole = One("black_hole"); coins = One("coins"); lightning = One("lightning"); bubble_cannon = One("bubble_cannon");
        leaf = One("leaf"); wave = One("wave");
        powerup_click = Many("powerup_click");
        combo = Many("combo");
        swish = Many("swish");
        baby = Many("baby");
        character = Many("character");
    }
}
