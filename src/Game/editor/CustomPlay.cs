using QuillonDrift.Localization;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Editor;

/// <summary>
/// Playing a level that is not one of the game's: the editor's test play or one of "My levels"
/// from the map. The play scene reads the level from its text under a number no game level has,
/// so no tutorial, card or stored star of a game level is touched; such a play costs no life,
/// stores no stars, and its result menus lead back to where it started (the editor or the map).
/// </summary>
public static class CustomPlay
{
    /// <summary>The level number the play scene sees: past every number a level file can have.</summary>
    public const int Number = 10_000;

    private sealed class State
    {
        public bool active;
        public string text = "";
        public string title = "";
        public Func<string>? shown;
        public string returnScene = SceneNames.MapScene;
        public ILevelSource? before;
        public bool listening;
    }

    private static State S => Run.Values<State>();

    /// <summary>A custom level is being played (from the start of the play scene until a menu leads away).</summary>
    public static bool Active => S.active;

    /// <summary>What the HUD and the banner show in place of "Level N", in the player's language.</summary>
    public static string Title => S.shown?.Invoke() ?? S.title;

    /// <summary>The title as the play was started with it (the log's, and what the daily puzzle knows its play by).</summary>
    public static string Key => S.title;

    /// <summary>The scene the result menus lead to.</summary>
    public static string ReturnScene => S.returnScene;

    /// <summary>Where the result menus lead: the editor or the map for a custom level, else the map.</summary>
    public static string AfterPlay => Active ? S.returnScene : SceneNames.MapScene;

    /// <summary>Starts the play scene on <paramref name="text"/> (already checked by the reader).</summary>
    /// <param name="shown">The title in the player's language, asked each time it is shown (null: <paramref name="title"/> as it is).</param>
    public static void Start(string text, string title, string returnScene, Func<string>? shown = null)
    {
        var s = S;
        if (!s.active) s.before = LevelData.Source;
        s.active = true;
        s.text = text;
        s.title = title;
        s.shown = shown;
        s.returnScene = returnScene;
        LevelData.Source = new TextLevelSource(Number, text, s.before);
        LevelData.OpenLevelProvider = () => Active ? Number : PlayerPrefs.GetInt("OpenLevel");
        if (!s.listening)
        {
            s.listening = true;
            SceneManager.sceneLoaded += Relabel;
        }
        Log.Info($"Playing {title}");
        SceneManager.LoadScene(SceneNames.GameScene);
    }

    /// <summary>
    /// The win menu's "Next" leads back where the play came from, and says so. "Watch again" is
    /// taken off: it starts the world afresh from the game's own level files, which would lose
    /// the level being edited and could not find this one.
    /// </summary>
    private static void Relabel(Scene scene)
    {
        if (!Active || scene.name != SceneNames.GameScene || QuillonDrift.UI.MenuManager.Instance is not { } mm) return;
        string to = S.returnScene == SceneNames.MapScene ? "Map" : S.returnScene == SceneNames.MenuScene ? "Title" : "Editor";
        // The win menu's Next, the pause menu's and the game-over menu's Map.
        foreach (var (menu, button) in new[] { (mm.MenuWin, "Next"), (mm.MenuPause, "Map"), (mm.MenuGameOver, "Play") })
            if (menu?.FindDeep(button)?.FindDeep("Text")?.GetComponent<Label>() is { } label) label.text = Lang.T(to);
        foreach (var menu in new[] { mm.MenuWin, mm.MenuFailed, mm.MenuGameOver, mm.PreFailedBanner })
            menu?.FindDeep("WatchAgain")?.SetActive(false);
    }

    /// <summary>Back to the game's own levels (the editor and the map call it when they open).</summary>
    public static void End()
    {
        var s = S;
        if (!s.active) return;
        s.active = false;
        if (s.before is not null) LevelData.Source = s.before;
        s.before = null;
    }

    /// <summary>Leaves the play scene for the editor or the map.</summary>
    public static void Leave()
    {
        string to = AfterPlay;
        End();
        SceneManager.LoadScene(to);
    }
}
