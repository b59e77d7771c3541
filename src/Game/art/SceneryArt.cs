/*
 * Builds one cached sprite per scenery. Get registers it with a paint callback; Paint then fills
 * the image with a vertical gradient in real pixels and lays the scene's details over it through
 * Scaled, in 120 x 240 coordinates. Positions come from a generator seeded by the scenery, so a
 * picture comes out the same on each run, and adding or reordering Rand calls moves whatever is
 * drawn after them.
 */
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Art;

/// <summary>
/// The painted backgrounds behind the board and the title, 8.75 x 17.5 world units: taller
/// than the view, so the play camera (fitted to 0.4 of the height) shows its middle.
/// </summary>
public static class SceneryArt
{
    /// <summary>
    /// Keep the 1:2 shape: Scaled takes one factor from the width (180 / 120 = 1.5) and uses it for
    /// heights too (240 * 1.5 = 360).
    /// </summary>
    public const int W = 180, H = 360;
    public const float WorldHeight = 17.5f;

    public static Sprite Get(Scenery s) => SpriteCache.Painted("scenery_" + s, W, H, H / WorldHeight, p => Paint(p, s));

    private static void Paint(Painter full, Scenery s)
    {
        var p = new Scaled(full, W / 120f);
        // Dusk has no arm of its own and takes the default, here and in the switch below.
        var (top, bottom, accent) = s switch
        {
            Scenery.Lagoon => (0x0E4C6B, 0x2A8C8F, 0x9FF3E8),
            Scenery.Forest => (0x11262B, 0x2D4A46, 0xC9F29B),
            Scenery.Sunset => (0x5A2A6E, 0xE07A4A, 0xFFD88A),
            Scenery.Night => (0x070B22, 0x27235A, 0xE8ECFF),
            Scenery.Title => (0x1A2B66, 0x6B3F8E, 0xFFE58A),
            _ => (0x233A73, 0x5C3F7E, 0xFFFFFF),
        };
        var a = Color.FromHex((uint)top);
        var b = Color.FromHex((uint)bottom);
        var acc = Color.FromHex((uint)accent);
        for (int y = 0; y < H; y++)
        {
            // Dividing by H - 1 makes the last row exactly the bottom colour.
            var c = Color.Lerp(a, b, y / (float)(H - 1));
            for (int x = 0; x < W; x++) full.Image.SetPixel(x, y, c);
        }
        const float w = 120, h = 240;
        // Dusk (0) starts from 17 and Lagoon (1) from 7936, so reordering the enum changes the
        // pictures.
        uint seed = (uint)s * 7919u + 17u;
        // The shift binds before the mask, so bits 8 to 23 are used, giving 0 to 1 with both ends
        // possible.
        float Rand() { seed = seed * 1103515245 + 12345; return (seed >> 8 & 0xFFFF) / 65535f; }

        switch (s)
        {
            case Scenery.Lagoon:
                // Rising bubbles and soft light shafts.
                for (int i = 0; i < 5; i++)
                {
                    float x0 = Rand() * w;
                    // A shaft leans right and widens from 14 at the top to 30 at the bottom.
                    p.Polygon(new Vector2[] { new(x0, 0), new(x0 + 14, 0), new(x0 + 34, h), new(x0 + 4, h) }, acc.WithAlpha(0.05f));
                }
                for (int i = 0; i < 26; i++)
                    p.Ring(Rand() * w, Rand() * h, 1.5f + Rand() * 3.5f, 1f, acc.WithAlpha(0.25f + Rand() * 0.2f));
                break;
            case Scenery.Forest:
                for (int i = 0; i < 7; i++)
                {
                    bool left = i % 2 == 0;
                    // Trees alternate sides, centred at -6 to 16 or 104 to 126, which leaves the
                    // middle open.
                    float x0 = left ? Rand() * 22 - 6 : w - Rand() * 22 + 6;
                    float ty = 40 + Rand() * 120;
                    var shade = Color.FromHex(0x0E2A1E).WithAlpha(0.55f + Rand() * 0.25f);
                    p.Polygon(new Vector2[] { new(x0, ty), new(x0 + 16, ty + 60), new(x0 - 16, ty + 60) }, shade);
                    p.Polygon(new Vector2[] { new(x0, ty + 30), new(x0 + 20, ty + 100), new(x0 - 20, ty + 100) }, shade);
                    p.Rect(x0 - 3, ty + 100, x0 + 3, h, shade);
                }
                for (int i = 0; i < 24; i++) p.Circle(Rand() * w, Rand() * h * 0.8f, 1 + Rand(), acc.WithAlpha(0.35f + Rand() * 0.3f));
                break;
            case Scenery.Sunset:
                p.Circle(w * 0.7f, h * 0.62f, 22, acc.WithAlpha(0.55f));
                p.Circle(w * 0.7f, h * 0.62f, 16, acc.WithAlpha(0.75f));
                for (int i = 0; i < 6; i++)
                {
                    float cy = 30 + Rand() * 140, cx = Rand() * w;
                    p.Ellipse(cx, cy, 16 + Rand() * 14, 3 + Rand() * 3, Color.FromHex(0xFFB38A).WithAlpha(0.3f));
                }
                break;
            case Scenery.Night:
                for (int i = 0; i < 70; i++) p.Circle(Rand() * w, Rand() * h * 0.85f, 0.5f + Rand() * 0.8f, acc.WithAlpha(0.3f + Rand() * 0.6f));
                p.Circle(w * 0.25f, h * 0.2f, 11, acc.WithAlpha(0.85f));
                // A disc in the sky's top colour, shifted right and up, covers part of the moon
                // and leaves a crescent; it has to be drawn after the moon.
                p.Circle(w * 0.25f + 5, h * 0.2f - 3, 10, a);
                break;
            case Scenery.Title:
                // Stars stop at y 168, above the hills, whose tops reach about 194.
                for (int i = 0; i < 50; i++) p.Circle(Rand() * w, Rand() * h * 0.7f, 0.5f + Rand() * 0.9f, Color.white.WithAlpha(0.25f + Rand() * 0.4f));
                // Rolling hills at the bottom.
                p.Ellipse(w * 0.2f, h * 0.98f, w * 0.6f, 40, Color.FromHex(0x2F6B3A));
                p.Ellipse(w * 0.85f, h * 1.0f, w * 0.55f, 46, Color.FromHex(0x3E8A47));
                break;
            default:
                for (int i = 0; i < 45; i++) p.Circle(Rand() * w, Rand() * h * 0.75f, 0.5f + Rand() * 0.7f, acc.WithAlpha(0.2f + Rand() * 0.3f));
                break;
        }
    }

    /// <summary>Paints in the coordinates of a 120 x 240 picture on a larger one.</summary>
    private sealed class Scaled(Painter p, float k)
    {
        public void Circle(float x, float y, float r, Color c) => p.Circle(x * k, y * k, r * k, c);
        public void Ring(float x, float y, float r, float t, Color c) => p.Ring(x * k, y * k, r * k, t * k, c);
        public void Ellipse(float x, float y, float rx, float ry, Color c) => p.Ellipse(x * k, y * k, rx * k, ry * k, c);
        public void Rect(float x0, float y0, float x1, float y1, Color c) => p.Rect(x0 * k, y0 * k, x1 * k, y1 * k, c);
        /// <summary>
        /// Scales into a new array, leaving the caller's points as they were.
        /// </summary>
        public void Polygon(Vector2[] pts, Color c) => p.Polygon(pts.Select(q => q * k).ToArray(), c);
    }
}
