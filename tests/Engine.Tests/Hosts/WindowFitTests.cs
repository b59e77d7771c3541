namespace QuillonDrift.Engine.Tests.Hosts;

public class WindowFitTests
{
    /// <summary>Screens players have, with and without a panel taking part of them.</summary>
    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(1366, 768, 40)]
    [InlineData(1920, 1080, 0)]
    [InlineData(1920, 1080, 48)]
    [InlineData(2560, 1440, 0)]
    [InlineData(3840, 2160, 64)]
    [InlineData(800, 600, 0)]
    public void A_first_window_is_the_frames_shape_as_tall_as_the_work_area_allows_and_never_larger(int sw, int sh, int panel)
    {
        var work = new DesktopArea(0, panel, sw, sh - panel);
        var (w, h) = WindowFit.Initial(work);
        Assert.InRange(h, 1, work.Height - WindowFit.TitleRoom(work));
        Assert.InRange(w, 1, work.Width);
        Assert.InRange(w / (float)h, 540f / 960f - 0.01f, 540f / 960f + 0.01f);
        // Large enough: the room is used, not a fixed 540 x 960 that is a stamp on a 4K screen.
        Assert.True(h >= 0.9f * (work.Height - WindowFit.TitleRoom(work)), $"{w}x{h} on {sw}x{sh}");
        var (x, y) = WindowFit.Centred(w, h, work);
        Assert.True(x >= work.X && x + w <= work.X + work.Width && y >= work.Y && y + h <= work.Y + work.Height, $"at {x},{y}");
    }

    [Theory]
    // Fits: kept as the player left it.
    [InlineData(700, 900, 1920, 1080, 700, 900)]
    // Left on a bigger screen: shrunk to the room there is, its shape kept.
    [InlineData(1200, 2000, 1920, 1080, 621, 1035)]
    [InlineData(3000, 1000, 1280, 720, 1264, 421)]
    // Below the smallest window: the smallest.
    [InlineData(20, 30, 1920, 1080, 135, 240)]
    public void A_remembered_size_is_kept_where_it_fits_and_shrunk_where_it_does_not(int w, int h, int sw, int sh, int ew, int eh)
    {
        var work = new DesktopArea(0, 0, sw, sh);
        Assert.Equal((ew, eh), WindowFit.Remembered(w, h, work));
    }

    [Fact]
    public void The_work_area_is_cut_to_the_monitor_and_ignored_when_it_lies_elsewhere()
    {
        // A work area spanning two monitors, the second one's part of it.
        var monitor = new DesktopArea(1920, 0, 1280, 1024);
        Assert.Equal(new DesktopArea(1920, 30, 1280, 994), new DesktopArea(0, 30, 3200, 1050).Within(monitor));
        Assert.Equal(new DesktopArea(0, 0, 100, 100), new DesktopArea(0, 0, 100, 100).Within(monitor));
    }
}
