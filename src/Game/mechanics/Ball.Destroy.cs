using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Mechanics;

// Destroying one bubble. (Being written.)
public sealed partial class Ball
{
    public void destroy(bool destroyAnyway, Powerups[]? disablePower, Action? callback)
    {
        if (destroyStarted) return;
        destroyStarted = true;
        Destroyed = true;
        callback?.Invoke();
        GameObject.Destroy(gameObject);
    }

    /// <summary>Shows the destroy (or fall) effect of a kind at the bubble.</summary>
    public void SetOnDestroyEffect(ItemKind k) { }
}
