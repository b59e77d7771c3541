/*
 * Plays seeded random games through the headless host and gathers what goes wrong as text, so a
 * test can report a whole game at once. Both tests call PlayRandom, which repeats one cycle: wait
 * until a shot is possible or the game has ended, perhaps set a power-up, press and release at a
 * random angle, and sometimes release again soon after. Its waits also watch for shots beyond the
 * walls, and the first fault stops the game. Game state is read from statics such as mainscript
 * and LevelData, so the games in a test run one after another.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using Xunit.Abstractions;

namespace QuillonDrift.Game.Tests.Bot;

/// <summary>
/// Seeded random games on every shipped level: shots anywhere (bank shots, the corners, the top
/// wall), power-ups set off at random, and releases sent again straight after a shot. Every game
/// must end, won or out of moves, and no shot may ever fly outside the walls.
/// </summary>
public class RandomPlayTests(ITestOutputHelper output)
{
    /// <summary>A shot's centre never goes beyond the wall line plus a bubble radius.</summary>
    private const float WallLimit = 3.9f + 0.35f;

    /// <summary>
    /// Read from the folder, so a newly shipped level gets its case with no change here; files
    /// whose names are not whole numbers are skipped.
    /// </summary>
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        foreach (var f in Directory.GetFiles(LevelData.DefaultLevelsDirectory))
            if (int.TryParse(Path.GetFileName(f), out int n)) data.Add(n);
        return data;
    }

    private static GameState State => mainscript.GetCurrentGameStatus();
    /// <summary>
    /// PreFailed counts as an end: a lost game is a valid outcome here, a hanging one is not.
    /// </summary>
    private static bool Ended(GameState s) => s is GameState.WinMenu or GameState.PreFailed or GameState.GameOver;

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_random_game_ends_and_no_shot_leaves_the_walls(int level)
    {
        var faults = PlayRandom(level, seed: 1000 + level, out string summary);
        output.WriteLine(summary);
        Assert.True(faults.Count == 0, summary + "\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Many_seeds_when_asked()
    {
        // QD_RANDOM_SEEDS=N plays N more seeds of every level (for a hunt, not for CI).
        if (!int.TryParse(Environment.GetEnvironmentVariable("QD_RANDOM_SEEDS"), out int n)) return;
        // Without the variable the test has already returned and passes without playing.
        var all = new List<string>();
        foreach (var row in ShippedLevels())
            for (int s = 0; s < n; s++)
            {
                int level = row;
                // For one level the seeds lie 31 apart: level 4 gets 5004, 5035, 5066.
                var f = PlayRandom(level, seed: 5000 + 31 * s + level, out string summary);
                if (f.Count > 0) all.Add(summary + ": " + string.Join("; ", f));
            }
        foreach (var line in all) output.WriteLine(line);
        Assert.Empty(all);
    }

    /// <summary>
    /// Puts the state of a stuck game into one line for the fault text. The null checks let it
    /// still report when an object it asks about is absent.
    /// </summary>
    private static string Describe()
    {
        var ms = mainscript.Instance;
        var ge = GameEvent.Instance;
        var flying = GameObject.FindObjectsOfType<Ball>().Where(b => b.setTarget)
            .Select(b => $"{b.gameObject.name} at ({b.gameObject.position.X:0.00}, {b.gameObject.position.Y:0.00}) turn {b.turn} v {b.rb?.velocity} target {b.target} touched {b.touchedSide} alive target {b.targetBall?.IsAlive} {b.targetBall?.Destroyed} final {b.finalPosition} enabled {b.enabled}");
        return $"state {State}, shots left {LevelData.LimitAmount}, block {ms?.block}, turn {ge?.Turn} landed {ge?.LandedTurn}, "
            + $"newBall {(ms?.newBall is { } nb ? $"alive {nb.IsAlive} destroyed {nb.Destroyed} set {nb.setTarget} launched {nb.launched} at {nb.gameObject.position} name {nb.gameObject.name} turn {nb.turn} en {nb.enabled}" : "none")}, newBall2 {(ms?.newBall2 is null ? "none" : "set")}, flying [{string.Join(", ", flying)}]";
    }

    public static List<string> PlayRandom(int level, int seed, out string summary)
    {
        // The setting is static, so a folder chosen earlier in this process would otherwise carry
        // over.
        LevelData.LevelsDirectory = null;
        var faults = new List<string>();
        // The one seed drives both the aims and the game, so the numbers in the summary are enough
        // to replay a failure.
        var rnd = new Random(seed);
        using var game = TestGame.Shipped(level, seed);
        var host = game.Host;

        int shots = 0;
        var launcher = DrawLine.waypoints[0];
        // Returning true ends the wait at once, so a stray shot is recorded once and not again on
        // later steps.
        bool Watch()
        {
            foreach (var b in GameObject.FindObjectsOfType<Ball>())
                if (b.setTarget && MathF.Abs(b.gameObject.position.X) > WallLimit)
                {
                    faults.Add($"shot {shots}: a shot flies at x {b.gameObject.position.X:0.00}, y {b.gameObject.position.Y:0.00} outside the walls");
                    return true;
                }
            return false;
        }
        // False means either a timeout or a stray shot, since a wait ended by Watch is turned into
        // false by the fault count. Callers look at faults to tell the two apart.
        bool RunUntil(Func<bool> until, float seconds) => host.RunUntil(() => Watch() || until(), seconds) && faults.Count == 0;

        while (faults.Count == 0 && shots < 200)
        {
            if (!RunUntil(() => Autoplay.ReadyToShoot() || Ended(State), 30f))
            {
                if (faults.Count == 0) faults.Add($"never ready after shot {shots}: {Describe()}");
                break;
            }
            if (Ended(State)) break;

            if (rnd.NextDouble() < 0.3)
                mainscript.Instance!.SetPower((Powerups)rnd.Next(1, 6));
            // Anywhere from a flat bank shot on one side to the other.
            float a = (8f + 164f * (float)rnd.NextDouble()) * MathF.PI / 180f;
            // A point three units from the launcher; the angle runs from 8 to 172 degrees, with 90
            // straight up.
            var p = launcher + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 3f;
            host.PointerDownWorld(p);
            host.Step(1 + rnd.Next(4));
            host.PointerUpWorld(p);
            host.Step();
            // Counts first releases only, so the quick second one below does not use up the cap of
            // 200.
            shots++;
            // A quick second release, as an impatient player sends.
            if (rnd.NextDouble() < 0.4)
            {
                // Waits 1 to 29 steps, as the upper bound of Next is exclusive.
                host.Step(rnd.Next(1, 30));
                host.PointerDownWorld(p);
                host.Step();
                host.PointerUpWorld(p);
                host.Step();
            }
        }
        // The second count check runs after the wait, which may itself have added a wall fault;
        // that game is not also reported as never ending.
        if (faults.Count == 0 && !RunUntil(() => Ended(State), 60f) && faults.Count == 0)
            faults.Add($"the game never ended: {Describe()}");
        summary = $"level {level} seed {seed}: {State} after {shots} releases, score {mainscript.Score}, goal {LevelData.GetTargetCount()}/{LevelData.GetTotalTargetCount()}";
        return faults;
    }
}
