/*
 * Checks the draw list that is built from the world: which renderers give a command, in what
 * order, and with what place, size and colour. Each test builds a scene through TestWorld, then
 * reads either the host's last list after a step or a list collected on the spot. The collected
 * lists need no step, so they show property changes at once. The last test looks at the host's
 * count of unchanged frames instead of at the commands.
 */
using System.Numerics;

namespace QuillonDrift.Engine.Tests.Drawing;

public class CollectorTests
{
    /// <summary>
    /// The sprite takes the object's name, which is how SpriteNames later tells the commands apart.
    /// </summary>
    private static SpriteRenderer AddSprite(string name, string layer, int order, Vector3? at = null)
    {
        var go = new GameObject(name) { position = at ?? Vector3.Zero };
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = TestWorld.Square(name);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Keeps the order of the list, so the result is the drawing order from back to front. Screen
    /// commands are left out.
    /// </summary>
    private static string[] SpriteNames(DrawList list) =>
        list.Commands.Where(c => c.Kind == DrawKind.Sprite && !c.Screen).Select(c => c.Sprite!.name).ToArray();

    [Fact]
    public void World_sprites_sort_by_layer_then_order_then_creation()
    {
        using var host = TestWorld.Start(() =>
        {
            // The orders work against the layers on purpose: "ui" has -100 and still comes last,
            // "bg" has 50 and still comes first. Order counts only within a layer, and the three
            // ties at 0 are left to creation order.
            AddSprite("ui", "UI", -100);
            AddSprite("ballLate", "Balls", 5);
            AddSprite("bg", "Background", 50);
            AddSprite("tieA", "Balls", 0);
            AddSprite("fx", "Effects", -1);
            AddSprite("tieB", "Balls", 0);
            AddSprite("def", "Default", 0);
            AddSprite("tieC", "Balls", 0);
        });
        host.Step();
        Assert.Equal(new[] { "bg", "def", "tieA", "tieB", "tieC", "ballLate", "fx", "ui" }, SpriteNames(host.LastDrawList));

        // Switching off and on again does not lose the creation place among equals.
        var a = GameObject.Find("tieA")!;
        a.SetActive(false);
        host.Step();
        Assert.DoesNotContain("tieA", SpriteNames(host.LastDrawList));
        a.SetActive(true);
        // Two ways of hiding are covered: an inactive object above, a disabled renderer on an
        // active object here.
        GameObject.Find("tieB")!.GetComponent<SpriteRenderer>()!.enabled = false;
        host.Step();
        Assert.Equal(new[] { "bg", "def", "tieA", "tieC", "ballLate", "fx", "ui" }, SpriteNames(host.LastDrawList));

        // Changing an order re-sorts at once; a destroyed renderer is gone the frame after.
        GameObject.Find("tieA")!.GetComponent<SpriteRenderer>()!.sortingOrder = 100;
        GameObject.Destroy(GameObject.Find("fx"));
        host.Step();
        host.Step();
        Assert.Equal(new[] { "bg", "def", "tieC", "ballLate", "tieA", "ui" }, SpriteNames(host.LastDrawList));
    }

    [Fact]
    public void Unknown_layer_falls_back_to_default_with_a_warning()
    {
        using var host = TestWorld.Start(() => { });
        var sr = AddSprite("x", "NoSuchLayer", 0);
        // The name reads back as the fallback, so the unknown name is not kept on the renderer.
        Assert.Equal("Default", sr.sortingLayerName);
        Assert.True(Log.Contains("NoSuchLayer", LogLevel.Warning));
    }

    /// <summary>
    /// The sprite is 10 pixels at 10 per unit, so 1 unit wide, with its pivot at (1,1). In the
    /// second row the pivot is a corner and the width is 2, so the centre is (1 + 1, 1 + 0.5). A
    /// negative scale or a flip mirrors about the pivot, which moves the centre to 1 - 1 = 0 while
    /// the size stays positive. In the last row the offset (0.5,0) turns 90 degrees into (0,0.5).
    /// </summary>
    public static TheoryData<Vector2, Vector3, float, bool, Vector2, Vector2, bool> Placements => new()
    {
        // pivot, scale, rotation, flipX -> centre, size, mirrored
        { new(0.5f, 0.5f), new(1, 1, 1), 0f, false, new(1, 1), new(1, 1), false },
        { new(0f, 0f), new(2, 1, 1), 0f, false, new(2, 1.5f), new(2, 1), false },
        { new(0f, 0f), new(-2, 1, 1), 0f, false, new(0, 1.5f), new(2, 1), true },
        { new(0f, 0f), new(2, 1, 1), 0f, true, new(0, 1.5f), new(2, 1), true },
        { new(0f, 0.5f), new(1, 1, 1), 90f, false, new(1, 1.5f), new(1, 1), false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Sprite_is_placed_by_pivot_scale_rotation_and_flip(Vector2 pivot, Vector3 scale, float rotation, bool flip,
        Vector2 centre, Vector2 size, bool mirrored)
    {
        using var host = TestWorld.Start(() =>
        {
            var go = new GameObject("s") { position = new Vector3(1, 1, 0), localScale = scale, rotation = rotation };
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = TestWorld.Square("s", 10, 10, pivot);
            sr.flipX = flip;
        });
        var c = Assert.Single(TestWorld.Collect().Commands, k => k.Kind == DrawKind.Sprite);
        Assert.Equal(centre.X, c.Position.X, 4);
        Assert.Equal(centre.Y, c.Position.Y, 4);
        Assert.Equal(size, c.Size);
        Assert.Equal(mirrored, c.FlipX);
    }

    [Fact]
    public void Material_alpha_tint_and_culling()
    {
        SpriteRenderer? faded = null;
        using var host = TestWorld.Start(() =>
        {
            faded = AddSprite("faded", "Default", 0);
            faded.color = new Color(1, 0, 0, 0.8f);
            faded.material.SetFloat("_Alpha", 0.5f);
            AddSprite("far", "Default", 0, new Vector3(30, 0, 0));
            // The sprite is 1 unit wide, so its left edge is at 3.8 and reaches into view although
            // its centre is further out. Culling must go by bounds, not by centre.
            AddSprite("edge", "Default", 0, new Vector3(4.3f, 0, 0));
        });
        Camera.main!.backgroundColor = Color.FromHex(0x102030);
        var list = TestWorld.Collect();
        Assert.Equal(new[] { "faded", "edge" }, SpriteNames(list));
        // The renderer's alpha and the material's multiply: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, list.Commands[0].Color.a, 4);
        Assert.Equal(Color.FromHex(0x102030), list.ClearColor);
        Assert.Equal(7f, list.CameraHalfHeight);

        // Fully transparent sprites give no command at all, rather than one that draws nothing.
        faded!.material.SetFloat("_Alpha", 0f);
        Assert.Equal(new[] { "edge" }, SpriteNames(TestWorld.Collect()));
    }

    [Fact]
    public void Line_segments_blend_colour_and_width_from_start_to_end()
    {
        using var host = TestWorld.Start(() =>
        {
            var lr = new GameObject("aim").AddComponent<LineRenderer>();
            lr.positionCount = 3;
            lr.SetPosition(0, new Vector3(0, 0, 0));
            lr.SetPosition(1, new Vector3(1, 0, 0));
            lr.SetPosition(2, new Vector3(1, 2, 0));
            lr.startColor = new Color(1, 1, 1, 0);
            lr.endColor = new Color(1, 1, 1, 1);
            lr.startWidth = 0.1f;
            lr.endWidth = 0.3f;
        });
        var lines = TestWorld.Collect().Commands.Where(c => c.Kind == DrawKind.Line).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Equal(new Vector2(1, 0), lines[0].End);
        Assert.Equal(new Vector2(1, 2), lines[1].End);
        Assert.Equal(0f, lines[0].Color.a, 4);
        // The blend goes by point index, not by length: the middle of three points gets 0.5
        // although the second segment is twice as long as the first. Its width is likewise
        // halfway, 0.1 + 0.5 × 0.2 = 0.2.
        Assert.Equal(0.5f, lines[0].Color2.a, 4);
        Assert.Equal(1f, lines[1].Color2.a, 4);
        Assert.Equal(0.2f, lines[1].Width, 4);
        Assert.Equal(0.3f, lines[1].Width2, 4);

        var line = GameObject.Find("aim")!.GetComponent<LineRenderer>()!;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.Zero));
        // A segment needs two points, so a line with one point draws nothing.
        line.positionCount = 1;
        Assert.DoesNotContain(TestWorld.Collect().Commands, c => c.Kind == DrawKind.Line);
    }

    [Fact]
    public void Unchanged_world_gives_equal_paint()
    {
        using var host = TestWorld.Start(() => AddSprite("still", "Default", 0));
        host.Step(3);
        // Three steps give at least two unchanged frames, since the first may have nothing equal
        // to compare with.
        Assert.True(host.UnchangedFrames >= 2);
        GameObject.Find("still")!.position = new Vector3(0.5f, 0, 0);
        // Read after the move but before the step, so the moved frame is the only one that could
        // raise the count.
        long before = host.UnchangedFrames;
        host.Step();
        Assert.Equal(before, host.UnchangedFrames);
    }
}
