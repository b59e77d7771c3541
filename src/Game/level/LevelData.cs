using System.Globalization;
using System.Text;
using QuillonDrift.Engine;

namespace QuillonDrift.Level;

/// <summary>
/// The parameters of the loaded level, filled by reading its file "Levels/N", and the
/// goal of that level. They stay until the next read overwrites them, or a new host starts.
/// </summary>
public static class LevelData
{
    public const int MapSize = 770;
    public const int PowerupCount = 4;

    /// <summary>
    /// The most shots a level may give. Shipped levels give 20 to 60; far above this the
    /// float countdown of the win sequence stops counting (from 2^25 on, minus one is lost).
    /// </summary>
    public const int MaxLimit = 999;

    // The loaded level's values belong to the running host (a new host starts before any
    // read); the hooks are set up per host too, by the game's setup.
    private sealed class Values
    {
        public readonly int[] map = new int[MapSize];
        public float limitAmount = 40;
        public TargetManager? targetManager;
        public readonly Dictionary<int, ItemColor> colorsDict = new();
        public int colors;
        public int star1, star2, star3;
        public int maxCols, maxRows;
        public readonly int[] powerups = new int[PowerupCount];
        public List<ItemTypes> petTargets = new();
        public LevelReadException? lastError;
        public string? lastLogged;
    }

    private sealed class Hooks
    {
        public Func<int> openLevel = () => 0;
        public Action<int>? currentLevelSink;
        public Func<int> stars = () => 0;
        public ILevelSource source = new FolderLevelSource(DefaultLevelsDirectory);
    }

    private static Values V => Run.Values<Values>();
    private static Hooks H => Run.Values<Hooks>();

    /// <summary>Catalogue index per cell; cell (row, col) is element row × maxCols + col.</summary>
    public static int[] map => V.map;

    /// <summary>
    /// Shots left. Never negative: a negative value stores 0. Only the operations below
    /// write it, so every change of the count has a name and one place to look.
    /// </summary>
    public static float LimitAmount
    {
        get => V.limitAmount;
        private set => V.limitAmount = value < 0 ? 0 : value;
    }

    /// <summary>The level file's shot limit.</summary>
    public static void SetLevelLimit(int shots) => LimitAmount = shots;

    /// <summary>One shot gone: a bubble left the launcher, or the win turned a shot left into a bonus bubble.</summary>
    public static void SpendShot() => LimitAmount -= 1;

    /// <summary>Extra moves bought with coins on the out-of-moves offer.</summary>
    public static void BuyMoves(int moves) => LimitAmount += moves;

    /// <summary>Extra moves granted by a rewarded video.</summary>
    public static void GrantVideoMoves(int moves) => LimitAmount += moves;

    /// <summary>The solver's unlimited mode: so many shots the limit never ends its search.</summary>
    public static void SetUnlimited(int shots) => LimitAmount = shots;

    /// <summary>The debug panel's and dev keys' levers (lose now, one shot left), and the tests' set-up.</summary>
    internal static void DevSetShots(float shots) => LimitAmount = shots;

    /// <summary>Goal of the loaded level; replaced by every "MODE" line read.</summary>
    public static TargetManager? targetManager { get => V.targetManager; set => V.targetManager = value; }

    /// <summary>The level palette: keys 0, 1, 2, ... in insertion order.</summary>
    public static Dictionary<int, ItemColor> colorsDict => V.colorsDict;

    /// <summary>Colour count of the "COLOR LIMIT" line; sizes the fallback palette.</summary>
    public static int colors { get => V.colors; set => V.colors = value; }

    public static int star1 { get => V.star1; set => V.star1 = value; }
    public static int star2 { get => V.star2; set => V.star2 = value; }
    public static int star3 { get => V.star3; set => V.star3 = value; }
    public static int maxCols { get => V.maxCols; set => V.maxCols = value; }
    public static int maxRows { get => V.maxRows; set => V.maxRows = value; }

    /// <summary>Amounts of FIRE, GROW, WATER, TRIPLE (index = Powerups value - 1); 0 hides that power-up.</summary>
    public static int[] powerups => V.powerups;

    /// <summary>
    /// One entry per character cell, in reading order. A new list is made by every full
    /// read; the play controller shows it as <c>mainscript.mLevelPetTargets</c>.
    /// </summary>
    public static List<ItemTypes> PetTargets { get => V.petTargets; set => V.petTargets = value; }

    // ---- hooks for code that does not exist yet ----

    /// <summary>The stored "OpenLevel" value (0 when none). Set by the player-state code.</summary>
    public static Func<int> OpenLevelProvider { get => H.openLevel; set => H.openLevel = value; }

    /// <summary>Receives the level number <see cref="LoadLevel(Action{int, int})"/> plays (<c>mainscript.currentLevel</c>).</summary>
    public static Action<int>? CurrentLevelSink { get => H.currentLevelSink; set => H.currentLevelSink = value; }

    /// <summary>The play controller's stars of the running level; the win test needs at least one.</summary>
    public static Func<int> StarsProvider { get => H.stars; set => H.stars = value; }

    // ---- where the files are ----

    public static string DefaultLevelsDirectory => Path.Combine(AppContext.BaseDirectory, "content", "Levels");

    public static ILevelSource Source { get => H.source; set => H.source = value; }

    /// <summary>Folder of the level files (for --levels-dir); null when the source is not a folder.</summary>
    public static string? LevelsDirectory
    {
        get => (Source as FolderLevelSource)?.Directory;
        set => Source = new FolderLevelSource(value ?? DefaultLevelsDirectory);
    }

    /// <summary>Why the last read failed; null after a read that succeeded.</summary>
    public static LevelReadException? LastError { get => V.lastError; private set => V.lastError = value; }

    public static string ResourceName(int level) => "Levels/" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Back to the values before any level was read (for reads without a host; a new host starts with these). Hooks and source stay.</summary>
    public static void Reset() => Run.Current.Forget<Values>();

    // ---- reading ----

    /// <summary>
    /// Used when the play scene starts: plays the stored "OpenLevel" (0 means level 1),
    /// reads it in full and calls <paramref name="callback"/>(maxRows, maxCols). On a failed
    /// read the callback is not called, the error is in <see cref="LastError"/> and false is returned.
    /// </summary>
    public static bool LoadLevel(Action<int, int> callback)
    {
        int level = OpenLevelProvider();
        if (level == 0) level = 1;
        CurrentLevelSink?.Invoke(level);
        if (!LoadDataFromLocal(level)) return false;
        callback(maxRows, maxCols);
        return true;
    }

    /// <summary>Full read of "Levels/N". False when the file is missing or malformed (see <see cref="LastError"/>).</summary>
    public static bool LoadDataFromLocal(int level) => Guard(() => ReadFull(level));

    /// <summary>Goal-only read for the map and the play menu: clears the palette and acts on "MODE" lines only.</summary>
    public static bool LoadLevel(int level) => Guard(() => ReadGoal(level));

    /// <summary>The goal of a level without building it; the previous goal when the read fails.</summary>
    public static TargetType GetTargetOnLevel(int level)
    {
        LoadLevel(level);
        return GetTarget();
    }

    private static bool Guard(Action read)
    {
        LastError = null;
        try
        {
            read();
            return true;
        }
        catch (LevelReadException e)
        {
            LastError = e;
            // The map, the play menu and the play scene each read the file; its fault is told once.
            if (V.lastLogged != e.Message) Log.Error(e.Message);
            V.lastLogged = e.Message;
            return false;
        }
    }

    private static readonly string[] prefixes =
    [
        "RANDOM_SIZE ", "BLOCKS_RANDOM_LEVEL ", "BLOCKS_TARGETS ", "MODE ", "SIZE ", "LIMIT ",
        "ADDITIONAL_LIMIT ", "COLOR LIMIT ", "STARS ", "POWERUPS ", "LINE_CONFIGURATION ", "LINE_TYPES ",
    ];

    /// <summary>The prefix a line starts with, first match in table order; null for a map row.</summary>
    private static string? Classify(string line)
    {
        foreach (var prefix in prefixes)
            if (line.StartsWith(prefix, StringComparison.Ordinal))
                return prefix;
        return null;
    }

    private static void ReadFull(int level)
    {
        string name = ResourceName(level);
        var items = Catalogue(name);
        string text = ReadText(level, name);

        // Start from an empty map: a file with fewer rows than the last one read must not
        // leave that level's lower rows on the board.
        Array.Clear(map);
        colorsDict.Clear();
        PetTargets = new List<ItemTypes>();
        int petCount = 0;
        int row = 0;
        bool sizeRead = false;

        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0) continue;
            var reader = new LineReader(name, i + 1);
            string? prefix = Classify(line);
            switch (prefix)
            {
                case null:
                    if (!sizeRead) throw reader.Fail("map row before the SIZE line");
                    ReadMapRow(line, row, items, ref petCount, reader);
                    row++;
                    break;
                case "MODE ":
                    SetTarget(reader.Goal(Value(line, prefix)));
                    break;
                case "SIZE ":
                {
                    var p = reader.Pieces(Value(line, prefix), 2, "columns/rows");
                    int cols = reader.Int(p[0]), rows = reader.Int(p[1]);
                    if (cols <= 0) throw reader.Fail($"{cols} columns: a row needs at least one");
                    if (rows < 0) throw reader.Fail($"{rows} rows cannot be");
                    maxCols = cols;
                    maxRows = rows;
                    sizeRead = true;
                    break;
                }
                case "LIMIT ":
                {
                    var p = reader.Pieces(Value(line, prefix), 2, "kind/amount");
                    reader.Int(p[0]);
                    int amount = reader.Int(p[1]);
                    if (amount > MaxLimit) throw reader.Fail($"{amount} shots: a level gives at most {MaxLimit}");
                    SetLevelLimit(amount);
                    break;
                }
                case "ADDITIONAL_LIMIT ":
                    reader.Int(reader.Pieces(Value(line, prefix), 2, "kind/amount")[1]);
                    break;
                case "COLOR LIMIT ":
                    colors = reader.Int(Value(line, prefix));
                    break;
                case "STARS ":
                {
                    var p = reader.Pieces(Value(line, prefix), 3, "star1/star2/star3");
                    int s1 = reader.Int(p[0]), s2 = reader.Int(p[1]), s3 = reader.Int(p[2]);
                    star1 = s1; star2 = s2; star3 = s3;
                    break;
                }
                case "POWERUPS ":
                {
                    var p = reader.Pieces(Value(line, prefix), PowerupCount, "FIRE/GROW/WATER/TRIPLE");
                    var amounts = new int[PowerupCount];
                    for (int k = 0; k < PowerupCount; k++) amounts[k] = reader.Int(p[k]);
                    amounts.CopyTo(powerups, 0);
                    break;
                }
                default:
                    // RANDOM_SIZE, BLOCKS_*, LINE_CONFIGURATION, LINE_TYPES: nothing to keep.
                    break;
            }
        }

        if (colorsDict.Count == 0) FallbackPalette(name);
        CheckPlayable(name, items);
        SetReaderTotal(items, petCount);
        // Playable, but not as drawn: what hangs loose drops on the first shot, whatever it is.
        if (LooseCells(items) is { Count: > 0 } loose)
            Log.Warning($"{name}: {LooseText(loose)}");
    }

    /// <summary>How the loose cells are told: "2 items hang loose: row 8 column 3, row 9 column 4".</summary>
    public static string LooseText(IReadOnlyList<(int row, int col)> loose) =>
        (loose.Count == 1 ? "1 item hangs loose" : $"{loose.Count} items hang loose") + " (held by nothing): "
        + string.Join(", ", loose.Take(6).Select(c => $"row {c.row} column {c.col}")) + (loose.Count > 6 ? ", ..." : "");

    /// <summary>
    /// Map cells that hold an item but hang by nothing: not joined, cell by cell, to the top row
    /// (to the centre bubble on a Round level). Neighbours are the six cells round a cell, odd rows
    /// set half a cell to the right, as the grid lays them out.
    /// </summary>
    public static List<(int row, int col)> LooseCells(IReadOnlyList<ItemKind> items)
    {
        int cols = maxCols, rows = Math.Min(maxRows, cols > 0 ? MapSize / cols : 0);
        bool Filled(int r, int c) => r >= 0 && r < rows && c >= 0 && c < cols && map[r * cols + c] > 0;
        bool round = targetManager?.targetType == TargetType.Round;
        var held = new bool[rows * cols];
        var todo = new Stack<(int, int)>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                if (!Filled(r, c)) continue;
                int v = map[r * cols + c];
                bool anchor = round ? v < items.Count && items[v].itemType == ItemTypes.Rotation : r == 0;
                if (anchor && !held[r * cols + c]) { held[r * cols + c] = true; todo.Push((r, c)); }
            }
        while (todo.Count > 0)
        {
            var (r, c) = todo.Pop();
            int shift = r % 2 == 0 ? -1 : 0;
            foreach (var (nr, nc) in new[] { (r, c - 1), (r, c + 1), (r - 1, c + shift), (r - 1, c + shift + 1), (r + 1, c + shift), (r + 1, c + shift + 1) })
                if (Filled(nr, nc) && !held[nr * cols + nc])
                {
                    held[nr * cols + nc] = true;
                    todo.Push((nr, nc));
                }
        }
        var loose = new List<(int, int)>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                if (Filled(r, c) && !held[r * cols + c]) loose.Add((r, c));
        return loose;
    }

    /// <summary>The loose cells of the level read last (see <see cref="LooseCells(IReadOnlyList{ItemKind})"/>).</summary>
    public static List<(int row, int col)> LooseCells() => LooseCells(LevelEditorBase.Instance?.items ?? (IReadOnlyList<ItemKind>)Array.Empty<ItemKind>());

    /// <summary>Refuses a level that can never be won, naming why.</summary>
    private static void CheckPlayable(string name, List<ItemKind> items)
    {
        var goal = targetManager?.targetType;
        if (goal == TargetType.Round)
        {
            // The board turns around its centre bubble and the win is freeing it.
            bool centre = false;
            for (int i = 0; i < MapSize && !centre; i++)
                centre = map[i] > 0 && items[map[i]].itemType == ItemTypes.Rotation;
            if (!centre) throw new LevelReadException(name, null, "a Round level needs a centre bubble (an item of type Rotation)");
        }
        else if (goal == TargetType.Top)
        {
            // The goal is clearing row 0: with nothing there the level can never be won.
            bool any = false;
            for (int col = 0; col < maxCols && col < MapSize && !any; col++)
                any = map[col] > 0;
            if (!any) throw new LevelReadException(name, null, "a Top level needs bubbles in its top row (the goal is to clear them), and its top row is empty");
        }
    }

    private static void ReadGoal(int level)
    {
        string name = ResourceName(level);
        string text = ReadText(level, name);
        colorsDict.Clear();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length > 0 && Classify(line) == "MODE ")
                SetTarget(new LineReader(name, i + 1).Goal(Value(line, "MODE ")));
        }
    }

    /// <summary>The value of a keyed line: the key word taken out wherever it appears, then trimmed.</summary>
    private static string Value(string line, string prefix) => line.Replace(prefix.TrimEnd(' '), "", StringComparison.Ordinal).Trim();

    private static void ReadMapRow(string line, int row, List<ItemKind> items, ref int petCount, LineReader reader)
    {
        var pieces = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length > maxCols)
            throw reader.Fail($"{pieces.Length} numbers in a row of {maxCols} columns");
        for (int col = 0; col < pieces.Length; col++)
        {
            int v = reader.Int(pieces[col]);
            if (v < 0 || v >= items.Count)
                throw reader.Fail($"{v} is not an item kind (the catalogue has 0 to {items.Count - 1})");
            var kind = items[v];
            long cell = (long)maxCols * row + col;
            if (cell >= MapSize)
                throw reader.Fail($"cell {cell} (row {row}, column {col}) is beyond the {MapSize} cells of the map");

            if (v > 0 && (kind.itemType == ItemTypes.Simple || kind.itemType.IsPet())
                && kind.color.IsPaletteColor() && !colorsDict.ContainsValue(kind.color))
                colorsDict.Add(colorsDict.Count, kind.color);

            if (v > 0 && kind.itemType.IsPet())
            {
                PetTargets.Add(kind.itemType);
                petCount++;
            }

            map[cell] = v;
        }
    }

    private static readonly ItemColor[] fallbackExtras = [ItemColor.BLUE, ItemColor.GREEN, ItemColor.VIOLET];

    /// <summary>A map without palette colours plays YELLOW, RED and random picks of BLUE, GREEN, VIOLET.</summary>
    private static void FallbackPalette(string name)
    {
        colorsDict.Add(0, ItemColor.YELLOW);
        colorsDict.Add(1, ItemColor.RED);
        int wanted = colors;
        int most = 2 + fallbackExtras.Length;
        if (wanted > most)
        {
            // Redrawing until a new colour turns up would never end here.
            Log.Warning($"{name}: COLOR LIMIT {colors} needs more colours than the fallback palette has; playing {most}");
            wanted = most;
        }
        for (int key = 2; key < wanted; key++)
        {
            ItemColor color;
            do color = fallbackExtras[GameRandom.Range(0, fallbackExtras.Length)];
            while (colorsDict.ContainsValue(color));
            colorsDict.Add(key, color);
        }
    }

    private static void SetReaderTotal(List<ItemKind> items, int petCount)
    {
        if (targetManager is null) return;
        switch (targetManager.targetType)
        {
            case TargetType.RescuePets:
                SetTotalTargetCount(petCount);
                break;
            case TargetType.Round:
                SetTotalTargetCount(1);
                break;
            case TargetType.Top:
            {
                // The goal bubbles of map row 0; the grid builder may count again once built.
                int goals = 0;
                for (int col = 0; col < maxCols && col < MapSize; col++)
                    if (map[col] > 0 && TopTarget.IsGoalKind(items[map[col]]))
                        goals++;
                SetTotalTargetCount(goals);
                break;
            }
        }
    }

    private static List<ItemKind> Catalogue(string name) =>
        LevelEditorBase.Instance?.items is { Count: > 0 } items
            ? items
            : throw new LevelReadException(name, null, "no item catalogue is loaded");

    private static string ReadText(int level, string name)
    {
        string? text;
        try
        {
            text = Source.ReadLevel(level);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelReadException(name, null, $"cannot be read: {e.Message}", e);
        }
        return text ?? throw new LevelReadException(name, null, $"no such level (looked for {Source.Describe(level)})");
    }

    /// <summary>Parsing helpers that know which line they are on.</summary>
    private readonly struct LineReader(string name, int line)
    {
        public LevelReadException Fail(string reason) => new(name, line, reason);

        public int Int(string piece)
        {
            // Surrounding white space (a trailing carriage return) is allowed, inner is not.
            const NumberStyles style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
            if (int.TryParse(piece, style, CultureInfo.InvariantCulture, out int value)) return value;
            throw Fail($"'{Show(piece)}' is not an integer");
        }

        public string[] Pieces(string value, int needed, string form)
        {
            var pieces = value.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (pieces.Length < needed)
                throw Fail($"'{Show(value)}' has {pieces.Length} of the {needed} values {form}");
            return pieces;
        }

        public TargetType Goal(string value)
        {
            int mode = Int(value);
            if (!Enum.IsDefined((TargetType)mode))
                throw Fail($"MODE {mode} is not a level goal (0 Top, 1 Round, 2 RescuePets)");
            return (TargetType)mode;
        }
    }

    /// <summary>A piece of text with control characters made visible, for messages.</summary>
    private static string Show(string text)
    {
        // Keep one line short even when the file is a wall of junk.
        const int Longest = 40;
        bool cut = text.Length > Longest;
        if (cut) text = text[..Longest];
        var sb = new StringBuilder(text.Length + 3);
        foreach (char c in text)
            sb.Append(c switch
            {
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        if (cut) sb.Append("...");
        return sb.ToString();
    }

    // ---- goal ----

    public static void SetTarget(TargetType targetType) => targetManager = new TargetManager(targetType);

    /// <summary>The loaded level's goal; Top (the default value) before any level is read.</summary>
    public static TargetType GetTarget() => targetManager?.GetTarget() ?? default;

    public static int GetTargetCount() => targetManager?.GetTargetCount() ?? 0;

    public static int GetTotalTargetCount() => targetManager?.GetTotalTargetCount() ?? 0;

    public static void AddTargetCount(int inc) => targetManager?.AddTargetCount(inc);

    public static void SetTotalTargetCount(int n) => targetManager?.SetTotalTargetCount(n);

    public static bool IsTargetCubs() => targetManager is { targetType: TargetType.RescuePets };

    /// <summary>The win test: the goal is met and the player has at least one star.</summary>
    /// <summary>The goal itself is met (stars aside).</summary>
    public static bool GoalMet() => targetManager is { } m && m.CheckTargetComplete();

    public static bool CheckTargetComplete() => targetManager is { } m && m.CheckTargetComplete() && StarsProvider() > 0;
}
