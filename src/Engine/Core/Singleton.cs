namespace QuillonDrift.Engine;

/// <summary>
/// The one <typeparamref name="T"/> of the running host. A component claims the place when it
/// wakes; while a live one holds it, a later copy is refused: it is switched off and destroys
/// its own object. The place empties when its holder is destroyed, and a host starting opens a
/// new <see cref="Run"/>, so nothing of an old run is ever handed out.
/// </summary>
/// <remarks>
/// Use <see cref="SingletonComponent{T}"/> as the base class; this helper is for a component
/// whose base class is taken (it claims in Awake and releases in OnDestroy itself).
/// </remarks>
public static class Singleton<T> where T : Component
{
    private sealed class Holder { public T? value; }

    /// <summary>The registered one, or null.</summary>
    public static T? Instance => Run.Values<Holder>().value;

    /// <summary>
    /// Takes the place for <paramref name="candidate"/>; false when another live one holds it,
    /// and then the candidate is switched off and its object destroyed. A run-lived one
    /// (<paramref name="surviveScenes"/>) marks its object to survive scene changes.
    /// </summary>
    public static bool Claim(T candidate, bool surviveScenes = false)
    {
        var h = Run.Values<Holder>();
        if (h.value is { } held && !ReferenceEquals(held, candidate) && held.IsAlive)
        {
            candidate.enabled = false;
            GameObject.Destroy(candidate.gameObject);
            return false;
        }
        h.value = candidate;
        if (surviveScenes) GameObject.DontDestroyOnLoad(candidate.gameObject);
        return true;
    }

    /// <summary>Empties the place if <paramref name="holder"/> holds it; true when it did.</summary>
    public static bool Release(T holder)
    {
        var h = Run.Values<Holder>();
        if (!ReferenceEquals(h.value, holder)) return false;
        h.value = null;
        return true;
    }
}
