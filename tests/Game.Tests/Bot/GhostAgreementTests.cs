using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using Xunit.Abstractions;

namespace QuillonDrift.Game.Tests.Bot;

/// <summary>
/// Seeded random aims on the first levels (and two more turning boards), straight and off the walls: whenever the aim shows a
/// ghost, the shot settles in that very cell. The ghost is the player's promise.
/// </summary>
public class GhostAgreementTests(ITestOutputHelper output)
{
    public static TheoryData<int> FirstLevels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14, 20 };

    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void Every_shot_settles_in_the_cell_its_ghost_showed(int level)
    {
        LevelData.LevelsDirectory = null;
        var rnd = new Random(700 + level);
        using var game = TestGame.Shipped(level, seed: 30 + level);
        var host = game.Host;
        var launcher = DrawLine.waypoints[0];
        var faults = new List<string>();
        int checkedShots = 0;
        for (int shot = 0; shot < 12; shot++)
        {
            if (!host.RunUntil(() => Autoplay.ReadyToShoot() || mainscript.GetCurrentGameStatus() is GameState.WinProccess or GameState.WinMenu or GameState.PreFailed, 30f)
                || !Autoplay.ReadyToShoot())
                break;
            var ms = mainscript.Instance!;
            // Half the shots anywhere, half at a bubble's edge (where a shot grazes its neighbours).
            float a = (10f + 160f * (float)rnd.NextDouble()) * MathF.PI / 180f;
            var board = creatorBall.Instance!.squares.Where(s => s.Busy is { Destroyed: false, falling: false }).ToList();
            if (board.Count > 0 && rnd.NextDouble() < 0.5)
            {
                var at = board[rnd.Next(board.Count)].gameObject.position2 + new Vector2((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f) * 0.7f;
                var to = at - launcher;
                if (to.Y > 0.2f) a = MathF.Atan2(to.Y, to.X);
            }
            var p = launcher + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 3f;
            host.PointerDownWorld(p);
            host.Step(8);
            var ghost = ms.finalTargetPosition;
            var onLine = ms.ballOnLine[0];
            var ball = ms.lauchingBall!;
            // The turning board may have moved on a little since the ghost was placed: the nearest cell is its cell.
            Square? ghostCell = ghost == Vector3.Zero ? null
                : creatorBall.Instance!.squares.Where(s => Vector3.Distance(s.gameObject.position, ghost) < 0.2f)
                    .MinBy(s => Vector3.Distance(s.gameObject.position, ghost));
            host.PointerUpWorld(p);
            host.Step();
            if (!ball.setTarget) continue;
            bool targetLost = false;
            host.RunUntil(() =>
            {
                targetLost |= onLine is not null && (!onLine.IsAlive || onLine.destroyStarted || onLine.falling);
                return !ball.IsAlive || (!ball.enabled && ball.gameObject.layer == Layers.Ball);
            }, 10f);
            // The bubble the line ended on went while the shot flew (a power-up still at work): the board changed under it.
            if (targetLost) continue;
            // A glass bubble gives its place to the shot, a wormhole swallows it: no promise there.
            if (ghostCell is null || onLine is null || !ball.IsAlive || onLine.color == ItemColor.TRANSPARENT) continue;
            checkedShots++;
            var cell = creatorBall.Instance!.squares.FirstOrDefault(s => s.Busy == ball);
            if (cell != ghostCell)
                faults.Add($"shot {shot} at {a * 180f / MathF.PI:0.0} degrees: ghost on {ghostCell}, settled in {cell?.ToString() ?? "no cell"} (line on {onLine}, off a wall {ms.touchTheBorder[0]})");
        }
        output.WriteLine($"level {level}: {checkedShots} shots with a ghost");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
