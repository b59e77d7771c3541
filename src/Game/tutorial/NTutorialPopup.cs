/*
 * Gives popup objects a small state component and draws the dotted aim line of the hand hint.
 * HandPopupView owns one DotPath and, each LateUpdate, calls Show with the current line while the
 * hand drags, or Hide otherwise. Show keeps no animation state of its own: dot positions follow
 * from the time passed in, and only the dot sprites are kept between calls.
 */
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Tutorial;

/// <summary>Carried by every popup picture: its entry and what the player did while it showed.</summary>
public sealed class NTutorialPopup : Component
{
    internal NTutorialConfigModel? configModel;
    internal bool isChangeMoveButtonSelected, onWallCollisionOccured, onComboReceived, onBubblesMatched;

    protected override void Start()
    {
        isChangeMoveButtonSelected = false;
        onWallCollisionOccured = false;
        onComboReceived = false;
        onBubblesMatched = false;
    }
}

/// <summary>A row of dots along a path of straight pieces, marching forwards.</summary>
internal sealed class DotPath
{
    /// <summary>
    /// Grows to the longest path shown so far; surplus dots are disabled and reused, not removed.
    /// </summary>
    private readonly List<SpriteRenderer> dots = new();
    private readonly GameObject parent;
    public float spacing = 0.32f, speed = 0.8f, scale = 0.7f;
    public Color color = Color.white;

    public DotPath(GameObject parent) => this.parent = parent;

    /// <summary>
    /// With length 2 and spacing 0.32, n is 6; at time 1 the shift is 0.8 % 0.32 = 0.16, so dots
    /// sit at 0.16, 0.48 and so on up to 1.76.
    /// </summary>
    public void Show(IReadOnlyList<Vector2> path, float time, float alpha)
    {
        float length = 0;
        for (int i = 1; i < path.Count; i++) length += Vector2.Distance(path[i - 1], path[i]);
        int n = path.Count < 2 ? 0 : (int)(length / spacing);
        while (dots.Count < n) dots.Add(NTutorialPopups.Renderer(parent, "Dot", UiArt.AimDot, 1));
        float shift = (time * speed) % spacing;
        for (int i = 0; i < dots.Count; i++)
        {
            var sr = dots[i];
            if (i >= n) { sr.enabled = false; continue; }
            float d = shift + i * spacing;
            if (d > length) { sr.enabled = false; continue; }
            sr.enabled = true;
            sr.transform.position = new Vector3(At(path, d), 0);
            sr.transform.localScale = new Vector3(scale, scale, 1);
            // Fade in at the start and out at the end, so the row seems to flow.
            float edge = MathF.Min(1f, MathF.Min(d / 0.5f, (length - d) / 0.5f));
            // A dot 0.25 from either end gets half of alpha; the 0.15 floor keeps the outermost
            // ones faintly visible.
            sr.color = color.WithAlpha(alpha * MathF.Max(0.15f, edge));
        }
    }

    public void Hide()
    {
        foreach (var d in dots) d.enabled = false;
    }

    private static Vector2 At(IReadOnlyList<Vector2> path, float d)
    {
        for (int i = 1; i < path.Count; i++)
        {
            float seg = Vector2.Distance(path[i - 1], path[i]);
            // The zero-length check avoids dividing by zero, and the last piece takes whatever
            // distance is left, clamped to its end.
            if (d <= seg || i == path.Count - 1) return Vector2.Lerp(path[i - 1], path[i], seg <= 0 ? 0 : Math.Clamp(d / seg, 0, 1));
            d -= seg;
        }
        return path[^1];
    }
}
