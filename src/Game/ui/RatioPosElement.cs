using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

/// <summary>A position kept for one camera size.</summary>
public sealed class RatioPosElement
{
    internal float cameraSize;
    internal Vector3 pos;
}
