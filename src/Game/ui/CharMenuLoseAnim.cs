/*
 * Sways the character by a sine of accumulated time and squashes it briefly at each ball throw,
 * which it hears only while enabled.
 */
using QuillonDrift.Localization;
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>The character on the fail menu: sits sadly and sways.</summary>
public sealed class CharMenuLoseAnim : Component
{
    internal int lose;
    private int throwCount;
    private float phase;

    protected override void OnEnable()
    {
        lose = 1;
        Ball.OnThrew += Throw;
    }

    /// <summary>
    /// Pairs with the subscription in OnEnable; without it, each re-enable would add another punch
    /// per throw.
    /// </summary>
    protected override void OnDisable() => Ball.OnThrew -= Throw;

    public void Throw()
    {
        throwCount++;
        if (!Comfort.ReducedMotion) Tween.PunchScale(gameObject, new Vector3(0.15f, -0.1f, 0), 0.35f);
    }

    protected override void Update()
    {
        // Straightens a character caught mid-sway when reduced motion is turned on.
        if (Comfort.ReducedMotion) { if (transform.localRotation != 0f) transform.localRotation = 0f; return; }
        phase += Time.deltaTime * 1.6f;
        // Swings between -6 and 6, one full cycle taking about 3.9 seconds.
        transform.localRotation = MathF.Sin(phase) * 6f;
    }
}
