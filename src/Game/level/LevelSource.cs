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

    /// <summary>
    /// The most a level file may hold. The largest a real level can be (70 rows of 11
    /// three-digit numbers and the keyed lines) is under 4 KiB; this leaves room for comments
    /// and padding while a wrong file (a video, a disk image) is refused before it is read.
    /// </summary>
    public const int MaxLevelBytes = 64 * 1024;

    public string PathOf(int level) => Path.Combine(Directory, level.ToString(CultureInfo.InvariantCulture));

    /// <exception cref="IOException">The file is not a regular file, is too large, holds binary data or cannot be read.</exception>
    public string? ReadLevel(int level) => QuillonDrift.Engine.RegularFile.ReadText(PathOf(level), MaxLevelBytes);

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
