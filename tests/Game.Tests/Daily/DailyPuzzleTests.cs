/*
 * Checks the day's puzzle from the generator to the title button. DailyBoard turns a date into a
 * draft, DailyPuzzle.Make has a judge play such boards and settles the shot limit, and DailyRecord
 * keeps the streak and the best score. Tests of Make pass the judge in: PlayHere plays real games,
 * while the local functions return fixed results so that the expected outcome can be worked out by
 * hand. The title test sets the static DailyPuzzle.Judge instead, since there the button starts
 * the work.
 */
using QuillonDrift.Daily;
using QuillonDrift.Engine;
using QuillonDrift.Game.Tests.Menus;
using QuillonDrift.Level;
using QuillonDrift.Solver;

namespace QuillonDrift.Game.Tests.Daily;

public class DailyPuzzleTests
{
    /// <summary>
    /// The attempt, limit and stars pinned below belong to this date, so moving it means new
    /// numbers there.
    /// </summary>
    private static readonly DateOnly First = new(2027, 1, 4);

    [Fact]
    public void A_date_makes_the_same_board_every_time_and_other_dates_other_boards()
    {
        var days = Enumerable.Range(0, 60).Select(i => First.AddDays(i)).ToList();
        var boards = days.Select(d => LevelWriter.Write(DailyBoard.Generate(d))).ToList();
        Assert.Equal(boards, days.Select(d => LevelWriter.Write(DailyBoard.Generate(d))));
        Assert.Equal(days.Count, boards.Distinct().Count());
        // The outline alone differs too, not only the colours.
        Assert.True(boards.Select(Silhouette).Distinct().Count() >= 20, "too few outlines over two months");
    }

    /// <summary>
    /// Drops the first six lines and keeps, for each row after them, which cells are filled: "0 3 0
    /// 5" becomes ".#.#". Two boards that differ in colours alone thus give the same string.
    /// </summary>
    private static string Silhouette(string text) =>
        string.Join("|", text.Split('\n').Skip(6).Select(row => string.Concat(row.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => c == "0" ? '.' : '#'))));

    [Fact]
    public void Every_board_is_a_level_the_game_reads_with_nothing_hanging_loose_and_a_goal_to_meet()
    {
        using var host = new HeadlessHost(1);
        GameApp.Setup(new GameConfig());
        for (int i = 0; i < 400; i++)
        {
            // The attempt runs 0, 1, 2, 0 and so on, so later tries at a day are checked too, not
            // just its first.
            var d = DailyBoard.Generate(First.AddDays(i), attempt: i % 3);
            var text = LevelWriter.Write(d);
            Assert.True(LevelWriter.Check(text) is null, $"day {i}: {LevelWriter.Check(text)}\n{text}");
            // DropLoose changes the draft it is given, so it works on a copy; a board with nothing
            // loose comes out equal to d.
            var held = d.Copy();
            DailyBoard.DropLoose(held);
            Assert.True(held.SameAs(d), $"day {i} has cells hanging loose:\n{text}");
            var cells = d.Cells.Take(d.Rows * LevelDraft.Columns).ToList();
            // A rescue board must hold one to four cells with codes 11 to 14; the one other goal
            // allowed is Top.
            if (d.Goal == TargetType.RescuePets) Assert.InRange(cells.Count(c => c is >= 11 and <= 14), 1, 4);
            else Assert.Equal(TargetType.Top, d.Goal);
            // The editor opens it as it is.
            Assert.True(LevelWriter.Read(text, out _)!.SameAs(d), $"day {i} reads back differently");
        }
    }

    [Fact]
    public void A_day_is_offered_only_once_the_solver_wins_it_on_every_seed_within_its_limit()
    {
        var level = DailyPuzzle.Make(First, DailyPuzzle.PlayHere);
        Assert.NotNull(level);
        Assert.InRange(level!.Median, DailyPuzzle.MinMedian, DailyPuzzle.MaxMedian);
        Assert.Contains($"LIMIT 0/{level.Limit}\n", level.Text);
        // Every run makes the day's board alike: these are 2027-01-04's numbers, from both players' games.
        Assert.Equal(2, level.Attempt);
        Assert.Contains("LIMIT 0/23\n", level.Text);
        Assert.Contains("STARS 530/5130/5540\n", level.Text);
        // Plays the finished text again with its limit in force, so the result does not rest on
        // Make's own verdict.
        foreach (int seed in DailyPuzzle.CertificationSeeds)
        {
            var game = DailyPuzzle.PlayHere(level.Text, seed, unlimited: false, PlayerModel.Skilled.Name);
            Assert.True(game.Clean, game.ToString());
            Assert.True(game.Stars >= 1, game.ToString());
        }
    }

    [Fact]
    public void Boards_the_solver_loses_are_passed_over_and_a_day_with_none_is_refused()
    {
        int calls = 0;
        SolverResult Lose(string text, int seed, bool unlimited, string player)
        {
            // Interlocked keeps the count exact if Make calls the judge from several threads.
            Interlocked.Increment(ref calls);
            return new SolverResult(1, seed, GameState.GameOver, 150, 150, 0, 0, 1, 2, 3, 0, 2, -1, -1, 0f, Array.Empty<string>());
        }
        Assert.Null(DailyPuzzle.Make(First, Lose));
        // The total leaves room for one game per attempt and seed: a lost board gets its full
        // round of seeds, and no further games with the casual player or a trial limit.
        Assert.Equal(DailyPuzzle.MaxAttempts * DailyPuzzle.CertificationSeeds.Length, calls);
    }

    [Fact]
    public void The_limit_comes_from_both_players_the_casual_one_widening_it_to_its_share()
    {
        // Skilled games of 10 to 12 shots; casual games of 30 to 35, or as quick as the skilled ones.
        SolverResult Judge(string text, int seed, bool unlimited, string player, int casualShots)
        {
            // With seeds 1 to 6, skilled games take 11, 12, 10, 11, 12 and 10 shots, and casual
            // ones casualShots + 1 up to casualShots + 6.
            int shots = player == PlayerModel.Casual.Name ? casualShots + seed : 10 + seed % 3;
            return new SolverResult(1, seed, GameState.WinMenu, shots, unlimited ? 150 : LimitOf(text), 3000, 3, 1, 2, 3, 2, 2, 2500, shots, 0f, Array.Empty<string>());
        }
        // With 29 the casual games take 30 to 35 shots: 79 % of six is 4.74, rounded up to the
        // fifth game, 34. With 4 they take 5 to 10, the fifth is 9, and the larger limit from the
        // skilled games wins.
        var slow = DailyPuzzle.Make(First, (t, s, u, p) => Judge(t, s, u, p, 29))!;
        var quick = DailyPuzzle.Make(First, (t, s, u, p) => Judge(t, s, u, p, 4))!;
        // Level 30's share (79 %) of six casual games: the fifth quickest, 34 shots.
        Assert.Equal(34, slow.Limit);
        // An easy casual player leaves the skilled worst game (12) and its margin.
        Assert.Equal(12 + LevelTuning.SkilledMargin(12, 11), quick.Limit);
        // The casual player moves the limit, not the choice of board.
        Assert.Equal(slow.Attempt, quick.Attempt);
    }

    /// <summary>
    /// Cuts off the eight characters "LIMIT 0/", so "LIMIT 0/23" gives 23; a text without such a
    /// line throws.
    /// </summary>
    private static int LimitOf(string text) =>
        int.Parse(text.Split('\n').First(l => l.StartsWith("LIMIT ", StringComparison.Ordinal))[8..], System.Globalization.CultureInfo.InvariantCulture);

    public static TheoryData<string, string, int, string, int> Wins => new()
    {
        // days won with their scores, today, streak shown today, the day asked for, its best
        { "2027-01-04:1000", "2027-01-04", 1, "2027-01-04", 1000 },
        { "2027-01-04:1000 2027-01-05:700 2027-01-06:900", "2027-01-06", 3, "2027-01-06", 900 },
        { "2027-01-04:1000 2027-01-05:700", "2027-01-06", 2, "2027-01-05", 700 },   // still standing the day after
        { "2027-01-04:1000 2027-01-05:700", "2027-01-07", 0, "2027-01-04", 0 },     // a day missed; only the newest day's best is kept
        { "2027-01-04:1000 2027-01-06:800", "2027-01-06", 1, "2027-01-06", 800 },   // a gap starts over
        { "2027-01-04:1000 2027-01-04:1200 2027-01-04:900", "2027-01-04", 1, "2027-01-04", 1200 }, // a day again: counted once, best kept
        { "2027-01-05:500 2027-01-06:600 2027-01-03:9000", "2027-01-06", 2, "2027-01-06", 600 },   // an old day late changes nothing
    };

    private static DateOnly Day(string s) => DateOnly.ParseExact(s, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(Wins))]
    public void The_streak_counts_days_in_a_row_and_the_best_score_is_kept(string wins, string today, int streak, string asked, int best)
    {
        using var host = new HeadlessHost(1);
        GameApp.Setup(new GameConfig());
        // A win is ten characters of date, a colon, then the score. Wins are recorded in the order
        // written, which is how the last row brings 2027-01-03 in after two newer days.
        foreach (var win in wins.Split(' '))
            DailyRecord.Won(Day(win[..10]), int.Parse(win[11..], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(streak, DailyRecord.Streak(Day(today)));
        Assert.Equal(best, DailyRecord.Best(Day(asked)));
    }

    [Fact]
    public void The_title_button_makes_the_day_off_the_frame_then_plays_it_without_a_life()
    {
        using var run = new MenuRun(prepare: MenuRun.Profile(lives: 3));
        // Certification games cannot run inside this host; these stand in for the worker processes.
        DailyPuzzle.Judge = (text, seed, unlimited, player) =>
            new SolverResult(1, seed, GameState.WinMenu, 10 + seed % 3, unlimited ? 150 : 40, 3000, 3, 1, 2, 3, 2, 2, 2500, 9, 0f, Array.Empty<string>());
        run.Tap("Daily");
        Assert.True(run.Game.RunUntil(() => MenuRun.Scene == SceneNames.GameScene && TestGame.State == GameState.Playing, 30f), TestGame.Describe());
        Assert.Equal(DailyPuzzle.TitleOf(DailyPuzzle.Today), QuillonDrift.Editor.CustomPlay.Title);
        Assert.Equal(DailyPuzzle.Today, DailyPuzzle.Playing);
        // The profile began with three lives, so starting the day's board has taken none.
        Assert.Equal(3, PlayerPrefs.GetInt("Lifes"));
    }
}
