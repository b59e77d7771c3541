/*
 * Restarts its countdown on each enable; the first update at or past the limit deactivates the
 * object, so showing it again times it afresh.
 */
using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>Hides its object a while after it was shown.</summary>
public sealed class HideAfter : Component
{
    internal float seconds = 2f;
    private float shownAt;

    protected override void OnEnable() => shownAt = Time.time;

    protected override void Update()
    {
        if (Time.time - shownAt >= seconds) gameObject.SetActive(false);
    }
}
