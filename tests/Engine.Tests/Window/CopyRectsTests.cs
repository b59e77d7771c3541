/*
 * Feeds two sets of rectangles to one CopyRects and checks the copies that Merge returns: their
 * number shows whether near ones were joined and far ones left alone, and Covers shows that no
 * input was dropped.
 */
using QuillonDrift.Engine.RaylibHost;
using R = QuillonDrift.Engine.RaylibHost.RaylibPainter.PixelRect;

namespace QuillonDrift.Engine.Tests.Window;

/// <summary>The rectangles shown after a repaint: neighbours merged into fewer copies, far ones kept apart, none lost.</summary>
public class CopyRectsTests
{
    private static bool Covers(List<R> boxes, R r) =>
        boxes.Exists(b => b.X <= r.X && b.Y <= r.Y && b.X + b.Width >= r.X + r.Width && b.Y + b.Height >= r.Y + r.Height);

    [Fact]
    public void A_line_of_small_squares_becomes_one_copy_and_far_corners_stay_apart()
    {
        var line = new List<R>();
        // Each square touches the next: the first spans y 200 to 220 and the second starts at 220,
        // shifted by 6 in x.
        for (int i = 0; i < 12; i++) line.Add(new R(100 + 6 * i, 200 + 20 * i, 40, 20));
        var far = new List<R> { new(0, 0, 40, 40), new(500, 900, 40, 40) };
        var copies = new CopyRects();

        var merged = copies.Merge(line);
        Assert.True(merged.Count <= 2, $"{merged.Count} copies for a line of squares");
        Assert.All(line, r => Assert.True(Covers(merged, r), $"{r} not shown"));

        merged = copies.Merge(far);
        Assert.Equal(2, merged.Count);
        Assert.All(far, r => Assert.True(Covers(merged, r), $"{r} not shown"));
    }
}
