using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Scenes;

/// <summary>Scenery of the play scene: sky, board panel, ground and the launcher base.</summary>
public static class Backdrop
{
    /// <summary>Builds the scenery; returns the sky, whose size the camera is fitted to.</summary>
    public static SpriteRenderer Build()
    {
        var table = UI.Background.DefaultTable();
        // Only this level's scenery is made (and so painted and uploaded with the scene).
        var first = UI.Background.SpriteFor(table, GameScene.LevelBeingBuilt()) ?? SceneryArt.Get(Scenery.Dusk);
        var sky = Sprite("Sky", first, new Vector3(0, 0, 5), Vector3.One, SortingLayer.Background, 0);
        var bg = sky.AddComponent<UI.Background>();
        bg.backgroundSpriteDatas = table;
        bg.picture = UiArt.Sky;
        Sprite("BoardPanel", UiArt.BoardPanel, new Vector3(0, 1.1f, 4), new Vector3(1f, 1.0f, 1), SortingLayer.Background, 1);
        Sprite("Ground", UiArt.Ground, new Vector3(0, -6.0f, 4), new Vector3(1.05f, 1f, 1), SortingLayer.Background, 2);
        Sprite("Launcher", UiArt.Launcher, GameScene.CatapultPosition with { Z = 1 }, Vector3.One, SortingLayer.Default, 0);
        Sprite("SecondBase", UiArt.SlotRing, GameScene.SecondPosition with { Z = 1 }, new Vector3(0.9f, 0.9f, 1), SortingLayer.Default, 0);
        var line = Sprite("DangerLine", UiArt.SlotRing, new Vector3(0, -2.6f, 1), Vector3.One, SortingLayer.Background, 3);
        line.SetActive(false);
        return sky.GetComponent<SpriteRenderer>()!;
    }

    /// <summary>
    /// Layer and order go straight to the renderer: within Background the sky has 0, the panel 1
    /// and the ground 2.
    /// </summary>
    private static GameObject Sprite(string name, Sprite sprite, Vector3 pos, Vector3 scale, int layer, int order)
    {
        var go = new GameObject(name) { position = pos, localScale = scale };
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingLayerID = layer;
        sr.sortingOrder = order;
        return go;
    }
}
