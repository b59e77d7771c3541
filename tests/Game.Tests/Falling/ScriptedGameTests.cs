/*
 * Plays level 1 from start to end through the headless command-line runner and judges each game by
 * the JSON state it writes. Run turns a list of shots into arguments, plays them in a fresh data
 * folder and returns the file's text. Both tests play the same shots twice and require identical
 * text, then read state, goal count, moves and stored preferences from it.
 */
using System.Text.Json;
using QuillonDrift.Desktop;
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Falling;

/// <summary>Whole games on the first level (two characters), run from the command line.</summary>
public class ScriptedGameTests
{
    private static string Run(params string[] shots)
    {
        LevelData.LevelsDirectory = null;
        // A folder of its own for each run keeps stored progress from reaching the next one, which
        // the comparison of two runs relies on.
        var root = Path.Combine(Path.GetTempPath(), "qd-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var args = new List<string> { "--headless", "--level", "1", "--seed", "5", "--data-dir", Path.Combine(root, "data"), "--state-out", Path.Combine(root, "state.json") };
            foreach (var s in shots) { args.Add("--shoot"); args.Add(s); }
            // Ok is expected of a lost game too: the status tells that the run worked, not that
            // the level was won.
            Assert.Equal(Runner.Ok, Runner.RunHeadless(CommandLine.Parse(args.ToArray())));
            return File.ReadAllText(Path.Combine(root, "state.json"));
        }
        finally
        {
            // The levels directory is static, so it is put back even when the run fails.
            LevelData.LevelsDirectory = null;
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Three_good_shots_free_both_characters_and_win_with_the_result_stored()
    {
        // The first shot frees one character, the third the other; the shots left become bonus bubbles.
        var shots = new[] { "-0.66,1.5", "-0.66,1.5", "-0.66,1.5" };
        var json = Run(shots);
        Assert.Equal(json, Run(shots));

        var s = JsonDocument.Parse(json).RootElement;
        Assert.Equal("WinMenu", s.GetProperty("state").GetString());
        int score = s.GetProperty("score").GetInt32();
        int stars = s.GetProperty("stars").GetInt32();
        Assert.InRange(stars, 1, 3);
        // Loads level 1 into LevelData in this process, so that star1 below is that level's
        // threshold.
        Assert.True(LevelData.LoadDataFromLocal(1));
        Assert.True(score >= LevelData.star1, $"score {score} is under the first star");
        Assert.Equal(2, s.GetProperty("targetTotal").GetInt32());
        Assert.Equal(2, s.GetProperty("targetCount").GetInt32());
        Assert.Equal(0, s.GetProperty("movesLeft").GetInt32());
        var prefs = s.GetProperty("prefs");
        Assert.Equal(stars, prefs.GetProperty("Level.001.StarsCount").GetInt32());
        Assert.Equal(score, prefs.GetProperty("Score1").GetInt32());
        Assert.Equal(1, prefs.GetProperty("Won").GetInt32());
    }

    [Fact]
    public void Thirty_shots_into_the_corner_run_out_of_moves_and_fail()
    {
        // The same shot thirty times must use up the level's moves; movesLeft at 0 below confirms
        // that it did.
        var shots = Enumerable.Repeat("3.3,-2.3", 30).ToArray();
        var json = Run(shots);
        Assert.Equal(json, Run(shots));

        var s = JsonDocument.Parse(json).RootElement;
        Assert.Equal("PreFailed", s.GetProperty("state").GetString());
        Assert.Equal(0, s.GetProperty("movesLeft").GetInt32());
        // The bar may show a star the corner shots' points reached (level 1's first star is low); a lost level stores none.
        Assert.True(s.GetProperty("targetCount").GetInt32() < s.GetProperty("targetTotal").GetInt32());
        var prefs = s.GetProperty("prefs");
        Assert.False(prefs.TryGetProperty("Level.001.StarsCount", out _));
        Assert.False(prefs.TryGetProperty("Score1", out _));
        // Bubbles remain on the board, so the game ended for lack of moves and not because the
        // board was empty.
        Assert.True(s.GetProperty("cells").GetArrayLength() > 0);
    }
}
