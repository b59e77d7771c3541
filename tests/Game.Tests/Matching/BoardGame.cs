using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Matching;

/// <summary>
/// A play scene built from a small level written to a temp folder, run on the headless host.
/// Rows are given as catalogue indices, eleven a row ("." for an empty cell).
/// </summary>
public sealed class BoardGame : IDisposable
{
    public readonly HeadlessHost Host;
    private readonly string dir;

    public BoardGame(int mode, string[] rows, int seed = 7, string stars = "10/20/30", int moves = 20, bool popups = true)
    {
        dir = Path.Combine(Path.GetTempPath(), "qd-burst-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var body = string.Join("\n", rows.Select(r => string.Join(" ", r.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => c == "." ? "0" : c))));
        File.WriteAllText(Path.Combine(dir, "1"),
            $"MODE {mode}\nSIZE 11/{rows.Length}\nLIMIT 0/{moves}\nCOLOR LIMIT 3\nSTARS {stars}\nPOWERUPS 0/0/0/0\n{body}\n");
        Host = new HeadlessHost(seed);
        GameApp.Setup(new GameConfig { Level = 1, LevelsDir = dir });
        LevelEditorBase.Instance!.showPopupScores = popups;
        Host.Boot(() => { }, SceneNames.GameScene);
        Host.RunUntil(() => mainscript.GetCurrentGameStatus() == GameState.Playing && creatorBall.Instance?.levelMoving == false, 15f);
        Host.RunSeconds(0.5f);
    }

    public mainscript Main => mainscript.Instance!;

    /// <summary>The bubble resting in cell (row, col), or null.</summary>
    public Ball? At(int row, int col)
    {
        var sq = creatorBall.Instance!.GetSquare(row, col);
        var p = sq.gameObject.position;
        foreach (var c in Physics2D.OverlapCircleAll(new Vector2(p.X, p.Y), 0.1f, Layers.BallMask))
            if (c.gameObject.GetComponent<Ball>() is { } b) return b;
        return null;
    }

    public Ball Must(int row, int col) => At(row, col) ?? throw new InvalidOperationException($"no bubble at {row},{col}");

    public IEnumerable<Ball> BoardBalls() =>
        GameObject.FindGameObjectsWithTag(Tags.Ball).Where(g => g.IsAlive && g.layer == Layers.Ball)
            .Select(g => g.GetComponent<Ball>()!).Where(b => b is not null && !b.Destroyed);

    public void Dispose()
    {
        Host.Dispose();
        LevelData.LevelsDirectory = null;
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
