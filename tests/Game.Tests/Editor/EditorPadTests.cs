using QuillonDrift.Editor;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Scenes;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Editor;

/// <summary>The editor by gamepad alone: the focus walks the buttons and the palette, becomes a cursor on the board, A places, B backs out.</summary>
public class EditorPadTests
{
    private static void Press(HeadlessHost host, PadButton b)
    {
        host.PressPad(b);
        host.Step(3);
    }

    private static string? Focus => PadFocus.Current?.FocusName;
    private static EditorPad Pad => EditorPad.Current ?? throw new InvalidOperationException("no editor pad");

    /// <summary>Presses <paramref name="b"/> until the focus says <paramref name="done"/> (at most 40 presses).</summary>
    private static void PressUntil(HeadlessHost host, PadButton b, Func<bool> done, string what)
    {
        for (int i = 0; i < 40 && !done(); i++) Press(host, b);
        Assert.True(done(), $"{what}: the focus stands on {Focus}");
    }

    [Fact]
    public void The_pad_walks_the_buttons_onto_the_board_places_and_erases_and_backs_out()
    {
        using var g = new TestGame((string?)null, scene: EditorScene.Name);
        var host = g.Host;
        host.ConnectPad();
        host.Step(5);
        var model = EditorScene.Model;
        Assert.NotNull(Focus);

        // Down from the top bar reaches the board: the cursor stands on its top row.
        PressUntil(host, PadButton.Down, () => Pad.OnBoard, "onto the board");
        Assert.Equal(0, Pad.Cursor.row);
        int col = Pad.Cursor.col;
        Press(host, PadButton.Down);
        Press(host, PadButton.Down);
        Press(host, PadButton.Down);
        Press(host, PadButton.Down);
        Press(host, PadButton.Down);
        Press(host, PadButton.Right);
        var at = Pad.Cursor;
        Assert.Equal((5, col + 1), at);
        Assert.Equal($"Cell5_{col + 1}", Focus);

        // A places the chosen kind; on a cell that holds it, A empties it again (as a click does).
        Assert.Equal(0, model.Level[at.row, at.col]);
        Press(host, PadButton.A);
        Assert.Equal(model.Selected, model.Level[at.row, at.col]);
        Press(host, PadButton.A);
        Assert.Equal(0, model.Level[at.row, at.col]);

        // B takes the focus to the palette, on the chosen kind; the editor stays.
        int chosen = model.Selected;
        Press(host, PadButton.B);
        Assert.False(Pad.OnBoard);
        Assert.Equal("Kind" + chosen, Focus);
        Assert.Equal(EditorScene.Name, SceneManager.GetActiveScene().name);

        // Right and A pick the next kind; back on the board, A places that one.
        Press(host, PadButton.Right);
        Press(host, PadButton.A);
        Assert.Equal(chosen + 1, model.Selected);
        PressUntil(host, PadButton.Up, () => Pad.OnBoard, "back onto the board");
        Assert.Equal(EditorScene.VisibleRows - 1, Pad.Cursor.row);
        var low = Pad.Cursor;
        Press(host, PadButton.A);
        Assert.Equal(chosen + 1, model.Level[low.row, low.col]);

        // Up the whole board and off its top: the top bar.
        PressUntil(host, PadButton.Up, () => !Pad.OnBoard, "off the board's top");
        Assert.Contains(Focus, new[] { "Back", "Undo" });

        // The actions: Level opens its dialog, which the focus walks; B closes it.
        PressUntil(host, PadButton.Down, () => Focus is "Settings" or "Open" or "Save" or "Solve" or "TestPlay", "down to the actions");
        PressUntil(host, PadButton.Left, () => Focus == "Settings", "left to Level");
        Press(host, PadButton.A);
        host.Step(20);
        Assert.True(MenuManager.IsVisible(GameObject.Find("EditorSettings")), "the Level dialog did not open");
        Assert.False(Pad.OnBoard);
        Assert.NotEqual("Settings", Focus);
        Press(host, PadButton.B);
        host.Step(20);
        Assert.False(MenuManager.IsVisible(GameObject.Find("EditorSettings")));
        Assert.Equal("Settings", Focus);

        // B off the board, with the placed bubbles unsaved, asks first; the focus starts on "Stay".
        Press(host, PadButton.B);
        host.Step(20);
        Assert.True(MenuManager.IsVisible(GameObject.Find("EditorLeave")), "leaving with unsaved edits did not ask");
        Assert.Equal("LeaveStay", Focus);
        PressUntil(host, PadButton.Right, () => Focus == "LeaveDrop", "right to Leave");
        Press(host, PadButton.A);
        g.MustReach(() => SceneManager.GetActiveScene().name == SceneNames.MenuScene, 5f, "the title");
    }
}
