using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Matching;

/// <summary>
/// A <see cref="TestGame"/> on a small board, settled in play, with lookups of the bubbles by
/// cell. Rows are given as catalogue indices, eleven a row ("." for an empty cell).
/// </summary>
public sealed class BoardGame : IDisposable
{
    public readonly TestGame Game;
    public HeadlessHost Host => Game.Host;

    public BoardGame(int mode, string[] rows, int seed = 7, string stars = "10/20/30", int moves = 20, bool popups = true)
    {
        Game = new TestGame(new Board { Mode = mode, Rows = rows, Stars = stars, Shots = moves }, seed: seed,
            beforeBoot: () => LevelEditorBase.Instance!.showPopupScores = popups);
        Game.RunUntil(() => mainscript.GetCurrentGameStatus() == GameState.Playing && creatorBall.Instance?.levelMoving == false, 15f, "play with a still grid");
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

    public void Dispose() => Game.Dispose();
}
