using System.Globalization;
using System.Text;

namespace QuillonDrift.Engine;

/// <summary>
/// Reads and writes the files of the player's data folder. Whatever stands in a file's place
/// (a pipe, a device, a folder, a symbolic link, also a dangling one) is never waited on, read
/// without a bound or written through: a read takes regular files only and refuses links, a
/// write goes to a fresh file that is then renamed over the name (which replaces a link, never
/// its target), and an append removes a link first. Folders are checked before anything in
/// them is deleted.
/// </summary>
public static class DataFile
{
    /// <summary>What a name in a folder is, without following a link.</summary>
    public enum Entry { Missing, Regular, Directory, Link, Other }

    public static Entry EntryOf(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null) return Entry.Link;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        return RegularFile.KindOf(path, out _) switch
        {
            RegularFile.Kind.Missing => Entry.Missing,
            RegularFile.Kind.Regular => Entry.Regular,
            RegularFile.Kind.Directory => Entry.Directory,
            _ => Entry.Other,
        };
    }

    /// <summary>Why <paramref name="path"/> cannot be used as a file of the data folder; null for a regular file or none.</summary>
    public static string? Problem(string path) => EntryOf(path) switch
    {
        Entry.Missing or Entry.Regular => null,
        Entry.Directory => "it is a folder, not a file",
        Entry.Link => "it is a symbolic link, which the game does not follow",
        _ => "it is not a regular file (a pipe, a device or a socket)",
    };

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/>; null when there is none.</summary>
    /// <exception cref="IOException">A link, a folder, a pipe or device, too large, or unreadable (the message says which).</exception>
    public static byte[]? ReadBytes(string path, long maxBytes)
    {
        if (Problem(path) is { } problem) throw new IOException(problem);
        return RegularFile.ReadBytes(path, maxBytes);
    }

    /// <summary>The UTF-8 text of a regular file of at most <paramref name="maxBytes"/>; null when there is none.</summary>
    public static string? ReadText(string path, long maxBytes)
    {
        if (Problem(path) is { } problem) throw new IOException(problem);
        return RegularFile.ReadText(path, maxBytes);
    }

    /// <summary>
    /// Replaces the file with <paramref name="bytes"/>: written whole under another name and
    /// renamed over it, so a crash leaves the old file or the new one, and a link in its place
    /// is replaced, not written through. A folder in its place is refused.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var entry = EntryOf(path);
        if (entry == Entry.Directory) throw new IOException("it is a folder, not a file");
        var temp = path + ".new";
        RemoveStray(temp);
        try
        {
            // CreateNew fails on any name already there, a link included: nothing is written through one.
            using (var s = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                s.Write(bytes);
                s.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { if (EntryOf(temp) == Entry.Regular) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteAtomic(string path, string text) => WriteAtomic(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Appends to a regular file (made when missing). A link in its place is removed first (what
    /// it pointed at is left alone) and a fresh file started; a folder, pipe or device is refused.
    /// Returns true when a link was removed.
    /// </summary>
    public static bool Append(string path, ReadOnlySpan<byte> bytes)
    {
        bool removed = false;
        switch (EntryOf(path))
        {
            case Entry.Link: File.Delete(path); removed = true; break;
            case Entry.Directory: throw new IOException("it is a folder, not a file");
            case Entry.Other: throw new IOException("it is not a regular file (a pipe, a device or a socket)");
        }
        // CreateNew first: when the name is free it cannot have turned into a link in the meantime.
        FileStream s;
        try { s = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite); }
        catch (IOException) when (EntryOf(path) == Entry.Regular) { s = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite); }
        using (s) s.Write(bytes);
        return removed;
    }

    /// <summary>The size of a regular file (0 when it is missing or not one).</summary>
    public static long SizeOf(string path) =>
        EntryOf(path) == Entry.Regular && RegularFile.KindOf(path, out long size) == RegularFile.Kind.Regular ? size : 0;

    /// <summary>The folder is a real folder, not a link to one (the only kind the game deletes in).</summary>
    public static bool IsRealDirectory(string path) => EntryOf(path) == Entry.Directory;

    /// <summary>
    /// Makes <paramref name="path"/> a real folder: created when missing; a link in its place is
    /// removed (its target is left alone) and a folder made. Returns true when a link was removed.
    /// </summary>
    /// <exception cref="IOException">A file, pipe or device stands in its place.</exception>
    public static bool EnsureDirectory(string path)
    {
        switch (EntryOf(path))
        {
            case Entry.Directory: return false;
            case Entry.Missing: Directory.CreateDirectory(path); return false;
            case Entry.Link:
                File.Delete(path);
                Directory.CreateDirectory(path);
                return true;
            default: throw new IOException($"{path} is not a folder");
        }
    }

    /// <summary>
    /// Moves whatever is at <paramref name="path"/> (a file, a folder, a pipe, a link) aside to
    /// "name.TAG-timestamp" and returns the new name. Nothing is deleted.
    /// </summary>
    public static string MoveAside(string path, string tag)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.{tag}-{stamp}";
        for (int n = 2; EntryOf(target) != Entry.Missing; n++) target = $"{path}.{tag}-{stamp}-{n}";
        if (EntryOf(path) == Entry.Directory) Directory.Move(path, target);
        else File.Move(path, target); // a link moves as a link
        return target;
    }

    /// <summary>Removes a leftover file or link of ours under a temporary name.</summary>
    private static void RemoveStray(string path)
    {
        switch (EntryOf(path))
        {
            case Entry.Missing: return;
            case Entry.Directory: throw new IOException($"{path} is a folder");
            default: File.Delete(path); return;
        }
    }
}
