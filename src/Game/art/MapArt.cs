/*
 * Paints the level map's pictures in code: land, road, scenery, level buttons, hero and counters.
 * The fixed ones are static fields, set in the order written when the class initialises; Flower
 * and SolidStars are methods because their picture depends on an argument. Land is filled row by
 * row from LandAt, while the other pictures go through Make to SpriteCache.Painted, each under its
 * own name. Coordinates are pixels with y growing downwards, and later shapes cover earlier ones,
 * so the order of the paint calls decides what lies in front.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Art;

/// <summary>The level map's pictures: the land, its road, the level buttons and the hero.</summary>
public static class MapArt
{
    /// <summary>
    /// The size in world units is pixels divided by ppu: the 64 by 80 tree at 64 comes out 1 by
    /// 1.25 units before any scaling. The pivot is a fraction of the picture, with its y counted up
    /// from the bottom edge, against the painter's y.
    /// </summary>
    private static Sprite Make(string name, int w, int h, float ppu, Action<Painter> paint, Vector2? pivot = null) =>
        SpriteCache.Painted(name, w, h, ppu, paint, pivot);

    /// <summary>The land from the meadows at the start up to the snow at the top, bottom to top.</summary>
    public static readonly Color[] LandStops =
    {
        Color.FromHex(0x6DBB4F), Color.FromHex(0x58A845), Color.FromHex(0x3E8C4A), Color.FromHex(0x4D9A52),
        Color.FromHex(0xB9C46A), Color.FromHex(0xE2C98A), Color.FromHex(0xD9B77A), Color.FromHex(0xA9B7C4),
        Color.FromHex(0xDCE6F0), Color.FromHex(0xEEF4FA),
    };

    /// <summary>
    /// Blends the two stops on either side of f, where 0 is the bottom of the map and 1 the top;
    /// values outside that range take the nearest end colour. The ten stops are evenly spaced, so
    /// adding one shifts where the others fall.
    /// </summary>
    public static Color LandAt(float f)
    {
        // Ten stops make nine gaps, so f = 0.5 becomes 4.5: halfway between stops 4 and 5.
        f = Math.Clamp(f, 0f, 1f) * (LandStops.Length - 1);
        // At f = 1 the scaled value is 9; holding i at 8 keeps i + 1 inside the array, and the
        // blend fraction of 1 still gives the last stop exactly.
        int i = Math.Min((int)f, LandStops.Length - 2);
        return Color.Lerp(LandStops[i], LandStops[i + 1], f - i);
    }

    /// <summary>A tall strip of the land's colours, stretched over the whole map.</summary>
    public static readonly Sprite Land = new("map_land", 4, 512, 1f, () =>
    {
        // The colour changes only from row to row, so four columns are enough for a strip that
        // gets stretched.
        var img = new RgbaImage(4, 512);
        for (int y = 0; y < 512; y++)
        {
            // Row 0 is the top of the picture, hence the flip: y = 0 asks for the snow at 1 and y
            // = 511 for the meadow at 0. Dividing by 511, not 512, lets the last row reach 0
            // exactly.
            var c = LandAt(1f - y / 511f);
            for (int x = 0; x < 4; x++) img.SetPixel(x, y, c);
        }
        return img;
    });

    /// <summary>A soft patch of lighter or darker ground, tinted by the renderer.</summary>
    public static readonly Sprite Patch = Make("map_patch", 128, 64, 64, p =>
    {
        // Six faint ellipses shrink from 60 by 28 to 20 by 8 round one centre. Their overlap
        // builds from 0.08 opacity at the rim to about 0.39 in the middle, which gives the soft
        // edge without a gradient.
        for (int i = 0; i < 6; i++) p.Ellipse(64, 32, 60 - i * 8, 28 - i * 4, Color.white.WithAlpha(0.08f));
    });

    // ---------- the road ----------

    public static readonly Sprite RoadEdge = Make("map_road_edge", 48, 48, 64, p => p.Circle(24, 24, 22, Color.FromHex(0x8A6234)));
    /// <summary>
    /// The same disc as RoadEdge, radius 22 on 48 pixels, so a visible border has to come from how
    /// the two are scaled or layered when drawn.
    /// </summary>
    public static readonly Sprite RoadFill = Make("map_road_fill", 48, 48, 64, p => p.Circle(24, 24, 22, Color.FromHex(0xF0D59C)));
    public static readonly Sprite RoadDot = Make("map_road_dot", 16, 16, 64, p => p.Circle(8, 8, 6, Color.FromHex(0xFFF6DE)));

    // ---------- scenery ----------

    public static readonly Sprite Tree = Make("map_tree", 64, 80, 64, p =>
    {
        // The shadow's centre, 6 pixels above the bottom edge, nearly matches the pivot (0.08 of
        // 80 is 6.4), so the tree stands where it is placed. Moving the foot of the picture means
        // moving the pivot too.
        p.Ellipse(32, 74, 20, 5, Color.black.WithAlpha(0.22f));
        // The trunk starts at 48 although the crown reaches down to about 55; the overlap leaves
        // no gap between them.
        p.Rect(28, 48, 36, 74, Color.FromHex(0x7A4E2A), 3);
        p.Circle(32, 30, 25, Color.FromHex(0x2F7D32));
        p.Circle(22, 36, 16, Color.FromHex(0x2F7D32));
        p.Circle(42, 36, 16, Color.FromHex(0x2F7D32));
        // The lighter leaves must follow the dark ones, which would otherwise hide them.
        p.Circle(28, 24, 15, Color.FromHex(0x43A047));
        p.Circle(38, 30, 12, Color.FromHex(0x43A047));
        p.Ellipse(25, 18, 7, 4, Color.white.WithAlpha(0.25f));
    }, new Vector2(0.5f, 0.08f));

    public static readonly Sprite Pine = Make("map_pine", 56, 88, 64, p =>
    {
        p.Ellipse(28, 83, 16, 4, Color.black.WithAlpha(0.22f));
        p.Rect(24, 66, 32, 84, Color.FromHex(0x6B4423), 2);
        var dark = Color.FromHex(0x1F5F3A); var light = Color.FromHex(0x2E7D4F);
        // The tiers go from the lowest up, and each next one covers the tip of the tier below:
        // this tip is at y = 36, while the next tier's base is at 52.
        p.Polygon(new Vector2[] { new(4, 70), new(28, 36), new(52, 70) }, dark);
        p.Polygon(new Vector2[] { new(9, 52), new(28, 18), new(47, 52) }, light);
        p.Polygon(new Vector2[] { new(14, 34), new(28, 4), new(42, 34) }, dark);
    }, new Vector2(0.5f, 0.06f));

    /// <summary>
    /// Repeats Pine's canvas, pivot, trunk and three tiers, so either can take the other's place
    /// without shifting. The numbers are copied, so a change of outline has to be made in both.
    /// </summary>
    public static readonly Sprite SnowPine = Make("map_snow_pine", 56, 88, 64, p =>
    {
        p.Ellipse(28, 83, 16, 4, Color.black.WithAlpha(0.18f));
        p.Rect(24, 66, 32, 84, Color.FromHex(0x6B4423), 2);
        p.Polygon(new Vector2[] { new(4, 70), new(28, 36), new(52, 70) }, Color.FromHex(0x2F6B58));
        p.Polygon(new Vector2[] { new(9, 52), new(28, 18), new(47, 52) }, Color.FromHex(0x3C7C66));
        p.Polygon(new Vector2[] { new(14, 34), new(28, 4), new(42, 34) }, Color.FromHex(0x2F6B58));
        // At y = 20 the tier beneath is about 7.5 pixels wide on either side of the middle; the
        // cap's 8 covers its edges fully.
        p.Polygon(new Vector2[] { new(20, 20), new(28, 4), new(36, 20) }, Color.white);
        // These two ledges of snow lie along the bases of the middle and lowest tiers, at y = 52
        // and 70, and move with them.
        p.Ellipse(28, 52, 12, 3, Color.white.WithAlpha(0.9f));
        p.Ellipse(28, 70, 16, 3, Color.white.WithAlpha(0.9f));
    }, new Vector2(0.5f, 0.06f));

    public static readonly Sprite Bush = Make("map_bush", 56, 36, 64, p =>
    {
        p.Ellipse(28, 32, 24, 4, Color.black.WithAlpha(0.2f));
        p.Circle(16, 22, 11, Color.FromHex(0x3F9142));
        p.Circle(40, 22, 11, Color.FromHex(0x3F9142));
        p.Circle(28, 16, 13, Color.FromHex(0x4CAF50));
        p.Circle(24, 12, 3, Color.FromHex(0xE53935));
        p.Circle(36, 18, 3, Color.FromHex(0xE53935));
    }, new Vector2(0.5f, 0.1f));

    /// <summary>
    /// The kind is part of the name so that different flowers do not share one. Kinds other than 0,
    /// 1 and 2 get the last petal colour, still under their own names.
    /// </summary>
    public static Sprite Flower(int kind) => Make("map_flower_" + kind, 20, 20, 64, p =>
    {
        var petals = kind switch { 0 => 0xFFFFFF, 1 => 0xFFD54F, 2 => 0xF06292, _ => 0xBA68C8 };
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2 / 5;
            // Petals sit 72 degrees apart, 5 pixels from the centre. Neighbours are about 5.9
            // pixels apart, less than their 7.2 diameter, so they touch; the outer reach of 8.6
            // stays inside the 10 available.
            p.Circle(10 + MathF.Cos(a) * 5, 10 + MathF.Sin(a) * 5, 3.6f, Color.FromHex((uint)petals));
        }
        p.Circle(10, 10, 2.8f, Color.FromHex(0xFFA000));
    });

    public static readonly Sprite Grass = Make("map_grass", 24, 16, 64, p =>
    {
        // Partly transparent, so the blades take on some of the ground's colour.
        var c = Color.FromHex(0x2E7D32).WithAlpha(0.55f);
        p.Line(6, 15, 3, 4, 2, c);
        p.Line(12, 15, 12, 1, 2, c);
        p.Line(18, 15, 21, 5, 2, c);
    }, new Vector2(0.5f, 0.05f));

    public static readonly Sprite Rock = Make("map_rock", 48, 32, 64, p =>
    {
        p.Ellipse(24, 28, 20, 4, Color.black.WithAlpha(0.2f));
        p.Ellipse(22, 18, 18, 12, Color.FromHex(0x8D8F94));
        p.Ellipse(32, 21, 11, 8, Color.FromHex(0x9EA1A6));
        p.Ellipse(17, 13, 7, 4, Color.white.WithAlpha(0.3f));
    }, new Vector2(0.5f, 0.12f));

    public static readonly Sprite Pond = Make("map_pond", 128, 72, 64, p =>
    {
        p.Ellipse(64, 36, 62, 34, Color.FromHex(0x8A6234).WithAlpha(0.5f));
        // Four pixels smaller each way than the ellipse below it, which leaves the earth showing
        // as a bank.
        p.Ellipse(64, 36, 58, 30, Color.FromHex(0x3DA5D9));
        p.Ellipse(60, 32, 46, 21, Color.FromHex(0x5BC0EB));
        p.Ellipse(44, 24, 14, 4, Color.white.WithAlpha(0.5f));
        p.Ellipse(84, 44, 10, 3, Color.white.WithAlpha(0.35f));
    });

    public static readonly Sprite Cactus = Make("map_cactus", 40, 64, 64, p =>
    {
        p.Ellipse(20, 60, 14, 3, Color.black.WithAlpha(0.2f));
        var g = Color.FromHex(0x4E8F3A);
        p.Rect(15, 8, 25, 60, g, 5);
        p.Rect(4, 22, 12, 40, g, 4);
        // This bar runs 3 pixels into the trunk, as the right arm's does, so the rounded corners
        // leave no gap; the shared opaque colour hides the joint.
        p.Rect(4, 36, 18, 42, g, 3);
        p.Rect(28, 14, 36, 34, g, 4);
        p.Rect(22, 28, 36, 34, g, 3);
        p.Line(20, 12, 20, 56, 1.5f, Color.FromHex(0x6DB152));
    }, new Vector2(0.5f, 0.06f));

    public static readonly Sprite Dune = Make("map_dune", 128, 48, 64, p =>
    {
        // The ellipse reaches down to y = 66 in a picture 48 high, so only its upper part is seen
        // and the dune gets a flat foot.
        p.Ellipse(64, 44, 62, 22, Color.FromHex(0xCFA766));
        p.Ellipse(56, 42, 50, 16, Color.FromHex(0xE8C887));
    }, new Vector2(0.5f, 0.1f));

    public static readonly Sprite Mountain = Make("map_mountain", 160, 112, 64, p =>
    {
        p.Polygon(new Vector2[] { new(0, 110), new(62, 14), new(124, 110) }, Color.FromHex(0x7C8A9C));
        p.Polygon(new Vector2[] { new(62, 14), new(124, 110), new(80, 110) }, Color.FromHex(0x66748A));
        // The cap's outer corners lie on the slopes: 28 pixels below the peak the face is about 18
        // wide to either side, hence 44 and 80. Moving the peak means working these out again.
        p.Polygon(new Vector2[] { new(44, 42), new(62, 14), new(80, 42), new(70, 38), new(62, 46), new(54, 38) }, Color.white);
        // The second peak comes after the first one's snow and shading, so it stands in front
        // where they overlap.
        p.Polygon(new Vector2[] { new(70, 110), new(118, 40), new(160, 110) }, Color.FromHex(0x8C99AA));
        p.Polygon(new Vector2[] { new(106, 58), new(118, 40), new(130, 58), new(118, 62) }, Color.white);
    }, new Vector2(0.5f, 0.04f));

    public static readonly Sprite Cloud = Make("map_cloud", 128, 56, 64, p =>
    {
        var c = Color.white.WithAlpha(0.85f);
        p.Circle(40, 32, 20, c);
        p.Circle(66, 24, 24, c);
        p.Circle(92, 32, 18, c);
        p.Rect(24, 32, 106, 50, c, 9);
    });

    public static readonly Sprite Snowman = Make("map_snowman", 40, 60, 64, p =>
    {
        p.Ellipse(20, 57, 14, 3, Color.black.WithAlpha(0.15f));
        p.Circle(20, 42, 14, Color.white);
        p.Circle(20, 20, 10, Color.white);
        p.Circle(17, 18, 1.6f, Color.FromHex(0x222222));
        p.Circle(23, 18, 1.6f, Color.FromHex(0x222222));
        p.Polygon(new Vector2[] { new(20, 21), new(29, 23), new(20, 24) }, Color.FromHex(0xFF8F00));
        // The head ends at y = 30 and the body begins at 28; the scarf is painted last to cover
        // that joint.
        p.Rect(10, 29, 30, 32, Color.FromHex(0xD32F2F), 1);
    }, new Vector2(0.5f, 0.06f));

    /// <summary>The starting camp under level 1: a little tent with a flag.</summary>
    public static readonly Sprite Camp = Make("map_camp", 96, 80, 64, p =>
    {
        p.Ellipse(48, 74, 40, 6, Color.black.WithAlpha(0.2f));
        p.Polygon(new Vector2[] { new(10, 74), new(48, 20), new(86, 74) }, Color.FromHex(0xE65100));
        p.Polygon(new Vector2[] { new(48, 20), new(86, 74), new(60, 74) }, Color.FromHex(0xBF360C));
        p.Polygon(new Vector2[] { new(40, 74), new(48, 46), new(56, 74) }, Color.FromHex(0x3E2723));
        p.Line(48, 22, 48, 4, 2.5f, Color.FromHex(0x5D4037));
        p.Polygon(new Vector2[] { new(49, 4), new(66, 9), new(49, 14) }, Color.FromHex(0xFFD23F));
    }, new Vector2(0.5f, 0.08f));

    /// <summary>The goal at the top of the map: a castle on the summit.</summary>
    public static readonly Sprite Castle = Make("map_castle", 128, 128, 64, p =>
    {
        p.Ellipse(64, 122, 54, 6, Color.black.WithAlpha(0.2f));
        var wall = Color.FromHex(0xB0A89E); var shade = Color.FromHex(0x8F877E); var roof = Color.FromHex(0x5C6BC0);
        p.Rect(24, 60, 104, 122, wall, 2);
        // Battlements 10 wide every 17 pixels leave gaps of 7. They dip 2 pixels into the wall,
        // and the towers painted next cover the outer ones.
        for (int i = 0; i < 5; i++) p.Rect(24 + i * 17, 52, 34 + i * 17, 62, wall, 1);
        p.Rect(8, 40, 32, 122, shade, 2);
        p.Rect(96, 40, 120, 122, shade, 2);
        p.Polygon(new Vector2[] { new(4, 42), new(20, 12), new(36, 42) }, roof);
        p.Polygon(new Vector2[] { new(92, 42), new(108, 12), new(124, 42) }, roof);
        // A radius of 11 on a door 24 wide rounds its head into nearly a full arch.
        p.Rect(52, 86, 76, 122, Color.FromHex(0x4E342E), 11);
        // The pole already touches the top edge, so anything taller needs a higher canvas and a
        // new pivot.
        p.Line(20, 12, 20, 0, 2, Color.FromHex(0x5D4037));
        p.Polygon(new Vector2[] { new(21, 0), new(34, 4), new(21, 8) }, Color.FromHex(0xE53935));
        p.Rect(40, 72, 46, 80, Color.FromHex(0x37474F), 1);
        p.Rect(82, 72, 88, 80, Color.FromHex(0x37474F), 1);
    }, new Vector2(0.5f, 0.05f));

    // ---------- level buttons ----------

    private static Sprite Button(string name, uint rim, uint face, uint light) => Make(name, 96, 96, 100, p =>
    {
        p.Circle(48, 52, 44, Color.black.WithAlpha(0.28f));
        p.Circle(48, 48, 43, Color.FromHex(rim));
        // The face sits 2 pixels above the rim's centre, leaving 9 pixels of rim below and 5
        // above, so the button looks raised.
        p.Circle(48, 46, 36, Color.FromHex(face));
        p.Ellipse(48, 32, 26, 14, Color.FromHex(light).WithAlpha(0.55f));
        p.Ellipse(36, 26, 9, 5, Color.white.WithAlpha(0.55f));
    });

    /// <summary>An open level not won yet.</summary>
    public static readonly Sprite NodeOpen = Button("map_node_open", 0x1E4FA8, 0x3D8BFF, 0x9FC8FF);
    /// <summary>A won level.</summary>
    public static readonly Sprite NodeWon = Button("map_node_won", 0xA86A00, 0xF5B82E, 0xFFE39A);
    /// <summary>A locked level.</summary>
    public static readonly Sprite NodeLocked = Button("map_node_locked", 0x5D636E, 0x8E96A3, 0xC2C8D2);

    /// <summary>The glow behind the level the hero stands on.</summary>
    public static readonly Sprite NodeGlow = Make("map_node_glow", 160, 160, 100, p =>
    {
        // Radii run from 78 down to 43, so the glow climbs from 0.07 opacity at the edge to about
        // 0.44 inside. At equal scale a level button, with its rim of radius 43, covers just the
        // brightest part.
        for (int i = 0; i < 8; i++) p.Circle(80, 80, 78 - i * 5, Color.FromHex(0xFFF3A0).WithAlpha(0.07f));
        p.Ring(80, 80, 54, 5, Color.white.WithAlpha(0.9f));
    });

    public static readonly Sprite Padlock = Make("map_padlock", 48, 56, 100, p =>
    {
        p.Ring(24, 22, 12, 6, Color.FromHex(0x3E4450));
        // Painted after the ring to hide its lower half, which leaves a shackle.
        p.Rect(8, 22, 40, 52, Color.FromHex(0x3E4450), 6);
        p.Rect(11, 25, 37, 49, Color.FromHex(0xFFC94D), 5);
        p.Circle(24, 34, 4, Color.FromHex(0x3E4450));
        p.Rect(22, 34, 26, 44, Color.FromHex(0x3E4450), 1);
    });

    /// <summary>One picture for each number of stars, for the solid star display.</summary>
    public static Sprite SolidStars(int count) => Make("map_solid_stars_" + count, 120, 44, 100, p =>
    {
        // Three stars are painted whatever the count: 2 gives gold, gold, grey, zero or less gives
        // three grey, and 3 or more three gold.
        for (int i = 0; i < 3; i++)
        {
            float cx = 22 + i * 38, cy = i == 1 ? 20 : 24;
            BubbleArt.StarShape(p, cx, cy + 2, 19, 8.5f, Color.FromHex(0x6B4A00));
            BubbleArt.StarShape(p, cx, cy, 17, 7.5f, i < count ? Color.FromHex(0xFFD23F) : Color.FromHex(0x5D6A9A));
        }
    });

    // ---------- the hero and the interface ----------

    public static readonly Sprite Hero = Make("map_hero", 72, 88, 100, p =>
    {
        // A traveller's pack behind the character, then the character itself.
        p.Rect(18, 46, 54, 78, Color.FromHex(0x8D5524), 8);
        p.Rect(22, 50, 50, 58, Color.FromHex(0xA86B33), 3);
        // The figure comes from BubbleArt.Critter, so a change to that drawing changes the map's
        // hero as well.
        BubbleArt.Critter(p, ItemTypes.Tiko, 36, 50, 1.45f);
    }, new Vector2(0.5f, 0.08f));

    public static readonly Sprite Shadow = Make("map_shadow", 64, 24, 100, p => p.Ellipse(32, 12, 30, 10, Color.black.WithAlpha(0.3f)));

    public static readonly Sprite Heart = Make("map_heart", 64, 64, 100, p =>
    {
        var red = Color.FromHex(0xE53950);
        p.Circle(22, 24, 15, red);
        p.Circle(42, 24, 15, red);
        // The side corners fall just inside the circles' rims (14.8 from the centre against a
        // radius of 15), so lobes and point join without a notch.
        p.Polygon(new Vector2[] { new(8.5f, 30), new(32, 56), new(55.5f, 30), new(32, 22) }, red);
        p.Ellipse(20, 20, 6, 4, Color.white.WithAlpha(0.55f));
    });

    public static readonly Sprite Coin = Make("map_coin", 64, 64, 100, p =>
    {
        p.Circle(32, 33, 27, Color.FromHex(0xB27A00));
        p.Circle(32, 31, 26, Color.FromHex(0xFFC93C));
        p.Ring(32, 31, 19, 3, Color.FromHex(0xE0A100));
        p.Rect(29, 20, 35, 42, Color.FromHex(0xE0A100), 2);
        p.Ellipse(24, 20, 7, 4, Color.white.WithAlpha(0.6f));
    });

    public static readonly Sprite Pill = Make("map_pill", 200, 64, 100, p =>
    {
        p.Rect(2, 4, 198, 62, Color.FromHex(0x0D1430).WithAlpha(0.55f), 29);
        // The radius is half the height, 29 of 58, which makes the ends full half circles; the
        // inner layer keeps this with 25 of 50.
        p.Rect(0, 0, 196, 58, Color.FromHex(0x1B2A5C).WithAlpha(0.88f), 29);
        p.Rect(4, 4, 192, 54, Color.FromHex(0x2F4590).WithAlpha(0.5f), 25);
    });
}
