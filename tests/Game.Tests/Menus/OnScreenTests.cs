/*
 * Boots each listed scene, lets three seconds of game time pass, then compares the screen
 * rectangle of the labels it finds with the reference screen size.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Menus;

/// <summary>Nothing the player must read is cut by the edge of the screen.</summary>
public class OnScreenTests
{
    [Theory]
    [InlineData(SceneNames.MenuScene, 1)]
    [InlineData(SceneNames.MapScene, 1)]
    [InlineData(SceneNames.GameScene, 1)]
    [InlineData(SceneNames.GameScene, 41)] // every boost and all four lamps
    [InlineData(QuillonDrift.Scenes.EditorScene.Name, 1)]
    public void Every_text_on_screen_lies_inside_it(string scene, int level)
    {
        using var game = new TestGame((string?)null, level: level, scene: scene);
        game.Host.RunSeconds(3f);
        var cut = new List<string>();
        foreach (var label in GameObject.FindObjectsOfType<Label>())
        {
            // A blank label has nothing to cut off, and one without a UIRect has no rectangle to
            // measure.
            if (string.IsNullOrWhiteSpace(label.text) || label.GetComponent<UIRect>() is not { } rect) continue;
            var r = rect.GetScreenRect();
            // Half a pixel of slack absorbs rounding: a left edge at -0.4 passes, -0.6 is listed.
            // Collecting offenders lets one failure name them all.
            if (r.x < -0.5f || r.y < -0.5f || r.x + r.width > Screen.ReferenceWidth + 0.5f || r.y + r.height > Screen.ReferenceHeight + 0.5f)
                cut.Add($"{label.gameObject.name} '{label.text}' at {r}");
        }
        Assert.True(cut.Count == 0, "cut by the screen edge: " + string.Join("; ", cut));
    }
}
