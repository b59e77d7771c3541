/*
 * Checks how PressQueue hands button changes to a frame loop: at most one change leaves per frame,
 * in the order reported, and the held state moves with what was handed out. The tests report
 * presses, releases or observed states, then drain them through Frames and compare a short text.
 * That text has two characters per frame, so order, timing and held state are checked together.
 */
namespace QuillonDrift.Engine.Tests.Hosts;

public class PressQueueTests
{
    /// <summary>Runs frames until the queue is empty: "P" a press, "R" a release, "-" nothing, with the held state after each.</summary>
    private static string Frames(PressQueue q, int frames)
    {
        var s = new System.Text.StringBuilder();
        for (int i = 0; i < frames; i++)
        {
            q.Next(out bool pressed, out bool released);
            Assert.False(pressed && released, "one change a frame");
            // Held is read after Next, so the sign shows the state this frame sees. Press,
            // release, nothing gives "P+R - ", and TrimEnd drops the last space.
            s.Append(pressed ? 'P' : released ? 'R' : '-').Append(q.Held ? '+' : ' ');
        }
        return s.ToString().TrimEnd();
    }

    [Fact]
    public void A_click_between_two_frames_is_a_press_in_one_and_a_release_in_the_next()
    {
        var q = new PressQueue();
        q.Press();
        q.Release();
        Assert.Equal("P+R -", Frames(q, 3));
    }

    [Fact]
    public void Two_quick_clicks_are_two_presses_in_order()
    {
        var q = new PressQueue();
        q.Press(); q.Release(); q.Press(); q.Release();
        Assert.Equal("P+R P+R -", Frames(q, 5));
    }

    [Fact]
    public void A_held_button_stays_held_and_a_repeated_report_is_the_same_press()
    {
        var q = new PressQueue();
        q.Press();
        Assert.Equal("P+", Frames(q, 1));
        // Both reports agree with the held state, so neither queues a change. Below,
        // Observe(false) already brings the release and Release only repeats it.
        q.Press();
        q.Observe(true);
        Assert.Equal("-+-+", Frames(q, 2));
        q.Observe(false);
        q.Release();
        Assert.Equal("R -", Frames(q, 2));
    }

    [Fact]
    public void A_release_and_a_new_press_between_frames_come_one_a_frame()
    {
        var q = new PressQueue();
        q.Press();
        Frames(q, 1);
        q.Release();
        q.Press();
        Assert.Equal("R P+-+", Frames(q, 3));
    }

    [Fact]
    public void A_flood_of_clicks_keeps_the_newest_and_ends_released()
    {
        var q = new PressQueue();
        for (int i = 0; i < 50; i++) { q.Press(); q.Release(); }
        // Fifty clicks make 100 changes but only 8 wait, which is four whole clicks. The ninth
        // frame finds nothing.
        Assert.Equal(8, q.Pending);
        Assert.Equal("P+R P+R P+R P+R -", Frames(q, 9));
        Assert.False(q.Held);
    }

    [Fact]
    public void Reset_forgets_what_waits_and_the_held_button()
    {
        var q = new PressQueue();
        q.Press();
        Frames(q, 1);
        q.Release(); q.Press();
        q.Reset();
        Assert.False(q.Held);
        Assert.Equal("-", Frames(q, 1));
        q.Press();
        Assert.Equal("P+", Frames(q, 1));
    }
}
