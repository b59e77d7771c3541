using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Mechanics;

namespace QuillonDrift.Progress;

/// <summary>
/// A character waiting inside its bubble: now and then it rocks from side to side. The rock is
/// worked out each frame (no tween, no sequence), so a waiting board costs nothing between rocks.
/// </summary>
public sealed class cub_in_bubble : Component
{
    public TriggerAnim? anim;

    /// <summary>Seconds one rock takes, and its tilt in degrees.</summary>
    public const float RockSeconds = 0.9f;
    public const float RockDegrees = 9f;

    private Ball? ball;
    private float nextRock;
    private float rockStart = -1f;

    /// <summary>True while the character is rocking (tests read it).</summary>
    public bool Rocking => rockStart >= 0f;

    protected override void Start()
    {
        anim ??= GetComponent<TriggerAnim>() ?? AddComponent<TriggerAnim>();
        ball = GetComponent<Ball>();
        nextRock = Time.time + GameRandom.Range(1f, 4f);
    }

    protected override void Update()
    {
        var figure = Figure();
        if (figure is null) return;
        // A freed or falling character has other things to do.
        if (ball is null || !ball.IsAlive || ball.falling || ball.Destroyed)
        {
            if (Rocking) { figure.localEulerZ(0f); rockStart = -1f; }
            return;
        }
        float now = Time.time;
        if (!Rocking)
        {
            if (now < nextRock) return;
            rockStart = now;
            anim?.SetTrigger("idle");
        }
        float u = (now - rockStart) / RockSeconds;
        if (u >= 1f)
        {
            figure.localEulerZ(0f);
            rockStart = -1f;
            nextRock = now + GameRandom.Range(3f, 9f);
            return;
        }
        figure.localEulerZ(RockDegrees * MathF.Sin(u * MathF.PI * 2f) * (1f - u));
    }

    private GameObject? Figure()
    {
        if (ball is null) return null;
        foreach (var o in ball.overlayList)
            if (o.IsAlive) return o;
        // The character is the bubble's own picture: the bubble rocks (a round collider does not mind).
        return ball.gameObject;
    }
}

internal static class RockExtensions
{
    public static void localEulerZ(this GameObject go, float degrees)
    {
        if (go.localRotation != degrees) go.localRotation = degrees;
    }
}
