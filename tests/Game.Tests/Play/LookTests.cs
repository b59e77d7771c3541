using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>What the player sees of a turn: celebrations stay small and clear of the board and the HUD.</summary>
public class LookTests
{
    private static readonly string Board = PlayScene.Level(2, 20, "100/200/300",
        "1 1 1 2 2 2 3 3 3 1 1",
        "2 2 11 3 3 3 1 1 1 2 2");

    [Theory]
    [InlineData(20)]
    [InlineData(50)]
    [InlineData(80)]
    public void A_big_combo_shows_a_panel_of_its_own_size_not_a_wash_over_the_screen(int destroyed)
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        var ms = PlayScene.Main;
        ms.mDestroyBallsCount = destroyed;
        ms.damageAreaTopBound = new Vector2(-1f, 3f);
        ms.damageAreaBottomBound = new Vector2(1f, 1f);
        ms.CalculateAndDisplayComboScore();
        var popup = GameObject.FindObjectsOfType<ScoreCombo>().Single().gameObject;
        for (int frame = 0; frame < 60; frame++)
        {
            p.Host.Step();
            if (!popup.IsAlive || !popup.activeSelf) break;
            // On the canvas, at most a little over its own 220 x 110 pixels (the punch makes it 1.5 times).
            Assert.InRange(popup.lossyScale.X / popup.Parent!.lossyScale.X, 0.5f, 1.6f);
        }
        Assert.Equal(ms.comboScore, destroyed * ms.scoreMultiplier * 10);
    }
}
