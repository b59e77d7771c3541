using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.Tutorial;
using QuillonDrift.UI;

namespace QuillonDrift.Scenes;

/// <summary>The play scene, built in code: camera, walls, grid, launcher, aim line and HUD.</summary>
public static class GameScene
{
    // Half an odd-row shift left of the design value, so both row kinds sit centred in the view.
    public static readonly Vector3 CreatorPosition = new(-3.515f, 4.65f, 0f);
    public static readonly Vector3 CatapultPosition = new(0f, -4.4f, 0f);
    public static readonly Vector3 SecondPosition = new(-1.3f, -4.9f, 0f);
    public static readonly Vector3 FirstPosition = new(-2.3f, -5.0f, 0f);

    /// <summary>
    /// The level the scene is being built for, read as the play controller reads it when it wakes
    /// (after the build): pictures made during the build are painted and uploaded with the scene,
    /// so the build makes only those of this level.
    /// </summary>
    public static int LevelBeingBuilt() =>
        QuillonDrift.Editor.CustomPlay.Active ? QuillonDrift.Editor.CustomPlay.Number : Math.Max(1, PlayerPrefs.GetInt("OpenLevel", 1));

    public static void Build()
    {
        ProcessObjects.Ensure();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 7f;
        camera.backgroundColor = Color.FromHex(0x1E2A4A);
        cam.AddComponent<CameraShake>();

        cam.AddComponent<CameraSize>().mapBackground = Backdrop.Build();

        new GameObject("GameEvent").AddComponent<GameEvent>();
        // The catalogue's pictures follow the colour-mark switch before any bubble is made.
        ColourBlind.Refresh();
        var menus = Menus.Build(SceneNames.GameScene);
        if (menus.menuCanvas is { } menuCanvas) TutorialCard.Build(menuCanvas);

        var meshes = new GameObject("-Meshes");
        var balls = new GameObject(SceneNames.Balls, meshes);
        var top = Wall(SceneNames.TopBorder, new Vector3(0, CreatorPosition.Y + 0.45f, 0), new Vector2(8.2f, 0.3f), Layers.TopBorder, meshes);
        top.localPosition = new Vector3(0, CreatorPosition.Y + 0.45f, 0);

        Wall("LeftBorder", new Vector3(-3.9f - 0.1f, 0, 0), new Vector2(0.2f, 30f), Layers.SideBorder, null);
        Wall("RightBorder", new Vector3(3.9f + 0.1f, 0, 0), new Vector2(0.2f, 30f), Layers.SideBorder, null);
        Wall(SceneNames.GameOverBorder, new Vector3(0, -2.6f, 0), new Vector2(8f, 0.05f), Layers.SideBorder, null);
        Wall(SceneNames.BottomBorder, new Vector3(0, -6.8f, 0), new Vector2(10f, 0.2f), 0, null);

        // The play controller starts before the grid owner: its start sets the first state.
        var main = new GameObject("mainscript");
        var ms = main.AddComponent<mainscript>();
        var catapult = Slot(SceneNames.BoxCatapult, CatapultPosition);
        ms.boxCatapult = catapult;
        ms.boxSecond = Slot(SceneNames.BoxSecond, SecondPosition);
        ms.boxFirst = Slot(SceneNames.BoxFirst, FirstPosition);
        catapult.AddComponent<Slingshot>();
        ms.Balls = balls;
        main.AddComponent<AudioSource>();
        BurstEffects.Build(ms);

        var creator = new GameObject(SceneNames.Creator) { position = CreatorPosition };
        var cb = creator.AddComponent<creatorBall>();
        cb.cellTemplate = Templates.Cell;
        cb.ball_hd = Templates.Bubble;
        cb.pushBall = Templates.PushBubble;

        var aim = new GameObject("DrawLine");
        var line = aim.AddComponent<LineRenderer>();
        var dl = aim.AddComponent<DrawLine>();
        aim.AddComponent<KeyAim>();
        dl.lineRenderer = line;
        dl.pointerTip = new GameObject("pointerTip");
        dl.ballPlaceholder = Templates.Ghost();

        var character = new GameObject(SceneNames.Character) { position = new Vector3(1.6f, -5.2f, 0), localScale = new Vector3(1.5f, 1.5f, 1) };
        character.AddComponent<CharAnim>();
        var figure = character.AddComponent<SpriteRenderer>();
        figure.sprite = UiArt.Figure(ItemTypes.Tiko);
        figure.sortingLayerID = SortingLayer.Default;

        Hud.Build(ms);
        // Goals scrolled up under the top bar get an arrow at the edge pointing at them.
        new GameObject("GoalMarkers").AddComponent<GoalMarker>();
        if (GameEvent.DevKeys) new GameObject("GUIAdmin").AddComponent<Progress.GUIAdmin>();
        // Made last, so that it starts after the grid is built: its popups point at the board's bubbles.
        new GameObject("nTutorialObj").AddComponent<NTutorialManager>();
    }

    private static GameObject Wall(string name, Vector3 pos, Vector2 size, int layer, GameObject? parent)
    {
        var go = new GameObject(name, parent) { layer = layer };
        go.position = pos;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = true;
        return go;
    }

    private static GameObject Slot(string name, Vector3 pos)
    {
        var go = new GameObject(name) { position = pos };
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(0.5f, 0.5f);
        var sq = go.AddComponent<Square>();
        sq.boxCollider = box;
        if (name == SceneNames.BoxFirst)
        {
            var frame = new GameObject("wheel", go);
            var sr = frame.AddComponent<SpriteRenderer>();
            sr.sprite = UiArt.SlotRing;
            sr.sortingLayerName = "Default";
            frame.SetActive(false);
        }
        if (name == SceneNames.BoxCatapult)
        {
            // Around the wooden ring, not inside it, where the bubble would hide it.
            var marker = new GameObject("aim_boost_effect", go);
            var sr = marker.AddComponent<SpriteRenderer>();
            sr.sprite = UiArt.GlowRing;
            sr.color = Color.FromHex(0xFFD23F);
            sr.sortingOrder = 1;
            marker.SetActive(false);
            sq.aim_boost_effect = marker;
        }
        return go;
    }
}
