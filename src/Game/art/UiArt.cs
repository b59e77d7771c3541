using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Art;

/// <summary>Backgrounds, frames and icons, painted in code.</summary>
public static class UiArt
{
    private static Sprite Make(string name, int w, int h, float ppu, Action<Painter> paint) => SpriteCache.Painted(name, w, h, ppu, paint);

    /// <summary>A soft ring marking a launcher slot.</summary>
    public static readonly Sprite SlotRing = Make("slot_ring", 80, 80, 100, p =>
    {
        p.Ring(40, 40, 36, 4, Color.white.WithAlpha(0.5f));
    });

    /// <summary>One dot of the aim line: white so the renderer tints it, with a dark rim so it reads on any bubble.</summary>
    public static readonly Sprite AimDot = Make("aim_dot", 32, 32, 135, p =>
    {
        p.Circle(16, 16, 14, Color.FromHex(0x0B1026).WithAlpha(0.55f));
        p.Circle(16, 16, 11, Color.white);
    });

    /// <summary>A bright ring with a soft halo, white so a renderer can tint it: marks a boosted launcher.</summary>
    public static readonly Sprite GlowRing = Make("glow_ring", 140, 140, 100, p =>
    {
        p.Ring(70, 70, 60, 16, Color.white.WithAlpha(0.18f));
        p.Ring(70, 70, 60, 9, Color.white.WithAlpha(0.35f));
        p.Ring(70, 70, 60, 4, Color.white.WithAlpha(0.95f));
    });

    /// <summary>A check mark, dark on transparent, for the badge of an active boost.</summary>
    public static readonly Sprite Tick = Make("tick", 40, 40, 100, p =>
    {
        var c = Color.FromHex(0x12381A);
        p.Line(9, 21, 17, 29, 6, c);
        p.Line(17, 29, 31, 12, 6, c);
    });

    /// <summary>The sky behind the board: a deep vertical gradient with faint stars.</summary>
    public static readonly Sprite Sky = new("sky", 54, 96, 54 / 8.2f, () =>
    {
        var img = new RgbaImage(54, 96);
        var top = Color.FromHex(0x233A73);
        var bottom = Color.FromHex(0x5C3F7E);
        for (int y = 0; y < 96; y++)
            for (int x = 0; x < 54; x++)
                img.SetPixel(x, y, Color.Lerp(top, bottom, y / 95f));
        uint s = 12345;
        for (int i = 0; i < 40; i++)
        {
            s = s * 1103515245 + 12345; int x = (int)(s >> 16) % 54;
            s = s * 1103515245 + 12345; int y = (int)(s >> 16) % 70;
            img.BlendPixel(x, y, Color.white.WithAlpha(0.25f + (i % 3) * 0.12f));
        }
        return img;
    });

    /// <summary>The board's backing panel, slightly lighter than the sky.</summary>
    public static readonly Sprite BoardPanel = Make("board_panel", 160, 200, 20, p =>
    {
        p.Rect(2, 2, 158, 198, Color.FromHex(0x0E1633).WithAlpha(0.45f), 14);
        p.Rect(4, 4, 156, 196, Color.FromHex(0x2A3C7A).WithAlpha(0.25f), 12);
    });

    /// <summary>Grassy ground at the bottom where freed characters land.</summary>
    public static readonly Sprite Ground = Make("ground", 160, 60, 20, p =>
    {
        p.Rect(0, 14, 160, 60, Color.FromHex(0x2F6B3A));
        p.Ellipse(30, 16, 40, 10, Color.FromHex(0x3E8A47));
        p.Ellipse(110, 14, 55, 12, Color.FromHex(0x3E8A47));
        p.Rect(0, 22, 160, 60, Color.FromHex(0x356F3C));
        for (int i = 0; i < 16; i++) p.Circle(5 + i * 10, 24 + (i % 3) * 6, 2, Color.FromHex(0x4FA25A).WithAlpha(0.7f));
    });

    /// <summary>The launcher: a wooden cannon ring the next bubble sits in.</summary>
    public static readonly Sprite Launcher = Make("launcher", 120, 120, 100, p =>
    {
        p.Circle(60, 60, 52, Color.FromHex(0x5A3A22));
        p.Circle(60, 60, 46, Color.FromHex(0x8A5A33));
        p.Ring(60, 60, 40, 5, Color.FromHex(0xD9A25B));
        p.Circle(60, 60, 36, Color.FromHex(0x2A1A10).WithAlpha(0.6f));
        p.Ellipse(44, 36, 14, 6, Color.white.WithAlpha(0.18f));
    });

    /// <summary>A gold star for the score bar and the top-row goals.</summary>
    public static readonly Sprite Star = Make("star", 64, 64, 100, p =>
    {
        Art.BubbleArt.StarShape(p, 32, 34, 30, 13, Color.FromHex(0xB27A00));
        Art.BubbleArt.StarShape(p, 32, 32, 28, 12, Color.FromHex(0xFFD23F));
        p.Ellipse(26, 24, 6, 3, Color.white.WithAlpha(0.6f));
    });

    public static readonly Sprite StarDim = Make("star_dim", 64, 64, 100, p =>
    {
        // Slate with a dark edge: it must read on the dark star bar and on its yellow fill.
        Art.BubbleArt.StarShape(p, 32, 32, 28, 12, Color.FromHex(0x141A36).WithAlpha(0.9f));
        Art.BubbleArt.StarShape(p, 32, 32, 23, 10, Color.FromHex(0x5D6A9A));
    });

    /// <summary>A freed character, standing.</summary>
    public static Sprite Figure(ItemTypes t) => Make("figure_" + t, 64, 64, 100, p =>
    {
        p.Ellipse(32, 58, 16, 4, Color.black.WithAlpha(0.3f));
        Art.BubbleArt.Critter(p, t, 32, 34, 1.25f);
    });

    /// <summary>A round badge behind the moves counter.</summary>
    public static readonly Sprite Badge = Make("badge", 96, 96, 100, p =>
    {
        p.Circle(48, 50, 44, Color.FromHex(0x10183A).WithAlpha(0.6f));
        p.Circle(48, 48, 42, Color.FromHex(0xF5A623));
        p.Circle(48, 48, 35, Color.FromHex(0xFFC94D));
        p.Ellipse(38, 30, 16, 8, Color.white.WithAlpha(0.35f));
    });
}
