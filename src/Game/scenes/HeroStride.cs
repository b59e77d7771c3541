using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.Progress.Roads;
using Path = QuillonDrift.Progress.Roads.Path;

namespace QuillonDrift.Scenes;

/// <summary>The hero's step: a little hop while walking, a slow breath while standing.</summary>
public sealed class HeroStride : Component
{
    internal GameObject? figure;
    private Vector3 last;
    private float phase;

    protected override void Start() => last = gameObject.position;

    protected override void Update()
    {
        if (figure is null) return;
        if (QuillonDrift.UI.Comfort.ReducedMotion)
        {
            // Still motion: the hero walks the road but neither bobs nor breathes.
            last = gameObject.position;
            var still = new Vector3(0, 0.34f, 0);
            if (figure.localPosition != still) figure.localPosition = still;
            if (figure.localRotation != 0f) figure.localRotation = 0f;
            var rest = new Vector3(1.35f, 1.35f, 1);
            if (figure.localScale != rest) figure.localScale = rest;
            return;
        }
        var p = gameObject.position;
        float moved = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(last.X, last.Y));
        last = p;
        if (moved > 1e-4f)
        {
            phase += moved * 5.5f;
            figure.localPosition = new Vector3(0, 0.34f + MathF.Abs(MathF.Sin(phase)) * 0.16f, 0);
            figure.localRotation = MathF.Sin(phase) * 6f;
        }
        else
        {
            phase += Time.deltaTime * 2.2f;
            // A standing hero breathes in a few steps a second: a still map is not redrawn every frame.
            float breathe = 1.35f + MathF.Round(MathF.Sin(phase) * 4f) / 4f * 0.025f;
            figure.localPosition = new Vector3(0, 0.34f, 0);
            figure.localRotation = 0f;
            figure.localScale = new Vector3(1.35f, breathe, 1);
        }
    }
}
