using System.Globalization;

namespace QuillonDrift.Level;

/// <summary>Where level texts come from ("Levels/N").</summary>
public interface ILevelSource
{
    /// <summary>The text of the level, or null when there is no such level.</summary>
    string? ReadLevel(int level);

    /// <summary>Where the level was looked for, for error messages.</summary>
    string Describe(int level);
}

/// <summary>Level files in a folder, each named by its number without extension.</summary>
public sealed class FolderLevelSource : ILevelSource
{
    public string Directory { get; }

    public FolderLevelSource(string directory) => Directory = directory;

    public string PathOf(int level) => Path.Combine(Directory, level.ToString(CultureInfo.InvariantCulture));

    public string? ReadLevel(int level)
    {
        string path = PathOf(level);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    public string Describe(int level) => PathOf(level);
}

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
