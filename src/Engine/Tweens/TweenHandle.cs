using System.Reflection;

namespace QuillonDrift.Engine;

/// <summary>
/// A running tween. Settings are fluent and may be changed until the tween begins
/// (after its delay); the ease may be changed at any time.
/// </summary>
public sealed class TweenHandle
{
    private enum State { Playing, Completed, Killed }

    // Frame times summed in floats drift by a few ulps; a hundredth of a millisecond is far below a frame.
    private const double Slack = 1e-5;

    private State state;
    private bool begun;
    private double waited;
    private double time;
    private List<Action>? completions;
    private readonly Action? begin;
    private readonly Action<float, float> apply;

    internal TweenHandle(TweenKind kind, GameObject? target, float duration, Ease ease, float delay, Action? begin, Action<float, float> apply)
    {
        Kind = kind;
        Target = target;
        Duration = Sanitize(duration);
        Ease = ease;
        Delay = Sanitize(delay);
        this.begin = begin;
        this.apply = apply;
    }

    private static float Sanitize(float seconds) => seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;

    public TweenKind Kind { get; }

    /// <summary>The object the tween moves; null for a value tween without an owner.</summary>
    public GameObject? Target { get; }

    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; }

    /// <summary>True from creation (delay included) until it completes or is killed.</summary>
    public bool IsPlaying => state == State.Playing;

    /// <summary>True once it has reached its end value (not when it was killed or its object destroyed).</summary>
    public bool IsComplete => state == State.Completed;

    /// <summary>True once its delay has passed and it has captured its start value.</summary>
    public bool HasBegun => begun;

    /// <summary>Normalised time 0..1 (before easing).</summary>
    public float Progress => IsComplete ? 1f : !begun || Duration <= 0f ? 0f : (float)Math.Min(time / Duration, 1.0);

    /// <summary>Changes the delay; no effect once the tween has begun.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (!begun) Delay = Sanitize(seconds);
        return this;
    }

    public TweenHandle SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Sets the ease by its text name ("easeOutBounce"); an unknown name throws.</summary>
    public TweenHandle SetEase(string easeName) => SetEase(Easing.Parse(easeName));

    /// <summary>Adds an action run once when the tween reaches its end (in the order added).</summary>
    public TweenHandle OnComplete(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        (completions ??= new List<Action>()).Add(action);
        return this;
    }

    /// <summary>
    /// At the end, calls <paramref name="methodName"/> on every component of <paramref name="target"/>
    /// that has it (a message). Nothing is sent to a destroyed target; a target without such a method
    /// gets a logged error, so a misspelt name does not pass unnoticed.
    /// </summary>
    public TweenHandle OnComplete(GameObject target, string methodName, object? arg = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        return OnComplete(() =>
        {
            if (!target.IsAlive) return;
            if (!HasReceiver(target, methodName, arg))
            {
                Log.Error($"Tween completion: no method '{methodName}' on '{target.name}'.");
                return;
            }
            target.SendMessage(methodName, arg);
        });
    }

    private static bool HasReceiver(GameObject target, string methodName, object? arg)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var types = arg is null ? Type.EmptyTypes : new[] { arg.GetType() };
        foreach (var c in target.Components)
            if (c.GetType().GetMethod(methodName, flags, types) is not null) return true;
        return false;
    }

    /// <summary>Stops where it is, without its completion.</summary>
    public void Kill()
    {
        if (state == State.Playing) state = State.Killed;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds: runner only.</summary>
    internal void Step(float dt)
    {
        if (state != State.Playing) return;
        if (Target is not null)
        {
            if (!Target.IsAlive) { state = State.Killed; return; }
            // Like a component, a tween holds still while its object is switched off.
            if (!Target.activeInHierarchy) return;
        }

        if (!begun)
        {
            waited += dt;
            if (waited + Slack < Delay) return;
            begun = true;
            time = Math.Max(0.0, waited - Delay);
            if (!Guard(begin)) return;
        }
        else time += dt;

        bool done = time + Slack >= Duration;
        float t = done ? 1f : (float)(time / Duration);
        float eased = Easing.Evaluate(Ease, t);
        try { apply(eased, t); }
        catch (Exception e) { Fail(e); return; }
        if (done) Finish();
    }

    private bool Guard(Action? action)
    {
        if (action is null) return true;
        try { action(); return true; }
        catch (Exception e) { Fail(e); return false; }
    }

    private void Finish()
    {
        state = State.Completed;
        if (completions is null) return;
        foreach (var c in completions)
        {
            // One faulty listener must not stop the others or the rest of the frame.
            try { c(); }
            catch (Exception e)
            {
                var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                Log.Error($"Tween {Kind} on {Target?.name ?? "(none)"} completion failed: {inner}");
            }
        }
    }

    private void Fail(Exception e)
    {
        state = State.Killed;
        Log.Error($"Tween {Kind} on {Target?.name ?? "(none)"} failed: {e}");
    }

    public override string ToString() => $"{Kind} tween on {Target?.name ?? "(none)"} ({Easing.Name(Ease)}, {Duration}s)";
}
