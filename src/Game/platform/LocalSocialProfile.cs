/*
 * Keeps a player's social profile on this machine: the name and a logged-in flag in PlayerPrefs,
 * the id in LocalIds. Both login calls open a LoginDialog, and LogIn stores the name it returns
 * before reporting to the caller. Get answers a few fixed queries from that stored state, calling
 * back before it returns. The picture address it gives out is one that DownloadPicture turns into
 * a painted avatar.
 */
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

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
    /// <summary>
    /// Reading this can create and store the id, since GetOrMake makes a missing one.
    /// </summary>
    public string? AccessTokenUserId => IsLoggedIn ? LocalIds.GetOrMake(IdKey) : null;
    public bool DialogShowing => dialog is { IsOpen: true };
    public LoginDialog? Dialog => dialog;

    public void Init(Action onInitComplete, Action<bool> onHideUnity) => onInitComplete();

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult?> callback) => LogIn(callback);

    public void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<LoginResult?> callback) => LogIn(callback);

    private void LogIn(Action<LoginResult?> callback)
    {
        // One dialog is kept at a time: an open one is closed here without its callback being run.
        dialog?.Close();
        dialog = new LoginDialog(ProfileName, name =>
        {
            // Cleared before the callback runs, so a login started from inside it keeps its new
            // dialog.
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
        // The name and id stay, so the next dialog starts with the old name and the same id is
        // used again.
        PlayerPrefs.SetInt(LoggedKey, 0);
        PlayerPrefs.Save();
    }

    public void Get(string query, Action<GraphResult> callback)
    {
        if (!IsLoggedIn) { callback(new GraphResult("Not logged in", "", null)); return; }
        // For "/me?fields=first_name" the slash goes, the '?' is found at 2 and resource becomes
        // "me".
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

    /// <summary>
    /// Reverses what Get built: "avatar:Ann" gives the avatar for "Ann", and an address without
    /// that prefix gives null.
    /// </summary>
    public void DownloadPicture(string url, Action<Sprite?> done)
    {
        // Only our own painted pictures: nothing is fetched from the network.
        done(url.StartsWith(AvatarScheme, StringComparison.Ordinal) ? ServiceArt.Avatar(url[AvatarScheme.Length..]) : null);
    }

    /// <summary>Keeps what a typed first name may hold: letters, digits, spaces, hyphens and apostrophes.</summary>
    public static string CleanName(string typed)
    {
        var kept = new string(typed.Where(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '\'').ToArray());
        // Drops outer spaces and shrinks inner runs to one, before the length is measured.
        kept = string.Join(' ', kept.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // The cut can end on a space: "Christopher Lee Jones" is cut to 16 characters, the last a
        // space, and trimmed to "Christopher Lee".
        return kept.Length > MaxNameLength ? kept[..MaxNameLength].TrimEnd() : kept;
    }
}
