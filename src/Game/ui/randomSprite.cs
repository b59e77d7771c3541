using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

/// <summary>Shows a picture drawn at random from its stack when the scene starts.</summary>
public sealed class randomSprite : Component
{
    internal Sprite[] spriteStack = Array.Empty<Sprite>();

    protected override void Start()
    {
        if (spriteStack.Length == 0) return;
        var s = spriteStack[GameRandom.Range(0, spriteStack.Length)];
        if (GetComponent<SpriteRenderer>() is { } sr) sr.sprite = s;
        else if (GetComponent<UIImage>() is { } img) img.sprite = s;
    }
}
