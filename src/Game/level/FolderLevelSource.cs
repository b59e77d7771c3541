using System.Globalization;

namespace QuillonDrift.Level;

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
