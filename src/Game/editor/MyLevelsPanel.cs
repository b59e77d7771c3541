/*
 * Lists the player's saved levels in a dialog and starts the one tapped. Build makes the canvas,
 * the opening button and, through Fill, a fixed set of row buttons that later pages reuse. Show
 * takes a fresh listing and returns to the first page; Turn moves between pages, and both repaint
 * through ShowPage. Painting and tapping share one rule: a row's index plus first is the level's
 * index in listed, so the two fields must change together with a repaint.
 */
using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.UI;

namespace QuillonDrift.Editor;

/// <summary>
/// The map's "My levels": the player's own levels, six to a page, each played at a tap (free,
/// and back to the map after the result), and the way into the editor.
/// </summary>
public sealed class MyLevelsPanel : Component
{
    private const int PerPage = 6;
    private DialogParts dialog = null!;
    private readonly List<(Button button, Label text)> rows = new();
    private Label empty = null!, page = null!;
    private GameObject prev = null!, next = null!;
    /// <summary>
    /// A snapshot taken by Show; files changed while the list is open are noticed only when a level
    /// is tapped.
    /// </summary>
    private IReadOnlyList<PlayerLevel> listed = Array.Empty<PlayerLevel>();
    /// <summary>
    /// Index in listed of the page's top row, kept a multiple of PerPage.
    /// </summary>
    private int first;

    /// <summary>The list is open (the map's back key leaves it to this panel).</summary>
    public static bool IsOpen => GameObject.FindObjectOfType<MyLevelsPanel>() is { } p && (MenuManager.IsVisible(p.dialog.root) || p.closedFrame == Time.frameCount);

    /// <summary>
    /// Lets IsOpen stay true for the rest of the frame that closes the list, so the same back press
    /// is not also taken by the map. The -1 stands for not closed yet.
    /// </summary>
    private int closedFrame = -1;

    /// <summary>The list's dialog while it is on screen (the pad's focus walks it).</summary>
    public GameObject? OpenRoot => MenuManager.IsVisible(dialog.root) ? dialog.root : null;

    /// <summary>The "My levels" button on <paramref name="hud"/> and its list on a canvas of its own.</summary>
    public static void Build(GameObject hud)
    {
        var canvas = UiKit.MenuCanvas("MyLevelsCanvas", 9);
        var panel = canvas.AddComponent<MyLevelsPanel>();
        panel.dialog = UiKit.Dialog(canvas, "MyLevels", "My levels", new Vector2(480, 700));
        UiKit.BigButton(hud, "MyLevels", "My levels", panel.Show, UiKit.BottomLeft, new Vector2(172, 48), new Vector2(150, 58), ButtonStyle.Orange, fontSize: 24);
        // Needs the dialog assigned above, since the rows are built on its card.
        panel.Fill();
    }

    private void Fill()
    {
        var card = dialog.card;
        var C = UiKit.Centre;
        for (int i = 0; i < PerPage; i++)
        {
            // Each click handler needs its own copy: the loop variable is shared, and would be
            // PerPage for every row by the time of a tap.
            int row = i;
            var b = UiKit.BigButton(card, "MyLevelRow" + i, " ", () => Play(row), C, new Vector2(0, 230 - i * 70), new Vector2(400, 60), ButtonStyle.Blue, MenuArt.PlayIcon, 22);
            rows.Add((b, b.gameObject.FindDeep("Text")!.GetComponent<Label>()!));
        }
        empty = UiKit.Text(card, "MyLevelsEmpty", "No levels of your own yet.\nMake one in the level editor!", new Vector2(0, 140), new Vector2(420, 80), 22, UiKit.Soft);
        prev = UiKit.BigButton(card, "MyLevelsPrev", "\u25C0", () => Turn(-PerPage), C, new Vector2(-150, -195), new Vector2(70, 54), ButtonStyle.Purple, fontSize: 24).gameObject;
        page = UiKit.Text(card, "MyLevelsPage", "", new Vector2(0, -195), new Vector2(200, 30), 20, UiKit.Soft);
        next = UiKit.BigButton(card, "MyLevelsNext", "\u25B6", () => Turn(PerPage), C, new Vector2(150, -195), new Vector2(70, 54), ButtonStyle.Purple, fontSize: 24).gameObject;
        dialog.manager.defaultButton = UiKit.BigButton(card, "OpenEditor", "Level editor", OpenEditor, C, new Vector2(0, -280), new Vector2(260, 66), ButtonStyle.Green, fontSize: 26);
    }

    public void Show()
    {
        SoundBase.Instance?.PlaySound(SoundBase.Instance.click);
        listed = PlayerLevels.Current.List();
        first = 0;
        ShowPage();
        MenuManager.ShowPanel(dialog.root);
    }

    private void Turn(int by)
    {
        SoundBase.Instance?.PlaySound(SoundBase.Instance.click);
        // The upper bound is the start of the last page: 13 levels give 12 / 6 * 6 = 12, while 12
        // levels give 6, so a full last page is not followed by an empty one.
        first = Math.Clamp(first + by, 0, Math.Max(0, (listed.Count - 1) / PerPage * PerPage));
        ShowPage();
    }

    private void ShowPage()
    {
        for (int i = 0; i < rows.Count; i++)
        {
            int k = first + i;
            rows[i].button.gameObject.SetActive(k < listed.Count);
            if (k < listed.Count) rows[i].text.text = $"{listed[k].Number}  \u00B7  {listed[k].Title}";
        }
        empty.gameObject.SetActive(listed.Count == 0);
        // Rounds up, so 7 levels make 2 pages; an empty list still counts as one, which hides the
        // pager.
        int pages = Math.Max(1, (listed.Count + PerPage - 1) / PerPage);
        page.text = pages > 1 ? Lang.F("page {0} of {1}", first / PerPage + 1, pages) : "";
        prev.SetActive(pages > 1);
        next.SetActive(pages > 1);
    }

    private void Play(int row)
    {
        int k = first + row;
        if (k >= listed.Count) return;
        SoundBase.Instance?.PlaySound(SoundBase.Instance.click);
        var level = listed[k];
        string? text = null, error;
        try
        {
            // Read and checked again at the tap, because the file may have changed or vanished
            // since the listing.
            text = RegularFile.ReadText(PlayerLevels.Current.FileFor(level.Number), FolderLevelSource.MaxLevelBytes);
            error = text is null ? "it is gone" : LevelWriter.Check(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        if (error is not null || text is null)
        {
            // A level broken outside the game: say so in the list, play nothing.
            Log.Error($"My level {level.Number} cannot be played: {error}");
            // The row keeps this notice until the next ShowPage repaints it.
            rows[row].text.text = $"{level.Number}  \u00B7  {Lang.T("cannot be played")}";
            return;
        }
        CustomPlay.Start(text, level.Title, SceneNames.MapScene);
    }

    private void OpenEditor()
    {
        SoundBase.Instance?.PlaySound(SoundBase.Instance.click);
        QuillonDrift.Scenes.EditorScene.Open(SceneNames.MapScene);
    }

    protected override void Update()
    {
        // While a service dialog is up, the back press is not used to close the list.
        if (Input.UIBackPressed && MenuManager.IsVisible(dialog.root) && !Platform.ServiceCanvas.HasModal)
        {
            MenuManager.HidePanel(dialog.root);
            closedFrame = Time.frameCount;
        }
    }
}
