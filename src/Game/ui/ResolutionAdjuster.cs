using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

/// <summary>Moves its object to the position kept for the camera's size, when there is one.</summary>
public sealed class ResolutionAdjuster : Component
{
    public List<RatioPosElement> ratioList { get; } = new();
    internal RatioPosScriptable? storage;

    // After the camera is fitted: the camera fits itself in its own start, which runs first.
    protected override void Start() => Adjust();

    public void Adjust()
    {
        var cam = Camera.main;
        if (cam is null) return;
        foreach (var e in ratioList)
            if (e.cameraSize == cam.orthographicSize)
            {
                transform.position = e.pos;
                return;
            }
    }
}
