using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Mechanics;

/// <summary>
/// A first-in first-out pool of objects made from <see cref="template"/>. It grows on demand
/// and never shrinks: objects return themselves once they have switched themselves off.
/// </summary>
public class BaseObjectPool : Component
{
    internal Template? template;
    public readonly Queue<GameObject> ballsAvailable = new();

    /// <summary>The oldest returned object, or a new one; the caller places and activates it.</summary>
    public GameObject Get() => ballsAvailable.Count > 0 ? ballsAvailable.Dequeue() : AddBall();

    public void Return(GameObject obj) => ballsAvailable.Enqueue(obj);

    public GameObject AddBall() => BurstEffects.MakeInactive(template ?? throw new InvalidOperationException($"{GetType().Name} has no template."));
}
