using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using static QuillonDrift.Game.Tests.Shooting.ShotGame;

namespace QuillonDrift.Game.Tests.Shooting;

public class AimingTests
{
    /// <summary>
    /// Row 0 full, two hanging side chains down to row 5, one BLUE bubble at (1,5) in the
    /// open middle, two empty rows below so the cells under row 5 belong to the level.
    /// </summary>
    public static readonly string Chains = Board(0,
        FullRow,
        Row("U", ".", ".", ".", ".", 1, ".", ".", ".", ".", "U"),
        Row("U", ".", ".", ".", ".", ".", ".", ".", ".", ".", "U"),
        Row("U", ".", ".", ".", ".", ".", ".", ".", ".", ".", "U"),
        Row("U", ".", ".", ".", ".", ".", ".", ".", ".", ".", "U"),
        Row("U", ".", ".", ".", ".", ".", ".", ".", ".", ".", "U"),
        EmptyRow,
        EmptyRow);

    private static Vector3[] LinePoints(DrawLine aim, int line = 0)
    {
        var l = aim.lines[line]!;
        return Enumerable.Range(0, l.positionCount).Select(l.GetPosition).ToArray();
    }

    [Fact]
    public void Aiming_straight_at_a_bubble_ends_the_line_on_it_and_puts_the_ghost_on_a_free_cell_beside_it()
    {
        using var g = new ShotGame(Chains);
        var blue = g.BallAt(1, 5);
        g.Press(PointerTowards(g.CellPos(1, 5)), 6);

        var ms = g.Main;
        Assert.Same(blue, DrawLine.Aim.Main.OnBall);
        Assert.False(DrawLine.Aim.Main.OffWall);
        var pts = LinePoints(g.Aim);
        Assert.True(g.Aim.lines[0]!.enabled);
        Assert.Equal(new Vector3(LauncherPos, 0), pts[0]);
        Assert.Equal(pts[1], pts[2]);
        // The line is the shot's centre: it stops where the shot touches the bubble, a shot's radius off its edge.
        float touch = 0.325f + Ball.ShotRadius;
        Assert.InRange(Vector2.Distance(new Vector2(pts[2].X, pts[2].Y), g.CellPos(1, 5)), touch - 0.05f, touch + 0.05f);

        var ghost = g.Aim.ballPlaceholder!;
        Assert.True(ghost.activeSelf);
        Assert.NotEqual(Vector3.Zero, DrawLine.Aim.Target);
        Assert.Equal(DrawLine.Aim.Target.X, ghost.position.X, 3);
        Assert.Equal(DrawLine.Aim.Target.Y, ghost.position.Y, 3);
        var cell = g.Grid.squares.Single(s => s.gameObject.position == DrawLine.Aim.Target);
        Assert.Null(cell.Busy);
        Assert.InRange(Vector2.Distance(cell.gameObject.position2, g.CellPos(1, 5)), 0.6f, 0.75f);
        Assert.True(ghost.GetComponent<SpriteRenderer>()!.color.a < 0.75f, "the ghost is drawn faintly");
    }

    // The line used to be a thin ray: on the turning board it could pass a bubble by less than
    // a shot's radius and show a bounce, while the shot itself touched that bubble and stuck there.
    private static readonly string SmallRound = new QuillonDrift.Game.Tests.Board
    {
        Mode = 1,
        Colors = 2,
        Rows = [QuillonDrift.Game.Tests.Board.Row(".", ".", ".", 1, 2, 26, ".", ".", ".", ".", ".")],
    }.Text;

    /// <summary>The blue bubble of <see cref="SmallRound"/>, and a pointer whose line passes its lower left corner <paramref name="clear"/> away.</summary>
    private static (Ball near, Vector2 pointer) PastTheCorner(ShotGame g, float clear)
    {
        var near = g.Grid.squares.Select(s => s.Busy).OfType<Ball>().Single(b => b.color == ItemColor.BLUE);
        var toCorner = near.boxCollider!.bounds.min - LauncherPos;
        float turn = MathF.Asin(clear / toCorner.Length());
        var dir = Vector2.Normalize(new Vector2(
            toCorner.X * MathF.Cos(turn) - toCorner.Y * MathF.Sin(turn),
            toCorner.X * MathF.Sin(turn) + toCorner.Y * MathF.Cos(turn)));
        Assert.Null(Physics2D.Raycast(LauncherPos, dir, 100f, Layers.BallMask).collider);
        return (near, LauncherPos + dir * 4f);
    }

    [Fact]
    public void On_a_round_board_a_line_passing_a_bubble_closer_than_a_shots_radius_ends_on_it_and_the_shot_lands_on_the_ghost()
    {
        using var g = new ShotGame(SmallRound);
        // Half a shot's radius clear of the corner: a ray misses the bubble, a shot does not.
        var (near, pointer) = PastTheCorner(g, Ball.ShotRadius / 2f);
        g.Press(pointer, 6);

        var ms = g.Main;
        Assert.Same(near, DrawLine.Aim.Main.OnBall);
        Assert.False(DrawLine.Aim.Main.OffWall);
        var pts = LinePoints(g.Aim);
        Assert.Equal(pts[1], pts[2]);
        Assert.NotEqual(Vector3.Zero, DrawLine.Aim.Target);
        Assert.True(g.Aim.ballPlaceholder!.activeSelf);
        var ghostCell = g.Grid.squares.Single(s => s.gameObject.position == DrawLine.Aim.Target);

        // The board turns once the shot has landed: the cell is the witness, not its place.
        var shot = g.Launcher;
        g.Release(pointer);
        g.Settle(shot);
        Assert.Same(ghostCell, g.CellOf(shot));
        Assert.Contains(near, shot.nearBalls);
    }

    [Fact]
    public void On_a_round_board_a_shot_flies_past_a_bubble_its_line_passes_by_a_hair()
    {
        using var g = new ShotGame(SmallRound);
        // Just over a shot's radius clear of the corner, nearly straight up its side: the line
        // passes, and so must the shot (its square box, had it flown with it, reaches 0.325).
        var (near, pointer) = PastTheCorner(g, Ball.ShotRadius + 0.05f);
        g.Press(pointer, 6);
        Assert.NotSame(near, DrawLine.Aim.Main.OnBall);
        Assert.True(DrawLine.Aim.Main.OffWall || DrawLine.Aim.Main.OnBall is null, "the line passes the bubble");

        var shot = g.Launcher;
        g.Release(pointer);
        var stoppedAt = Vector2.Zero;
        while (shot.IsAlive && shot.setTarget && g.Host.Elapsed < 20f)
        {
            g.Host.Step();
            stoppedAt = shot.IsAlive ? shot.gameObject.position2 : stoppedAt;
        }
        Assert.True(Vector2.Distance(stoppedAt, near.gameObject.position2) > 1f, $"the shot stopped at {stoppedAt}, on the bubble its line passed");
    }

    [Fact]
    public void A_pointer_below_the_lowest_aiming_line_shows_nothing_and_fires_nothing()
    {
        using var g = new ShotGame(Chains);
        g.Press(PointerTowards(g.CellPos(1, 5)), 6);
        Assert.NotEqual(Vector3.Zero, DrawLine.Aim.Target);

        var low = new Vector2(0.5f, g.Main.lowerLineAngle - 0.3f);
        g.Move(low, 4);
        Assert.False(g.Aim.lines[0]!.enabled);
        Assert.True(g.Aim.pointsHidden);
        Assert.False(g.Aim.ballPlaceholder!.activeSelf);
        Assert.Equal(Vector3.Zero, DrawLine.Aim.Target);

        float moves = LevelData.LimitAmount;
        var launcher = g.Launcher;
        g.Release(low);
        g.Host.Step(5);
        Assert.False(launcher.launched);
        Assert.Equal(moves, LevelData.LimitAmount);
        Assert.Equal(0, g.Throws);
    }

    public static TheoryData<int, int, float> Banks => new()
    {
        // target bubble (row, col) on the far side, x where the shot's centre turns (the wall face less its radius)
        { 5, 0, 3.9f - Ball.ShotRadius },
        { 5, 10, -3.9f + Ball.ShotRadius },
    };

    [Theory]
    [MemberData(nameof(Banks))]
    public void A_bank_shot_off_a_side_wall_records_the_wall_point_and_the_bubble_beyond(int row, int col, float wallX)
    {
        using var g = new ShotGame(Chains);
        var target = g.BallAt(row, col);
        g.Press(BankPointer(g.CellPos(row, col), wallX), 6);

        var ms = g.Main;
        Assert.Same(target, DrawLine.Aim.Main.OnBall);
        Assert.True(DrawLine.Aim.Main.OffWall);
        Assert.Equal(wallX, DrawLine.Aim.Main.WallPoint.X, 2);
        var pts = LinePoints(g.Aim);
        Assert.Equal(DrawLine.Aim.Main.WallPoint.X, pts[1].X, 3);
        Assert.Equal(DrawLine.Aim.Main.WallPoint.Y, pts[1].Y, 3);
        // Reflected segment: the mirror image of the incoming direction.
        var inDir = Vector2.Normalize(new Vector2(pts[1].X - pts[0].X, pts[1].Y - pts[0].Y));
        var outDir = Vector2.Normalize(new Vector2(pts[2].X - pts[1].X, pts[2].Y - pts[1].Y));
        Assert.Equal(-inDir.X, outDir.X, 3);
        Assert.Equal(inDir.Y, outDir.Y, 3);
        Assert.InRange(Vector2.Distance(new Vector2(pts[2].X, pts[2].Y), g.CellPos(row, col)), 0f, 0.8f);
        Assert.True(g.Aim.ballPlaceholder!.activeSelf);
        Assert.NotEqual(Vector3.Zero, DrawLine.Aim.Target);
    }

    [Fact]
    public void Aiming_at_the_top_wall_of_a_rescue_level_picks_the_free_top_cell_ends_the_line_there_and_shows_the_ghost_on_it()
    {
        var level = Board(2,
            Row("U", "U", "U", "U", "U", ".", "U", "U", "U", "U", "U"),
            Row(11, ".", ".", ".", ".", ".", ".", ".", ".", ".", 1),
            EmptyRow,
            EmptyRow);
        using var g = new ShotGame(level);
        // Through the middle of the gap: a shot is as wide as the gap, less a few hundredths.
        g.Press(PointerTowards(g.CellPos(0, 5)), 6);

        var ms = g.Main;
        Assert.Null(DrawLine.Aim.Main.OnBall);
        Assert.Same(g.Cell(0, 5), DrawLine.Aim.Main.TopCell);
        var top = GameObject.Find(SceneNames.TopBorder)!;
        // The shot's centre meets the wall a radius below it: at or above the top row's centres.
        Assert.InRange(DrawLine.Aim.Main.WallPoint.Y, g.CellPos(0, 5).Y - 0.01f, top.position.Y);
        // The line stops on the wall, it does not bounce on into the HUD.
        var pts = LinePoints(g.Aim);
        Assert.True(g.Aim.lines[0]!.enabled);
        Assert.All(pts, p => Assert.True(p.Y <= top.position.Y + 0.01f, $"line point {p} above the top wall"));
        Assert.Equal(DrawLine.Aim.Main.WallPoint.X, pts[2].X, 3);
        var ghost = g.Aim.ballPlaceholder!;
        Assert.True(ghost.activeSelf, "no ghost on the free top cell");
        Assert.Equal(g.CellPos(0, 5).X, ghost.position.X, 3);
        Assert.Equal(g.CellPos(0, 5).Y, ghost.position.Y, 3);
    }

    [Fact]
    public void A_pointer_jump_of_more_than_two_units_keeps_the_old_picture_for_that_frame_but_updates_the_records()
    {
        using var g = new ShotGame(Chains);
        var first = PointerTowards(g.CellPos(1, 5), 6f);
        var second = PointerTowards(g.CellPos(5, 0), 6f);
        Assert.True(Vector2.Distance(first, second) > 2f);

        g.Press(first, 4);
        var before = LinePoints(g.Aim);
        g.Move(second);
        Assert.True(g.Aim.startAnim);
        Assert.Equal(before, LinePoints(g.Aim));
        Assert.Same(g.BallAt(5, 0), DrawLine.Aim.Main.OnBall);

        g.Host.Step();
        Assert.False(g.Aim.startAnim);
        Assert.NotEqual(before[2], LinePoints(g.Aim)[2]);
    }

    [Theory]
    [InlineData("GameOverBorder", true)]
    [InlineData("borderForRoundedLevels", true)]
    [InlineData("SomeWall", false)]
    public void Named_borders_do_not_stop_the_line(string name, bool passes)
    {
        using var g = new ShotGame(Chains);
        var bar = new GameObject(name) { layer = Layers.SideBorder, position = new Vector3(0, 0.5f, 0) };
        var box = bar.AddComponent<BoxCollider2D>();
        box.size = new Vector2(7f, 0.2f);
        box.isTrigger = true;

        g.Press(PointerTowards(g.CellPos(1, 5)), 4);
        var pts = LinePoints(g.Aim);
        if (passes)
        {
            Assert.Same(g.BallAt(1, 5), DrawLine.Aim.Main.OnBall);
            Assert.False(DrawLine.Aim.Main.OffWall);
            Assert.Equal(pts[1], pts[2]);
            Assert.True(pts[1].Y > 3f);
        }
        else
        {
            // The bar's face is at 0.4; the shot's centre stops a radius short of it.
            Assert.Equal(0.4f - Ball.ShotRadius, DrawLine.Aim.Main.WallPoint.Y, 2);
            Assert.Equal(0.4f - Ball.ShotRadius, pts[1].Y, 2);
        }
    }

    [Fact]
    public void A_triple_bubble_shows_three_lines_spread_beside_the_pointer()
    {
        using var g = new ShotGame(Chains);
        g.Launcher.PowerUp = Powerups.TRIPLE;
        g.Press(new Vector2(0f, 1f), 4);
        for (int i = 0; i < 3; i++) Assert.True(g.Aim.lines[i]!.enabled, $"line {i}");
        var ends = Enumerable.Range(0, 3).Select(i => LinePoints(g.Aim, i)[2].X).ToArray();
        Assert.True(ends[1] > ends[0] && ends[0] > ends[2], string.Join(", ", ends));

        g.Launcher.PowerUp = Powerups.NONE;
        g.Host.Step();
        Assert.False(g.Aim.lines[1]!.enabled);
        Assert.False(g.Aim.lines[2]!.enabled);
    }
}
