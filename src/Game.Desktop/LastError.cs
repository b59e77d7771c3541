namespace QuillonDrift.Desktop;

/// <summary>
/// The line a window start fails with, kept in the data folder as "last-error.txt" on Windows and
/// macOS, where a program started from the desktop has no terminal to show it in.
/// </summary>
public static class LastError
{
    public const string FileName = "last-error.txt";

    /// <summary>Where the line also goes to the file: the platforms whose desktop starts the game without a terminal.</summary>
    public static bool KeptInFile => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    /// <summary>
    /// Writes the line (through the data folder's safe writer: a link in the file's place is replaced,
    /// not followed). False, and nothing else, when it cannot be written: the line is on standard error too.
    /// </summary>
    public static bool Write(string dataDir, string line)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            QuillonDrift.Engine.DataFile.WriteAtomic(Path.Combine(dataDir, FileName), $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC quillon-drift: {line}\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
