using System.Reflection;

namespace QuillonDrift.Desktop;

/// <summary>The game's version, as the build props set it.</summary>
public static class GameVersion
{
    /// <summary>
    /// The game's id on the desktop: the window's class, the menu entry's and the software
    /// centre's file names, the Flatpak id. Release files in release/ repeat it; CI compares them.
    /// </summary>
    public const string AppId = "io.github.quillondrift.QuillonDrift";

    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
}
