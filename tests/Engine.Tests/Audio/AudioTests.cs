/*
 * Checks sound synthesis on bare sample arrays, and playback through an `AudioSource` in a
 * headless world. The synthesis tests call `ClipSynth`, `Envelope` and `AudioClip` directly and
 * need no world. The playback tests get a host, source and mixer from `Start`, act on the source,
 * then read what was played from `AudioLog` or from a recording backend. That log and the current
 * backend are static, so these tests rely on the assembly running without parallelism and on a new
 * world resetting both.
 */
using QuillonDrift.Engine.Tests.Drawing;

namespace QuillonDrift.Engine.Tests.Audio;

public class ClipSynthTests
{
    /// <summary>
    /// Each maker takes the sample rate, so one recipe can be rendered at several rates. The last
    /// value is the expected length in seconds: concat adds its parts (0.1 + 0.1 + 0.2 = 0.4), a
    /// mix lasts as long as its longest input (0.3), and a delay counts towards the length (0.1 +
    /// 0.2 = 0.3).
    /// </summary>
    public static TheoryData<string, Func<int, float[]>, float> Makers => new()
    {
        { "tone", r => ClipSynth.Tone(440, 0.25f, Waveform.Square, 1f, null, r), 0.25f },
        { "sweep", r => ClipSynth.Sweep(1200, 200, 0.4f, Waveform.Saw, 0.9f, Envelope.Pluck, exponential: true, rate: r), 0.4f },
        { "noise", r => ClipSynth.Noise(0.3f, 1f, Envelope.Flat, smoothing: 0.6f, rate: r), 0.3f },
        { "pitched noise", r => ClipSynth.Tone(300, 0.1f, Waveform.Noise, 0.7f, null, r), 0.1f },
        { "chord", r => ClipSynth.Chord(new[] { 523f, 659f, 784f }, 0.6f, Waveform.Triangle, 1f, Envelope.Pad, r), 0.6f },
        { "concat", r => ClipSynth.Concat(ClipSynth.Tone(523, 0.1f, rate: r), ClipSynth.Silence(0.1f, r), ClipSynth.Tone(784, 0.2f, rate: r)), 0.4f },
        { "loud mix", r => ClipSynth.Mix(ClipSynth.Tone(200, 0.2f, Waveform.Square, 1f, null, r), ClipSynth.Tone(300, 0.3f, Waveform.Square, 1f, null, r)), 0.3f },
        { "delayed", r => ClipSynth.Mix(ClipSynth.Tone(200, 0.2f, rate: r), ClipSynth.Delay(ClipSynth.Tone(300, 0.2f, rate: r), 0.1f, r)), 0.3f },
        { "gain", r => ClipSynth.Gain(ClipSynth.Tone(200, 0.2f, Waveform.Sine, 0.8f, null, r), 4f), 0.2f },
    };

    [Theory]
    [MemberData(nameof(Makers))]
    public void Clips_have_the_requested_length_and_stay_within_one(string what, Func<int, float[]> make, float seconds)
    {
        foreach (int rate in new[] { 22050, 44100 })
        {
            var samples = make(rate);
            var clip = new AudioClip(what, samples, rate);
            // Halves round to even here: 0.25 s at 22050 is 5512.5, so 5512 samples are expected.
            // A synthesiser that rounded halves up would return 5513 and fail.
            Assert.Equal((int)MathF.Round(seconds * rate), clip.samples);
            Assert.Equal(seconds, clip.length, 3);
            // The floor rejects a clip that came out silent. The ceiling matters most for "loud
            // mix" and "gain", where 0.8 times 4 would reach 3.2 if nothing limited it.
            Assert.InRange(clip.Peak(), 0.05f, 1f);
            Assert.DoesNotContain(samples, float.IsNaN);
        }
    }

    [Fact]
    public void Envelope_starts_and_ends_silent_and_holds_its_sustain()
    {
        var env = new Envelope(0.01f, 0.05f, 0.5f, 0.1f);
        Assert.Equal(0f, env.LevelAt(0f, 1f), 3);
        Assert.Equal(1f, env.LevelAt(0.01f, 1f), 3);
        Assert.Equal(0.5f, env.LevelAt(0.5f, 1f), 3);
        // The 0.1 s release of a 1 s sound begins at 0.9, so at 0.95 half of the 0.5 sustain is
        // left: 0.25.
        Assert.Equal(0.25f, env.LevelAt(0.95f, 1f), 3);
        Assert.Equal(0f, env.LevelAt(1f, 1f), 3);
        // Too long for a short sound: shrunk to fit, still silent at the end.
        Assert.Equal(0f, env.LevelAt(0.02f, 0.02f), 3);
        var s = ClipSynth.Tone(440, 0.2f, Waveform.Sine, 1f, env);
        Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f);
    }

    [Fact]
    public void A_mix_that_would_clip_is_scaled_down_keeping_its_shape()
    {
        // With no attack, decay or release the square stays at full level throughout. Three copies
        // add up to ±3, and scaling by a third gives back exactly the source, which is what the
        // loop below compares.
        var a = ClipSynth.Tone(100, 0.1f, Waveform.Square, 1f, new Envelope(0, 0, 1, 0));
        var mixed = ClipSynth.Mix(a, a, a);
        Assert.Equal(1f, mixed.Max(), 4);
        Assert.Equal(-1f, mixed.Min(), 4);
        // No flattening: every sample is the same multiple of the source.
        for (int i = 0; i < a.Length; i += 97) Assert.Equal(a[i], mixed[i], 4);
    }

    [Fact]
    public void Noise_does_not_touch_the_game_random_source()
    {
        GameRandom.Reset(5);
        int before = GameRandom.Range(0, 1000000);
        GameRandom.Reset(5);
        // If noise drew from the game's generator, the sequence seeded with 5 would have moved on
        // and the next draw would differ from `before`.
        ClipSynth.Noise(0.2f);
        Assert.Equal(before, GameRandom.Range(0, 1000000));
        Assert.Equal(ClipSynth.Noise(0.1f, seed: 3), ClipSynth.Noise(0.1f, seed: 3));
    }

    [Fact]
    public void Wav_has_a_pcm_header_and_every_sample()
    {
        var clip = new AudioClip("beep", new[] { 0f, 1f, -1f, 2f }, 22050);
        var wav = clip.ToWav();
        // A 44-byte header, then four samples of two bytes each.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // In this header layout offset 24 holds the sample rate, 34 the bits per sample and 40 the
        // byte count of the sample data.
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        // Full scale is symmetric, so -1 becomes -32767 and not -32768. The out-of-range 2 is held
        // at 32767 instead of wrapping round.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767 }, Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(wav, 44 + 2 * i)));
    }

    [Fact]
    public void Clip_rejects_a_bad_rate()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[1], 0));
        Assert.Throws<ArgumentNullException>(() => new AudioClip("x", null!, 22050));
    }
}

public class AudioSourceTests
{
    /// <summary>
    /// Its name is what the log assertions look for, and it is short enough to finish within the
    /// ten steps the tests run.
    /// </summary>
    private static readonly AudioClip Pop = new("pops", ClipSynth.Tone(500, 0.05f));

    /// <summary>
    /// The source is created inside the world's start callback, which must have run before
    /// `TestWorld.Start` returns, or `src!` would hand out null. The caller owns the host and has
    /// to dispose it.
    /// </summary>
    private static (HeadlessHost, AudioSource, AudioMixer) Start()
    {
        var mixer = new AudioMixer();
        AudioSource? src = null;
        var host = TestWorld.Start(() =>
        {
            src = new GameObject("SoundBase").AddComponent<AudioSource>();
            src.mixer = mixer;
        });
        return (host, src!, mixer);
    }

    /// <summary>
    /// Gain is 10^(dB/20), so -6.0206 dB gives 0.5, and -80 dB gives 0.0001, which is 0 to three
    /// places. The first row shows the cap: +1 dB would be about 1.12 but plays at 1. The last row
    /// multiplies the two volumes, 0.5 × 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(-80f, 1f, 1f, 0f)]
    [InlineData(-200f, 1f, 1f, 0f)]
    [InlineData(-6.0206f, 1f, 1f, 0.5f)]
    [InlineData(0f, 0.5f, 0.5f, 0.25f)]
    public void Mixer_gain_in_db_scales_what_reaches_the_backend(float db, float sourceVolume, float scale, float expected)
    {
        var (host, src, mixer) = Start();
        using (host)
        {
            mixer.SetFloat("soundVolume", db);
            src.volume = sourceVolume;
            src.PlayOneShot(Pop, scale);
            var play = Assert.Single(AudioLog.Entries);
            Assert.Equal("pops", play.clipName);
            Assert.Equal(expected, play.volume, 3);
            // The mixer returns the decibels exactly as set, even -200; only the resulting gain is
            // limited.
            Assert.True(mixer.GetFloat("soundVolume", out var back) && back == db);
        }
    }

    [Fact]
    public void Mute_inactive_and_empty_plays()
    {
        var (host, src, _) = Start();
        using (host)
        {
            src.PlayOneShot(null);
            src.PlayOneShot(new AudioClip("empty", Array.Empty<float>()));
            Assert.Empty(AudioLog.Entries);
            src.mute = true;
            src.PlayOneShot(Pop);
            // A muted play is still logged, at volume 0, while null clips, empty clips and
            // inactive objects leave no entry. Hence the single entry below, and two at the end
            // once `Play` adds its own.
            Assert.Equal(0f, AudioLog.Last!.Value.volume);
            src.mute = false;
            src.gameObject.SetActive(false);
            src.PlayOneShot(Pop);
            Assert.Single(AudioLog.Entries);
            src.gameObject.SetActive(true);
            src.clip = Pop;
            src.Play();
            Assert.True(src.isPlaying);
            host.Step(10);
            Assert.False(src.isPlaying);
            Assert.Equal(2, AudioLog.Count("pops"));
        }
    }

    [Fact]
    public void A_new_world_starts_with_an_empty_log_and_a_headless_backend()
    {
        var (host, src, _) = Start();
        using (host) src.PlayOneShot(Pop);
        using var next = TestWorld.Start(() => { });
        Assert.Empty(AudioLog.Entries);
        Assert.IsType<HeadlessAudioBackend>(QuillonDrift.Engine.Audio.Backend);
    }

    /// <summary>Records what a looping backend is asked to do.</summary>
    private sealed class LoopRecorder : IAudioBackend, ILoopingAudioBackend
    {
        public readonly List<string> calls = new();
        public void Play(AudioClip clip, float volume) => calls.Add($"play {clip.name}");
        public void StartLoop(object source, AudioClip clip, float volume) => calls.Add($"start {clip.name} {volume:0.##}");
        public void SetLoopVolume(object source, float volume) => calls.Add($"volume {volume:0.##}");
        public void StopLoop(object source) => calls.Add("stop");
    }

    [Fact]
    public void A_looping_source_starts_once_follows_its_volume_and_stops_when_destroyed()
    {
        var (host, src, _) = Start();
        using (host)
        {
            var rec = new LoopRecorder();
            // Set after `Start`, because starting a world installs the headless backend and would
            // replace the recorder.
            QuillonDrift.Engine.Audio.Backend = rec;
            src.clip = Pop;
            src.loop = true;
            src.volume = 0.5f;
            src.Play();
            src.Play(); // a focus regained plays again: the tune goes on
            host.Step(10);
            Assert.True(src.isPlaying);
            src.volume = 0f;
            src.volume = 1f;
            GameObject.Destroy(src.gameObject);
            host.Step(1);
            // The 0.5 set before playing arrives with the start, not as a volume call. Volume 0
            // keeps the loop running, so raising it again needs no second start.
            Assert.Equal(new[] { "start pops 0.5", "volume 0", "volume 1", "stop" }, rec.calls);
            Assert.Empty(AudioLog.Entries);
        }
    }

    [Fact]
    public void Without_a_looping_backend_a_looped_play_is_once_through()
    {
        var (host, src, _) = Start();
        using (host)
        {
            src.clip = Pop;
            src.loop = true;
            src.Play();
            // The headless backend cannot loop, so the play is logged like an ordinary one and
            // `isPlaying` drops once the clip's length has passed.
            Assert.Equal(1, AudioLog.Count("pops"));
            host.Step(10);
            Assert.False(src.isPlaying);
        }
    }
}
