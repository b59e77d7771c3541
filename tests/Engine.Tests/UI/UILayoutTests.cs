/*
 * Checks where interface elements land on a 540 x 960 canvas, what they draw, and how they react
 * to changes. Tests build their elements in the callback given to TestWorld.Start, then read
 * rectangles directly or inspect draw commands from a step or from TestWorld.Collect. Rectangles
 * are measured from the bottom left and draw commands from the top left, so expected heights are
 * flipped between the two. The tree tests at the end change parents and components without a step,
 * so a size must be right as soon as it is read.
 */
using System.Numerics;
using QuillonDrift.Engine.Tests.Drawing;

namespace QuillonDrift.Engine.Tests.UI;

public class UILayoutTests
{
    /// <summary>
    /// The size is the anchor span times the canvas plus sizeDelta, and the centre is the middle of
    /// the span plus the position. In the last row the span is 540 x 0, so the size is 540 x 100.
    /// The centre is (270, 960 - 50 = 910), which puts the bottom edge at 860.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Rect> Anchored => new()
    {
        // anchorMin, anchorMax, anchoredPosition, sizeDelta -> screen rect (origin bottom-left)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), new Rect(220, 455, 100, 50) },
        { new(0, 1), new(0, 1), new(60, -30), new(100, 40), new Rect(10, 910, 100, 40) },
        { new(1, 0), new(1, 0), new(-50, 25), new(100, 50), new Rect(440, 0, 100, 50) },
        { new(0, 0), new(1, 1), new(0, 0), new(-20, -40), new Rect(10, 20, 520, 920) },
        { new(0, 1), new(1, 1), new(0, -50), new(0, 100), new Rect(0, 860, 540, 100) },
    };

    [Theory]
    [MemberData(nameof(Anchored))]
    public void Rect_follows_its_anchors_on_the_canvas(Vector2 min, Vector2 max, Vector2 pos, Vector2 size, Rect expected)
    {
        UIRect? r = null;
        using var host = TestWorld.Start(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            r = new GameObject("e", canvas.gameObject).AddComponent<UIRect>();
            r.anchorMin = min;
            r.anchorMax = max;
            r.sizeDelta = size;
            r.anchoredPosition = pos;
        });
        var got = r!.GetScreenRect();
        Assert.Equal(expected.x, got.x, 3);
        Assert.Equal(expected.y, got.y, 3);
        Assert.Equal(expected.width, got.width, 3);
        Assert.Equal(expected.height, got.height, 3);
        // The position must read back as it was set, for stretched anchors too.
        Assert.Equal(pos.X, r.anchoredPosition.X, 3);
        Assert.Equal(pos.Y, r.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Nested_rects_use_the_parent_rect_and_pivot()
    {
        UIRect? child = null;
        using var host = TestWorld.Start(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            var parent = UIFactory.CreateRect(canvas.gameObject, "parent", new Vector2(1, 0), new Vector2(-100, 50), new Vector2(200, 100));
            parent.pivot = new Vector2(1, 0); // pivot moves the box, anchoredPosition stays
            child = UIFactory.CreateRect(parent.gameObject, "child", new Vector2(0, 1), new Vector2(10, -10), new Vector2(20, 20));
        });
        // parent: pivot (1,0) at (540-100, 50) -> box x 240..440, y 50..150; child centre 10 right of its left, 10 below its top.
        var r = child!.GetScreenRect();
        // The child's centre is (240 + 10, 150 - 10) = (250, 140), and half its size of 20 off
        // each way gives (240, 130).
        Assert.Equal(new Rect(240, 130, 20, 20), r);
    }

    [Fact]
    public void Canvas_follows_the_camera_so_element_positions_are_world_positions()
    {
        Label? scores = null;
        using var host = TestWorld.Start(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            scores = UIFactory.CreateLabel(canvas.gameObject, "Scores", "0", new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(200, 40));
        });
        host.Step();
        // World units per canvas unit: the view is 14 units high over 960. The label hangs 48
        // below the top edge at 7, so it sits at 7 - 0.7 = 6.3.
        float k = 14f / 960f;
        Assert.Equal(0f, scores!.transform.position.X, 4);
        Assert.Equal(7f - 48 * k, scores.transform.position.Y, 4);

        // Lowering the camera by 3 moves the top edge from 7 to 4. The canvas catches up during
        // the step, so the step must come before the check.
        Camera.main!.transform.position = new Vector3(0, -3, -10);
        host.Step();
        Assert.Equal(4f - 48 * k, scores.transform.position.Y, 4);
        // A world object placed on the label lands on the label's screen rect.
        var canvasC = GameObject.Find("Canvas")!.GetComponent<Canvas>()!;
        var onScreen = canvasC.WorldToScreenPoint(scores.transform.position);
        Assert.True(scores.rectTransform.GetScreenRect().Contains(onScreen));

        // Moving the object (as a tween would) moves the element; layout does not pull it back.
        scores.transform.position = new Vector3(1, -3, 0);
        host.Step();
        // One world unit is 1 / k, about 68.57 canvas units, so the centre moves from 270 to about
        // 338.57.
        Assert.Equal(270 + 1 / k, scores.rectTransform.GetScreenRect().center.X, 2);
    }

    [Fact]
    public void Interface_paint_is_in_screen_space_after_the_world_in_hierarchy_order()
    {
        using var host = TestWorld.Start(() =>
        {
            var world = new GameObject("w").AddComponent<SpriteRenderer>();
            world.sprite = TestWorld.Square("w");
            // The sprite sits in the "UI" sorting layer and must still be painted before the
            // interface, so a layer name cannot lift it above the canvas.
            world.sortingLayerName = "UI";
            var canvas = UIFactory.CreateCanvas();
            var panel = UIFactory.CreatePanel(canvas.gameObject, "Panel", Color.blue, new Vector2(300, 200), shown: true);
            UIFactory.CreateLabel(panel.gameObject, "Title", "Hello", new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(300, 40));
            UIFactory.CreateImage(canvas.gameObject, "Top", Color.red, new Vector2(0, 1), new Vector2(50, -50), new Vector2(100, 100));
        });
        host.Step();
        var cmds = host.LastDrawList.Commands;
        Assert.False(cmds[0].Screen);
        // A parent paints before its child, and a child before the parent's next sibling: panel,
        // its title, then the image.
        Assert.Equal(new[] { DrawKind.RoundedRect, DrawKind.Text, DrawKind.Rect }, cmds.Skip(1).Select(c => c.Kind));
        Assert.All(cmds.Skip(1), c => Assert.True(c.Screen));
        // Screen commands have their origin top-left.
        Assert.Equal(new Vector2(270, 480), cmds[1].Position);
        // The panel's top edge is at 480 + 100 = 580 from the bottom. The title is 20 below that
        // at 560, which is 960 - 560 = 400 from the top.
        Assert.Equal(new Vector2(270, 400), cmds[2].Position);
        Assert.Equal(new Vector2(50, 50), cmds[3].Position);
    }

    [Theory]
    [InlineData("Ann", true, false)]
    [InlineData("123456789", true, true)]
    [InlineData("Maximiliana Featherstonehaugh", true, true)]
    [InlineData("Maximiliana Featherstonehaugh", false, false)]
    public void A_label_that_shrinks_to_fit_draws_a_long_text_smaller_inside_its_box(string text, bool shrinkToFit, bool smaller)
    {
        using var host = TestWorld.Start(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            var label = UIFactory.CreateLabel(canvas.gameObject, "Name", text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 28), 24);
            label.shrinkToFit = shrinkToFit;
        });
        host.Step();
        float drawn = host.LastDrawList.Commands.Single(c => c.Kind == DrawKind.Text).FontSize;
        // A shrunk text must come close to the box width of 110 without passing it, so shrinking
        // too far fails as well. The width is the label's own estimate.
        if (!smaller) Assert.Equal(24f, drawn, 3);
        else Assert.InRange(Label.EstimateWidth(text, drawn), 105f, 110.01f);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Image_fill_amount_is_clamped_and_cuts_from_the_left(float set, float expected)
    {
        UIImage? img = null;
        using var host = TestWorld.Start(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            img = UIFactory.CreateImage(canvas.gameObject, "bar", Color.white, new Vector2(0, 0), new Vector2(100, 50), new Vector2(200, 20));
        });
        // NaN needs its own care: Math.Clamp would return it unchanged, but the property must hold
        // 0.
        img!.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
        var rects = TestWorld.Collect().Commands.Where(c => c.Kind == DrawKind.Rect).ToArray();
        // An empty fill emits no command at all, not one of zero width.
        if (expected == 0f) { Assert.Empty(rects); return; }
        var r = Assert.Single(rects);
        // At 0.25 the width is 50 and the centre moves to x = 25, so the left edge stays at 0.
        Assert.Equal(200 * expected, r.Size.X, 3);
        Assert.Equal(0f, r.Position.X - r.Size.X / 2, 3); // left edge stays at the box's left
    }

    [Theory]
    [InlineData(0f, 100f, 150f, 100f, 1f)]
    [InlineData(0f, 100f, -5f, 0f, 0f)]
    [InlineData(10f, 20f, 15f, 15f, 0.5f)]
    [InlineData(5f, 5f, 7f, 5f, 0f)]
    public void Slider_value_is_clamped_to_its_range(float min, float max, float set, float value, float normalized)
    {
        Slider? s = null;
        using var host = TestWorld.Start(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            s = UIFactory.CreateSlider(canvas.gameObject, "bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 20), min, max, min);
            // Square corners make the parts plain Rect commands, the kind counted below.
            s.cornerRadius = 0;
        });
        s!.value = set;
        Assert.Equal(value, s.value);
        // In the row with the range 5 to 5 the span is zero, and the result must be 0 and not the
        // NaN of 0 / 0.
        Assert.Equal(normalized, s.normalizedValue, 4);
        var rects = TestWorld.Collect().Commands.Where(c => c.Kind == DrawKind.Rect).ToArray();
        // The second rectangle is the filled part and is left out at zero. For 15 in the range 10
        // to 20 the fraction is 0.5, so it is 100 wide.
        Assert.Equal(normalized > 0 ? 2 : 1, rects.Length);
        if (normalized > 0) Assert.Equal(200 * normalized, rects[1].Size.X, 3);
    }

    [Fact]
    public void Slider_reclamps_when_its_range_shrinks_and_reports_changes()
    {
        Slider? s = null;
        using var host = TestWorld.Start(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            s = UIFactory.CreateSlider(canvas.gameObject, "bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 20), 0, 10, 8);
        });
        var seen = new List<float>();
        s!.onValueChanged += seen.Add;
        s.maxValue = 5;
        Assert.Equal(5f, s.value);
        s.wholeNumbers = true;
        s.value = 2.6f;
        s.value = 3f; // same value: no report
        // Setting 2.6 rounds to 3 and is reported once. The drop from 8 to 5 when the maximum
        // shrank changed the value but added no entry.
        Assert.Equal(new[] { 3f }, seen);
    }
}

/// <summary>An element keeps what it read of the tree: every change of the tree above it must reach it.</summary>
public class UIRectTreeChangeTests
{
    [Fact]
    public void The_size_follows_a_parent_that_gains_loses_or_changes_its_rectangle()
    {
        UIRect? e = null;
        GameObject? box = null, other = null, canvasObject = null;
        using var host = TestWorld.Start(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            canvasObject = canvas.gameObject;
            box = new GameObject("box", canvasObject);
            other = new GameObject("other", canvasObject);
            e = new GameObject("e", box).AddComponent<UIRect>();
            // Anchored to all corners with nothing added, the element is exactly as large as what
            // it fills, so its size shows which parent rectangle it is using.
            e.anchorMin = Vector2.Zero; e.anchorMax = Vector2.One; e.sizeDelta = Vector2.Zero;
        });
        // A parent without a rectangle nor a canvas: nothing to fill.
        Assert.Equal(Vector2.Zero, e!.size);

        // No step runs between a change and the next read, so the change itself must make the
        // element drop the size it kept.
        var boxRect = box!.AddComponent<UIRect>();
        boxRect.sizeDelta = new Vector2(200, 100);
        Assert.Equal(new Vector2(200, 100), e.size);

        // The parent object stays and only its rectangle goes, and the size must fall back to zero
        // at once.
        Component.Destroy(boxRect);
        Assert.Equal(Vector2.Zero, e.size);

        e.gameObject.SetParent(canvasObject, false);
        Assert.Equal(new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight), e.size);

        var otherRect = other!.AddComponent<UIRect>();
        otherRect.sizeDelta = new Vector2(50, 70);
        // The new parent already has its rectangle, so here the move alone must refresh the size.
        e.gameObject.SetParent(other, false);
        Assert.Equal(new Vector2(50, 70), e.size);
        Assert.False(e.IsCanvasRoot);
        // The canvas object may have no UIRect, which passes. If it has one, that one must be the
        // root.
        Assert.True(canvasObject!.GetComponent<UIRect>()?.IsCanvasRoot ?? true);
    }
}
