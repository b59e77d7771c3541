using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

/// <summary>A friend known to the game.</summary>
public sealed class FriendData
{
    public string userID = "";
    public string FacebookID = "";
    public Sprite? picture;
    public int level;
    public GameObject? avatar;
}

public sealed class LeadboardPlayerData
{
    public string Name = "", userID = "";
    public int position, score;
    public Sprite? picture;
    public FriendData? friendData;
}

/// <summary>The shared social notifications (declared; nothing raises them).</summary>
public static class NetworkManager
{
    private sealed class Values { public Action? login, logout, friends, picture, leadboard; }
    private static Values V => Run.Values<Values>();

    public static event Action? OnLoginEvent { add => V.login += value; remove => V.login -= value; }
    public static event Action? OnLogoutEvent { add => V.logout += value; remove => V.logout -= value; }
    public static event Action? OnFriendsOnMapLoaded { add => V.friends += value; remove => V.friends -= value; }
    public static event Action? OnPlayerPictureLoaded { add => V.picture += value; remove => V.picture -= value; }
    public static event Action? OnLevelLeadboardLoaded { add => V.leadboard += value; remove => V.leadboard -= value; }
}

/// <summary>
/// The social login: the player's id, first name and picture, and sharing a score. It talks
/// to the social service through <see cref="ISocial"/>.
/// </summary>
public sealed class FacebookManager : SingletonComponent<FacebookManager>
{
    private sealed class Values { public string userID = "", userName = ""; public List<FriendData> friends = new(); public Sprite? profilePic; public Action? pictureChanged; }
    private static Values V => Run.Values<Values>();

    public static FacebookManager? THIS => Instance;
    public static string userID { get => V.userID; set => V.userID = value; }
    public static string userName { get => V.userName; set => V.userName = value; }
    public static List<FriendData> Friends { get => V.friends; set => V.friends = value; }
    public static Sprite? profilePic { get => V.profilePic; set => V.profilePic = value; }

    /// <summary>Raised when the profile picture or name has arrived.</summary>
    public static event Action? ProfilePictureChanged { add => V.pictureChanged += value; remove => V.pictureChanged -= value; }
    private static void RaisePictureChanged() => V.pictureChanged?.Invoke();

    public GameObject? facebookButton;
    public string facebookPlayerID = "";
    private string lastResponse = "";
    private string status = "Ready";
    public bool LoginEnable;
    public bool loginForSharing;
    public bool FacebookEnable;
    public bool loginOnce;

    /// <summary>The link and picture a share carries (settings).</summary>
    public string promoPictureUrl = "";

    public string LastResponse { get => lastResponse; set => lastResponse = value; }
    public string Status { get => status; set => status = value; }

    private static readonly string[] ReadPermissions = { "public_profile", "email", "user_friends" };
    private static readonly string[] PublishPermissions = { "publish_actions" };

    protected override bool LivesAcrossScenes => true;

    protected override void OnAwake() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDestroyed() => SceneManager.sceneLoaded -= OnSceneLoaded;

    protected override void OnEnable()
    {
        if (THIS != this) return;
        facebookButton ??= GameObject.Find("FacebookButton");
        FacebookEnable = true;
        CallFBInit();
    }

    private void OnSceneLoaded(Scene scene)
    {
        facebookButton = GameObject.Find("FacebookButton");
        if (scene.name is SceneNames.MapScene or SceneNames.MenuScene && facebookButton is null) SocialCorner.Build(scene.name);
    }

    public void CallFBInit()
    {
        Log.Info("init facebook");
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
        ShowLoginButton(true);
        SceneManager.LoadScene(SceneNames.MapScene);
    }

    public void HandleResult(LoginResult? result)
    {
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
        if (facebookButton is { IsAlive: true } b && switchers.All(s => (s.button ?? s.gameObject) != b)) b.SetActive(show);
        foreach (var fb in switchers) fb.Refresh();
    }

    public void GetPicture(string id)
    {
        Log.Info("get pic");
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
            RaisePictureChanged();
        });
    }

    private static IEnumerator Download(string url, Action<Sprite> done)
    {
        Sprite? got = null;
        bool finished = false;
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
                if (entry is not IReadOnlyDictionary<string, object?> f || f.GetValueOrDefault("id") is not string fid) continue;
                if (f.GetValueOrDefault("picture") is not IReadOnlyDictionary<string, object?> pic
                    || pic.GetValueOrDefault("data") is not IReadOnlyDictionary<string, object?> pd
                    || pd.GetValueOrDefault("url") is not string url) continue;
                var friend = Friends.FirstOrDefault(x => x.FacebookID == fid);
                if (friend is not null) StartCoroutine(Download(url, s => friend.picture = s));
            }
        });
    }

    public void AddFriend(FriendData friend)
    {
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

/// <summary>Shows its button only when the logged-in state equals <see cref="showIfLogged"/>.</summary>
public sealed class FBButton : Component
{
    public bool showIfLogged;
    public GameObject? button;

    protected override void OnEnable() => Refresh();

    // Made in code, the button is set after the component wakes: look again before the first frame.
    protected override void Start() => Refresh();

    public void Login() => Refresh();
    public void LogOut() => Refresh();

    public void Refresh()
    {
        var b = button ?? gameObject;
        bool show = ServicePlatform.Social.IsLoggedIn == showIfLogged;
        if (b.activeSelf != show) b.SetActive(show);
    }
}

/// <summary>The player's picture in an image.</summary>
public sealed class PlayerAvatar : Component
{
    public UIImage? image;

    protected override void OnEnable()
    {
        image ??= GetComponent<UIImage>();
        FacebookManager.ProfilePictureChanged += ShowPicture;
        if (FacebookManager.profilePic is not null) ShowPicture();
    }

    protected override void OnDisable() => FacebookManager.ProfilePictureChanged -= ShowPicture;

    public void ShowPicture()
    {
        if (image is null || FacebookManager.profilePic is null) return;
        image.sprite = FacebookManager.profilePic;
        image.enabled = true;
    }
}

/// <summary>Friends' pictures on the map (the friend list stays empty in this edition).</summary>
public sealed class AvatarManager : Component
{
    public List<GameObject> avatars = new();

    protected override void Start() => CheckFriendsList();

    public void CheckFriendsList()
    {
        foreach (var f in FacebookManager.Friends) CreateAvatar(f);
    }

    private void CreateAvatar(FriendData friend)
    {
        if (friend.avatar is not null) return;
        var go = new GameObject("FriendAvatar", gameObject);
        go.AddComponent<SpriteRenderer>().enabled = false;
        var fa = go.AddComponent<FriendAvatar>();
        avatars.Add(go);
        friend.avatar = go;
        fa.SetFriend(friend);
    }
}

public sealed class FriendAvatar : Component
{
    public FriendData? friend;

    public void SetFriend(FriendData f)
    {
        friend = f;
        StartCoroutine(WaitForPicture());
    }

    private IEnumerator WaitForPicture()
    {
        while (friend?.picture is null) yield return null;
        if (GetComponent<SpriteRenderer>() is { } sr) { sr.enabled = true; sr.sprite = friend.picture; }
        // Beside the friend's level on the map (the map's nodes stand where the map scene puts them).
        var node = Scenes.MapScene.NodePosition(Math.Max(friend.level, 1));
        transform.position = new Vector3(node.X - 1, node.Y - 1, 0);
    }

    protected override void OnDisable()
    {
        if (GetComponent<SpriteRenderer>() is { } sr) sr.enabled = false;
    }
}

/// <summary>One row of a leaderboard.</summary>
public sealed class LeadboardObject : Component
{
    public UIImage? icon;
    public Label? place, playerName, score;
}

public sealed class LeadboardManager : Component
{
    public Template? playerIconPrefab;
    public List<GameObject> playerIconsList = new();
    public GameObject? button;

    protected override void OnEnable()
    {
        if (GetComponent<UIImage>() is { } img) img.enabled = true;
    }

    public void ResetLeadboard()
    {
        foreach (var row in playerIconsList) GameObject.Destroy(row);
        playerIconsList.Clear();
    }
}

/// <summary>The leaderboard without a network: the stored best score of the chosen level.</summary>
public sealed class Offlineleadboard : Component
{
    public Label? label;

    protected override void OnEnable()
    {
        label ??= gameObject.FindChild("Slot")?.FindChild("Score")?.GetComponent<Label>();
        if (label is null) return;
        int level = PlayerPrefs.GetInt("OpenLevel", 0);
        label.text = PlayerPrefs.GetInt("Score" + level, 0).ToString("N0", CultureInfo.InvariantCulture);
    }

    protected override void OnDisable()
    {
        if (label is not null) label.text = "";
    }
}
