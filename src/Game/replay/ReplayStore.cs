using System.Globalization;
using System.Text.RegularExpressions;
using QuillonDrift.Engine;

namespace QuillonDrift.Replays;

/// <summary>
/// The "replays" folder of the data folder: one file an attempt, named by a counter
/// ("000123-level5.qdreplay"), the newest <see cref="Keep"/> by that counter kept. The counter,
/// not the wall clock, orders them: an attempt recorded with the clock set back is not the
/// oldest. Saving never throws: a full disk or a folder that cannot be written costs the replay
/// (with a warning), never the game or the player's data. Only a real folder is pruned: a link
/// in place of the folder is replaced by one, so nothing outside the data folder is deleted.
/// </summary>
public static partial class ReplayStore
{
    public const string FolderName = "replays";
    public const int Keep = 50;
    /// <summary>Six digits sort by name too; the counter goes on past them if it must.</summary>
    private const string SequenceFormat = "D6";

    public static string FolderIn(string dataDir) => Path.Combine(dataDir, FolderName);

    [GeneratedRegex(@"^(\d{1,9})-level\d+(-\d+)?\.qdreplay$", RegexOptions.CultureInvariant)]
    private static partial Regex Numbered();

    /// <summary>The counter of a replay's file name; 0 for a name of an older game (named by the clock), -1 for none of ours.</summary>
    public static long SequenceOf(string path)
    {
        var name = Path.GetFileName(path);
        if (!name.EndsWith(ReplayFile.Extension, StringComparison.Ordinal)) return -1;
        var m = Numbered().Match(name);
        return m.Success ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>Writes the replay into the folder and deletes the oldest beyond <see cref="Keep"/>; the path, or null when it could not be written.</summary>
    public static string? Save(string folder, ReplayRecord record)
    {
        string? path = null;
        try
        {
            var bytes = ReplayFile.Encode(record);
            if (DataFile.EnsureDirectory(folder))
                Log.Warning($"{folder} was a symbolic link; replaced it by a folder of its own (what it pointed at is untouched).");
            long next = List(folder).Select(SequenceOf).DefaultIfEmpty(0).Max() + 1;
            var name = $"{next.ToString(SequenceFormat, CultureInfo.InvariantCulture)}-level{record.Level.ToString(CultureInfo.InvariantCulture)}";
            path = Path.Combine(folder, name + ReplayFile.Extension);
            for (int i = 2; DataFile.EntryOf(path) != DataFile.Entry.Missing; i++)
                path = Path.Combine(folder, $"{name}-{i.ToString(CultureInfo.InvariantCulture)}{ReplayFile.Extension}");
            // Written whole under another name first: a full disk leaves no half replay behind.
            DataFile.WriteAtomic(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"The replay could not be saved in {folder}: {e.Message}");
            return null;
        }
        Prune(folder);
        return path;
    }

    /// <summary>The replays in the folder, oldest first (by their counter).</summary>
    public static IReadOnlyList<string> List(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return Array.Empty<string>();
            var files = Directory.GetFiles(folder, "*" + ReplayFile.Extension);
            Array.Sort(files, (a, b) =>
            {
                int bySequence = SequenceOf(a).CompareTo(SequenceOf(b));
                return bySequence != 0 ? bySequence : StringComparer.Ordinal.Compare(a, b);
            });
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replays in {folder} could not be listed: {e.Message}");
            return Array.Empty<string>();
        }
    }

    /// <summary>Deletes all but the newest <see cref="Keep"/> replays, in a real folder only.</summary>
    public static void Prune(string folder)
    {
        if (!DataFile.IsRealDirectory(folder))
        {
            Log.Warning($"Old replays not pruned: {folder} is not a folder of its own.");
            return;
        }
        var files = List(folder);
        for (int i = 0; i < files.Count - Keep; i++)
        {
            // A folder (or anything but a file or a link) under a replay's name is left alone.
            var entry = DataFile.EntryOf(files[i]);
            if (entry is not (DataFile.Entry.Regular or DataFile.Entry.Link)) continue;
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"An old replay could not be deleted: {files[i]}: {e.Message}");
            }
        }
    }
}
