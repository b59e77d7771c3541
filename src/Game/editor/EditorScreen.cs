/*
 * Lays out the level editor once in Build, then keeps it in step with the shared EditorModel from
 * Update. Buttons, mouse strokes and keys call the model, which raises its Version; at the end of
 * Update that is compared with shownVersion, and Refresh rewrites the board and labels in one go.
 * Scrolling and opening a dialog leave the model alone, so they set shownVersion to -1 to force
 * the same redraw. The dialogs sit on their own canvas, and while one is open the board ignores
 * the mouse. Build must run before the first Update, because the fields it fills start out null.
 */
using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Scenes;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.UI;

namespace QuillonDrift.Editor;

/// <summary>The editor's screen: draws the model, turns pointer and keys into its operations, and runs the dialogs.</summary>
public sealed class EditorScreen : Component
{
    private EditorModel model = null!;
    /// <summary>
    /// The model's Version at the last Refresh. The model counts up from 0, so -1 matches no
    /// version: it forces a redraw, and it also tells Typing that the save dialog has just been
    /// opened.
    /// </summary>
    private int shownVersion = -1;
    private int topRow;
    private bool painting;
    /// <summary>
    /// Chosen once, at the press, and kept for the whole stroke. Were it worked out again for each
    /// cell, a drag over mixed cells would switch between painting and erasing.
    /// </summary>
    private int paintKind;

    /// <summary>
    /// Both grids are indexed by visible line, not by level row. Scrolling creates no images:
    /// Refresh gives the same ones the pictures of other rows.
    /// </summary>
    private readonly UIImage[,] cells = new UIImage[EditorScene.VisibleRows, LevelDraft.Columns];
    private readonly UIImage[,] slots = new UIImage[EditorScene.VisibleRows, LevelDraft.Columns];
    private UIImage hover = null!, endLine = null!, selectRing = null!;
    private Label endLabel = null!, rowsLabel = null!, scrollLabel = null!, kindLabel = null!, summary = null!, subtitle = null!, problem = null!;
    private readonly List<(int kind, UIRect rect)> palette = new();
    private Button undoButton = null!;

    // Dialogs.
    private DialogParts settings = null!, save = null!, open = null!, solve = null!, leave = null!;
    /// <summary>
    /// The settings labels that Refresh fills, by key: "shots", "colours", "rows", "star1" to
    /// "star3" from Stepper, and "goalCount" from BuildSettings. Refresh indexes them directly, so
    /// a key changed in only one place throws on the next redraw.
    /// </summary>
    private readonly Dictionary<string, Label> values = new();
    private readonly Label[] lampLabels = new Label[LevelData.PowerupCount];
    private readonly UIImage[] lampIcons = new UIImage[LevelData.PowerupCount];
    private Label goalButtonText = null!, newLevelText = null!;
    /// <summary>
    /// True after a first tap on "New level" with unsaved edits; the next tap then drops them.
    /// ShowDialog clears it, so reopening the settings asks again.
    /// </summary>
    private bool newLevelArmed;
    private Label nameText = null!, saveAsText = null!, saveMessage = null!;
    private Button saveOver = null!, saveNew = null!;
    private Label saveNewText = null!;
    private GameObject openPrev = null!, openNext = null!;
    private string typedName = "";
    private float caretTime;
    private readonly List<(Button button, Label text)> openRows = new();
    private Label openEmpty = null!, openPage = null!;
    /// <summary>
    /// Index in listed of the first row on the page. It starts at 0 and moves by 6, so openFirst /
    /// 6 is the page number counted from 0.
    /// </summary>
    private int openFirst;
    /// <summary>
    /// The list as ShowOpen last read it. The row buttons index into this copy, so what is tapped
    /// matches what is shown even if the stored levels have changed since.
    /// </summary>
    private IReadOnlyList<PlayerLevel> listed = Array.Empty<PlayerLevel>();
    private Label solveStatus = null!, solveHeadline = null!, solveShots = null!;
    private Button solvePlay = null!, solveClose = null!;
    private EditorSolver? solver;
    /// <summary>
    /// The outcome of the last action, for Report. It is set without going through Lang, so a
    /// scripted run does not read the translated label text.
    /// </summary>
    private string? lastMessage;

    /// <summary>The solver is playing the edited level (a scripted run waits for it).</summary>
    public static bool Solving => GameObject.FindObjectOfType<EditorScreen>() is { solver.Running: true };

    /// <summary>The headless state's "editor" entry.</summary>
    public static EditorReport? Report()
    {
        // In any other scene there is no entry at all. Within the editor scene the screen object
        // itself may still be missing; then only the message and the solver's verdict are null.
        if (SceneManager.GetActiveScene().name != EditorScene.Name) return null;
        var s = GameObject.FindObjectOfType<EditorScreen>();
        var m = EditorScene.Model;
        var v = s?.solver?.Verdict;
        // The stars and lamps go out as new arrays, so a report already made does not change when
        // the model is edited afterwards.
        return new EditorReport(m.Number, m.Name, m.Dirty, (int)m.Level.Goal, m.Level.Goal.ToString(), m.Level.Rows, m.Level.Limit, m.Level.ColourLimit,
            [m.Level.Star1, m.Level.Star2, m.Level.Star3], m.Level.Powerups.ToArray(), m.Selected, m.Text, s?.lastMessage,
            v is null ? null : new EditorVerdictReport(v.Winnable, v.Wins, v.Games, v.Best, v.Median, v.Worst, v.Limit, v.Headline + ", " + v.Shots));
    }

    public void Build(GameObject screen, GameObject menuCanvas)
    {
        model = EditorScene.Model;
        var C = UiKit.Centre;

        // Top bar.
        UiKit.IconButton(screen, "Back", MenuArt.Home, Back, UiKit.TopLeft, new Vector2(44, -44), 62, ButtonStyle.Blue);
        var title = UIFactory.CreateLabel(screen, "Title", Lang.T("Level editor"), UiKit.Top, new Vector2(0, -36), new Vector2(320, 50), 40, UiKit.Gold);
        title.shrinkToFit = true;
        title.outline = true; title.outlineSize = 4; title.outlineColor = Color.FromHex(0x6B3A00);
        subtitle = UIFactory.CreateLabel(screen, "LevelName", "", UiKit.Top, new Vector2(0, -74), new Vector2(360, 26), 20, UiKit.Soft);
        subtitle.shrinkToFit = true;
        subtitle.outline = true; subtitle.outlineColor = UiKit.NavyDeep;
        // The handler only changes the model. Undo raises Version, and the next Update redraws the
        // board and sets whether this button can still be pressed.
        undoButton = UiKit.BigButton(screen, "Undo", "Undo", () => { Click(); model.Undo(); }, UiKit.TopRight, new Vector2(-62, -44), new Vector2(100, 54), ButtonStyle.Grey, fontSize: 24);

        // The board.
        UiKit.Card(screen, "Board", C, new Vector2(0, 140), new Vector2(526, 488), UiKit.NavyDeep);
        var pad = screen.AddComponent<EditorPad>();
        (pad.screen, pad.board) = (this, UIFactory.CreateRect(screen, EditorPad.BoardButton, C, new Vector2(0, 140), new Vector2(526, 488)).gameObject.AddComponent<Button>());
        // Named "Cells" because EditorPad looks it up by that name to hang its cursor ring there;
        // without it the ring would go on the screen object instead.
        var board = UIFactory.CreateStretched(screen, "Cells").gameObject;
        for (int v = 0; v < EditorScene.VisibleRows; v++)
            for (int c = 0; c < LevelDraft.Columns; c++)
            {
                // The slots and cells are all made at the centre; Refresh puts them in place. None
                // is a raycast target, since Pointer finds the cell by arithmetic from the mouse
                // position and not from the image that was hit.
                var slot = UIFactory.CreateImage(board, $"Slot{v}_{c}", Color.white.WithAlpha(0.07f), C, Vector2.Zero, new Vector2(40, 40));
                slot.cornerRadius = 20; slot.raycastTarget = false;
                slots[v, c] = slot;
                var cell = UIFactory.CreateImage(board, $"Cell{v}_{c}", Color.white, C, Vector2.Zero, new Vector2(EditorScene.Cell, EditorScene.Cell));
                cell.raycastTarget = false; cell.preserveAspect = true;
                cells[v, c] = cell;
            }
        // Under the pointer: a ghost of what a press would put there.
        hover = UIFactory.CreateImage(board, "Hover", Color.white.WithAlpha(0.6f), C, Vector2.Zero, new Vector2(EditorScene.Cell, EditorScene.Cell));
        hover.cornerRadius = EditorScene.Cell / 2; hover.raycastTarget = false; hover.preserveAspect = true;
        endLine = UIFactory.CreateImage(board, "LevelEnd", UiKit.Gold.WithAlpha(0.7f), C, Vector2.Zero, new Vector2(500, 3));
        endLine.raycastTarget = false;
        endLabel = UIFactory.CreateLabel(board, "LevelEndText", Lang.T("end of the level: paint below to add rows"), C, Vector2.Zero, new Vector2(420, 20), 15, UiKit.Gold);
        endLabel.shrinkToFit = true;
        endLabel.outline = true; endLabel.outlineColor = UiKit.NavyDeep;

        // Scrolling and the number of rows.
        UiKit.BigButton(screen, "ScrollUp", "\u2191", () => Scroll(-3), C, new Vector2(-232, -130), new Vector2(52, 44), ButtonStyle.Blue, fontSize: 26);
        UiKit.BigButton(screen, "ScrollDown", "\u2193", () => Scroll(3), C, new Vector2(-174, -130), new Vector2(52, 44), ButtonStyle.Blue, fontSize: 26);
        scrollLabel = UIFactory.CreateLabel(screen, "ScrollText", "", C, new Vector2(-60, -130), new Vector2(160, 30), 18, UiKit.Soft);
        scrollLabel.shrinkToFit = true;
        scrollLabel.outline = true; scrollLabel.outlineColor = UiKit.NavyDeep;
        rowsLabel = UIFactory.CreateLabel(screen, "RowsText", "", C, new Vector2(100, -130), new Vector2(110, 30), 20, Color.white);
        rowsLabel.shrinkToFit = true;
        rowsLabel.outline = true; rowsLabel.outlineColor = UiKit.NavyDeep;
        // No check for the last row is needed here: SetRows clamps to MinRows and MaxRows, and a
        // call that leaves the count as it is adds no undo step.
        UiKit.BigButton(screen, "RowsLess", "\u2013", () => { Click(); model.SetRows(model.Level.Rows - 1); }, C, new Vector2(180, -130), new Vector2(48, 44), ButtonStyle.Purple, fontSize: 28);
        UiKit.BigButton(screen, "RowsMore", "+", () => { Click(); model.SetRows(model.Level.Rows + 1); }, C, new Vector2(234, -130), new Vector2(48, 44), ButtonStyle.Purple, fontSize: 28);

        // The palette: the eraser, then every catalogue kind in file order.
        UiKit.Card(screen, "Palette", C, new Vector2(0, -250), new Vector2(526, 186));
        var pal = UIFactory.CreateStretched(screen, "Kinds").gameObject;
        selectRing = UIFactory.CreateImage(pal, "Selected", UiKit.Gold, C, Vector2.Zero, new Vector2(56, 56));
        selectRing.cornerRadius = 28; selectRing.raycastTarget = false;
        for (int i = 0; i < model.Kinds.Count; i++)
        {
            // The loop variable is one variable shared by all the handlers, so each needs its own
            // copy. Without it every palette button would select Kinds.Count, which Select
            // refuses.
            int kind = i;
            var at = new Vector2(-216 + (i % 9) * 54, -194 - (i / 9) * 56);
            // EditorPad finds the button to return the focus to by this name, "Kind" plus the
            // number, so the two must change together.
            var rect = UIFactory.CreateRect(pal, "Kind" + i, C, at, new Vector2(52, 52));
            var back = rect.gameObject.AddComponent<UIImage>();
            back.color = UiKit.NavyLight; back.cornerRadius = 26;
            var button = rect.gameObject.AddComponent<Button>();
            button.onClick.AddListener(() => { Click(); model.Select(kind); });
            // KindOf gives null for index 0, the eraser, which gets the cross in the branch below.
            // A catalogue kind without a sprite of its own has its picture fetched by name.
            if (model.KindOf(i) is { } k)
                UiKit.Picture(rect.gameObject, "Icon", k.sprite ?? BubbleArt.Get(k.spriteName), Vector2.Zero, new Vector2(44, 44));
            else
                UiKit.Picture(rect.gameObject, "Icon", MenuArt.Close, Vector2.Zero, new Vector2(30, 30));
            palette.Add((i, rect));
        }
        kindLabel = UIFactory.CreateLabel(screen, "KindName", "", C, new Vector2(0, -362), new Vector2(520, 28), 22, Color.white);
        kindLabel.shrinkToFit = true;
        kindLabel.outline = true; kindLabel.outlineColor = UiKit.NavyDeep;
        summary = UIFactory.CreateLabel(screen, "Summary", "", C, new Vector2(0, -392), new Vector2(520, 26), 17, UiKit.CoinText);
        summary.outline = true; summary.outlineColor = UiKit.NavyDeep; summary.shrinkToFit = true;

        // The actions.
        UiKit.BigButton(screen, "Settings", "Level", () => ShowDialog(settings), C, new Vector2(-214, -440), new Vector2(100, 64), ButtonStyle.Purple, fontSize: 24);
        UiKit.BigButton(screen, "Open", "Open", ShowOpen, C, new Vector2(-107, -440), new Vector2(100, 64), ButtonStyle.Blue, fontSize: 24);
        UiKit.BigButton(screen, "Save", "Save", ShowSave, C, new Vector2(0, -440), new Vector2(100, 64), ButtonStyle.Orange, fontSize: 24);
        UiKit.BigButton(screen, "Solve", "Solve", StartSolve, C, new Vector2(107, -440), new Vector2(100, 64), ButtonStyle.Blue, fontSize: 24);
        UiKit.BigButton(screen, "TestPlay", "Play", TestPlay, C, new Vector2(214, -440), new Vector2(100, 64), ButtonStyle.Green, fontSize: 24);
        problem = UIFactory.CreateLabel(screen, "Problem", "", C, new Vector2(0, -105), new Vector2(520, 24), 17, UiKit.Warning);
        problem.shrinkToFit = true;
        problem.outline = true; problem.outlineColor = UiKit.NavyDeep;

        // The dialogs must exist before the first Refresh, which also writes the settings dialog's
        // goal button, step values and lamps. The buttons above read the dialog fields only when
        // pressed, so they can be made earlier.
        BuildSettings(menuCanvas);
        BuildSave(menuCanvas);
        BuildOpen(menuCanvas);
        BuildSolve(menuCanvas);
        BuildLeave(menuCanvas);
        Refresh();
    }

    // ---------- the dialogs ----------

    private Label Stepper(GameObject card, string key, string caption, float y, Action<int> step)
    {
        // One settings line: caption, minus, value, plus. The buttons pass -1 or 1 to step, which
        // scales it and calls the model. The value stays blank until Refresh writes it through the
        // key, and the object names built from the key are used too: BuildSettings finds the star
        // captions by them.
        var C = UiKit.Centre;
        UiKit.Text(card, key + "Caption", caption, new Vector2(-110, y), new Vector2(200, 40), 24, Color.white, TextAnchor.MiddleLeft);
        var less = UiKit.BigButton(card, key + "Less", "\u2013", () => { Click(); step(-1); }, C, new Vector2(46, y), new Vector2(52, 46), ButtonStyle.Purple, fontSize: 30);
        less.gameObject.AddComponent<RepeatWhileHeld>();
        var value = UiKit.Text(card, key + "Value", "", new Vector2(126, y), new Vector2(100, 40), 26, UiKit.CoinText);
        value.outline = true;
        var more = UiKit.BigButton(card, key + "More", "+", () => { Click(); step(1); }, C, new Vector2(206, y), new Vector2(52, 46), ButtonStyle.Purple, fontSize: 30);
        more.gameObject.AddComponent<RepeatWhileHeld>();
        values[key] = value;
        return value;
    }

    /// <summary>
    /// The controls here call the model and write no values themselves. Each change comes back
    /// through Version and Refresh, so a value the model clamps, or a star it moves along with
    /// another, is shown as it was really stored.
    /// </summary>
    private void BuildSettings(GameObject canvas)
    {
        settings = UiKit.Dialog(canvas, "EditorSettings", "Level", new Vector2(510, 760));
        var card = settings.card;
        var C = UiKit.Centre;
        UiKit.Text(card, "GoalCaption", "Goal", new Vector2(-180, 290), new Vector2(100, 40), 24, Color.white, TextAnchor.MiddleLeft);
        var goal = UiKit.BigButton(card, "Goal", " ", () => { Click(); model.NextGoal(); }, C, new Vector2(60, 290), new Vector2(330, 54), ButtonStyle.Blue, fontSize: 24);
        // The label inside the button is looked up once and kept for Refresh. The ! adds no check:
        // if the button had no child called "Text", this would throw while the screen is being
        // built.
        goalButtonText = goal.gameObject.FindDeep("Text")!.GetComponent<Label>()!;
        UiKit.Text(card, "GoalCount", "", new Vector2(60, 252), new Vector2(330, 24), 18, UiKit.Soft).gameObject.name = "GoalCount";
        values["goalCount"] = card.FindChild("GoalCount")!.GetComponent<Label>()!;

        // One press moves by 1, or by 5 with Shift held: 20 shots become 21 or 25. SetLimit keeps
        // the result between 1 and MaxLimit.
        Stepper(card, "shots", "Shots", 200, d => model.SetLimit(model.Level.Limit + d * Step(1, 5)));
        Stepper(card, "colours", "Colours", 144, d => model.SetColourLimit(model.Level.ColourLimit + d));
        Stepper(card, "rows", "Rows", 88, d => model.SetRows(model.Level.Rows + d));
        var starsTitle = UiKit.Text(card, "StarsTitle", "Score for each star", new Vector2(0, 40), new Vector2(440, 30), 22, UiKit.Gold);
        starsTitle.outline = true; starsTitle.outlineColor = UiKit.NavyDeep;
        for (int s = 1; s <= 3; s++)
        {
            // A copy for each turn of the loop, because the handler runs long after s has gone
            // past 3.
            int star = s;
            // Steps of 10, or 100 with Shift. SetStar may move the neighbours as well: with 600,
            // 600 and 1200, plus on the first star gives 610, 610 and 1200.
            Stepper(card, "star" + s, new string('\u2605', s), 40 - s * 54, d => model.SetStar(star, model.Star(star) + d * Step(10, 100)));
            values["star" + s].fontSize = 24;
            card.FindChild("star" + s + "Caption")!.GetComponent<Label>()!.color = UiKit.Gold;
        }
        var lampsTitle = UiKit.Text(card, "LampsTitle", "Power-up lamps", new Vector2(0, -172), new Vector2(440, 30), 22, UiKit.Gold);
        lampsTitle.outline = true; lampsTitle.outlineColor = UiKit.NavyDeep;
        // The position in these two arrays is the index into Level.Powerups that SetPowerup and
        // Refresh use. Reordering them would make a lamp switch a different power-up from the one
        // it pictures.
        string[] lampKinds = ["extra_FIRE", "extra_GROW", "extra_WATER", "extra_TRIPLE"];
        string[] lampNames = ["Fire", "Grow", "Water", "Triple"];
        for (int i = 0; i < lampKinds.Length; i++)
        {
            int lamp = i;
            // A switch, not a counter: an amount above zero goes to 0, and the next tap sets 1. An
            // amount of 3 from an opened level therefore comes back as 1 when tapped twice; only
            // undo restores the 3.
            var b = UiKit.BigButton(card, "Lamp" + lampNames[i], "", () => { Click(); model.SetPowerup(lamp, model.Level.Powerups[lamp] > 0 ? 0 : 1); },
                C, new Vector2(-168 + i * 112, -232), new Vector2(100, 74), ButtonStyle.Grey);
            lampIcons[i] = UiKit.Picture(b.gameObject, "LampIcon", BubbleArt.Get(lampKinds[i]), new Vector2(0, 10), new Vector2(40, 40));
            lampLabels[i] = UiKit.Text(b.gameObject, "LampText", "", new Vector2(0, -22), new Vector2(96, 22), 17, Color.white);
        }
        var fresh = UiKit.BigButton(card, "NewLevel", "New level", NewLevel, C, new Vector2(-160, -322), new Vector2(150, 60), ButtonStyle.Red, fontSize: 22);
        newLevelText = fresh.gameObject.FindDeep("Text")!.GetComponent<Label>()!;
        UiKit.BigButton(card, "ClearBoard", "Empty board", () => { Click(); model.ClearCells(); }, C, new Vector2(0, -322), new Vector2(150, 60), ButtonStyle.Grey, fontSize: 22);
        // Update clicks a dialog's default button on Enter, except in the save dialog.
        settings.manager.defaultButton = UiKit.BigButton(card, "Done", "Done", () => Hide(settings), C, new Vector2(160, -322), new Vector2(150, 60), ButtonStyle.Green, fontSize: 26);
    }

    /// <summary>A level with unsaved changes is only dropped on a second tap.</summary>
    private void NewLevel()
    {
        Click();
        // The first tap on a changed level only arms the button and rewords it. A level without
        // changes skips this and is replaced at once.
        if (model.Dirty && !newLevelArmed)
        {
            newLevelArmed = true;
            newLevelText.text = Lang.T("Drop edits?");
            return;
        }
        // New goes through Load, which empties the undo list, so the old level cannot be brought
        // back with Undo. That is why the second tap is asked for.
        model.New();
        typedName = "";
        topRow = 0;
        Hide(settings);
    }

    /// <summary>Bigger steps while Shift is held.</summary>
    private static int Step(int small, int big) => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? big : small;

    /// <summary>
    /// Builds both save buttons side by side. Typing then decides whether "Save over" is shown,
    /// where the other button stands and what it says.
    /// </summary>
    private void BuildSave(GameObject canvas)
    {
        save = UiKit.Dialog(canvas, "EditorSave", "Save level", new Vector2(480, 470));
        var card = save.card;
        var C = UiKit.Centre;
        UiKit.Text(card, "NameCaption", "Name", new Vector2(-150, 140), new Vector2(140, 34), 24, Color.white, TextAnchor.MiddleLeft);
        // Only a drawn frame, with no input of its own. While the dialog is open, Typing reads the
        // keyboard each frame and writes the text into nameText.
        var box = UIFactory.CreateImage(card, "NameBox", UiKit.Rim, C, new Vector2(0, 96), new Vector2(400, 56));
        box.cornerRadius = 14;
        var inner = UIFactory.CreateImage(box.gameObject, "Fill", UiKit.NavyDeep, C, Vector2.Zero, new Vector2(394, 50));
        inner.cornerRadius = 12; inner.raycastTarget = false;
        nameText = UiKit.Text(inner.gameObject, "NameText", "", new Vector2(0, 0), new Vector2(376, 44), 26, Color.white, TextAnchor.MiddleLeft);
        UiKit.Text(card, "NameHint", "Type a name (or leave it for a number)", new Vector2(0, 54), new Vector2(420, 24), 17, UiKit.Soft);
        saveAsText = UiKit.Text(card, "SaveAs", "", new Vector2(0, 14), new Vector2(420, 28), 20, UiKit.CoinText);
        saveOver = UiKit.BigButton(card, "SaveOver", "Save", () => DoSave(over: true), C, new Vector2(-104, -50), new Vector2(190, 66), ButtonStyle.Green, fontSize: 26);
        saveNew = UiKit.BigButton(card, "SaveNew", "Save as new", () => DoSave(over: false), C, new Vector2(104, -50), new Vector2(190, 66), ButtonStyle.Blue, fontSize: 24);
        saveNewText = saveNew.gameObject.FindDeep("Text")!.GetComponent<Label>()!;
        saveMessage = UiKit.Text(card, "SaveMessage", "", new Vector2(0, -145), new Vector2(440, 110), 18, UiKit.Warning);
        save.manager.defaultButton = saveOver;
    }

    private void BuildOpen(GameObject canvas)
    {
        open = UiKit.Dialog(canvas, "EditorOpen", "My levels", new Vector2(480, 640));
        var card = open.card;
        var C = UiKit.Centre;
        // Six rows make a page. The same 6 stands in the page buttons below and in ShowOpenPage,
        // so another page size has to be changed in all of them.
        for (int i = 0; i < 6; i++)
        {
            int row = i;
            var b = UiKit.BigButton(card, "OpenRow" + i, " ", () => OpenLevel(row), C, new Vector2(0, 200 - i * 72), new Vector2(400, 62), ButtonStyle.Blue, fontSize: 22);
            openRows.Add((b, b.gameObject.FindDeep("Text")!.GetComponent<Label>()!));
        }
        openEmpty = UiKit.Text(card, "OpenEmpty", "No levels saved yet.\nSave one to see it here.", new Vector2(0, 100), new Vector2(400, 80), 22, UiKit.Soft);
        openPrev = UiKit.BigButton(card, "OpenPrev", "\u25C0", () => { Click(); openFirst = Math.Max(0, openFirst - 6); ShowOpenPage(); }, C, new Vector2(-150, -250), new Vector2(70, 54), ButtonStyle.Purple, fontSize: 24).gameObject;
        openPage = UiKit.Text(card, "OpenPage", "", new Vector2(0, -250), new Vector2(200, 30), 20, UiKit.Soft);
        // Moves on only when a level exists past this page. With 13 levels openFirst goes 0, 6, 12
        // and stays there, since 18 is not below 13. The button to go back stops at 0.
        openNext = UiKit.BigButton(card, "OpenNext", "\u25B6", () => { Click(); if (openFirst + 6 < listed.Count) openFirst += 6; ShowOpenPage(); }, C, new Vector2(150, -250), new Vector2(70, 54), ButtonStyle.Purple, fontSize: 24).gameObject;
    }

    private void BuildLeave(GameObject canvas)
    {
        leave = UiKit.Dialog(canvas, "EditorLeave", "Leave?", new Vector2(460, 320));
        var card = leave.card;
        var C = UiKit.Centre;
        UiKit.Text(card, "Text", "Drop edits?", new Vector2(0, 50), new Vector2(420, 36), 26, UiKit.Soft);
        // Enter means Stay, so a hasty key press does not throw the edits away.
        leave.manager.defaultButton = UiKit.BigButton(card, "LeaveStay", "Stay", () => Hide(leave), C, new Vector2(-140, -50), new Vector2(130, 66), ButtonStyle.Green, fontSize: 24);
        // This opens the save dialog in place of this one. Saving does not leave the editor by
        // itself; the player goes back again afterwards, and with nothing unsaved is not asked.
        UiKit.BigButton(card, "LeaveSave", "Save", ShowSave, C, new Vector2(0, -50), new Vector2(130, 66), ButtonStyle.Blue, fontSize: 24);
        UiKit.BigButton(card, "LeaveDrop", "Leave", Leave, C, new Vector2(140, -50), new Vector2(130, 66), ButtonStyle.Red, fontSize: 24);
    }

    private void BuildSolve(GameObject canvas)
    {
        solve = UiKit.Dialog(canvas, "EditorSolve", "Solver", new Vector2(480, 420));
        var card = solve.card;
        var C = UiKit.Centre;
        solveStatus = UiKit.Text(card, "SolveStatus", "", new Vector2(0, 110), new Vector2(440, 30), 20, UiKit.Soft);
        solveHeadline = UiKit.Text(card, "SolveHeadline", "", new Vector2(0, 50), new Vector2(440, 44), 30, UiKit.Gold);
        solveHeadline.outline = true; solveHeadline.outlineColor = UiKit.NavyDeep;
        solveShots = UiKit.Text(card, "SolveShots", "", new Vector2(0, -20), new Vector2(440, 70), 20, Color.white);
        solvePlay = UiKit.BigButton(card, "SolvePlay", "Play it", TestPlay, C, new Vector2(-100, -130), new Vector2(180, 62), ButtonStyle.Green, MenuArt.PlayIcon, 24);
        solveClose = UiKit.BigButton(card, "SolveClose", "Close", () => Hide(solve), C, new Vector2(100, -130), new Vector2(180, 62), ButtonStyle.Blue, fontSize: 24);
        // Close is the default until a verdict is in. ShowSolver then makes it "Play it", and
        // StartSolve sets it back for the next run.
        solve.manager.defaultButton = solveClose;
    }

    private IEnumerable<DialogParts> Dialogs => [settings, save, open, solve, leave];

    /// <summary>
    /// The first visible dialog in the order of Dialogs. ShowDialog hides the others before it
    /// shows one, so the order matters only if two were ever visible together.
    /// </summary>
    private DialogParts? TopDialog => Dialogs.FirstOrDefault(d => MenuManager.IsVisible(d.root));

    /// <summary>The dialog on top (the pad's focus walks it), the first visible row, and a scroll as the arrows do (for <see cref="EditorPad"/>).</summary>
    internal GameObject? OpenDialog => TopDialog?.root;
    internal int TopRow => topRow;
    internal void ScrollBy(int rows) => Scroll(rows);

    /// <summary>
    /// The one way a dialog is opened here. Besides showing the panel it takes back a
    /// half-confirmed "New level", so an armed button cannot carry over to a later visit.
    /// </summary>
    private void ShowDialog(DialogParts d)
    {
        Click();
        newLevelArmed = false;
        newLevelText.text = Lang.T("New level");
        // Hides the others first, so that a dialog opened from within another, as Save is from
        // "Leave?", replaces it and TopDialog finds the new one.
        foreach (var other in Dialogs) if (other != d && MenuManager.IsVisible(other.root)) MenuManager.HidePanel(other.root);
        MenuManager.ShowPanel(d.root);
        // Forces a Refresh, and makes Typing set up the save buttons although no key has been
        // pressed yet.
        shownVersion = -1;
    }

    private void Hide(DialogParts d)
    {
        Click();
        MenuManager.HidePanel(d.root);
    }

    private static void Click() => SoundBase.Instance?.PlaySound(SoundBase.Instance.click);

    // ---------- actions ----------

    /// <summary>With unsaved edits the way out asks first: the draft lives only as long as the run.</summary>
    private void Back()
    {
        // Only Dirty counts, not whether the level was ever saved: a new level that has not been
        // touched is left without a question.
        if (model.Dirty)
        {
            ShowDialog(leave);
            return;
        }
        Leave();
    }

    private void Leave()
    {
        Click();
        SceneManager.LoadScene(EditorScene.BackScene);
    }

    private void Scroll(int rows)
    {
        Click();
        // Scrolling may go up to three rows past the level's end, so there is empty board on which
        // to paint and make it longer, but not past MaxRows. A level that fits the board with
        // those rows stays at 0. EditorPad compares TopRow before and after a scroll to learn that
        // the end was reached, so topRow must change right here and not at the next redraw.
        topRow = Math.Clamp(topRow + rows, 0, Math.Max(0, Math.Min(LevelDraft.MaxRows, model.Level.Rows + 3) - EditorScene.VisibleRows));
        shownVersion = -1;
    }

    private void ShowSave()
    {
        saveMessage.text = "";
        saveMessage.color = UiKit.Warning;
        // Starts from the stored name, so saving again without typing keeps it.
        typedName = model.Name;
        ShowDialog(save);
    }

    private void DoSave(bool over)
    {
        Click();
        var levels = PlayerLevels.Current;
        // Overwriting needs a level that already has a number. Otherwise, or for "Save as new",
        // the next number from the store is used.
        int number = over && model.Number is { } n ? n : levels.NextNumber();
        string name = PlayerLevels.CleanName(typedName);
        var refused = levels.Save(number, model.Text, name);
        // Save returns the reason for a refusal, or null on success. After a refusal the model
        // keeps its number, its name and its unsaved mark, and the dialog stays open for another
        // try.
        if (refused is not null)
        {
            saveMessage.color = UiKit.Warning;
            saveMessage.text = UiKit.Wrap(Lang.F("Not saved: {0}", refused), 42);
            lastMessage = "Not saved: " + refused;
            return;
        }
        // The model takes on the number just used. After "Save as new" a later plain save
        // therefore goes to the new level, not to the one it was copied from.
        model.MarkSaved(number, name);
        lastMessage = $"Saved as my level {number}";
        saveMessage.color = Color.FromHex(0x8CF08C);
        saveMessage.text = UiKit.Wrap(Lang.F("Saved as my level {0}. Play it from the map's \"My levels\".", number), 42);
    }

    private void ShowOpen()
    {
        // Read afresh on each opening, so a level saved a moment ago is listed.
        listed = PlayerLevels.Current.List();
        openFirst = 0;
        ShowOpenPage();
        ShowDialog(open);
    }

    private void ShowOpenPage()
    {
        for (int i = 0; i < openRows.Count; i++)
        {
            int k = openFirst + i;
            var (b, t) = openRows[i];
            b.gameObject.SetActive(k < listed.Count);
            if (k < listed.Count) t.text = $"{listed[k].Number}  \u00B7  {listed[k].Title}";
        }
        openEmpty.gameObject.SetActive(listed.Count == 0);
        // Rounds up: 6 levels give 11 / 6 = 1 page, 7 give 12 / 6 = 2. An empty list gives 0,
        // raised to 1, so the page text and both arrows stay hidden.
        int pages = Math.Max(1, (listed.Count + 5) / 6);
        openPage.text = pages > 1 ? Lang.F("page {0} of {1}", openFirst / 6 + 1, pages) : "";
        openPrev.SetActive(pages > 1);
        openNext.SetActive(pages > 1);
    }

    private void OpenLevel(int row)
    {
        int k = openFirst + row;
        // A row past the end of the list has no level behind it, even though its button is
        // normally hidden.
        if (k >= listed.Count) return;
        Click();
        var level = PlayerLevels.Current.Load(listed[k].Number, out var error);
        // The model is left as it was when the level cannot be read. The reason is shown in the
        // label otherwise used for an empty list, and the dialog stays open.
        if (level is null)
        {
            openEmpty.gameObject.SetActive(true);
            openEmpty.text = UiKit.Wrap(error ?? "It cannot be read", 40);
            lastMessage = error;
            return;
        }
        model.Load(level, listed[k].Number, listed[k].Name);
        topRow = 0;
        lastMessage = $"Opened my level {listed[k].Number}";
        Hide(open);
    }

    private void StartSolve()
    {
        // The dialog comes first, since ShowSolver runs only while it is visible. Then what the
        // last run left behind is cleared: its text, its play button and its default button.
        ShowDialog(solve);
        solveHeadline.text = "";
        solveShots.text = "";
        solvePlay.gameObject.SetActive(false);
        solve.manager.defaultButton = solveClose;
        // A level the reader refuses is not given to the solver; the reader's reason is shown in
        // place of a result.
        if (model.Problem() is { } refused)
        {
            solveStatus.text = Lang.T("The level cannot be played yet:");
            solveShots.text = UiKit.Wrap(refused, 40);
            solveShots.color = UiKit.Warning;
            return;
        }
        solveShots.color = Color.white;
        // The solver gets the level as text, a fixed copy, so edits made while it runs do not
        // reach it. Null means that it cannot run here.
        solver = EditorSolver.Start(model.Text);
        if (solver is null)
        {
            solveStatus.text = Lang.T("The solver is not available here.");
            return;
        }
        solveStatus.text = Lang.F("The solver is playing it: {0} of {1} tries", 0, solver.Total);
        lastMessage = "Solving";
    }

    private void TestPlay()
    {
        Click();
        if (model.Problem() is { } refused)
        {
            // This stays only until the next Refresh, which empties the label: a change to the
            // level or a scroll takes the message away.
            problem.text = UiKit.Wrap(Lang.F("Cannot play: {0}", refused), 60);
            lastMessage = "Cannot play: " + refused;
            return;
        }
        // The name and number are copied because the title function below is asked again during
        // play, and should go on naming the level that was started.
        string name = model.Name;
        int? number = model.Number;
        // The name if there is one, else the number, else "Test play". This fixed form becomes
        // CustomPlay.Key, while the function in the call below gives the same choice in the
        // player's language each time it is shown.
        string title = name.Length > 0 ? name : number is { } n ? $"My level {n}" : "Test play";
        CustomPlay.Start(model.Text, title, EditorScene.Name, () => name.Length > 0 ? name : number is { } k ? Lang.F("My level {0}", k) : Lang.T("Test play"));
    }

    // ---------- the frame ----------

    protected override void Update()
    {
        // Looked up once for the whole frame. A dialog closed further down still counts as open
        // for the rest of it, so the Back press that closes a dialog does not also act on the
        // board.
        var top = TopDialog;
        if (top is null) Pointer();
        else { painting = false; hover.enabled = false; }

        // On the board the pad's B belongs to EditorPad. TookBack covers either order of the two
        // updates: the cursor is still on the board if the pad has yet to run, and the frame is
        // noted if it has already left.
        if (Input.UIBackPressed && !Platform.ServiceCanvas.HasModal && !(top is null && EditorPad.Current is { TookBack: true }))
        {
            if (top is not null) Hide(top);
            else Back();
        }
        else if (Input.GetUIKeyDown(KeyCode.Return) && top?.manager.defaultButton is { } def && top != save) def.Click();
        // Not while a dialog is open, or a "z" typed into the name would undo an edit.
        if (top is null && Input.GetKeyDown(KeyCode.Z)) model.Undo();
        // Only the direction of the wheel counts: one row a frame, however large the delta.
        if (top is null && Input.mouseScrollDelta.Y != 0) Scroll(Input.mouseScrollDelta.Y > 0 ? -1 : 1);

        // Must stay ahead of the Refresh below, which sets shownVersion and so wipes the -1 that
        // Typing looks for.
        if (top == save) Typing();
        if (solver is not null && MenuManager.IsVisible(solve.root)) ShowSolver();
        // Last in the frame, so several changes made in it cost one redraw.
        if (model.Version != shownVersion) Refresh();
    }

    private void Pointer()
    {
        // Moves the origin from the screen's corner to its centre, where the board's positions are
        // counted from. A mouse in the middle of the screen gives (0, 0).
        var p = Input.mousePosition - new Vector2(Screen.ReferenceWidth / 2f, Screen.ReferenceHeight / 2f);
        var at = EditorScene.CellAt(p, topRow);
        hover.enabled = at is not null;
        if (at is { } h)
        {
            hover.rectTransform.anchoredPosition = EditorScene.CellCentre(h.row, h.row - topRow, h.col);
            // During a stroke the ghost shows the stroke's kind; otherwise what a press here would
            // do. With kind 3 chosen, a cell holding 3 inside the level shows the eraser, and one
            // holding 0 or 2 shows kind 3.
            int kind = painting ? paintKind : model.Level[h.row, h.col] == model.Selected && h.row < model.Level.Rows ? EditorModel.Eraser : model.Selected;
            var k = model.KindOf(kind);
            var sprite = k is null ? null : k.sprite ?? BubbleArt.Get(k.spriteName);
            if (hover.sprite != sprite) hover.sprite = sprite;
            var tint = k is null ? UiKit.Warning.WithAlpha(0.45f) : Color.white.WithAlpha(0.6f);
            if (hover.color != tint) hover.color = tint;
        }
        // A stroke begins only with a press on a cell, so dragging onto the board from a button
        // paints nothing.
        if (Input.GetMouseButtonDown(0) && at is { } start)
        {
            painting = true;
            // A press on a cell that already holds the chosen kind erases along the stroke.
            paintKind = model.Level[start.row, start.col] == model.Selected && start.row < model.Level.Rows ? EditorModel.Eraser : model.Selected;
            // Remembers the level once for the whole drag, so one Undo takes back all of it. It
            // must come before the first Paint, which runs just below in the same frame.
            model.BeginStroke();
        }
        // Runs each frame while the button is held. A pointer resting on a painted cell costs
        // nothing, since Paint returns without a change when the cell already holds the kind.
        if (painting && Input.GetMouseButton(0) && at is { } cell) model.Paint(cell.row, cell.col, paintKind);
        // No cell is asked for here, so a button released off the board ends the stroke too.
        // EndStroke drops the remembered copy if nothing was painted.
        if (painting && !Input.GetMouseButton(0))
        {
            painting = false;
            model.EndStroke();
        }
    }

    private void Typing()
    {
        bool changed = false;
        if (Input.GetUIKeyDown(KeyCode.Backspace) && typedName.Length > 0) { typedName = typedName[..^1]; changed = true; }
        foreach (char c in Input.inputString)
        {
            if (char.IsControl(c)) continue;
            // A character is taken only if the cleaned name grows beyond what is typed so far, so
            // one that CleanName drops or cuts off has no effect. A space has its own test against
            // the length limit, because it may be needed between words even where cleaning would
            // not lengthen the name.
            if (PlayerLevels.CleanName(typedName + c).Length > typedName.Length || c == ' ' && typedName.Length < PlayerLevels.MaxNameLength) { typedName += c; changed = true; }
        }
        // Enter is handled here, not by Update's default button, and saves over the level if it
        // has a number.
        if (Input.GetUIKeyDown(KeyCode.Return)) DoSave(over: model.Number is not null);
        caretTime += Time.deltaTime;
        // The caret blinks in half-second steps: a still box is not redrawn every frame.
        bool caret = (int)(caretTime * 2) % 2 == 0;
        nameText.text = (typedName.Length == 0 && !caret ? "" : typedName) + (caret ? "|" : "");
        if (typedName.Length == 0 && !caret) nameText.text = "";
        // The buttons and the line about numbers depend on the store, so they are worked out when
        // the dialog opens or the name changes, not on each frame.
        if (changed || shownVersion == -1)
        {
            int next = PlayerLevels.Current.NextNumber();
            // With number 3 and next number 5 both buttons show, the new one on the right. A level
            // without a number leaves a single "Save" button, moved to the middle.
            bool known = model.Number is { } n && n < next;
            saveOver.gameObject.SetActive(known);
            saveNew.gameObject.SetActive(true);
            saveNew.GetComponent<UIRect>()!.anchoredPosition = new Vector2(known ? 104 : 0, -50);
            save.manager.defaultButton = known ? saveOver : saveNew;
            saveNewText.text = Lang.T(known ? "Save as new" : "Save");
            saveAsText.text = known ? Lang.F("Save over my level {0}, or as new level {1}", model.Number!, next) : Lang.F("It becomes my level {0}", next);
        }
    }

    private void ShowSolver()
    {
        if (solver is null) return;
        // False while tries are still running, so only the count is updated. Once it is true the
        // Verdict is there to be read.
        if (!solver.Poll())
        {
            solveStatus.text = Lang.F("The solver is playing it: {0} of {1} tries", solver.Done, solver.Total);
            return;
        }
        var v = solver.Verdict!;
        solveStatus.text = Lang.F("The solver played it {0} times (seeds 1 to {0})", v.Games);
        solveHeadline.text = v.ShownHeadline;
        solveHeadline.color = v.Winnable ? Color.FromHex(0x8CF08C) : UiKit.Warning;
        solveShots.text = UiKit.Wrap(v.ShownShots, 40);
        solvePlay.gameObject.SetActive(true);
        // With a verdict in, Enter plays the level, as the green button says.
        solve.manager.defaultButton = solvePlay;
        // Uses Headline and Shots, where the labels above use ShownHeadline and ShownShots; Report
        // joins the same two for its verdict.
        lastMessage = v.Headline + ", " + v.Shots;
    }

    /// <summary>
    /// Rewrites everything that depends on the model or the scroll, whatever it was that changed,
    /// so callers need not say which part to redraw.
    /// </summary>
    private void Refresh()
    {
        shownVersion = model.Version;
        var d = model.Level;
        // A wider bound than Scroll's: it holds the view inside the largest possible level but
        // does not pull it back when rows are removed. The next scroll does that.
        topRow = Math.Clamp(topRow, 0, Math.Max(0, LevelDraft.MaxRows - EditorScene.VisibleRows));
        for (int v = 0; v < EditorScene.VisibleRows; v++)
        {
            int row = topRow + v;
            bool inLevel = row < d.Rows;
            for (int c = 0; c < LevelDraft.Columns; c++)
            {
                var at = EditorScene.CellCentre(row, v, c);
                var slot = slots[v, c];
                slot.rectTransform.anchoredPosition = at;
                slot.color = Color.white.WithAlpha(inLevel ? 0.10f : 0.035f);
                var img = cells[v, c];
                img.rectTransform.anchoredPosition = at;
                // Null for an empty cell and for a line past MaxRows, which must not be read from
                // the grid. The image is then switched off and only the slot remains.
                var kind = row < LevelDraft.MaxRows ? model.KindOf(d[row, c]) : null;
                img.enabled = kind is not null;
                if (kind is not null) img.sprite = kind.sprite ?? BubbleArt.Get(kind.spriteName);
            }
        }
        int endV = d.Rows - topRow;
        bool endShown = endV is > 0 and < EditorScene.VisibleRows;
        endLine.enabled = endShown;
        endLabel.enabled = endShown;
        if (endShown)
        {
            float y = EditorScene.BoardTopLeft.Y - (endV - 0.5f) * EditorScene.RowStep;
            endLine.rectTransform.anchoredPosition = new Vector2(0, y);
            endLabel.rectTransform.anchoredPosition = new Vector2(0, y - 12);
        }
        int lastShown = Math.Min(topRow + EditorScene.VisibleRows, LevelDraft.MaxRows);
        // Shown counting from 1, so topRow 0 reads as row 1. lastShown needs no such step, as it
        // already is the index after the last visible row.
        scrollLabel.text = Lang.F("rows {0}-{1}", topRow + 1, lastShown);
        rowsLabel.text = d.Rows == 1 ? Lang.T("1 row") : Lang.F("{0} rows", d.Rows);

        foreach (var (kind, rect) in palette)
            if (kind == model.Selected) selectRing.rectTransform.anchoredPosition = rect.anchoredPosition;
        kindLabel.text = EditorScene.KindName(model.KindOf(model.Selected));
        summary.text = Lang.F("{0}  \u00B7  {1} shots  \u00B7  {2} colours  \u00B7  \u2605 {3}/{4}/{5}", EditorScene.GoalText(model), d.Limit, d.ColourLimit, d.Star1, d.Star2, d.Star3);
        string name = model.Name.Length > 0 ? model.Name : model.Number is { } n ? Lang.F("My level {0}", n) : Lang.T("New level");
        // Three cases: edited gives "not saved", unedited with a number gives "saved", and a fresh
        // level with neither gets the name alone.
        subtitle.text = name + (model.Dirty ? "  \u00B7  " + Lang.T("not saved") : model.Number is not null ? "  \u00B7  " + Lang.T("saved") : "");
        undoButton.interactable = model.CanUndo;
        // Takes away TestPlay's refusal, which may no longer hold once the level has changed.
        problem.text = "";

        goalButtonText.text = EditorScene.GoalName(d.Goal);
        values["goalCount"].text = d.Goal == TargetType.Round ? Lang.T("Free the centre bubble (it needs one)") : Lang.F("{0} on the board", EditorScene.GoalText(model));
        values["shots"].text = d.Limit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        values["colours"].text = d.ColourLimit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        values["rows"].text = d.Rows.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int s = 1; s <= 3; s++) values["star" + s].text = model.Star(s).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < lampLabels.Length; i++)
        {
            // Only on or off is shown; an amount of 3 looks the same as 1.
            bool on = d.Powerups[i] > 0;
            lampLabels[i].text = Lang.T(on ? "on" : "off");
            lampLabels[i].color = on ? Color.FromHex(0x8CF08C) : UiKit.Soft;
            lampIcons[i].color = Color.white.WithAlpha(on ? 1f : 0.35f);
        }
    }
}
