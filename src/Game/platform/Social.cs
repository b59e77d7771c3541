using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

public sealed record LoginResult(string? Error, bool Cancelled, string RawResult);

public sealed record GraphResult(string? Error, string RawResult, IReadOnlyDictionary<string, object?>? ResultDictionary);

/// <summary>The social network: login, a few profile requests, sharing and pictures.</summary>
public interface ISocial
{
    void Init(Action onInitComplete, Action<bool> onHideUnity);
    bool IsLoggedIn { get; }
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult?> callback);
    void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<LoginResult?> callback);
    void LogOut();
    /// <summary>The user id of the current access token, or null.</summary>
    string? AccessTokenUserId { get; }
    void Get(string query, Action<GraphResult> callback);
    void FeedShare(string toId, string link, string linkName, string linkCaption, string linkDescription, string picture, string mediaSource);
    /// <summary>Fetches a picture address into a sprite (null when it cannot).</summary>
    void DownloadPicture(string url, Action<Sprite?> done);
}

/// <summary>
/// The local social profile: logging in asks for a first name in a small dialog and gives
/// the player a painted avatar; the profile is kept in the player's store. No friends, and
/// sharing copies the caption to the clipboard.
/// </summary>
public sealed class LocalSocialProfile : ISocial
{
    public const string NameKey = "LocalProfileName", IdKey = "LocalProfileId", LoggedKey = "LocalProfileLoggedIn";
    public const int MaxNameLength = 16;
    private const string AvatarScheme = "avatar:";

    private LoginDialog? dialog;

    public bool IsLoggedIn => PlayerPrefs.GetInt(LoggedKey, 0) == 1 && ProfileName.Length > 0;
    public string ProfileName => PlayerPrefs.GetString(NameKey, "");
    public string? AccessTokenUserId => IsLoggedIn ? LocalIds.GetOrMake(IdKey) : null;
    public bool DialogShowing => dialog is { IsOpen: true };
    public LoginDialog? Dialog => dialog;

    public void Init(Action onInitComplete, Action<bool> onHideUnity) => onInitComplete();

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult?> callback) => LogIn(callback);

    public void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<LoginResult?> callback) => LogIn(callback);

    private void LogIn(Action<LoginResult?> callback)
    {
        dialog?.Close();
        dialog = new LoginDialog(ProfileName, name =>
        {
            dialog = null;
            if (name is null)
            {
                callback(new LoginResult(null, true, "{\"cancelled\":true}"));
                return;
            }
            PlayerPrefs.SetString(NameKey, name);
            PlayerPrefs.SetInt(LoggedKey, 1);
            LocalIds.GetOrMake(IdKey);
            PlayerPrefs.Save();
            callback(new LoginResult(null, false, "{\"logged_in\":true}"));
        });
    }

    public void LogOut()
    {
        PlayerPrefs.SetInt(LoggedKey, 0);
        PlayerPrefs.Save();
    }

    public void Get(string query, Action<GraphResult> callback)
    {
        if (!IsLoggedIn) { callback(new GraphResult("Not logged in", "", null)); return; }
        var path = query.TrimStart('/');
        int q = path.IndexOf('?');
        var resource = q >= 0 ? path[..q] : path;
        var id = AccessTokenUserId!;
        if (resource == "me" && query.Contains("first_name", StringComparison.Ordinal))
            callback(new GraphResult(null, "{\"first_name\":\"...\"}", new Dictionary<string, object?> { ["first_name"] = ProfileName }));
        else if (resource == id + "/picture" || resource == "me/picture")
            callback(new GraphResult(null, "{\"data\":{}}", new Dictionary<string, object?>
            {
                ["data"] = new Dictionary<string, object?> { ["url"] = AvatarScheme + ProfileName, ["width"] = 128L, ["height"] = 128L },
            }));
        else if (resource == "me/friends")
            callback(new GraphResult(null, "{\"data\":[]}", new Dictionary<string, object?> { ["data"] = new List<object?>() }));
        else
            callback(new GraphResult("Unknown request", "", null));
    }

    public void FeedShare(string toId, string link, string linkName, string linkCaption, string linkDescription, string picture, string mediaSource) =>
        ServicePlatform.Device.ShareText(linkCaption, "Copied to the clipboard: share it anywhere");

    public void DownloadPicture(string url, Action<Sprite?> done)
    {
        // Only our own painted pictures: nothing is fetched from the network.
        done(url.StartsWith(AvatarScheme, StringComparison.Ordinal) ? ServiceArt.Avatar(url[AvatarScheme.Length..]) : null);
    }

    /// <summary>Keeps what a typed first name may hold: letters, digits, spaces, hyphens and apostrophes.</summary>
    public static string CleanName(string typed)
    {
        var kept = new string(typed.Where(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '\'').ToArray());
        kept = string.Join(' ', kept.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        return kept.Length > MaxNameLength ? kept[..MaxNameLength].TrimEnd() : kept;
    }
}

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
        field.text = text.Length == 0 ? (caret ? "|" : "") : text + (caret ? "|" : " ");
        field.color = Color.white;
        ok.interactable = clean.Length > 0;
        hint.gameObject.SetActive(true);
    }

    internal void Tick() => Refresh();

    public void Confirm()
    {
        var clean = LocalSocialProfile.CleanName(text);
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
        ServiceCanvas.ModalClosed();
        GameObject.Destroy(root);
    }

    private void Finish(string? name)
    {
        Close();
        done(name);
    }
}

internal sealed class LoginDialogInput : Component
{
    internal LoginDialog dialog = null!;
    private int openedFrame = -1;

    protected override void Awake() => openedFrame = Time.frameCount;

    protected override void Update()
    {
        if (Time.frameCount <= openedFrame) return;
        if (Input.UIBackPressed) { dialog.Cancel(); return; }
        if (Input.GetUIKeyDown(KeyCode.Return)) { dialog.Confirm(); return; }
        dialog.Type(Input.inputString, Input.GetUIKeyDown(KeyCode.Backspace));
        dialog.Tick();
    }
}
