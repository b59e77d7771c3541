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
