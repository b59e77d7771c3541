using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Tutorial;

/// <summary>
/// A bouncing arrow over a pulsing ring: on the swap button, or on a bomb or laser bubble of
/// the board. A bubble that has gone hands the pointer to another of its kind, else it hides.
/// </summary>
public sealed class PointerPopupView : Component
{
    internal Ball? target;
    internal Powerups power;
    internal Vector3? fixedTarget;
    internal Color tint = Color.white;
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
