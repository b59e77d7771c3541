namespace QuillonDrift.Engine;

/// <summary>
/// Base of a component that is the one of its kind (see <see cref="Singleton{T}"/>):
/// <c>Instance</c> is the registered one. Awake and OnDestroy are taken; the registered copy
/// gets <see cref="OnAwake"/> and <see cref="OnDestroyed"/>, a refused copy gets neither.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    /// <summary>The registered one of the running host, or null.</summary>
    public static T? Instance => Singleton<T>.Instance;

    /// <summary>True for a run-lived one: its object survives scene changes.</summary>
    protected virtual bool LivesAcrossScenes => false;

    protected internal sealed override void Awake()
    {
        if (Singleton<T>.Claim((T)this, LivesAcrossScenes)) OnAwake();
    }

    protected internal sealed override void OnDestroy()
    {
        if (Singleton<T>.Release((T)this)) OnDestroyed();
    }

    /// <summary>Awake of the registered copy.</summary>
    protected virtual void OnAwake() { }

    /// <summary>OnDestroy of the registered copy (its place is already empty).</summary>
    protected virtual void OnDestroyed() { }
}
