using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.UI;
using Xunit.Abstractions;

namespace QuillonDrift.Game.Tests.Bot;

/// <summary>
/// Seeded random games on every shipped level and on mutated copies of them: shots anywhere (bank
/// shots, the corners, the top wall), power-ups from the lamps and at random, swaps, boosts,
/// pauses, extra moves after the offer, and releases sent again straight after a shot. Every game
/// must end, won or out of moves; no shot may fly outside the walls; every shot settles in the
/// cell its ghost showed; and no game ends lost with the goal met and a star.
/// QD_RANDOM_SEEDS=N plays N more seeds of every level and of every mutated level.
/// </summary>
public class RandomPlayTests(ITestOutputHelper output)
{
    /// <summary>A shot's centre never goes beyond the wall line plus a bubble radius.</summary>
    private const float WallLimit = 3.9f + 0.35f;

    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        foreach (var n in ShippedNumbers()) data.Add(n);
        return data;
    }

    private static IEnumerable<int> ShippedNumbers()
    {
        foreach (var f in Directory.GetFiles(LevelData.DefaultLevelsDirectory).Order())
            if (int.TryParse(Path.GetFileName(f), out int n)) yield return n;
    }

    private static int ExtraSeeds() =>
        int.TryParse(Environment.GetEnvironmentVariable("QD_RANDOM_SEEDS"), out int n) && n > 0 ? n : 0;

    // For a hunt split over several processes: QD_RANDOM_SEED_FROM=K starts at the K-th seed,
    // QD_RANDOM_LEVELS=39,40 plays those levels only.
    private static int SeedFrom() =>
        int.TryParse(Environment.GetEnvironmentVariable("QD_RANDOM_SEED_FROM"), out int k) && k > 0 ? k : 0;

    private static IEnumerable<int> HuntLevels()
    {
        var only = Environment.GetEnvironmentVariable("QD_RANDOM_LEVELS");
        if (string.IsNullOrWhiteSpace(only)) return ShippedNumbers();
        var wanted = only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(x => int.TryParse(x, out int v) ? v : -1).ToHashSet();
        return ShippedNumbers().Where(wanted.Contains);
    }

    private static GameState State => mainscript.GetCurrentGameStatus();
    private static bool Ended(GameState s) => s is GameState.WinMenu or GameState.PreFailed or GameState.GameOver;

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_random_game_ends_and_keeps_every_promise(int level)
    {
        var faults = PlayRandom(level, seed: 1000 + level, out string summary);
        output.WriteLine(summary);
        Assert.True(faults.Count == 0, summary + "\n" + string.Join("\n", faults));
    }

    /// <summary>Games that once broke a promise: level 39 locked up (a vine's stray marker), level 48 showed a ghost far off a turned disc.</summary>
    [Theory]
    [InlineData(39, 13595)]
    [InlineData(48, 5389)]
    [InlineData(29, 7075)]
    [InlineData(52, 7253)]
    [InlineData(81, 1081)] // a lamp shot touched the top row a hair before the wall and missed its ghost's top cell
    public void Games_that_once_failed_end_and_keep_every_promise(int level, int seed)
    {
        var faults = PlayRandom(level, seed, out string summary);
        output.WriteLine(summary);
        Assert.True(faults.Count == 0, summary + "\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Random_games_on_mutated_levels_end_and_keep_every_promise()
    {
        // A few mutated copies in CI; QD_RANDOM_SEEDS=N plays N of every shipped level.
        int copies = Math.Max(1, ExtraSeeds());
        var levels = HuntLevels().ToList();
        var picked = ExtraSeeds() > 0 ? levels : levels.Where((_, i) => i % 12 == 3).ToList();
        var all = new List<string>();
        int played = 0;
        foreach (var level in picked)
            for (int c = SeedFrom(); c < SeedFrom() + copies; c++)
            {
                int seed = 9000 + 37 * c + level;
                var dir = Path.Combine(Path.GetTempPath(), "qd-mutated-" + Guid.NewGuid().ToString("N"));
                try
                {
                    if (!Mutate(level, seed, dir)) continue;
                    played++;
                    var f = PlayRandom(1, seed, out string summary, dir);
                    if (f.Count > 0) all.Add($"mutated level {level} (seed {seed}) " + summary + ": " + string.Join("; ", f)
                                             + "\n" + File.ReadAllText(Path.Combine(dir, "1")));
                }
                finally
                {
                    try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
                }
            }
        foreach (var line in all) output.WriteLine(line);
        output.WriteLine($"{played} mutated levels played");
        Assert.True(played > 0, "no mutated level could be read");
        Assert.Empty(all);
    }

    [Fact]
    public void Many_seeds_when_asked()
    {
        int n = ExtraSeeds();
        if (n == 0) return;
        var all = new List<string>();
        int games = 0;
        foreach (var level in HuntLevels())
            for (int s = SeedFrom(); s < SeedFrom() + n; s++)
            {
                var f = PlayRandom(level, seed: 5000 + 31 * s + level, out string summary);
                games++;
                if (f.Count > 0) all.Add(summary + ": " + string.Join("; ", f));
            }
        foreach (var line in all) output.WriteLine(line);
        output.WriteLine($"{games} games");
        Assert.Empty(all);
    }

    /// <summary>
    /// Writes a perturbed copy of a shipped level as level 1 of <paramref name="dir"/>: cells
    /// changed to other kinds, emptied or filled, a row cleared, the shot limit moved. False when
    /// the reader refuses the copy (the reader's own tests look after that).
    /// </summary>
    public static bool Mutate(int level, int seed, string dir)
    {
        var rnd = new Random(seed);
        var lines = File.ReadAllLines(Path.Combine(LevelData.DefaultLevelsDirectory, level.ToString(CultureInfo.InvariantCulture)));
        // Kinds a map may hold, the centre of a circular level apart (it stays where it is).
        int[] kinds = { 0, 0, 0, 1, 2, 3, 4, 5, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25 };
        var map = new List<int>();
        for (int i = 0; i < lines.Length; i++)
        {
            var l = lines[i];
            if (l.StartsWith("LIMIT ", StringComparison.Ordinal))
            {
                var parts = l[6..].Split('/');
                if (parts.Length == 2 && int.TryParse(parts[1], out int limit))
                    lines[i] = $"LIMIT {parts[0]}/{Math.Max(1, limit + rnd.Next(-limit / 3, 4))}";
                continue;
            }
            var cells = l.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length != 11 || !cells.All(c => int.TryParse(c, out _))) continue;
            map.Add(i);
            for (int c = 0; c < 11; c++)
            {
                if (cells[c] == "26") continue;
                if (rnd.NextDouble() < 0.12) cells[c] = kinds[rnd.Next(kinds.Length)].ToString(CultureInfo.InvariantCulture);
            }
            lines[i] = string.Join(' ', cells);
        }
        if (map.Count > 2 && rnd.NextDouble() < 0.3)
        {
            int r = map[1 + rnd.Next(map.Count - 1)];
            lines[r] = string.Join(' ', lines[r].Split(' ').Select(c => c == "26" ? c : "0"));
        }
        Directory.CreateDirectory(dir);
        File.WriteAllLines(Path.Combine(dir, "1"), lines);
        try
        {
            // Read as the reader's own tests read, outside a game.
            LevelData.Reset();
            LevelData.OpenLevelProvider = () => 0;
            LevelData.CurrentLevelSink = null;
            LevelData.StarsProvider = () => 0;
            LevelEditorBase.Instance = new LevelEditorBase { items = ItemCatalogue.Default() };
            LevelData.LevelsDirectory = dir;
            return LevelData.LoadDataFromLocal(1);
        }
        catch (Exception)
        {
            return false;
        }
        finally
        {
            LevelData.LevelsDirectory = null;
            LevelData.Reset();
        }
    }

    private static string Describe()
    {
        var ms = mainscript.Instance;
        var ge = GameEvent.Instance;
        var flying = GameObject.FindObjectsOfType<Ball>().Where(b => b.setTarget)
            .Select(b => $"{b.gameObject.name} at ({b.gameObject.position.X:0.00}, {b.gameObject.position.Y:0.00}) turn {b.turn} v {b.rb?.velocity} target {b.target} final {b.Flight.finalPosition}");
        var launcher = ms?.boxCatapult?.GetComponent<Square>()?.Busy;
        return $"state {State}, shots left {LevelData.LimitAmount}, block {ms?.block}, turn {ge?.Turn} landed {ge?.LandedTurn}, "
            + $"launcher {(launcher is null ? "empty" : launcher.launched ? "shot" : "loaded")}, second {(ms?.boxSecond?.GetComponent<Square>()?.Busy is null ? "empty" : "loaded")}, "
            + $"under way {ms?.Turn.PlayStillUnderWay} (work {ms?.Turn.TurnWorkRunning}, falls {ms?.Turn.FallsUnderWay}, points {ms?.Scoring.PointsInFlight}), "
            + $"newBall {(ms?.Turn.newBall is { } nb ? $"alive {nb.IsAlive} set {nb.setTarget} at {nb.gameObject.position}" : "none")}, newBall2 {(ms?.Turn.newBall2 is null ? "none" : "set")}, flying [{string.Join(", ", flying)}]";
    }

    /// <summary>The cell the ghost bubble is drawn on, or null when no ghost shows.</summary>
    private static Square? GhostCell(DrawLine? aim)
    {
        var ghost = aim?.ballPlaceholder;
        if (ghost is null || !ghost.activeInHierarchy || creatorBall.Instance is not { } grid) return null;
        var at = ghost.position2;
        Square? best = null;
        float bestD = 0.05f;
        foreach (var s in grid.squares)
        {
            float d = Vector2.Distance(s.gameObject.position2, at);
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }

    public static List<string> PlayRandom(int level, int seed, out string summary, string? levelsDir = null)
    {
        LevelData.LevelsDirectory = levelsDir;
        var faults = new List<string>();
        var rnd = new Random(seed);
        using var game = levelsDir is null
            ? TestGame.Shipped(level, seed)
            : new TestGame(File.ReadAllText(Path.Combine(levelsDir, level.ToString(CultureInfo.InvariantCulture))), level, seed);
        var host = game.Host;
        var aim = GameObject.FindObjectOfType<DrawLine>();

        int shots = 0, ghostChecks = 0, movesBought = 0;
        var launcher = DrawLine.waypoints[0];

        // The shot under watch: the cell its ghost showed when it left, and where it settled.
        Ball? watched = null;
        Square? promised = null;
        Ball? promisedOn = null;
        bool boardChanged = false;
        string aimedAt = "";

        void CheckLanding()
        {
            if (watched is null) return;
            if (promisedOn is not null && (!promisedOn.IsAlive || promisedOn.falling || (promisedOn.destroyStarted && promisedOn.color != ItemColor.TRANSPARENT)))
                boardChanged = true;
            if (!watched.IsAlive) { watched = null; return; }
            if (watched.setTarget || watched.findMesh || watched.square is not { IsLauncherSlot: false } cell) return;
            if (promised is not null && !boardChanged)
            {
                ghostChecks++;
                if (cell != promised)
                    faults.Add($"shot {shots} {aimedAt}: the ghost showed {promised}, the shot settled in {cell}");
            }
            watched = null;
        }

        bool Watch()
        {
            CheckLanding();
            foreach (var b in GameObject.FindObjectsOfType<Ball>())
                if (b.setTarget && MathF.Abs(b.gameObject.position.X) > WallLimit)
                {
                    faults.Add($"shot {shots}: a shot flies at x {b.gameObject.position.X:0.00}, y {b.gameObject.position.Y:0.00} outside the walls");
                    return true;
                }
            return faults.Count > 0;
        }
        bool RunUntil(Func<bool> until, float seconds) => host.RunUntil(() => Watch() || until(), seconds) && faults.Count == 0;

        while (faults.Count == 0 && shots < 400)
        {
            if (!RunUntil(() => Autoplay.ReadyToShoot() || Ended(State), 30f))
            {
                if (faults.Count == 0) faults.Add($"never ready after shot {shots}: {Describe()}");
                break;
            }
            if (State == GameState.PreFailed && movesBought < 2 && rnd.NextDouble() < 0.5
                && MenuManager.Instance?.PreFailedBanner?.GetComponent<AnimationManager>() is { } offer)
            {
                // Extra moves from the offer (as a video earns them).
                movesBought++;
                offer.GoOnFailed();
                continue;
            }
            if (Ended(State)) break;

            var ms = mainscript.Instance!;
            double roll = rnd.NextDouble();
            if (roll < 0.15)
                ms.Launcher.SetPower((Powerups)rnd.Next(1, 6));
            else if (roll < 0.3)
            {
                // A full lamp clicked, if the level has lamps.
                var lamps = GameObject.FindObjectsOfType<Lamp>().Where(l => l.gameObject.activeInHierarchy && Lamp.Granted(l.powerup)).ToList();
                if (lamps.Count > 0)
                {
                    var lamp = lamps[rnd.Next(lamps.Count)];
                    lamp.charge = Lamp.ChargesToFill;
                    lamp.OnClick();
                }
            }
            else if (roll < 0.4)
            {
                ms.Launcher.ChangeBoost();
                host.Step(rnd.Next(1, 25));
            }
            else if (roll < 0.46)
            {
                var boosts = GameObject.FindObjectsOfType<Boost>().Where(b => b.CanOffer()).ToList();
                if (boosts.Count > 0) { var b = boosts[rnd.Next(boosts.Count)]; b.SpendBoost((int)b.boostType); }
            }
            else if (roll < 0.52)
            {
                GameEvent.Instance!.Fire(GameStep.Paused);
                host.Step(rnd.Next(2, 40));
                if (MenuManager.Instance?.MenuPause?.GetComponent<AnimationManager>() is { } pause) pause.CloseMenu();
                else GameEvent.Instance!.Fire(GameStep.PanelClosed);
            }
            if (!RunUntil(() => Autoplay.ReadyToShoot() || Ended(State), 30f))
            {
                if (faults.Count == 0) faults.Add($"never ready after shot {shots} and a swap or pause: {Describe()}");
                break;
            }
            if (Ended(State)) continue;

            // Anywhere from a flat bank shot on one side to the other.
            float a = (8f + 164f * (float)rnd.NextDouble()) * MathF.PI / 180f;
            // Far enough along the ray to be inside the aiming band, however flat.
            var p = launcher + new Vector2(MathF.Cos(a), MathF.Sin(a)) * MathF.Max(3f, 2.3f / MathF.Sin(a));
            host.PointerDownWorld(p);
            host.Step(1 + rnd.Next(6));
            // The ghost the player sees in the last frame before the release.
            var shot = ms.Launcher.lauchingBall;
            promised = GhostCell(aim);
            promisedOn = DrawLine.Aim.Main.OnBall;
            boardChanged = false;
            aimedAt = $"at {a * 180f / MathF.PI:0.0} degrees (line on {promisedOn?.square}, off a wall {DrawLine.Aim.Main.OffWall}, top {DrawLine.Aim.Main.TopCell}, {shot?.PowerUp})";
            host.PointerUpWorld(p);
            host.Step();
            watched = shot is { setTarget: true } ? shot : null;
            shots++;
            // A quick second release, as an impatient player sends.
            if (rnd.NextDouble() < 0.4)
            {
                int wait = rnd.Next(1, 30);
                for (int i = 0; i < wait && faults.Count == 0; i++) { host.Step(); Watch(); }
                host.PointerDownWorld(p);
                host.Step();
                host.PointerUpWorld(p);
                host.Step();
            }
        }
        if (faults.Count == 0 && !RunUntil(() => Ended(State), 60f) && faults.Count == 0)
            faults.Add($"the game never ended: {Describe()}");
        if (faults.Count == 0 && State is GameState.PreFailed or GameState.GameOver)
        {
            // A lost level is lost for good: the goal was not met with a star.
            host.RunSeconds(3f);
            if (LevelData.GoalMet() && (mainscript.Instance?.Scoring.EarnedStars ?? 0) > 0 && !GameFlow.IsWin(State))
                faults.Add($"lost with the goal met and a star: {Describe()}");
        }
        summary = $"level {level} seed {seed}: {State} after {shots} releases ({ghostChecks} ghosts checked), score {mainscript.Score}, goal {LevelData.GetTargetCount()}/{LevelData.GetTotalTargetCount()}";
        LevelData.LevelsDirectory = null;
        return faults;
    }
}
