/*
 * Checks the clips a SoundBase holds and how it plays them, reading the clip fields by reflection
 * and the sounds started from AudioLog. xUnit builds the class anew for each test, so every test
 * gets its own host and bank, and Dispose shuts the host down afterwards.
 */
using System.Reflection;
using QuillonDrift.Engine;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>The synthesised sound bank and its ways of playing.</summary>
public class SoundBaseTests : IDisposable
{
    /// <summary>
    /// These must match public instance fields of SoundBase letter for letter, odd spellings
    /// included, because Clip looks them up by name.
    /// </summary>
    private static readonly string[] Named =
    {
        "click", "powerup_fill", "bug", "bugDissapier", "pops", "boiling", "hit", "kreakWheel", "spark", "winSound",
        "gameOver", "scoringStar", "scoring", "alert", "aplauds", "OutOfMoves", "Boom", "black_hole", "coins",
        "lightning", "bubble_cannon", "leaf", "wave",
    };

    // Families with the smallest size their callers index into.
    private static readonly (string name, int least)[] Families =
        { ("powerup_click", 1), ("combo", 5), ("swish", 6), ("baby", 1), ("character", 1) };

    /// <summary>
    /// The field initialiser runs before the constructor body, so the host exists by the time the
    /// bank's GameObject is made.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 2);
    private readonly SoundBase bank;

    public SoundBaseTests()
    {
        bank = new GameObject("SoundBase").AddComponent<SoundBase>();
        bank.SetVolume(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A field that exists but holds null gives a failure naming the clip; a name with no public
    /// field fails earlier, on GetField's null result.
    /// </summary>
    private AudioClip Clip(string name) =>
        (AudioClip?)typeof(SoundBase).GetField(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(bank)
        ?? throw new Xunit.Sdk.XunitException($"no clip {name}");

    private AudioClip[] Family(string name) =>
        (AudioClip[])typeof(SoundBase).GetField(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(bank)!;

    private List<AudioClip> All() => Named.Select(Clip).Concat(Families.SelectMany(f => Family(f.name))).ToList();

    [Fact]
    public void Every_clip_and_family_is_there_short_and_within_full_scale()
    {
        foreach (var (name, least) in Families) Assert.True(Family(name).Length >= least, $"{name} has {Family(name).Length} clips");
        // The peak must lie above 0.05 and at most 1, so both near silence and overshoot fail,
        // with the clip named.
        foreach (var clip in All())
        {
            Assert.False(clip.IsEmpty, clip.name);
            Assert.True(clip.length < 2f, $"{clip.name} lasts {clip.length} s");
            Assert.True(clip.Peak() <= 1f, $"{clip.name} peaks at {clip.Peak()}");
            Assert.True(clip.Peak() > 0.05f, $"{clip.name} is nearly silent");
        }
    }

    [Fact]
    public void No_two_clips_sound_the_same()
    {
        var clips = All();
        // Starting j at i + 1 compares each pair once and no clip with itself: three clips give
        // (0,1), (0,2) and (1,2).
        for (int i = 0; i < clips.Count; i++)
            for (int j = i + 1; j < clips.Count; j++)
                Assert.False(clips[i].Data.AsSpan().SequenceEqual(clips[j].Data), $"{clips[i].name} and {clips[j].name} are the same");
    }

    [Fact]
    public void A_limited_sound_starts_once_per_burst()
    {
        // Three calls in one frame log a single "pops", while "hit" still starts, so the limit
        // holds per clip and not for the whole bank.
        for (int i = 0; i < 3; i++) bank.PlayLimitSound(bank.pops);
        bank.PlayLimitSound(bank.hit);
        Assert.Equal(1, AudioLog.Count("pops"));
        Assert.Equal(1, AudioLog.Count("hit"));

        host.Step(); // a frame is longer than 0.01 s
        Assert.Empty(bank.clipsPlaying);
        // With clipsPlaying empty again the same clip may start once more, which brings its total
        // to 2.
        bank.PlayLimitSound(bank.pops);
        Assert.Equal(2, AudioLog.Count("pops"));
    }

    [Fact]
    public void Sound_off_mutes_the_bank_and_a_second_bank_removes_itself()
    {
        bank.PlaySound(bank.click);
        bank.SetVolume(0);
        bank.PlaySound(bank.click);
        // A muted sound is still logged, with volume 0, so the log shows both clicks in order.
        Assert.Equal(new[] { 1f, 0f }, AudioLog.Entries.Select(e => e.volume));
        Assert.True(bank.mixer.GetFloat("soundVolume", out var db) && db == -80f);

        var second = new GameObject("SoundBase2");
        second.AddComponent<SoundBase>();
        host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(bank, SoundBase.Instance);
    }
}
