/*
 * Turns a picture name into a sprite. Get lets ColourBlind swap a plain bubble's name for its
 * marked twin, Exact skips that step, and both end in SpriteCache with a callback that runs Paint
 * on the name. Paint splits the name into a kind and an argument and picks the drawing from them.
 * The shape routines lay opaque and translucent shapes over one another, so the order of calls
 * decides what ends up on top. StarShape also draws ColourBlind's star mark.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Art;

/// <summary>
/// Every bubble picture, painted in code: glossy bubbles of each colour, trapped
/// characters, power-up bubbles and the special kinds. Sprites are cached by name and
/// painted only when something needs their pixels.
/// </summary>
public static class BubbleArt
{
    /// <summary>
    /// The shapes below use fixed pixel coordinates around the centre (32, 32), with a body radius
    /// of 30 that leaves a 2 px margin. They do not scale with Size, so changing it alone would
    /// leave the drawings off centre or cut off.
    /// </summary>
    public const int Size = 64;
    /// <summary>64 px over 0.64 world units: a bubble just inside its 0.67 cell.</summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>
    /// The enum member's name goes into the picture name and Paint parses it back, so RED asks for
    /// "bubble_RED". With marks on, Get turns that into "marked_RED".
    /// </summary>
    public static Sprite Bubble(ItemColor c) => Get("bubble_" + c);

    /// <summary>The picture for a catalogue sprite name, or a plain grey bubble for an unknown one.</summary>
    public static Sprite Get(string name)
    {
        // With colour marks on, a plain bubble shows its marked twin.
        return Exact(ColourBlind.Shown(name));
    }

    /// <summary>The picture of exactly that name, whatever the colour-mark switch says.</summary>
    public static Sprite Exact(string name) => SpriteCache.Painted(name, Size, Size, PixelsPerUnit, p => Paint(p, name));

    /// <summary>
    /// The drawing must depend on the name alone, because the sprite is cached under it. A setting
    /// read here would go stale once the sprite was painted, so the colour-mark switch is applied
    /// to the name in Get instead.
    /// </summary>
    private static void Paint(Painter p, string name)
    {
        // The limit of two keeps underscores inside the argument: "bubble_WILD_BUBBLE" gives
        // "bubble" and "WILD_BUBBLE", where a full split would leave only "WILD". A name without
        // an underscore gets an empty argument.
        var parts = name.Split('_', 2);
        string kind = parts[0], arg = parts.Length > 1 ? parts[1] : "";
        switch (kind)
        {
            // An argument that does not parse fails the guard and drops to the grey default rather
            // than throwing. Parsing is case-sensitive, so "bubble_red" does not match RED.
            case "bubble" when Enum.TryParse<ItemColor>(arg, out var c):
                if (c == ItemColor.WILD_BUBBLE) Wild(p);
                else if (c == ItemColor.Unbreakable) Stone(p);
                else if (c == ItemColor.TRANSPARENT) Glass(p);
                else if (c == ItemColor.random) Glossy(p, Color.FromHex(0xB8C2CC));
                else Glossy(p, Palette.Of(c));
                break;
            case "marked" when Enum.TryParse<ItemColor>(arg, out var mc):
                Glossy(p, ColourBlind.PaletteOf(mc));
                // Painted after the body so the mark stays on top. PaintMark draws the dark edge
                // at radius 15.2 and then the white shape at 13, well inside the 30 px bubble.
                ColourBlind.PaintMark(p, ColourBlind.MarkOf(mc), 32, 33, 13f);
                break;
            case "pet" when Enum.TryParse<ItemTypes>(arg, out var t):
                Pet(p, t);
                break;
            case "extra" when Enum.TryParse<Powerups>(arg, out var pu):
                Extra(p, pu);
                break;
            case "breakable":
                Breakable(p, arg);
                break;
            case "wormhole":
                Wormhole(p);
                break;
            case "rotation":
                Gear(p);
                break;
            case "ghost":
                p.Circle(32, 32, 28, Color.white.WithAlpha(0.3f));
                p.Ring(32, 32, 28, 3.5f, Color.white.WithAlpha(0.9f));
                break;
            default:
                Glossy(p, Color.FromHex(0xB8C2CC));
                break;
        }
    }

    // ---------- the shapes ----------

    public static void Glossy(Painter p, Color baseColor, float alpha = 1f)
    {
        var light = Color.Lerp(baseColor, Color.white, 0.45f);
        var dark = Color.Lerp(baseColor, Color.black, 0.45f);
        // The first function is the distance to the edge, below zero inside the circle; the second
        // gives the colour of a pixel.
        p.Shape((x, y) => Vector2.Distance(new(x, y), new(32, 32)) - 30f, (x, y) =>
        {
            // Light from the upper left; the rim darkens a little for a rounder look.
            float d = Vector2.Distance(new(x, y), new(24, 21)) / 44f;
            // Runs from light through baseColor to dark, reaching baseColor at d = 0.5, 22 px from
            // the light spot. The farthest rim point is about 43.6 px away, so d stays just under
            // 1 across the disc.
            var c = d < 0.5f ? Color.Lerp(light, baseColor, d * 2f) : Color.Lerp(baseColor, dark, (d - 0.5f) * 2f);
            float rim = Vector2.Distance(new(x, y), new(32, 32)) / 30f;
            // Starts at 86% of the radius, about 25.8 px out, and grows to a 60% blend towards
            // dark at the edge. At rim = 0.93 the blend is 30%.
            if (rim > 0.86f) c = Color.Lerp(c, dark, (rim - 0.86f) / 0.14f * 0.6f);
            return c.WithAlpha(alpha);
        });
        // The highlights multiply their own opacity by alpha, so they fade together with the body.
        p.Ellipse(23, 19, 9, 6, Color.white.WithAlpha(0.55f * alpha));
        p.Circle(20, 17, 3, Color.white.WithAlpha(0.85f * alpha));
        p.Ellipse(40, 48, 8, 3, Color.white.WithAlpha(0.12f * alpha));
    }

    private static void Wild(Painter p)
    {
        var bands = new[] { ItemColor.RED, ItemColor.ORANGE, ItemColor.YELLOW, ItemColor.GREEN, ItemColor.BLUE, ItemColor.VIOLET };
        p.Shape((x, y) => Vector2.Distance(new(x, y), new(32, 32)) - 30f, (x, y) =>
        {
            // Maps the angle from -pi..pi to 0..1, starting at the left and running clockwise over
            // the top, since y grows downwards. Straight right gives 0.5, so i = 3 and the band is
            // GREEN.
            float ang = MathF.Atan2(y - 32, x - 32) / (2 * MathF.PI) + 0.5f;
            // An angle of exactly pi gives 1 and index 6; the remainder wraps it to 0 instead of
            // reading past the array.
            int i = (int)(ang * bands.Length) % bands.Length;
            var c = Palette.Of(bands[i]);
            float d = Vector2.Distance(new(x, y), new(32, 32)) / 30f;
            return Color.Lerp(Color.Lerp(c, Color.white, 0.35f), c, d);
        });
        // Covers the point where the six wedges meet and gives the star, 9 px to its tips, a plain
        // white ground.
        p.Circle(32, 32, 11, Color.white.WithAlpha(0.9f));
        StarShape(p, 32, 32, 9, 4, Color.FromHex(0xFFB300));
        p.Ellipse(23, 18, 8, 5, Color.white.WithAlpha(0.5f));
    }

    private static void Stone(Painter p)
    {
        // Glossy fills the whole disc, so it has to come before the ring, studs and cross.
        Glossy(p, Color.FromHex(0x6E7580));
        p.Ring(32, 32, 24, 3, Color.FromHex(0x3C424A).WithAlpha(0.8f));
        foreach (var (x, y) in new[] { (32f, 12f), (52f, 32f), (32f, 52f), (12f, 32f) })
        {
            p.Circle(x, y, 3.2f, Color.FromHex(0xC9CED6));
            p.Circle(x - 0.8f, y - 0.8f, 1.2f, Color.white.WithAlpha(0.8f));
        }
        p.Line(22, 22, 42, 42, 4, Color.FromHex(0x3C424A).WithAlpha(0.7f));
        p.Line(42, 22, 22, 42, 4, Color.FromHex(0x3C424A).WithAlpha(0.7f));
    }

    private static void Glass(Painter p)
    {
        // Glossy is not used here: a body of 22% opacity lets what lies behind the bubble show
        // through.
        p.Circle(32, 32, 30, Color.FromHex(0xCFE9FF).WithAlpha(0.22f));
        p.Ring(32, 32, 28.5f, 3, Color.FromHex(0xE8F6FF).WithAlpha(0.85f));
        p.Ellipse(23, 19, 9, 6, Color.white.WithAlpha(0.6f));
        p.Circle(20, 17, 3, Color.white.WithAlpha(0.9f));
    }

    private static void Breakable(Painter p, string arg)
    {
        // A missing or unknown colour, and random, fall back to pale blue, so a bare "breakable"
        // still gets a picture.
        var tint = Enum.TryParse<ItemColor>(arg, out var c) && c != ItemColor.random ? Palette.Of(c) : Color.FromHex(0x9FD8F0);
        Glossy(p, Color.Lerp(tint, Color.white, 0.35f));
        var crack = Color.FromHex(0x2A4B66).WithAlpha(0.75f);
        // The five cracks share end points at (28, 28) and (42, 33); move a joint in each line
        // that uses it, or the crack comes apart.
        p.Line(18, 14, 28, 28, 2.2f, crack);
        p.Line(28, 28, 24, 40, 2.2f, crack);
        p.Line(28, 28, 42, 33, 2.2f, crack);
        p.Line(42, 33, 50, 26, 2f, crack);
        p.Line(42, 33, 44, 48, 2f, crack);
        p.Ring(32, 32, 28.5f, 2.5f, Color.white.WithAlpha(0.6f));
    }

    private static void Wormhole(Painter p)
    {
        p.Shape((x, y) => Vector2.Distance(new(x, y), new(32, 32)) - 30f, (x, y) =>
        {
            float r = Vector2.Distance(new(x, y), new(32, 32)) / 30f;
            float ang = MathF.Atan2(y - 32, x - 32);
            // Three arms, twisted further as r grows. The factor on ang must stay a whole number:
            // the angle jumps by 2 pi at the left, and only whole multiples of that leave the sine
            // without a seam.
            float swirl = 0.5f + 0.5f * MathF.Sin(ang * 3 + r * 9f);
            var deep = Color.FromHex(0x120A24);
            var glow = Color.FromHex(0x8A4DFF);
            // Multiplying by r keeps the middle dark and lets the glow reach full strength only
            // near the rim.
            return Color.Lerp(deep, glow, swirl * r);
        });
        p.Circle(32, 32, 6, Color.black);
        p.Ring(32, 32, 29, 2, Color.FromHex(0xC7A4FF).WithAlpha(0.8f));
    }

    private static void Gear(Painter p)
    {
        var gold = Color.FromHex(0xE0A526);
        var pts = new List<Vector2>();
        // Walks the outline in 15 degree steps, alternating radius 30 and 24, which makes 12
        // teeth. The count must be even, or two tips would meet where the outline closes.
        for (int i = 0; i < 24; i++)
        {
            float a = i / 24f * 2 * MathF.PI;
            float r = (i % 2 == 0) ? 30f : 24f;
            pts.Add(new Vector2(32 + MathF.Cos(a) * r, 32 + MathF.Sin(a) * r));
        }
        p.Polygon(pts, gold);
        p.Circle(32, 32, 20, Color.FromHex(0xF6C945));
        p.Circle(32, 32, 8, Color.FromHex(0x7A5410));
        p.Ellipse(26, 22, 7, 4, Color.white.WithAlpha(0.5f));
    }

    /// <summary>The body colour of a power-up bubble's picture.</summary>
    public static Color ExtraBase(Powerups pu) => pu switch
    {
        Powerups.FIRE => Color.FromHex(0xB0231B),
        Powerups.WATER => Color.FromHex(0x1668C7),
        Powerups.GROW => Color.FromHex(0x2E8B2E),
        Powerups.TRIPLE => Color.FromHex(0x5A3FB8),
        Powerups.MINI_BOMB => Color.FromHex(0x3A3F47),
        _ => Color.FromHex(0xB8C2CC),
    };

    private static void Extra(Painter p, Powerups pu)
    {
        switch (pu)
        {
            case Powerups.FIRE:
                Glossy(p, ExtraBase(pu));
                p.Polygon(new Vector2[] { new(32, 8), new(44, 26), new(46, 40), new(38, 52), new(26, 52), new(18, 40), new(22, 26), new(27, 32) }, Color.FromHex(0xFF7A1A));
                p.Polygon(new Vector2[] { new(32, 22), new(39, 35), new(37, 47), new(27, 47), new(25, 36) }, Color.FromHex(0xFFE14D));
                break;
            case Powerups.WATER:
                Glossy(p, ExtraBase(pu));
                p.Polygon(new Vector2[] { new(32, 10), new(43, 30), new(44, 40), new(38, 50), new(26, 50), new(20, 40), new(21, 30) }, Color.FromHex(0x8FE3FF));
                p.Ellipse(28, 36, 3, 6, Color.white.WithAlpha(0.8f));
                break;
            case Powerups.GROW:
                Glossy(p, ExtraBase(pu));
                p.Polygon(new Vector2[] { new(16, 46), new(22, 26), new(36, 14), new(50, 12), new(48, 28), new(38, 42), new(22, 48) }, Color.FromHex(0x9BE86A));
                p.Line(18, 46, 44, 18, 2.5f, Color.FromHex(0x2E6B1E));
                break;
            case Powerups.TRIPLE:
                Glossy(p, ExtraBase(pu));
                p.Circle(32, 20, 8, Color.FromHex(0xFFD84A));
                p.Circle(22, 38, 8, Color.FromHex(0xFFD84A));
                p.Circle(42, 38, 8, Color.FromHex(0xFFD84A));
                break;
            case Powerups.MINI_BOMB:
                Glossy(p, ExtraBase(pu));
                p.Circle(32, 36, 15, Color.FromHex(0x15171B));
                p.Ellipse(27, 31, 4, 3, Color.white.WithAlpha(0.55f));
                // The cap overlaps the top of the bomb body, the fuse starts on the cap's upper
                // edge, and the spark sits at the fuse's far end.
                p.Rect(28, 16, 36, 23, Color.FromHex(0x8A8F99), 1.5f);
                p.Line(34, 16, 42, 9, 2.5f, Color.FromHex(0xC79B5B));
                StarShape(p, 44, 8, 5, 2, Color.FromHex(0xFFD23F));
                break;
            default:
                Glossy(p, ExtraBase(pu));
                break;
        }
    }

    public static (Color fur, Color accent) PetColours(ItemTypes t) => t switch
    {
        ItemTypes.Cub => (Color.FromHex(0xB7773F), Color.FromHex(0xF3D1A5)),
        ItemTypes.Tiko => (Color.FromHex(0xFF8B2C), Color.FromHex(0xFFF1DC)),
        ItemTypes.Bramo => (Color.FromHex(0x58B84B), Color.FromHex(0xD8F5C4)),
        ItemTypes.Minzel => (Color.FromHex(0xE887C2), Color.FromHex(0xFFE3F3)),
        _ => (Color.FromHex(0xAAAAAA), Color.white),
    };

    /// <summary>A trapped character inside a clear bubble.</summary>
    private static void Pet(Painter p, ItemTypes t)
    {
        // The clear body goes behind the character, while the ring and highlight follow it, so the
        // character seems to sit inside.
        p.Circle(32, 32, 30, Color.FromHex(0xDDF3FF).WithAlpha(0.45f));
        Critter(p, t, 32, 35, 1f);
        p.Ring(32, 32, 28.5f, 3, Color.white.WithAlpha(0.85f));
        p.Ellipse(22, 16, 8, 4.5f, Color.white.WithAlpha(0.7f));
    }

    /// <summary>The character's face, also used for the freed figure.</summary>
    public static void Critter(Painter p, ItemTypes t, float cx, float cy, float s)
    {
        var (fur, accent) = PetColours(t);
        var dark = Color.FromHex(0x2B1A10);
        // Ears and bumps come before the head so that it hides their lower parts. Offsets are
        // multiplied by s; at s = 1 the head is 32 x 28 px and the long ears reach 28 px above cy.
        switch (t)
        {
            case ItemTypes.Tiko: // pointy ears
                p.Polygon(new Vector2[] { new(cx - 15 * s, cy - 6 * s), new(cx - 12 * s, cy - 22 * s), new(cx - 3 * s, cy - 12 * s) }, fur);
                p.Polygon(new Vector2[] { new(cx + 15 * s, cy - 6 * s), new(cx + 12 * s, cy - 22 * s), new(cx + 3 * s, cy - 12 * s) }, fur);
                break;
            case ItemTypes.Minzel: // long ears
                p.Ellipse(cx - 7 * s, cy - 18 * s, 4 * s, 10 * s, fur);
                p.Ellipse(cx + 7 * s, cy - 18 * s, 4 * s, 10 * s, fur);
                p.Ellipse(cx - 7 * s, cy - 18 * s, 2 * s, 7 * s, accent);
                p.Ellipse(cx + 7 * s, cy - 18 * s, 2 * s, 7 * s, accent);
                break;
            case ItemTypes.Bramo: // eye bumps
                p.Circle(cx - 8 * s, cy - 12 * s, 6.5f * s, fur);
                p.Circle(cx + 8 * s, cy - 12 * s, 6.5f * s, fur);
                break;
            default: // round ears
                p.Circle(cx - 12 * s, cy - 12 * s, 6 * s, fur);
                p.Circle(cx + 12 * s, cy - 12 * s, 6 * s, fur);
                p.Circle(cx - 12 * s, cy - 12 * s, 3 * s, accent);
                p.Circle(cx + 12 * s, cy - 12 * s, 3 * s, accent);
                break;
        }
        p.Ellipse(cx, cy, 16 * s, 14 * s, fur);
        p.Ellipse(cx, cy + 5 * s, 9 * s, 6.5f * s, accent);
        // Bramo's eyes sit up on the bumps drawn above; the others have theirs on the face.
        float ey = t == ItemTypes.Bramo ? cy - 12 * s : cy - 3 * s;
        p.Circle(cx - 6 * s, ey, 3 * s, Color.white);
        p.Circle(cx + 6 * s, ey, 3 * s, Color.white);
        // Both pupils shift half a scaled pixel right and down from their eye centres, so the two
        // eyes look the same way.
        p.Circle(cx - 5.5f * s, ey + 0.5f * s, 1.8f * s, dark);
        p.Circle(cx + 6.5f * s, ey + 0.5f * s, 1.8f * s, dark);
        p.Ellipse(cx, cy + 3 * s, 2.4f * s, 1.7f * s, dark);
        p.Line(cx - 3 * s, cy + 7 * s, cx, cy + 8.5f * s, 1.3f * s, dark);
        p.Line(cx, cy + 8.5f * s, cx + 3 * s, cy + 7 * s, 1.3f * s, dark);
        p.Ellipse(cx - 11 * s, cy + 4 * s, 3 * s, 2 * s, Color.FromHex(0xFF7A8A).WithAlpha(0.5f));
        p.Ellipse(cx + 11 * s, cy + 4 * s, 3 * s, 2 * s, Color.FromHex(0xFF7A8A).WithAlpha(0.5f));
    }

    public static void StarShape(Painter p, float cx, float cy, float outer, float inner, Color c)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and steps 36 degrees, with even points on the outer radius and odd
            // ones on the inner, giving five tips. For centre (32, 32) and outer 9 the first point
            // is (32, 23).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
        p.Polygon(pts, c);
    }
}
