using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

/// <summary>
/// Fits the main camera to the scene's background when the scene starts: the map shows the
/// background's full width, the play scene a fixed share of its height, other scenes a share of its width.
/// </summary>
public sealed class CameraSize : Component
{
    internal SpriteRenderer? mapBackground;

    /// <summary>The screen the camera is fitted to, in pixels (the letterboxed game surface).</summary>
    public static readonly Func<Vector2> ScreenSize = () => new Vector2(Screen.width, Screen.height);

    protected override void Start()
    {
        Screen.targetFrameRate = 60;
        var cam = GetComponent<Camera>() ?? Camera.main;
        if (cam is null || mapBackground is null) return;
        var b = mapBackground.size;
        var s = ScreenSize();
        cam.orthographicSize = OrthographicSize(SceneManager.GetActiveScene().name, b.X, b.Y, s.X, s.Y);
    }

    /// <summary>Half the visible height for a background of W x H world units on a w x h pixel screen.</summary>
    public static float OrthographicSize(string scene, float W, float H, float w, float h)
    {
        if (w <= 0 || h <= 0) return 7f;
        float size = W * h / w * 0.4f;
        if (scene == SceneNames.MapScene) size = W * h / w * 0.5f;
        else if (scene == SceneNames.GameScene) size = H * 0.4f;
        return size;
    }
}
