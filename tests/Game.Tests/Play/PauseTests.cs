/*
 * Drives the pause menu with the Escape key, stepping the host and following the game state from
 * playing to paused and back.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Play;

public class PauseTests
{
    [Fact]
    public void The_back_key_pauses_after_half_a_second_and_again_resumes_through_the_short_pause()
    {
        using var p = new PlayScene(PlayScene.Level(2, 20, "100/200/300",
            "1 1 1 2 2 2 3 3 3 1 1",
            "2 2 11 3 3 3 1 1 1 2 2"));
        p.RunUntilReady();

        p.Host.PressKey(KeyCode.Escape);
        p.Host.Step();
        // One frame after the key the game still plays; the 0.7 s limit below covers the
        // half-second delay with some slack.
        Assert.Equal(GameState.Playing, PlayScene.State);
        Assert.True(p.Host.RunUntil(() => PlayScene.State == GameState.Pause, 0.7f));
        p.Host.Step(3);
        Assert.Contains("MenuPause", QuillonDrift.UI.MenuManager.VisiblePanels());

        p.Host.PressKey(KeyCode.Escape);
        p.Host.Step();
        Assert.Equal(GameState.WaitAfterClose, PlayScene.State);
        Assert.True(p.Host.RunUntil(() => PlayScene.State == GameState.Playing, 1.2f));
    }
}
