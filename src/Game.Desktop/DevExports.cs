/*
 * Runs a sound or icon export through one shared helper, which reports the result on the console
 * and turns I/O and access failures into a status code, while other exceptions reach the caller.
 */
using QuillonDrift.Art;
using QuillonDrift.UI;

namespace QuillonDrift.Desktop;

/// <summary>Development outputs made without a window: the sound bank as WAV files, the icon as PNGs.</summary>
public static class DevExports
{
    public static int Sounds(string dir) => Write("sound", () => SoundBank.Export(dir));

    public static int Icon(string dir) => Write("icon", () => IconArt.Export(dir));

    private static int Write(string what, Func<IReadOnlyList<string>> export)
    {
        try
        {
            var files = export();
            // The folder comes from the first path, so the list must not be empty. Icons lie one
            // level deeper, in DIR/NxN, so the added "/.." leads the printed path back to DIR.
            Console.WriteLine($"{files.Count} {what} files written to {Path.GetFullPath(Path.GetDirectoryName(files[0]) ?? ".")}{(what == "icon" ? "/.." : "")}");
            return Runner.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"quillon-drift: could not write the {what} files: {e.Message}");
            return Runner.OutputFailed;
        }
    }
}
