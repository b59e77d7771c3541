using System.Globalization;

namespace QuillonDrift.Level;

/// <summary>A level read that failed: which file, which line (1-based, null for the whole file), and why.</summary>
public sealed class LevelReadException : Exception
{
    public string Resource { get; }
    public int? Line { get; }
    public string Reason { get; }

    public LevelReadException(string resource, int? line, string reason, Exception? inner = null)
        : base(line is null ? $"{resource}: {reason}" : $"{resource} line {line}: {reason}", inner)
    {
        Resource = resource;
        Line = line;
        Reason = reason;
    }
}
