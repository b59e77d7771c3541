namespace QuillonDrift.Engine;

/// <summary>
/// The fixed sorting layers, back to front. A layer's id is its place in the list, so
/// comparing ids compares drawing order.
/// </summary>
public static class SortingLayer
{
    public const int Background = 0;
    public const int Default = 1;
    public const int Balls = 2;
    public const int Effects = 3;
    public const int UI = 4;

    private static readonly string[] names = { "Background", "Default", "Balls", "Effects", "UI" };

    public static IReadOnlyList<string> Names => names;

    /// <summary>The id of a layer name; unknown names fall back to "Default" with a warning.</summary>
    public static int NameToID(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Default;
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        Log.Warning($"Unknown sorting layer '{name}', drawn on 'Default'.");
        return Default;
    }

    public static string IDToName(int id) => (uint)id < (uint)names.Length ? names[id] : names[Default];

    /// <summary>Drawing rank of the layer (the same as its id here).</summary>
    public static int GetLayerValueFromName(string name) => NameToID(name);

    public static int Clamp(int id) => Math.Clamp(id, 0, names.Length - 1);
}
