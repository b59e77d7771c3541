using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

/// <summary>An input-blocking layer that exists only in the play scene.</summary>
public sealed class StopTouch : Component
{
    protected override void Awake() => gameObject.SetActive(SceneManager.GetActiveScene().name == SceneNames.GameScene);
}
