using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.UI;

namespace QuillonDrift.Services;

/// <summary>
/// The login corner of the title and map screens: "Log in" when logged out; the player's
/// picture, first name and "Log out" when logged in.
/// </summary>
public static class SocialCorner
{
    /// <summary>Builds the corner for the scene: under the title screen's buttons, or in the map's lower right.</summary>
    public static GameObject Build(string scene = SceneNames.MapScene)
    {
        bool title = scene == SceneNames.MenuScene;
        var anchor = title ? new Vector2(0.5f, 0f) : new Vector2(1f, 0f);
        var at = title ? new Vector2(0, 56) : new Vector2(-124, 72);
        // The switchers wake once their buttons are set.
        World.BeginBuild();
        try { return BuildParts(anchor, at); }
        finally { World.EndBuild(); }
    }

    private static GameObject BuildParts(Vector2 anchor, Vector2 at)
    {
        // Under the menus' panels (sorting 10), over the scene.
        var canvas = UIFactory.CreateCanvas("SocialCanvas", 5).gameObject;
        var login = UiKit.BigButton(canvas, "FacebookButton", "Log in", () => FacebookManager.THIS?.CallFBLogin(),
            anchor, at, new Vector2(170, 60), ButtonStyle.Blue, null, 26);
        var showLogin = canvas.AddComponent<FBButton>();
        showLogin.showIfLogged = false;
        showLogin.button = login.gameObject;

        var chip = UIFactory.CreateImage(canvas, "PlayerChip", UiKit.NavyDeep.WithAlpha(0.9f), anchor, at, new Vector2(228, 64));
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
        name.shrinkToFit = true;
        name.gameObject.AddComponent<PlayerNameLabel>().label = name;
        UiKit.BigButton(chip.gameObject, "LogoutButton", "Log out", () => FacebookManager.THIS?.CallFBLogout(),
            new Vector2(0, 0.5f), new Vector2(112, -14), new Vector2(96, 30), ButtonStyle.Grey, null, 16);
        return canvas;
    }
}
