using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Scenes;
using QuillonDrift.UI;

namespace QuillonDrift.Editor;

/// <summary>
/// The editor by gamepad. Off the board the menus' focus ring walks the editor's buttons (the
/// palette's kinds among them: A picks one); moved onto the board it becomes a cursor on a cell:
/// the d-pad or the stick moves it (scrolling the board at its ends), A places the chosen kind (a
/// cell that holds it already is emptied, as a click does; A held paints along), B takes the
/// focus back to the palette. Past the board's bottom the focus goes down to the buttons, past
/// its top row up to the top bar.
/// </summary>
public sealed class EditorPad : Component
{
    /// <summary>The invisible button over the board that the focus moves onto to reach the cells.</summary>
    public const string BoardButton = "BoardPad";

    internal EditorScreen screen = null!;
    internal Button board = null!;
    private GameObject? ring;
    private (int row, int col) shownAt = (-1, -1);
    private int paintKind;
    private bool painting;
    private int backFrame = -1;
    private Vector2 heldDir;
    private float repeatAt;

    /// <summary>The cursor stands on the board.</summary>
    public bool OnBoard { get; private set; }
    /// <summary>The cell the cursor is on (row of the level, column).</summary>
    public (int row, int col) Cursor { get; private set; }

    public static EditorPad? Current => GameObject.FindObjectOfType<EditorPad>();

    /// <summary>B was this frame's "leave the board" (the editor does not also leave the scene on it).</summary>
    public bool TookBack => OnBoard || backFrame == Time.frameCount;

    /// <summary>What the menus' focus walks in the editor: the open dialog, else the screen's buttons, else nothing (the cursor is on the board).</summary>
    public GameObject? FocusRoot() => screen.OpenDialog ?? (OnBoard ? null : screen.gameObject);

    protected override void Update()
    {
        // Only a pad reaches the board through its button: the mouse paints the cells under it.
        board.enabled = Input.padKind != PadKind.None;
        if (Input.padKind == PadKind.None || screen.OpenDialog is not null)
        {
            if (OnBoard) Leave(null);
            ShowRing();
            return;
        }
        if (!OnBoard)
        {
            if (PadFocus.Current?.focused == board) Enter();
            ShowRing();
            return;
        }
        var model = EditorScene.Model;
        if (Input.UIBackPressed)
        {
            Leave(PaletteButton(model.Selected));
            backFrame = Time.frameCount;
            ShowRing();
            return;
        }
        var dir = Direction();
        if (dir != Vector2.Zero) Move(dir);
        if (!OnBoard) { ShowRing(); return; }
        if (Input.GetUIPadButtonDown(PadButton.A))
        {
            var (r, c) = Cursor;
            painting = true;
            paintKind = model.Level[r, c] == model.Selected && r < model.Level.Rows ? EditorModel.Eraser : model.Selected;
            model.BeginStroke();
            model.Paint(r, c, paintKind);
            SoundBase.Instance?.PlaySound(SoundBase.Instance.click);
        }
        else if (painting && Input.GetUIPadButton(PadButton.A)) model.Paint(Cursor.row, Cursor.col, paintKind);
        if (painting && !Input.GetUIPadButton(PadButton.A)) EndStroke();
        ShowRing();
    }

    private void EndStroke()
    {
        if (!painting) return;
        painting = false;
        EditorScene.Model.EndStroke();
    }

    /// <summary>Onto the board: the cell nearest to where the focus came from.</summary>
    private void Enter()
    {
        var from = PadFocus.Current?.Previous is { IsAlive: true } p && p.GetComponent<UIRect>() is { } pr ? pr.GetScreenRect().center : new Vector2(Screen.ReferenceWidth / 2f, 0);
        // A button above the board enters at its top row, one below it at the bottom.
        var canvas = from - new Vector2(Screen.ReferenceWidth / 2f, Screen.ReferenceHeight / 2f);
        int v = canvas.Y > EditorScene.BoardTopLeft.Y ? 0 : EditorScene.VisibleRows - 1;
        int row = Math.Min(screen.TopRow + v, LevelDraft.MaxRows - 1);
        int col = Math.Clamp((int)MathF.Round((canvas.X - EditorScene.BoardTopLeft.X - (row % 2 == 1 ? EditorScene.Cell / 2 : 0)) / EditorScene.Cell), 0, LevelDraft.Columns - 1);
        Cursor = (row, col);
        OnBoard = true;
        SoundBase.Instance?.PlaySound(SoundBase.Instance.click);
    }

    private void Leave(Button? to)
    {
        EndStroke();
        OnBoard = false;
        if (to is not null) PadFocus.Current?.FocusOn(to);
    }

    private void Move(Vector2 dir)
    {
        var (row, col) = Cursor;
        if (dir.Y != 0)
        {
            int want = row + (dir.Y < 0 ? 1 : -1);
            if (want < 0) { Leave(Nearest(true)); return; }
            if (want >= LevelDraft.MaxRows) { Leave(Nearest(false)); return; }
            int wantV = want - screen.TopRow;
            if (wantV < 0 || wantV >= EditorScene.VisibleRows)
            {
                // At the board's edge: scroll while it can, else the focus leaves it.
                int before = screen.TopRow;
                screen.ScrollBy(wantV < 0 ? -1 : 1);
                if (screen.TopRow == before) { Leave(Nearest(wantV < 0)); return; }
            }
            // Between offset rows the column that lies under the cursor is kept.
            col = Math.Clamp(col, 0, LevelDraft.Columns - 1);
            row = want;
        }
        else
        {
            int want = col + (dir.X > 0 ? 1 : -1);
            if (want < 0 || want >= LevelDraft.Columns) return;
            col = want;
        }
        Cursor = (row, col);
        SoundBase.Instance?.PlaySound(SoundBase.Instance.click);
    }

    /// <summary>The button the focus goes to off the board's top (the top bar) or bottom (the buttons under it), nearest the cursor's column.</summary>
    private Button? Nearest(bool up)
    {
        var at = EditorScene.CellCentre(Cursor.row, Math.Clamp(Cursor.row - screen.TopRow, 0, EditorScene.VisibleRows - 1), Cursor.col);
        var from = at + new Vector2(Screen.ReferenceWidth / 2f, Screen.ReferenceHeight / 2f);
        Button? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var b in screen.gameObject.GetComponentsInChildren<Button>())
        {
            if (b == board || !b.IsInteractable() || !b.gameObject.activeInHierarchy || b.GetComponent<UIRect>() is not { } r) continue;
            var c = r.GetScreenRect().center;
            float dy = up ? c.Y - from.Y : from.Y - c.Y;
            if (dy <= 0) continue;
            float score = dy + 2f * MathF.Abs(c.X - from.X);
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private Button? PaletteButton(int kind) => screen.gameObject.FindDeep("Kind" + kind)?.GetComponent<Button>();

    private Vector2 Direction()
    {
        if (Input.GetUIPadButtonDown(PadButton.Up)) return Vector2.UnitY;
        if (Input.GetUIPadButtonDown(PadButton.Down)) return -Vector2.UnitY;
        if (Input.GetUIPadButtonDown(PadButton.Left)) return -Vector2.UnitX;
        if (Input.GetUIPadButtonDown(PadButton.Right)) return Vector2.UnitX;
        var s = Input.UIPadStick;
        Vector2 d = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) < PadFocus.StickPush ? Vector2.Zero
            : MathF.Abs(s.X) >= MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0) : new Vector2(0, MathF.Sign(s.Y));
        if (d == Vector2.Zero) { heldDir = Vector2.Zero; return d; }
        if (d != heldDir) { heldDir = d; repeatAt = Time.unscaledTime + PadFocus.RepeatFirst; return d; }
        if (Time.unscaledTime < repeatAt) return Vector2.Zero;
        repeatAt = Time.unscaledTime + PadFocus.RepeatNext;
        return d;
    }

    /// <summary>A gold ring on the cursor's cell, moved only when the cursor or the board's scroll moves.</summary>
    private void ShowRing()
    {
        bool show = OnBoard && Cursor.row - screen.TopRow is >= 0 and < EditorScene.VisibleRows;
        if (!show)
        {
            if (ring is { IsAlive: true } && ring.activeSelf) ring.SetActive(false);
            shownAt = (-1, -1);
            return;
        }
        if (ring is not { IsAlive: true })
        {
            var cells = screen.gameObject.FindDeep("Cells") ?? screen.gameObject;
            const float size = EditorScene.Cell + 6, t = 4f;
            ring = UIFactory.CreateRect(cells, "CellFocus", UiKit.Centre, Vector2.Zero, new Vector2(size, size)).gameObject;
            foreach (var (pos, s) in new[]
            {
                (new Vector2(0, (size - t) / 2), new Vector2(size, t)), (new Vector2(0, -(size - t) / 2), new Vector2(size, t)),
                (new Vector2(-(size - t) / 2, 0), new Vector2(t, size)), (new Vector2((size - t) / 2, 0), new Vector2(t, size)),
            })
                UIFactory.CreateImage(ring, "Bar", UiKit.Gold, UiKit.Centre, pos, s).raycastTarget = false;
        }
        if (!ring.activeSelf) ring.SetActive(true);
        var at = (Cursor.row, Cursor.col + 100 * screen.TopRow);
        if (at == shownAt) return;
        shownAt = at;
        ring.GetComponent<UIRect>()!.anchoredPosition = EditorScene.CellCentre(Cursor.row, Cursor.row - screen.TopRow, Cursor.col);
    }
}
