using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Tutorial;

/// <summary>
/// A colour hint: three bubbles of the awaited colour on a badge, and an arrow over a pair of
/// that colour on the board, where one more bubble of it makes a group that bursts.
/// </summary>
public sealed class ComboPopupView : Component
{
    internal ItemColor color;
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
