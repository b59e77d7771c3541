using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Menus;

/// <summary>No button of any scene or panel is dead: each one does something when pressed.</summary>
public class DeadButtonTests
{
    [Theory]
    [InlineData(SceneNames.MenuScene, 1)]
    [InlineData(SceneNames.MapScene, 1)]
    [InlineData(SceneNames.GameScene, 1)]
    [InlineData(SceneNames.GameScene, 41)] // every boost and all four lamps
    public void Every_button_has_an_action_including_those_of_hidden_panels(string scene, int level)
    {
        using var game = new TestGame((string?)null, level: level, scene: scene);
        game.Host.RunSeconds(2f);
        var buttons = World.AllObjects.Select(o => o.GetComponent<Button>()).OfType<Button>().ToList();
        Assert.NotEmpty(buttons);
        var dead = buttons.Where(b => b.onClick.ListenerCount == 0).Select(b => Path(b.gameObject)).ToList();
        Assert.True(dead.Count == 0, "buttons that do nothing: " + string.Join(", ", dead));
    }

    private static string Path(GameObject go) => go.Parent is { } p ? Path(p) + "/" + go.name : go.name;
}
