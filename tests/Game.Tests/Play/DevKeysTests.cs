/*
 * Presses the development keys in a running level and compares state, remaining shots and board
 * with what each shortcut should leave behind, then repeats the presses with the switch off. A
 * last test follows the switch from the command line arguments to the game's configuration.
 */
using QuillonDrift.Desktop;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>The development keys, switched on by --dev.</summary>
public class DevKeysTests
{
    /// <summary>
    /// The limit of 20 given here is the 20f the tests expect wherever a key leaves the shots
    /// alone.
    /// </summary>
    private static readonly string Board = PlayScene.Level(2, 20, "100/200/300",
        "1 1 1 2 2 2 3 3 3 1 1",
        "2 2 11 3 3 3 1 1 1 2 2");

    [Theory]
    [InlineData(KeyCode.W, GameState.WinProccess, 20f, false)]
    [InlineData(KeyCode.L, GameState.OutOfMoves, 0f, false)]
    [InlineData(KeyCode.M, GameState.Playing, 1f, false)]
    // Clearing the board frees the character, and the burst's points (still flying) earn the star: won.
    [InlineData(KeyCode.D, GameState.WinProccess, 20f, true)]
    public void With_dev_keys_on_each_key_does_its_shortcut(KeyCode key, GameState state, float shotsLeft, bool boardCleared)
    {
        using var p = new PlayScene(Board, dev: true);
        p.RunUntilReady();
        p.Host.PressKey(key);
        // The keys act within two steps; only the cleared board needs the longer wait, and its
        // state is checked after that.
        p.Host.Step(2);
        // Bursting the whole board takes a moment.
        if (boardCleared) p.Host.RunUntil(() => PlayScene.BoardBalls().Count == 0, 5f);
        Assert.Equal(state, PlayScene.State);
        Assert.Equal(shotsLeft, LevelData.LimitAmount);
        Assert.Equal(boardCleared, PlayScene.BoardBalls().Count == 0);
    }

    [Fact]
    public void Without_dev_the_keys_do_nothing()
    {
        using var p = new PlayScene(Board, dev: false);
        p.RunUntilReady();
        // Counted before the presses, so that a cleared or changed board shows up as a different
        // number at the end.
        int balls = PlayScene.BoardBalls().Count;
        foreach (var key in new[] { KeyCode.W, KeyCode.L, KeyCode.D, KeyCode.M })
        {
            p.Host.PressKey(key);
            p.Host.Step(2);
        }
        Assert.Equal(GameState.Playing, PlayScene.State);
        Assert.Equal(20f, LevelData.LimitAmount);
        Assert.Equal(balls, PlayScene.BoardBalls().Count);
    }

    /// <summary>
    /// The strings after the first value are gathered into args, as a shell would pass them. The
    /// second case shows that DevKeys stays off unless asked for.
    /// </summary>
    [Theory]
    [InlineData(true, "--level", "2", "--dev")]
    [InlineData(false, "--level", "2")]
    public void The_dev_switch_reaches_the_game(bool dev, params string[] args)
    {
        Assert.Equal(dev, Runner.ConfigFor(CommandLine.Parse(args)).DevKeys);
    }
}
