namespace QuillonDrift.Engine;

/// <summary>
/// The presses and releases of one button (or finger) in the order they happened, handed to
/// the game one change a frame. A window reads its devices once a frame, and a quick click
/// (down and up again between two reads) leaves no trace in the button's state; queued, it is
/// a press in one frame and a release in the next, which is what buttons and the launcher
/// wait for.
/// </summary>
public sealed class PressQueue
{
    // Changes alternate, so a handful covers the fastest clicking; when it is full the oldest
    // press and release go together, which keeps what follows in step.
    private const int Capacity = 8;
    private readonly bool[] changes = new bool[Capacity];
    private int head, count;
    private bool last;

    /// <summary>The button as the game sees it after the last <see cref="Next"/>.</summary>
    public bool Held { get; private set; }

    /// <summary>Changes still waiting for a frame.</summary>
    public int Pending => count;

    /// <summary>The button went down (a second down without an up between is the same press).</summary>
    public void Press() => Push(true);

    /// <summary>The button came up.</summary>
    public void Release() => Push(false);

    /// <summary>The button is seen down or up now (a device read that only knows the state).</summary>
    public void Observe(bool down) => Push(down);

    private void Push(bool down)
    {
        if (down == last) return;
        if (count == Capacity)
        {
            head = (head + 2) % Capacity;
            count -= 2;
        }
        changes[(head + count) % Capacity] = down;
        count++;
        last = down;
    }

    /// <summary>Once a frame: the next change, if one is waiting.</summary>
    public void Next(out bool pressed, out bool released)
    {
        pressed = released = false;
        if (count == 0) return;
        bool down = changes[head];
        head = (head + 1) % Capacity;
        count--;
        Held = down;
        pressed = down;
        released = !down;
    }

    /// <summary>Forgets everything: the button is up (the window lost focus, releases may never come).</summary>
    public void Reset()
    {
        head = count = 0;
        last = Held = false;
    }
}
