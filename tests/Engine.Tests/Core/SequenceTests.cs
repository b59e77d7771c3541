/*
 * Checks when coroutines, here called sequences, start, wait, resume and stop relative to the
 * phases of a frame. Script starts a routine from a chosen phase and frame and logs its callbacks,
 * while Owner merely hosts routines that a test starts itself. Both the routines and the host's
 * present callback add "what@frame" entries to one list, so the order of entries shows where in
 * the frame a resume happened. Time moves only through Step, at 1/60 s per frame against physics
 * steps of 0.02 s.
 */
using System.Collections;

namespace QuillonDrift.Engine.Tests.Core;

public class SequenceTests
{
    /// <summary>
    /// An instance field is enough here: xUnit creates a new object per test, and Setup hands the
    /// list to Script.
    /// </summary>
    private readonly List<string> log = new();

    /// <summary>
    /// Script has no callback for Outside, so a routine given with that phase is never started by
    /// it and the test starts one itself.
    /// </summary>
    public enum Phase { Outside, Update, FixedUpdate, LateUpdate }

    /// <summary>Logs its frame callbacks and starts the routine in the chosen phase of the chosen frame.</summary>
    private sealed class Script : Component
    {
        /// <summary>
        /// Must be assigned before the first Step, since the callbacks use it unchecked; Setup does
        /// so straight after AddComponent.
        /// </summary>
        public List<string> log = null!;
        public Func<IEnumerator>? routine;
        public Phase phase;
        public int frame;
        public bool quiet;
        public Sequence? running;

        private void Maybe(Phase p)
        {
            // The check on running limits a script to one start, even if its phase comes round
            // again in the same frame, as FixedUpdate can. The routine's first step runs before
            // running is assigned.
            if (routine is not null && phase == p && Time.frameCount == frame && running is null) running = StartCoroutine(routine());
        }

        /// <summary>
        /// The callback logs itself before starting the routine, so the routine's first mark
        /// follows the entry of the phase that started it.
        /// </summary>
        protected internal override void FixedUpdate() { if (!quiet) log.Add($"Fixed@{Time.frameCount}"); Maybe(Phase.FixedUpdate); }
        protected internal override void Update() { if (!quiet) log.Add($"Update@{Time.frameCount}"); Maybe(Phase.Update); }
        protected internal override void LateUpdate() { if (!quiet) log.Add($"Late@{Time.frameCount}"); Maybe(Phase.LateUpdate); }
    }

    private sealed class Owner : Component
    {
        /// <summary>
        /// Called by name through Invoke, and reports to the engine's Log because Owner has no
        /// reference to the test's list.
        /// </summary>
        public void Ping() => Log.Info($"Ping@{Time.frameCount}");
    }

    /// <summary>
    /// Builds the host before the object that lives in it, and leaves disposal of the host to the
    /// caller. Nothing has run yet on return, so the script's fields are set in time for frame 1.
    /// </summary>
    private (HeadlessHost host, Script script) Setup(Func<IEnumerator> routine, Phase phase, int frame, bool quiet = false)
    {
        var host = new HeadlessHost(1);
        // Logs every present even when quiet is set, which is why the quiet tests filter these
        // entries out.
        host.OnPresent = _ => log.Add($"Present@{Time.frameCount}");
        var script = new GameObject("script").AddComponent<Script>();
        script.log = log;
        script.quiet = quiet;
        script.routine = routine;
        script.phase = phase;
        script.frame = frame;
        return (host, script);
    }

    private void Mark(string what) => log.Add($"{what}@{Time.frameCount}");

    /// <summary>The log entries of the given frame, presents included.</summary>
    private string[] FrameLog(int frame) => log.Where(l => l.EndsWith($"@{frame}", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void First_step_runs_inside_the_start_call()
    {
        using var host = new HeadlessHost(1);
        var owner = new GameObject().AddComponent<Owner>();
        IEnumerator R() { log.Add("a"); yield return null; log.Add("b"); }
        log.Add("before");
        var seq = owner.StartCoroutine(R());
        log.Add("after");
        // "a" falls between the other two because StartCoroutine runs the routine up to its first
        // yield before it returns.
        Assert.Equal(new[] { "before", "a", "after" }, log);
        Assert.True(seq.IsRunning);
        host.Step(1);
        Assert.Equal("b", log[^1]);
        Assert.True(seq.IsDone);
    }

    [Theory]
    [InlineData(Phase.Update)]
    [InlineData(Phase.LateUpdate)]
    [InlineData(Phase.FixedUpdate)]
    public void Yield_null_resumes_in_the_sequence_phase_of_the_next_frame(Phase phase)
    {
        IEnumerator R() { Mark("a"); yield return null; Mark("b"); yield return null; Mark("c"); }
        var (host, _) = Setup(R, phase, 3);
        using (host) host.Step(5);
        Assert.Contains("a@3", log);
        // The same for all three starting phases: a null yield resumes after Update and before
        // LateUpdate, wherever the routine began.
        Assert.Equal(new[] { "Fixed@4", "Update@4", "b@4", "Late@4", "Present@4" }, FrameLog(4));
        Assert.Equal(new[] { "Fixed@5", "Update@5", "c@5", "Late@5", "Present@5" }, FrameLog(5));
    }

    [Fact]
    public void Yield_null_from_outside_a_frame_resumes_in_the_next_frame()
    {
        IEnumerator R() { Mark("a"); yield return null; Mark("b"); }
        var (host, script) = Setup(R, Phase.Outside, 0);
        using (host)
        {
            host.Step(2);
            // Started between frames 2 and 3, so the null yield resumes in frame 3, in the same
            // slot as for a start inside a frame.
            script.StartCoroutine(R());
            host.Step(1);
        }
        Assert.Equal(new[] { "Fixed@3", "Update@3", "b@3", "Late@3", "Present@3" }, FrameLog(3));
    }

    [Theory]
    [InlineData(0.1f, 8)]     // from t = 2/60 to 0.1333: frame 8
    [InlineData(0.0001f, 3)]
    [InlineData(0f, 3)]       // a zero wait still yields to the next frame
    [InlineData(-1f, 3)]
    public void WaitForSeconds_resumes_once_the_time_has_passed(float seconds, int expectedFrame)
    {
        IEnumerator R() { Mark("a"); yield return new WaitForSeconds(seconds); Mark("b"); }
        var (host, _) = Setup(R, Phase.Update, 2, quiet: true);
        using (host) host.Step(12);
        // With callbacks silenced and presents removed, only the routine's two marks remain. For
        // 0.1 s the wait ends at 2/60 + 0.1 = 0.1333 s, which frame 8 is the first to reach.
        Assert.Equal(new[] { "a@2", $"b@{expectedFrame}" }, log.Where(l => !l.StartsWith("Present")).ToArray());
    }

    [Fact]
    public void WaitForSeconds_counts_game_time_from_the_yield()
    {
        using var host = new HeadlessHost(1);
        var owner = new GameObject().AddComponent<Owner>();
        // Stays at -1 until the routine resumes, so a resume too early is visible.
        float resumedAt = -1f;
        IEnumerator R() { yield return new WaitForSeconds(0.5f); resumedAt = Time.time; }
        owner.StartCoroutine(R());
        // The clock shows 29/60 = 0.4833 s here, short of 0.5; the next frame brings it to 30/60.
        host.Step(29);
        Assert.Equal(-1f, resumedAt);
        host.Step(1);
        Assert.Equal(0.5f, resumedAt, 4);
    }

    [Fact]
    public void WaitForEndOfFrame_resumes_after_drawing_in_the_same_frame()
    {
        IEnumerator R()
        {
            Mark("a");
            yield return WaitForEndOfFrame.Instance;
            Mark("b");
            // This wait begins when the end of frame 2 is already being handled, so it must last
            // until the end of frame 3 and not resume again at once.
            yield return WaitForEndOfFrame.Instance;
            Mark("c");
        }
        var (host, _) = Setup(R, Phase.Update, 2);
        using (host) host.Step(3);
        Assert.Equal(new[] { "Fixed@2", "Update@2", "a@2", "Late@2", "Present@2", "b@2" }, FrameLog(2));
        Assert.Equal(new[] { "Fixed@3", "Update@3", "Late@3", "Present@3", "c@3" }, FrameLog(3));
    }

    [Fact]
    public void End_of_frame_resume_comes_before_the_destruction_of_that_frame()
    {
        using var host = new HeadlessHost(1);
        var owner = new GameObject().AddComponent<Owner>();
        var victim = new GameObject("victim");
        bool presentAtEnd = false;
        IEnumerator R()
        {
            GameObject.Destroy(victim);
            yield return WaitForEndOfFrame.Instance;
            // Reads the full object list, in which the victim has to remain until the end-of-frame
            // resumes are done.
            presentAtEnd = World.AllObjects.Contains(victim);
        }
        host.Step(1);
        owner.StartCoroutine(R());
        host.Step(1);
        Assert.True(presentAtEnd);
        Assert.DoesNotContain(victim, World.AllObjects);
    }

    [Theory]
    [InlineData(1, 2)]   // frame 2 has the next physics step
    [InlineData(6, 8)]   // frame 7 has none (six frames of 1/60 hold five steps of 0.02)
    public void WaitForFixedUpdate_resumes_after_the_next_physics_step(int startFrame, int expectedFrame)
    {
        bool inStep = false;
        // Time.inFixedStep is read after the resume, to show that the routine continues inside the
        // physics step and not merely in the same frame.
        IEnumerator R() { Mark("a"); yield return WaitForFixedUpdate.Instance; Mark("b"); inStep = Time.inFixedStep; }
        var (host, _) = Setup(R, Phase.Update, startFrame);
        using (host) host.Step(10);
        // The resume lies between the component's FixedUpdate and its Update. A start in Update of
        // frame 6 has missed that frame's step, so it waits past frame 7 to frame 8.
        Assert.Equal(new[] { $"Fixed@{expectedFrame}", $"b@{expectedFrame}", $"Update@{expectedFrame}" },
            FrameLog(expectedFrame).Take(3).ToArray());
        Assert.True(inStep);
        // Covers the frames skipped in between: frame 7 for the start in frame 6, none for the
        // start in frame 1.
        for (int f = startFrame + 1; f < expectedFrame; f++) Assert.DoesNotContain($"b@{f}", log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WaitUntil_and_WaitWhile_check_at_once_then_every_frame(bool useWhile)
    {
        using var host = new HeadlessHost(1);
        var owner = new GameObject().AddComponent<Owner>();
        bool ready = false;
        int checks = 0;
        bool Cond() { checks++; return ready; }
        IEnumerator R()
        {
            Mark("a");
            // Negating the condition for WaitWhile makes both variants wait for ready, so the same
            // counts hold for each.
            yield return useWhile ? new WaitWhile(() => !Cond()) : new WaitUntil(Cond);
            Mark("b");
            ready = true;
            yield return useWhile ? new WaitWhile(() => !Cond()) : new WaitUntil(Cond);
            Mark("c");                                     // already true: no frame lost
        }
        owner.StartCoroutine(R());
        Assert.Equal(1, checks);
        host.Step(3);
        // One check at the yield and one in each of three frames.
        Assert.Equal(4, checks);
        ready = true;
        host.Step(1);
        Assert.Equal(new[] { "a@0", "b@4", "c@4" }, log);
        // Frame 4 adds two: the fifth check ends the first wait, and the second wait checks at
        // once, finds true and goes on without losing a frame.
        Assert.Equal(6, checks);
    }

    [Fact]
    public void WaitUntil_sees_a_change_made_by_Update_of_the_same_frame()
    {
        bool flag = false;
        IEnumerator R() { yield return new WaitUntil(() => flag); Mark("b"); }
        var (host, script) = Setup(R, Phase.Update, 1, quiet: true);
        using (host)
        {
            host.Step(2);
            // Added after frame 2, so its Update runs from frame 3 on and frame 5 is still ahead.
            var setter = new GameObject().AddComponent<FlagSetter>();
            setter.atFrame = 5;
            setter.set = () => flag = true;
            host.Step(5);
        }
        // Conditions are checked after Update, so a flag set in Update of frame 5 ends the wait in
        // that same frame.
        Assert.Equal(new[] { "b@5" }, log.Where(l => !l.StartsWith("Present")).ToArray());
    }

    private sealed class FlagSetter : Component
    {
        public int atFrame;
        /// <summary>
        /// A harmless default, so Update has something to call if no action is assigned.
        /// </summary>
        public Action set = () => { };
        protected internal override void Update() { if (Time.frameCount == atFrame) set(); }
    }

    [Fact]
    public void Nested_routine_runs_inline_and_the_outer_continues_when_it_ends()
    {
        using var host = new HeadlessHost(1);
        var owner = new GameObject().AddComponent<Owner>();
        IEnumerator Inner() { Mark("i1"); yield return null; Mark("i2"); }
        IEnumerator Innermost() { Mark("x"); yield break; }
        IEnumerator Outer() { Mark("o1"); yield return Inner(); Mark("o2"); yield return Innermost(); Mark("o3"); }
        var seq = owner.StartCoroutine(Outer());
        Assert.Equal(new[] { "o1@0", "i1@0" }, log);
        host.Step(1);
        // When the inner routine ends in frame 1 the outer one goes on in the same step. Innermost
        // never waits, so it costs no frame and o3 also falls in frame 1.
        Assert.Equal(new[] { "o1@0", "i1@0", "i2@1", "o2@1", "x@1", "o3@1" }, log);
        Assert.True(seq.IsDone);
    }

    [Fact]
    public void Yielding_a_sequence_waits_for_it_to_end()
    {
        using var host = new HeadlessHost(1);
        var owner = new GameObject().AddComponent<Owner>();
        IEnumerator Child() { yield return null; yield return null; Mark("child"); }
        IEnumerator Parent() { yield return owner.StartCoroutine(Child()); Mark("parent"); }
        owner.StartCoroutine(Parent());
        host.Step(4);
        // The child's two null yields end in frame 2, and the waiting parent continues in that
        // frame, after it.
        Assert.Equal(new[] { "child@2", "parent@2" }, log);
    }

    [Fact]
    public void Yielding_a_stopped_or_finished_sequence_does_not_wait_forever()
    {
        using var host = new HeadlessHost(1);
        var owner = new GameObject().AddComponent<Owner>();
        IEnumerator Forever() { while (true) yield return null; }
        IEnumerator Done() { yield break; }
        var forever = owner.StartCoroutine(Forever());
        IEnumerator Parent()
        {
            // This sequence has already ended when it is yielded, so the parent goes straight on,
            // still in frame 0.
            yield return owner.StartCoroutine(Done());
            Mark("after done");
            yield return forever;
            Mark("after stopped");
        }
        owner.StartCoroutine(Parent());
        Assert.Equal(new[] { "after done@0" }, log);
        host.Step(3);
        // Stopped between frames 3 and 4; the parent notices in frame 4 instead of waiting for an
        // end that cannot come.
        owner.StopCoroutine(forever);
        host.Step(1);
        Assert.Equal(new[] { "after done@0", "after stopped@4" }, log);
    }

    [Fact]
    public void StopCoroutine_and_StopAllCoroutines_stop_only_what_they_name()
    {
        using var host = new HeadlessHost(1);
        var a = new GameObject("a").AddComponent<Owner>();
        var b = new GameObject("b").AddComponent<Owner>();
        int a1 = 0, a2 = 0, b1 = 0;
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        var s1 = a.StartCoroutine(Count(() => a1++));
        a.StartCoroutine(Count(() => a2++));
        b.StartCoroutine(Count(() => b1++));
        host.Step(2);
        a.StopCoroutine(s1);
        Assert.True(s1.IsStopped);
        host.Step(2);
        // Each routine counts once at its start and once per frame: 1 + 2 = 3 for the one stopped
        // after two frames, 1 + 4 = 5 for the others.
        Assert.Equal((3, 5, 5), (a1, a2, b1));
        a.StopAllCoroutines();
        host.Step(2);
        Assert.Equal((3, 5, 7), (a1, a2, b1));
        a.StartCoroutine(Count(() => a1++));      // the owner can start again afterwards
        host.Step(1);
        // From 3, the new routine adds one at its start and one in the frame.
        Assert.Equal(5, a1);
    }

    [Fact]
    public void A_sequence_can_stop_itself()
    {
        using var host = new HeadlessHost(1);
        var owner = new GameObject().AddComponent<Owner>();
        Sequence? self = null;
        // The first yield is needed because self is assigned only after StartCoroutine returns.
        // Stopping does not cut the running step short: the code goes on to the next yield and is
        // not resumed from there.
        IEnumerator R() { yield return null; owner.StopCoroutine(self); Mark("same step"); yield return null; Mark("never"); }
        self = owner.StartCoroutine(R());
        host.Step(3);
        Assert.Equal(new[] { "same step@1" }, log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_stops_when_its_owner_is_destroyed(bool componentOnly)
    {
        using var host = new HeadlessHost(1);
        var owner = new GameObject().AddComponent<Owner>();
        int ticks = 0;
        // With waits of 0.02 s the ticks fall at frames 0, 2 and 4, so the first one the
        // destruction has to prevent is due in the frame right after it.
        IEnumerator R() { while (true) { ticks++; yield return new WaitForSeconds(0.02f); } }
        var seq = owner.StartCoroutine(R());
        host.Step(3);
        int before = ticks;
        if (componentOnly) Component.Destroy(owner); else GameObject.Destroy(owner.gameObject);
        host.Step(5);
        Assert.Equal(before, ticks);
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void An_exception_in_a_sequence_is_logged_and_does_not_escape()
    {
        using var host = new HeadlessHost(1);
        var owner = new GameObject("thrower").AddComponent<Owner>();
        int other = 0;
        // The yield makes this an iterator, so the exception is thrown at its first step, inside
        // StartCoroutine, and not when AtOnce() is called.
        IEnumerator AtOnce() { if (other >= 0) throw new InvalidOperationException("first step"); yield break; }
        IEnumerator Later() { yield return null; throw new InvalidOperationException("second step"); }
        // An exception in the inner routine must stop the outer one too, so "never" may not
        // appear.
        IEnumerator Nested() { yield return Later(); Mark("never"); }
        IEnumerator Other() { while (true) { other++; yield return null; } }

        var s1 = owner.StartCoroutine(AtOnce());
        var s2 = owner.StartCoroutine(Nested());
        owner.StartCoroutine(Other());
        Assert.True(s1.IsStopped);
        host.Step(3);

        Assert.True(s2.IsStopped);
        // One count at the start and three frames: a sequence of the same owner runs on
        // undisturbed by the two failures.
        Assert.Equal(4, other);
        Assert.Empty(log);
        Assert.True(Log.Contains("first step", LogLevel.Error));
        Assert.True(Log.Contains("second step", LogLevel.Error));
        // The error also names the owner's game object, which tells a reader of the log where the
        // routine ran.
        Assert.True(Log.Contains("thrower", LogLevel.Error));
    }

    [Fact]
    public void A_throwing_condition_is_logged_and_stops_only_its_sequence()
    {
        using var host = new HeadlessHost(1);
        var owner = new GameObject().AddComponent<Owner>();
        int n = 0;
        IEnumerator R() { yield return new WaitUntil(() => ++n > 2 ? throw new InvalidOperationException("bad condition") : false); Mark("never"); }
        var seq = owner.StartCoroutine(R());
        host.Step(5);
        Assert.True(seq.IsStopped);
        // Checks 1 and 2, at the yield and in frame 1, return false; the third throws in frame 2.
        // The count staying at 3 through frame 5 shows that the condition is not called again.
        Assert.Equal(3, n);
        Assert.True(Log.Contains("bad condition", LogLevel.Error));
    }

    [Fact]
    public void Invoke_by_name_calls_after_the_delay()
    {
        using var host = new HeadlessHost(1);
        var owner = new GameObject().AddComponent<Owner>();
        owner.Invoke("Ping", 0.25f);
        // 0.25 s is 15 frames, so after 14, at 0.2333 s, nothing may have been called.
        host.Step(14);
        Assert.False(Log.Contains("Ping"));
        host.Step(1);
        Assert.True(Log.Contains("Ping@15"));
        // An unknown method name fails at the Invoke call itself, not when the delay has run out.
        Assert.Throws<MissingMethodException>(() => owner.Invoke("Pong", 1f));
    }
}
