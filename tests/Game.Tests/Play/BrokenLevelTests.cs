using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Play;

public class BrokenLevelTests
{
    [Fact]
    public void A_level_that_cannot_be_read_shows_a_message_and_offers_the_first_level()
    {
        // Level 2 breaks on its third line; level 1 is fine.
        using var p = new PlayScene("MODE 2\nSIZE 11/2\nLIMIT 0/oops\n", level: 2, beforeBoot: null);
        File.WriteAllText(Path.Combine(p.Dir, "1"), PlayScene.Level(2, 20, "100/200/300",
            "1 1 1 2 2 2 3 3 3 1 1",
            "2 2 11 3 3 3 1 1 1 2 2"));

        p.Host.Step(30);
        var panel = GameObject.Find(SceneNames.Canvas)!.FindDeep("MessagePanel")!;
        Assert.True(panel.activeSelf);
        Assert.Contains("could not be loaded", panel.FindDeep("Title")!.GetComponent<Label>()!.text);
        Assert.True(Log.Contains("Levels/2 line 3", LogLevel.Error));

        p.Host.PressKey(KeyCode.Return);
        p.Host.Step(2);
        p.RunUntilReady();
        Assert.Equal(1, mainscript.currentLevel);
    }
}
