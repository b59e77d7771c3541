/*
 * Paints the sprites of the boosts, lamps, coin and power-up effects in code. Each picture goes
 * through Make, which hands a name, a pixel size, a scale and a paint callback to
 * SpriteCache.Painted. The callbacks work in pixels with y running downwards, and later strokes
 * cover earlier ones. In Shape the first function is a signed distance, negative inside the
 * figure, and the second gives the colour at a point.
 */
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Mechanics;

/// <summary>Pictures of the power-up effects, the boost and lamp buttons and the swap button, painted in code.</summary>
public static class PowerupArt
{
    private static Sprite Make(string name, int w, int h, float ppu, Action<Painter> paint, Vector2? pivot = null) =>
        SpriteCache.Painted(name, w, h, ppu, paint, pivot);

    private static readonly Color[] RainbowColours =
    {
        Color.FromHex(0xF0413C), Color.FromHex(0xFF8A1F), Color.FromHex(0xFFC928),
        Color.FromHex(0x3CC94A), Color.FromHex(0x2F8CFF), Color.FromHex(0xA85BE0),
    };

    /// <summary>
    /// C# keeps the sign of a remainder, so 6 is added before the second modulo: -1 becomes 5 and 6
    /// becomes 0. Callers can therefore pass a counter that keeps growing. The 6 must equal the
    /// length of RainbowColours.
    /// </summary>
    public static Color Rainbow(int i) => RainbowColours[((i % 6) + 6) % 6];

    /// <summary>The multicolour shot: six wedges under the usual gloss.</summary>
    public static Sprite RainbowBubble => Make("boost_rainbow_bubble", BubbleArt.Size, BubbleArt.Size, BubbleArt.PixelsPerUnit, p =>
    {
        // The centre is fixed at 32, so the disc sits in the middle as long as BubbleArt.Size is
        // 64.
        const float c = 32f;
        p.Shape((x, y) => Vector2.Distance(new(x, y), new(c, c)) - 29f, (x, y) =>
        {
            // Atan2 gives -π to π, and adding π shifts that to 0 to 2π. Straight below the centre
            // the result is 1.5π, which holds 4.5 steps of π/3, so wedge 4, blue. The modulo folds
            // the very end of the turn, 6, back to 0.
            float a = MathF.Atan2(y - c, x - c) + MathF.PI;
            int wedge = (int)(a / (MathF.PI / 3f)) % 6;
            // Runs from 0 at the centre to 1 at the rim; squared, it darkens the edge by 25% but
            // the halfway point by about 6%.
            float d = Vector2.Distance(new(x, y), new(c, c)) / 29f;
            return Color.Lerp(Rainbow(wedge), Color.black, 0.25f * d * d);
        });
        p.Ellipse(24, 21, 10, 6, Color.white.WithAlpha(0.55f));
        p.Circle(20, 19, 3, Color.white.WithAlpha(0.85f));
        p.Ring(c, c, 29, 2, Color.white.WithAlpha(0.45f));
    });

    /// <summary>One leaf of the vine, its stem at the bottom.</summary>
    public static Sprite Leaf => Make("fx_leaf", 64, 72, 100f, p =>
    {
        // The stem's foot is at y = 70, near the bottom edge, to match the bottom-centre pivot
        // passed below; moving one without the other makes the leaf turn about a point off its
        // stem.
        p.Line(32, 70, 32, 8, 5f, Color.FromHex(0x2E6B1E));
        p.Polygon(new Vector2[] { new(32, 40), new(10, 30), new(6, 14), new(22, 18), new(32, 32) }, Color.FromHex(0x5DBB3A));
        p.Polygon(new Vector2[] { new(32, 56), new(56, 46), new(60, 28), new(44, 32), new(32, 48) }, Color.FromHex(0x7ED957));
        p.Polygon(new Vector2[] { new(32, 20), new(24, 8), new(32, 0), new(40, 8) }, Color.FromHex(0x9BE86A));
        p.Line(32, 38, 14, 22, 1.5f, Color.FromHex(0x2E6B1E).WithAlpha(0.7f));
        p.Line(32, 52, 52, 36, 1.5f, Color.FromHex(0x2E6B1E).WithAlpha(0.7f));
    }, new Vector2(0.5f, 0f));

    /// <summary>A crest of water, white foam on top.</summary>
    public static Sprite Wave => Make("fx_wave", 96, 64, 100f, p =>
    {
        p.Shape((x, y) =>
        {
            // One full sine period spans the 96 pixels, so both side edges meet at y = 26. The
            // surface swings between y = 36 at x = 24 and y = 16 at x = 72, and the water fills
            // what lies below it.
            float crest = 26f + 10f * MathF.Sin(x / 96f * MathF.PI * 2f);
            return crest - y;
        }, (x, y) => Color.Lerp(Color.FromHex(0x8FE3FF), Color.FromHex(0x1668C7), Math.Clamp((y - 20f) / 44f, 0f, 1f)).WithAlpha(0.85f));
        p.Shape((x, y) =>
        {
            // Must stay the same curve as the water above, or the foam, 3 pixels to either side of
            // it, leaves the surface.
            float crest = 26f + 10f * MathF.Sin(x / 96f * MathF.PI * 2f);
            return MathF.Abs(y - crest) - 3f;
        }, (_, _) => Color.white.WithAlpha(0.9f));
    });

    /// <summary>A soft glow, tinted by its renderer.</summary>
    public static Sprite Glow => Make("fx_glow", 64, 64, 100f, p =>
        p.Shape((x, y) => Vector2.Distance(new(x, y), new(32, 32)) - 31f,
            (x, y) => Color.white.WithAlpha(MathF.Pow(Math.Clamp(1f - Vector2.Distance(new(x, y), new(32, 32)) / 31f, 0f, 1f), 1.6f))));

    /// <summary>A tongue of flame, tinted by its renderer (white core).</summary>
    public static Sprite Flame => Make("fx_flame", 32, 48, 100f, p =>
    {
        p.Polygon(new Vector2[] { new(16, 2), new(26, 20), new(28, 34), new(22, 46), new(10, 46), new(4, 34), new(6, 20) }, Color.white.WithAlpha(0.8f));
        p.Polygon(new Vector2[] { new(16, 16), new(22, 30), new(20, 42), new(12, 42), new(10, 30) }, Color.white);
    });

    // ---------- buttons ----------

    /// <summary>Round button face.</summary>
    public static Sprite ButtonFace(string name, Color main, Color rim) => Make("btn_" + name, 96, 96, 100f, p =>
    {
        // Painted back to front with shifted centres: the rim shows 4 pixels at the top and 6 at
        // the bottom, which makes the face look raised. The colours are not part of the sprite
        // name, so the callers keep one fixed pair per name.
        p.Circle(48, 50, 44, Color.black.WithAlpha(0.35f));
        p.Circle(48, 47, 43, rim);
        p.Circle(48, 46, 38, main);
        p.Ellipse(40, 30, 20, 10, Color.white.WithAlpha(0.25f));
    });

    /// <summary>The icon of a boost.</summary>
    public static Sprite BoostIcon(BoostType t) => Make("boost_icon_" + t, 64, 64, 100f, p =>
    {
        switch (t)
        {
            case BoostType.ExtraSwitchBallsBoost:
                p.Circle(20, 40, 12, Palette.Of(ItemColor.RED));
                p.Circle(44, 40, 12, Palette.Of(ItemColor.GREEN));
                p.Circle(32, 20, 12, Palette.Of(ItemColor.YELLOW));
                foreach (var (x, y) in new[] { (20f, 40f), (44f, 40f), (32f, 20f) }) p.Ellipse(x - 4, y - 5, 4, 2.5f, Color.white.WithAlpha(0.6f));
                // The plus of "one more", soft-edged and clear of the picture's edge (a big offer shows it large).
                p.Line(48, 12, 60, 12, 4.5f, Color.white);
                p.Line(54, 6, 54, 18, 4.5f, Color.white);
                break;
            case BoostType.ColorBallBoost:
                p.Shape((x, y) => Vector2.Distance(new(x, y), new(32, 32)) - 26f, (x, y) =>
                {
                    float a = MathF.Atan2(y - 32, x - 32) + MathF.PI;
                    // No modulo is needed here, because Rainbow wraps the index 6 that the end of
                    // the turn can give.
                    return Rainbow((int)(a / (MathF.PI / 3f)));
                });
                p.Ellipse(25, 22, 8, 5, Color.white.WithAlpha(0.6f));
                break;
            default:
                p.Ring(32, 32, 22, 4, Color.white);
                p.Ring(32, 32, 10, 3, Color.FromHex(0xFFD23F));
                p.Line(32, 2, 32, 20, 4, Color.white);
                p.Line(32, 44, 32, 62, 4, Color.white);
                p.Line(2, 32, 20, 32, 4, Color.white);
                p.Line(44, 32, 62, 32, 4, Color.white);
                break;
        }
    });

    /// <summary>Two curved arrows chasing each other: the swap.</summary>
    public static Sprite SwapIcon => Make("btn_swap", 96, 96, 100f, p =>
    {
        p.Circle(48, 50, 40, Color.black.WithAlpha(0.3f));
        p.Circle(48, 47, 38, Color.FromHex(0x2A6FB8));
        p.Circle(48, 46, 33, Color.FromHex(0x3C8DDE));
        var arc = Color.white;
        for (int half = 0; half < 2; half++)
        {
            // Each arc spans π - 0.9, about 2.24 radians, which leaves a 0.9 gap before the other
            // arc for the arrowhead.
            float a0 = half * MathF.PI + 0.35f, a1 = a0 + MathF.PI - 0.9f;
            // Steps of 0.08 at radius 20 put the dots 1.6 pixels apart, well under their 3.4
            // radius, so they merge into one stroke.
            for (float a = a0; a < a1; a += 0.08f)
                p.Circle(48 + 20 * MathF.Cos(a), 46 + 20 * MathF.Sin(a), 3.4f, arc);
            var tip = new Vector2(48 + 20 * MathF.Cos(a1), 46 + 20 * MathF.Sin(a1));
            var tan = new Vector2(-MathF.Sin(a1), MathF.Cos(a1));
            var nrm = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // The head reaches 11 pixels along the direction of travel and 9 to either side of the
            // stroke, so both arrows point the same way round.
            p.Polygon(new[] { tip + tan * 11, tip + nrm * 9, tip - nrm * 9 }, arc);
        }
    });

    public static Sprite Coin => Make("icon_coin", 48, 48, 100f, p =>
    {
        p.Circle(24, 25, 21, Color.FromHex(0xB8860B));
        p.Circle(24, 24, 19, Color.FromHex(0xFFC928));
        p.Ring(24, 24, 13, 2.5f, Color.FromHex(0xE0A010));
        p.Ellipse(18, 16, 6, 4, Color.white.WithAlpha(0.55f));
    });

    /// <summary>The ring shown round a full lamp.</summary>
    public static Sprite LampGlow => Make("lamp_glow", 96, 96, 100f, p =>
    {
        // The band covers radii 29 to 47, one pixel short of the picture's edge. Its alpha peaks
        // at 38 and falls to 0 at both borders; at 42.5 it is half.
        p.Shape((x, y) => MathF.Abs(Vector2.Distance(new(x, y), new(48, 48)) - 38f) - 9f,
            (x, y) => Color.FromHex(0xFFF3B0).WithAlpha(Math.Clamp(1f - MathF.Abs(Vector2.Distance(new(x, y), new(48, 48)) - 38f) / 9f, 0f, 1f)));
    });
}
