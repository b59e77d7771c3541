/*
 * Drives tweens through a HeadlessHost frame by frame and checks where objects stand and which
 * callbacks have run. A frame lasts 1/60 s, so the step counts follow from the durations: 0.1 s is
 * 6 steps and 0.5 s is 30. Many tests stop one step short of the end, check that the tween is
 * still going, then take the last step and compare without tolerance. The host is created before
 * any object or tween, because both belong to the current world, and errors raised inside tweens
 * are looked for in Log rather than caught.
 */
using System.Numerics;

namespace QuillonDrift.Engine.Tests.Tweens;

public class TweenTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Target of completion messages, which find its methods by name. The two Arrived overloads
    /// leave different texts in calls, so a test can tell which one ran and, for the one without an
    /// argument, on which frame.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> calls = new();
        public void Arrived() => calls.Add($"Arrived@{Time.frameCount}");
        public void Arrived(string what) => calls.Add($"Arrived({what})");
        public void Throws() => throw new InvalidOperationException("boom");
    }

    /// <summary>Starts a tween from its Update on a chosen frame and records what LateUpdate sees.</summary>
    private sealed class Starter : Component
    {
        public int startFrame;
        public Vector3 target;
        public readonly List<(int frame, float x)> late = new();
        protected internal override void Update()
        {
            // The tween lasts 6 frames and is started during Update, so the position read in
            // LateUpdate shows whether tweens run between the two.
            if (Time.frameCount == startFrame) Tween.MoveTo(gameObject, target, 0.1f);
        }
        protected internal override void LateUpdate() => late.Add((Time.frameCount, gameObject.position.X));
    }

    /// <summary>
    /// 0.3 s is 18 frames, so 17 steps leave the tween one short. At 17/18 the bounce curve stands
    /// at about 0.985, which is why the position still differs from the target. The target's uneven
    /// fractions make the exact comparison strict: start plus difference could miss it by a
    /// rounding error.
    /// </summary>
    [Fact]
    public void MoveTo_lands_exactly_on_the_frame_its_time_runs_out_and_completes_once()
    {
        using var host = new HeadlessHost(1);
        var go = new GameObject("ball") { position = new Vector3(0.7f, -0.2f, 0f) };
        var target = new Vector3(0.1f, 0.3f, 2f);
        int completions = 0, frameDone = -1;
        var tw = Tween.MoveTo(go, target, 0.3f, Ease.EaseOutBounce)
            .OnComplete(() => { completions++; frameDone = Time.frameCount; });

        host.Step(17);
        Assert.True(tw.IsPlaying);
        Assert.NotEqual(target, go.position);
        Assert.Equal(0, completions);

        host.Step(1);
        Assert.Equal(target, go.position);
        Assert.Equal(1, completions);
        Assert.Equal(18, frameDone);
        Assert.True(tw.IsComplete);
        Assert.False(tw.IsPlaying);
        Assert.Equal(0, Tween.Count(go));

        // A finished tween must let go of the object, so a position set afterwards stays.
        go.position = Vector3.Zero;
        host.Step(10);
        Assert.Equal(Vector3.Zero, go.position);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.EaseInQuad, 0.25f)]
    [InlineData(Ease.EaseOutQuad, 0.75f)]
    public void MoveTo_follows_its_ease(Ease ease, float expectedFraction)
    {
        using var host = new HeadlessHost(1);
        var go = new GameObject();
        Tween.MoveTo(go, new Vector3(4f, -8f, 0f), 0.5f, ease);
        // 15 of 30 frames gives t = 0.5. With EaseInQuad the fraction is 0.25, so X is 4 * 0.25 =
        // 1 and Y is -8 * 0.25 = -2.
        host.Step(15);
        Assert.Equal(4f * expectedFraction, go.position.X, 3);
        Assert.Equal(-8f * expectedFraction, go.position.Y, 3);
    }

    [Fact]
    public void Delay_leaves_the_object_alone_and_the_start_is_taken_when_it_begins()
    {
        using var host = new HeadlessHost(1);
        var go = new GameObject();
        var tw = Tween.MoveTo(go, new Vector3(10f, 0f, 0f), 0.5f, delay: 0.5f);
        host.Step(10);
        go.position = new Vector3(4f, 0f, 0f);   // someone else moves it during the delay
        // This makes 29 steps, one short of the 30-frame delay, so the position set from outside
        // must still stand.
        host.Step(19);
        Assert.Equal(4f, go.position.X);
        Assert.False(tw.HasBegun);

        host.Step(16);                           // 0.25 s into the movement
        // Halfway from 4 to 10 is 7. A start taken when the tween was created would give 5
        // instead.
        Assert.Equal(7f, go.position.X, 3);
        host.Step(15);
        Assert.Equal(10f, go.position.X);
        Assert.True(tw.IsComplete);
    }

    [Fact]
    public void SetDelay_and_SetEase_are_fluent_before_it_begins()
    {
        using var host = new HeadlessHost(1);
        var go = new GameObject();
        // The delay is 15 frames. After 14 steps nothing has moved; step 30 is 15 frames into the
        // 30-frame movement, where easeInQuad gives 0.5 * 0.5 = 0.25.
        var tw = Tween.MoveTo(go, new Vector3(1f, 0f, 0f), 0.5f).SetDelay(0.25f).SetEase("easeInQuad");
        Assert.Equal(Ease.EaseInQuad, tw.Ease);
        host.Step(14);
        Assert.Equal(0f, go.position.X);
        host.Step(16);
        Assert.Equal(0.25f, go.position.X, 3);
        Assert.Throws<ArgumentException>(() => tw.SetEase("wobble"));
    }

    /// <summary>
    /// Even with no time to run, the tween does its work in a step and not inside the MoveTo call.
    /// That leaves the caller time to attach OnComplete before the tween ends.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.00001f)]
    [InlineData(-1f)]
    public void Zero_or_tiny_duration_ends_on_the_next_step(float duration)
    {
        using var host = new HeadlessHost(1);
        var go = new GameObject();
        int done = 0;
        Tween.MoveTo(go, new Vector3(3f, 3f, 0f), duration).OnComplete(() => done++);
        Assert.Equal(Vector3.Zero, go.position);
        host.Step(1);
        Assert.Equal(new Vector3(3f, 3f, 0f), go.position);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Started in frame 3, the tween takes its first step in that frame, so its six steps are
    /// frames 3 to 8. X is 1 at frame 3, 5 at frame 7 and exactly 6 at frame 8.
    /// </summary>
    [Fact]
    public void A_tween_started_in_Update_moves_in_the_same_frame_before_LateUpdate()
    {
        using var host = new HeadlessHost(1);
        var go = new GameObject();
        var s = go.AddComponent<Starter>();
        s.startFrame = 3;
        s.target = new Vector3(6f, 0f, 0f);
        host.Step(9);
        Assert.Equal(0f, s.late.Single(l => l.frame == 2).x);
        Assert.Equal(1f, s.late.Single(l => l.frame == 3).x, 3);  // one sixth of 0.1 s already
        Assert.Equal(6f, s.late.Single(l => l.frame == 8).x);     // sixth step ends it
        Assert.True(s.late.Single(l => l.frame == 7).x < 6f);
    }

    [Fact]
    public void Completion_message_calls_the_named_method_on_the_target()
    {
        using var host = new HeadlessHost(1);
        var grid = new GameObject("-Meshes");
        var owner = new GameObject("Creator");
        var r = owner.AddComponent<Receiver>();
        // Both tweens end on step 6 and report in the order they were started. The extra argument
        // of the second selects the Arrived overload that takes a string.
        Tween.MoveTo(grid, new Vector3(0f, 1f, 0f), 0.1f).OnComplete(owner, "Arrived");
        Tween.MoveTo(grid, new Vector3(0f, 1f, 0f), 0.1f).OnComplete(owner, "Arrived", "grid");
        host.Step(6);
        Assert.Equal(new[] { "Arrived@6", "Arrived(grid)" }, r.calls);
    }

    /// <summary>
    /// Three handlers hang on one tween, and the first two fail in different ways: one names a
    /// method that does not exist, the other throws. Both end up as errors in the log, and the
    /// third handler must still run.
    /// </summary>
    [Fact]
    public void Completion_message_to_a_missing_method_is_logged_and_others_still_run()
    {
        using var host = new HeadlessHost(1);
        var go = new GameObject("popup");
        var r = go.AddComponent<Receiver>();
        int after = 0;
        Tween.ScaleTo(go, Vector3.One * 2f, 0.1f)
            .OnComplete(go, "NoSuchMethod")
            .OnComplete(go, "Throws")
            .OnComplete(() => after++);
        host.Step(6);
        Assert.Equal(1, after);
        Assert.True(Log.Contains("no method 'NoSuchMethod' on 'popup'", LogLevel.Error));
        Assert.True(Log.Contains("boom", LogLevel.Error));
        Assert.Empty(r.calls);
    }

    /// <summary>
    /// Only the receiver is destroyed; the moving object lives on and its tween runs out at step 6.
    /// Unlike a missing method on a living target, this leaves no error in the log.
    /// </summary>
    [Fact]
    public void Completion_message_to_a_destroyed_target_is_dropped()
    {
        using var host = new HeadlessHost(1);
        var mover = new GameObject();
        var owner = new GameObject();
        var r = owner.AddComponent<Receiver>();
        Tween.MoveTo(mover, Vector3.One, 0.1f).OnComplete(owner, "Arrived");
        GameObject.Destroy(owner);
        host.Step(10);
        Assert.Empty(r.calls);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// At step 5 the move is running while the punch still waits out its 12-frame delay, so both
    /// states are covered. Stopped tweens report neither IsPlaying nor IsComplete, which sets them
    /// apart from finished ones, and their completion callbacks do not run.
    /// </summary>
    [Fact]
    public void Destroying_the_object_stops_its_tweens_silently()
    {
        using var host = new HeadlessHost(1);
        var go = new GameObject();
        int done = 0;
        var move = Tween.MoveTo(go, Vector3.One, 0.5f).OnComplete(() => done++);
        var punch = Tween.PunchScale(go, Vector3.One, 1f, delay: 0.2f).OnComplete(() => done++);
        host.Step(5);
        GameObject.Destroy(go);
        var frozen = go.position;
        host.Step(60);
        Assert.Equal(0, done);
        Assert.False(move.IsPlaying);
        Assert.False(move.IsComplete);
        Assert.False(punch.IsPlaying);
        Assert.Equal(frozen, go.position);
        Assert.Equal(0, World.Tweens.RunningCount);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Stop_kills_all_or_one_kind_and_Kill_stops_one_without_completion()
    {
        using var host = new HeadlessHost(1);
        var a = new GameObject();
        var b = new GameObject();
        int done = 0;
        Tween.MoveTo(a, Vector3.One, 1f).OnComplete(() => done++);
        Tween.ScaleTo(a, Vector3.One * 3f, 1f).OnComplete(() => done++);
        Tween.RotateTo(a, 90f, 1f, delay: 0.5f).OnComplete(() => done++);
        var bMove = Tween.MoveTo(b, Vector3.One, 1f).OnComplete(() => done++);
        var bScale = Tween.ScaleTo(b, Vector3.One * 3f, 1f).OnComplete(() => done++);
        // The rotation is counted although its delay of 30 frames has not passed.
        Assert.Equal(3, Tween.Count(a));
        Assert.Equal(1, Tween.Count(b, TweenKind.Scale));

        host.Step(10);
        // Without a kind, Stop ends the object's moves, scales and even the waiting rotation. With
        // a kind it leaves the others alone, so b keeps its scale.
        Tween.Stop(a);
        Tween.Stop(b, TweenKind.Move);
        Assert.Equal(0, Tween.Count(a));
        Assert.Equal(1, Tween.Count(b));
        Assert.False(bMove.IsPlaying);

        var aPos = a.position;
        host.Step(70);
        Assert.Equal(aPos, a.position);
        Assert.Equal(0f, a.rotation);
        Assert.Equal(1, done);                 // only b's scale ran to its end
        Assert.True(bScale.IsComplete);

        var again = Tween.MoveTo(b, Vector3.Zero, 1f).OnComplete(() => done++);
        host.Step(1);
        // Kill works on a single tween through its handle. The 70 further steps exceed its
        // 60-frame length, so a completion that was still pending would have shown by now.
        again.Kill();
        host.Step(70);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The first move lasts 60 frames and the second runs from step 31 to step 45. Starting the
    /// second does not cancel the first: both write in each shared frame, in the order they were
    /// started.
    /// </summary>
    [Fact]
    public void Two_moves_on_one_object_both_run_and_the_later_writes_last()
    {
        using var host = new HeadlessHost(1);
        var go = new GameObject();
        int done = 0;
        Tween.MoveTo(go, new Vector3(10f, 0f, 0f), 1f).OnComplete(() => done++);
        host.Step(30);
        Tween.MoveTo(go, new Vector3(0f, 8f, 0f), 0.25f).OnComplete(() => done++);
        host.Step(1);
        // One of 15 frames towards Y = 8 gives 8/15; the first move would have left Y at 0.
        Assert.Equal(8f / 15f, go.position.Y, 3);   // the later one's value stands for the frame
        host.Step(14);
        Assert.Equal(new Vector3(0f, 8f, 0f), go.position);
        host.Step(15);
        Assert.Equal(new Vector3(10f, 0f, 0f), go.position); // the first still finishes
        Assert.Equal(2, done);
    }

    /// <summary>
    /// The punch lasts 90 frames and 89 are watched. Z has a punch amount of 0 and must stay at 1
    /// throughout. X has to rise more than 1 above its rest of 0.67 and also dip below it, since a
    /// punch swings both ways.
    /// </summary>
    [Fact]
    public void Punch_scale_swings_around_the_rest_scale_and_returns_exactly()
    {
        using var host = new HeadlessHost(1);
        var go = new GameObject { localScale = new Vector3(0.67f, 0.6f, 1f) };
        float max = 0f, min = float.MaxValue;
        Tween.PunchScale(go, new Vector3(2.1f, 2.1f, 0f), 1.5f);
        for (int i = 0; i < 89; i++)
        {
            host.Step(1);
            max = MathF.Max(max, go.localScale.X);
            min = MathF.Min(min, go.localScale.X);
            Assert.Equal(1f, go.localScale.Z);
        }
        Assert.True(max > 0.67f + 1f, $"peak {max}");
        Assert.True(min < 0.67f, $"trough {min}");
        host.Step(1);
        // Compared without tolerance, so the rest scale itself must come back, not a sum of small
        // changes.
        Assert.Equal(new Vector3(0.67f, 0.6f, 1f), go.localScale);
        Assert.Equal(0, Tween.Count(go));
    }

    [Fact]
    public void Delayed_punch_takes_its_rest_scale_when_it_begins()
    {
        // A falling bubble: shrunk by a scale tween, then punched after a delay around the new size.
        using var host = new HeadlessHost(1);
        var go = new GameObject();
        Tween.ScaleTo(go, new Vector3(0.5f, 0.5f, 1f), 0.2f);
        Tween.PunchScale(go, new Vector3(3f, 3f, 0f), 0.5f, delay: 0.5f);
        // The shrink ended at step 12, and the punch begins after step 30. Step 35 is therefore 5
        // frames into it and step 60 is its end. A rest scale taken at the call would bring the
        // object back to 1 instead of 0.5.
        host.Step(29);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), go.localScale);
        host.Step(6);
        Assert.NotEqual(0.5f, go.localScale.X);
        host.Step(25);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), go.localScale);
    }

    [Fact]
    public void Jump_hops_above_the_line_and_lands_on_the_target()
    {
        using var host = new HeadlessHost(1);
        var shot = new GameObject { position = new Vector3(0f, 1f, 0f) };
        var hole = new Vector3(2f, 1f, 0f);
        // The arguments after the target are the hop height 0.6, the number of hops 2 and the
        // duration 0.4 s, which is 24 frames. Each hop takes 12 frames, so step 6 is the first
        // top, at Y = 1 + 0.6.
        Tween.JumpTo(shot, hole, 0.6f, 2, 0.4f);
        host.Step(6);                                    // a quarter: top of the first hop
        Assert.Equal(0.5f, shot.position.X, 3);
        Assert.Equal(1.6f, shot.position.Y, 3);
        host.Step(6);                                    // half: between hops, on the line
        Assert.Equal(1f, shot.position.Y, 3);
        host.Step(11);
        Assert.True(shot.position.Y > 1f);
        host.Step(1);
        Assert.Equal(hole, shot.position);
    }

    [Fact]
    public void Jump_then_shrink_chained_by_completion_runs_back_to_back()
    {
        // The wormhole: jump in, then shrink, then go.
        using var host = new HeadlessHost(1);
        var shot = new GameObject();
        var hole = new Vector3(1f, 2f, 0f);
        TweenHandle? shrink = null;
        // Jump and shrink take 18 frames each. The shrink is created inside the jump's completion
        // on step 18 and does not move in that same step, so it ends on step 36, where its own
        // completion destroys the object.
        Tween.JumpTo(shot, hole, 0.1f, 1, 0.3f).OnComplete(() =>
            shrink = Tween.ScaleTo(shot, new Vector3(0.01f, 0.01f, 0.01f), 0.3f).OnComplete(() => GameObject.Destroy(shot)));
        host.Step(18);
        Assert.Equal(hole, shot.position);
        Assert.NotNull(shrink);
        Assert.Equal(Vector3.One, shot.localScale);     // starts on the next step
        host.Step(17);
        Assert.True(shot.IsAlive);
        host.Step(1);
        Assert.False(GameObject.Exists(shot));
    }

    /// <summary>
    /// The path is 1 + 3 = 4 units long and takes 24 frames. Progress is measured by length, not by
    /// point: step 6 is 1 unit along, at the corner, and step 12 is 2 units along, at (1, 1). The
    /// repeated point makes a segment of zero length, which must not disturb this.
    /// </summary>
    [Fact]
    public void Path_runs_at_even_speed_along_its_length_from_the_current_position()
    {
        using var host = new HeadlessHost(1);
        var ball = new GameObject { position = new Vector3(0f, 0f, 0f) };
        // From (0,0): 1 unit right, then 3 units up (a repeated point adds nothing).
        var points = new List<Vector3> { new(1f, 0f, 0f), new(1f, 0f, 0f), new(1f, 3f, 0f) };
        Tween.MovePath(ball, points, 0.4f, Ease.Linear);
        points[2] = new Vector3(99f, 99f, 0f);          // the path was copied
        host.Step(6);                                    // a quarter of the time: end of the short leg
        Assert.Equal(1f, ball.position.X, 3);
        Assert.Equal(0f, ball.position.Y, 3);
        host.Step(6);
        Assert.Equal(1f, ball.position.X, 3);
        Assert.Equal(1f, ball.position.Y, 3);
        host.Step(12);
        Assert.Equal(new Vector3(1f, 3f, 0f), ball.position);
    }

    /// <summary>
    /// The path is 4 units long and easeInBack dips to about -0.1, so the ball backs up to roughly
    /// X = -0.4 by extending the first segment backwards. A path clamped to its start would leave
    /// lowestX at 0. An empty path is refused at the call.
    /// </summary>
    [Fact]
    public void Path_with_an_overshooting_ease_carries_on_along_the_end_segments()
    {
        using var host = new HeadlessHost(1);
        var ball = new GameObject();
        Tween.MovePath(ball, new[] { new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 0f) }, 0.5f, Ease.EaseInBack);
        float lowestX = 0f;
        for (int i = 0; i < 30; i++)
        {
            host.Step(1);
            lowestX = MathF.Min(lowestX, ball.position.X);
            Assert.False(float.IsNaN(ball.position.X) || float.IsNaN(ball.position.Y));
        }
        Assert.True(lowestX < -0.3f, $"{lowestX}");     // backed up behind the start
        Assert.Equal(new Vector3(2f, 2f, 0f), ball.position);
        Assert.Throws<ArgumentException>(() => Tween.MovePath(ball, Array.Empty<Vector3>(), 1f));
    }

    [Fact]
    public void Local_move_follows_a_moving_parent_and_world_move_does_not()
    {
        using var host = new HeadlessHost(1);
        var parent = new GameObject("-Meshes");
        var local = new GameObject("a", parent);
        var world = new GameObject("b", parent);
        // The parent's tween is started first, so the children write after it each frame.
        Tween.MoveTo(parent, new Vector3(0f, 5f, 0f), 0.5f);
        Tween.MoveTo(local, new Vector3(1f, 0f, 0f), 0.5f, local: true);
        Tween.MoveTo(world, new Vector3(1f, 0f, 0f), 0.5f);
        host.Step(30);
        // The local tween ends at (1, 0, 0) relative to the parent, which now stands at Y = 5. The
        // world tween ends at (1, 0, 0) whatever the parent does, with a small tolerance for
        // rounding through the parent's movement.
        Assert.Equal(new Vector3(1f, 5f, 0f), local.position);
        Assert.Equal(new Vector3(1f, 0f, 0f), world.position, new Near(1e-5f));
    }

    /// <summary>
    /// The rotation climbs from 10 to 280 instead of taking the shorter way down. RotateBy is over
    /// after 6 frames, so the second half belongs to RotateTo alone.
    /// </summary>
    [Fact]
    public void Rotate_and_value_tweens_end_exactly()
    {
        using var host = new HeadlessHost(1);
        var go = new GameObject { rotation = 10f };
        var values = new List<float>();
        Tween.RotateTo(go, 280f, 0.2f, Ease.EaseInOutSine);
        Tween.RotateBy(go, 0f, 0.1f);
        Tween.ValueTo(0.3f, 0.7f, 0.2f, values.Add);
        host.Step(6);
        Assert.True(go.rotation > 10f && go.rotation < 280f);
        host.Step(6);
        Assert.Equal(280f, go.rotation);
        // The setter runs once per step, 12 times in 0.2 s. The first value is already one step
        // on, 0.3 + 0.4/12, so the start value itself is not reported.
        Assert.Equal(12, values.Count);
        Assert.Equal(0.7f, values[^1]);
        Assert.Equal(0.3f + 0.4f / 12f, values[0], 4);
    }

    /// <summary>
    /// A value tween moves no object by itself. The owner ties it to one, so that it appears in
    /// that object's count and falls silent after the three steps before the owner is destroyed.
    /// </summary>
    [Fact]
    public void Value_tween_with_an_owner_stops_with_it_and_counts_for_it()
    {
        using var host = new HeadlessHost(1);
        var owner = new GameObject();
        var colours = new List<Color>();
        Tween.ColorTo(Color.white, Color.clear, 1f, colours.Add, owner: owner);
        Assert.Equal(1, Tween.Count(owner, TweenKind.Color));
        host.Step(3);
        GameObject.Destroy(owner);
        host.Step(10);
        Assert.Equal(3, colours.Count);
    }

    /// <summary>
    /// The object is made inactive through its parent, halfway at X = 3. The 30 held steps would
    /// have finished the movement had its clock gone on; instead the remaining 15 frames are run
    /// after reactivation.
    /// </summary>
    [Fact]
    public void Tween_holds_while_its_object_is_inactive()
    {
        using var host = new HeadlessHost(1);
        var parent = new GameObject();
        var go = new GameObject("popup", parent);
        Tween.MoveTo(go, new Vector3(6f, 0f, 0f), 0.5f);
        host.Step(15);
        parent.SetActive(false);
        host.Step(30);
        Assert.Equal(3f, go.position.X, 3);
        parent.SetActive(true);
        host.Step(15);
        Assert.Equal(6f, go.position.X);
    }

    /// <summary>
    /// The throwing setter ends its own tween as stopped, not complete. It was started first, so
    /// the move behind it in the same step shows that the error does not spread.
    /// </summary>
    [Fact]
    public void A_failing_update_is_logged_and_does_not_stop_other_tweens()
    {
        using var host = new HeadlessHost(1);
        var go = new GameObject();
        var bad = Tween.ValueTo(0f, 1f, 0.5f, _ => throw new InvalidOperationException("bad value"));
        Tween.MoveTo(go, Vector3.One, 0.1f);
        host.Step(6);
        Assert.False(bad.IsPlaying);
        Assert.False(bad.IsComplete);
        Assert.Equal(Vector3.One, go.position);
        Assert.True(Log.Contains("bad value", LogLevel.Error));
    }

    /// <summary>
    /// The first world still has a 5 s tween running when the second host is created, and
    /// World.Tweens must then show an empty set.
    /// </summary>
    [Fact]
    public void A_new_world_starts_without_tweens()
    {
        var first = new HeadlessHost(1);
        var go = new GameObject();
        Tween.MoveTo(go, Vector3.One, 5f);
        first.Step(2);
        using var second = new HeadlessHost(2);
        Assert.Equal(0, World.Tweens.RunningCount);
        second.Step(2);
    }

    /// <summary>
    /// Compares positions by distance. The constant hash keeps the rule that equal items share a
    /// hash code, which a hash of the coordinates would break for vectors that are merely close.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
