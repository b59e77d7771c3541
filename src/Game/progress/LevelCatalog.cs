using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Progress;

/// <summary>The levels the game has: every level file of the level folder, numbered from 1 without gaps.</summary>
public static class LevelCatalog
{
    /// <summary>Level numbers are looked for up to here when the source cannot list its files.</summary>
    public const int ProbeLimit = 999;

    public static int Count()
    {
        if (LevelData.Source is FolderLevelSource folder) return CountFolder(folder.Directory);
        int n = 0;
        while (n < ProbeLimit && LevelData.Source.ReadLevel(n + 1) is not null) n++;
        return n;
    }

    private static int CountFolder(string dir)
    {
        var numbers = new HashSet<int>();
        try
        {
            foreach (var path in Directory.EnumerateFiles(dir))
                if (int.TryParse(Path.GetFileName(path), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1)
                    numbers.Add(n);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The level folder {dir} could not be listed: {e.Message}");
            return 0;
        }
        int count = 0;
        while (numbers.Contains(count + 1)) count++;
        // A level after a gap could never be opened (it needs the stars of the missing one).
        if (numbers.Count > count) Log.Warning($"Level {count + 1} is missing from {dir}; the map stops at level {count}.");
        return count;
    }
}
