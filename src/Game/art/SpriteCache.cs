using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Art;

/// <summary>Pictures painted in code, made once per name and painted only when first looked at.</summary>
public static class SpriteCache
{
    private static readonly Dictionary<string, Sprite> cache = new();

    public static Sprite Painted(string name, int w, int h, float ppu, Action<Painter> paint, Vector2? pivot = null)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var s)) return s;
            s = new Sprite(name, w, h, ppu, () => { var p = new Painter(w, h); paint(p); return p.Image; }, pivot);
            cache[name] = s;
            return s;
        }
    }
}
