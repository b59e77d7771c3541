/*
 * Checks that colour-blind marks keep bubble colours distinguishable in three ways: by the
 * pictures a running game shows, by the simulated distance between palette colours, and by the
 * mapping from plain to marked picture names. The first test boots a game with the preference
 * already on, gathers one sprite per colour, and compares their white pixels through MarkMask and
 * Overlap before looking at the aim ghost and the lamps. The other two call ColourBlind directly,
 * so a failure there points at the palette or the naming rather than at the scene.
 */
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Art;

public class ColourMarksTests
{
    private static readonly ItemColor[] Six = { ItemColor.BLUE, ItemColor.GREEN, ItemColor.RED, ItemColor.VIOLET, ItemColor.YELLOW, ItemColor.ORANGE };

    /// <summary>The pixels of the white mark in the middle of a bubble picture.</summary>
    private static bool[] MarkMask(Sprite s)
    {
        var img = s.Image;
        // Row by row, index y * width + x; pixels skipped below stay false, so masks compare index
        // by index only between pictures of equal size.
        var mask = new bool[img.Width * img.Height];
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                float dx = x - img.Width / 2f, dy = y - img.Height / 2f;
                if (dx * dx + dy * dy > 20 * 20) continue; // the gloss highlight sits outside
                var c = img.GetPixel(x, y);
                mask[y * img.Width + x] = c.r > 0.93f && c.g > 0.93f && c.b > 0.93f && c.a > 0.9f;
            }
        return mask;
    }

    /// <summary>
    /// Shared pixels divided by pixels set in either mask: masks of 100 and 80 with 60 in common
    /// give 60 / 120 = 0.5. Two empty masks count as identical (1), so blank marks fail the
    /// likeness check instead of dividing by zero.
    /// </summary>
    private static double Overlap(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) both++;
            if (a[i] || b[i]) either++;
        }
        return either == 0 ? 1 : both / (double)either;
    }

    [Fact]
    public void With_colour_marks_on_every_colour_on_the_board_the_launcher_the_ghost_and_the_lamps_has_its_own_mark()
    {
        var board = new Board { Mode = 0, Colors = 6, Rows = new[] { "1 2 3 4 5 6 1 2 3 4 5", "6 5 4 3 2 1 6 5 4 3 2", "0 0 0 0 0 0 0 0 0 0 0" } };
        using var g = new TestGame(board, beforeBoot: () => PlayerPrefs.SetInt(ColourBlind.Key, 1));
        g.MustReach(Autoplay.ReadyToShoot, 15f, "ready to shoot");

        var shown = new Dictionary<ItemColor, Sprite>();
        foreach (var b in GameObject.FindObjectsOfType<Ball>())
        {
            // Power-ups and colours that take no mark are skipped, since the name check below
            // would not hold for them.
            if (!b.IsAlive || b.spriteRenderer?.sprite is not { } s || b.PowerUp != Powerups.NONE || !ColourBlind.Marked(b.color)) continue;
            Assert.Equal("marked_" + b.color, s.name);
            shown[b.color] = s;
        }
        // Both sides are sorted because the order in which balls are found does not matter.
        // Passing also guarantees that the shown[c] lookups below find every colour.
        Assert.Equal(Six.OrderBy(c => c), shown.Keys.OrderBy(c => c));

        // Each mark is a shape of its own: no two masks are nearly the same.
        var masks = Six.Select(c => (c, mask: MarkMask(shown[c]))).ToList();
        // The disc of radius 20 holds about 1257 pixels, so 60 is roughly a twentieth of it.
        foreach (var (c, m) in masks) Assert.True(m.Count(x => x) > 60, $"{c} shows a mark");
        for (int i = 0; i < masks.Count; i++)
            for (int j = i + 1; j < masks.Count; j++)
                Assert.True(Overlap(masks[i].mask, masks[j].mask) < 0.75, $"{masks[i].c} and {masks[j].c} carry marks too alike");
        Assert.Equal(Six.Length, Six.Select(ColourBlind.MarkOf).Distinct().Count());

        // The launcher bubble's colour marks the aim ghost.
        var launcher = mainscript.Instance!.Launcher.lauchingBall!;
        // The pointer stays down while the ghost is inspected; the release comes only after those
        // checks.
        g.Host.PointerDownWorld(new System.Numerics.Vector2(0.3f, 2f));
        g.Host.Step(6);
        var aim = GameObject.FindObjectOfType<DrawLine>()!;
        Assert.True(aim.GhostMark is { enabled: true }, "the ghost shows a mark");
        Assert.Equal("mark_" + launcher.color, aim.GhostMark!.sprite!.name);
        Assert.Equal(ColourBlind.PaletteOf(launcher.color), aim.col);
        g.Host.PointerUpWorld(new System.Numerics.Vector2(0.3f, -4f));
        g.Host.Step();

        // The lamps' colour keys are marked too.
        foreach (var lamp in GameObject.FindObjectsOfType<Lamp>())
            Assert.Equal("marked_" + lamp.colorLamp, lamp.gameObject.FindDeep("Colour")!.GetComponent<UIImage>()!.sprite!.name);

        // Switching off swaps every picture back at once.
        ColourBlind.Set(false);
        // No frame is stepped after the switch, so the sprites must already have changed when Set
        // returns.
        foreach (var b in GameObject.FindObjectsOfType<Ball>())
            if (b.IsAlive && b.spriteRenderer?.sprite is { } s) Assert.DoesNotContain("marked_", s.name);
    }

    [Theory]
    [InlineData("protanopia")]
    [InlineData("deuteranopia")]
    [InlineData("tritanopia")]
    [InlineData("none")]
    public void The_marked_palette_keeps_every_pair_of_colours_apart_under_each_deficiency(string deficiency)
    {
        var colours = Palette.Ordinary;
        for (int i = 0; i < colours.Length; i++)
            for (int j = i + 1; j < colours.Length; j++)
            {
                var a = ColourBlind.Simulate(ColourBlind.PaletteOf(colours[i]), deficiency);
                var b = ColourBlind.Simulate(ColourBlind.PaletteOf(colours[j]), deficiency);
                // Both colours pass through the same simulation first, so the distance is the one
                // left under that deficiency.
                float d = ColourBlind.DeltaE(a, b);
                // The six colours levels use stay further apart than the three extra ones.
                float need = Array.IndexOf(Six, colours[i]) >= 0 && Array.IndexOf(Six, colours[j]) >= 0 ? 22f : 18f;
                Assert.True(d >= need, $"{colours[i]} and {colours[j]} meet under {deficiency}: difference {d:0.0}");
            }
    }

    /// <summary>
    /// The third case goes backwards, from a marked name to the plain one; the last three must come
    /// back unchanged even with marks on.
    /// </summary>
    [Theory]
    [InlineData("bubble_RED", false, "bubble_RED")]
    [InlineData("bubble_RED", true, "marked_RED")]
    [InlineData("marked_RED", false, "bubble_RED")]
    [InlineData("bubble_Unbreakable", true, "bubble_Unbreakable")]
    [InlineData("bubble_WILD_BUBBLE", true, "bubble_WILD_BUBBLE")]
    [InlineData("pet_Cub", true, "pet_Cub")]
    public void Only_bubbles_that_match_by_colour_take_a_mark(string name, bool on, string shown)
    {
        using var host = new HeadlessHost();
        PlayerPrefs.SetInt(ColourBlind.Key, on ? 1 : 0);
        Assert.Equal(shown, ColourBlind.Shown(name));
    }
}
