using System.Globalization;
using System.Text;
using QuillonDrift.Engine;

namespace QuillonDrift.Replays;

/// <summary>
/// Replays outside the data folder: exported for a friend, or brought in from one. The places
/// are the player's own folders the system names (Documents, the desktop, home), never a path
/// read from a file or typed in, and a file name is made by the game from the replay itself:
/// printable, short, and never over a file already there. Whatever is imported is read through
/// the bounded regular-file reader and checked whole before it plays.
/// </summary>
public static class ReplayShelf
{
    /// <summary>The folder made in Documents (or home) for the game's replays.</summary>
    public const string FolderName = "Quillon Drift replays";
    /// <summary>What every exported name starts with, so a replay is told apart in a folder of other files.</summary>
    public const string Prefix = "quillon-drift-";
    /// <summary>Longest file name the game writes, the extension included.</summary>
    public const int MaxFileName = 64;
    /// <summary>Files listed from a folder at most (the newest); a folder with thousands is not read whole.</summary>
    public const int MaxListed = 200;

    /// <summary>A place the player can export to and import from.</summary>
    public sealed record Place(string Caption, string Folder);

    /// <summary>A replay file found in a place.</summary>
    public sealed record Entry(string Path, string Name, DateTime Written);

    /// <summary>
    /// The places, the default first: the folder the run was given (tests, --export-dir), else
    /// "Quillon Drift replays" in Documents (or in home without one), then the desktop. Only
    /// absolute folders that exist are offered (the game's own folder is made on the first export).
    /// </summary>
    public static IReadOnlyList<Place> Places(string? given)
    {
        if (given is not null) return Path.IsPathFullyQualified(given) ? [new Place("Replay folder", given)] : [];
        var places = new List<Place>();
        string home = Known(Environment.SpecialFolder.UserProfile) ?? "";
        string? docs = Known(Environment.SpecialFolder.MyDocuments);
        // Unix gives home as its documents: the usual "Documents" in it is the place, when it exists.
        if ((docs is null || docs == home) && home.Length > 0 && Directory.Exists(Path.Combine(home, "Documents"))) docs = Path.Combine(home, "Documents");
        if (docs is not null && docs != home) places.Add(new Place("Documents", Path.Combine(docs, FolderName)));
        else if (home.Length > 0) places.Add(new Place("Home", Path.Combine(home, FolderName)));
        if (Known(Environment.SpecialFolder.DesktopDirectory) is { } desk && desk != home && desk != docs) places.Add(new Place("Desktop", desk));
        return places;
    }

    private static string? Known(Environment.SpecialFolder f)
    {
        try
        {
            var p = Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify);
            return p.Length > 0 && Path.IsPathFullyQualified(p) && Directory.Exists(p) ? Path.TrimEndingDirectorySeparator(p) : null;
        }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The folder as the player reads it: home as "~", anything unprintable escaped.</summary>
    public static string Shown(string folder)
    {
        string home = Known(Environment.SpecialFolder.UserProfile) ?? "";
        if (home.Length > 1 && (folder == home || folder.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
            folder = "~" + folder[home.Length..];
        return Printable.Escape(folder);
    }

    /// <summary>The file name for a replay: "quillon-drift-level3-2027-01-04-0712-won" and the extension, letters, digits and dashes only.</summary>
    public static string NameFor(ReplayRecord r)
    {
        string outcome = r.Outcome switch { "WinMenu" or "WinProccess" or "PreWinBanner" => "won", "GameOver" or "PreFailed" or "OutOfMoves" => "lost", _ => "" };
        var name = $"{Prefix}level{r.Level.ToString(CultureInfo.InvariantCulture)}-{r.Wall.ToString("yyyy-MM-dd-HHmm", CultureInfo.InvariantCulture)}"
                   + (outcome.Length > 0 ? "-" + outcome : "");
        return Clean(name) + ReplayFile.Extension;
    }

    /// <summary>Letters and digits of ASCII and dashes, within the length bound; never empty.</summary>
    public static string Clean(string name)
    {
        var sb = new StringBuilder();
        foreach (char c in name)
        {
            char k = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') ? c : '-';
            if (k == '-' && (sb.Length == 0 || sb[^1] == '-')) continue;
            sb.Append(k);
        }
        var s = sb.ToString().TrimEnd('-');
        int max = MaxFileName - ReplayFile.Extension.Length - 3;
        if (s.Length > max) s = s[..max].TrimEnd('-');
        return s.Length == 0 ? "replay" : s;
    }

    /// <summary>
    /// Writes <paramref name="r"/> into <paramref name="folder"/> under <see cref="NameFor"/> (with
    /// "-2", "-3" ... when the name is taken); the path written, or null with the reason in
    /// <paramref name="error"/> (logged). A file already there is never replaced.
    /// </summary>
    public static string? Export(ReplayRecord r, string folder, out string? error)
    {
        error = null;
        try
        {
            if (!Path.IsPathFullyQualified(folder)) throw new IOException("the folder is not an absolute path");
            var entry = DataFile.EntryOf(folder);
            if (entry is not (DataFile.Entry.Directory or DataFile.Entry.Missing or DataFile.Entry.Link))
                throw new IOException("a file stands where the folder should be");
            if (entry == DataFile.Entry.Missing) Directory.CreateDirectory(folder);
            var bytes = ReplayFile.Encode(r);
            string name = NameFor(r), stem = name[..^ReplayFile.Extension.Length];
            string path = Path.Combine(folder, name);
            for (int i = 2; DataFile.EntryOf(path) != DataFile.Entry.Missing || DataFile.EntryOf(path + ".new") != DataFile.Entry.Missing; i++)
            {
                // The same attempt exported again (a double click, a second tap) is the file already there, not a copy.
                if (SameBytes(path, bytes))
                {
                    Log.Info($"Replay already exported as {Printable.Escape(path)}");
                    return path;
                }
                if (i > 999) throw new IOException("too many replays of that name");
                path = Path.Combine(folder, $"{stem}-{i.ToString(CultureInfo.InvariantCulture)}{ReplayFile.Extension}");
            }
            DataFile.WriteAtomic(path, bytes);
            Log.Info($"Replay exported to {Printable.Escape(path)}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            Log.Error($"The replay could not be exported to {Printable.Escape(folder)}: {e.Message}");
            return null;
        }
    }

    private static bool SameBytes(string path, byte[] bytes)
    {
        try
        {
            return DataFile.EntryOf(path) == DataFile.Entry.Regular && DataFile.SizeOf(path) == bytes.Length
                   && DataFile.ReadBytes(path, bytes.Length) is { } there && there.AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The replay files of a folder, newest first (at most <see cref="MaxListed"/>); nothing but a warning when it cannot be read.</summary>
    public static IReadOnlyList<Entry> List(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return Array.Empty<Entry>();
            var list = new List<Entry>();
            foreach (var f in new DirectoryInfo(folder).EnumerateFiles("*" + ReplayFile.Extension))
            {
                if (!f.Name.EndsWith(ReplayFile.Extension, StringComparison.Ordinal)) continue;
                list.Add(new Entry(f.FullName, f.Name, f.LastWriteTimeUtc));
            }
            list.Sort((a, b) => b.Written != a.Written ? b.Written.CompareTo(a.Written) : StringComparer.Ordinal.Compare(a.Name, b.Name));
            return list.Count > MaxListed ? list.GetRange(0, MaxListed) : list;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Warning($"The replays in {Printable.Escape(folder)} could not be listed: {e.Message}");
            return Array.Empty<Entry>();
        }
    }

    /// <summary>Why an imported replay cannot be watched, in the player's words (English; the caller translates).</summary>
    public enum Refusal { None, Damaged, OtherLevels }

    /// <summary>
    /// Opens a replay to watch: read (a regular file within the bound), checked whole, and its level
    /// checked against the levels this run plays (the folder named inside the file is not used).
    /// Null with the refusal on any fault, logged as an error; never throws.
    /// </summary>
    public static ReplayRecord? Import(string path, out Refusal refusal)
    {
        refusal = Refusal.None;
        ReplayRecord r;
        try
        {
            r = ReplayFile.Read(path);
        }
        catch (ReplayException e)
        {
            Log.Error($"The replay {Printable.Escape(path)} {e.Message}");
            refusal = Refusal.Damaged;
            return null;
        }
        if (ReplayPlayback.CheckLevel(r) is { } problem)
        {
            Log.Error($"The replay {Printable.Escape(path)}: {problem}");
            refusal = Refusal.OtherLevels;
            return null;
        }
        return r;
    }
}
