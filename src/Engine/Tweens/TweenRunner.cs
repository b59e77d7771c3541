namespace QuillonDrift.Engine;

/// <summary>
/// Advances the running tweens once a frame (after sequences, before late callbacks).
/// Tweens advance in the order they were started, so when two tweens drive the same
/// value the later one's write is the one that stays for the frame.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<TweenHandle> tweens = new();
    private bool updating;

    /// <summary>Tweens still playing (delayed ones included).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.IsPlaying) n++;
            return n;
        }
    }

    internal TweenHandle Add(TweenHandle tween)
    {
        tweens.Add(tween);
        return tween;
    }

    /// <summary>
    /// Advances every tween by <paramref name="dt"/>. A tween started during this call (from a
    /// completion, say) takes its first step on the next call.
    /// </summary>
    public void Update(float dt)
    {
        if (updating) return;
        updating = true;
        try
        {
            int n = tweens.Count;
            for (int i = 0; i < n; i++) tweens[i].Step(dt);
        }
        finally
        {
            updating = false;
            tweens.RemoveAll(static t => !t.IsPlaying);
        }
    }

    public int Count(GameObject go)
    {
        int n = 0;
        foreach (var t in tweens) if (t.IsPlaying && t.Target == go) n++;
        return n;
    }

    public int Count(GameObject go, TweenKind kind)
    {
        int n = 0;
        foreach (var t in tweens) if (t.IsPlaying && t.Target == go && t.Kind == kind) n++;
        return n;
    }

    public void Stop(GameObject go)
    {
        foreach (var t in tweens) if (t.Target == go) t.Kill();
    }

    public void Stop(GameObject go, TweenKind kind)
    {
        foreach (var t in tweens) if (t.Target == go && t.Kind == kind) t.Kill();
    }

    public void StopAll()
    {
        foreach (var t in tweens) t.Kill();
    }
}
