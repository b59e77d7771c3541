/*
 * Ends a turn on a circular level and checks that the state returns to Playing within two seconds
 * while the grid keeps its height.
 */
using QuillonDrift.Engine;
using QuillonDrift.Game.Tests.Play;
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Grid;

public class RoundLevelTests
{
    [Fact]
    public void A_circular_level_does_not_scroll_at_the_end_of_a_turn_and_the_turn_still_ends()
    {
        using var p = new PlayScene(PlayScene.Level(1, 20, "100/200/300",
            "1 1 1 1 1 1 1 1 1 1 1",
            "2 2 2 2 2 26 2 2 2 2 2",
            "3 3 3 3 3 3 3 3 3 3 3"));
        p.RunUntilReady();
        float y = PlayScene.Meshes.position.Y;

        PlayScene.Events.EnterForTest(GameState.BlockedGame);
        PlayScene.Grid.MoveLevelDown();
        Assert.True(p.Host.RunUntil(() => PlayScene.State == GameState.Playing, 2f));
        p.Host.RunSeconds(1f);
        Assert.Equal(y, PlayScene.Meshes.position.Y);
        // An equal height could still hide a tween waiting to start, so none may remain on the
        // grid.
        Assert.Equal(0, Tween.Count(PlayScene.Meshes, TweenKind.Move));
    }
}
