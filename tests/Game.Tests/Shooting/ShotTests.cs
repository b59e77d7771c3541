/*
 * Fires shots on small boards and checks their launch, flight, landing and cost in moves. Most
 * tests follow one path: Press holds the pointer until DrawLine.Aim is worked out, Release
 * launches the bubble, and Settle runs frames until it sits in a cell. The prediction and the
 * launcher bubble are picked up before the release, since both can be replaced afterwards. Where
 * the pointer cannot arrange a case, a test calls StartBall or StopBall directly. Moves and game
 * state are read from statics, so each test that shoots builds its own ShotGame and disposes of
 * it.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using static QuillonDrift.Game.Tests.Shooting.ShotGame;

namespace QuillonDrift.Game.Tests.Shooting;

public class ShotTests
{
    /// <summary>
    /// Puts a 2D cell position at z = 0 so that it can be compared exactly with a 3D object
    /// position.
    /// </summary>
    private static Vector3 At(Vector2 p) => new(p, 0);

    /// <summary>Position and velocity of a flying shot after every frame until it stops.</summary>
    private static List<(Vector2 pos, Vector2 vel)> Fly(ShotGame g, Ball shot, int maxFrames = 600)
    {
        var track = new List<(Vector2, Vector2)>();
        // Ends when the shot is destroyed, when it stops, or after maxFrames, so a shot that never
        // lands cannot hang the test.
        for (int i = 0; i < maxFrames && shot.IsAlive && shot.setTarget; i++)
        {
            g.Host.Step();
            // Checked again after the step, because the shot may have stopped in that very frame:
            // a settled shot has no Rigidbody2D, and its cell position is not part of the flight.
            // The launch point is not in the track either, as sampling follows the first step.
            if (shot.rb is { } rb && rb.IsAlive && shot.setTarget) track.Add((shot.gameObject.position2, rb.velocity));
        }
        return track;
    }

    [Fact]
    public void A_shot_settles_in_the_cell_the_ghost_showed()
    {
        using var g = new ShotGame(AimingTests.Chains);
        float moves = LevelData.LimitAmount;
        var pointer = PointerTowards(g.CellPos(1, 5));
        g.Press(pointer, 6);
        var predicted = DrawLine.Aim.Target;
        var shot = g.Launcher;
        g.Release(pointer);

        // Release has already stepped one frame, so the launch and its cost show here while the
        // shot is still in the air.
        Assert.True(shot.launched && shot.setTarget);
        Assert.Equal(GameState.BlockedGame, mainscript.GetCurrentGameStatus());
        Assert.Equal(moves - 1, LevelData.LimitAmount);
        Assert.Equal(1, g.Throws);
        Assert.Equal(1, GameObject.Find(SceneNames.Character)!.GetComponent<CharAnim>()!.throwCount);

        g.Settle(shot);
        Assert.Equal(predicted, shot.gameObject.position);
        Assert.Same(shot, g.CellOf(shot)?.Busy);
        Assert.Equal(predicted, g.CellOf(shot)!.gameObject.position);
        Assert.Same(GameObject.Find(SceneNames.Balls), shot.gameObject.Parent);
        Assert.Null(shot.GetComponent<Rigidbody2D>());
        Assert.False(shot.newBall);
        // Guards against the same shot being landed twice, which the cell checks above would not
        // reveal.
        Assert.Equal(1, shot.Landing.landings);
        // The colour check that follows the settle hands the shot on and clears the record.
        Assert.Null(g.Main.Turn.checkBall);
    }

    [Fact]
    public void A_bubble_on_the_last_row_of_the_level_is_met_from_below_and_the_shot_lands_beneath_it()
    {
        // No spare rows: the cells under row 1 lie outside the level's own size.
        var level = Board(0, FullRow, Row(".", ".", ".", ".", ".", 1, ".", ".", ".", ".", "."));
        using var g = new ShotGame(level);
        var pointer = PointerTowards(g.CellPos(1, 5));
        g.Press(pointer, 6);
        var predicted = DrawLine.Aim.Target;
        // Rows count from zero and the level lists two, so row 2 is the first one outside it.
        Assert.Equal(2, g.Grid.squares.Single(s => s.gameObject.position == predicted).row);
        var shot = g.Launcher;
        g.Release(pointer);
        g.Settle(shot);
        Assert.Equal(predicted, g.CellOf(shot)!.gameObject.position);
    }

    public static TheoryData<float, float> Pointers => new()
    {
        { 0.05f, -2.4f },   // a very short drag, just above the lowest aiming line
        { -3f, 3f },        // a long one
        { 25f, -2.45f },    // almost flat: the climb is held at its floor
    };

    [Theory]
    [MemberData(nameof(Pointers))]
    public void The_flight_speed_stays_in_its_band(float x, float y)
    {
        using var g = new ShotGame(AimingTests.Chains);
        var shot = g.Shoot(new Vector2(x, y), 2);
        var track = Fly(g, shot, 40);
        // At least 11 samples leave 8 after the three skipped below; without this a shot that
        // ended at once would pass with nothing compared.
        Assert.True(track.Count > 10);
        // The band is checked from the fourth sample on, leaving out the first frames after
        // launch.
        foreach (var (_, v) in track.Skip(3))
        {
            Assert.InRange(v.Length(), ShotFlight.MinShotSpeed - 0.01f, ShotFlight.MaxShotSpeed + 0.01f);
            Assert.True(v.Y >= ShotFlight.MinClimb, $"climbing at {v.Y}");
        }
    }

    [Fact]
    public void A_shot_bounces_once_per_crossing()
    {
        var level = Board(0, Row("U", "U", "U", "U", "U", 1, "U", "U", "U", "U", "U"), EmptyRow, EmptyRow);
        using var g = new ShotGame(level);
        // A low pointer far to the left gives a shallow climb, so the shot crosses the board more
        // than once before it reaches the top row.
        var shot = g.Shoot(new Vector2(-3.9f, -2.3f), 2);
        var track = Fly(g, shot);

        // A bounce is a change of sign in the horizontal speed between two samples, noted with the
        // x of the earlier one.
        var flips = new List<float>();
        for (int i = 1; i < track.Count; i++)
            // Where the shot was when the physics step turned it.
            if (MathF.Sign(track[i].vel.X) != MathF.Sign(track[i - 1].vel.X)) flips.Add(track[i - 1].pos.X);
        Assert.True(flips.Count >= 2, $"only {flips.Count} bounces");
        Assert.True(flips[0] < 0, "the first bounce is on the left");
        for (int i = 0; i < flips.Count; i++)
        {
            // Turning in open space would give an x nearer the middle, and turning twice at one
            // wall would give two neighbouring bounces with the same sign.
            Assert.True(MathF.Abs(flips[i]) >= 3.5f - 0.01f, $"bounce at x = {flips[i]}");
            if (i > 0) Assert.NotEqual(MathF.Sign(flips[i - 1]), MathF.Sign(flips[i]));
        }
        g.Settle(shot);
        // Row 0 is full, so the highest cell left for the shot is in row 1.
        Assert.Equal(1, g.CellOf(shot)!.row);
    }

    [Theory]
    [MemberData(nameof(AimingTests.Banks), MemberType = typeof(AimingTests))]
    public void After_a_wall_a_bank_shot_flies_straight_to_the_predicted_cell(int row, int col, float wallX)
    {
        using var g = new ShotGame(AimingTests.Chains);
        var pointer = BankPointer(g.CellPos(row, col), wallX);
        g.Press(pointer, 6);
        var predicted = DrawLine.Aim.Target;
        Assert.True(DrawLine.Aim.Main.OffWall);
        var shot = g.Launcher;
        g.Release(pointer);

        var track = Fly(g, shot);
        // FindIndex gives -1 if the shot never turns, and sample 0 cannot differ from itself, so a
        // real bounce has an index above zero.
        int bounce = track.FindIndex(t => MathF.Sign(t.vel.X) != MathF.Sign(track[0].vel.X));
        Assert.True(bounce > 0, "the shot never turned at the wall");
        var from = track[bounce].pos;
        // The expected path runs from the first sample after the turn to the predicted cell, not
        // along the reflected aim line.
        var line = Vector2.Normalize(new Vector2(predicted.X, predicted.Y) - from);
        foreach (var (pos, vel) in track.Skip(bounce))
        {
            var off = pos - from;
            // The cross product with a unit vector is the distance from the line: an offset of (1,
            // 2) from a line along (0, 1) gives |1 * 1 - 2 * 0| = 1.
            Assert.True(MathF.Abs(off.X * line.Y - off.Y * line.X) < 0.02f, $"off the straight line at {pos}");
            // A dot product of 0.999 allows the heading to be about 2.6 degrees off.
            Assert.True(Vector2.Dot(Vector2.Normalize(vel), line) > 0.999f);
        }
        g.Settle(shot);
        Assert.Equal(predicted, g.CellOf(shot)!.gameObject.position);
    }

    [Fact]
    public void A_shot_passes_other_bubbles_and_stops_only_on_its_target()
    {
        // T = (2,5); N = (4,4) hangs beside the path to the cell (3,4) under T, tied to the top by a chain.
        var level = Board(0,
            Row("U", "U", "U", "U", "U", "U", "U", "U", "U", "U", "U"),
            Row(".", ".", ".", "U", ".", "U", ".", ".", ".", ".", 1),
            Row(".", ".", ".", "U", ".", "U", ".", ".", ".", ".", "."),
            Row(".", ".", ".", "U", ".", ".", ".", ".", ".", ".", "."),
            Row(".", ".", ".", ".", "U", ".", ".", ".", ".", ".", "."),
            EmptyRow, EmptyRow);
        using var g = new ShotGame(level);
        var t = g.BallAt(2, 5);
        var n = g.BallAt(4, 4);
        // Sent at T with the cell (3,4) predicted, as the aim hands it over: the flight heads
        // straight for the cell (not along the line), and near the end it grazes N.
        var arranged = DrawLine.Aim with { Target = At(g.CellPos(3, 4)) };
        var shot = g.Launcher;
        // Launched directly, since the pointer would bring its own prediction instead of the
        // arranged one.
        shot.StartBall(At(g.CellPos(3, 4)), arranged, t, false, true);
        bool grazed = false;
        // The time limit ends the loop if the shot never stops.
        while (shot.setTarget && g.Host.Elapsed < 20f)
        {
            g.Host.Step();
            // Counted only while the shot is still flying, so touching N after it has come to rest
            // does not pass for a graze.
            if (shot.setTarget && shot.circleCollider!.IsTouching(n.boxCollider!)) grazed = true;
        }
        // Without a graze the test would prove nothing about passing other bubbles.
        Assert.True(grazed, "the path never touched the other bubble");
        g.Settle(shot);
        Assert.Same(g.Cell(3, 4), g.CellOf(shot));
        Assert.Same(n, g.Cell(4, 4).Busy);
    }

    [Fact]
    public void A_shot_at_a_transparent_bubble_takes_its_place()
    {
        var level = Board(0, FullRow, Row(".", ".", ".", ".", ".", 24, ".", ".", ".", ".", 1), EmptyRow, EmptyRow);
        using var g = new ShotGame(level);
        // Fetched before the shot, because afterwards the cell holds the shot instead.
        var glass = g.BallAt(1, 5);
        Assert.Equal(ItemColor.TRANSPARENT, glass.color);
        var shot = g.Shoot(PointerTowards(g.CellPos(1, 5)));
        g.Settle(shot);
        Assert.False(glass.IsAlive);
        Assert.Same(g.Cell(1, 5), g.CellOf(shot));
        Assert.Equal(At(g.CellPos(1, 5)), shot.gameObject.position);
    }

    /// <summary>
    /// The two offsets lie on either side of the midpoint between the cells, so the winner changes
    /// from one case to the other: distance decides, not column order.
    /// </summary>
    [Theory]
    [InlineData(0.30f, 5)]   // nearer (0,4): the farther cell (0,5) wins
    [InlineData(0.37f, 4)]   // nearer (0,5): (0,4) wins
    public void Between_two_free_cells_at_one_height_the_farther_one_is_taken(float right, int expectedCol)
    {
        var level = Board(0, Row("U", "U", "U", "U", ".", ".", "U", "U", "U", "U", 1), EmptyRow, EmptyRow);
        using var g = new ShotGame(level);
        // Both cells overlap the 0.1 search circle; the rows above and below do not.
        float x = g.CellPos(0, 4).X + right;
        float y = g.CellPos(0, 4).Y;
        // The bubble is created in place and stopped at once, so no aim or flight affects the
        // choice of cell.
        var shot = g.Grid.createBall(new Vector3(x, y, 0), ItemColor.BLUE, true, 1, null);
        shot.Flight.StopBall(true, null);
        g.Settle(shot);
        Assert.Same(g.Cell(0, expectedCol), g.CellOf(shot));
        Assert.Equal(At(g.CellPos(0, expectedCol)), shot.gameObject.position);
    }

    [Fact]
    public void A_release_while_a_shot_flies_does_nothing()
    {
        using var g = new ShotGame(AimingTests.Chains);
        float moves = LevelData.LimitAmount;
        var shot = g.Shoot(new Vector2(0f, 2f), 2);
        g.Host.Step(3);
        Assert.True(shot.setTarget);
        // The turn holds the flying shot in newBall2; the release below is made while it is still
        // there.
        Assert.Same(shot, g.Main.Turn.newBall2);

        // May be null if no bubble is waiting, hence the null checks on it further down.
        var next = g.Main.boxSecond!.GetComponent<QuillonDrift.Grid.Square>()!.Busy;
        // Even with play open again, the shot in flight refuses a second launch.
        mainscript.Instance!.Launcher.SetLauncherBall(next);
        // A launch leaves the state at BlockedGame, which could refuse the release by itself;
        // Playing takes that reason away.
        GameEvent.Instance!.EnterForTest(GameState.Playing);
        g.Press(new Vector2(-1f, 2f), 2);
        g.Release(new Vector2(-1f, 2f));
        // The one move is the first shot's, and so is the one throw.
        Assert.Equal(moves - 1, LevelData.LimitAmount);
        Assert.Equal(1, g.Throws);
        Assert.False(next?.launched ?? false);
    }

    [Fact]
    public void A_triple_shot_fires_three_bubbles_for_one_move()
    {
        using var g = new ShotGame(AimingTests.Chains);
        float moves = LevelData.LimitAmount;
        g.Launcher.PowerUp = Powerups.TRIPLE;
        var main = g.Shoot(new Vector2(0f, 1f));

        Assert.Equal(3, g.Throws);
        Assert.Equal(moves - 1, LevelData.LimitAmount);
        var shots = GameObject.FindObjectsOfType<Ball>().Where(b => b.launched).ToList();
        Assert.Equal(3, shots.Count);
        // Sorted first, because the order in which the objects are found does not matter here.
        Assert.Equal(new[] { 0, 1, 2 }, shots.Select(b => b.num).OrderBy(n => n));
        Assert.All(shots, b => Assert.Equal(Powerups.TRIPLE, b.PowerUp));

        // Each triple bubble goes off where it lands, so record the landings rather than the cells after.
        foreach (var s in shots) g.Settle(s);
        Assert.All(shots, b => Assert.Equal(1, b.Landing.landings));
        // Three different places show that the bubbles spread out and did not land on one
        // another's cell.
        Assert.Equal(3, shots.Select(b => b.gameObject.position).Distinct().Count());
        Assert.Equal(moves - 1, LevelData.LimitAmount);
    }

    [Fact]
    public void A_wormhole_swallows_the_shot_and_ends_the_turn()
    {
        var level = Board(0, FullRow, Row(".", ".", ".", ".", ".", 25, ".", ".", ".", ".", 1), EmptyRow, EmptyRow);
        using var g = new ShotGame(level);
        float moves = LevelData.LimitAmount;
        // Compared after the shot is gone: an equal count means it neither took a cell nor burst
        // anything.
        int onBoard = g.Grid.squares.Count(s => s.Busy is not null);
        var shot = g.Shoot(PointerTowards(g.CellPos(1, 5)));
        Assert.True(g.Host.RunUntil(() => !shot.IsAlive, 5f), "the shot was not swallowed");
        Assert.Equal(onBoard, g.Grid.squares.Count(s => s.Busy is not null));
        // Play is open again as soon as the shot is gone, while the next bubble may take up to
        // five more seconds to arrive.
        Assert.Equal(GameState.Playing, mainscript.GetCurrentGameStatus());
        Assert.Null(g.Main.Turn.newBall2);
        Assert.Equal(moves - 1, LevelData.LimitAmount);
        Assert.True(g.Host.RunUntil(Autoplay.ReadyToShoot, 5f), "the next bubble never came");
    }

    [Fact]
    public void The_thrower_cheers_by_the_size_of_the_last_shot()
    {
        // The inputs are the two sides of each step: 5 gives 0 and 6 gives 1, 15 gives 1 and 16
        // gives 2, and so on up to 81, which gives 4.
        Assert.Equal(new[] { 0, 0, 1, 1, 2, 2, 3, 3, 4 },
            new[] { 0, 5, 6, 15, 16, 50, 51, 80, 81 }.Select(CharAnim.StateForDestroyed));

        using var g = new ShotGame(AimingTests.Chains);
        var anim = GameObject.Find(SceneNames.Character)!.GetComponent<CharAnim>()!;
        var ge = GameEvent.Instance!;
        ge.EnterForTest(GameState.BlockedGame);
        // Set before Playing is entered, as the thrower picks its state on that change; 10 lies
        // between 6 and 15, so it gives 1.
        g.Main.Scoring.mDestroyBallsCount = 10;
        ge.EnterForTest(GameState.Playing);
        Assert.Equal(1, anim.animState);
        ge.EnterForTest(GameState.OutOfMoves);
        Assert.Equal(5, anim.animState);
        // Coming back from OutOfMoves gives 0, so the earlier count of 10 does not bring the cheer
        // back.
        ge.EnterForTest(GameState.Playing);
        Assert.Equal(0, anim.animState);
    }
}
