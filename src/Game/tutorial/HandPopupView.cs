using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Tutorial;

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
