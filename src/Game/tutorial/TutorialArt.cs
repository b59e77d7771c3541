using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Tutorial;

/// <summary>The tutorial's pictures, painted in code: the hand, the arrow, the colour badge and the cards' pictures.</summary>
public static class TutorialArt
{
    private static readonly Color Ink = Color.FromHex(0x2B1A10);
    private static readonly Color Skin = Color.FromHex(0xFFE0C2);
    private static readonly Color SkinShade = Color.FromHex(0xE9B98F);
    private static readonly Color GoldC = Color.FromHex(0xFFD23F);

    /// <summary>A pointing hand, the fingertip at the pivot (top middle of the finger).</summary>
    public static Sprite Hand => SpriteCache.Painted("tut_hand", 96, 120, 110f, p => PaintHand(p, 0, 0, 1f), new Vector2(0.40f, 0.96f));

    /// <summary>The hand at (ox, oy) with the fingertip at (ox + 38 s, oy + 5 s), pointing up.</summary>
    public static void PaintHand(Painter p, float ox, float oy, float s)
    {
        Vector2 P(float x, float y) => new(ox + x * s, oy + y * s);
        // Outline first, a size larger, then the skin on top.
        void Part(Action<Color, float> draw) { draw(Ink, 3.5f * s); draw(Skin, 0); }
        Part((c, g) => p.Rect(P(29, 4).X - g, P(29, 4).Y - g, P(47, 64).X + g, P(47, 64).Y + g, c, 9 * s + g));          // finger
        Part((c, g) => p.Rect(P(47, 40).X - g, P(47, 40).Y - g, P(62, 74).X + g, P(62, 74).Y + g, c, 7 * s + g));        // knuckles
        Part((c, g) => p.Rect(P(60, 46).X - g, P(60, 46).Y - g, P(74, 78).X + g, P(74, 78).Y + g, c, 7 * s + g));
        Part((c, g) => p.Rect(P(72, 54).X - g, P(72, 54).Y - g, P(85, 82).X + g, P(85, 82).Y + g, c, 6 * s + g));
        Part((c, g) => p.Rect(P(22, 58).X - g, P(22, 58).Y - g, P(84, 112).X + g, P(84, 112).Y + g, c, 18 * s + g));    // palm
        Part((c, g) => p.Polygon(new[] { P(8 - g / s, 60), P(24, 52 - g / s), P(36, 78), P(26, 92 + g / s) }, c));        // thumb
        p.Rect(P(33, 9).X, P(33, 9).Y, P(43, 20).X, P(43, 20).Y, Color.white.WithAlpha(0.75f), 4 * s);                     // nail
        p.Line(P(50, 72).X, P(50, 72).Y, P(50, 84).X, P(50, 84).Y, 2 * s, SkinShade);
        p.Line(P(64, 76).X, P(64, 76).Y, P(64, 86).X, P(64, 86).Y, 2 * s, SkinShade);
        p.Rect(P(24, 104).X, P(24, 104).Y, P(82, 118).X, P(82, 118).Y, Color.FromHex(0x3C8DDE), 6 * s);                   // cuff
    }

    /// <summary>A fat gold arrow pointing down, white so nothing tints it wrongly.</summary>
    public static Sprite Arrow => SpriteCache.Painted("tut_arrow", 72, 84, 110f, p => PaintArrow(p, 36, 80, 1f, GoldC));

    /// <summary>A down arrow whose tip is at (tx, ty).</summary>
    public static void PaintArrow(Painter p, float tx, float ty, float s, Color face)
    {
        Vector2[] Shape(float g) => new Vector2[]
        {
            new(tx - 11 * s - g, ty - 76 * s - g), new(tx + 11 * s + g, ty - 76 * s - g), new(tx + 11 * s + g, ty - 38 * s),
            new(tx + 30 * s + g, ty - 38 * s), new(tx, ty + g), new(tx - 30 * s - g, ty - 38 * s), new(tx - 11 * s - g, ty - 38 * s),
        };
        p.Polygon(Shape(3.5f * s), Color.FromHex(0x6B3A00));
        p.Polygon(Shape(0), face);
        p.Polygon(new Vector2[] { new(tx - 6 * s, ty - 72 * s), new(tx - 1 * s, ty - 72 * s), new(tx - 1 * s, ty - 36 * s), new(tx - 6 * s, ty - 36 * s) }, Color.white.WithAlpha(0.55f));
    }

    /// <summary>Three bubbles of a colour on a dark pill: "make a group of three".</summary>
    public static Sprite ComboBadge(ItemColor c) => SpriteCache.Painted("tut_combo_" + c, 220, 84, 110f, p =>
    {
        p.Rect(2, 6, 218, 82, Color.black.WithAlpha(0.35f), 36);
        p.Rect(2, 2, 218, 78, Color.FromHex(0x3B4F95), 36);
        p.Rect(6, 6, 214, 74, Color.FromHex(0x141C3D), 32);
        Bubble(p, 58, 40, 25, Palette.Of(c));
        Bubble(p, 110, 40, 25, Palette.Of(c));
        Bubble(p, 162, 40, 25, Palette.Of(c));
        p.Line(82, 40, 86, 40, 3, Color.white.WithAlpha(0.6f));
        p.Line(134, 40, 138, 40, 3, Color.white.WithAlpha(0.6f));
    });

    /// <summary>A shaded bubble of radius r centred at (cx, cy).</summary>
    public static void Bubble(Painter p, float cx, float cy, float r, Color baseColor)
    {
        var light = Color.Lerp(baseColor, Color.white, 0.45f);
        var dark = Color.Lerp(baseColor, Color.black, 0.45f);
        var hl = new Vector2(cx - r * 0.27f, cy - r * 0.37f);
        p.Shape((x, y) => Vector2.Distance(new(x, y), new(cx, cy)) - r, (x, y) =>
        {
            float d = Vector2.Distance(new(x, y), hl) / (r * 1.47f);
            var col = d < 0.5f ? Color.Lerp(light, baseColor, d * 2f) : Color.Lerp(baseColor, dark, Math.Min(1f, (d - 0.5f) * 2f));
            return col;
        });
        p.Ellipse(cx - r * 0.3f, cy - r * 0.43f, r * 0.3f, r * 0.2f, Color.white.WithAlpha(0.55f));
        p.Circle(cx - r * 0.4f, cy - r * 0.5f, Math.Max(1.5f, r * 0.1f), Color.white.WithAlpha(0.85f));
    }

    public static void DottedLine(Painter p, Vector2 a, Vector2 b, float spacing, float r, Color c)
    {
        float len = Vector2.Distance(a, b);
        for (float d = 0; d <= len; d += spacing)
        {
            var q = Vector2.Lerp(a, b, d / len);
            p.Circle(q.X, q.Y, r + 1.5f, Color.FromHex(0x0B1026).WithAlpha(0.5f));
            p.Circle(q.X, q.Y, r, c);
        }
    }
}
