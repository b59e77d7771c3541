using QuillonDrift.Localization;
using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Solver;

namespace QuillonDrift.Editor;

/// <summary>One solver game of level <paramref name="level"/> in <paramref name="levelsDir"/> on <paramref name="seed"/>; it may take seconds.</summary>
public delegate SolverResult LevelJudge(string levelsDir, int level, int seed);

/// <summary>What the solver made of the edited level over its seeds.</summary>
public sealed record EditorVerdict(bool Winnable, int Wins, int Games, int Best, int Median, int Worst, int Limit, string Kind, string Detail)
{
    public static EditorVerdict From(IReadOnlyList<SolverResult> games)
    {
        var row = LevelCheck.Summarise(1, games);
        int wins = games.Count(g => g.Clean);
        return new EditorVerdict(row.Ok, wins, games.Count, row.Best, row.Median, row.Worst, row.Limit, row.Verdict, row.Detail);
    }

    /// <summary>The headline: winnable or not, in how many shots.</summary>
    public string Headline => Winnable
        ? $"Winnable on all {Games} tries"
        : Wins > 0 ? $"Won {Wins} of {Games} tries" : $"Not won in {Games} tries";

    /// <summary>The shots the solver needed, against the level's shots.</summary>
    public string Shots =>
        Kind == LevelCheck.Broken ? "the solver could not play it: " + Detail
        : Kind == LevelCheck.Stuck ? "a turn got stuck (" + Detail + ")"
        : Wins == 0 ? "it ran out of shots (or of stars: check the first star's score)"
        : !Winnable ? $"in {Best} shots at best, of {Limit}"
        : Best == Worst ? $"in {Best} shots, of {Limit}"
        : $"in {Best} to {Worst} shots (median {Median}), of {Limit}";

    /// <summary><see cref="Headline"/> in the player's language (the report keeps the English).</summary>
    public string ShownHeadline => Winnable
        ? Lang.F("Winnable on all {0} tries", Games)
        : Wins > 0 ? Lang.F("Won {0} of {1} tries", Wins, Games) : Lang.F("Not won in {0} tries", Games);

    /// <summary><see cref="Shots"/> in the player's language; the solver's own detail stays as it reported it.</summary>
    public string ShownShots =>
        Kind == LevelCheck.Broken ? Lang.F("the solver could not play it: {0}", Detail)
        : Kind == LevelCheck.Stuck ? Lang.F("a turn got stuck ({0})", Detail)
        : Wins == 0 ? Lang.T("it ran out of shots (or of stars: check the first star's score)")
        : !Winnable ? Lang.F("in {0} shots at best, of {1}", Best, Limit)
        : Best == Worst ? Lang.F("in {0} shots, of {1}", Best, Limit)
        : Lang.F("in {0} to {1} shots (median {2}), of {3}", Best, Worst, Median, Limit);
}

/// <summary>
/// Runs the solver on the edited level off the frame: the level is written to a folder of its
/// own, one game a seed runs on a worker (a process of its own in the window, since the game's
/// state is process-wide), and the frame only looks at what came back.
/// </summary>
public sealed class EditorSolver
{
    public static readonly int[] Seeds = [1, 2, 3, 4];

    private sealed class Holder { public LevelJudge? judge; }

    /// <summary>How a solver game is played here; the desktop program sets it up per host. Null: the editor cannot solve.</summary>
    public static LevelJudge? Judge
    {
        get => Run.Values<Holder>().judge;
        set => Run.Values<Holder>().judge = value;
    }

    private readonly SolverResult?[] results = new SolverResult?[Seeds.Length];
    private int done;
    private readonly string dir;

    public bool Running => Volatile.Read(ref done) < Seeds.Length;
    public int Done => Volatile.Read(ref done);
    public int Total => Seeds.Length;
    public EditorVerdict? Verdict { get; private set; }

    private EditorSolver(string dir) => this.dir = dir;

    /// <summary>Starts the games on <paramref name="levelText"/> (checked by the reader already); null when no judge is set up.</summary>
    public static EditorSolver? Start(string levelText)
    {
        var judge = Judge;
        if (judge is null) return null;
        var dir = Path.Combine(Path.GetTempPath(), "quillon-drift-solve-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "1"), levelText);
        var s = new EditorSolver(dir);
        for (int i = 0; i < Seeds.Length; i++)
        {
            int k = i;
            Task.Run(() =>
            {
                SolverResult r;
                try { r = judge(dir, 1, Seeds[k]); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    r = new SolverResult(1, Seeds[k], default, 0, 0, 0, 0, 0, 0, 0, 0, 0, -1, -1, 0f, Array.Empty<string>()) { Error = e.Message };
                }
                s.results[k] = r;
                if (Interlocked.Increment(ref s.done) == Seeds.Length) s.Clean();
            });
        }
        return s;
    }

    /// <summary>Called by the frame: once every game is back, the verdict is made (true from then on).</summary>
    public bool Poll()
    {
        if (Running) return false;
        Verdict ??= EditorVerdict.From(results.Select(r => r!).ToList());
        return true;
    }

    private void Clean()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
