using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// Starts tweens on objects. Every tween:
/// <list type="bullet">
/// <item>takes its start value when it begins (after its delay), not when it is created;</item>
/// <item>advances once a frame by the frame time, in the tween phase of the frame; a tween started
///   before that phase takes its first step in the same frame;</item>
/// <item>writes exactly its end value on the frame its time runs out, then runs its completions once;
///   a duration of 0 (or shorter than a frame) ends on the next tween step;</item>
/// <item>stops silently, without completion, when its object is destroyed, and holds still while
///   its object is inactive.</item>
/// </list>
/// Tweens of the same kind on one object do not replace each other: both run and the one started
/// last writes last each frame. Call <see cref="Stop(GameObject, TweenKind)"/> first to replace one.
/// A world-space tween of a child whose parent is tweened too lands exactly only when the parent's
/// tween was started first (it then writes after the parent); local-space tweens follow the parent.
/// </summary>
public static class Tween
{
    private static TweenRunner Runner => World.Tweens;

    // ---------- position ----------

    /// <summary>Moves to <paramref name="target"/> (world position, or local when <paramref name="local"/>).</summary>
    public static TweenHandle MoveTo(GameObject go, Vector3 target, float duration, Ease ease = Ease.Linear, float delay = 0f, bool local = false)
    {
        ArgumentNullException.ThrowIfNull(go);
        Vector3 from = default;
        return Runner.Add(new TweenHandle(TweenKind.Move, go, duration, ease, delay,
            () => from = GetPosition(go, local),
            (e, _) => SetPosition(go, local, Lerp(from, target, e))));
    }

    /// <summary>Moves by <paramref name="offset"/> from wherever the object is when the tween begins.</summary>
    public static TweenHandle MoveBy(GameObject go, Vector3 offset, float duration, Ease ease = Ease.Linear, float delay = 0f, bool local = false)
    {
        ArgumentNullException.ThrowIfNull(go);
        Vector3 from = default, to = default;
        return Runner.Add(new TweenHandle(TweenKind.Move, go, duration, ease, delay,
            () => { from = GetPosition(go, local); to = from + offset; },
            (e, _) => SetPosition(go, local, Lerp(from, to, e))));
    }

    /// <summary>
    /// Moves to <paramref name="target"/> in <paramref name="jumps"/> hops (at least one) of
    /// <paramref name="jumpHeight"/> along y. The ease shapes the travel; the hops follow plain time,
    /// each a parabola that lands exactly on the line.
    /// </summary>
    public static TweenHandle JumpTo(GameObject go, Vector3 target, float jumpHeight, int jumps, float duration,
        Ease ease = Ease.Linear, float delay = 0f, bool local = false)
    {
        ArgumentNullException.ThrowIfNull(go);
        int hops = Math.Max(1, jumps);
        Vector3 from = default;
        return Runner.Add(new TweenHandle(TweenKind.Jump, go, duration, ease, delay,
            () => from = GetPosition(go, local),
            (e, t) =>
            {
                float f = t * hops;
                f -= MathF.Floor(f);
                var p = Lerp(from, target, e);
                p.Y += jumpHeight * 4f * f * (1f - f);
                SetPosition(go, local, p);
            }));
    }

    /// <summary>
    /// Moves along the polyline from the object's position when it begins through every point in
    /// turn, at even speed along the length (so the ease applies to the distance travelled, not to
    /// each segment). Straight segments, no curve smoothing. An overshooting ease carries on past
    /// the ends along the first or last segment. The points are copied.
    /// </summary>
    public static TweenHandle MovePath(GameObject go, IReadOnlyList<Vector3> points, float duration,
        Ease ease = Ease.Linear, float delay = 0f, bool local = false)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        var path = new Vector3[points.Count + 1];
        for (int i = 0; i < points.Count; i++) path[i + 1] = points[i];
        var lengths = new float[path.Length];
        return Runner.Add(new TweenHandle(TweenKind.Path, go, duration, ease, delay,
            () =>
            {
                path[0] = GetPosition(go, local);
                for (int i = 1; i < path.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(path[i - 1], path[i]);
            },
            (e, _) => SetPosition(go, local, PointAlong(path, lengths, e))));
    }

    /// <summary>The point at fraction <paramref name="e"/> of the length; <paramref name="cumulative"/>[i] is the length up to point i.</summary>
    internal static Vector3 PointAlong(Vector3[] path, float[] cumulative, float e)
    {
        int last = path.Length - 1;
        float total = cumulative[last];
        if (total <= 0f || e == 1f) return path[last];
        if (e == 0f) return path[0];
        float d = e * total;
        // Segment i runs from point i-1 to point i; zero-length ones are stepped over.
        int first = 1, final = last;
        while (cumulative[first] <= 0f) first++;
        while (cumulative[final] - cumulative[final - 1] <= 0f) final--;
        int seg = first;
        while (seg < final && (cumulative[seg] < d || cumulative[seg] - cumulative[seg - 1] <= 0f)) seg++;
        float start = cumulative[seg - 1];
        return Lerp(path[seg - 1], path[seg], (d - start) / (cumulative[seg] - start));
    }

    // ---------- scale and rotation ----------

    /// <summary>Scales to <paramref name="target"/> (local scale).</summary>
    public static TweenHandle ScaleTo(GameObject go, Vector3 target, float duration, Ease ease = Ease.Linear, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(go);
        Vector3 from = default;
        return Runner.Add(new TweenHandle(TweenKind.Scale, go, duration, ease, delay,
            () => from = go.localScale,
            (e, _) => go.localScale = Lerp(from, target, e)));
    }

    /// <summary>
    /// Shakes the local scale around its value when the tween begins: scale + amount × a decaying
    /// wave (first peak about 0.6 × amount, early on), ending exactly on the resting scale.
    /// </summary>
    public static TweenHandle PunchScale(GameObject go, Vector3 amount, float duration, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(go);
        Vector3 rest = default;
        return Runner.Add(new TweenHandle(TweenKind.Punch, go, duration, Ease.Punch, delay,
            () => rest = go.localScale,
            (e, _) => go.localScale = rest + amount * e));
    }

    /// <summary>
    /// Turns about z to <paramref name="degrees"/> (world rotation, or local). The angle is
    /// interpolated as a number, not the short way round: from 0 to 270 turns three quarters.
    /// </summary>
    public static TweenHandle RotateTo(GameObject go, float degrees, float duration, Ease ease = Ease.Linear, float delay = 0f, bool local = false)
    {
        ArgumentNullException.ThrowIfNull(go);
        float from = 0f;
        return Runner.Add(new TweenHandle(TweenKind.Rotate, go, duration, ease, delay,
            () => from = local ? go.localRotation : go.rotation,
            (e, _) => SetRotation(go, local, Lerp(from, degrees, e))));
    }

    /// <summary>Turns about z by <paramref name="degrees"/> (counter-clockwise positive).</summary>
    public static TweenHandle RotateBy(GameObject go, float degrees, float duration, Ease ease = Ease.Linear, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(go);
        float from = 0f;
        return Runner.Add(new TweenHandle(TweenKind.Rotate, go, duration, ease, delay,
            () => from = go.localRotation,
            (e, _) => go.localRotation = Lerp(from, from + degrees, e)));
    }

    // ---------- plain values ----------

    /// <summary>
    /// Feeds the eased value from <paramref name="from"/> to <paramref name="to"/> to <paramref name="onUpdate"/>
    /// every step. With an <paramref name="owner"/>, it stops with the owner and counts among its tweens.
    /// </summary>
    public static TweenHandle ValueTo(float from, float to, float duration, Action<float> onUpdate,
        Ease ease = Ease.Linear, float delay = 0f, GameObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return Runner.Add(new TweenHandle(TweenKind.Value, owner, duration, ease, delay, null,
            (e, _) => onUpdate(Lerp(from, to, e))));
    }

    /// <summary>Like <see cref="ValueTo"/> for colours; channels are not clamped, so an overshooting ease overshoots.</summary>
    public static TweenHandle ColorTo(Color from, Color to, float duration, Action<Color> onUpdate,
        Ease ease = Ease.Linear, float delay = 0f, GameObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return Runner.Add(new TweenHandle(TweenKind.Color, owner, duration, ease, delay, null,
            (e, _) => onUpdate(new Color(Lerp(from.r, to.r, e), Lerp(from.g, to.g, e), Lerp(from.b, to.b, e), Lerp(from.a, to.a, e)))));
    }

    // ---------- control ----------

    /// <summary>Kills every tween of the object, without completions.</summary>
    public static void Stop(GameObject go) => Runner.Stop(go);

    public static void Stop(GameObject go, TweenKind kind) => Runner.Stop(go, kind);

    public static void StopAll() => Runner.StopAll();

    /// <summary>Tweens of the object still playing (delayed ones included).</summary>
    public static int Count(GameObject go) => Runner.Count(go);

    public static int Count(GameObject go, TweenKind kind) => Runner.Count(go, kind);

    // ---------- helpers ----------

    // a(1-t) + bt lands exactly on b at t = 1, where a + (b-a)t may miss by an ulp.
    private static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    private static Vector3 GetPosition(GameObject go, bool local) => local ? go.localPosition : go.position;

    private static void SetPosition(GameObject go, bool local, Vector3 p)
    {
        if (local) go.localPosition = p; else go.position = p;
    }

    private static void SetRotation(GameObject go, bool local, float degrees)
    {
        if (local) go.localRotation = degrees; else go.rotation = degrees;
    }
}
