using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.Tutorial;
using QuillonDrift.UI;

namespace QuillonDrift.Scenes;

/// <summary>The objects that live for the whole process: settings, profile and sound bank.</summary>
public static class ProcessObjects
{
    public static void Ensure()
    {
        if (SoundBase.Instance is null || !SoundBase.Instance.IsAlive)
            new GameObject("SoundBase").AddComponent<SoundBase>();
        if (Music.Instance is null || !Music.Instance.IsAlive)
            new GameObject(Music.ObjectName).AddComponent<Music>();
        // Before the profile: it reads the remote refill time when it starts.
        Services.ServiceObjects.Ensure();
        InitScript.Ensure();
    }
}
