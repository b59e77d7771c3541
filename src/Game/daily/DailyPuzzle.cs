using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Solver;

namespace QuillonDrift.Daily;

/// <summary>
/// The daily puzzle: one board a day from <see cref="DailyBoard"/>, offered only once the solver has
/// won it on every certification seed; its shot limit and stars are tuned from the games of both
/// players (skilled and casual) as a level in the middle of the set would be. A board the solver loses, or that breaks the level
/// rules, is passed over for the day's next attempt, so every player meets the same certified board.
/// </summary>
public static class DailyPuzzle
{
    /// <summary>Seeds the solver plays a board on before it is offered.</summary>
    public static readonly int[] CertificationSeeds = [1, 2, 3, 4, 5, 6];

    /// <summary>The place in the level set whose difficulty a daily board is tuned to, and the set's size it is a place in.</summary>
    public const int TunedAsLevel = 30, SetSize = 100;

    /// <summary>Median shots a board may take: fewer is no puzzle, more is a slog for a daily.</summary>
    public const int MinMedian = 8, MaxMedian = 25;

    /// <summary>Boards tried for one day before giving up (none has needed more than a few).</summary>
    public const int MaxAttempts = 12;

    /// <summary>The day's level, certified, or null when no attempt passed (logged).</summary>
    public static DailyLevel? Make(DateOnly date, DailyJudge judge)
    {
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var draft = DailyBoard.Generate(date, attempt);
            string text = LevelWriter.Write(draft);
            var games = Play(text, judge, unlimited: true, PlayerModel.Skilled.Name);
            if (games.FirstOrDefault(g => g.Error is not null) is { } broken)
            {
                // The reader refused the board: a fault of the generator, logged so it gets fixed.
                Log.Error($"Daily {Format(date)} board {attempt}: {broken.Error}");
                continue;
            }
            if (games.Any(g => !g.Won || g.Faults.Count > 0)) continue;
            int median = LevelCheck.MedianOf(games.Select(g => g.Shots));
            if (median is < MinMedian or > MaxMedian) continue;
            // The casual player only once the board is worth it: its games set the limit beside the skilled ones.
            var casual = Play(text, judge, unlimited: true, PlayerModel.Casual.Name);
            var tune = LevelTuning.Suggest(TunedAsLevel, SetSize, games, casual);
            if (tune is null) continue;
            string tuned = LevelTuning.Apply(text, tune);
            // The tuned numbers are checked as the player will meet them.
            if (!Play(tuned, judge, unlimited: false, PlayerModel.Skilled.Name).All(g => g.Clean)) continue;
            Log.Info($"Daily {Format(date)}: board {attempt}, {median} shots at the median, limit {tune.Limit}");
            return new DailyLevel(date, tuned, attempt, median, tune.Limit);
        }
        Log.Error($"Daily {Format(date)}: no board passed the solver in {MaxAttempts} attempts");
        return null;
    }

    private static List<SolverResult> Play(string text, DailyJudge judge, bool unlimited, string player)
    {
        var results = new SolverResult[CertificationSeeds.Length];
        Parallel.For(0, results.Length, i => results[i] = judge(text, CertificationSeeds[i], unlimited, player) with { Player = player });
        return results.ToList();
    }

    /// <summary>
    /// A judge from a player of level folders: the text is written as level 1 of a folder of its own
    /// for each game, and the folder removed after it.
    /// </summary>
    public static DailyJudge InFolder(Func<string, int, bool, string, SolverResult> playFolder) => (text, seed, unlimited, player) =>
    {
        string dir = Path.Combine(Path.GetTempPath(), "quillon-drift-daily-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "1"), text);
            return playFolder(dir, seed, unlimited, player);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    };

    /// <summary>
    /// A judge that plays in this process, one headless host after another (the hosts share the
    /// process-wide world, so the games cannot overlap). For the command line before the game
    /// starts, and tests; the window judges in worker processes (<see cref="Judge"/>).
    /// </summary>
    public static SolverResult PlayHere(string levelText, int seed, bool unlimited, string player)
    {
        lock (HereGate) return Here(levelText, seed, unlimited, player);
    }

    private static readonly DailyJudge Here = InFolder((dir, seed, unlimited, player) =>
        SolverRun.Play(1, seed, dir, unlimited: unlimited, player: PlayerModel.Named(player)));
    private static readonly object HereGate = new();

    private sealed class State
    {
        public DailyJudge? judge;
        public readonly Dictionary<DateOnly, Task<DailyLevel?>> made = new();
        public DateOnly? playing;
        public bool listening;
    }

    private static State S => Run.Values<State>();

    /// <summary>How the window plays its certification games (worker processes); null where it cannot.</summary>
    public static DailyJudge? Judge { get => S.judge; set => S.judge = value; }

    /// <summary>The day's level being made (off the frame) or made already in this run; null without a judge.</summary>
    public static Task<DailyLevel?>? Prepare(DateOnly date)
    {
        var s = S;
        if (s.made.TryGetValue(date, out var task)) return task;
        if (s.judge is not { } judge) return null;
        task = Task.Run(() =>
        {
            try { return Make(date, judge); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"Daily {Format(date)}: {e.Message}");
                return null;
            }
        });
        s.made[date] = task;
        return task;
    }

    /// <summary>Today, as the player's clock has it.</summary>
    public static DateOnly Today => DateOnly.FromDateTime(QuillonDrift.Progress.WallClock.Read());

    /// <summary>The day whose puzzle is being played, while it is.</summary>
    public static DateOnly? Playing =>
        QuillonDrift.Editor.CustomPlay.Active && S.playing is { } d && QuillonDrift.Editor.CustomPlay.Key == TitleOf(d) ? d : null;

    /// <summary>What the play of a day is known by (and shown as in English) in place of "Level N".</summary>
    public static string TitleOf(DateOnly date) => "Daily " + Format(date);

    /// <summary>The title the HUD and the banner show, in the player's language.</summary>
    public static string ShownTitleOf(DateOnly date) => QuillonDrift.Localization.Lang.F("Daily {0}", Format(date));

    /// <summary>Plays <paramref name="level"/>: no life spent, no level stars; a win goes to the daily record.</summary>
    public static void Play(DailyLevel level, string returnScene)
    {
        var s = S;
        s.playing = level.Date;
        if (!s.listening)
        {
            s.listening = true;
            QuillonDrift.Play.GameEvent.OnStatus += Recorded;
        }
        var day = level.Date;
        QuillonDrift.Editor.CustomPlay.Start(level.Text, TitleOf(day), returnScene, () => ShownTitleOf(day));
    }

    private static void Recorded(QuillonDrift.Level.GameState state)
    {
        if (state != QuillonDrift.Level.GameState.WinMenu || Playing is not { } day) return;
        DailyRecord.Won(day, QuillonDrift.Play.mainscript.Instance?.Scoring.EarnedScore ?? QuillonDrift.Play.mainscript.Score);
    }

    public static string Format(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>yyyymmdd, as the store keeps a day.</summary>
    public static int DayNumber(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    public static bool TryParse(string text, out DateOnly date) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date)
        && date.Year is >= 2000 and <= 9998;
}
