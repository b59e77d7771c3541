using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Mechanics;

/// <summary>Pictures of the effects and of the freed characters, painted in code on demand.</summary>
public static class EffectArt
{
    private static Sprite Make(string name, int w, int h, float ppu, Action<Painter> paint, Vector2? pivot = null) =>
        SpriteCache.Painted(name, w, h, ppu, paint, pivot);

    /// <summary>A white ring, tinted by its renderer.</summary>
    public static Sprite Ring => Make("fx_ring", 64, 64, 100f, p => p.Ring(32, 32, 27, 5, Color.white));

    /// <summary>A soft white dot for sparks.</summary>
    public static Sprite Spark => Make("fx_spark", 32, 32, 100f, p =>
        p.Shape((x, y) => Vector2.Distance(new(x, y), new(16, 16)) - 14f,
            (x, y) => Color.white.WithAlpha(Math.Clamp(1f - Vector2.Distance(new(x, y), new(16, 16)) / 15f, 0f, 1f))));

    public static Sprite Star => Make("fx_star", 64, 64, 100f, p =>
    {
        BubbleArt.StarShape(p, 32, 33, 29, 12, Color.FromHex(0xB8860B));
        BubbleArt.StarShape(p, 32, 33, 25, 10, Color.FromHex(0xFFD23F));
        p.Ellipse(26, 24, 5, 3, Color.white.WithAlpha(0.6f));
    });

    /// <summary>Two praise banners: a gold and a pink ribbon with a burst of rays behind.</summary>
    public static Sprite[] Banners => new[]
    {
        Banner("fx_banner_gold", Color.FromHex(0xFFC928), Color.FromHex(0xFF8A1F)),
        Banner("fx_banner_pink", Color.FromHex(0xFF6FB5), Color.FromHex(0xA85BE0)),
    };

    private static Sprite Banner(string name, Color main, Color edge) => Make(name, 320, 110, 100f, p =>
    {
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            p.Polygon(new Vector2[] { new(160, 55), new(160 + 150 * MathF.Cos(a - 0.12f), 55 + 52 * MathF.Sin(a - 0.12f)), new(160 + 150 * MathF.Cos(a + 0.12f), 55 + 52 * MathF.Sin(a + 0.12f)) },
                Color.white.WithAlpha(0.22f));
        }
        p.Rect(14, 28, 306, 86, edge, 18);
        p.Rect(20, 32, 300, 80, main, 15);
        p.Rect(30, 36, 290, 48, Color.white.WithAlpha(0.28f), 8);
    });

    /// <summary>A freed character standing on its own (no bubble).</summary>
    public static Sprite Figure(ItemTypes t) => Make("fx_figure_" + t, 64, 64, 100f, p => BubbleArt.Critter(p, t, 32, 38, 1.15f));

    /// <summary>A little parachute, drawn above the figure.</summary>
    public static Sprite Parachute => Make("fx_parachute", 96, 80, 100f, p =>
    {
        p.Line(14, 34, 44, 76, 1.6f, Color.FromHex(0xEEEEEE));
        p.Line(82, 34, 52, 76, 1.6f, Color.FromHex(0xEEEEEE));
        p.Line(48, 34, 48, 76, 1.6f, Color.FromHex(0xEEEEEE));
        p.Shape((x, y) =>
        {
            float dx = (x - 48) / 40f, dy = (y - 34) / 28f;
            float d = (MathF.Sqrt(dx * dx + dy * dy) - 1f) * 28f;
            return y > 34 ? MathF.Max(d, y - 34) : d;
        }, (x, _) => ((int)(x / 16) % 2 == 0) ? Color.FromHex(0xF0413C) : Color.white);
    }, new Vector2(0.5f, 0.05f));

    public static Sprite Shadow => Make("fx_shadow", 64, 20, 100f, p => p.Ellipse(32, 10, 28, 7, Color.black.WithAlpha(0.35f)));
}
