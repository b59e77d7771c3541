/*
 * Routes Ball's static launch and destruction events to a Listeners object that L asks Run for at
 * each use.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Mechanics;

/// <summary>The listeners of <see cref="Ball.OnThrew"/> and <see cref="Ball.OnDestroy"/>; they belong to the running host.</summary>
internal static class BallEvents
{
    private sealed class Listeners
    {
        public Action? onThrew;
        public Action<ItemColor>? onDestroy;
    }
    /// <summary>
    /// A subscription is heard only by raises for which Run returns the same object.
    /// </summary>
    private static Listeners L => Run.Values<Listeners>();

    public static event Action? Threw { add => L.onThrew += value; remove => L.onThrew -= value; }
    public static event Action<ItemColor>? Destroyed { add => L.onDestroy += value; remove => L.onDestroy -= value; }

    public static void RaiseThrew() => L.onThrew?.Invoke();
    /// <summary>
    /// Handlers run inside destroy, after destroyStarted is set, so destroying the same bubble
    /// again returns at once.
    /// </summary>
    public static void RaiseDestroy(ItemColor c) => L.onDestroy?.Invoke(c);
}
