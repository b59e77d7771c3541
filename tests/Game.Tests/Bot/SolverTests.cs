using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Play;
using QuillonDrift.Solver;

namespace QuillonDrift.Game.Tests.Bot;

/// <summary>How the solver picks its shots: what it aims at, and the presses it makes.</summary>
public class SolverTests
{
    private const string Blue = "1 1 1 1 1 1 1 1 1 1 1";

    // A disc twelve rows tall fills the view down to below the middle of the field: the only cells
    // a shot can reach lie under it, and straight up there only stones wait.
    private static Board TallDisc() => new()
    {
        Mode = 1,
        Colors = 1,
        Shots = 10,
        Stars = "10/20/30",
        Rows = new[] { Blue, Blue, Blue, Blue, Blue, "1 1 1 1 1 26 1 1 1 1 1", Blue, Blue, Blue, Blue, Blue, "1 1 1 1 U U U 1 1 1 1" },
    };

    [Fact]
    public void Under_a_disc_grown_low_it_aims_at_the_cells_below_it_and_never_fires_blind()
    {
        using var game = new TestGame(TallDisc());
        Assert.True(game.RunUntilReady());
        var r = new LevelSolver(game.Host).Play(1, 7, maxShots: 1);
        Assert.Empty(r.Faults);
        // Straight up the shot would settle under the stones and burst nothing.
        Assert.True(mainscript.Score > 0 || r.Won, r.ToString());
    }

    // A disc with a long tail hanging down onto the launcher: every shot touches it at once, beside
    // the launcher, where no cell lies the solver could see a way to.
    private static Board TailOnTheLauncher() => new()
    {
        Mode = 1,
        Colors = 2,
        Shots = 10,
        Stars = "10/20/30",
        Rows = new[] { "0 0 0 0 1 1 1 0 0 0 0", "0 0 0 1 1 2 1 0 0 0 0", "0 0 0 1 26 2 1 0 0 0 0", "0 0 0 0 1 2 0 0 0 0 0",
            "0 0 0 0 2 0 0 0 0 0 0", "0 0 0 0 1 2 0 0 0 0 0", "0 0 0 0 2 0 0 0 0 0 0", "0 0 0 0 1 2 0 0 0 0 0",
            "0 0 0 0 2 0 0 0 0 0 0", "0 0 0 0 1 2 0 0 0 0 0", "0 0 0 0 2 0 0 0 0 0 0", "0 0 0 0 1 2 0 0 0 0 0",
            "0 0 0 0 2 0 0 0 0 0 0", "0 0 0 0 1 2 0 0 0 0 0" },
    };

    [Fact]
    public void With_the_board_down_on_the_launcher_it_aims_by_the_ghost_and_keeps_playing()
    {
        using var game = new TestGame(TailOnTheLauncher());
        Assert.True(game.RunUntilReady());
        var r = new LevelSolver(game.Host).Play(1, 7, maxShots: 3);
        Assert.Empty(r.Faults);
        Assert.True(r.Shots == 3 || r.Won || r.Final != QuillonDrift.Level.GameState.Playing, r.ToString());
    }

    /// <summary>The headless host, with every press the solver makes written down.</summary>
    private sealed class Recording(HeadlessHost host) : ISolverDriver
    {
        private readonly HeadlessDriver inner = new(host);
        public readonly List<Vector2> Presses = new();
        public bool Stopped => false;
        public void Step(int frames = 1) => inner.Step(frames);
        public bool RunUntil(Func<bool> condition, float maxSeconds) => inner.RunUntil(condition, maxSeconds);
        public void PointerDownWorld(Vector2 world) { Presses.Add(world); inner.PointerDownWorld(world); }
        public void PointerMoveWorld(Vector2 world) { Presses.Add(world); inner.PointerMoveWorld(world); }
        public void PressKey(KeyCode key) => inner.PressKey(key);
        public void PointerUpWorld(Vector2 world) { Presses.Add(world); inner.PointerUpWorld(world); }
    }

    [Theory]
    [InlineData(44, 8)]
    [InlineData(3, 1)]
    public void Every_press_is_one_a_mouse_can_make_inside_the_window(int level, int seed)
    {
        using var game = TestGame.Shipped(level, seed);
        Assert.True(game.RunUntilReady());
        var driver = new Recording(game.Host);
        new LevelSolver(driver).Play(level, seed, maxShots: 12);
        Assert.NotEmpty(driver.Presses);
        // The frame is 7.9 units wide; the aiming band runs from -2.5 to 6.2.
        Assert.All(driver.Presses, p => Assert.True(MathF.Abs(p.X) < 3.9f && p.Y > -2.5f && p.Y < 6.2f, $"press at {p}"));
    }

    [Fact]
    public void The_skilled_player_does_not_hold_a_bubble_back_for_a_cell_no_shot_can_reach()
    {
        // On this seed the bubble beside the launcher stayed green for fifty shots: the look-ahead
        // promised it a cell out of reach, so every turn swapped it back, and the game took 67 shots
        // (its median is about 20).
        var r = SolverRun.Play(100, 1013, unlimited: true);
        Assert.True(r.Won, r.ToString());
        Assert.True(r.Shots <= 40, r.ToString());
        Assert.True(r.Swaps * 3 < r.Shots * 2, r.ToString());
    }
}
