using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Solver;

/// <summary>What one solver game came to.</summary>
public sealed record SolverResult(
    int Level, int Seed, GameState Final, int Shots, int Limit, int Score, int Stars,
    int Star1, int Star2, int Star3, int Targets, int TargetTotal, int ScoreAtWin, int GoalAtShot,
    float LongestBlocked, IReadOnlyList<string> Faults)
{
    /// <summary>Goal of the level ("RescuePets", "Top", "Round"); empty when unknown.</summary>
    public string Goal { get; init; } = "";
    /// <summary>Colours of the level palette.</summary>
    public int Colours { get; init; }
    /// <summary>Why the level could not be played at all (unreadable file); null when it was played.</summary>
    public string? Error { get; init; }
    /// <summary>What hangs loose in the level file (items joined to nothing above them); empty when nothing does.</summary>
    public string Loose { get; init; } = "";
    /// <summary>Who played: "skilled" or "casual".</summary>
    public string Player { get; init; } = PlayerModel.Skilled.Name;
    /// <summary>Swaps and lamps the solver used, each through its key (Tab, 4 to 7); its aims are mouse presses.</summary>
    public int Swaps { get; init; }
    public int Lamps { get; init; }
    /// <summary>For a game lost within its limit: whether the same game won once the limit was lifted; null when not tried.</summary>
    public bool? WonWithoutLimit { get; init; }

    public bool Won => Final == GameState.WinMenu && Error is null;
    /// <summary>Won within the level's own shots, with every turn ending.</summary>
    public bool Clean => Won && Faults.Count == 0 && Shots <= Limit;

    public override string ToString() =>
        $"level {Level} seed {Seed}: {Final}, shots {Shots}/{Limit} (goal done after {GoalAtShot}), score {ScoreAtWin} at the win, "
        + $"{Score} with the bonus (stars {Stars}; {Star1}/{Star2}/{Star3}), goal {Targets}/{TargetTotal}, longest blocked {LongestBlocked:0.0}s"
        + $", {Player}, keys: {Swaps} swaps, {Lamps} lamps"
        + (Faults.Count > 0 ? ", faults: " + string.Join("; ", Faults) : "");
}

/// <summary>
/// How a player plays: the skilled one looks a shot ahead, swaps whenever the other bubble does
/// more and fires a lamp when its power-up beats a plain shot; the casual one aims with a few
/// degrees of error, sees only this shot, swaps now and then and fires a lamp as soon as it is full.
/// </summary>
public sealed record PlayerModel(string Name, float AimNoise, bool LookAhead, float SwapShare)
{
    public static readonly PlayerModel Skilled = new("skilled", 0f, true, 1f);
    public static readonly PlayerModel Casual = new("casual", 2.5f, false, 0.35f);

    public static PlayerModel Named(string name) => name switch
    {
        "skilled" => Skilled,
        "casual" => Casual,
        _ => throw new ArgumentException($"no player '{name}'", nameof(name)),
    };
}

/// <summary>
/// A plain, deterministic player for the headless host. Each turn it reads the board, rates
/// every free cell next to the bubbles for the launcher's colour (a burst, what it drops, the
/// characters and goal bubbles among them), finds a straight or one-bank line to the best
/// cells, checks them with the game's own aim preview and fires the best one through the
/// same press, hold and release as a player.
/// </summary>
public sealed class LevelSolver
{
    private const float Neighbour = Ball.DirectNeighbourDistance;
    /// <summary>Where the shot's centre meets a side wall: the wall's face less the shot's radius (the aim line bends there).</summary>
    private const float WallX = 3.9f - Ball.ShotRadius;
    /// <summary>Half the side of a board bubble's box.</summary>
    private const float BubbleHalf = 0.325f;
    private const int PreviewFrames = 4;
    private const int MaxPreviews = 8;

    private readonly ISolverDriver host;
    private readonly List<string> faults = new();
    private float blockedSince = -1f;
    public float LongestBlocked { get; private set; }
    public int Shots { get; private set; }

    /// <summary>Seconds of game time play may stay blocked before the turn counts as stuck.</summary>
    public float StuckLimit { get; init; } = 15f;

    /// <summary>When set, a share of the shots go at a random point instead (explores more of the rules).</summary>
    public Random? Wander { get; init; }
    public float WanderShare { get; init; } = 0.5f;

    /// <summary>How this solver plays (skilled unless told otherwise).</summary>
    public PlayerModel Model { get; init; } = PlayerModel.Skilled;

    /// <summary>The player's own chances (aim error, whims); never the game's random source.</summary>
    private Random hand = new(1);

    public LevelSolver(ISolverDriver host) => this.host = host;
    public LevelSolver(HeadlessHost host) : this(new HeadlessDriver(host)) { }

    private static GameState State => mainscript.GetCurrentGameStatus();
    private static Vector2 Launcher => DrawLine.waypoints[0];

    private static bool Finished(GameState s) =>
        s is GameState.WinMenu or GameState.PreFailed or GameState.GameOver or GameState.OutOfMoves;

    /// <summary>Plays until the level is won or lost, a turn gets stuck, or <paramref name="maxShots"/> were fired.</summary>
    public SolverResult Play(int level, int seed, int maxShots = 100)
    {
        int limit = (int)LevelData.LimitAmount;
        // A fixed mix of the game's numbers: the same game plays the same in every process.
        hand = new Random(unchecked(level * 1_000_003 + seed * 7919 + Model.Name.Length));
        bool stuck = false;
        while (Shots < maxShots && !host.Stopped)
        {
            if (!Run(() => Autoplay.ReadyToShoot() || Finished(State), 60f))
            {
                faults.Add($"never ready to shoot after shot {Shots} (state {State})");
                stuck = true;
                break;
            }
            if (LongestBlocked > StuckLimit) { stuck = true; break; }
            if (Finished(State)) break;
            var fired = Fire();
            if (fired == Turn.Skipped) continue;
            if (fired == Turn.NoPlan)
            {
                stuck = true;
                break;
            }
            if (fired == Turn.Failed)
            {
                faults.Add($"shot {Shots + 1} did not leave the launcher");
                stuck = true;
                break;
            }
            Shots++;
            if (LongestBlocked > StuckLimit) { stuck = true; break; }
        }
        if (!stuck && !host.Stopped && State != GameState.WinMenu)
            Run(() => State is GameState.WinMenu or GameState.PreFailed or GameState.GameOver, 60f);
        if (LongestBlocked > StuckLimit)
            faults.Add($"play stayed blocked for {LongestBlocked:0.0}s");
        return new SolverResult(level, seed, State, Shots, limit, mainscript.Score, mainscript.Instance?.Scoring.stars ?? 0,
            LevelData.star1, LevelData.star2, LevelData.star3,
            LevelData.GetTargetCount(), LevelData.GetTotalTargetCount(), ScoreAtWin, GoalAtShot, LongestBlocked, faults)
        {
            Goal = LevelData.GetTarget().ToString(),
            Colours = LevelData.colorsDict.Count,
            Player = Model.Name,
            Swaps = Swaps,
            Lamps = LampsUsed,
        };
    }

    /// <summary>Steps frame by frame, keeping the longest stretch spent in <c>BlockedGame</c>.</summary>
    private bool Run(Func<bool> until, float maxSeconds)
    {
        return host.RunUntil(() =>
        {
            Track();
            return until() || LongestBlocked > StuckLimit;
        }, maxSeconds) && LongestBlocked <= StuckLimit;
    }

    /// <summary>Score when the win sequence started, before the bonus bubbles; -1 until then.</summary>
    public int ScoreAtWin { get; private set; } = -1;
    /// <summary>Shots fired when the goal was first complete; -1 until then.</summary>
    public int GoalAtShot { get; private set; } = -1;

    private void Track()
    {
        // What the win counted: points still flying to the counter bring its star too.
        if (ScoreAtWin < 0 && State == GameState.WinProccess) ScoreAtWin = mainscript.Instance?.Scoring.EarnedScore ?? mainscript.Score;
        if (GoalAtShot < 0 && LevelData.GetTotalTargetCount() > 0 && LevelData.GetTargetCount() >= LevelData.GetTotalTargetCount())
            GoalAtShot = Shots;
        if (State == GameState.BlockedGame)
        {
            if (blockedSince < 0f) blockedSince = Time.time;
            LongestBlocked = MathF.Max(LongestBlocked, Time.time - blockedSince);
        }
        else blockedSince = -1f;
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            Track();
        }
    }

    // ---------- one turn ----------

    private enum Turn { Fired, Skipped, Failed, NoPlan }

    /// <summary>Swaps made (Tab) and lamps used (keys 4 to 7): the solver's key presses.</summary>
    public int Swaps { get; private set; }
    public int LampsUsed { get; private set; }

    private Turn Fire()
    {
        var ms = mainscript.Instance!;
        var board = Board.Read();
        var aims = Reachable(board);
        // A disc turned down onto the launcher leaves no cell the solver can see a way to: the ghost
        // still shows where a shot goes, so the probes are aimed and the previews judge them.
        if (aims.Count == 0) aims = Probes();
        if (aims.Count == 0)
        {
            // Every board leaves some cell to aim at: an empty list is the solver's own fault, not a shot to guess.
            faults.Add($"shot {Shots + 1}: no cell to aim at ({board.FreeCells.Count} free cells next to {board.Bubbles.Count} bubbles)");
            return Turn.NoPlan;
        }
        if (Wander is null) Prepare(board, aims);
        var shot = ms.Launcher.lauchingBall;
        if (shot is null || !shot.IsAlive) return Turn.Skipped;
        var kind = ShotKind.Of(shot);
        var next = SecondKind();
        var value = Valuer(board, kind, next, aims);
        var plans = Plans(aims, value);
        if (Wander is not null && Wander.NextSingle() < WanderShare)
        {
            // Aims a mouse can make inside the window.
            float a = (30f + 120f * Wander.NextSingle()) * MathF.PI / 180f;
            plans.Insert(0, new Aim(PointerAlong(new Vector2(MathF.Cos(a), MathF.Sin(a)))!.Value, float.MaxValue));
            plans.RemoveRange(1, plans.Count - 1);
        }
        if (plans.Count == 0)
        {
            faults.Add($"shot {Shots + 1}: no aim a mouse can make ({aims.Count} lines found)");
            return Turn.NoPlan;
        }

        Vector2 best = plans[0].Pointer;
        float bestValue = float.MinValue;
        host.PointerDownWorld(best);
        Step(PreviewFrames);
        for (int i = 0; i < Math.Min(plans.Count, MaxPreviews); i++)
        {
            var plan = plans[i];
            if (i > 0)
            {
                host.PointerMoveWorld(plan.Pointer);
                Step(PreviewFrames);
            }
            var cell = Predicted(board);
            float v = cell is null ? float.MinValue : value(cell.Value);
            if (v > bestValue)
            {
                bestValue = v;
                best = plan.Pointer;
            }
            // The preview agrees with the plan: no need to look further.
            if (v >= plan.Value - 0.01f && plan.Value > float.MinValue / 4) break;
        }
        if (Model.AimNoise > 0f && Wander is null) best = Shaken(best);
        host.PointerMoveWorld(best);
        Step(PreviewFrames);
        // The last turn's goal may have completed while the bot was aiming: the win takes over.
        bool ready = Autoplay.ReadyToShoot();
        host.PointerUpWorld(best);
        Step(1);
        if (shot.launched || shot.setTarget || !shot.IsAlive) return Turn.Fired;
        // The last turn's goal may complete on the very frame of the release.
        return !ready || State != GameState.Playing ? Turn.Skipped : Turn.Failed;
    }

    /// <summary>The hand's error: the aim turned by a few degrees about the launcher, drawn afresh each shot.</summary>
    private Vector2 Shaken(Vector2 pointer)
    {
        var dir = Vector2.Normalize(pointer - Launcher);
        // A normal draw (Box-Muller) of the model's spread.
        double u1 = 1.0 - hand.NextDouble(), u2 = hand.NextDouble();
        float deg = Model.AimNoise * (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2));
        float a = MathF.Atan2(dir.Y, dir.X) + deg * MathF.PI / 180f;
        return PointerAlong(new Vector2(MathF.Cos(a), MathF.Sin(a))) ?? pointer;
    }

    /// <summary>
    /// Before aiming: a full lamp's power-up when it does more than either bubble, else the
    /// better of the two launcher bubbles (a swap), as the model plays them.
    /// </summary>
    private void Prepare(Board board, List<Line> aims)
    {
        var ms = mainscript.Instance!;
        if (ms.Launcher.lauchingBall is not { } shot || shot.PowerUp != Powerups.NONE || shot.colorBoost) return;
        var here = ShotKind.Of(shot);
        var second = SecondKind();
        float Best(ShotKind k, ShotKind? then) => BestOf(aims, Valuer(board, k, then, aims));
        float plain = Best(here, second);

        var lamps = FullLamps();
        if (lamps.Count > 0)
        {
            int pick = -1;
            float bestPower = float.MinValue;
            foreach (int i in lamps)
            {
                float v = Best(here with { Power = PowerupHud.Lamps[i].power }, second);
                if (v > bestPower) { bestPower = v; pick = i; }
            }
            // A casual player fires a lamp the moment it is full; a skilled one when it does more than a plain shot.
            float swapped = second is { } s2 ? Best(s2, here) : float.MinValue;
            if (!Model.LookAhead || bestPower > MathF.Max(plain, swapped) + 10f)
            {
                host.PressKey(KeyCode.Alpha1 + PowerupHud.Boosts.Length + pick);
                LampsUsed++;
                Step(2);
                return;
            }
        }
        if (second is not { } other || other.Power != Powerups.NONE) return;
        float swap = Best(other, here);
        if (swap <= plain + 1f) return;
        if (Model.SwapShare < 1f && hand.NextSingle() >= Model.SwapShare) return;
        host.PressKey(KeyCode.Tab);
        Swaps++;
        Step(1);
        Run(() => ms.Launcher.lauchingBall is { IsAlive: true } b && b != shot && Autoplay.ReadyToShoot() || Finished(State), 2f);
    }

    /// <summary>The lamps on screen that are full, as indices into the lamp row.</summary>
    private static List<int> FullLamps()
    {
        var full = new List<int>();
        for (int i = 0; i < PowerupHud.Lamps.Length; i++)
        {
            var go = GameObject.Find("Lamp" + PowerupHud.Lamps[i].power);
            if (go is { } g && g.activeInHierarchy && g.GetComponent<Lamp>() is { IsFull: true } && Lamp.Granted(PowerupHud.Lamps[i].power))
                full.Add(i);
        }
        return full;
    }

    /// <summary>The bubble waiting beside the launcher, as the player sees it.</summary>
    private static ShotKind? SecondKind() =>
        mainscript.Instance?.boxSecond?.GetComponent<Square>()?.Busy is { IsAlive: true } b ? ShotKind.Of(b) : null;

    /// <summary>What a shot is, as far as rating it goes.</summary>
    public readonly record struct ShotKind(ItemColor Color, Powerups Power, bool AnyColour)
    {
        public static ShotKind Of(Ball b) => new(b.color, b.PowerUp, b.colorBoost);
    }

    /// <summary>
    /// How much settling in a cell is worth for this kind, with the next bubble's best shot after it
    /// when the model looks ahead. The next shot counts only at cells it can reach: those reachable
    /// now, or opened by this shot (on a disc, which turns after every shot, any). A great cell out of
    /// reach would be a promise never kept: the player would hold that bubble back by swapping, turn
    /// after turn, for a shot it never gets.
    /// </summary>
    private Func<Vector2, float> Valuer(Board board, ShotKind kind, ShotKind? next, List<Line> aims)
    {
        var cache = new Dictionary<Vector2, float>();
        bool ahead = Model.LookAhead && next is not null;
        // A disc turns after every shot and brings other cells within reach: there every cell counts.
        bool turns = LevelData.GetTarget() == TargetType.Round;
        var reachable = ahead && !turns ? aims.Select(a => a.Cell).ToHashSet() : null;
        var freeNow = reachable is null ? null : board.FreeCells.ToHashSet();
        return cell =>
        {
            if (float.IsNaN(cell.X)) return float.MinValue / 2;
            if (cache.TryGetValue(cell, out var v)) return v;
            v = Rate(board, cell, kind);
            if (ahead)
            {
                var after = board.After(cell, kind);
                float follow = float.MinValue;
                foreach (var c in after.FreeCells)
                    if (reachable is null || reachable.Contains(c) || !freeNow!.Contains(c)) follow = MathF.Max(follow, Rate(after, c, next!.Value));
                if (follow > float.MinValue) v += LookAheadWeight * follow;
            }
            return cache[cell] = v;
        };
    }

    /// <summary>How much the next shot's best counts against this one's.</summary>
    private const float LookAheadWeight = 0.5f;

    private static float BestOf(List<Line> aims, Func<Vector2, float> value)
    {
        float best = float.MinValue;
        foreach (var cell in aims.Select(a => a.Cell).Distinct()) best = MathF.Max(best, value(cell));
        return best;
    }

    private readonly record struct Aim(Vector2 Pointer, float Value);

    /// <summary>A direction a mouse can aim along and the free cell it should reach; Swept: found by following the aim line.</summary>
    private readonly record struct Line(Vector2 Pointer, Vector2 Cell, bool Swept);

    /// <summary>Every line from the launcher to a free cell the solver can see: straight, off one wall, or swept across the field.</summary>
    private static List<Line> Reachable(Board board)
    {
        var lines = new List<Line>();
        foreach (var cell in board.FreeCells)
            foreach (var dir in Lines(board, cell))
                if (PointerAlong(dir) is { } p) lines.Add(new Line(p, cell, false));
        // A shot is as wide as a bubble: few cells have a clear line to them. Aims swept across the
        // field, each followed as the aim line follows it (the engine's own swept circle, one bounce),
        // find the cells a shot can reach at all.
        foreach (var (dir, cell) in SweptAims(board))
            if (PointerAlong(dir) is { } p) lines.Add(new Line(p, cell, true));
        return lines;
    }

    /// <summary>Aims every fifteen degrees across the field, with no cell known: only their previews tell where they go.</summary>
    private static List<Line> Probes()
    {
        var probes = new List<Line>();
        for (float deg = 30f; deg <= 150f; deg += 15f)
            if (PointerAlong(new Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f))) is { } p)
                probes.Add(new Line(p, new Vector2(float.NaN, float.NaN), true));
        return probes;
    }

    /// <summary>Aims worth a preview, best first: lines and swept aims in turn (a value is only a guess until its preview is seen).</summary>
    private static List<Aim> Plans(List<Line> aims, Func<Vector2, float> value)
    {
        var lines = aims.Where(a => !a.Swept).Select(a => new Aim(a.Pointer, value(a.Cell))).OrderByDescending(a => a.Value).ToList();
        var swept = aims.Where(a => a.Swept).Select(a => new Aim(a.Pointer, value(a.Cell))).OrderByDescending(a => a.Value).ToList();
        var merged = new List<Aim>(MaxPreviews * 2);
        int fromLines = 0, fromSweep = 0;
        while (merged.Count < MaxPreviews * 2 && (fromLines < lines.Count || fromSweep < swept.Count))
        {
            if (fromSweep < swept.Count) merged.Add(swept[fromSweep++]);
            if (fromLines < lines.Count) merged.Add(lines[fromLines++]);
        }
        return merged;
    }

    /// <summary>Directions across the field, each with the free cell nearest where a shot along it first touches a bubble.</summary>
    private static IEnumerable<(Vector2 dir, Vector2 cell)> SweptAims(Board board)
    {
        if (board.FreeCells.Count == 0) yield break;
        float r = mainscript.Instance?.Launcher.lauchingBall is { IsAlive: true } b ? b.ContactRadius : Ball.ShotRadius;
        var seen = new HashSet<Vector2>();
        for (float deg = 12f; deg <= 168f; deg += 1.5f)
        {
            var dir = new Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f));
            var touch = FirstTouch(Launcher, dir, r);
            if (touch is not { } at) continue;
            var cell = board.FreeCells.MinBy(c => Vector2.DistanceSquared(c, at));
            if (Vector2.Distance(cell, at) > 0.6f || !seen.Add(cell)) continue;
            yield return (dir, cell);
        }
    }

    // Reused: the sweep casts a few hundred times a shot.
    private static readonly RaycastHit2D[] sweepHits = new RaycastHit2D[16];

    /// <summary>Where the shot's centre is when it first touches a bubble: straight on, or after one side wall.</summary>
    private static Vector2? FirstTouch(Vector2 from, Vector2 dir, float r)
    {
        int n = Physics2D.CircleCastNonAlloc(from, r, dir, sweepHits, 40f, Layers.BallMask | Layers.SideBorderMask);
        for (int i = 0; i < n; i++)
        {
            var c = sweepHits[i].collider;
            if (c is null || c.gameObject.name is SceneNames.GameOverBorder or SceneNames.BorderForRoundedLevels) continue;
            if (c.gameObject.layer == Layers.Ball) return sweepHits[i].centroid;
            var bounced = Physics2D.CircleCast(sweepHits[i].centroid, r, new Vector2(-dir.X, dir.Y), 40f, Layers.BallMask);
            return bounced ? bounced.centroid : null;
        }
        return null;
    }

    /// <summary>Directions from the launcher that reach the cell unblocked: straight, or off one side wall.</summary>
    private static IEnumerable<Vector2> Lines(Board board, Vector2 cell)
    {
        if (Clear(board, Launcher, cell, cell)) yield return Vector2.Normalize(cell - Launcher);
        foreach (float wall in new[] { -WallX, WallX })
        {
            var mirrored = new Vector2(2 * wall - cell.X, cell.Y);
            var dir = Vector2.Normalize(mirrored - Launcher);
            if (dir.Y <= 0.05f) continue;
            float t = (wall - Launcher.X) / dir.X;
            if (t <= 0f) continue;
            var hit = Launcher + dir * t;
            if (hit.Y >= cell.Y) continue;
            if (Clear(board, Launcher, hit, null) && Clear(board, hit, cell, cell)) yield return dir;
        }
    }

    /// <summary>The shot, swept along the segment, touches no bubble (the end cell's neighbours aside).</summary>
    private static bool Clear(Board board, Vector2 from, Vector2 to, Vector2? end)
    {
        var seg = to - from;
        float len2 = seg.LengthSquared();
        if (len2 <= 0f) return true;
        foreach (var b in board.Bubbles)
        {
            float t = Math.Clamp(Vector2.Dot(b.Pos - from, seg) / len2, 0f, 1f);
            var closest = from + seg * t;
            // The gap between the path and the bubble's box, measured from where the path comes closest to its centre.
            var q = closest - b.Pos;
            var outside = new Vector2(MathF.Max(MathF.Abs(q.X) - BubbleHalf, 0f), MathF.Max(MathF.Abs(q.Y) - BubbleHalf, 0f));
            if (outside.Length() < Ball.ShotRadius)
            {
                // Settling in the end cell, the shot touches the bubbles around it.
                if (end is { } e && Vector2.Distance(closest, e) < 0.45f) continue;
                return false;
            }
        }
        return true;
    }

    /// <summary>Half the width of the play field a pointer can reach, kept clear of the frame's edge.</summary>
    public const float PointerReachX = 3.7f;
    /// <summary>The lowest pointer height that still aims (the aiming band starts at -2.5).</summary>
    public const float PointerLowestY = -2.3f;

    /// <summary>
    /// A pointer in the aiming band along a direction from the launcher, inside the window as a
    /// mouse can press it; null for an aim too flat for that (only the keys could make it).
    /// </summary>
    public static Vector2? PointerAlong(Vector2 dir)
    {
        if (dir.Y <= 0f) return null;
        var p = Launcher + dir * ((0.5f - Launcher.Y) / dir.Y);
        if (MathF.Abs(p.X) <= PointerReachX) return p;
        p = Launcher + dir * ((MathF.Sign(dir.X) * PointerReachX - Launcher.X) / dir.X);
        return p.Y >= PointerLowestY ? p : null;
    }

    /// <summary>The cell the aim preview currently predicts, if any.</summary>
    private static Vector2? Predicted(Board board)
    {
        var aim = DrawLine.Aim;
        if (aim.Main.OnBall is { IsAlive: true } && aim.Target != Vector3.Zero)
            return new Vector2(aim.Target.X, aim.Target.Y);
        if (aim.Main.TopCell is { } sq && sq.IsAlive) return sq.gameObject.position2;
        return null;
    }

    // ---------- rating a cell ----------

    /// <summary>What a shot settling in a cell takes away: its burst and power-ups, and what falls after them.</summary>
    private readonly record struct Outcome(HashSet<Node> Removed, HashSet<Node> Dropped, int GroupSize, bool Swallowed);

    private static Outcome Resolve(Board board, Vector2 cell, ShotKind shot)
    {
        var around = board.Bubbles.Where(b => Vector2.Distance(b.Pos, cell) <= Neighbour).ToList();
        var removed = new HashSet<Node>();
        if (around.Any(b => b.Type == ItemTypes.Worm_hole)) return new Outcome(removed, new HashSet<Node>(), 0, true);

        int groupSize = 0;
        if (shot.Power != Powerups.NONE) PowerReach(board, cell, shot.Power, removed);
        else
        {
            var group = Group(board, around, shot.Color, shot.AnyColour);
            groupSize = group.Count;
            if (group.Count + 1 >= (shot.AnyColour ? 2 : 3)) removed.UnionWith(group);
            // Power-up bubbles it touches go off.
            foreach (var e in around.Where(b => b.Type == ItemTypes.Extra))
            {
                removed.Add(e);
                PowerReach(board, e.Pos, e.PowerUp, removed, fromBoard: true);
            }
        }
        var dropped = removed.Count == 0 ? new HashSet<Node>() : board.Dropped(removed);
        return new Outcome(removed, dropped, groupSize, false);
    }

    /// <summary>The bubbles a power-up going off at <paramref name="at"/> takes with it.</summary>
    private static void PowerReach(Board board, Vector2 at, Powerups power, HashSet<Node> removed, bool fromBoard = false)
    {
        foreach (var b in board.Bubbles)
        {
            var d = b.Pos - at;
            bool hit = power switch
            {
                Powerups.FIRE => b.Breakable && d.Length() <= 2.1f,
                // A laser clears a row: its own on the board, the one above a shot's cell.
                Powerups.WATER => MathF.Abs(d.Y - (fromBoard ? 0f : 0.6f)) < 0.3f,
                // A vine climbs the column above, six cells.
                Powerups.GROW => b.Breakable && d.Y > 0.3f && d.Y < 0.6f * 7 + 0.3f && MathF.Abs(d.X) <= 0.4f,
                _ => b.Breakable && d.Length() <= 1.0f,
            };
            if (hit) removed.Add(b);
        }
    }

    /// <summary>
    /// What a shot of this kind settling in the cell is worth: bursts and drops score,
    /// characters and goal bubbles among them score a lot, and a quiet shot is worth a little
    /// when it builds a group or sits near a character.
    /// </summary>
    private static float Rate(Board board, Vector2 cell, ShotKind shot)
    {
        var o = Resolve(board, cell, shot);
        if (o.Swallowed) return -50f;
        if (o.Removed.Count == 0)
        {
            // Build towards a group, near the characters and high on the board.
            float near = board.Goals.Count == 0 ? 0f : board.Goals.Min(g => Vector2.Distance(g.Pos, cell));
            return o.GroupSize * 4f - near * 0.5f + cell.Y * 0.2f - 40f;
        }
        float value = 0f;
        foreach (var b in o.Removed.Concat(o.Dropped))
        {
            value += 10f;
            if (b.Goal) value += 150f;
        }
        // A burst next to a character opens it up for the next shot.
        foreach (var g in board.Goals)
            if (!o.Removed.Contains(g) && !o.Dropped.Contains(g) && o.Removed.Any(r => Vector2.Distance(r.Pos, g.Pos) <= Neighbour))
                value += 15f;
        return value + cell.Y * 0.1f;
    }

    /// <summary>The bubbles a shot of the colour joins when it lands among <paramref name="around"/>.</summary>
    private static HashSet<Node> Group(Board board, List<Node> around, ItemColor color, bool any)
    {
        var group = new HashSet<Node>();
        var todo = new Stack<Node>();
        foreach (var b in around)
            if (b.Match && (any || b.Color == color || b.Color == ItemColor.WILD_BUBBLE) && group.Add(b))
                todo.Push(b);
        while (todo.Count > 0)
        {
            var b = todo.Pop();
            foreach (var n in board.NeighboursOf(b))
                if (n.Match && n.Color == b.Color && group.Add(n))
                    todo.Push(n);
        }
        return group;
    }

    // ---------- the board as the bot sees it ----------

    public sealed class Node
    {
        public Vector2 Pos;
        public ItemColor Color;
        public ItemTypes Type;
        public Powerups PowerUp;
        public bool Match, Goal, Anchor, Breakable;
    }

    private sealed class Board
    {
        public readonly List<Node> Bubbles = new();
        public readonly List<Node> Goals = new();
        /// <summary>Empty cells next to a bubble (or under the top) that a shot could settle in.</summary>
        public readonly List<Vector2> FreeCells = new();
        /// <summary>Every empty cell on the field, touching something or not.</summary>
        private readonly List<Vector2> empty = new();
        private readonly Dictionary<Node, List<Node>> links = new();
        private TargetType goal;
        private float topY;

        public IEnumerable<Node> NeighboursOf(Node b) => links[b];

        public static Board Read()
        {
            var board = new Board();
            var cb = creatorBall.Instance!;
            var goal = LevelData.GetTarget();
            var top = mainscript.Instance?.Sweep.TopBorderObject ?? GameObject.Find(SceneNames.TopBorder);
            float topY = top?.position.Y ?? 5.2f;
            board.goal = goal;
            board.topY = topY;
            var seen = new HashSet<Ball>();
            foreach (var sq in cb.squares)
            {
                var ball = sq.Busy;
                if (ball is null || ball.Destroyed || ball.falling || ball.gameObject.layer != Layers.Ball || !seen.Add(ball)) continue;
                var pos = ball.gameObject.position2;
                var node = new Node
                {
                    Pos = pos,
                    Color = ball.color,
                    Type = ball.itemType,
                    PowerUp = ball.PowerUp,
                    Match = Ball.IsMatchType(ball.itemType),
                    Anchor = goal == TargetType.Round ? ball.gameObject.tag == Tags.centerball : topY - pos.Y <= 0.5f,
                    Breakable = ball.color != ItemColor.Unbreakable,
                    Goal = goal switch
                    {
                        TargetType.RescuePets => ball.IsPet,
                        TargetType.Top => ball.isTarget && ball.color != ItemColor.Unbreakable,
                        TargetType.Round => ball.gameObject.tag == Tags.centerball,
                        _ => false,
                    },
                };
                board.Bubbles.Add(node);
                if (node.Goal) board.Goals.Add(node);
            }
            foreach (var sq in cb.squares)
            {
                if (sq.Busy is not null) continue;
                var p = sq.gameObject.position2;
                // A disc may grow down towards the launcher: its lower cells are still there to aim at.
                float lowest = goal == TargetType.Round ? Launcher.Y + 1f : -2.2f;
                if (MathF.Abs(p.X) > 3.5f || p.Y < lowest || p.Y > topY - 0.2f) continue;
                board.empty.Add(p);
            }
            board.Link();
            return board;
        }

        private void Link()
        {
            foreach (var a in Bubbles)
            {
                var list = new List<Node>();
                foreach (var b in Bubbles)
                    if (a != b && Vector2.Distance(a.Pos, b.Pos) <= Neighbour) list.Add(b);
                links[a] = list;
            }
            foreach (var p in empty)
            {
                bool touches = Bubbles.Any(b => Vector2.Distance(b.Pos, p) <= Neighbour)
                               || (goal != TargetType.Round && topY - p.Y <= 0.5f);
                if (touches) FreeCells.Add(p);
            }
        }

        /// <summary>The board as it would stand after a shot of <paramref name="kind"/> settled in <paramref name="cell"/>.</summary>
        public Board After(Vector2 cell, ShotKind kind)
        {
            var o = Resolve(this, cell, kind);
            var after = new Board { goal = goal, topY = topY };
            foreach (var b in Bubbles)
            {
                if (o.Removed.Contains(b) || o.Dropped.Contains(b)) { after.empty.Add(b.Pos); continue; }
                after.Bubbles.Add(b);
                if (b.Goal) after.Goals.Add(b);
            }
            foreach (var p in empty)
                if (p != cell) after.empty.Add(p);
            // A quiet shot stays where it settled.
            if (o.Removed.Count == 0 && !o.Swallowed && kind.Power == Powerups.NONE)
                after.Bubbles.Add(new Node
                {
                    Pos = cell, Color = kind.Color, Type = ItemTypes.Simple, Match = true, Breakable = true,
                    Anchor = goal != TargetType.Round && topY - cell.Y <= 0.5f,
                });
            else after.empty.Add(cell);
            after.Link();
            return after;
        }

        /// <summary>Bubbles left hanging once <paramref name="removed"/> are gone.</summary>
        public HashSet<Node> Dropped(HashSet<Node> removed)
        {
            var held = new HashSet<Node>();
            var todo = new Stack<Node>();
            foreach (var b in Bubbles)
                if (b.Anchor && !removed.Contains(b) && held.Add(b)) todo.Push(b);
            while (todo.Count > 0)
            {
                var b = todo.Pop();
                foreach (var n in links[b])
                    if (!removed.Contains(n) && held.Add(n)) todo.Push(n);
            }
            var dropped = new HashSet<Node>();
            foreach (var b in Bubbles)
                if (!held.Contains(b) && !removed.Contains(b)) dropped.Add(b);
            return dropped;
        }
    }
}

/// <summary>What the solver needs of a host: frames, a pointer in world units, and the keys.</summary>
public interface ISolverDriver
{
    /// <summary>True once the host can run no more frames (its window was closed).</summary>
    bool Stopped { get; }
    void Step(int frames = 1);
    bool RunUntil(Func<bool> condition, float maxSeconds);
    void PointerDownWorld(Vector2 world);
    void PointerMoveWorld(Vector2 world);
    void PointerUpWorld(Vector2 world);
    /// <summary>A key pressed for one frame (the swap and the lamps have keys of their own).</summary>
    void PressKey(KeyCode key);
}

/// <summary>The solver on the headless host: a fixed clock, as fast as the machine goes.</summary>
public sealed class HeadlessDriver(HeadlessHost host) : ISolverDriver
{
    public bool Stopped => false;
    public void PressKey(KeyCode key) => host.PressKey(key);
    public void Step(int frames = 1) => host.Step(frames);
    public bool RunUntil(Func<bool> condition, float maxSeconds) => host.RunUntil(condition, maxSeconds);
    public void PointerDownWorld(Vector2 world) => host.PointerDownWorld(world);
    public void PointerMoveWorld(Vector2 world) => host.PointerMoveWorld(world);
    public void PointerUpWorld(Vector2 world) => host.PointerUpWorld(world);
}
