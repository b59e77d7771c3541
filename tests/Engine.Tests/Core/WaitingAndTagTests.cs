/*
 * Runs the engine on a headless host and checks two lookups that must not go stale: components
 * whose Start is still pending, and objects found by tag. Two tests hold a Starter back, let some
 * frames pass, then wake it or add another and count the Start calls. The last test retags, hides,
 * destroys and shows objects, reading the tag lists between the changes. Each test makes its host
 * before its objects and moves time on with Step.
 */
namespace QuillonDrift.Engine.Tests.Core;

/// <summary>
/// Starts that wait on hidden objects, and the lookups by tag: both skip work between frames,
/// so they must still notice every change that matters.
/// </summary>
public class WaitingAndTagTests
{
    private sealed class Starter : Component
    {
        public int starts;
        protected internal override void Start() => starts++;
    }

    public enum Wake { ParentShown, MovedUnderShownParent, Enabled, SelfShown }

    [Theory]
    [InlineData(Wake.ParentShown)]
    [InlineData(Wake.MovedUnderShownParent)]
    [InlineData(Wake.Enabled)]
    [InlineData(Wake.SelfShown)]
    public void A_waiting_Start_runs_on_the_frame_after_its_object_can_run_after_quiet_frames(Wake how)
    {
        using var host = new HeadlessHost(1);
        var hidden = new GameObject("hidden");
        var shown = new GameObject("shown");
        var child = new GameObject("child", hidden);
        // Awoken at once, then hidden before its first frame: its Start waits.
        var s = child.AddComponent<Starter>();
        // Enabled blocks the component while its object stays shown; the other cases hide the
        // child or its parent. In MovedUnderShownParent the old parent stays hidden to the end, so
        // the move alone has to release the Start.
        switch (how)
        {
            case Wake.ParentShown or Wake.MovedUnderShownParent: hidden.SetActive(false); break;
            case Wake.Enabled: s.enabled = false; break;
            case Wake.SelfShown: child.SetActive(false); break;
        }
        host.Step(5);
        Assert.Equal(0, s.starts);

        switch (how)
        {
            case Wake.ParentShown: hidden.SetActive(true); break;
            case Wake.MovedUnderShownParent: child.SetParent(shown); break;
            case Wake.Enabled: s.enabled = true; break;
            case Wake.SelfShown: child.SetActive(true); break;
        }
        host.Step(1);
        Assert.Equal(1, s.starts);
        // Three more frames show that a Start which has run no longer waits: a count of 2 would
        // mean it ran again.
        host.Step(3);
        Assert.Equal(1, s.starts);
    }

    [Fact]
    public void A_Start_added_beside_waiting_ones_still_runs()
    {
        using var host = new HeadlessHost(1);
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Starter>();
        hidden.SetActive(false);
        host.Step(3);
        // The hidden Starter has waited through three frames by now, so this one arrives after the
        // pending work has gone quiet.
        var late = new GameObject("late").AddComponent<Starter>();
        host.Step(1);
        Assert.Equal(1, late.starts);
    }

    [Fact]
    public void Lookups_by_tag_follow_retagging_hiding_and_destruction_in_creation_order()
    {
        using var host = new HeadlessHost(1);
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        var d = new GameObject("d");
        // Tagged out of creation order: the answer is still in creation order.
        c.tag = "Ball"; a.tag = "Ball"; d.tag = "Ball"; b.tag = "Mesh";
        Assert.Equal(new[] { a, c, d }, GameObject.FindGameObjectsWithTag("Ball"));
        Assert.Same(a, GameObject.FindWithTag("Ball"));

        b.tag = "Ball";
        a.tag = "Mesh";
        Assert.Equal(new[] { b, c, d }, GameObject.FindGameObjectsWithTag("Ball"));
        Assert.Equal(new[] { a }, GameObject.FindGameObjectsWithTag("Mesh"));

        c.SetActive(false);
        GameObject.Destroy(d);
        // The step gives the destruction of d a frame to take effect before the list is read. c is
        // missing because it is hidden, and returns after b once shown.
        host.Step(1);
        var into = new List<GameObject>();
        GameObject.FindGameObjectsWithTag("Ball", into);
        Assert.Equal(new[] { b }, into);
        c.SetActive(true);
        Assert.Equal(new[] { b, c }, GameObject.FindGameObjectsWithTag("Ball"));

        b.tag = "Untagged";
        Assert.Contains(b, GameObject.FindGameObjectsWithTag("Untagged"));
        // a still carries Mesh from the retagging above.
        Assert.DoesNotContain(a, GameObject.FindGameObjectsWithTag("Untagged"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Nothing"));
    }
}
