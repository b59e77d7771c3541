using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Art;

/// <summary>
/// Colour marks: with the setting on, every ordinary bubble carries a shape of its colour
/// (circle, triangle, square, star, diamond, cross, ...) and is painted from a palette
/// chosen to stay apart under protanopia, deuteranopia and tritanopia, so no one has to
/// tell bubbles apart by hue alone. The marked pictures are other pictures ("marked_RED"),
/// so switching the setting swaps pictures and repaints nothing.
/// </summary>
public static class ColourBlind
{
    /// <summary>The stored switch: 1 on, 0 (or absent) off.</summary>
    public const string Key = "ColorBlind";

    public static bool On => PlayerPrefs.GetInt(Key, 0) != 0;

    /// <summary>Stores the switch and swaps every bubble picture on screen (and in the catalogue) at once.</summary>
    public static void Set(bool on)
    {
        PlayerPrefs.SetInt(Key, on ? 1 : 0);
        PlayerPrefs.Save();
        Refresh();
    }

    public static ColourMark MarkOf(ItemColor c) => c switch
    {
        ItemColor.BLUE => ColourMark.Circle,
        ItemColor.GREEN => ColourMark.Triangle,
        ItemColor.RED => ColourMark.Square,
        ItemColor.VIOLET => ColourMark.Star,
        ItemColor.YELLOW => ColourMark.Diamond,
        ItemColor.ORANGE => ColourMark.Cross,
        ItemColor.Custom_01 => ColourMark.Ring,
        ItemColor.Custom_02 => ColourMark.Bars,
        _ => ColourMark.Hexagon,
    };

    /// <summary>
    /// The colours with the marks on: far apart in lightness as well as hue, so that under each of
    /// the three simulated deficiencies every pair stays clearly apart (the test measures it; the
    /// screenshots went through tools/colour-vision.sh). The plain palette loses blue against
    /// violet and red against green there.
    /// </summary>
    public static Color PaletteOf(ItemColor c) => c switch
    {
        ItemColor.BLUE => Color.FromHex(0x1D4FB8),
        ItemColor.GREEN => Color.FromHex(0x35C275),
        ItemColor.RED => Color.FromHex(0xDB3A3A),
        ItemColor.VIOLET => Color.FromHex(0xB682E8),
        ItemColor.YELLOW => Color.FromHex(0xF5EB60),
        ItemColor.ORANGE => Color.FromHex(0xE07B10),
        ItemColor.Custom_01 => Color.FromHex(0x9E2A6E),
        ItemColor.Custom_02 => Color.FromHex(0xC9D3E0),
        ItemColor.Custom_03 => Color.FromHex(0x3A2A1E),
        _ => Palette.Of(c),
    };

    /// <summary>Bubbles that take part in matching by colour, so carry a mark.</summary>
    public static bool Marked(ItemColor c) => Array.IndexOf(Palette.Ordinary, c) >= 0;

    /// <summary>The picture name to show for <paramref name="name"/>: a plain bubble becomes its marked twin while marks are on.</summary>
    public static string Shown(string name)
    {
        if (name.StartsWith("marked_", StringComparison.Ordinal))
            return On ? name : "bubble_" + name["marked_".Length..];
        if (!On || !name.StartsWith("bubble_", StringComparison.Ordinal)) return name;
        return Enum.TryParse<ItemColor>(name["bubble_".Length..], out var c) && Marked(c) ? "marked_" + c : name;
    }

    /// <summary>The mark alone (white with a dark edge) for the aim ghost.</summary>
    public static Sprite MarkSprite(ItemColor c) =>
        SpriteCache.Painted("mark_" + c, BubbleArt.Size, BubbleArt.Size, BubbleArt.PixelsPerUnit, p => PaintMark(p, MarkOf(c), 32, 32, 13f));

    /// <summary>Paints the mark centred at (cx, cy), about <paramref name="r"/> pixels in radius: a dark edge, then white.</summary>
    public static void PaintMark(Painter p, ColourMark mark, float cx, float cy, float r)
    {
        var edge = Color.FromHex(0x10142A).WithAlpha(0.85f);
        DrawMark(p, mark, cx, cy, r + 2.2f, edge, 2.2f);
        DrawMark(p, mark, cx, cy, r, Color.white, 0f);
    }

    private static void DrawMark(Painter p, ColourMark mark, float cx, float cy, float r, Color c, float grow)
    {
        switch (mark)
        {
            case ColourMark.Circle:
                p.Circle(cx, cy, r * 0.55f, c);
                break;
            case ColourMark.Triangle:
                p.Polygon(Regular(cx, cy + r * 0.12f, r * 1.05f, 3, -MathF.PI / 2), c);
                break;
            case ColourMark.Square:
                p.Rect(cx - r * 0.68f, cy - r * 0.68f, cx + r * 0.68f, cy + r * 0.68f, c);
                break;
            case ColourMark.Star:
                BubbleArt.StarShape(p, cx, cy + r * 0.05f, r * 1.05f, r * 0.45f, c);
                break;
            case ColourMark.Diamond:
                p.Polygon(new[] { new Vector2(cx, cy - r), new Vector2(cx + r * 0.7f, cy), new Vector2(cx, cy + r), new Vector2(cx - r * 0.7f, cy) }, c);
                break;
            case ColourMark.Cross:
                p.Line(cx - r * 0.62f, cy - r * 0.62f, cx + r * 0.62f, cy + r * 0.62f, r * 0.42f + grow, c);
                p.Line(cx - r * 0.62f, cy + r * 0.62f, cx + r * 0.62f, cy - r * 0.62f, r * 0.42f + grow, c);
                break;
            case ColourMark.Ring:
                p.Ring(cx, cy, r * 0.6f, r * 0.34f + grow, c);
                break;
            case ColourMark.Bars:
                p.Rect(cx - r * 0.8f, cy - r * 0.62f, cx + r * 0.8f, cy - r * 0.12f, c);
                p.Rect(cx - r * 0.8f, cy + r * 0.12f, cx + r * 0.8f, cy + r * 0.62f, c);
                break;
            default:
                p.Polygon(Regular(cx, cy, r * 0.85f, 6, 0f), c);
                break;
        }
    }

    /// <summary>
    /// Simulates a colour-vision deficiency (Machado, Oliveira and Fernandes 2009, full severity, in linear RGB),
    /// the same matrices as tools/colour-vision.sh.
    /// </summary>
    public static Color Simulate(Color c, string deficiency)
    {
        float[] m = deficiency switch
        {
            "protanopia" => new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f },
            "deuteranopia" => new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f },
            "tritanopia" => new[] { 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f },
            _ => new[] { 1f, 0, 0, 0, 1f, 0, 0, 0, 1f },
        };
        float r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        return new Color(Encoded(m[0] * r + m[1] * g + m[2] * b), Encoded(m[3] * r + m[4] * g + m[5] * b), Encoded(m[6] * r + m[7] * g + m[8] * b), c.a);
    }

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    private static float Encoded(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.0031308f ? v * 12.92f : 1.055f * MathF.Pow(v, 1f / 2.4f) - 0.055f;
    }

    /// <summary>CIE 1976 colour difference between two colours (about 2.3 is just noticeable).</summary>
    public static float DeltaE(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static (float L, float A, float B) Lab(Color c)
    {
        float r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return (116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    private static Vector2[] Regular(float cx, float cy, float r, int n, float start)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = start + i * 2 * MathF.PI / n;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>Puts the pictures that go with the switch everywhere: the catalogue's kinds and whatever shows a bubble now.</summary>
    public static void Refresh()
    {
        if (LevelEditorBase.Instance is { } settings) ItemCatalogue.ResolveSprites(settings.items, BubbleArt.Get);
        foreach (var sr in GameObject.FindObjectsOfType<SpriteRenderer>())
            if (sr.sprite is { } s && Swap(s) is { } t) sr.sprite = t;
        foreach (var img in GameObject.FindObjectsOfType<UIImage>())
            if (img.sprite is { } s && Swap(s) is { } t) img.sprite = t;
    }

    private static Sprite? Swap(Sprite s)
    {
        if (!s.name.StartsWith("bubble_", StringComparison.Ordinal) && !s.name.StartsWith("marked_", StringComparison.Ordinal)) return null;
        var shown = Shown(s.name);
        return shown == s.name ? null : BubbleArt.Exact(shown);
    }
}
