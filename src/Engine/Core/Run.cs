namespace QuillonDrift.Engine;

/// <summary>
/// What one running host owns that would otherwise be class-wide: the one-of-a-kind
/// components (<see cref="Singleton{T}"/>) and the class-wide values of the engine and the
/// game, each kept in a small holder object of its own type. A host starting opens a new
/// run, so nothing of the run before it survives and nobody has to know what to reset, or
/// in which order.
/// </summary>
/// <remarks>
/// A class keeps its class-wide values like this, and reads them through properties so its
/// callers do not change:
/// <code>
/// private sealed class State { public int score; }
/// private static State S => Run.Values&lt;State&gt;();
/// public static int Score { get => S.score; set => S.score = value; }
/// </code>
/// </remarks>
public sealed class Run
{
    private static int slotCount;
    private static readonly object gate = new();

    private static class Slot<T>
    {
        internal static readonly int Id = Interlocked.Increment(ref slotCount) - 1;
    }

    private object?[] slots = new object?[64];

    private Run(int number) => Number = number;

    /// <summary>The run of the host that is running now (before any host starts, a run of its own).</summary>
    public static Run Current { get; private set; } = new(0);

    /// <summary>Counts the runs of this process, from 0 before the first host.</summary>
    public int Number { get; }

    /// <summary>Drops the current run and opens an empty one. Hosts call it when they start (through the world's reset).</summary>
    public static void Begin()
    {
        lock (gate) Current = new Run(Current.Number + 1);
    }

    /// <summary>The current run's one <typeparamref name="T"/>, made on first use.</summary>
    public static T Values<T>() where T : class, new() => Current.Get<T>();

    /// <summary>This run's one <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        int id = Slot<T>.Id;
        var s = slots;
        if (id < s.Length && s[id] is T value) return value;
        return Make<T>(id);
    }

    /// <summary>Whether this run has made its <typeparamref name="T"/> yet.</summary>
    public bool Has<T>() where T : class
    {
        int id = Slot<T>.Id;
        var s = slots;
        return id < s.Length && s[id] is T;
    }

    /// <summary>Drops this run's <typeparamref name="T"/>: the next use makes a fresh one. For code that runs without a host (level reads in tests).</summary>
    public void Forget<T>() where T : class
    {
        int id = Slot<T>.Id;
        lock (gate)
            if (id < slots.Length) slots[id] = null;
    }

    private T Make<T>(int id) where T : class, new()
    {
        // Service callbacks may read values from another thread; making a holder is rare, so a lock is cheap.
        lock (gate)
        {
            if (id >= slots.Length)
            {
                var bigger = new object?[Math.Max(slots.Length * 2, id + 1)];
                Array.Copy(slots, bigger, slots.Length);
                slots = bigger;
            }
            if (slots[id] is T existing) return existing;
            var made = new T();
            slots[id] = made;
            return made;
        }
    }
}
