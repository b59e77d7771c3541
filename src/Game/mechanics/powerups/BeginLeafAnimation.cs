using System.Collections;
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Mechanics;

/// <summary>A vine leaf unfolding on its cell; the vine waits for <see cref="finished"/> before it climbs on.</summary>
public sealed class BeginLeafAnimation : Component
{
    internal SpriteRenderer? leaf;
    private float seconds = 0.14f;
    internal bool finished;
    public event Action? Finished;

    // Start, not OnEnable: whoever makes the leaf sizes it to its cell first.
    protected override void Start() => StartCoroutine(Grow());

    private IEnumerator Grow()
    {
        var full = gameObject.localScale;
        gameObject.localScale = new Vector3(full.X * 0.1f, 0.05f * full.Y, 1f);
        gameObject.rotation = GameRandom.Range(-18f, 18f);
        Tween.ScaleTo(gameObject, full, seconds, Ease.EaseOutBack);
        yield return new WaitForSeconds(seconds);
        gameObject.localScale = full;
        OnFinished();
    }

    /// <summary>End of the unfolding.</summary>
    public void OnFinished()
    {
        if (finished) return;
        finished = true;
        Finished?.Invoke();
    }

    /// <summary>The animation reports its end (the same as <see cref="OnFinished()"/>).</summary>
    public void OnFinishedAnimation() => OnFinished();

    /// <summary>Calls <paramref name="callback"/> once the unfolding has ended: at once if it has, else at the first physics step after.</summary>
    public void OnFinished(Action callback)
    {
        if (finished) { callback(); return; }
        StartCoroutine(WaitThen(callback));
    }

    private IEnumerator WaitThen(Action callback)
    {
        while (!finished) yield return WaitForFixedUpdate.Instance;
        callback();
    }
}
