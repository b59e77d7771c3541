using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Play;

/// <summary>A short outlined line over the field, in the look of the launcher's notes.</summary>
internal static class PlaySign
{
    public static GameObject Make(string name, Vector3 at, string text, float size)
    {
        var sign = new GameObject(name) { position = at };
        var tm = sign.AddComponent<TextMesh>();
        tm.text = text;
        tm.characterSize = size;
        tm.color = Color.FromHex(0xFFE9A8);
        tm.outlineColor = Color.FromHex(0x3A1E00);
        tm.outlineWidth = 0.04f;
        tm.sortingLayerName = "Effects";
        tm.sortingOrder = 80;
        return sign;
    }
}
