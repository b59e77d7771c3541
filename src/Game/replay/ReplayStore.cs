using System.Globalization;
using QuillonDrift.Engine;

namespace QuillonDrift.Replays;

/// <summary>
/// The "replays" folder of the data folder: one file an attempt, named by when it was saved,
/// the newest <see cref="Keep"/> kept. Saving never throws: a full disk or a folder that
/// cannot be written costs the replay (with a warning), never the game or the player's data.
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "replays";
    public const int Keep = 50;

    public static string FolderIn(string dataDir) => Path.Combine(dataDir, FolderName);

    /// <summary>Writes the replay into the folder and deletes the oldest beyond <see cref="Keep"/>; the path, or null when it could not be written.</summary>
    public static string? Save(string folder, ReplayRecord record, DateTime? now = null)
    {
        string? path = null;
        string? temp = null;
        try
        {
            var bytes = ReplayFile.Encode(record);
            Directory.CreateDirectory(folder);
            var stamp = (now ?? DateTime.UtcNow).ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var name = $"{stamp}-level{record.Level.ToString(CultureInfo.InvariantCulture)}";
            path = Path.Combine(folder, name + ReplayFile.Extension);
            for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{name}-{i.ToString(CultureInfo.InvariantCulture)}{ReplayFile.Extension}");
            // Written whole under another name first: a full disk leaves no half replay behind.
            temp = path + ".part";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path);
            temp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"The replay could not be saved in {folder}: {e.Message}");
            TryDelete(temp);
            return null;
        }
        Prune(folder);
        return path;
    }

    /// <summary>The replays in the folder, oldest first.</summary>
    public static IReadOnlyList<string> List(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return Array.Empty<string>();
            var files = Directory.GetFiles(folder, "*" + ReplayFile.Extension);
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replays in {folder} could not be listed: {e.Message}");
            return Array.Empty<string>();
        }
    }

    /// <summary>Deletes all but the newest <see cref="Keep"/> replays.</summary>
    public static void Prune(string folder)
    {
        var files = List(folder);
        for (int i = 0; i < files.Count - Keep; i++)
        {
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"An old replay could not be deleted: {files[i]}: {e.Message}");
            }
        }
    }

    private static void TryDelete(string? path)
    {
        if (path is null) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
