/*
 * Draws a line through the places its object has passed in the last moments, wider and more opaque
 * towards the newest. StartTrail and StopTrail only set state; LateUpdate samples, ages and draws,
 * so a stopped trail runs out by itself.
 */
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Mechanics;

/// <summary>A fading ribbon behind a flying shot.</summary>
public sealed class TrailEffect : Component
{
    private readonly List<(Vector3 pos, float t)> points = new();
    private LineRenderer? line;
    public Color color { get; private set; } = Color.white;
    private float time = 0.15f;
    private bool emitting;

    protected override void Awake()
    {
        line = GetComponent<LineRenderer>() ?? AddComponent<LineRenderer>();
        line.enabled = false;
    }

    public void StartTrail(Color c, float duration)
    {
        color = c;
        time = duration;
        emitting = true;
        points.Clear();
    }

    public void StopTrail() { emitting = false; }

    protected override void LateUpdate()
    {
        if (line is null) return;
        float now = Time.time;
        if (emitting) points.Add((gameObject.position, now));
        // With a time of 0.15, a point taken at 2.00 goes once the clock passes 2.15. This also
        // runs after emitting ends, which empties the tail.
        points.RemoveAll(p => now - p.t > time);
        if (points.Count < 2) { line.enabled = false; return; }
        line.enabled = true;
        line.positionCount = points.Count;
        for (int i = 0; i < points.Count; i++) line.SetPosition(i, points[i].pos with { Z = 0 });
        line.startColor = color.WithAlpha(0f);
        line.endColor = color.WithAlpha(0.8f);
        line.startWidth = 0.05f;
        line.endWidth = 0.45f;
    }
}
