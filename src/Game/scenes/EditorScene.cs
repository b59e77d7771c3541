using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Editor;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.UI;

namespace QuillonDrift.Scenes;

/// <summary>
/// The level editor "editor": the board of the level format's eleven columns, a palette of every
/// catalogue kind, the level's settings, saving to and opening from "My levels", the solver's
/// verdict and a test play. The work happens in <see cref="EditorModel"/>; this is its screen.
/// </summary>
public static class EditorScene
{
    /// <summary>
    /// The name the scene is loaded by; Report also compares the active scene with it, and TestPlay
    /// hands it to CustomPlay.
    /// </summary>
    public const string Name = "editor";

    /// <summary>Reference pixels of a board cell, and between two rows (the hexagonal grid).</summary>
    public const float Cell = 44f, RowStep = 38f;
    /// <summary>
    /// Rows on screen at once. The image grids of EditorScreen have this many rows, and a longer
    /// level is seen by moving its topRow.
    /// </summary>
    public const int VisibleRows = 12;
    /// <summary>Canvas point (from the centre, y up) of the top visible row's first cell.</summary>
    public static readonly Vector2 BoardTopLeft = new(-231f, 349f);

    /// <summary>
    /// Kept through Run.Values, so it belongs to the run and not to the scene: leaving the editor
    /// and coming back finds the same model and the same way back.
    /// </summary>
    private sealed class Holder { public EditorModel? model; public string back = SceneNames.MenuScene; }

    /// <summary>Opens the editor; its back button (and Escape) lead to <paramref name="from"/>.</summary>
    public static void Open(string from)
    {
        // Set before the load; a scene opened by its name alone keeps the value from before, or
        // the title scene when there was none.
        Run.Values<Holder>().back = from;
        SceneManager.LoadScene(Name);
    }

    /// <summary>Where the editor's back button leads: the scene it was opened from (the title when started on it).</summary>
    public static string BackScene => Run.Values<Holder>().back;

    /// <summary>The level being edited; it stays for the whole run, so a test play comes back to it.</summary>
    public static EditorModel Model
    {
        get
        {
            // Made on first use from the catalogue's items, then handed out again as the same
            // object. Reading this property is therefore enough to create the model, even from
            // Report.
            var h = Run.Values<Holder>();
            return h.model ??= new EditorModel(LevelEditorBase.EnsureInstance().items);
        }
    }

    public static void Build()
    {
        CustomPlay.End();
        ProcessObjects.Ensure();

        MenuScene.TitleBackdrop();

        var canvas = UIFactory.CreateCanvas(SceneNames.Canvas).gameObject;
        var screen = UIFactory.CreateStretched(canvas, "EditorScreen").gameObject;
        var view = screen.AddComponent<EditorScreen>();
        view.Build(screen, UiKit.MenuCanvas());
        new GameObject("PadFocus").AddComponent<PadFocus>();
    }

    /// <summary>Canvas point (from the centre, y up) of a cell shown at visible row <paramref name="v"/>.</summary>
    public static Vector2 CellCentre(int row, int v, int col) =>
        new(BoardTopLeft.X + (row % 2 == 1 ? Cell / 2 : 0) + col * Cell, BoardTopLeft.Y - v * RowStep);

    /// <summary>The cell under a canvas point, or null: the row by height, then the column in that row's offset.</summary>
    public static (int row, int col)? CellAt(Vector2 canvasPoint, int topRow)
    {
        // The inverse of CellCentre, so the two must change together. With topRow 0 the point
        // (-209, 311) gives v = (349 - 311) / 38 = 1, so row 1; that row is odd, its first cell
        // lies at -231 + 22 = -209, and the column is 0.
        int v = (int)MathF.Round((BoardTopLeft.Y - canvasPoint.Y) / RowStep);
        if (v < 0 || v >= VisibleRows) return null;
        // The half-cell shift follows the level's row, not the visible one: after scrolling by one
        // row, the top visible row is an odd one and is shifted.
        int row = topRow + v;
        float x0 = BoardTopLeft.X + (row % 2 == 1 ? Cell / 2 : 0);
        int col = (int)MathF.Round((canvasPoint.X - x0) / Cell);
        // The row is tested against the format's limit and not the level's present length, so a
        // cell below the last row is still found and can be painted to add rows.
        if (col < 0 || col >= LevelDraft.Columns || row >= LevelDraft.MaxRows) return null;
        if (MathF.Abs(canvasPoint.X - (x0 + col * Cell)) > Cell / 2 || MathF.Abs(canvasPoint.Y - (BoardTopLeft.Y - v * RowStep)) > RowStep / 2) return null;
        return (row, col);
    }

    /// <summary>What a catalogue kind is, in a player's words and language.</summary>
    public static string KindName(ItemKind? k)
    {
        if (k is null) return Lang.T("Eraser: empties a cell");
        return k.itemType switch
        {
            ItemTypes.Simple => k.color switch
            {
                ItemColor.random => Lang.T("Bubble of a random colour"),
                ItemColor.Unbreakable => Lang.T("Stone: never bursts, only drops"),
                ItemColor.WILD_BUBBLE => Lang.T("Wildcard: matches every colour"),
                ItemColor.TRANSPARENT => Lang.T("Glass: a shot takes its place"),
                // One text a colour: an adjective agrees with its bubble differently in each language.
                _ => Lang.T(ColourName(k.color) + " bubble"),
            },
            ItemTypes.Cub or ItemTypes.Tiko or ItemTypes.Bramo or ItemTypes.Minzel => Lang.F("{0}, a character to free ({1})", k.itemType, ColourWord(k.color)),
            ItemTypes.Extra => Lang.T(k.powerUp switch
            {
                Powerups.FIRE => "Fire bubble: a bomb",
                Powerups.GROW => "Grow bubble",
                Powerups.WATER => "Water bubble: a laser along its row",
                Powerups.TRIPLE => "Triple bubble",
                Powerups.MINI_BOMB => "Mini bomb",
                _ => "Power-up bubble",
            }),
            ItemTypes.Breakable => k.appearBallAfterDestroyNum > 0 && LevelEditorBase.Instance?.items is { } items
                && k.GetNextBallAfterDestroy(items) is { color: not ItemColor.random } inner
                ? Lang.F("Shell: opens into {0}", ColourWord(inner.color))
                : Lang.T("Shell: opens into a random colour"),
            ItemTypes.Worm_hole => Lang.T("Wormhole: swallows a shot"),
            ItemTypes.Rotation => Lang.T("Centre of a Round level"),
            _ => k.ToString(),
        };
    }

    /// <summary>A colour as a word inside a sentence ("blue"), in the player's language.</summary>
    public static string ColourWord(ItemColor c) => Lang.T(ColourName(c).ToLowerInvariant());

    /// <summary>
    /// Three colours have names of their own; the others keep their first letter and get the rest
    /// in lower case, so TRANSPARENT becomes "Transparent" and random stays "random".
    /// </summary>
    public static string ColourName(ItemColor c) => c switch
    {
        ItemColor.Custom_01 => "Pink",
        ItemColor.Custom_02 => "Teal",
        ItemColor.Custom_03 => "Brown",
        _ => c.ToString()[..1] + c.ToString()[1..].ToLowerInvariant(),
    };

    /// <summary>The model's goal summary ("Free 2 characters") in the player's language.</summary>
    public static string GoalText(EditorModel m) => m.Level.Goal switch
    {
        TargetType.RescuePets => m.Characters == 1 ? Lang.T("Free 1 character") : Lang.F("Free {0} characters", m.Characters),
        TargetType.Top => m.TopGoals == 1 ? Lang.T("Clear 1 top bubble") : Lang.F("Clear {0} top bubbles", m.TopGoals),
        _ => Lang.T("Free the centre"),
    };

    public static string GoalName(TargetType g) => Lang.T(g switch
    {
        TargetType.RescuePets => "Free the characters",
        TargetType.Top => "Clear the top row",
        _ => "Free the centre (Round)",
    });
}
