using System.Text.Json;
using System.Text.Json.Serialization;
using QuillonDrift.Engine;

namespace QuillonDrift.Level;

/// <summary>
/// Reads the item-kind catalogue (content/items.json). The list order is the numbering
/// the level files use; content/README.md lists it.
/// </summary>
public static class ItemCatalogue
{
    public const string FileName = "items.json";

    /// <summary>The shipped catalogue is about 5 KiB; a file past this bound is not a catalogue.</summary>
    public const int MaxCatalogueBytes = 1024 * 1024;

    /// <summary>The game's content folder next to the executable.</summary>
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    public static string DefaultPath => Path.Combine(ContentDirectory, FileName);

    /// <summary>
    /// Turns a sprite name into a picture. The art code sets it; while it is null the
    /// kinds keep a null sprite, which is fine without a window. Set up per host.
    /// </summary>
    public static Func<string, Sprite?>? SpriteResolver
    {
        get => Run.Values<Resolver>().resolve;
        set => Run.Values<Resolver>().resolve = value;
    }
    private sealed class Resolver { public Func<string, Sprite?>? resolve; }

    /// <summary>The shipped catalogue, read afresh (callers may change the records they get).</summary>
    public static List<ItemKind> Default() => Load(DefaultPath);

    /// <exception cref="InvalidDataException">The file is missing or malformed.</exception>
    public static List<ItemKind> Load(string path)
    {
        string text;
        try
        {
            text = RegularFile.ReadText(path, MaxCatalogueBytes) ?? throw new IOException("no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: item catalogue cannot be read ({e.Message})", e);
        }
        return Parse(text, Path.GetFileName(path));
    }

    /// <exception cref="InvalidDataException">The text is not a valid catalogue.</exception>
    public static List<ItemKind> Parse(string json, string sourceName = FileName)
    {
        CatalogueFile? file;
        try
        {
            file = JsonSerializer.Deserialize(json, CatalogueJson.Default.CatalogueFile);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{sourceName}: {e.Message}", e);
        }
        if (file?.items is not { Count: > 0 } entries)
            throw new InvalidDataException($"{sourceName}: no \"items\" list");

        var items = new List<ItemKind>(entries.Count);
        for (int i = 0; i < entries.Count; i++)
            items.Add(ToKind(entries[i], i, entries.Count, sourceName));
        Validate(items, sourceName);
        ResolveSprites(items);
        return items;
    }

    /// <summary>Fills every kind's sprite from its name through the resolver (the given one, else <see cref="SpriteResolver"/>).</summary>
    public static void ResolveSprites(IEnumerable<ItemKind> items, Func<string, Sprite?>? resolver = null)
    {
        resolver ??= SpriteResolver;
        if (resolver is null) return;
        foreach (var kind in items)
            kind.sprite = kind.spriteName.Length > 0 ? resolver(kind.spriteName) : null;
    }

    /// <summary>The first Simple entry of the colour, or null when the catalogue has none.</summary>
    public static ItemKind? GetItemKindByColor(IReadOnlyList<ItemKind> items, ItemColor color)
    {
        foreach (var kind in items)
            if (kind.color == color && kind.itemType == ItemTypes.Simple)
                return kind;
        return null;
    }

    /// <summary>Catalogue index of this very record (by reference), -1 when it is not in the list.</summary>
    public static int IndexOf(IReadOnlyList<ItemKind> items, ItemKind kind)
    {
        for (int i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i], kind))
                return i;
        return -1;
    }

    private static ItemKind ToKind(Entry e, int position, int count, string source)
    {
        string where = $"{source} entry {position}";
        if (e.index is null)
            throw new InvalidDataException($"{where}: \"index\" is missing");
        if (e.index != position)
            throw new InvalidDataException($"{where}: says index {e.index}; entries must stay in index order");

        var kind = new ItemKind
        {
            spriteName = e.sprite ?? "",
            color = e.color is null ? 0 : ParseEnum<ItemColor>(e.color, where, "color"),
            itemType = e.type is null ? ItemTypes.Simple : ParseEnum<ItemTypes>(e.type, where, "type"),
            powerUp = e.powerUp is null ? Powerups.NONE : ParseEnum<Powerups>(e.powerUp, where, "powerUp"),
            overlay = e.overlay,
            overlayMode = e.overlayMode is null ? OverlayMode.Replace : ParseEnum<OverlayMode>(e.overlayMode, where, "overlayMode"),
            onDestroyEffect = e.onDestroyEffect,
            explosionType = e.explosionType is null ? BubbleExplosionType.NONE : ParseEnum<BubbleExplosionType>(e.explosionType, where, "explosionType"),
            onFallEffect = e.onFallEffect,
            appearBallAfterDestroyNum = e.appearBallAfterDestroyNum ?? 0,
            score = e.score ?? 10,
        };

        if (position == 0 && kind.color != 0)
            throw new InvalidDataException($"{where}: entry 0 is the empty cell and has no colour");
        if (position > 0 && kind.color == 0)
            throw new InvalidDataException($"{where}: \"color\" is missing");
        if (kind.itemType == ItemTypes.Extra && kind.powerUp == Powerups.NONE)
            throw new InvalidDataException($"{where}: an Extra kind needs a powerUp");
        if (kind.appearBallAfterDestroyNum >= count)
            throw new InvalidDataException($"{where}: appearBallAfterDestroyNum {kind.appearBallAfterDestroyNum} is not a catalogue index");
        return kind;
    }

    private static void Validate(List<ItemKind> items, string source)
    {
        // New bubbles of a palette colour are made from its Simple entry, so every colour a
        // palette can get (from a map, or the fallback YELLOW, RED, BLUE, GREEN, VIOLET) needs one.
        var needed = new HashSet<ItemColor> { ItemColor.YELLOW, ItemColor.RED, ItemColor.BLUE, ItemColor.GREEN, ItemColor.VIOLET };
        foreach (var kind in items.Skip(1))
            if ((kind.itemType == ItemTypes.Simple || kind.itemType.IsPet()) && kind.color.IsPaletteColor())
                needed.Add(kind.color);
        foreach (var color in needed)
            if (GetItemKindByColor(items, color) is null)
                throw new InvalidDataException($"{source}: no Simple kind for the palette colour {color}");
    }

    private static T ParseEnum<T>(string text, string where, string field) where T : struct, Enum
    {
        // Names only: a number here would silently survive a renumbering.
        if (text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-'
            && Enum.TryParse<T>(text, ignoreCase: false, out var value) && Enum.IsDefined(value))
            return value;
        throw new InvalidDataException($"{where}: '{text}' is not a {typeof(T).Name} name ({field})");
    }

    internal sealed class CatalogueFile
    {
        public List<Entry>? items { get; set; }
    }

    internal sealed class Entry
    {
        public int? index { get; set; }
        public string? sprite { get; set; }
        public string? color { get; set; }
        public string? type { get; set; }
        public string? powerUp { get; set; }
        public string? overlay { get; set; }
        public string? overlayMode { get; set; }
        public string? onDestroyEffect { get; set; }
        public string? explosionType { get; set; }
        public string? onFallEffect { get; set; }
        public int? appearBallAfterDestroyNum { get; set; }
        public int? score { get; set; }
    }
}
