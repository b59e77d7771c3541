namespace QuillonDrift.Engine;

/// <summary>One play as the backend received it.</summary>
public readonly record struct AudioPlay(string clipName, float volume, float time, AudioClip clip);
