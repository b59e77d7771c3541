/*
 * Starts the game on a level file that fails to parse and follows the recovery: a message panel,
 * one error in the log naming file and line, and a key press that leads on to level 1.
 */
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
        // Level files are named by their number. This one must be in place before Return is
        // pressed, or there would be no readable level to move to.
        File.WriteAllText(Path.Combine(p.Dir, "1"), PlayScene.Level(2, 20, "100/200/300",
            "1 1 1 2 2 2 3 3 3 1 1",
            "2 2 11 3 3 3 1 1 1 2 2"));

        p.Host.Step(30);
        var panel = GameObject.Find(SceneNames.Canvas)!.FindDeep("MessagePanel")!;
        Assert.True(panel.activeSelf);
        Assert.Contains("could not be loaded", panel.FindDeep("Title")!.GetComponent<Label>()!.text);
        Assert.True(Log.Contains("Levels/2 line 3", LogLevel.Error));
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Levels/2 line 3", StringComparison.Ordinal));
        // Stack trace lines in .NET begin with this text, so the log must hold the message without
        // a trace.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("   at ", StringComparison.Ordinal));
        // The map's play menu reads a level's goal twice: a broken goal is told once.
        File.WriteAllText(Path.Combine(p.Dir, "3"), "MODE 9\nSIZE 11/2\nLIMIT 0/30\n");
        LevelData.GetTargetOnLevel(3);
        LevelData.GetTargetOnLevel(3);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Levels/3 line 1", StringComparison.Ordinal));

        p.Host.PressKey(KeyCode.Return);
        p.Host.Step(2);
        p.RunUntilReady();
        Assert.Equal(1, mainscript.currentLevel);
    }
}
