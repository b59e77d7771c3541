/*
 * Keeps two kinds of native sound objects: short sounds cached by clip id until Dispose, and
 * looping streams keyed by the object that started them. Play loads a clip once and then picks one
 * of its voices, while StartLoop opens a stream that Update must feed every frame or it falls
 * silent. Both do nothing when the clip is empty or no device is ready. Dispose has to run while
 * the audio device is still open.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace QuillonDrift.Engine.RaylibHost;

/// <summary>
/// Plays clips through the sound device: one sound per clip, made from an in-memory WAV
/// on first use, with a few aliases of it so the same clip can overlap itself. Without a
/// device it plays nothing.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, ILoopingAudioBackend, IDisposable
{
    private const int VoicesPerClip = 6;

    /// <summary>
    /// Sounds[0] owns the samples and the entries after it are aliases that share them. Next is the
    /// voice to cut off when all are busy.
    /// </summary>
    private sealed class Voices
    {
        public readonly List<Sound> Sounds = new();
        public int Next;
        public bool Failed;
    }

    /// <summary>
    /// Failed loads are stored too, so a broken clip is decoded and warned about once and then
    /// skipped.
    /// </summary>
    private readonly Dictionary<int, Voices> byClip = new();

    // A looping clip streams from its WAV bytes, which the window library reads in place: they stay pinned while it plays.
    private readonly Dictionary<object, (Music music, GCHandle pin)> loops = new(ReferenceEqualityComparer.Instance);

    public void StartLoop(object source, AudioClip clip, float volume)
    {
        // A source has at most one loop. Stopping the old one first also frees its pin, which
        // would be lost if the entry were simply overwritten.
        StopLoop(source);
        if (clip.IsEmpty || !IsAudioDeviceReady()) return;
        var bytes = clip.ToWav();
        var pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        Music music;
        // The library expects a C string, so the type carries its own closing zero.
        fixed (byte* type = ".wav\0"u8) music = LoadMusicStreamFromMemory((sbyte*)type, (byte*)pin.AddrOfPinnedObject(), bytes.Length);
        if (!IsMusicValid(music))
        {
            // The stream was not stored in loops, so StopLoop would never reach this pin.
            pin.Free();
            Log.Warning($"Music '{clip.name}' could not be loaded.");
            return;
        }
        music.Looping = true;
        SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        PlayMusicStream(music);
        loops[source] = (music, pin);
    }

    public void SetLoopVolume(object source, float volume)
    {
        if (loops.TryGetValue(source, out var l)) SetMusicVolume(l.music, Math.Clamp(volume, 0f, 1f));
    }

    public void StopLoop(object source)
    {
        if (!loops.Remove(source, out var l)) return;
        // The order matters: the stream reads the pinned bytes until it is unloaded, so the pin is
        // freed last.
        StopMusicStream(l.music);
        UnloadMusicStream(l.music);
        l.pin.Free();
    }

    /// <summary>Keeps the looping streams fed; once a frame.</summary>
    public void Update()
    {
        foreach (var l in loops.Values) UpdateMusicStream(l.music);
    }

    public void Play(AudioClip clip, float volume)
    {
        if (volume <= 0f || clip.IsEmpty || !IsAudioDeviceReady()) return;
        if (!byClip.TryGetValue(clip.Id, out var v))
        {
            v = Load(clip);
            byClip[clip.Id] = v;
        }
        if (v.Failed) return;
        Sound s = default;
        bool found = false;
        // An idle voice is used first. If all are playing, a new alias is made up to six voices in
        // all; after that the voices are taken over in turn, 0 to 5 and round again, which
        // restarts a sound still playing.
        foreach (var candidate in v.Sounds)
            if (!IsSoundPlaying(candidate)) { s = candidate; found = true; break; }
        if (!found)
        {
            if (v.Sounds.Count < VoicesPerClip) { s = LoadSoundAlias(v.Sounds[0]); v.Sounds.Add(s); }
            else { s = v.Sounds[v.Next]; v.Next = (v.Next + 1) % v.Sounds.Count; }
        }
        SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        PlaySound(s);
    }

    private static Voices Load(AudioClip clip)
    {
        var v = new Voices();
        var wave = LoadWaveFromMemory(".wav", clip.ToWav());
        if (!IsWaveValid(wave))
        {
            Log.Warning($"Sound '{clip.name}' could not be loaded.");
            v.Failed = true;
            return v;
        }
        var sound = LoadSoundFromWave(wave);
        // The sound has its own copy of the samples by now, so the decoded wave can go before the
        // validity check.
        UnloadWave(wave);
        if (!IsSoundValid(sound))
        {
            Log.Warning($"Sound '{clip.name}' could not be made.");
            v.Failed = true;
            return v;
        }
        v.Sounds.Add(sound);
        return v;
    }

    public void Dispose()
    {
        // The keys are copied to a list because StopLoop removes entries from the dictionary being
        // walked.
        foreach (var source in loops.Keys.ToList()) StopLoop(source);
        foreach (var v in byClip.Values)
        {
            // Aliases go first, from the end down to index 1, since they use the samples that
            // unloading Sounds[0] frees. A clip that failed to load has an empty list and is
            // passed over.
            for (int i = v.Sounds.Count - 1; i >= 1; i--) UnloadSoundAlias(v.Sounds[i]);
            if (v.Sounds.Count > 0) UnloadSound(v.Sounds[0]);
        }
        byClip.Clear();
    }
}
