using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Menus;

/// <summary>
/// The game on the headless host from a chosen scene, driven the way the command line drives
/// it: taps on buttons found by name (at their centre, in canvas pixels) and keys, each once
/// the game has settled.
/// </summary>
public sealed class MenuRun : IDisposable
{
    /// <summary>The game under the menus: the shipped levels, booted in the chosen scene.</summary>
    public readonly TestGame Game;
    public HeadlessHost Host => Game.Host;

    /// <param name="prepare">Runs after the set-up, before the first scene: write the stored profile here.</param>
    public MenuRun(string scene = SceneNames.MenuScene, int level = 1, bool dev = false, Action? prepare = null, int seed = 7,
        string? dataDir = null, string? language = "en")
    {
        Game = new TestGame((string?)null, level, seed, dev, beforeBoot: prepare, scene: scene, dataDir: dataDir, language: language);
        Settle();
    }

    /// <summary>A returning player: the first start is behind them, with these lives and coins.</summary>
    public static Action Profile(int lives = 5, int gems = 20, int openLevel = 0) => () =>
    {
        PlayerPrefs.SetInt("Lauched", 1);
        PlayerPrefs.SetInt("Lifes", lives);
        PlayerPrefs.SetInt("Gems", gems);
        PlayerPrefs.SetInt("Sound", 1);
        PlayerPrefs.SetFloat("Music", 1f);
        if (openLevel > 0) PlayerPrefs.SetInt("OpenLevel", openLevel);
    };

    public void Settle() => ScriptPlayer.SettleAll(Host);

    public static string Scene => SceneManager.GetActiveScene().name;
    public static GameState State => mainscript.GetCurrentGameStatus();
    public static List<string> Panels => MenuManager.VisiblePanels();

    /// <summary>
    /// Where a tap on the named button lands: the panel on top first, then anything on screen.
    /// "Parent/Button" picks the button under a named object.
    /// </summary>
    public static Vector2 PixelOf(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.Split('/');
            var holder = GameObject.FindObjectsOfType<UIRect>().FirstOrDefault(r => r.gameObject.name == parts[0] && r.gameObject.activeInHierarchy)?.gameObject;
            var under = holder?.FindDeep(parts[1]);
            Assert.True(under is not null, $"no '{parts[1]}' under '{parts[0]}'");
            var ur = under!.GetComponent<UIRect>()!.GetScreenRect();
            return new Vector2(ur.center.X, Screen.ReferenceHeight - ur.center.Y);
        }
        var top = MenuManager.Instance?.TopPanel();
        var go = top?.FindDeep(name) is { activeInHierarchy: true } inTop && inTop.GetComponent<Button>() is not null
            ? inTop
            : GameObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.gameObject.name == name && b.isActiveAndEnabled)?.gameObject;
        if (go is null && GameObject.Find(name) is { } world && world.GetComponent<UIRect>() is null)
        {
            // A thing of the world (a level on the map): where the camera shows it.
            var screen = HeadlessHost.WorldToScreen(world.position2);
            return new Vector2(screen.X, Screen.ReferenceHeight - screen.Y);
        }
        Assert.True(go is not null, $"no button '{name}' on screen (panels: {string.Join(", ", Panels)})");
        var r = go!.GetComponent<UIRect>()!.GetScreenRect();
        return new Vector2(r.center.X, Screen.ReferenceHeight - r.center.Y);
    }

    /// <summary>Taps the named button and lets the game settle.</summary>
    public void Tap(string name) => Run(ScriptStep.Tap(PixelOf(name)));

    public void Key(KeyCode key) => Run(ScriptStep.Press(key));

    public void Run(params ScriptStep[] steps) => ScriptPlayer.Run(Host, steps);

    public void Dispose() => Game.Dispose();
}
