/*
 * Supplies the icons for menus and counters. Each property asks again on every read, passing a
 * name, a size and a paint routine through Make to SpriteCache.Painted; Coin, Star and StarDim
 * hand on pictures from other art classes instead. Simple icons are stacked shapes, later over
 * earlier, while Gear, Retry, Glow and the waves of Sound give Painter.Shape a distance function
 * that is negative inside the shape, so taking the larger of two distances keeps only their
 * overlap.
 */
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Art;

/// <summary>Icons of the menus and counters, painted in code: white where a button tints them.</summary>
public static class MenuArt
{
    /// <summary>
    /// Fixes 100 pixels to the unit, so a 64-pixel icon is 0.64 units wide before scaling.
    /// </summary>
    private static Sprite Make(string name, int w, int h, Action<Painter> paint) => SpriteCache.Painted(name, w, h, 100f, paint);

    /// <summary>
    /// Shared by Home, Video and Lock for their dark details, so a change shows in all three.
    /// </summary>
    private static readonly Color Ink = Color.FromHex(0x10183A);

    /// <summary>A red heart: a life.</summary>
    public static Sprite Heart => Make("icon_heart", 64, 64, p =>
    {
        HeartShape(p, 32, 34, 27, Color.FromHex(0x8E1B2A));
        HeartShape(p, 32, 32, 25, Color.FromHex(0xFF4D6A));
        p.Ellipse(21, 22, 7, 4.5f, Color.white.WithAlpha(0.55f));
    });

    /// <summary>A grey heart: no lives.</summary>
    public static Sprite HeartEmpty => Make("icon_heart_empty", 64, 64, p =>
    {
        // The outer heart matches the one in Heart, so swapping full for empty keeps the size; the
        // smaller inner heart leaves a thicker rim.
        HeartShape(p, 32, 34, 27, Color.FromHex(0x141A36).WithAlpha(0.9f));
        HeartShape(p, 32, 32, 23, Color.FromHex(0x5D6A9A));
    });

    /// <summary>
    /// Here r is half the heart's width, and (cx, cy) is the middle of its height, not the notch.
    /// </summary>
    private static void HeartShape(Painter p, float cx, float cy, float r, Color c)
    {
        // The classic parametric heart, 32 units wide and 29 high before scaling.
        var pts = new Vector2[72];
        float k = r / 16f;
        for (int i = 0; i < pts.Length; i++)
        {
            // Dividing by the number of points, not one less, puts them 5 degrees apart and stops
            // the last from repeating the first.
            float t = i / (float)pts.Length * MathF.Tau;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The curve runs from -17 at the tip to about 12 at the lobes, so adding 2.5 centres
            // it, and the minus turns it upright in a picture whose y grows downwards. With r = 16
            // the notch (t = 0, y = 5) lands 7.5 above cy and the tip 14.5 below.
            pts[i] = new Vector2(cx + x * k, cy - (y + 2.5f) * k);
        }
        p.Polygon(pts, c);
    }

    /// <summary>
    /// This is the power-up coin; MapArt.Coin is a separate drawing that does not follow changes
    /// made here.
    /// </summary>
    public static Sprite Coin => Mechanics.PowerupArt.Coin;

    public static Sprite Star => UiArt.Star;
    public static Sprite StarDim => UiArt.StarDim;

    /// <summary>A white cross for close buttons.</summary>
    public static Sprite Close => Make("icon_close", 48, 48, p =>
    {
        p.Line(14, 14, 34, 34, 7, Color.white);
        p.Line(34, 14, 14, 34, 7, Color.white);
    });

    /// <summary>A white cog wheel: settings.</summary>
    public static Sprite Gear => Make("icon_gear", 64, 64, p =>
    {
        p.Shape((x, y) =>
        {
            float dx = x - 32, dy = y - 32;
            float a = MathF.Atan2(dy, dx);
            float r = MathF.Sqrt(dx * dx + dy * dy);
            // The cosine peaks eight times a turn, and clamping 2.2 times its value flattens peaks
            // and valleys into square teeth between radius 17 and 27.
            float teeth = 22f + 5f * Math.Clamp(MathF.Cos(a * 8) * 2.2f, -1f, 1f);
            // Joins the toothed outline with a hole of radius 9. Towards a tooth, r = 20 gives
            // max(-7, -11) = -7, inside; r = 5 gives max(-22, 4) = 4, in the hole.
            return MathF.Max(r - teeth, 9f - r);
        }, (_, _) => Color.white);
    });

    /// <summary>A white loudspeaker with waves: sound effects.</summary>
    public static Sprite Sound => Make("icon_sound", 64, 64, p =>
    {
        p.Polygon(new Vector2[] { new(10, 24), new(20, 24), new(32, 12), new(32, 52), new(20, 40), new(10, 40) }, Color.white);
        // A ring from 8.5 to 13.5 pixels round (32, 32), cut to the part right of x = 38 so that
        // it reads as a wave.
        p.Shape((x, y) => MathF.Max(MathF.Abs(Vector2.Distance(new(x, y), new(32, 32)) - 11f) - 2.5f, 38 - x), (_, _) => Color.white);
        // The larger wave is also cut to 16 pixels above and below the middle, or its ends would
        // curl further round the speaker.
        p.Shape((x, y) => MathF.Max(MathF.Max(MathF.Abs(Vector2.Distance(new(x, y), new(32, 32)) - 20f) - 2.5f, 40 - x), MathF.Abs(y - 32) - 16), (_, _) => Color.white);
    });

    /// <summary>A white double note: music.</summary>
    public static Sprite Music => Make("icon_music", 64, 64, p =>
    {
        p.Ellipse(19, 46, 8, 6, Color.white);
        p.Ellipse(45, 42, 8, 6, Color.white);
        p.Rect(24, 14, 28, 46, Color.white);
        p.Rect(50, 10, 54, 42, Color.white);
        p.Polygon(new Vector2[] { new(24, 14), new(54, 8), new(54, 17), new(24, 23) }, Color.white);
    });

    /// <summary>A slash laid over a switch's icon when it is off.</summary>
    public static Sprite OffMark => Make("icon_off", 64, 64, p =>
    {
        p.Line(12, 12, 52, 52, 9, Color.FromHex(0x8E1B2A));
        // The same line, 3 pixels thinner, leaves a dark edge of 1.5 on either side.
        p.Line(12, 12, 52, 52, 6, Color.FromHex(0xFF5A5A));
    });

    public static Sprite Pause => Make("icon_pause", 48, 48, p =>
    {
        p.Rect(13, 11, 21, 37, Color.white, 2);
        p.Rect(27, 11, 35, 37, Color.white, 2);
    });

    public static Sprite PlayIcon => Make("icon_play", 48, 48, p =>
        p.Polygon(new Vector2[] { new(15, 10), new(38, 24), new(15, 38) }, Color.white));

    /// <summary>A round arrow: try again.</summary>
    public static Sprite Retry => Make("icon_retry", 48, 48, p =>
    {
        p.Shape((x, y) =>
        {
            float d = MathF.Abs(Vector2.Distance(new(x, y), new(24, 25)) - 13f) - 3f;
            float a = MathF.Atan2(y - 25, x - 24);
            // Angles from -1.9 to -1.0 lie at the top of the ring, as y grows downwards. Forcing
            // the distance to at least 2 puts that stretch outside the shape and opens the gap.
            return a > -1.9f && a < -1.0f ? MathF.Max(d, 2f) : d;
        }, (_, _) => Color.white);
        // The head covers the arc's right-hand end, near (31, 14), so the two join.
        p.Polygon(new Vector2[] { new(27, 4), new(36, 12), new(26, 19) }, Color.white);
    });

    /// <summary>A little house: back to the map.</summary>
    public static Sprite Home => Make("icon_home", 48, 48, p =>
    {
        p.Polygon(new Vector2[] { new(24, 7), new(42, 23), new(6, 23) }, Color.white);
        p.Rect(11, 22, 37, 40, Color.white, 2);
        p.Rect(20, 28, 28, 40, Ink.WithAlpha(0.8f), 1);
    });

    /// <summary>A film clap with a play mark: watch a video.</summary>
    public static Sprite Video => Make("icon_video", 48, 48, p =>
    {
        p.Rect(5, 12, 36, 38, Color.white, 5);
        p.Polygon(new Vector2[] { new(35, 22), new(45, 15), new(45, 35), new(35, 28) }, Color.white);
        p.Polygon(new Vector2[] { new(16, 19), new(26, 25), new(16, 31) }, Ink.WithAlpha(0.85f));
    });

    /// <summary>A bubble with a plus: extra moves.</summary>
    public static Sprite Moves => Make("icon_moves", 64, 64, p =>
    {
        p.Circle(32, 33, 26, Color.FromHex(0x1D5FA8));
        p.Circle(32, 32, 24, Color.FromHex(0x3C8DDE));
        p.Ellipse(24, 22, 8, 5, Color.white.WithAlpha(0.55f));
        p.Rect(29, 20, 35, 44, Color.white, 2);
        p.Rect(20, 29, 44, 35, Color.white, 2);
    });

    /// <summary>A tear drop for the sad face on the fail menu.</summary>
    public static Sprite Tear => Make("icon_tear", 32, 48, p =>
    {
        p.Polygon(new Vector2[] { new(16, 4), new(26, 26), new(6, 26) }, Color.FromHex(0x7CC8FF));
        // At y = 26 the circle is 9.7 wide to either side, close to the triangle's 10, so the
        // sides run on almost smoothly.
        p.Circle(16, 30, 10.5f, Color.FromHex(0x7CC8FF));
        p.Ellipse(12, 28, 3, 5, Color.white.WithAlpha(0.7f));
    });

    /// <summary>A padlock for a locked level.</summary>
    public static Sprite Lock => Make("icon_lock", 48, 48, p =>
    {
        p.Ring(24, 19, 9, 4.5f, Color.FromHex(0xC9D2F0));
        p.Rect(10, 20, 38, 42, Color.FromHex(0xC9D2F0), 5);
        p.Circle(24, 30, 3.5f, Ink);
    });

    /// <summary>The soft gold sunburst behind a reward or a result.</summary>
    public static Sprite Glow => Make("glow_burst", 128, 128, p =>
        p.Shape((x, y) => Vector2.Distance(new(x, y), new(64, 64)) - 62f,
            (x, y) =>
            {
                float d = Vector2.Distance(new(x, y), new(64, 64)) / 62f;
                float a = MathF.Atan2(y - 64, x - 64);
                float rays = 0.5f + 0.5f * MathF.Cos(a * 12);
                // Opacity falls evenly to zero at the rim. Halfway out it is 0.35 on one of the
                // twelve rays and 0.175 between them.
                return Color.FromHex(0xFFE58A).WithAlpha(Math.Clamp((1 - d) * (0.35f + 0.35f * rays), 0f, 1f));
            }));
}
