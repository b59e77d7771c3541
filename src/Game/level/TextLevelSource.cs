using System.Globalization;
using System.Text;

namespace QuillonDrift.Level;

/// <summary>One level held as text (the editor's level while it is checked or played).</summary>
public sealed class TextLevelSource(int number, string text, ILevelSource? fallback = null) : ILevelSource
{
    public int Number { get; } = number;
    public string Text { get; } = text;
    public ILevelSource? Fallback { get; } = fallback;

    public string? ReadLevel(int level) => level == Number ? Text : Fallback?.ReadLevel(level);

    public string Describe(int level) => level == Number ? "the edited level" : Fallback?.Describe(level) ?? $"level {level}";
}
