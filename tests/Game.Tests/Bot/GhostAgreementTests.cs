using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Game.Tests.Shooting;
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
            var ghost = DrawLine.Aim.Target;
            var onLine = DrawLine.Aim.Main.OnBall;
            var ball = ms.Launcher.lauchingBall!;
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
                faults.Add($"shot {shot} at {a * 180f / MathF.PI:0.0} degrees: ghost on {ghostCell}, settled in {cell?.ToString() ?? "no cell"} (line on {onLine}, off a wall {DrawLine.Aim.Main.OffWall})");
        }
        output.WriteLine($"level {level}: {checkedShots} shots with a ghost");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

/// <summary>The ghost's promise where it used to break: the top wall, glass, a triple shot, a release straight after a move.</summary>
public class GhostPromiseTests
{
    private static Square? GhostCell()
    {
        var ghost = GameObject.FindObjectOfType<DrawLine>()?.ballPlaceholder;
        if (ghost is null || !ghost.activeInHierarchy) return null;
        return creatorBall.Instance!.squares.Where(s => Vector2.Distance(s.gameObject.position2, ghost.position2) < 0.05f)
            .MinBy(s => Vector2.Distance(s.gameObject.position2, ghost.position2));
    }

    /// <summary>
    /// Presses at <paramref name="from"/> for <paramref name="frames"/> frames (then at <paramref name="to"/>
    /// for <paramref name="moveFrames"/>) and releases: the ghost of the last frame, and the cell the shot first settled in.
    /// </summary>
    private static (Square? ghost, Square? landed) Fire(ShotGame g, Vector2 from, int frames = 8, Vector2? to = null, int moveFrames = 0)
    {
        var shot = g.Launcher;
        g.Press(from, frames);
        if (to is { } t && moveFrames > 0) g.Move(t, moveFrames);
        var ghost = GhostCell();
        g.Release(moveFrames > 0 ? to!.Value : from);
        Square? landed = null;
        g.Host.RunUntil(() =>
        {
            if (shot.IsAlive && !shot.setTarget && !shot.findMesh && shot.square is { IsLauncherSlot: false } s) landed = s;
            return landed is not null || !shot.IsAlive;
        }, 5f);
        return (ghost, landed);
    }

    [Theory]
    [InlineData(-1.8f)]
    [InlineData(0.1f)]
    [InlineData(1.6f)]
    [InlineData(2.3f)]
    [InlineData(2.9f)]
    public void A_shot_at_the_top_wall_sticks_in_the_top_cell_its_ghost_showed(float wallX)
    {
        using var g = new ShotGame(ShotGame.Board(0, "1 2 . . . . . . . . .", "2 . . . . . . . . . ."));
        var (ghost, landed) = Fire(g, ShotGame.PointerTowards(new Vector2(wallX, 5.3f)));
        Assert.NotNull(ghost);
        Assert.Equal(0, ghost!.row);
        Assert.Equal(ghost, landed);
    }

    [Fact]
    public void A_shot_at_a_glass_bubble_takes_its_cell_and_the_ghost_shows_that_cell()
    {
        using var g = new ShotGame(ShotGame.Board(0, "1 2 1 2 1 2 1 2 1 2 1", ". . . . . 24 . . . . ."));
        var (ghost, landed) = Fire(g, ShotGame.PointerTowards(g.CellPos(1, 5)));
        Assert.Equal(g.Cell(1, 5), ghost);
        Assert.Equal(ghost, landed);
    }

    [Theory]
    [InlineData(-1.4f)]
    [InlineData(0f)]
    [InlineData(1.2f)]
    public void The_main_shot_of_a_triple_lands_in_the_ghost_of_the_main_line(float x)
    {
        using var g = new ShotGame(ShotGame.Board(0, "1 2 1 2 1 2 1 2 1 2 1", "2 1 2 1 2 1 2 1 2 1 ."));
        g.Main.Launcher.SetPower(Powerups.TRIPLE);
        g.Host.Step(2);
        var (ghost, landed) = Fire(g, ShotGame.PointerTowards(new Vector2(x, 4f)));
        Assert.NotNull(ghost);
        Assert.Equal(ghost, landed);
    }

    [Theory]
    [InlineData(1.17f, 1, -2.82f, 2)]
    [InlineData(2.99f, 5, -2.41f, 1)]
    [InlineData(-1.62f, 1, -2.64f, 2)]
    [InlineData(0.58f, 1, 1.88f, 2)]
    public void A_quick_release_lands_in_the_ghost_last_shown(float fromX, int frames, float toX, int moveFrames)
    {
        using var g = new ShotGame(ShotGame.Board(0, "1 2 1 2 1 2 1 2 1 2 1", "2 1 2 1 2 1 2 1 2 1 .", "1 2 1 2 . . 1 2 1 2 1"));
        var (ghost, landed) = Fire(g, ShotGame.PointerTowards(new Vector2(fromX, 3f)), frames, ShotGame.PointerTowards(new Vector2(toX, 3f)), moveFrames);
        Assert.NotNull(landed);
        if (ghost is not null) Assert.Equal(ghost, landed);
    }
}

/// <summary>Shots at the edges of what the aim line worked out.</summary>
public class EdgeShotTests
{
    [Fact]
    public void A_triple_power_given_after_the_aim_still_sends_its_extra_shots_off_and_the_turn_ends()
    {
        using var g = new ShotGame(ShotGame.Board(0, "1 2 1 2 1 2 1 2 1 2 1", "2 1 2 1 2 1 2 1 2 1 ."));
        var p = ShotGame.PointerTowards(g.CellPos(1, 5));
        g.Press(p, 6);
        // The lines of the triple were never drawn for this aim.
        g.Main.Launcher.SetPower(Powerups.TRIPLE);
        g.Release(p);
        var stop = g.Game.RunUntilReady(10f);
        Assert.True(stop.Met, stop.Why);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Ball>(), b => b.IsAlive && b.setTarget);
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(-40f)]
    public void On_a_turned_disc_the_ghost_never_shows_a_cell_beyond_the_walls_or_far_from_the_line(float turn)
    {
        // A wide disc: turned, its corners and the free cells beside them swing out past the walls.
        var rows = new List<string>();
        for (int r = 0; r < 7; r++) rows.Add(r == 3 ? "1 2 1 2 1 26 1 2 1 2 1" : r % 2 == 0 ? "1 2 1 2 1 2 1 2 1 2 1" : "2 1 2 1 2 1 2 1 2 1 2");
        using var game = new TestGame(new Board { Mode = 1, Shots = 20, Colors = 2, Rows = rows });
        Assert.True(game.RunUntilReady(15f).Met);
        var disc = LockLevelRounded.Instance!;
        disc.newRot = disc.gameObject.rotation + turn;
        game.Host.RunSeconds(8f);
        var ghost = GameObject.FindObjectOfType<DrawLine>()!.ballPlaceholder!;
        var launcher = DrawLine.waypoints[0];
        var beyond = new List<string>();
        int shown = 0;
        game.Host.PointerDownWorld(launcher + new Vector2(0f, 3f));
        for (float deg = 10f; deg <= 170f; deg += 1.5f)
        {
            float a = deg * MathF.PI / 180f;
            game.Host.PointerMoveWorld(launcher + new Vector2(MathF.Cos(a), MathF.Sin(a)) * MathF.Max(3f, 2.3f / MathF.Sin(a)));
            game.Host.Step(2);
            if (!ghost.activeInHierarchy) continue;
            shown++;
            if (MathF.Abs(ghost.position.X) > DrawLine.FieldEdge) beyond.Add($"{deg:0.0} degrees: ghost at x {ghost.position.X:0.00}");
            // Nor a cell far from where the line ends: the shot would never settle there.
            float off = Vector2.Distance(ghost.position2, DrawLine.Aim.Main.End);
            if (off > DrawLine.GhostSearchLimit + 0.05f) beyond.Add($"{deg:0.0} degrees: ghost {off:0.00} from the end of the line");
        }
        Assert.True(shown > 10, $"only {shown} ghosts shown");
        Assert.Empty(beyond);
    }
}
