using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Scenes;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.UI;

namespace QuillonDrift.Editor;

/// <summary>Presses a held button again and again (after a short wait, then faster), for the number steppers.</summary>
public sealed class RepeatWhileHeld : Component
{
    private float heldFor, next;

    protected override void Update()
    {
        var b = GetComponent<Button>();
        if (b is null || !b.IsPressed || !b.IsHovered) { heldFor = 0; next = 0.45f; return; }
        heldFor += Time.deltaTime;
        if (heldFor >= next)
        {
            next += heldFor > 1.6f ? 0.04f : 0.1f;
            b.onClick.Invoke();
        }
    }
}
