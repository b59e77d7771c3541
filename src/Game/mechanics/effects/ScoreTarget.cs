using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Mechanics;

/// <summary>Where the flying numbers go: the "Scores" label under "Canvas", or the top-left corner without a HUD.</summary>
public static class ScoreTarget
{
    /// <summary>Just inside the top-left corner of the play view.</summary>
    public static readonly Vector3 Fallback = new(-3.1f, 6.4f, 0f);

    public static GameObject? Find()
    {
        var canvas = GameObject.Find(SceneNames.Canvas);
        return canvas?.FindDeep(SceneNames.Scores);
    }

    public static Vector3 Position(GameObject? target) =>
        target is not null && target.IsAlive ? target.position : Camera.main is { } cam ? cam.transform.position with { Z = 0 } + Fallback : Fallback;
}
