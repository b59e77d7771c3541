/*
 * Reaches the social service through callbacks. OnEnable starts the initialisation, and both an
 * existing login and a successful new one end in LoggedSuccefull, which stores the player's id and
 * then fetches picture and first name. These values and the friend list are static properties,
 * while the button and the login flags belong to the instance. A share without a login only sets a
 * flag, which the next Update turns into a login. Pictures are downloaded by coroutines that wait
 * for the platform's callback.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

/// <summary>
/// The social login: the player's id, first name and picture, and sharing a score. It talks
/// to the social service through <see cref="ISocial"/>.
/// </summary>
public sealed class FacebookManager : SingletonComponent<FacebookManager>
{
    private sealed class Values { public string userID = "", userName = ""; public List<FriendData> friends = new(); public Sprite? profilePic; public Action? pictureChanged; }
    /// <summary>
    /// The static properties go through this lookup, so their values live in the object that Run
    /// hands out and not in static fields of this class.
    /// </summary>
    private static Values V => Run.Values<Values>();

    public static FacebookManager? THIS => Instance;
    public static string userID { get => V.userID; set => V.userID = value; }
    public static string userName { get => V.userName; set => V.userName = value; }
    public static List<FriendData> Friends { get => V.friends; set => V.friends = value; }
    public static Sprite? profilePic { get => V.profilePic; set => V.profilePic = value; }

    /// <summary>Raised when the profile picture or name has arrived.</summary>
    public static event Action? ProfilePictureChanged { add => V.pictureChanged += value; remove => V.pictureChanged -= value; }
    private static void RaisePictureChanged() => V.pictureChanged?.Invoke();

    private GameObject? facebookButton;
    private string facebookPlayerID = "";
    private string lastResponse = "";
    private string status = "Ready";
    /// <summary>
    /// Set by Share and read by Update, which clears it before it starts the login, so one request
    /// gives one attempt.
    /// </summary>
    private bool LoginEnable;
    internal bool loginForSharing;
    internal bool FacebookEnable;
    /// <summary>
    /// True while a login from CallFBLogin waits for its result; a second call returns at once
    /// until HandleResult clears it.
    /// </summary>
    internal bool loginOnce;

    /// <summary>The link and picture a share carries (settings).</summary>
    private string promoPictureUrl = "";

    public string LastResponse { get => lastResponse; set => lastResponse = value; }
    public string Status { get => status; set => status = value; }

    private static readonly string[] ReadPermissions = { "public_profile", "email", "user_friends" };
    private static readonly string[] PublishPermissions = { "publish_actions" };

    protected override bool LivesAcrossScenes => true;

    protected override void OnAwake() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDestroyed() => SceneManager.sceneLoaded -= OnSceneLoaded;

    protected override void OnEnable()
    {
        // An instance that is not the registered one must not start the initialisation again.
        if (THIS != this) return;
        facebookButton ??= GameObject.Find("FacebookButton");
        FacebookEnable = true;
        CallFBInit();
    }

    private void OnSceneLoaded(Scene scene)
    {
        // This object outlives the scene but a scene's button does not, so it is looked up again
        // after each load, and null is a valid result.
        facebookButton = GameObject.Find("FacebookButton");
        // The "or" belongs to the name pattern and binds before &&, so in either scene the corner
        // is built only when the button is missing.
        if (scene.name is SceneNames.MapScene or SceneNames.MenuScene && facebookButton is null) SocialCorner.Build(scene.name);
    }

    public void CallFBInit()
    {
        Log.Info("init facebook (local profile, no network)");
        ServicePlatform.Social.Init(OnInitComplete, OnHideUnity);
    }

    private void OnInitComplete()
    {
        bool logged = ServicePlatform.Social.IsLoggedIn;
        Log.Info("FB.Init completed: Is user logged in? " + (logged ? "True" : "False"));
        if (logged) LoggedSuccefull();
    }

    private void OnHideUnity(bool isGameShown) => Log.Info("Is game showing? " + (isGameShown ? "True" : "False"));

    protected override void Update()
    {
        if (!LoginEnable) return;
        LoginEnable = false;
        CallFBLogin();
    }

    public void CallFBLogin()
    {
        if (loginOnce) return;
        loginOnce = true;
        Log.Info("login");
        ServicePlatform.Social.LogInWithReadPermissions(ReadPermissions, HandleResult);
    }

    public void CallFBLoginForPublish() => ServicePlatform.Social.LogInWithPublishPermissions(PublishPermissions, HandleResult);

    public void CallFBLogout()
    {
        ServicePlatform.Social.LogOut();
        // LogOut must come first, because the switchers refreshed here read IsLoggedIn from the
        // service.
        ShowLoginButton(true);
        SceneManager.LoadScene(SceneNames.MapScene);
    }

    public void HandleResult(LoginResult? result)
    {
        // Cleared before any check, so that a failed, cancelled or empty answer leaves the way
        // open for another try.
        loginOnce = false;
        if (result is null)
        {
            lastResponse = "Null Response\n";
            Log.Info(lastResponse);
            return;
        }
        if (!string.IsNullOrEmpty(result.Error))
        {
            status = "Error - Check log for details";
            lastResponse = "Error Response:\n" + result.Error;
            Log.Error(result.Error);
        }
        else if (result.Cancelled)
        {
            status = "Cancelled - Check log for details";
            lastResponse = "Cancelled Response:\n" + result.RawResult;
            Log.Info(result.RawResult);
        }
        else if (string.IsNullOrEmpty(result.RawResult))
        {
            // An empty answer, like a null one, changes lastResponse but leaves status at its
            // earlier text.
            lastResponse = "Empty Response\n";
            Log.Info(lastResponse);
        }
        else
        {
            status = "Success - Check log for details";
            // The raw result can carry the token: kept for the status text, not logged.
            lastResponse = "Success Response:\n" + result.RawResult;
            LoggedSuccefull();
        }
    }

    public void LoggedSuccefull()
    {
        PlayerPrefs.SetInt("Facebook_Logged", 1);
        PlayerPrefs.Save();
        ShowLoginButton(false);
        var id = ServicePlatform.Social.AccessTokenUserId ?? "";
        facebookPlayerID = id;
        userID = id;
        GetPicture(id);
        GetUserName();
    }

    private void ShowLoginButton(bool show)
    {
        // Buttons with a switcher follow the logged-in state; a bare one is shown or hidden here.
        var switchers = GameObject.FindObjectsOfType<FBButton>();
        // IsAlive rules out a button that was destroyed while the reference to it was kept.
        if (facebookButton is { IsAlive: true } b && switchers.All(s => (s.button ?? s.gameObject) != b)) b.SetActive(show);
        foreach (var fb in switchers) fb.Refresh();
    }

    public void GetPicture(string id)
    {
        Log.Info("get pic");
        // With redirect=false the answer is expected to hold a url under data, not the image
        // itself, so a second download follows. An error or a missing entry ends quietly and keeps
        // the old picture.
        ServicePlatform.Social.Get("/" + id + "/picture?g&width=128&height=128&redirect=false", r =>
        {
            if (!string.IsNullOrEmpty(r.Error)) return;
            if (r.ResultDictionary?.GetValueOrDefault("data") is not IReadOnlyDictionary<string, object?> data) return;
            if (data.GetValueOrDefault("url") is not string url) return;
            StartCoroutine(Download(url, s =>
            {
                profilePic = s;
                RaisePictureChanged();
            }));
        });
    }

    public void GetUserName()
    {
        ServicePlatform.Social.Get("/me?fields=first_name", r =>
        {
            if (!string.IsNullOrEmpty(r.Error)) return;
            if (r.ResultDictionary?.GetValueOrDefault("first_name") is { } name) userName = Convert.ToString(name, CultureInfo.InvariantCulture) ?? "";
            // Raised even when the answer has no first_name, in which case the old name stays;
            // only an error skips it.
            RaisePictureChanged();
        });
    }

    private static IEnumerator Download(string url, Action<Sprite> done)
    {
        Sprite? got = null;
        bool finished = false;
        // The wait ends when the callback comes, even with null; done is then not called, so
        // callers keep the picture they had. A callback made at once skips the wait.
        ServicePlatform.Social.DownloadPicture(url, s => { got = s; finished = true; });
        while (!finished) yield return null;
        if (got is not null) done(got);
    }

    public void GetFriendsPicture()
    {
        ServicePlatform.Social.Get("me/friends?fields=picture.width(128).height(128)", r =>
        {
            if (!string.IsNullOrEmpty(r.Error)) { Log.Error(r.Error); return; }
            if (string.IsNullOrEmpty(r.RawResult) || r.ResultDictionary?.GetValueOrDefault("data") is not IEnumerable<object?> list) return;
            foreach (var entry in list)
            {
                // A malformed entry is skipped on its own, and the rest of the list is still used.
                if (entry is not IReadOnlyDictionary<string, object?> f || f.GetValueOrDefault("id") is not string fid) continue;
                if (f.GetValueOrDefault("picture") is not IReadOnlyDictionary<string, object?> pic
                    || pic.GetValueOrDefault("data") is not IReadOnlyDictionary<string, object?> pd
                    || pd.GetValueOrDefault("url") is not string url) continue;
                // Matched by FacebookID, while AddFriend and SetPicture compare userID. Someone
                // not yet in Friends is passed over, not added.
                var friend = Friends.FirstOrDefault(x => x.FacebookID == fid);
                if (friend is not null) StartCoroutine(Download(url, s => friend.picture = s));
            }
        });
    }

    public void AddFriend(FriendData friend)
    {
        // All is true for an empty list, so the first friend gets in; a friend whose userID is
        // already there is ignored and the earlier entry kept.
        if (Friends.All(f => f.userID != friend.userID)) Friends.Add(friend);
    }

    public void SetPicture(string id, Sprite sprite)
    {
        foreach (var f in Friends) if (f.userID == id) f.picture = sprite;
    }

    public void GetPictureByURL(string url, FriendData friend) => StartCoroutine(Download(url, s => friend.picture = s));

    /// <summary>The caption of a shared score.</summary>
    public static string ShareCaption(int score) => "I just scored " + score.ToString(CultureInfo.InvariantCulture) + " points! Try to beat me!";

    public void Share()
    {
        if (!ServicePlatform.Social.IsLoggedIn)
        {
            // The login is not started here but in the next Update, and this call ends without
            // sharing.
            LoginEnable = true;
            loginForSharing = true;
            Log.Info("not logged, logging");
            return;
        }
        var settings = LevelEditorBase.Instance;
        string link = settings?.androidSharingPath ?? "";
        ServicePlatform.Social.FeedShare("", link, "Quillon Drift", ShareCaption(mainscript.Score), "Quillon Drift", promoPictureUrl, "");
    }
}
