using System.Globalization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Localization;
using QuillonDrift.UI;

namespace QuillonDrift.Replays;

/// <summary>
/// The title's "Replays": the player's recent attempts (the data folder's replays), each watched
/// at a tap or exported to a place of the player's, and the replay files of that place, brought in
/// and watched. A file that cannot be played says so in the panel (and in the log); nothing of it
/// is trusted before <see cref="ReplayShelf.Import"/> has checked it whole.
/// </summary>
public sealed class ReplaysPanel : Component
{
    public const string PanelName = "MenuReplays";
    public const int PerPage = 5;

    /// <summary>What the list shows: the player's own attempts, or the files in the chosen place.</summary>
    public enum View { Attempts, Files }

    private DialogParts dialog = null!;
    private readonly List<(Button button, Label text, Button export)> rows = new();
    private Label placeText = null!, message = null!, page = null!, empty = null!;
    private Button attemptsTab = null!, filesTab = null!, change = null!;
    private GameObject prev = null!, next = null!;
    private IReadOnlyList<ReplayShelf.Place> places = Array.Empty<ReplayShelf.Place>();
    private int placeIndex;
    private int first;
    private readonly List<Item> items = new();

    public View view { get; private set; } = View.Attempts;

    /// <summary>The last message shown (the state JSON's tests read it).</summary>
    public string Message => message.text.Replace('\n', ' ');

    private sealed record Item(string Path, string Text, bool Playable);

    /// <summary>The place exports go to and files are listed from; null when the system names none.</summary>
    public ReplayShelf.Place? Place => places.Count > 0 ? places[Math.Clamp(placeIndex, 0, places.Count - 1)] : null;

    /// <summary>The title's "Replays" button on <paramref name="parent"/> and its panel on the scene's menu canvas.</summary>
    public static ReplaysPanel Build(GameObject parent, MenuManager mm)
    {
        var canvas = mm.menuCanvas ?? UiKit.MenuCanvas();
        var d = UiKit.Dialog(canvas, PanelName, "Replays", new Vector2(500, 760));
        var panel = d.root.AddComponent<ReplaysPanel>();
        panel.dialog = d;
        panel.Fill();
        UiKit.BigButton(parent, "Replays", "Replays", panel.Show, UiKit.BottomRight, new Vector2(-66, 140), new Vector2(116, 62), ButtonStyle.Purple, fontSize: 22);
        return panel;
    }

    private void Fill()
    {
        var card = dialog.card;
        var C = UiKit.Centre;
        attemptsTab = UiKit.BigButton(card, "ReplaysAttempts", "My attempts", () => Switch(View.Attempts), C, new Vector2(-112, 276), new Vector2(210, 54), ButtonStyle.Blue, fontSize: 22);
        filesTab = UiKit.BigButton(card, "ReplaysFiles", "Replay files", () => Switch(View.Files), C, new Vector2(112, 276), new Vector2(210, 54), ButtonStyle.Grey, fontSize: 22);
        placeText = UiKit.Text(card, "ReplaysPlace", "", new Vector2(-62, 218), new Vector2(330, 44), 17, UiKit.Soft);
        change = UiKit.BigButton(card, "ReplaysPlaceChange", "Change", NextPlace, C, new Vector2(170, 218), new Vector2(110, 46), ButtonStyle.Purple, fontSize: 20);
        for (int i = 0; i < PerPage; i++)
        {
            int row = i;
            var b = UiKit.BigButton(card, "ReplayRow" + i, " ", () => Watch(row), C, new Vector2(-62, 150 - i * 68), new Vector2(330, 58), ButtonStyle.Blue, MenuArt.PlayIcon, 20);
            var label = b.gameObject.FindDeep("Text")!.GetComponent<Label>()!;
            var ex = UiKit.BigButton(card, "ReplayExport" + i, "Export", () => Export(row), C, new Vector2(170, 150 - i * 68), new Vector2(110, 58), ButtonStyle.Orange, fontSize: 20);
            rows.Add((b, label, ex));
        }
        empty = UiKit.Text(card, "ReplaysEmpty", "", new Vector2(0, 80), new Vector2(420, 80), 22, UiKit.Soft);
        message = UiKit.Text(card, "ReplaysMessage", "", new Vector2(0, -205), new Vector2(440, 64), 18, UiKit.CoinText);
        prev = UiKit.BigButton(card, "ReplaysPrev", "\u25C0", () => Turn(-PerPage), C, new Vector2(-150, -290), new Vector2(70, 54), ButtonStyle.Purple, fontSize: 24).gameObject;
        page = UiKit.Text(card, "ReplaysPage", "", new Vector2(0, -290), new Vector2(200, 30), 20, UiKit.Soft);
        next = UiKit.BigButton(card, "ReplaysNext", "\u25B6", () => Turn(PerPage), C, new Vector2(150, -290), new Vector2(70, 54), ButtonStyle.Purple, fontSize: 24).gameObject;
        dialog.manager.defaultButton = rows[0].button;
    }

    public void Show()
    {
        Click();
        places = ReplayShelf.Places(GameApp.LastConfig?.ReplayFolder);
        placeIndex = Math.Clamp(placeIndex, 0, Math.Max(0, places.Count - 1));
        message.text = "";
        view = View.Attempts;
        Reload();
        MenuManager.ShowPanel(dialog.root);
    }

    public void Switch(View to)
    {
        Click();
        view = to;
        message.text = "";
        Reload();
    }

    private void NextPlace()
    {
        Click();
        if (places.Count > 1) placeIndex = (placeIndex + 1) % places.Count;
        Reload();
    }

    private void Turn(int by)
    {
        Click();
        first = Math.Clamp(first + by, 0, Math.Max(0, (items.Count - 1) / PerPage * PerPage));
        ShowPage();
    }

    /// <summary>Reads the list again (the attempts are read whole to name them; files only by name).</summary>
    private void Reload()
    {
        items.Clear();
        first = 0;
        if (view == View.Attempts)
        {
            if (Platform.ServicePlatform.DataDir is { } data)
            {
                var files = ReplayStore.List(ReplayStore.FolderIn(data));
                // Newest first, as a player looks for the attempt just made.
                for (int i = files.Count - 1; i >= 0 && items.Count < ReplayStore.Keep; i--)
                    items.Add(Describe(files[i]));
            }
        }
        else if (Place is { } place)
        {
            foreach (var e in ReplayShelf.List(place.Folder))
                items.Add(new Item(e.Path, Shorten(Printable.Escape(ShownName(e.Name)), 40), true));
        }
        ShowPage();
    }

    private static Item Describe(string path)
    {
        try
        {
            var r = ReplayFile.Read(path);
            string outcome = r.Outcome switch { "WinMenu" or "WinProccess" or "PreWinBanner" => Lang.T("won"), "GameOver" or "PreFailed" or "OutOfMoves" => Lang.T("lost"), _ => Lang.T("left") };
            return new Item(path, $"{Lang.F("Level {0}", r.Level)}  \u00B7  {outcome}  \u00B7  {r.Score.ToString("N0", CultureInfo.InvariantCulture)}", true);
        }
        catch (ReplayException)
        {
            return new Item(path, Lang.T("cannot be played"), false);
        }
    }

    /// <summary>A file's name as a row shows it: without the extension and the game's own prefix the exports carry.</summary>
    public static string ShownName(string fileName)
    {
        var name = fileName.EndsWith(ReplayFile.Extension, StringComparison.Ordinal) ? fileName[..^ReplayFile.Extension.Length] : fileName;
        return name.StartsWith(ReplayShelf.Prefix, StringComparison.Ordinal) && name.Length > ReplayShelf.Prefix.Length ? name[ReplayShelf.Prefix.Length..] : name;
    }

    private static string Shorten(string s, int max) => s.Length <= max ? s : s[..(max - 1)] + "\u2026";

    private void ShowPage()
    {
        bool attempts = view == View.Attempts;
        for (int i = 0; i < rows.Count; i++)
        {
            int k = first + i;
            bool shown = k < items.Count;
            rows[i].button.gameObject.SetActive(shown);
            rows[i].export.gameObject.SetActive(shown && attempts && items[k].Playable && Place is not null);
            if (shown) rows[i].text.text = items[k].Text;
            // The file list has no export column: its names get the whole row.
            var rect = rows[i].button.GetComponent<UIRect>()!;
            var want = attempts ? new Vector2(-62, rect.anchoredPosition.Y) : new Vector2(0, rect.anchoredPosition.Y);
            if (rect.anchoredPosition != want) rect.anchoredPosition = want;
        }
        Style(attemptsTab, attempts ? ButtonStyle.Blue : ButtonStyle.Grey);
        Style(filesTab, attempts ? ButtonStyle.Grey : ButtonStyle.Blue);
        empty.gameObject.SetActive(items.Count == 0);
        empty.text = attempts ? Lang.T("No attempts yet. Play a level!") : Lang.T("No replay files here yet.");
        placeText.text = Place is { } p
            ? Lang.F(attempts ? "Exports go to {0}" : "Files in {0}", ReplayShelf.Shown(p.Folder))
            : Lang.T("No folder to export to");
        change.gameObject.SetActive(places.Count > 1);
        int pages = Math.Max(1, (items.Count + PerPage - 1) / PerPage);
        page.text = pages > 1 ? Lang.F("page {0} of {1}", first / PerPage + 1, pages) : "";
        prev.SetActive(pages > 1);
        next.SetActive(pages > 1);
    }

    /// <summary>Row <paramref name="row"/> of the page: checked, then watched (back to the title after).</summary>
    public void Watch(int row)
    {
        int k = first + row;
        if (k >= items.Count) return;
        Click();
        var record = ReplayShelf.Import(items[k].Path, out var refusal);
        if (record is null)
        {
            Say(refusal == ReplayShelf.Refusal.OtherLevels
                ? Lang.T("This replay was recorded on a level this game does not have, or that has changed since.")
                : Lang.T("This file cannot be played: it is damaged, or not a replay."), warning: true);
            return;
        }
        if (!ReplayPlayback.Watch(record, SceneManager.GetActiveScene().name))
            Say(Lang.T("A replay cannot be watched right now."), warning: true);
    }

    /// <summary>Writes the attempt of row <paramref name="row"/> into the chosen place, under a name the game makes.</summary>
    public void Export(int row)
    {
        int k = first + row;
        if (k >= items.Count || view != View.Attempts || Place is not { } place) return;
        Click();
        ReplayRecord r;
        try { r = ReplayFile.Read(items[k].Path); }
        catch (ReplayException e)
        {
            Log.Error($"The replay {Printable.Escape(items[k].Path)} {e.Message}");
            Say(Lang.T("This file cannot be played: it is damaged, or not a replay."), warning: true);
            return;
        }
        var path = ReplayShelf.Export(r, place.Folder, out _);
        if (path is null) Say(Lang.T("The replay could not be saved there."), warning: true);
        else Say(Lang.F("Saved as {0}", Printable.Escape(System.IO.Path.GetFileName(path))), warning: false);
    }

    private void Say(string text, bool warning)
    {
        message.text = UiKit.Wrap(text, 44);
        message.color = warning ? UiKit.Warning : UiKit.CoinText;
    }

    /// <summary>The tab in view is blue, the other grey.</summary>
    private static void Style(Button b, ButtonStyle style)
    {
        if (b.GetComponent<ButtonLook>() is not { } look) return;
        (look.faceColor, look.rimColor) = UiKit.Colours(style);
        if (look.face is { } face && look.State == 0) face.color = look.faceColor;
        if (look.rim is { } rim) rim.color = look.rimColor;
    }

    private static void Click() => SoundBase.Instance?.PlaySound(SoundBase.Instance.click);
}
