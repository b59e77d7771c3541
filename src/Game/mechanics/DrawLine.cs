using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Mechanics;

/// <summary>The aim line and the ghost bubble on the predicted cell. (Being written.)</summary>
public sealed class DrawLine : Component
{
    public GameObject? pointerTip;
    public GameObject? ballPlaceholder;
    public LineRenderer? lineRenderer;
    public bool draw;
    public static readonly Vector2[] waypoints = new Vector2[3];
}
