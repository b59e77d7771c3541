using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Scenes;

/// <summary>
/// A plain title screen until the real one exists: the game's name over the sky, and a
/// tap (or Enter) opens the map.
/// </summary>
public static class TitleStandIn
{
    public static void Build()
    {
        ProcessObjects.Ensure();
        var cam = new GameObject("Main Camera") { tag = "MainCamera", position = new Vector3(0, 0, -10) };
        cam.AddComponent<Camera>().orthographicSize = 7f;
        new GameObject("GameEvent").AddComponent<GameEvent>();
        var sky = new GameObject("Sky") { position = new Vector3(0, 0, 5) };
        sky.AddComponent<SpriteRenderer>().sprite = UiArt.Sky;
        var hero = new GameObject("Hero") { position = new Vector3(0, -1.2f, 0), localScale = new Vector3(2.4f, 2.4f, 1) };
        hero.AddComponent<SpriteRenderer>().sprite = MapArt.Hero;
        var canvas = UIFactory.CreateCanvas(SceneNames.Canvas).gameObject;
        var title = UIFactory.CreateLabel(canvas, "Title", "Quillon Drift", new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(500, 90), 64, Color.FromHex(0xFFD23F));
        title.outline = true;
        UIFactory.CreateButton(canvas, "PlayMain", "Play", () => SceneManager.LoadScene(SceneNames.MapScene),
            new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(240, 80), Color.FromHex(0x2E9D4F), 36);
        canvas.AddComponent<TitleKeys>();
    }
}

/// <summary>Enter on the title opens the map.</summary>
public sealed class TitleKeys : Component
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Return)) SceneManager.LoadScene(SceneNames.MapScene);
    }
}
