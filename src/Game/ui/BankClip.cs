using QuillonDrift.Engine;

namespace QuillonDrift.UI;

/// <summary>One clip of the bank with its family.</summary>
public sealed record BankClip(string name, SoundFamily family, AudioClip clip);
