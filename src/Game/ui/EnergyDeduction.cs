/*
 * Plays a 1.6-second animation from a timer that restarts at each enable, moving and fading the
 * heart while the minus label fades less.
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

/// <summary>The life being spent before a level: a heart lifts off the counter and fades.</summary>
public sealed class EnergyDeduction : Component
{
    internal GameObject? heart;
    internal Label? minus;
    private float t;

    protected override void OnEnable() => t = 0f;

    protected override void Update()
    {
        t += Time.deltaTime;
        // Progress stops at 1, so later frames hold the end pose. At 0.8 seconds k is 0.5: height
        // 80, scale 1.5, heart alpha 0.75.
        float k = Math.Clamp(t / 1.6f, 0f, 1f);
        if (heart?.GetComponent<UIRect>() is { } r)
        {
            r.anchoredPosition = new Vector2(0, 40 + 160 * k * k);
            float s = 1f + 0.5f * MathF.Sin(k * MathF.PI);
            heart.localScale = new Vector3(s, s, 1f);
        }
        if (heart?.GetComponent<UIImage>() is { } img) img.color = Color.white.WithAlpha(1f - k * k);
        // Stays opaque until k passes 0.4, then drops to 0.4 at the end.
        if (minus is not null) minus.color = minus.color.WithAlpha(Math.Clamp(1.4f - k, 0f, 1f));
    }
}
