using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Tutorial;

/// <summary>Carried by every popup picture: its entry and what the player did while it showed.</summary>
public sealed class NTutorialPopup : Component
{
    public NTutorialConfigModel? configModel;
    public bool isChangeMoveButtonSelected, onWallCollisionOccured, onComboReceived, onBubblesMatched;

    protected override void Start()
    {
        isChangeMoveButtonSelected = false;
        onWallCollisionOccured = false;
        onComboReceived = false;
        onBubblesMatched = false;
    }

    public void OnMoveChangeButtonPressed() { }
    public void OnWallCollisionOccured() { }
    public void OnComboReceived() { }
    public void OnBubblesMatched(ItemColor color) { }
}

/// <summary>
/// The popup pictures of a level, made when the level starts: the hand, the wall pointer and
/// the swap pointer for every level, and one pointer per bomb or laser bubble (or per colour
/// step) of the levels that teach them. Drawn over the play field; nothing here takes input.
/// </summary>
public static class NTutorialPopups
{
    /// <summary>Level 2's colour hints, in order: colours its board offers.</summary>
    public static IReadOnlyList<ItemColor> ColorSequenceFor(int level) => level switch
    {
        2 => new[] { ItemColor.RED, ItemColor.BLUE, ItemColor.GREEN },
        _ => Array.Empty<ItemColor>(),
    };

    public static void Build(NTutorialManager m, int level)
    {
        var root = m.gameObject;
        m.tutorialPopUpHand = Make(root, "PopUp_Hand", v => v.AddComponent<HandPopupView>());
        m.tutorialPopUpWallPointing = Make(root, "PopUp_Wall_Pointing", v => v.AddComponent<WallPopupView>());
        m.tutorialPopUpChangeButton = Make(root, "PopUp_Change_Pointing", v =>
        {
            var p = v.AddComponent<PointerPopupView>();
            p.fixedTarget = PowerupHud.ChangePosition;
            p.tint = Color.FromHex(0x7CFC8A);
        });

        var entries = new NTutorialScriptHandler(m).GetNTConfigModelsForLevel(level);
        bool has(NTutorialState s) => entries.Any(e => e.popupId == s);
        if (has(NTutorialState.PopUp_Bomb_Poiting_Anim)) PowerPointers(m, root, Powerups.FIRE, m.tutorialPopUpBombPointing, "PopUp_Bomb_Pointing");
        if (has(NTutorialState.PopUp_Laser_Poiting_Anim)) PowerPointers(m, root, Powerups.WATER, m.tutorialPopUpLaserPointing, "PopUp_Laser_Pointing");
        if (has(NTutorialState.PopUp_Color_Combination_Anim))
        {
            m.colorComboSequence.Clear();
            var onBoard = BoardColors();
            foreach (var c in ColorSequenceFor(level))
            {
                if (!onBoard.Contains(c)) { Log.Warning($"Tutorial: level {level} has no {c} bubble; its colour hint is left out."); continue; }
                m.colorComboSequence.Add(c);
            }
            for (int i = 0; i < m.colorComboSequence.Count; i++)
            {
                var color = m.colorComboSequence[i];
                m.tutorialPopUpColorCombinations.Add(Make(root, "PopUp_Color_Combination" + i, v => v.AddComponent<ComboPopupView>().color = color));
            }
        }
    }

    /// <summary>One pointer per bubble of the power-up, lowest (nearest the launcher) first.</summary>
    private static void PowerPointers(NTutorialManager m, GameObject root, Powerups power, List<GameObject> into, string name)
    {
        var balls = BoardBalls().Where(b => b.itemType == ItemTypes.Extra && b.PowerUp == power)
            .OrderBy(b => -(b.square?.row ?? 0)).ThenBy(b => b.square?.col ?? 0).ToList();
        if (balls.Count == 0) Log.Warning($"Tutorial: level {mainscript.currentLevel} has no {power} bubble to point at.");
        for (int i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            into.Add(Make(root, name + i, v =>
            {
                var p = v.AddComponent<PointerPopupView>();
                p.target = ball;
                p.power = power;
                p.tint = power == Powerups.FIRE ? Color.FromHex(0xFF7A3C) : Color.FromHex(0x6FD6FF);
            }));
        }
    }

    private static GameObject Make(GameObject root, string name, Action<GameObject> view)
    {
        var go = new GameObject(name, root);
        go.AddComponent<NTutorialPopup>();
        view(go);
        go.SetActive(false);
        return go;
    }

    /// <summary>The bubbles in the grid that are still in play.</summary>
    internal static IEnumerable<Ball> BoardBalls()
    {
        var cb = creatorBall.Instance;
        if (cb is null) yield break;
        foreach (var sq in cb.squares)
            if (sq.Busy is { } b && b.IsAlive && !b.Destroyed && !b.falling) yield return b;
    }

    /// <summary>Visits the bubbles in play without making anything (popups look every few frames).</summary>
    internal static Ball? Lowest(ItemColor? color, ItemTypes type, Powerups power = Powerups.NONE, bool needPair = false)
    {
        var cb = creatorBall.Instance;
        if (cb is null) return null;
        Ball? best = null;
        float bestY = float.MaxValue;
        var squares = cb.squares;
        for (int i = 0; i < squares.Count; i++)
        {
            if (squares[i].Busy is not { } b || !b.IsAlive || b.Destroyed || b.falling) continue;
            if (b.itemType != type || (color is { } c && b.color != c) || (power != Powerups.NONE && b.PowerUp != power)) continue;
            float y = b.transform.position.Y;
            if (y >= bestY || (needPair && !HasTwin(squares, b))) continue;
            best = b;
            bestY = y;
        }
        return best;
    }

    private static bool HasTwin(List<Square> squares, Ball b)
    {
        var p = Pos(b);
        for (int i = 0; i < squares.Count; i++)
            if (squares[i].Busy is { } o && o != b && o.IsAlive && !o.Destroyed && !o.falling && o.color == b.color
                && Vector2.DistanceSquared(Pos(o), p) < 0.75f * 0.75f) return true;
        return false;
    }

    private static HashSet<ItemColor> BoardColors() => BoardBalls().Where(b => b.itemType == ItemTypes.Simple).Select(b => b.color).ToHashSet();

    internal static Vector2 Pos(Ball b) => new(b.transform.position.X, b.transform.position.Y);

    internal static SpriteRenderer Renderer(GameObject parent, string name, Sprite sprite, int order, Color? color = null)
    {
        var go = new GameObject(name, parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingLayerName = "UI";
        sr.sortingOrder = order;
        sr.color = color ?? Color.white;
        return sr;
    }
}

/// <summary>A row of dots along a path of straight pieces, marching forwards.</summary>
internal sealed class DotPath
{
    private readonly List<SpriteRenderer> dots = new();
    private readonly GameObject parent;
    public float spacing = 0.32f, speed = 0.8f, scale = 0.7f;
    public Color color = Color.white;

    public DotPath(GameObject parent) => this.parent = parent;

    public void Show(IReadOnlyList<Vector2> path, float time, float alpha)
    {
        float length = 0;
        for (int i = 1; i < path.Count; i++) length += Vector2.Distance(path[i - 1], path[i]);
        int n = path.Count < 2 ? 0 : (int)(length / spacing);
        while (dots.Count < n) dots.Add(NTutorialPopups.Renderer(parent, "Dot", UiArt.AimDot, 1));
        float shift = (time * speed) % spacing;
        for (int i = 0; i < dots.Count; i++)
        {
            var sr = dots[i];
            if (i >= n) { sr.enabled = false; continue; }
            float d = shift + i * spacing;
            if (d > length) { sr.enabled = false; continue; }
            sr.enabled = true;
            sr.transform.position = new Vector3(At(path, d), 0);
            sr.transform.localScale = new Vector3(scale, scale, 1);
            // Fade in at the start and out at the end, so the row seems to flow.
            float edge = MathF.Min(1f, MathF.Min(d / 0.5f, (length - d) / 0.5f));
            sr.color = color.WithAlpha(alpha * MathF.Max(0.15f, edge));
        }
    }

    public void Hide()
    {
        foreach (var d in dots) d.enabled = false;
    }

    private static Vector2 At(IReadOnlyList<Vector2> path, float d)
    {
        for (int i = 1; i < path.Count; i++)
        {
            float seg = Vector2.Distance(path[i - 1], path[i]);
            if (d <= seg || i == path.Count - 1) return Vector2.Lerp(path[i - 1], path[i], seg <= 0 ? 0 : Math.Clamp(d / seg, 0, 1));
            d -= seg;
        }
        return path[^1];
    }
}

/// <summary>
/// The hand: it presses above the launcher, drags along the aim towards a bubble of the
/// launcher's colour (the dotted aim follows it) and lets go, again and again.
/// </summary>
public sealed class HandPopupView : Component
{
    public const float Cycle = 2.8f;
    private SpriteRenderer? hand, ripple;
    private DotPath? dots;
    private float t;
    private Vector2 from, to, launcher;
    private readonly Vector2[] line = new Vector2[2];
    public Vector2 Target => to;

    protected override void Awake()
    {
        hand = NTutorialPopups.Renderer(gameObject, "Hand", TutorialArt.Hand, 5);
        ripple = NTutorialPopups.Renderer(gameObject, "Press", UiArt.GlowRing, 4);
        dots = new DotPath(gameObject) { color = Color.FromHex(0xFFF4C2) };
    }

    protected override void OnEnable()
    {
        t = 0;
        Aim();
        LateUpdate();
    }

    /// <summary>Picks the aim: the lowest bubble of the launcher's colour, else the lowest near the middle.</summary>
    private void Aim()
    {
        var ms = mainscript.Instance;
        var lp = ms?.boxCatapult?.position ?? new Vector3(0, -4.4f, 0);
        launcher = new Vector2(lp.X, lp.Y);
        var loaded = ms?.boxCatapult?.GetComponent<Square>()?.Busy?.color;
        var pick = (loaded is { } c ? NTutorialPopups.Lowest(c, ItemTypes.Simple) : null) ?? NTutorialPopups.Lowest(null, ItemTypes.Simple);
        var target = pick is null ? new Vector2(0, 1.5f) : NTutorialPopups.Pos(pick);
        var dir = target - launcher;
        if (dir.LengthSquared() < 0.01f) dir = Vector2.UnitY;
        dir = Vector2.Normalize(dir);
        // The press lands just inside the aiming zone on that line, the drag goes a good way along it.
        float startY = -1.7f;
        float k = dir.Y > 0.05f ? (startY - launcher.Y) / dir.Y : 2.7f;
        from = launcher + dir * k;
        to = launcher + dir * MathF.Min(k + 2.2f, Vector2.Distance(launcher, target) - 0.5f);
        if (Vector2.Distance(launcher, to) < k) to = from + dir * 1.2f;
    }

    protected override void LateUpdate()
    {
        if (hand is null || ripple is null || dots is null) return;
        t += Time.deltaTime;
        if (t >= Cycle) { t -= Cycle; Aim(); }
        // 0-0.35 comes in, 0.35-0.6 presses, 0.6-1.7 drags, 1.7-2.0 lets go, then fades.
        float alpha = t < 0.35f ? t / 0.35f : t > 2.2f ? MathF.Max(0, 1 - (t - 2.2f) / 0.5f) : 1f;
        float drag = Math.Clamp((t - 0.6f) / 1.1f, 0f, 1f);
        drag = drag * drag * (3 - 2 * drag);
        var tip = Vector2.Lerp(from, to, drag);
        bool pressed = t >= 0.35f && t < 1.75f;
        float press = pressed ? 0.84f : 1f;
        hand.transform.position = new Vector3(tip, 0);
        hand.transform.localScale = new Vector3(press, press, 1);
        hand.color = Color.white.WithAlpha(alpha);
        float rp = t >= 0.35f && t < 0.8f ? (t - 0.35f) / 0.45f : t >= 1.7f && t < 2.15f ? (t - 1.7f) / 0.45f : -1f;
        ripple.enabled = rp >= 0;
        if (rp >= 0)
        {
            ripple.transform.position = new Vector3(t < 1f ? from : to, 0);
            float s = 0.25f + 0.35f * rp;
            ripple.transform.localScale = new Vector3(s, s, 1);
            ripple.color = Color.FromHex(0xFFF4C2).WithAlpha((1 - rp) * 0.9f);
        }
        if (pressed && drag > 0)
        {
            var dir = Vector2.Normalize(tip - launcher);
            line[0] = launcher + dir * 0.5f;
            line[1] = tip;
            dots.Show(line, Time.time, alpha * 0.9f);
        }
        else dots.Hide();
    }
}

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

/// <summary>
/// A bouncing arrow over a pulsing ring: on the swap button, or on a bomb or laser bubble of
/// the board. A bubble that has gone hands the pointer to another of its kind, else it hides.
/// </summary>
public sealed class PointerPopupView : Component
{
    public Ball? target;
    public Powerups power;
    public Vector3? fixedTarget;
    public Color tint = Color.white;
    private SpriteRenderer? arrow, ring, halo;

    protected override void Awake()
    {
        halo = NTutorialPopups.Renderer(gameObject, "Halo", UiArt.GlowRing, 3);
        ring = NTutorialPopups.Renderer(gameObject, "Ring", UiArt.GlowRing, 4);
        arrow = NTutorialPopups.Renderer(gameObject, "Arrow", TutorialArt.Arrow, 6);
    }

    protected override void OnEnable() => LateUpdate();

    /// <summary>Where it points now, or null when there is nothing left to point at.</summary>
    public Vector2? Aim()
    {
        if (fixedTarget is { } f) return new Vector2(f.X, f.Y);
        if (target is null || !target.IsAlive || target.Destroyed || target.falling || target.PowerUp != power)
            target = NTutorialPopups.Lowest(null, ItemTypes.Extra, power);
        return target is null ? null : NTutorialPopups.Pos(target);
    }

    protected override void LateUpdate()
    {
        if (arrow is null || ring is null || halo is null) return;
        var at = Aim();
        arrow.enabled = ring.enabled = halo.enabled = at is not null;
        if (at is not { } p) return;
        float bounce = 0.2f * MathF.Abs(MathF.Sin(Time.time * 3.2f));
        arrow.transform.position = new Vector3(p.X, p.Y + 0.78f + bounce, 0);
        arrow.transform.rotation = 0f;
        float pulse = 0.5f + 0.5f * MathF.Sin(Time.time * 5f);
        ring.transform.position = halo.transform.position = new Vector3(p, 0);
        float s = 0.56f + 0.06f * pulse;
        ring.transform.localScale = new Vector3(s, s, 1);
        ring.color = tint.WithAlpha(0.75f + 0.25f * pulse);
        float f = (Time.time * 0.7f) % 1f;
        float hs = 0.55f + 0.5f * f;
        halo.transform.localScale = new Vector3(hs, hs, 1);
        halo.color = tint.WithAlpha((1 - f) * 0.6f);
    }
}

/// <summary>
/// A colour hint: three bubbles of the awaited colour on a badge, and an arrow over a pair of
/// that colour on the board, where one more bubble of it makes a group that bursts.
/// </summary>
public sealed class ComboPopupView : Component
{
    public ItemColor color;
    private SpriteRenderer? arrow, ring, badge;
    public Ball? Target { get; private set; }

    protected override void Awake()
    {
        ring = NTutorialPopups.Renderer(gameObject, "Ring", UiArt.GlowRing, 4);
        arrow = NTutorialPopups.Renderer(gameObject, "Arrow", TutorialArt.Arrow, 6);
        badge = NTutorialPopups.Renderer(gameObject, "Badge", TutorialArt.ComboBadge(ItemColor.BLUE), 7);
    }

    protected override void OnEnable()
    {
        if (badge is not null) badge.sprite = TutorialArt.ComboBadge(color);
        Target = null;
        LateUpdate();
    }

    /// <summary>The lowest bubble of the colour that touches another of it; else the lowest of the colour.</summary>
    private Ball? Pick() => NTutorialPopups.Lowest(color, ItemTypes.Simple, needPair: true) ?? NTutorialPopups.Lowest(color, ItemTypes.Simple);

    protected override void LateUpdate()
    {
        if (arrow is null || ring is null || badge is null) return;
        if (Target is null || !Target.IsAlive || Target.Destroyed || Target.falling || Target.color != color) Target = Pick();
        arrow.enabled = ring.enabled = Target is not null;
        var p = Target is null ? new Vector2(0, 0.5f) : NTutorialPopups.Pos(Target);
        float bounce = 0.18f * MathF.Abs(MathF.Sin(Time.time * 3.2f));
        arrow.transform.position = new Vector3(p.X, p.Y + 0.78f + bounce, 0);
        float pulse = 0.5f + 0.5f * MathF.Sin(Time.time * 5f);
        ring.transform.position = new Vector3(p, 0);
        float s = 0.56f + 0.06f * pulse;
        ring.transform.localScale = new Vector3(s, s, 1);
        ring.color = Palette.Of(color).WithAlpha(0.8f + 0.2f * pulse);
        // The badge sits low in the field, above the launcher, where it never covers the board.
        badge.transform.position = new Vector3(0, -2.05f, 0);
        float bs = 1f + 0.04f * pulse;
        badge.transform.localScale = new Vector3(bs, bs, 1);
    }
}
