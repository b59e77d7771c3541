/*
 * Builds the name dialog and holds the typed text until the player confirms or cancels.
 * LoginDialogInput passes each frame's keys to Type, Confirm or Cancel, and Refresh redraws the
 * box and the button. Confirm and Cancel end in Finish, which closes the dialog and reports the
 * cleaned name, or null for a cancel. Close alone ends it without a report, and the closed flag
 * lets it end only once.
 */
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>The login dialog: a first name typed into a small text box.</summary>
public sealed class LoginDialog
{
    private readonly GameObject root;
    private readonly Label field, hint;
    private readonly Button ok;
    private readonly Action<string?> done;
    private string text;
    private bool closed;

    public LoginDialog(string startName, Action<string?> done)
    {
        this.done = done;
        text = startName;
        var (r, card) = DialogLook.Modal(ServiceCanvas.Layer(), "LoginDialog", new Vector2(460, 400));
        root = r;
        DialogLook.Heading(card, "Log in");
        DialogLook.Body(card, "Ask", "What is your first name?", new Vector2(0, 84), 24);
        var box = UIFactory.CreateImage(card, "NameBox", Color.FromHex(0x0D1430), DialogLook.Centre, new Vector2(0, 22), new Vector2(360, 64));
        box.cornerRadius = 14;
        var edge = UIFactory.CreateImage(box.gameObject, "Edge", DialogLook.Accent, DialogLook.Centre, new Vector2(0, -31), new Vector2(340, 3));
        edge.raycastTarget = false;
        field = UIFactory.CreateLabel(box.gameObject, "Text", "", DialogLook.Centre, Vector2.Zero, new Vector2(340, 48), 30, Color.white);
        hint = DialogLook.Body(card, "Hint", "Your picture is painted from your name.\nIt stays on this computer.", new Vector2(0, -52), 18, DialogLook.Muted);
        DialogLook.Action(card, "Cancel", "Cancel", Cancel, new Vector2(-108, -140), false);
        ok = DialogLook.Action(card, "Login", "Log in", Confirm, new Vector2(108, -140), true);
        root.AddComponent<LoginDialogInput>().dialog = this;
        Refresh();
    }

    public bool IsOpen => !closed;
    public string Text => text;
    public GameObject Root => root;

    /// <summary>Takes typed letters (what a name cannot hold is left out) and a backspace.</summary>
    public void Type(string typed, bool backspace)
    {
        if (closed) return;
        if (backspace && text.Length > 0) text = text[..^1];
        // Control characters fail the letter test and are skipped. A space is refused at the start
        // or after another space, but one at the end is kept so a second word can follow;
        // CleanName trims it later.
        foreach (char c in typed)
            if (text.Length < LocalSocialProfile.MaxNameLength && (char.IsLetterOrDigit(c) || c is ' ' or '-' or '\'') && !(c == ' ' && (text.Length == 0 || text[^1] == ' ')))
                text += c;
        Refresh();
    }

    private void Refresh()
    {
        var clean = LocalSocialProfile.CleanName(text);
        // A caret that blinks while the box waits for letters.
        bool caret = ((int)(Time.unscaledTime * 2) & 1) == 0;
        // The caret changes each half second: at 1.2 s the doubled time truncates to 2, even, so
        // it shows; at 1.7 s it is 3 and hidden.
        field.text = text.Length == 0 ? (caret ? "|" : "") : text + (caret ? "|" : " ");
        field.color = Color.white;
        ok.interactable = clean.Length > 0;
        hint.gameObject.SetActive(true);
    }

    internal void Tick() => Refresh();

    public void Confirm()
    {
        var clean = LocalSocialProfile.CleanName(text);
        // The Return key comes here without going through the button, so a name with nothing left
        // after cleaning is refused here too.
        if (closed || clean.Length == 0) return;
        Finish(clean);
    }

    public void Cancel()
    {
        if (!closed) Finish(null);
    }

    public void Close()
    {
        if (closed) return;
        closed = true;
        // Keeps HasModal true for the rest of this frame, so the menus ignore the key press that
        // closed the dialog.
        ServiceCanvas.ModalClosed();
        GameObject.Destroy(root);
    }

    private void Finish(string? name)
    {
        // Closing first means the callback sees IsOpen as false and cannot finish this dialog
        // again.
        Close();
        done(name);
    }
}
