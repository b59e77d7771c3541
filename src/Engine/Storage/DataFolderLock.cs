using System.Globalization;

namespace QuillonDrift.Engine;

/// <summary>
/// One game per data folder: an advisory lock on a file in the folder, held for as long as the
/// process lives. The system lets go of it when the process ends, however it ends (a crash, a
/// kill), so a stale lock never keeps the player out. The holder writes its process id next to
/// it, for the copy that finds the folder taken to say who has it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quillon-drift.lock";
    public const string PidFileName = "quillon-drift.pid";

    private static string PidPath(string dataDir) => Path.Combine(dataDir, PidFileName);

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>The result of trying to take the lock.</summary>
    public sealed record Attempt(DataFolderLock? Lock, int? HolderPid, string? Problem)
    {
        /// <summary>Another process holds the folder.</summary>
        public bool Taken => Lock is null && Problem is null;
    }

    /// <summary>
    /// Takes the lock of <paramref name="dataDir"/> (made when missing). Taken: another process
    /// holds it (its process id when it wrote one). Problem: the lock file could not be made
    /// (a read-only folder); the caller decides whether to run without it.
    /// </summary>
    public static Attempt TryAcquire(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            // Whatever stands in the lock file's place (a link, a pipe, a folder) is moved aside, never opened.
            if (DataFile.EntryOf(path) is not (DataFile.Entry.Missing or DataFile.Entry.Regular))
                DataFile.MoveAside(path, "not-a-lock");
            // FileShare.None takes an exclusive advisory lock (flock on Linux and macOS, a share lock on Windows).
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // The holder's process id goes next to the lock (the locked file cannot be read by the next copy).
            try { DataFile.WriteAtomic(PidPath(dataDir), Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return new Attempt(new DataFolderLock(stream, path), null, null);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return new Attempt(null, ReadPid(PidPath(dataDir)), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Attempt(null, null, e.Message);
        }
    }

    private static bool IsSharingViolation(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException) return false;
        // The lock refused: EWOULDBLOCK from flock (11 on Linux, 35 on macOS), a sharing violation on Windows.
        int code = e.HResult;
        return code == (OperatingSystem.IsMacOS() ? 35 : 11) || (OperatingSystem.IsWindows() && (code & 0xFFFF) == 32);
    }

    private static int? ReadPid(string path)
    {
        try
        {
            var text = DataFile.ReadText(path, 64)?.Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0 ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Lets go of the folder (the process ending does the same).</summary>
    public void Dispose() => stream.Dispose();
}
