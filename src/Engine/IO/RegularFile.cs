using System.Runtime.InteropServices;
using System.Text;

namespace QuillonDrift.Engine;

/// <summary>
/// Reads files that come from outside (levels, the catalogue, fonts) safely: only regular
/// files (a FIFO would block the read for ever, a device never ends), never more than a
/// stated number of bytes (a 4 GB file must not take the memory with it).
/// </summary>
public static class RegularFile
{
    public enum Kind { Missing, Regular, Directory, Other, Unknown }

    /// <summary>What <paramref name="path"/> is, following symbolic links, and its size for a regular file.</summary>
    public static Kind KindOf(string path, out long size)
    {
        size = 0;
        if (OperatingSystem.IsLinux())
        {
            if (StatX(path, out var mode, out size, out int errno))
                return (mode & 0xF000) switch
                {
                    0x8000 => Kind.Regular,
                    0x4000 => Kind.Directory,
                    _ => Kind.Other,
                };
            if (errno is 2 /* ENOENT */ or 20 /* ENOTDIR */) return Kind.Missing;
            if (errno > 0) return Kind.Unknown;
        }

        if (Directory.Exists(path)) return Kind.Directory;
        var info = new FileInfo(path);
        if (!info.Exists) return Kind.Missing;
        size = info.Length;
        return Kind.Regular;
    }

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/>; null when there is no such file.</summary>
    /// <exception cref="IOException">Not a regular file, larger than the bound, or unreadable (the message says which).</exception>
    /// <exception cref="UnauthorizedAccessException">No right to read it.</exception>
    public static byte[]? ReadBytes(string path, long maxBytes)
    {
        switch (KindOf(path, out long size))
        {
            case Kind.Missing: return null;
            case Kind.Directory: throw new IOException("it is a folder, not a file");
            case Kind.Other: throw new IOException("it is not a regular file (a pipe, a device or a socket)");
            case Kind.Regular when size > maxBytes: throw new IOException(TooLarge(size, maxBytes));
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        var buffer = new byte[Math.Min(maxBytes, Math.Max(size, 4096)) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw new IOException(TooLarge(total, maxBytes));
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
            // A file that grew since it was measured still stops at the bound.
            if (total > maxBytes) throw new IOException(TooLarge(total, maxBytes));
        }
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>The text (UTF-8) of a regular file of at most <paramref name="maxBytes"/>; null when missing.</summary>
    /// <exception cref="IOException">As <see cref="ReadBytes"/>, and for a file holding binary data.</exception>
    public static string? ReadText(string path, long maxBytes)
    {
        var bytes = ReadBytes(path, maxBytes);
        if (bytes is null) return null;
        int nul = Array.IndexOf(bytes, (byte)0);
        if (nul >= 0) throw new IOException($"it is not a text file (a NUL byte at offset {nul})");
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (DecoderFallbackException e)
        {
            throw new IOException($"it is not UTF-8 text (bad bytes at offset {e.Index})");
        }
    }

    private static string TooLarge(long size, long max) =>
        $"it is larger than the {max} bytes such a file may have ({size} bytes)";

    // statx's buffer has the same layout on every Linux architecture, unlike struct stat.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    private static bool noStatX;

    private static bool StatX(string path, out int mode, out long size, out int errno)
    {
        mode = 0; size = 0; errno = 0;
        if (noStatX) return false;
        var buf = new byte[256];
        try
        {
            const int AtFdCwd = -100;
            const uint StatxType = 0x1, StatxMode = 0x2, StatxSize = 0x200;
            if (statx(AtFdCwd, path, 0, StatxType | StatxMode | StatxSize, buf) != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                return false;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            noStatX = true;
            return false;
        }
        mode = BitConverter.ToUInt16(buf, 28);
        size = BitConverter.ToInt64(buf, 40);
        return true;
    }
}
