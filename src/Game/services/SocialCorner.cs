using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Platform;

namespace QuillonDrift.Services;

/// <summary>
/// The login corner of the title and map screens: "Log in" when logged out; the player's
/// picture, first name and "Log out" when logged in.
/// </summary>
public static class SocialCorner
{
    public static GameObject Build()
    {
        // The switchers wake once their buttons are set.
        World.BeginBuild();
        try { return BuildParts(); }
        finally { World.EndBuild(); }
    }

    private static GameObject BuildParts()
    {
        var canvas = UIFactory.CreateCanvas("SocialCanvas", 10).gameObject;
        var login = UIFactory.CreateButton(canvas, "FacebookButton", "Log in", () => FacebookManager.THIS?.CallFBLogin(),
            new Vector2(1, 0), new Vector2(-84, 104), new Vector2(140, 52), DialogLook.Accent, 24);
        var showLogin = canvas.AddComponent<FBButton>();
        showLogin.showIfLogged = false;
        showLogin.button = login.gameObject;

        var chip = UIFactory.CreateImage(canvas, "PlayerChip", Color.FromHex(0x0D1430).WithAlpha(0.85f), new Vector2(1, 0), new Vector2(-124, 104), new Vector2(228, 64));
        chip.cornerRadius = 32;
        chip.raycastTarget = false;
        var showChip = canvas.AddComponent<FBButton>();
        showChip.showIfLogged = true;
        showChip.button = chip.gameObject;
        var pic = UIFactory.CreateImage(chip.gameObject, "PlayerAvatar", Color.white, new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(56, 56));
        pic.raycastTarget = false;
        pic.enabled = false;
        pic.gameObject.AddComponent<PlayerAvatar>().image = pic;
        var name = UIFactory.CreateLabel(chip.gameObject, "PlayerName", "", new Vector2(0, 0.5f), new Vector2(110, 12), new Vector2(110, 28), 22, Color.white, TextAnchor.MiddleLeft);
        name.gameObject.AddComponent<PlayerNameLabel>().label = name;
        var logout = UIFactory.CreateButton(chip.gameObject, "LogoutButton", "Log out", () => FacebookManager.THIS?.CallFBLogout(),
            new Vector2(0, 0.5f), new Vector2(104, -14), new Vector2(86, 26), DialogLook.Cancel, 15);
        _ = logout;
        return canvas;
    }
}

/// <summary>Shows the logged-in player's first name.</summary>
public sealed class PlayerNameLabel : Component
{
    public Label? label;

    protected override void Update()
    {
        if (label is not null && label.text != FacebookManager.userName) label.text = FacebookManager.userName;
    }
}

/// <summary>The service objects that live for the whole run, made once at start.</summary>
public static class ServiceObjects
{
    public static void Ensure()
    {
        if (FirebaseManager.Instance is not { IsAlive: true }) new GameObject("FirebaseManager").AddComponent<FirebaseManager>();
        if (AdsEvents.Instance is not { IsAlive: true }) new GameObject("AdsEvents").AddComponent<AdsEvents>();
        if (FacebookManager.THIS is not { IsAlive: true }) new GameObject("FacebookManager").AddComponent<FacebookManager>();
        ServiceCanvas.Ensure();
    }

    /// <summary>The store controller rides on the profile's object.</summary>
    public static void AddStoreTo(GameObject profile)
    {
        if (profile.GetComponent<InAppsIntegration>() is null) profile.AddComponent<InAppsIntegration>();
    }
}
