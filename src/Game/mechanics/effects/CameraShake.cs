using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Mechanics;

/// <summary>Shakes the camera while <see cref="shakeDuration"/> runs down; explosions set it.</summary>
public sealed class CameraShake : SingletonComponent<CameraShake>
{

    private GameObject? camTransform;
    internal float shakeDuration;
    private float shakeAmount = 0.15f;
    private float decreaseFactor = 1f;
    private Vector3 originalPos;

    protected override void OnAwake() => camTransform ??= gameObject;

    /// <summary>
    /// The rest position is read again on each enable; later moves of the camera are overwritten by
    /// Update.
    /// </summary>
    protected override void OnEnable() => originalPos = (camTransform ?? gameObject).localPosition;

    /// <summary>Starts (or restarts) a shake of <paramref name="seconds"/>.</summary>
    public static void Shake(float seconds = 0.18f)
    {
        // Replaces the remaining time instead of adding to it, so a shorter call cuts a longer
        // shake short.
        if (Instance is { } s && s.IsAlive) s.shakeDuration = seconds;
    }

    protected override void Update()
    {
        var t = camTransform ?? gameObject;
        if (shakeDuration > 0f)
        {
            // The draw is taken either way: a still camera must not change what the play draws next.
            var offset = GameRandom.InsideUnitSphere * shakeAmount;
            t.localPosition = UI.Comfort.ReducedMotion ? originalPos : originalPos + offset;
            shakeDuration -= Time.deltaTime * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            if (t.localPosition != originalPos) t.localPosition = originalPos;
        }
    }
}
