using QuillonDrift.Desktop;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Solver;
using Xunit.Abstractions;

namespace QuillonDrift.Game.Tests.Bot;

/// <summary>Every shipped level can be won by the solver within its shots (random play over them is RandomPlayTests).</summary>
public class ShippedLevelSolverTests(ITestOutputHelper output)
{
    /// <summary>The seed the in-process comparison plays.</summary>
    public const int FixedSeed = 1;

    /// <summary>The seeds every level is played on here, by both players; the full check (--check-levels) uses more.</summary>
    public static readonly int[] DriftSeeds = { 1, 2 };

    /// <summary>What these games came to when last recorded (tools/level-report.sh writes it).</summary>
    public static string RecordPath => Path.Combine(AppContext.BaseDirectory, "Bot", "solver-games.csv");

    public static IReadOnlyList<int> Shipped => LevelCheck.LevelsIn(LevelData.DefaultLevelsDirectory);

    [Fact]
    public void The_solver_wins_every_shipped_level_within_its_shots_and_every_game_plays_as_recorded()
    {
        var levels = Shipped;
        Assert.True(levels.Count >= 60, $"only {levels.Count} levels ship");
        Assert.Equal(Enumerable.Range(1, levels.Count), levels);
        // One process a game, all cores: the game's state is process-wide.
        var games = LevelCheckCommand.PlayAll(levels, DriftSeeds, LevelData.DefaultLevelsDirectory, unlimited: false,
            new[] { PlayerModel.Skilled.Name, PlayerModel.Casual.Name });
        var rows = levels.Select(l => LevelCheck.Summarise(l, games[l], levels[^1])).ToList();
        var table = LevelCheck.Table(rows);
        output.WriteLine(table);
        Assert.True(rows.All(r => r.Ok), table);
        foreach (var g in games.Values.SelectMany(x => x).Where(g => g.Player == PlayerModel.Skilled.Name))
        {
            Assert.True(g.ScoreAtWin >= g.Star1, g.ToString());
            Assert.Equal(g.TargetTotal, g.Targets);
        }

        // Drift: a change of play or of a level shows here as a game that ends otherwise.
        var recorded = File.ReadAllLines(RecordPath).Skip(1).Where(l => l.Length > 0).ToList();
        var now = LevelCheck.GameList(games.Values.SelectMany(x => x)).Split('\n').Skip(1).Where(l => l.Length > 0).ToList();
        var changed = now.Except(recorded).ToList();
        var gone = recorded.Except(now).ToList();
        Assert.True(changed.Count == 0 && gone.Count == 0,
            $"{changed.Count} games play differently from the record ({LevelCheck.GameListHeader}):\n"
            + string.Join("\n", gone.Take(20).Select(l => "  was " + l)) + "\n" + string.Join("\n", changed.Take(20).Select(l => "  now " + l))
            + "\nRetune the levels if their figures moved (src/Game/content/README.md), then run tools/level-report.sh.");
    }

    [Theory]
    [InlineData("skilled")]
    [InlineData("casual")]
    public void A_worker_process_plays_the_same_game_as_the_solver_in_this_process(string player)
    {
        var here = SolverRun.Play(1, FixedSeed, player: PlayerModel.Named(player));
        var there = LevelCheckCommand.PlayInWorker(1, FixedSeed, LevelData.DefaultLevelsDirectory, unlimited: false, player);
        Assert.Null(there.Error);
        Assert.Equal(here.ToString(), there.ToString());
    }
}
