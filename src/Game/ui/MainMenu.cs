/*
 * Applies the saved sound and music settings to audio sources: Awake sets the noise source, while
 * setBGMusic sets the music and the shared sound source. A setting not yet saved counts as 1, and
 * a source not found is skipped.
 */
using QuillonDrift.Localization;
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>The title screen's sound set-up.</summary>
public sealed class MainMenu : Component
{
    protected override void Awake()
    {
        if (GameObject.Find("Audio_Noise")?.GetComponent<AudioSource>() is { } noise) noise.volume = PlayerPrefs.GetInt("Sound", 1);
    }

    public void setBGMusic()
    {
        if (GameObject.Find("Music")?.GetComponent<AudioSource>() is { } m) m.volume = PlayerPrefs.GetFloat("Music", 1f);
        if (SoundBase.Instance?.source is { } s) s.volume = PlayerPrefs.GetInt("Sound", 1);
    }
}
