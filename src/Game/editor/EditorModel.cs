using QuillonDrift.Level;

namespace QuillonDrift.Editor;

/// <summary>
/// The level editor's state and everything it can do to a level, apart from any screen:
/// paint and erase cells, set the goal, the shots, the colours, the stars and the lamps,
/// undo, and turn the level into the file's text. The scene calls these; so do the tests.
/// </summary>
public sealed class EditorModel
{
    /// <summary>The eraser in the palette: painting with it empties a cell.</summary>
    public const int Eraser = 0;
    public const int MinRows = 1;
    private const int UndoDepth = 64;

    private readonly List<LevelDraft> undo = new();
    private bool strokeOpen;

    public LevelDraft Level { get; private set; }
    /// <summary>The catalogue the palette offers (index = number in the file).</summary>
    public IReadOnlyList<ItemKind> Kinds { get; }
    /// <summary>The kind painted with; <see cref="Eraser"/> erases.</summary>
    public int Selected { get; private set; } = 1;
    /// <summary>The player's level this was opened from or last saved as; null for a new one.</summary>
    public int? Number { get; set; }
    /// <summary>The name the player gave it.</summary>
    public string Name { get; set; } = "";
    /// <summary>Changed since it was opened or saved.</summary>
    public bool Dirty { get; private set; }
    /// <summary>Bumped on every change, so a view redraws only when something moved.</summary>
    public int Version { get; private set; }

    public EditorModel(IReadOnlyList<ItemKind> kinds, LevelDraft? level = null)
    {
        Kinds = kinds;
        Level = level?.Copy() ?? Starter();
    }

    /// <summary>A small level to start from: a few rows of three colours and a character to free.</summary>
    public static LevelDraft Starter()
    {
        var d = new LevelDraft { Goal = TargetType.RescuePets, Rows = 8, Limit = 20, ColourLimit = 3, Star1 = 100, Star2 = 600, Star3 = 1200 };
        int[] colours = [1, 2, 3];
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < LevelDraft.Columns; c++)
                d[r, c] = colours[(c / 2 + r) % colours.Length];
        d[1, 5] = 11;
        return d;
    }

    public ItemKind? KindOf(int index) => index > 0 && index < Kinds.Count ? Kinds[index] : null;

    public void Select(int kind)
    {
        if (kind < 0 || kind >= Kinds.Count) return;
        Selected = kind;
        Version++;
    }

    // ---- cells ----

    /// <summary>
    /// Paints the selected kind into a cell (erases with the eraser). A cell below the last row
    /// makes the level longer. Cells outside the grid are left alone; false when nothing changed.
    /// </summary>
    public bool Paint(int row, int col) => Put(row, col, Selected);

    public bool Paint(int row, int col, int kind) => Put(row, col, kind);

    public bool Erase(int row, int col) => Put(row, col, Eraser);

    private bool Put(int row, int col, int kind)
    {
        if (row < 0 || row >= LevelDraft.MaxRows || col < 0 || col >= LevelDraft.Columns) return false;
        if (kind < 0 || kind >= Kinds.Count) return false;
        // Erasing an empty cell below the level changes nothing either.
        if (Level[row, col] == kind && (row < Level.Rows || kind == Eraser)) return false;
        Remember();
        Level[row, col] = kind;
        if (kind != Eraser && row >= Level.Rows) Level.Rows = row + 1;
        Changed();
        return true;
    }

    /// <summary>
    /// A drag paints many cells as one step of the undo list: between <see cref="BeginStroke"/>
    /// and <see cref="EndStroke"/> only the first change is remembered.
    /// </summary>
    public void BeginStroke() { Remember(); strokeOpen = true; }

    public void EndStroke()
    {
        strokeOpen = false;
        // A stroke that changed nothing leaves nothing to undo.
        if (undo.Count > 0 && undo[^1].SameAs(Level)) undo.RemoveAt(undo.Count - 1);
    }

    /// <summary>Empties every cell; the rows and the settings stay.</summary>
    public void ClearCells()
    {
        Remember();
        Array.Clear(Level.Cells);
        Changed();
    }

    /// <summary>Rows in the file; cells below a removed row are emptied.</summary>
    public void SetRows(int rows)
    {
        rows = Math.Clamp(rows, MinRows, LevelDraft.MaxRows);
        if (rows == Level.Rows) return;
        Remember();
        if (rows < Level.Rows) Array.Clear(Level.Cells, rows * LevelDraft.Columns, Level.Cells.Length - rows * LevelDraft.Columns);
        Level.Rows = rows;
        Changed();
    }

    // ---- settings ----

    public void SetGoal(TargetType goal)
    {
        if (!Enum.IsDefined(goal) || goal == Level.Goal) return;
        Remember();
        Level.Goal = goal;
        Changed();
    }

    /// <summary>The next goal in the order Rescue, Top, Round.</summary>
    public void NextGoal() => SetGoal(Level.Goal switch
    {
        TargetType.RescuePets => TargetType.Top,
        TargetType.Top => TargetType.Round,
        _ => TargetType.RescuePets,
    });

    public void SetLimit(int shots) => Set(ref Level.Limit, Math.Clamp(shots, 1, LevelData.MaxLimit));

    public void SetColourLimit(int colours) => Set(ref Level.ColourLimit, Math.Clamp(colours, 1, LevelDraft.MaxColours));

    /// <summary>
    /// Sets the score for star <paramref name="star"/> (1 to 3). The three stay in order: a
    /// higher first star lifts the ones above it, a lower third lowers the ones under it.
    /// </summary>
    public void SetStar(int star, int score)
    {
        if (star is < 1 or > 3) return;
        score = Math.Clamp(score, 0, 9_999_990);
        int[] s = [Level.Star1, Level.Star2, Level.Star3];
        if (s[star - 1] == score) return;
        Remember();
        s[star - 1] = score;
        for (int i = star; i < 3; i++) s[i] = Math.Max(s[i], s[i - 1]);
        for (int i = star - 2; i >= 0; i--) s[i] = Math.Min(s[i], s[i + 1]);
        (Level.Star1, Level.Star2, Level.Star3) = (s[0], s[1], s[2]);
        Changed();
    }

    public int Star(int star) => star switch { 1 => Level.Star1, 2 => Level.Star2, 3 => Level.Star3, _ => 0 };

    /// <summary>Lamp <paramref name="index"/> (0 FIRE, 1 GROW, 2 WATER, 3 TRIPLE); 0 hides it.</summary>
    public void SetPowerup(int index, int amount)
    {
        if (index < 0 || index >= Level.Powerups.Length) return;
        Set(ref Level.Powerups[index], Math.Clamp(amount, 0, LevelDraft.MaxPowerup));
    }

    private void Set(ref int field, int value)
    {
        if (field == value) return;
        Remember();
        field = value;
        Changed();
    }

    // ---- undo ----

    public bool CanUndo => undo.Count > 0;

    public bool Undo()
    {
        if (undo.Count == 0) return false;
        Level = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        Changed();
        return true;
    }

    private void Remember()
    {
        if (strokeOpen) return;
        undo.Add(Level.Copy());
        if (undo.Count > UndoDepth) undo.RemoveAt(0);
    }

    private void Changed()
    {
        Dirty = true;
        Version++;
    }

    // ---- the file ----

    /// <summary>The level in the file format.</summary>
    public string Text => LevelWriter.Write(Level);

    /// <summary>What the reader says against the level, or null when it would play it.</summary>
    public string? Problem() => LevelWriter.Check(Text);

    /// <summary>Replaces the level with one read from a file (clears the undo list).</summary>
    public void Load(LevelDraft level, int? number, string name)
    {
        Level = level.Copy();
        Number = number;
        Name = name;
        undo.Clear();
        Dirty = false;
        Version++;
    }

    /// <summary>A fresh level to start from.</summary>
    public void New()
    {
        Load(Starter(), null, "");
        Dirty = false;
    }

    public void MarkSaved(int number, string name)
    {
        Number = number;
        Name = name;
        Dirty = false;
        Version++;
    }

    // ---- what the level holds ----

    /// <summary>Characters on the board (the rescue goal's count).</summary>
    public int Characters => CountCells(k => k.itemType.IsPet());

    /// <summary>Goal bubbles of the top row (the Top goal's count).</summary>
    public int TopGoals
    {
        get
        {
            int n = 0;
            for (int c = 0; c < LevelDraft.Columns; c++)
                if (KindOf(Level[0, c]) is { } k && TopTarget.IsGoalKind(k)) n++;
            return n;
        }
    }

    /// <summary>Palette colours the map brings (plain bubbles and characters).</summary>
    public int MapColours
    {
        get
        {
            var seen = new HashSet<ItemColor>();
            for (int i = 0; i < Level.Rows * LevelDraft.Columns; i++)
                if (KindOf(Level.Cells[i]) is { } k && (k.itemType == ItemTypes.Simple || k.itemType.IsPet()) && k.color.IsPaletteColor())
                    seen.Add(k.color);
            return seen.Count;
        }
    }

    /// <summary>What the goal asks, in words ("Free 2 characters").</summary>
    public string GoalSummary => Level.Goal switch
    {
        TargetType.RescuePets => Characters == 1 ? "Free 1 character" : $"Free {Characters} characters",
        TargetType.Top => TopGoals == 1 ? "Clear 1 top bubble" : $"Clear {TopGoals} top bubbles",
        _ => "Free the centre",
    };

    private int CountCells(Func<ItemKind, bool> which)
    {
        int n = 0;
        for (int i = 0; i < Level.Rows * LevelDraft.Columns; i++)
            if (KindOf(Level.Cells[i]) is { } k && which(k)) n++;
        return n;
    }
}
