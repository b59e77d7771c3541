using System.Globalization;
using System.Text.Json;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Editor;

/// <summary>
/// The player's own levels: files in the data folder's "levels" folder, named by number from 1
/// without gaps like the game's levels, so the folder plays as a level set with --levels-dir.
/// The names the player gives them are kept beside them in "names.json". Nothing the player
/// types becomes a path: a level is found by its number alone, and a number is checked to name
/// a file directly inside the folder.
/// </summary>
public sealed class PlayerLevels
{
    public const string FolderName = "levels";
    public const string NamesFile = "names.json";
    public const int MaxNameLength = 32;
    /// <summary>More than anyone makes; keeps a listing and a number bounded.</summary>
    public const int MaxLevels = 999;

    public string Directory { get; }

    public PlayerLevels(string directory) => Directory = Path.GetFullPath(directory);

    /// <summary>The player's levels of a data folder (null: a temporary folder of the run, for a run kept in memory).</summary>
    public static PlayerLevels ForDataDir(string? dataDir) =>
        new(Path.Combine(dataDir ?? Run.Values<Holder>().memoryDir, FolderName));

    private sealed class Holder
    {
        public string? dataDir;
        public readonly string memoryDir = Path.Combine(Path.GetTempPath(), "quillon-drift-memory-" + Guid.NewGuid().ToString("N"));
    }

    /// <summary>The data folder of the running game (set up per host).</summary>
    public static string? DataDir
    {
        get => Run.Values<Holder>().dataDir;
        set => Run.Values<Holder>().dataDir = value;
    }

    public static PlayerLevels Current => ForDataDir(DataDir);

    // ---- the path rule ----

    /// <summary>
    /// The file of level <paramref name="slot"/>, given as the player or a listing gave it: a whole
    /// number from 1 to <see cref="MaxLevels"/> in its plain form. Anything else (a path, "..", a
    /// sign, leading zeros, spaces, a NUL) is refused with null: no text can reach outside the folder.
    /// </summary>
    public string? FileFor(string slot)
    {
        if (string.IsNullOrEmpty(slot) || slot.Length > 3) return null;
        if (!int.TryParse(slot, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return null;
        if (n < 1 || n > MaxLevels || n.ToString(CultureInfo.InvariantCulture) != slot) return null;
        return Inside(n.ToString(CultureInfo.InvariantCulture));
    }

    public string FileFor(int number) =>
        number is >= 1 and <= MaxLevels ? Inside(number.ToString(CultureInfo.InvariantCulture))! : throw new ArgumentOutOfRangeException(nameof(number));

    /// <summary>The path of <paramref name="name"/> in the folder, or null when it would land anywhere else.</summary>
    private string? Inside(string name)
    {
        var full = Path.GetFullPath(Path.Combine(Directory, name));
        return string.Equals(Path.GetDirectoryName(full), Directory, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>A name the player typed, kept to what a title may hold: letters, digits, spaces and a few marks, one line, at most <see cref="MaxNameLength"/>.</summary>
    public static string CleanName(string typed)
    {
        var kept = new string(typed.Where(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '\'' or '!' or '.' or ',' or '&').ToArray());
        kept = string.Join(' ', kept.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        return kept.Length > MaxNameLength ? kept[..MaxNameLength].TrimEnd() : kept;
    }

    // ---- listing ----

    /// <summary>The player's levels 1, 2, ... up to the first missing number, with their names.</summary>
    public IReadOnlyList<PlayerLevel> List()
    {
        var names = Names();
        var list = new List<PlayerLevel>();
        for (int n = 1; n <= MaxLevels && File.Exists(FileFor(n)); n++)
            list.Add(new PlayerLevel(n, names.GetValueOrDefault(n, "")));
        return list;
    }

    /// <summary>The number a new level is saved as: the first free one.</summary>
    public int NextNumber() => List().Count + 1;

    // ---- reading and writing ----

    /// <summary>Reads level <paramref name="number"/> through the level reader; null with the reason when it cannot be used.</summary>
    public LevelDraft? Load(int number, out string? error)
    {
        string? text;
        try
        {
            text = RegularFile.ReadText(FileFor(number), FolderLevelSource.MaxLevelBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"My level {number} cannot be read: {e.Message}";
            return null;
        }
        if (text is null)
        {
            error = $"There is no level {number} in {Directory}";
            return null;
        }
        var d = LevelWriter.Read(text, out var why, number);
        error = why;
        return d;
    }

    /// <summary>
    /// Saves <paramref name="text"/> as level <paramref name="number"/> (an existing one, or the
    /// next free number) with the player's <paramref name="name"/>. The reader checks the text first:
    /// a level it would refuse is not written, and its message comes back. Null when saved.
    /// </summary>
    public string? Save(int number, string text, string name)
    {
        int next = NextNumber();
        if (number < 1 || number > next) return $"Levels are numbered without gaps: save as level {next} or over one of 1 to {next - 1}";
        if (number > MaxLevels) return $"There is room for {MaxLevels} levels";
        if (LevelWriter.Check(text) is { } refused) return refused;
        try
        {
            // The player's own folder only: a link in its place would carry the write out of the data folder.
            if (DataFile.EntryOf(Directory) == DataFile.Entry.Link)
                throw new IOException($"{Directory} is a symbolic link; the game writes only into a folder of its own");
            System.IO.Directory.CreateDirectory(Directory);
            WriteFile(FileFor(number), text);
            var names = Names();
            string clean = CleanName(name);
            if (clean.Length > 0) names[number] = clean; else names.Remove(number);
            WriteFile(Path.Combine(Directory, NamesFile), JsonSerializer.Serialize(names.ToDictionary(p => p.Key.ToString(CultureInfo.InvariantCulture), p => p.Value), PlainJson.Default.DictionaryStringString));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"My level {number} could not be saved: {e.Message}");
            return $"Could not save: {e.Message}";
        }
        Log.Info($"Saved my level {number} to {FileFor(number)}");
        return null;
    }

    /// <summary>
    /// Writes through a temporary file and a rename, so a crash never leaves half a level, and never
    /// through a link: a symbolic link in the folder is replaced, not followed.
    /// </summary>
    private static void WriteFile(string path, string text) => DataFile.WriteAtomic(path, text);

    private Dictionary<int, string> Names()
    {
        var names = new Dictionary<int, string>();
        string path = Path.Combine(Directory, NamesFile);
        try
        {
            var text = RegularFile.ReadText(path, 256 * 1024);
            if (text is null) return names;
            var raw = JsonSerializer.Deserialize(text, PlainJson.Default.DictionaryStringString);
            if (raw is null) return names;
            foreach (var (key, value) in raw)
                if (int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= MaxLevels && value is not null)
                    names[n] = CleanName(value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // The names are a nicety: a damaged file only costs them, never a level.
            Log.Warning($"The names of my levels could not be read ({e.Message}); they show as numbers");
        }
        return names;
    }
}
