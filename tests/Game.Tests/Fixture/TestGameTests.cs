/*
 * Checks the TestGame and Board fixture that other tests rely on. One test writes a small board,
 * boots it and compares the loaded limits with the board's values, then forces a time-out to read
 * its message. The other runs two games in turn on one data folder to show that saved preferences
 * outlive the first game.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests;

/// <summary>The fixture's own promises: the board it writes is the level the game plays, and a run that times out says why.</summary>
public class TestGameTests
{
    [Fact]
    public void The_board_is_the_level_that_is_played_and_a_time_out_names_the_wait_and_the_state()
    {
        var board = Board.Rescue("1 1 . U", "2 11 2") with { Shots = 7, Stars = "5/10/15", Colors = 2 };
        // The "." becomes 0 and the "U" becomes 22, while short rows are written without padding.
        Assert.Equal("MODE 2\nSIZE 11/2\nLIMIT 0/7\nCOLOR LIMIT 2\nSTARS 5/10/15\nPOWERUPS 0/0/0/0\n1 1 0 22\n2 11 2\n", board.Text);

        using var game = new TestGame(board);
        var ready = game.RunUntilReady();
        Assert.True(ready.Met, ready.Why);
        Assert.StartsWith("ready to shoot after", ready.Why);
        Assert.Equal(7f, LevelData.LimitAmount);
        Assert.Equal((5, 10, 15), (LevelData.star1, LevelData.star2, LevelData.star3));

        float before = Time.time;
        var stop = game.RunUntil(() => false, 0.5f, "a miracle");
        Assert.False(stop.Met);
        // Time advances in whole frames, so the run may end slightly past the limit but not before
        // it.
        Assert.InRange(Time.time - before, 0.5f, 0.6f);
        Assert.Contains("gave up waiting for a miracle after 0.5 s: state Playing, 7 shots left, grid still, launcher loaded", stop.Why);
    }

    [Fact]
    public void A_game_in_another_scene_with_a_data_folder_keeps_the_player_state_for_the_next_one()
    {
        var data = Path.Combine(Path.GetTempPath(), "qd-fixture-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This using has its own block, so the first game is disposed and its store released
            // before the second opens the same folder.
            using (var first = TestGame.Shipped(1, scene: SceneNames.MenuScene, dataDir: data))
            {
                Assert.Equal(SceneNames.MenuScene, SceneManager.GetActiveScene().name);
                PlayerPrefs.SetInt("FixtureProbe", 5);
                PlayerPrefs.Save();
            }
            // Disposed when the try block ends, hence before the finally block deletes the data
            // folder.
            using var second = TestGame.Shipped(1, dataDir: data);
            Assert.Equal(SceneNames.GameScene, SceneManager.GetActiveScene().name);
            Assert.Equal(5, PlayerPrefs.GetInt("FixtureProbe"));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
