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

    public bool Won => Final == GameState.WinMenu && Error is null;
    /// <summary>Won within the level's own shots, with every turn ending.</summary>
    public bool Clean => Won && Faults.Count == 0 && Shots <= Limit;

    public override string ToString() =>
        $"level {Level} seed {Seed}: {Final}, shots {Shots}/{Limit} (goal done after {GoalAtShot}), score {ScoreAtWin} at the win, "
        + $"{Score} with the bonus (stars {Stars}; {Star1}/{Star2}/{Star3}), goal {Targets}/{TargetTotal}, longest blocked {LongestBlocked:0.0}s"
        + (Faults.Count > 0 ? ", faults: " + string.Join("; ", Faults) : "");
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
        return new SolverResult(level, seed, State, Shots, limit, mainscript.Score, mainscript.Instance?.stars ?? 0,
            LevelData.star1, LevelData.star2, LevelData.star3,
            LevelData.GetTargetCount(), LevelData.GetTotalTargetCount(), ScoreAtWin, GoalAtShot, LongestBlocked, faults)
        {
            Goal = LevelData.GetTarget().ToString(),
            Colours = LevelData.colorsDict.Count,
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
        if (ScoreAtWin < 0 && State == GameState.WinProccess) ScoreAtWin = mainscript.Instance?.EarnedScore ?? mainscript.Score;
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

    private Turn Fire()
    {
        var ms = mainscript.Instance!;
        var shot = ms.lauchingBall!;
        var board = Board.Read();
        var plans = Plan(board, shot);
        if (Wander is not null && Wander.NextSingle() < WanderShare)
        {
            // Aims a mouse can make inside the window.
            float a = (30f + 120f * Wander.NextSingle()) * MathF.PI / 180f;
            plans.Insert(0, new Aim(PointerAlong(new Vector2(MathF.Cos(a), MathF.Sin(a)))!.Value, float.MaxValue));
            plans.RemoveRange(1, plans.Count - 1);
        }

        if (plans.Count == 0)
        {
            // Every board leaves some cell to aim at: an empty list is the solver's own fault, not a shot to guess.
            faults.Add($"shot {Shots + 1}: no cell to aim at ({board.FreeCells.Count} free cells next to {board.Bubbles.Count} bubbles)");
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
            float value = cell is null ? float.MinValue : Rate(board, cell.Value, shot);
            if (value > bestValue)
            {
                bestValue = value;
                best = plan.Pointer;
            }
            // The preview agrees with the plan: no need to look further.
            if (value >= plan.Value - 0.01f) break;
        }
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

    private readonly record struct Aim(Vector2 Pointer, float Value);

    /// <summary>Free cells worth shooting at, best first, each with a pointer that should reach it.</summary>
    private static List<Aim> Plan(Board board, Ball shot)
    {
        var rated = new List<(Vector2 cell, float value)>();
        foreach (var c in board.FreeCells)
            rated.Add((c, Rate(board, c, shot)));
        rated.Sort((a, b) => b.value.CompareTo(a.value));

        var plans = new List<Aim>();
        foreach (var (cell, value) in rated)
        {
            foreach (var dir in Lines(board, cell))
                if (PointerAlong(dir) is { } p) plans.Add(new Aim(p, value));
            if (plans.Count >= MaxPreviews * 2) break;
        }
        // A shot is as wide as a bubble: few cells have a clear line to them. Aims swept across the
        // field, each followed as the aim line follows it (the engine's own swept circle, one bounce),
        // find the cells a shot can reach at all.
        var swept = new List<Aim>();
        foreach (var (dir, cell) in SweptAims(board))
            if (PointerAlong(dir) is { } p) swept.Add(new Aim(p, Rate(board, cell, shot)));
        swept.Sort((a, b) => b.Value.CompareTo(a.Value));
        var merged = new List<Aim>(MaxPreviews * 2);
        int fromLines = 0, fromSweep = 0;
        // Both kinds in turn, best first: a plan's value is only a guess until its preview is seen.
        while (merged.Count < MaxPreviews * 2 && (fromLines < plans.Count || fromSweep < swept.Count))
        {
            if (fromSweep < swept.Count) merged.Add(swept[fromSweep++]);
            if (fromLines < plans.Count) merged.Add(plans[fromLines++]);
        }
        return merged;
    }

    /// <summary>Directions across the field, each with the free cell nearest where a shot along it first touches a bubble.</summary>
    private static IEnumerable<(Vector2 dir, Vector2 cell)> SweptAims(Board board)
    {
        if (board.FreeCells.Count == 0) yield break;
        float r = mainscript.Instance?.lauchingBall is { IsAlive: true } b ? b.ContactRadius : Ball.ShotRadius;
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
        var ms = mainscript.Instance!;
        if (ms.ballOnLine[0] is { IsAlive: true } && ms.finalTargetPosition != Vector3.Zero)
            return new Vector2(ms.finalTargetPosition.X, ms.finalTargetPosition.Y);
        if (ms.reverseMesh[0] is { } sq && sq.IsAlive) return sq.gameObject.position2;
        return null;
    }

    // ---------- rating a cell ----------

    /// <summary>
    /// What a shot of the launcher's kind settling in the cell is worth: bursts and drops
    /// score, characters and goal bubbles among them score a lot, and a quiet shot is
    /// worth a little when it builds a group or sits near a character.
    /// </summary>
    private static float Rate(Board board, Vector2 cell, Ball shot)
    {
        var around = board.Bubbles.Where(b => Vector2.Distance(b.Pos, cell) <= Neighbour).ToList();
        if (around.Any(b => b.Type == ItemTypes.Worm_hole)) return -50f;

        var removed = new HashSet<Node>();
        int groupSize = 0;
        if (shot.PowerUp != Powerups.NONE)
        {
            // A power-up shot clears round where it lands.
            float reach = shot.PowerUp == Powerups.FIRE ? 2.1f : 1.0f;
            foreach (var b in board.Bubbles)
                if (b.Breakable && Vector2.Distance(b.Pos, cell) <= reach) removed.Add(b);
        }
        else
        {
            var group = Group(board, around, shot.color, shot.colorBoost);
            groupSize = group.Count;
            if (group.Count + 1 >= (shot.colorBoost ? 2 : 3)) removed.UnionWith(group);
            // Power-up bubbles it touches go off.
            foreach (var e in around.Where(b => b.Type == ItemTypes.Extra))
            {
                removed.Add(e);
                float reach = e.PowerUp switch { Powerups.FIRE => 2.1f, Powerups.WATER => 0f, _ => 1.0f };
                foreach (var b in board.Bubbles)
                {
                    if (!b.Breakable) continue;
                    if (e.PowerUp == Powerups.WATER ? MathF.Abs(b.Pos.Y - e.Pos.Y) < 0.3f : Vector2.Distance(b.Pos, e.Pos) <= reach)
                        removed.Add(b);
                }
            }
        }

        if (removed.Count == 0)
        {
            // Build towards a group, near the characters and high on the board.
            float near = board.Goals.Count == 0 ? 0f : board.Goals.Min(g => Vector2.Distance(g.Pos, cell));
            return groupSize * 4f - near * 0.5f + cell.Y * 0.2f - 40f;
        }

        var dropped = board.Dropped(removed, cell);
        float value = 0f;
        foreach (var b in removed.Concat(dropped))
        {
            value += 10f;
            if (b.Goal) value += 150f;
        }
        // A burst next to a character opens it up for the next shot.
        foreach (var g in board.Goals)
            if (!removed.Contains(g) && !dropped.Contains(g) && removed.Any(r => Vector2.Distance(r.Pos, g.Pos) <= Neighbour))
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
        public required Ball Ball;
        public Vector2 Pos;
        public ItemColor Color;
        public ItemTypes Type;
        public Powerups PowerUp;
        public bool Match, Goal, Anchor, Breakable;
        public readonly List<Node> Links = new();
    }

    private sealed class Board
    {
        public readonly List<Node> Bubbles = new();
        public readonly List<Node> Goals = new();
        public readonly List<Vector2> FreeCells = new();

        public IEnumerable<Node> NeighboursOf(Node b) => b.Links;

        public static Board Read()
        {
            var board = new Board();
            var cb = creatorBall.Instance!;
            var goal = LevelData.GetTarget();
            var top = mainscript.Instance?.TopBorderObject ?? GameObject.Find(SceneNames.TopBorder);
            float topY = top?.position.Y ?? 5.2f;
            var seen = new HashSet<Ball>();
            foreach (var sq in cb.squares)
            {
                var ball = sq.Busy;
                if (ball is null || ball.Destroyed || ball.falling || ball.gameObject.layer != Layers.Ball || !seen.Add(ball)) continue;
                var pos = ball.gameObject.position2;
                var node = new Node
                {
                    Ball = ball,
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
            foreach (var a in board.Bubbles)
                foreach (var b in board.Bubbles)
                    if (a != b && Vector2.Distance(a.Pos, b.Pos) <= Neighbour) a.Links.Add(b);

            foreach (var sq in cb.squares)
            {
                if (sq.Busy is not null) continue;
                var p = sq.gameObject.position2;
                // A disc may grow down towards the launcher: its lower cells are still there to aim at.
                float lowest = goal == TargetType.Round ? Launcher.Y + 1f : -2.2f;
                if (MathF.Abs(p.X) > 3.5f || p.Y < lowest || p.Y > topY - 0.2f) continue;
                bool touches = board.Bubbles.Any(b => Vector2.Distance(b.Pos, p) <= Neighbour)
                               || (goal != TargetType.Round && topY - p.Y <= 0.5f);
                if (touches) board.FreeCells.Add(p);
            }
            return board;
        }

        /// <summary>Bubbles left hanging once <paramref name="removed"/> are gone (the new shot holds on like any bubble).</summary>
        public HashSet<Node> Dropped(HashSet<Node> removed, Vector2 shotCell)
        {
            var held = new HashSet<Node>();
            var todo = new Stack<Node>();
            foreach (var b in Bubbles)
                if (b.Anchor && !removed.Contains(b) && held.Add(b)) todo.Push(b);
            while (todo.Count > 0)
            {
                var b = todo.Pop();
                foreach (var n in b.Links)
                    if (!removed.Contains(n) && held.Add(n)) todo.Push(n);
            }
            var dropped = new HashSet<Node>();
            foreach (var b in Bubbles)
                if (!held.Contains(b) && !removed.Contains(b)) dropped.Add(b);
            return dropped;
        }
    }
}

/// <summary>What the solver needs of a host: frames, and a pointer in world units.</summary>
public interface ISolverDriver
{
    /// <summary>True once the host can run no more frames (its window was closed).</summary>
    bool Stopped { get; }
    void Step(int frames = 1);
    bool RunUntil(Func<bool> condition, float maxSeconds);
    void PointerDownWorld(Vector2 world);
    void PointerMoveWorld(Vector2 world);
    void PointerUpWorld(Vector2 world);
}

/// <summary>The solver on the headless host: a fixed clock, as fast as the machine goes.</summary>
public sealed class HeadlessDriver(HeadlessHost host) : ISolverDriver
{
    public bool Stopped => false;
    public void Step(int frames = 1) => host.Step(frames);
    public bool RunUntil(Func<bool> condition, float maxSeconds) => host.RunUntil(condition, maxSeconds);
    public void PointerDownWorld(Vector2 world) => host.PointerDownWorld(world);
    public void PointerMoveWorld(Vector2 world) => host.PointerMoveWorld(world);
    public void PointerUpWorld(Vector2 world) => host.PointerUpWorld(world);
}
