using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;

namespace QuillonDrift.Scenes;

/// <summary>Small scene objects made from templates.</summary>
public static class Effects
{
    /// <summary>A star left where a top-row goal was (or where one is missing in the level).</summary>
    public static GameObject TargetStar()
    {
        var go = new GameObject("TargetStar") { localScale = new Vector3(0.6f, 0.6f, 1) };
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = UiArt.Star;
        sr.sortingLayerID = SortingLayer.Effects;
        return go;
    }
}
