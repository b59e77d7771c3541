namespace QuillonDrift.Engine;

/// <summary>
/// The input a window read, dealt out over the steps it runs: a frame that runs no step keeps
/// what happened (a press, a key, typed text) for the next one; a frame that runs several
/// gives it to the first and holds only the held state in the rest.
/// </summary>
public sealed class StepInput
{
    private readonly InputFrame[] frames = { new(), new() };
    private bool flip;
    private readonly InputFrame carried = new();
    private bool hasCarried;

    /// <summary>Keeps the frame's events for the next step (this frame runs none).</summary>
    public void Carry(InputFrame read)
    {
        if (!hasCarried) { Copy(read, carried); hasCarried = true; return; }
        Merge(read, carried);
    }

    /// <summary>The input of the frame's first step: what was carried and what was just read.</summary>
    public InputFrame First(InputFrame read)
    {
        var f = Next();
        if (hasCarried)
        {
            Copy(carried, f);
            Merge(read, f);
            hasCarried = false;
        }
        else Copy(read, f);
        return f;
    }

    /// <summary>The input of a further step in the same frame: the same held state, no new events.</summary>
    public InputFrame Later(InputFrame read)
    {
        var f = Next();
        Copy(read, f);
        f.PrimaryPressed = f.PrimaryReleased = false;
        f.KeysPressed.Clear();
        f.KeysReleased.Clear();
        f.TypedText = "";
        f.ScrollDelta = 0f;
        f.PadPressed = PadButton.None;
        f.Touches.Clear();
        foreach (var t in read.Touches)
            if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) f.Touches.Add(t with { phase = TouchPhase.Stationary });
        return f;
    }

    private InputFrame Next()
    {
        flip = !flip;
        return frames[flip ? 1 : 0];
    }

    private static void Copy(InputFrame from, InputFrame to)
    {
        to.PointerPosition = from.PointerPosition;
        to.PrimaryHeld = from.PrimaryHeld;
        to.PrimaryPressed = from.PrimaryPressed;
        to.PrimaryReleased = from.PrimaryReleased;
        to.KeysHeld.Clear(); to.KeysHeld.UnionWith(from.KeysHeld);
        to.KeysPressed.Clear(); to.KeysPressed.UnionWith(from.KeysPressed);
        to.KeysReleased.Clear(); to.KeysReleased.UnionWith(from.KeysReleased);
        to.Touches.Clear(); to.Touches.AddRange(from.Touches);
        to.TypedText = from.TypedText;
        to.ScrollDelta = from.ScrollDelta;
        to.AppPaused = from.AppPaused;
        to.Pad = from.Pad;
        to.PadHeld = from.PadHeld;
        to.PadPressed = from.PadPressed;
        to.PadStick = from.PadStick;
    }

    /// <summary>Lays a later frame over an earlier one: the latest position and held state, every event of both.</summary>
    private static void Merge(InputFrame later, InputFrame into)
    {
        into.PointerPosition = later.PointerPosition;
        into.PrimaryHeld = later.PrimaryHeld;
        into.PrimaryPressed |= later.PrimaryPressed;
        into.PrimaryReleased |= later.PrimaryReleased;
        into.KeysHeld.Clear(); into.KeysHeld.UnionWith(later.KeysHeld);
        into.KeysPressed.UnionWith(later.KeysPressed);
        into.KeysHeld.UnionWith(into.KeysPressed);
        into.KeysReleased.UnionWith(later.KeysReleased);
        into.Touches.Clear(); into.Touches.AddRange(later.Touches);
        into.TypedText += later.TypedText;
        into.ScrollDelta += later.ScrollDelta;
        into.AppPaused = later.AppPaused;
        into.Pad = later.Pad;
        into.PadPressed |= later.PadPressed;
        into.PadHeld = later.PadHeld | into.PadPressed;
        into.PadStick = later.PadStick;
    }
}
