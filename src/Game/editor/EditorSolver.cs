using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Solver;

namespace QuillonDrift.Editor;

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
