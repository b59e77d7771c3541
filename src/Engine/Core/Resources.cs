using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>Read-only resources by path: templates and texts registered by the game at start-up.</summary>
public static class Resources
{
    // What the game registered for the running host.
    private sealed class State { public readonly Dictionary<string, object> items = new(StringComparer.Ordinal); public string? textRoot; }
    private static State S => Run.Values<State>();
    private static Dictionary<string, object> items => S.items;

    /// <summary>Falls back to files under this folder for text resources that are not registered.</summary>
    public static string? TextRoot { get => S.textRoot; set => S.textRoot = value; }

    public static void Register(string path, object item) => items[path] = item;
    public static void RegisterTemplate(string path, Func<GameObject> factory) => items[path] = new Template(path, factory);

    public static T? Load<T>(string path) where T : class
    {
        if (items.TryGetValue(path, out var item)) return item as T;
        if (typeof(T) == typeof(string) && TextRoot is not null)
        {
            var text = LoadText(path);
            return text as T;
        }
        return null;
    }

    public static Template? LoadTemplate(string path) => Load<Template>(path);

    /// <summary>Reads a text resource from <see cref="TextRoot"/>; null when missing. The path cannot leave the root.</summary>
    public static string? LoadText(string path)
    {
        if (items.TryGetValue(path, out var item)) return item as string;
        if (TextRoot is null) return null;
        var root = Path.GetFullPath(TextRoot);
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? File.ReadAllText(full) : null;
    }

}
