using System.Text.RegularExpressions;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Menus;

/// <summary>What the screens say about the characters fits them all: Tiko, Bramo and Minzel are friends to free, not cubs.</summary>
public class WordingTests
{
    [Theory]
    [InlineData(SceneNames.MenuScene)]
    [InlineData(SceneNames.MapScene)]
    [InlineData(SceneNames.GameScene)]
    public void No_text_of_a_scene_calls_every_character_a_cub(string scene)
    {
        // Level 2 holds the cub, Tiko and Bramo, and builds its colour hints.
        using var game = new TestGame((string?)null, level: 2, scene: scene);
        game.Host.Step(5);
        var texts = World.AllObjects.Select(o => o.GetComponent<Label>()?.text).OfType<string>().ToList();
        Assert.NotEmpty(texts);
        Assert.DoesNotContain(texts, t => Regex.IsMatch(t, @"\bcubs\b", RegexOptions.IgnoreCase));
    }
}
