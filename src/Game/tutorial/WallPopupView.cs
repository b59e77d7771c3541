using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Tutorial;

/// <summary>
/// The bank shot: an arrow at the side wall and a dotted path from the launcher to the wall
/// and on to a character (or the bubble nearest the wall) that a straight shot cannot reach.
/// </summary>
public sealed class WallPopupView : Component
{
    private SpriteRenderer? arrow, flash;
    private DotPath? dots;
    public Vector2 WallPoint { get; private set; }
    public Vector2 Target { get; private set; }
    private Vector2 launcher;
    private readonly Vector2[] path = new Vector2[3];
    private float t;

    protected override void Awake()
    {
        dots = new DotPath(gameObject) { color = Color.FromHex(0xFFF4C2), spacing = 0.3f, speed = 1.2f };
        flash = NTutorialPopups.Renderer(gameObject, "Bounce", UiArt.GlowRing, 4, Color.FromHex(0xFFD23F));
        arrow = NTutorialPopups.Renderer(gameObject, "Arrow", TutorialArt.Arrow, 6);
    }

    protected override void OnEnable()
    {
        t = 0;
        Plan();
        LateUpdate();
    }

    private void Plan()
    {
        var lp = mainscript.Instance?.boxCatapult?.position ?? new Vector3(0, -4.4f, 0);
        launcher = new Vector2(lp.X, lp.Y);
        var pick = WallTarget();
        var toward = pick is null ? new Vector2(-2.6f, 3.5f) : NTutorialPopups.Pos(pick);
        // A bank shot that gets to the target: the lowest wall contact whose first leg is free and
        // whose bounce meets the target first. Without one, the bounce off the far wall below the board.
        Collect();
        // The search is only worth running again when the board has changed.
        var key = (bubbles.Count, toward);
        if (planned && key == plannedFor) return;
        planned = true;
        plannedFor = key;
        if (FindBank(launcher, toward) is { } bank)
        {
            WallPoint = bank;
        }
        else
        {
            WallPoint = BankPoint(launcher, toward);
            float below = LowestBubbleY() - 0.8f;
            if (WallPoint.Y > below) WallPoint = new Vector2(WallPoint.X, Math.Max(below, -1.9f));
        }
        var d = WallPoint - launcher;
        var after = Vector2.Normalize(new Vector2(-d.X, d.Y));
        Target = Hit(WallPoint, after) ?? WallPoint + after * 6f;
    }

    private readonly List<Vector2> bubbles = new();
    private bool planned;
    private (int, Vector2) plannedFor;

    private void Collect()
    {
        bubbles.Clear();
        var cb = creatorBall.Instance;
        if (cb is null) return;
        foreach (var sq in cb.squares)
            if (sq.Busy is { } b && b.IsAlive && !b.Destroyed && !b.falling) bubbles.Add(NTutorialPopups.Pos(b));
    }

    private bool Blocked(Vector2 p)
    {
        for (int i = 0; i < bubbles.Count; i++)
            if (Vector2.DistanceSquared(bubbles[i], p) < 0.62f * 0.62f) return true;
        return false;
    }

    private bool Free(Vector2 a, Vector2 b)
    {
        float len = Vector2.Distance(a, b);
        for (float k = 0.5f; k < len; k += 0.12f)
            if (Blocked(Vector2.Lerp(a, b, k / len))) return false;
        return true;
    }

    /// <summary>Where a shot leaving <paramref name="from"/> along <paramref name="dir"/> first touches a bubble or the top, or null.</summary>
    private Vector2? Hit(Vector2 from, Vector2 dir)
    {
        for (float k = 0.2f; k < 12f; k += 0.1f)
        {
            var p = from + dir * k;
            if (MathF.Abs(p.X) > 3.6f) return null;
            if (p.Y > 5.2f || Blocked(p)) return p;
        }
        return null;
    }

    private Vector2? FindBank(Vector2 from, Vector2 target)
    {
        foreach (float wall in target.X < from.X ? new[] { 3.5f, -3.5f } : new[] { -3.5f, 3.5f })
            for (float y = -2f; y < 4.6f; y += 0.1f)
            {
                var w = new Vector2(wall, y);
                if (!Free(from, w)) continue;
                var d = w - from;
                if (Hit(w, Vector2.Normalize(new Vector2(-d.X, d.Y))) is { } h && Vector2.Distance(h, target) < 0.9f) return w;
            }
        return null;
    }

    private static float LowestBubbleY()
    {
        var cb = creatorBall.Instance;
        float y = 2f;
        if (cb is null) return y;
        bool any = false;
        foreach (var sq in cb.squares)
        {
            if (sq.Busy is not { } b || !b.IsAlive || b.Destroyed || b.falling) continue;
            float by = b.transform.position.Y;
            if (!any || by < y) { y = by; any = true; }
        }
        return y;
    }

    /// <summary>The trapped character nearest a side wall, else the highest bubble near one.</summary>
    private static Ball? WallTarget()
    {
        var cb = creatorBall.Instance;
        if (cb is null) return null;
        Ball? pet = null, edge = null;
        foreach (var sq in cb.squares)
        {
            if (sq.Busy is not { } b || !b.IsAlive || b.Destroyed || b.falling) continue;
            var p = NTutorialPopups.Pos(b);
            if (b.IsPet) { if (pet is null || MathF.Abs(p.X) > MathF.Abs(NTutorialPopups.Pos(pet).X)) pet = b; }
            else if (MathF.Abs(p.X) > 2.5f && (edge is null || p.Y > NTutorialPopups.Pos(edge).Y)) edge = b;
        }
        return pet ?? edge;
    }

    /// <summary>Where a shot from <paramref name="from"/> must touch the far side wall to reach <paramref name="to"/> on the other side.</summary>
    public static Vector2 BankPoint(Vector2 from, Vector2 to)
    {
        float wall = to.X < from.X ? 3.5f : -3.5f;
        var mirrored = new Vector2(2 * wall - to.X, to.Y);
        float k = (wall - from.X) / (mirrored.X - from.X);
        return from + (mirrored - from) * k;
    }

    protected override void LateUpdate()
    {
        if (arrow is null || dots is null || flash is null) return;
        t += Time.deltaTime;
        if (t > 3f) { t -= 3f; Plan(); }
        float alpha = MathF.Min(1f, t / 0.3f + 0.4f);
        path[0] = launcher + Vector2.Normalize(WallPoint - launcher) * 0.5f;
        path[1] = WallPoint;
        path[2] = Target;
        dots.Show(path, Time.time, alpha * 0.95f);
        // The arrow points at the wall from inside the field and nudges towards it.
        float side = MathF.Sign(WallPoint.X);
        float nudge = 0.18f * MathF.Abs(MathF.Sin(Time.time * 4f));
        arrow.transform.position = new Vector3(WallPoint.X - side * (0.75f - nudge), WallPoint.Y, 0);
        arrow.transform.rotation = side < 0 ? -90f : 90f;
        arrow.color = Color.white.WithAlpha(alpha);
        float f = (Time.time * 0.8f) % 1f;
        flash.transform.position = new Vector3(WallPoint, 0);
        float s = 0.2f + 0.3f * f;
        flash.transform.localScale = new Vector3(s, s, 1);
        flash.color = Color.FromHex(0xFFD23F).WithAlpha((1 - f) * alpha);
    }
}
