using QuillonDrift.Desktop;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Solver;

namespace QuillonDrift.Game.Tests.Bot;

/// <summary>The level check: its verdicts, its exit status and the tuning it writes back.</summary>
public class LevelCheckTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-check-" + Guid.NewGuid().ToString("N"));

    public LevelCheckTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Builds a result for level 4 without playing. A win carries 500 and its shot count where a
    /// loss carries -1; the tuning test relies on that 500 as the winning score.
    /// </summary>
    private static SolverResult Game(int seed, bool won, int shots, int limit = 30, string[]? faults = null) =>
        new(4, seed, won ? GameState.WinMenu : GameState.PreFailed, shots, limit, 900, won ? 2 : 0, 100, 400, 800,
            won ? 2 : 1, 2, won ? 500 : -1, won ? shots : -1, 1f, faults ?? Array.Empty<string>())
        { Goal = "RescuePets", Colours = 3 };

    /// <summary>
    /// The first string picks the case in the test's switch; "all won" has no case there and leaves
    /// the three wins as they are.
    /// </summary>
    public static TheoryData<string, string> Verdicts => new()
    {
        { "all won", LevelCheck.Winnable },
        { "one lost", LevelCheck.Unwinnable },
        { "one stuck", LevelCheck.Stuck },
        { "one broken", LevelCheck.Broken },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void A_level_passes_only_when_every_seed_wins_cleanly(string games, string verdict)
    {
        // Each case replaces only the middle game, so one bad seed between two good ones must
        // decide the verdict.
        var list = new List<SolverResult> { Game(1, true, 12), Game(2, true, 20), Game(3, true, 14) };
        switch (games)
        {
            case "one lost": list[1] = Game(2, false, 30); break;
            // Still a win in 20 shots, like the game it replaces: only the fault makes the verdict
            // Stuck.
            case "one stuck": list[1] = Game(2, true, 20, faults: new[] { "play stayed blocked for 16.0s" }); break;
            case "one broken": list[1] = new SolverResult(4, 2, GameState.Loading, 0, 30, 0, 0, 0, 0, 0, 0, 0, -1, -1, 0f, Array.Empty<string>()) { Error = "Levels/4 line 3: not a number" }; break;
        }
        var row = LevelCheck.Summarise(4, list);
        Assert.Equal(verdict, row.Verdict);
        Assert.Equal(verdict == LevelCheck.Winnable, row.Ok);
        if (verdict == LevelCheck.Winnable)
        {
            // Shots 12, 20 and 14 sort to 12, 14, 20; the margin is the limit less the worst game,
            // 30 - 20 = 10.
            Assert.Equal((12, 14, 20, 10), (row.Best, row.Median, row.Worst, row.Margin));
            Assert.Contains("| 4 | RescuePets | 3 | 12 / 14 / 20 | 30 | 10 |", LevelCheck.Table(new[] { row }));
        }
        else Assert.NotEqual("", row.Detail);
    }

    [Theory]
    // games, of them lost within the limit, whether those won once the limit was lifted, the verdict
    [InlineData(100, 1, true, LevelCheck.Winnable)]     // 99 % of a hundred seeds is the skilled share
    [InlineData(100, 2, true, LevelCheck.Unwinnable)]
    [InlineData(20, 1, true, LevelCheck.Unwinnable)]    // under a hundred seeds every one must win
    [InlineData(100, 1, false, LevelCheck.Unwinnable)]  // a seed no number of shots wins
    [InlineData(100, 1, null, LevelCheck.Winnable)]
    public void The_skilled_player_must_win_its_share_of_seeds_and_no_seed_may_be_lost_without_a_limit(int count, int lost, bool? wonWithoutLimit, string verdict)
    {
        var list = Enumerable.Range(1, count).Select(s => s <= lost ? Game(s, false, 30) with { WonWithoutLimit = wonWithoutLimit } : Game(s, true, 12)).ToList();
        var row = LevelCheck.Summarise(4, list);
        Assert.Equal(verdict, row.Verdict);
        Assert.Contains("lost on seed 1", row.Detail);
        if (wonWithoutLimit == false) Assert.Contains("even without a limit", row.Detail);
    }

    private static LevelCheckRow Row(int level, double casual) =>
        new LevelCheckRow(level, "Top", 4, 5, 8, 12, 20, 1, 3, LevelCheck.Winnable, "")
        { CasualWins = casual, CasualTarget = LevelTuning.CasualTarget(level, 20), SkilledWins = 1 };

    [Fact]
    public void The_casual_curve_holds_when_most_levels_lie_in_the_band_and_breathers_are_easier()
    {
        // On the curve exactly, the breathers 6, 11 and 16 eight points above their neighbours.
        var rows = Enumerable.Range(1, 20).Select(l => Row(l, LevelTuning.CasualTarget(l, 20))).ToList();
        var curve = LevelCheck.Curve(rows);
        Assert.True(curve.Ok, curve.Summary);
        Assert.Equal(20, curve.InBand);
        Assert.True(curve.BreatherLift > 0.05, curve.Summary);

        // Two levels far too easy for the casual player: 18 of 20 is still 90 %; a third is too many.
        rows[12] = Row(13, 1.0);
        rows[13] = Row(14, 1.0);
        Assert.True(LevelCheck.Curve(rows).Ok);
        Assert.Contains("| 100% (", LevelCheck.Table(new[] { rows[12] }));
        Assert.Contains("%, high) |", LevelCheck.Table(new[] { rows[12] }));
        rows[2] = Row(3, 0.3);
        var off = LevelCheck.Curve(rows);
        Assert.False(off.Ok, off.Summary);
        Assert.Equal(new[] { 3, 13, 14 }, off.Outside);
        Assert.Contains("OFF THE CURVE", off.Summary);

        // Every level in the band, but the breathers no easier than their neighbours.
        var flat = Enumerable.Range(1, 20).Select(l => Row(l, LevelTuning.CasualTarget(l, 20) - (LevelTuning.IsBreather(l) ? 0.08 : 0))).ToList();
        var noBreath = LevelCheck.Curve(flat);
        Assert.Equal(20, noBreath.InBand);
        Assert.False(noBreath.Ok, noBreath.Summary);
    }

    [Fact]
    public void Only_files_named_by_a_level_number_are_levels()
    {
        // "07" and "0" parse as integers yet must be left out. The expected order is numeric:
        // sorted as text, 10 would come before 2.
        foreach (var name in new[] { "1", "2", "10", "README.md", "07", "0", "3.bak" })
            File.WriteAllText(Path.Combine(dir, name), "");
        // A folder with a level's name is listed too, which lets the check report it as broken
        // instead of missing.
        Directory.CreateDirectory(Path.Combine(dir, "4"));
        Assert.Equal(new[] { 1, 2, 4, 10 }, LevelCheck.LevelsIn(dir));
    }

    private static SolverResult Casual(int seed, bool won, int shots) => Game(seed, won, shots) with { Player = PlayerModel.Casual.Name };

    /// <summary>Casual games needing 20, 22, ... 58 shots (twenty seeds), and one that never wins.</summary>
    private static List<SolverResult> CasualGames() =>
        Enumerable.Range(1, 20).Select(s => Casual(s, true, 18 + 2 * s)).Append(Casual(21, false, 150)).ToList();

    [Theory]
    // level of 60, the limit: the skilled worst (14) and a quarter spare, or the casual share aimed at
    [InlineData(1, 58)]   // 97 % is out of reach: as many as the casual player's longest win
    [InlineData(30, 48)]  // the end of a block, 70 %: 15 of 21
    [InlineData(31, 54)]  // a breather: 18 of 21
    [InlineData(60, 40)]  // the hardest, 49 %: 11 of 21
    public void The_limit_lets_the_skilled_player_win_every_game_and_the_casual_player_its_share(int level, int limit)
    {
        var skilled = new[] { Game(1, true, 10), Game(2, true, 14), Game(3, true, 12) };
        var t = LevelTuning.Suggest(level, 60, skilled, CasualGames())!;
        Assert.Equal(limit, t.Limit);
        Assert.True(t.CasualWins >= LevelTuning.CasualTarget(level, 60) - 1.0 / 21, $"{t.CasualWins}");
        // With an easy casual player the skilled worst game and its margin set the limit: room for
        // a game of two and a half times the median (12).
        Assert.Equal(30, LevelTuning.Suggest(level, 60, skilled, new[] { Casual(1, true, 9) })!.Limit);
        // A long tail keeps more spare: from the median game (10) to the worst (30) again, and two.
        var tail = new[] { Game(1, true, 10), Game(2, true, 10), Game(3, true, 30) };
        Assert.Equal(52, LevelTuning.Suggest(level, 60, tail, new[] { Casual(1, true, 9) })!.Limit);
        // One freak game does not make a slog of the level.
        var freak = new[] { Game(1, true, 10), Game(2, true, 10), Game(3, true, 100) };
        Assert.Equal(LevelTuning.MaxTunedLimit, LevelTuning.Suggest(level, 60, freak, new[] { Casual(1, true, 9) })!.Limit);
    }

    [Fact]
    public void The_casual_share_falls_along_the_set_with_breathers_above_and_block_ends_below_their_neighbours()
    {
        Assert.True(LevelTuning.CasualTarget(1, 100) > 0.95);
        Assert.InRange(LevelTuning.CasualTarget(100, 100), 0.45, 0.55);
        Assert.True(LevelTuning.CasualTarget(21, 100) > LevelTuning.CasualTarget(19, 100));
        Assert.True(LevelTuning.CasualTarget(20, 100) < LevelTuning.CasualTarget(19, 100));
        Assert.True(LevelTuning.CasualTarget(20, 100) < LevelTuning.CasualTarget(22, 100));
    }

    [Fact]
    public void Tuning_rewrites_the_limit_and_stars_from_the_games_and_keeps_the_rest()
    {
        var games = new[] { Game(1, true, 10), Game(2, true, 14), Game(3, true, 12) };
        var t = LevelTuning.Suggest(1, 60, games, CasualGames())!;
        Assert.True(t.Star1 <= 250 && t.Star1 < t.Star2 && t.Star2 < t.Star3);
        // A scraped win (one shot left) stays under two stars; the skilled median game reaches three.
        Assert.True(500 + LevelTuning.Bonus(1) < t.Star2);
        Assert.True(500 + LevelTuning.Bonus(t.Limit - 12) >= t.Star3);
        Assert.Null(LevelTuning.Suggest(1, 60, new[] { Game(1, true, 10), Game(2, false, 30) }, CasualGames()));

        var text = (Board.Rescue("1 1 1 1 1 1 1 1 1 1 1") with { Shots = 30, Stars = "1/2/3" }).Text;
        var tuned = LevelTuning.Apply(text, t);
        Assert.Contains($"LIMIT 0/{t.Limit}\n", tuned);
        Assert.Contains($"STARS {t.Star1}/{t.Star2}/{t.Star3}\n", tuned);
        Assert.Equal(text.Split('\n').Where(l => !l.StartsWith("LIMIT") && !l.StartsWith("STARS")), tuned.Split('\n').Where(l => !l.StartsWith("LIMIT") && !l.StartsWith("STARS")));
    }

    [Fact]
    public void The_check_exits_non_zero_when_a_shot_limit_is_shrunk_below_what_the_level_needs()
    {
        foreach (int n in new[] { 1, 3 })
            File.Copy(Path.Combine(LevelData.DefaultLevelsDirectory, n.ToString()), Path.Combine(dir, n.ToString()));
        // Level 2 missing, level 3 with two shots only.
        var path = Path.Combine(dir, "3");
        File.WriteAllText(path, string.Join("\n", File.ReadAllLines(path).Select(l => l.StartsWith("LIMIT ") ? "LIMIT 0/2" : l)));
        var output = new StringWriter();
        int status = LevelCheckCommand.Run(CommandLine.Parse(new[] { "--check-levels", dir, "--seeds", "2" }), output);
        var table = output.ToString();
        Assert.Equal(LevelCheckCommand.Failing, status);
        Assert.Matches(@"\| 1 \| RescuePets \| \d \| [^|]+ \| \d+ \| \d+ \| [^|]+ \| \d(-\d)? \| ok \|", table);
        Assert.Contains("| 2 |", table);
        Assert.Contains(LevelCheck.Missing, table);
        // The dot does not match a line break, so the verdict has to stand on level 3's own row.
        Assert.Matches(@"\| 3 \| \w+ \| \d \|.*UNWINNABLE", table);
    }

    [Fact]
    public void A_level_with_a_bubble_that_hangs_loose_fails_the_check_and_names_the_cell()
    {
        var text = File.ReadAllText(Path.Combine(LevelData.DefaultLevelsDirectory, "1"));
        Assert.Contains("1 1 2 0 0 0 0 0 2 1 1", text);
        File.WriteAllText(Path.Combine(dir, "1"), text.Replace("1 1 2 0 0 0 0 0 2 1 1", "1 1 2 0 0 22 0 0 2 1 1"));
        var output = new StringWriter();
        int status = LevelCheckCommand.Run(CommandLine.Parse(new[] { "--check-levels", dir, "--seeds", "1" }), output);
        Assert.Equal(LevelCheckCommand.Failing, status);
        Assert.Matches(@"\| 1 \|.*LOOSE: 1 item hangs loose.*row 4 column 5", output.ToString());
    }

    [Fact]
    public void A_level_with_the_outline_of_an_earlier_one_fails_the_check_whatever_its_colours()
    {
        var text = File.ReadAllText(Path.Combine(LevelData.DefaultLevelsDirectory, "1"));
        File.WriteAllText(Path.Combine(dir, "1"), text);
        // The same cells filled, other colours: the same outline.
        File.WriteAllText(Path.Combine(dir, "2"), text.Replace("3 3 1 1 1 2 2 2 3 3 3", "1 1 1 1 1 1 1 1 1 1 1"));
        Assert.Equal(new Dictionary<int, int> { [2] = 1 }, LevelCheck.SharedOutlines(dir));
        var output = new StringWriter();
        int status = LevelCheckCommand.Run(CommandLine.Parse(new[] { "--check-levels", dir, "--seeds", "1" }), output);
        Assert.Equal(LevelCheckCommand.Failing, status);
        Assert.Matches(@"\| 2 \|.*REPEAT: the same outline as level 1", output.ToString());
        Assert.DoesNotMatch(@"\| 1 \|.*REPEAT", output.ToString());
        // Empty rows at the bottom change nothing; one cell more does.
        Assert.Equal(LevelCheck.Outline("SIZE 11/2\n1 0\n"), LevelCheck.Outline("SIZE 11/3\n2 0\n0 0\n"));
        Assert.NotEqual(LevelCheck.Outline("SIZE 11/2\n1 0\n"), LevelCheck.Outline("SIZE 11/2\n1 0\n0 3\n"));
    }

    [Fact]
    public void A_folder_named_like_a_level_is_reported_broken_with_the_reason()
    {
        // Level 1 is intact, so only the folder named 2 can cause the failing status.
        File.Copy(Path.Combine(LevelData.DefaultLevelsDirectory, "1"), Path.Combine(dir, "1"));
        Directory.CreateDirectory(Path.Combine(dir, "2"));
        var output = new StringWriter();
        int status = LevelCheckCommand.Run(CommandLine.Parse(new[] { "--check-levels", dir, "--seeds", "1" }), output);
        Assert.Equal(LevelCheckCommand.Failing, status);
        Assert.Matches(@"\| 2 \|.*BROKEN: .*folder", output.ToString());
        Assert.DoesNotContain(LevelCheck.Missing, output.ToString());
    }
}
