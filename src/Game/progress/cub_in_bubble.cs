using QuillonDrift.Engine;
using QuillonDrift.Mechanics;

namespace QuillonDrift.Progress;

/// <summary>
/// A character waiting inside its bubble: now and then it turns to look the other way.
/// Only the drawn picture moves (its flip), never the transform or collider the rules read, and
/// the timing comes from the bubble's cell, not the game's random source, so seeded games stay the same.
/// </summary>
public sealed class cub_in_bubble : Component
{
    /// <summary>One look round every this many seconds.</summary>
    public const float Period = 5f;
    /// <summary>How long it looks the other way.</summary>
    public const float GlanceSeconds = 0.8f;

    private SpriteRenderer? picture;
    private Ball? ball;
    private float phase = -1f;

    protected override void Start()
    {
        ball = GetComponent<Ball>();
        picture ??= ball?.spriteRenderer ?? GetComponent<SpriteRenderer>();
    }

    /// <summary>Where in its cycle a bubble of this cell starts: neighbours do not move together.</summary>
    public static float PhaseFor(int row, int col) => ((row * 7 + col * 3) % 11) / 11f * Period;

    protected override void Update()
    {
        if (picture is null) return;
        if (ball is not null && (ball.Destroyed || ball.falling || !ball.IsAlive))
        {
            if (picture.flipX) picture.flipX = false;
            enabled = false;
            return;
        }
        if (phase < 0f)
        {
            if (ball?.square is not { } sq) return;
            phase = PhaseFor(sq.row, sq.col);
        }
        bool glance = (Time.time + phase) % Period >= Period - GlanceSeconds;
        if (picture.flipX != glance) picture.flipX = glance;
    }
}
