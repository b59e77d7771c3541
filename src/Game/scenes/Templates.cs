using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Scenes;

/// <summary>The object templates of the play scene, as a scene file would hold them.</summary>
public static class Templates
{
    /// <summary>A grid cell: an invisible trigger box, scaled to the cell spacing.</summary>
    public static readonly Template Cell = new("mesh", () =>
    {
        var go = new GameObject("mesh") { tag = Tags.Mesh, layer = Layers.Mesh };
        go.localScale = new Vector3(creatorBall.CellWidth, creatorBall.CellHeight, 1);
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(1f, 1f);
        var sq = go.AddComponent<Square>();
        sq.boxCollider = box;
        return go;
    });

    /// <summary>Every bubble, on the board or in the launcher.</summary>
    public static readonly Template Bubble = new("ball", () => MakeBubble("ball"));

    /// <summary>The bonus bubbles pushed out after a win.</summary>
    public static readonly Template PushBubble = new("ball_push", () => MakeBubble("ball"));

    private static GameObject MakeBubble(string name)
    {
        var go = new GameObject(name) { tag = Tags.Ball, layer = Layers.Ball };
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = BubbleArt.Bubble(ItemColor.BLUE);
        sr.sortingLayerName = "Balls";
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = Ball.ShotRadius;
        circle.isTrigger = true;
        circle.enabled = false;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(0.65f, 0.65f);
        go.AddComponent<ColorManager>();
        go.AddComponent<bouncer>();
        var ball = go.AddComponent<Ball>();
        ball.spriteRenderer = sr;
        ball.circleCollider = circle;
        ball.boxCollider = box;
        return go;
    }

    /// <summary>The faint ghost bubble on the predicted landing cell.</summary>
    public static GameObject Ghost()
    {
        var go = new GameObject("ballPlaceholder");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = BubbleArt.Get("ghost");
        sr.sortingLayerName = "Effects";
        go.SetActive(false);
        return go;
    }
}
