/*
 * Paints the tutorial artwork for a level number: Paint makes the 380 x 200 card picture and
 * PaintIcon the 150 x 150 icon, both called by TutorialCard through the sprite cache. Each case
 * looks sprites up with B and K, then draws them back to front through Bub and Blit, with lines,
 * arrows and sparks laid over. Coordinates are absolute pixels with y growing downwards.
 * WhatIsShown runs the same two painters on throwaway images while a thread-static recorder is
 * set, so what it reports comes from the drawing code itself and needs no separate list.
 */
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Tutorial;

/// <summary>
/// The cards' pictures: little scenes made of the game's own bubble pictures, with the aim
/// dots, arrows and the hand drawn over them, on the play field's night blue.
/// </summary>
public static class TutorialPictures
{
    private static readonly Color Field = Color.FromHex(0x1E2A4A);
    private static readonly Color FieldLight = Color.FromHex(0x2A3A66);
    private static readonly Color Dot = Color.FromHex(0xFFF4C2);
    private static readonly Color Gold = Color.FromHex(0xFFD23F);
    /// <summary>
    /// Default bubble radius in pixels; Row spacing, the Launcher ring and the hand-placed
    /// coordinates in Paint all depend on it, so a change here moves bubbles away from the arrows
    /// and sparks aimed at them.
    /// </summary>
    private const float R = 22f;

    /// <summary>
    /// Looks up the sprite and, while recording, notes which colour it stands for. That alone does
    /// not count as shown; Bub reports the drawing. TryAdd is used because a card asks for the same
    /// sprite repeatedly, and Add would throw on the second request.
    /// </summary>
    private static Sprite B(ItemColor c)
    {
        var s = BubbleArt.Bubble(c);
        shown?.colourOf.TryAdd(s, c);
        return s;
    }

    private static Sprite K(string name)
    {
        var s = BubbleArt.Get(name);
        shown?.nameOf.TryAdd(s, name);
        return s;
    }

    /// <summary>What a card's pictures show: the bubble colours and the catalogue pictures (pets, specials) drawn.</summary>
    public sealed class Shown
    {
        public readonly HashSet<ItemColor> colours = new();
        public readonly HashSet<string> pictures = new();
        /// <summary>
        /// These two maps turn a drawn sprite back into its colour or name, so the sprite handed to
        /// Bub must match the one B or K returned.
        /// </summary>
        internal readonly Dictionary<Sprite, ItemColor> colourOf = new();
        internal readonly Dictionary<Sprite, string> nameOf = new();

        /// <summary>
        /// Lookup and drawing are kept apart because Paint fetches four colours up front whatever
        /// the level: on level 1 yellow is registered but not drawn, so it stays out of the
        /// colours.
        /// </summary>
        internal void Drawn(Sprite s)
        {
            if (colourOf.TryGetValue(s, out var c)) colours.Add(c);
            if (nameOf.TryGetValue(s, out var n)) pictures.Add(n);
        }
    }

    // Set only while WhatIsShown paints, on its own thread (the cache may paint on workers).
    [ThreadStatic] private static Shown? shown;

    /// <summary>Paints a level's card picture and icon aside and tells what they show, so the card can be checked against its level.</summary>
    public static Shown WhatIsShown(int level)
    {
        var seen = new Shown();
        shown = seen;
        try
        {
            Paint(new Painter(PW0, (int)PH0), level);
            PaintIcon(new Painter(150, 150), level);
        }
        finally { shown = null; }
        return seen;
    }

    /// <summary>Draws a sprite's picture into the rectangle centred at (cx, cy), size w x h.</summary>
    public static void Blit(Painter p, Sprite s, float cx, float cy, float w, float h, float alpha = 1f)
    {
        var img = s.Image;
        int x0 = (int)MathF.Floor(cx - w / 2), y0 = (int)MathF.Floor(cy - h / 2);
        // The extra column and row cover a rectangle that starts between pixels. With cx 190 and w
        // 48.4 the left edge is 165.8, so x runs from 165 to 214; the centres of both end pixels
        // lie outside and are skipped below.
        for (int y = y0; y < y0 + (int)MathF.Ceiling(h) + 1; y++)
            for (int x = x0; x < x0 + (int)MathF.Ceiling(w) + 1; x++)
            {
                // Samples at the pixel's centre. v is flipped because y grows downwards here while
                // v grows upwards in the sprite.
                float u = (x + 0.5f - (cx - w / 2)) / w, v = 1f - (y + 0.5f - (cy - h / 2)) / h;
                if (u < 0 || u > 1 || v < 0 || v > 1) continue;
                var c = img.SampleBilinear(u, v);
                if (c.a <= 0.003f) continue;
                // The fade multiplies the sprite's own alpha, so soft edges stay soft in
                // half-transparent bubbles.
                p.Image.BlendPixel(x, y, c.WithAlpha(c.a * alpha));
            }
    }

    /// <summary>
    /// Draws a bubble sprite in a square of side 2.2 r (48.4 for the default radius) and reports it
    /// to the recorder. A sprite drawn with Blit directly would be missing from WhatIsShown.
    /// </summary>
    private static void Bub(Painter p, Sprite s, float cx, float cy, float r = R, float alpha = 1f)
    {
        shown?.Drawn(s);
        Blit(p, s, cx, cy, r * 2.2f, r * 2.2f, alpha);
    }

    /// <summary>A honeycomb row of bubbles starting at x, one colour per entry (null leaves a gap).</summary>
    private static void Row(Painter p, float x, float y, params Sprite?[] bubbles)
    {
        // The index advances over a null too, so later bubbles keep their places: from x = 118 the
        // entries sit at 118, 163.1, 208.2 and so on. Callers make the honeycomb by starting the
        // next row 22 to the right and about 40 lower.
        for (int i = 0; i < bubbles.Length; i++)
            if (bubbles[i] is { } s) Bub(p, s, x + i * R * 2.05f, y);
    }

    private static void Background(Painter p)
    {
        // A constant negative distance counts as inside everywhere, so the gradient fills the
        // whole picture, lighter at the top.
        p.Shape((x, y) => -1, (x, y) => Color.Lerp(FieldLight, Field, y / p.H));
        // A few faint stars, as on the play field.
        foreach (var (x, y) in new[] { (30f, 150f), (350f, 40f), (200f, 180f), (90f, 110f), (320f, 160f) })
            p.Circle(x, y, 1.6f, Color.white.WithAlpha(0.35f));
    }

    private static void Launcher(Painter p, float cx, float cy, ItemColor c)
    {
        p.Ring(cx, cy, R + 5, 5, Color.FromHex(0x8B5A2B));
        Bub(p, B(c), cx, cy);
    }

    /// <summary>
    /// Undoes PaintHand's fingertip offset of (38 s, 5 s), so callers give the point to touch: tip
    /// (252, 112) at 0.6 puts the hand's origin at (229.2, 109).
    /// </summary>
    private static void Hand(Painter p, float tipX, float tipY, float s = 0.6f) => TutorialArt.PaintHand(p, tipX - 38 * s, tipY - 5 * s, s);

    private static void Spark(Painter p, float cx, float cy, float r, Color c)
    {
        // Eight rays, 45 degrees apart, start at 0.45 r so that the middle of the bubble beneath
        // stays visible.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            p.Line(cx + MathF.Cos(a) * r * 0.45f, cy + MathF.Sin(a) * r * 0.45f, cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, 3.5f, c);
        }
    }

    /// <summary>
    /// The head reaches 8 pixels past b and keeps its size whatever w is, so b should stop short of
    /// the target. The points a and b must differ, as a zero vector has no direction to normalise.
    /// </summary>
    private static void ArrowTo(Painter p, Vector2 a, Vector2 b, Color c, float w = 5)
    {
        p.Line(a.X, a.Y, b.X, b.Y, w, c);
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(-d.Y, d.X);
        p.Polygon(new[] { b + d * 8, b - d * 10 + n * 10, b - d * 10 - n * 10 }, c);
    }

    /// <summary>
    /// The cases must cover the levels in TutorialCard.Levels; another level gets the background
    /// only. Background comes first because it fills the whole picture.
    /// </summary>
    public static void Paint(Painter p, int level)
    {
        Background(p);
        var blue = B(ItemColor.BLUE); var red = B(ItemColor.RED); var green = B(ItemColor.GREEN); var yellow = B(ItemColor.YELLOW);
        switch (level)
        {
            case 1:
                Row(p, 36, 34, red, red, blue, blue, K("pet_Cub"), blue, green, K("pet_Tiko"));
                Row(p, 58, 74, green, red, blue, blue, blue, green, red);
                // The launcher ring stays inside the frame, and the aim reaches the blue pair it points at.
                Launcher(p, 190, 160, ItemColor.BLUE);
                TutorialArt.DottedLine(p, new Vector2(194, 134), new Vector2(236, 96), 12, 3.5f, Dot);
                Hand(p, 252, 112);
                break;
            case 2:
                Row(p, 96, 40, green, green, red, red, blue, blue);
                Row(p, 118, 80, blue, red, null, green, green);
                Bub(p, red, 180, 150);
                ArrowTo(p, new Vector2(180, 124), new Vector2(180, 102), Dot, 4);
                // Centred near the red at (163, 80), which touches the red pair above it and so
                // completes the three.
                Spark(p, 180, 80, 30, Gold);
                p.Rect(262, 130, 362, 176, Color.FromHex(0x141C3D).WithAlpha(0.85f), 20);
                Bub(p, red, 284, 153, 13); Bub(p, red, 312, 153, 13); Bub(p, red, 340, 153, 13);
                break;
            case 3:
                p.Rect(0, 0, 12, PH0, Color.FromHex(0x3B4F95));
                Row(p, 40, 30, K("pet_Cub"), green, green, null, null, null, blue, blue);
                Row(p, 120, 70, green, blue, green, blue);
                Launcher(p, 230, 174, ItemColor.GREEN);
                TutorialArt.DottedLine(p, new Vector2(212, 156), new Vector2(16, 104), 14, 3.5f, Dot);
                // Starts where the first line ends, at the wall, so the two read as one bounced
                // path.
                TutorialArt.DottedLine(p, new Vector2(16, 104), new Vector2(52, 54), 14, 3.5f, Dot);
                Spark(p, 16, 104, 18, Gold);
                break;
            case 4:
                Bub(p, red, 150, 120, 30);
                Bub(p, blue, 240, 120, 30);
                p.Ring(195, 120, 26, 6, Color.FromHex(0x7CFC8A));
                ArrowTo(p, new Vector2(176, 96), new Vector2(214, 96), Color.FromHex(0x7CFC8A));
                ArrowTo(p, new Vector2(214, 144), new Vector2(176, 144), Color.FromHex(0x7CFC8A));
                Hand(p, 196, 128, 0.55f);
                break;
            case 5:
                p.Rect(20, 14, 360, 20, Gold, 3);
                Row(p, 34, 42, red, red, green, blue, blue, green, red, red);
                Row(p, 56, 82, green, blue, null, null, null, red);
                Row(p, 78, 122, blue);
                ArrowTo(p, new Vector2(300, 120), new Vector2(300, 70), Dot);
                ArrowTo(p, new Vector2(80, 120), new Vector2(80, 70), Dot);
                break;
            case 6:
                Row(p, 56, 60, blue, red, green, K("extra_WATER"), red, blue, green);
                // A wide translucent line under a thin white one gives the glow along the
                // washed-away row.
                p.Line(40, 60, 350, 60, 5, Color.FromHex(0x6FD6FF).WithAlpha(0.8f));
                p.Line(40, 60, 350, 60, 2, Color.white);
                Row(p, 78, 100, green, green, blue, red, red, green);
                Spark(p, 191, 60, 34, Color.FromHex(0x6FD6FF));
                break;
            case 7:
                {
                    var ring = new[] { red, green, blue, green, red, blue };
                    for (int i = 0; i < 6; i++)
                    {
                        float a = i * MathF.PI / 3;
                        Bub(p, ring[i], 190 + MathF.Cos(a) * 50, 100 + MathF.Sin(a) * 50);
                    }
                    Bub(p, K("rotation_centre"), 190, 100);
                    for (int i = 0; i < 10; i++)
                    {
                        // The ten dots run from -0.4 to 0.68 radians, clockwise on screen as y
                        // points down; the arrow below takes over at exactly 0.68.
                        float a = -0.4f + i * 0.12f;
                        p.Circle(190 + MathF.Cos(a) * 88, 100 + MathF.Sin(a) * 88, 3.5f, Dot);
                    }
                    ArrowTo(p, new Vector2(190 + MathF.Cos(0.68f) * 88, 100 + MathF.Sin(0.68f) * 88), new Vector2(190 + MathF.Cos(0.9f) * 88, 100 + MathF.Sin(0.9f) * 88), Dot, 4);
                    break;
                }
            case 8:
                // The wild bubble sits between a red pair and a blue pair, so it could finish
                // either.
                Row(p, 96, 60, red, red, K("bubble_WILD_BUBBLE"), blue, blue, green);
                Row(p, 118, 100, green, K("bubble_WILD_BUBBLE"), blue, blue);
                Spark(p, 180, 60, 34, Gold);
                break;
            case 11:
                p.Rect(60, 70, 160, 150, Color.FromHex(0x141C3D), 20);
                p.Circle(110, 110, 32, Color.FromHex(0xF0413C).WithAlpha(0.35f));
                p.Ring(110, 110, 32, 5, Gold);
                Bub(p, K("extra_FIRE"), 110, 110, 24);
                ArrowTo(p, new Vector2(176, 110), new Vector2(236, 110), Dot);
                Bub(p, K("extra_FIRE"), 290, 110, 30);
                Spark(p, 290, 110, 52, Color.FromHex(0xFF7A3C));
                Row(p, 80, 36, red, red, red);
                break;
            case 15:
                Row(p, 80, 70, blue, red, K("breakable_random"), red, green);
                Row(p, 102, 110, green, blue, blue, green);
                ArrowTo(p, new Vector2(262, 150), new Vector2(310, 150), Dot);
                Bub(p, K("breakable_random"), 240, 150, 18, 0.6f);
                Bub(p, yellow, 338, 150, 20);
                break;
            case 17:
                Row(p, 90, 40, blue, blue, red, red, blue);
                Bub(p, K("bubble_Unbreakable"), 200, 100);
                // The faded copy below, with the arrow beside it, shows the stone falling.
                Bub(p, K("bubble_Unbreakable"), 200, 160, R, 0.55f);
                ArrowTo(p, new Vector2(250, 100), new Vector2(250, 160), Dot, 4);
                Spark(p, 156, 40, 28, Gold);
                break;
            case 26:
                Row(p, 80, 40, green, blue, blue, red, red, green, blue);
                Bub(p, K("wormhole"), 190, 100, 30);
                Launcher(p, 190, 176, ItemColor.RED);
                // Only two dots fit in these 16 pixels, and the line ends just short of the
                // wormhole.
                TutorialArt.DottedLine(p, new Vector2(190, 150), new Vector2(190, 134), 12, 3.5f, Dot);
                p.Line(120, 150, 150, 120, 6, Color.FromHex(0xFF7A6A));
                p.Line(150, 150, 120, 120, 6, Color.FromHex(0xFF7A6A));
                break;
            case 41:
                Row(p, 80, 40, red, red, blue, K("bubble_TRANSPARENT"), blue, green, green);
                Launcher(p, 222, 170, ItemColor.BLUE);
                TutorialArt.DottedLine(p, new Vector2(222, 146), new Vector2(222, 66), 13, 3.5f, Dot);
                // Drawn after the row and half transparent, so the glass bubble still shows
                // through the shot taking its place.
                Bub(p, blue, 222, 40, R, 0.5f);
                break;
        }
    }

    /// <summary>
    /// Must agree with PW and PH in TutorialCard, or WhatIsShown would paint at another size than
    /// the real card.
    /// </summary>
    private const float PH0 = 200;
    private const int PW0 = 380;

    /// <summary>The pre-tutorial panel's icon: the new thing alone, large.</summary>
    public static void PaintIcon(Painter p, int level)
    {
        // Centre of the 150-pixel square, and a radius whose 127.6-pixel sprite leaves about 11
        // pixels of margin on each side.
        const float c = 75, r = 58;
        switch (level)
        {
            case 1: Bub(p, K("pet_Cub"), c, c, r * 0.8f); Hand(p, 98, 92, 0.5f); break;
            case 2:
                Bub(p, B(ItemColor.RED), 45, 95, 28); Bub(p, B(ItemColor.RED), 105, 95, 28); Bub(p, B(ItemColor.RED), 75, 45, 28);
                break;
            // Levels 3, 4 and 5 have icons of lines and shapes only, so these add nothing to
            // WhatIsShown.
            case 3:
                TutorialArt.DottedLine(p, new Vector2(110, 140), new Vector2(20, 75), 14, 4.5f, Dot);
                TutorialArt.DottedLine(p, new Vector2(20, 75), new Vector2(100, 14), 14, 4.5f, Dot);
                break;
            case 4: p.Ring(c, c, 44, 9, Color.FromHex(0x7CFC8A)); ArrowTo(p, new Vector2(40, 40), new Vector2(110, 40), Color.FromHex(0x7CFC8A), 8); break;
            case 5: p.Rect(10, 30, 140, 40, Gold, 4); ArrowTo(p, new Vector2(c, 130), new Vector2(c, 56), Color.white, 8); break;
            case 6: Bub(p, K("extra_WATER"), c, c, r); break;
            case 7: Bub(p, K("rotation_centre"), c, c, r); break;
            case 8: Bub(p, K("bubble_WILD_BUBBLE"), c, c, r); break;
            case 11: Bub(p, K("extra_FIRE"), c, c, r); break;
            case 15: Bub(p, K("breakable_random"), c, c, r); break;
            case 17: Bub(p, K("bubble_Unbreakable"), c, c, r); break;
            case 26: Bub(p, K("wormhole"), c, c, r); break;
            case 41: Bub(p, K("bubble_TRANSPARENT"), c, c, r); break;
        }
    }
}
