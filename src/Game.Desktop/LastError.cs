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
    /// Writes the line (a temporary file and a rename: a link in the file's place is replaced, not
    /// followed). False, and nothing else, when it cannot be written: the line is on standard error too.
    /// </summary>
    public static bool Write(string dataDir, string line)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var path = Path.Combine(dataDir, FileName);
            var temp = path + ".tmp";
            if (Directory.Exists(temp) || Directory.Exists(path)) return false;
            File.Delete(temp);
            File.WriteAllText(temp, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC quillon-drift: {line}\n");
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
