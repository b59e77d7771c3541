using QuillonDrift.Desktop;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Solver;
using Xunit.Abstractions;

namespace QuillonDrift.Game.Tests.Bot;

/// <summary>Every shipped level can be won by the solver within its shots (random play over them is RandomPlayTests).</summary>
public class ShippedLevelSolverTests(ITestOutputHelper output)
{
    /// <summary>The seed every level is checked on here; the full check (--check-levels) uses more.</summary>
    public const int FixedSeed = 1;

    public static IReadOnlyList<int> Shipped => LevelCheck.LevelsIn(LevelData.DefaultLevelsDirectory);

    [Fact]
    public void The_solver_wins_every_shipped_level_within_its_shots()
    {
        var levels = Shipped;
        Assert.True(levels.Count >= 60, $"only {levels.Count} levels ship");
        Assert.Equal(Enumerable.Range(1, levels.Count), levels);
        // One process a game, all cores: the game's state is process-wide.
        var games = LevelCheckCommand.PlayAll(levels, new[] { FixedSeed }, LevelData.DefaultLevelsDirectory, unlimited: false);
        var rows = levels.Select(l => LevelCheck.Summarise(l, games[l])).ToList();
        var table = LevelCheck.Table(rows);
        output.WriteLine(table);
        Assert.True(rows.All(r => r.Ok), table);
        foreach (var g in games.Values.SelectMany(x => x))
        {
            Assert.True(g.ScoreAtWin >= g.Star1, g.ToString());
            Assert.Equal(g.TargetTotal, g.Targets);
        }
    }

    [Fact]
    public void A_worker_process_plays_the_same_game_as_the_solver_in_this_process()
    {
        var here = SolverRun.Play(1, FixedSeed);
        var there = LevelCheckCommand.PlayInWorker(1, FixedSeed, LevelData.DefaultLevelsDirectory, unlimited: false);
        Assert.Null(there.Error);
        Assert.Equal(here.ToString(), there.ToString());
    }
}
