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

/// <summary>A sound or music switch ("SoundOn", "MusicOn"): its first child is the off mark, set from the store when shown.</summary>
public sealed class AudioSettingsUI : Component
{
    protected override void OnEnable()
    {
        var off = gameObject.Children.Count > 0 ? gameObject.Children[0] : null;
        if (gameObject.name == "MusicOn")
            off?.SetActive(PlayerPrefs.GetFloat("Music", 1f) == 0f);
        else if (gameObject.name == "SoundOn")
        {
            bool on = PlayerPrefs.GetInt("Sound", 1) != 0;
            SoundBase.Instance?.SetVolume(on ? 1 : 0);
            off?.SetActive(!on);
        }
    }
}
