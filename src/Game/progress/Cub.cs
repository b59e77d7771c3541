/*
 * Runs a freed figure's arrival in two stages that hand over through flags. Start launches the
 * Appear coroutine, which grows the figure, waits, then fixes both ends of the flight and sets
 * flying. From then on FixedUpdate places the figure by elapsed time, and Land ends the motion by
 * setting landed.
 */
using System.Collections;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Progress;

/// <summary>
/// The figure of a freed character: it appears where its bubble was, then drifts down on
/// its parachute to a free ground spot and stands there.
/// </summary>
public sealed class Cub : Component
{
    public const float WaitBeforeFlight = 0.9f;
    public const float FlightSeconds = 2f;

    internal GameObject? shadow;
    internal GameObject? parachute;
    internal TriggerAnim? anim;
    private Vector3[] randomPos = new Vector3[2];
    private Vector3 targetPos;
    internal GameObject? cubObject;

    private float startTime;
    private Vector3 startPos;
    private bool flying;
    internal bool landed;
    /// <summary>True when a ground spot was free for this figure.</summary>
    internal bool tookSpot;

    protected override void Start() => StartCoroutine(Appear());

    private IEnumerator Appear()
    {
        var sb = SoundBase.Instance;
        if (sb is not null)
        {
            sb.PlaySound(sb.pops);
            if (sb.baby.Length > 0) sb.PlaySoundsRandom(sb.baby);
        }
        randomPos = new[] { new Vector3(-3.6f, -3.3f, 0f), new Vector3(1.5f, -3.3f, 0f) };
        // The full scale must be read before the shrink, since the tween grows back to it.
        var rest = gameObject.localScale;
        gameObject.localScale = rest * 0.2f;
        Tween.ScaleTo(gameObject, rest, WaitBeforeFlight, Ease.EaseOutBack);

        yield return new WaitForSeconds(WaitBeforeFlight);
        // Time and position are taken after the wait, so the flight starts at t = 0 from wherever
        // the figure then is.
        startTime = Time.time;
        startPos = gameObject.position;

        targetPos = new Vector3(
            GameRandom.Range(MathF.Min(randomPos[0].X, randomPos[1].X), MathF.Max(randomPos[0].X, randomPos[1].X)),
            GameRandom.Range(MathF.Min(randomPos[0].Y, randomPos[1].Y), MathF.Max(randomPos[0].Y, randomPos[1].Y)), 0f);
        if (mainscript.Instance is { } ms && ms.TakeGroundSpot(out var spot))
        {
            targetPos = spot;
            tookSpot = true;
        }
        else
        {
            // Every spot is taken: the figure stays where it appeared.
            targetPos = startPos;
        }
        // Set last, once both end points are known. Without a free spot they are equal, so the
        // figure sways in place for the full flight time and still lands.
        flying = true;
    }

    protected override void FixedUpdate()
    {
        if (!flying || landed) return;
        float t = (Time.time - startTime) / FlightSeconds;
        gameObject.position = Vector3.Lerp(startPos, targetPos, Math.Clamp(t, 0f, 1f));
        // The sway fades as t nears 1: at t = 0.5 it is sin(4.5) * 8 * 0.5, about -3.9.
        gameObject.rotation = MathF.Sin(t * 9f) * 8f * (1f - Math.Clamp(t, 0f, 1f));
        if (t >= 1f) Land();
    }

    /// <summary>
    /// Sets the exact target and zero rotation, whatever the last step left.
    /// </summary>
    private void Land()
    {
        landed = true;
        anim?.SetTrigger("idle");
        shadow?.SetActive(true);
        parachute?.SetActive(false);
        gameObject.position = targetPos;
        gameObject.rotation = 0f;
    }
}
