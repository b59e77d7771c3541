/*
 * Turns a byte tape back into per-frame input. The constructor reads the first gap, then one call
 * to Next yields one frame: it counts quiet frames down and, when the count reaches zero, has
 * ReadChange decode a record and read the gap behind it. Pointer, held button, keys, pad and pause
 * state live in the reader between calls, because the tape stores only differences. Everything
 * moves the one cursor forward, so the order of reads is the format, and frames can only be taken
 * from first to last.
 */
using System.Numerics;
using System.Text;

namespace QuillonDrift.Engine;

/// <summary>Plays a tape back one frame at a time. Damaged bytes throw <see cref="InvalidDataException"/>.</summary>
public sealed class InputTapeReader
{
    private readonly byte[] data;
    private int at;
    /// <summary>
    /// Quiet frames left before the next change record; -1 once the bytes have run out. A gap of 2
    /// gives two unchanged frames (2 to 1, 1 to 0), and the third call reads the record.
    /// </summary>
    private int nextIn = -1;
    private Vector2 pointer;
    /// <summary>
    /// Pointer position in quarter pixels, the base to which the next grid step is added.
    /// </summary>
    private int qx, qy;
    private bool held, appPaused;
    private PadKind pad;
    private PadButton padHeld;
    private Vector2 stick;
    private readonly HashSet<KeyCode> keysHeld = new();

    /// <summary>
    /// The frame count comes from the caller, as the bytes do not tell how many quiet frames follow
    /// the last change.
    /// </summary>
    public InputTapeReader(byte[] data, int frames)
    {
        this.data = data;
        Frames = frames;
        ReadGap();
    }

    /// <summary>Frames on the tape.</summary>
    public int Frames { get; }

    /// <summary>Frames played so far.</summary>
    public int Played { get; private set; }

    public bool Done => Played >= Frames;

    /// <summary>Frames from now until the next one that changes anything (the rest of the tape when none does).</summary>
    public int FramesToNextChange => nextIn >= 0 ? nextIn : Math.Max(Frames - Played, 0);

    /// <summary>Fills <paramref name="f"/> with the next frame's input.</summary>
    public void Next(InputFrame f)
    {
        // Presses, releases, text, scroll and touches last one frame, so they are emptied first in
        // case the caller reuses the frame object.
        f.PrimaryPressed = f.PrimaryReleased = false;
        f.KeysPressed.Clear(); f.KeysReleased.Clear(); f.Touches.Clear();
        f.ScrollDelta = 0f;
        f.TypedText = "";
        f.PadPressed = PadButton.None;
        if (nextIn == 0) ReadChange(f);
        else if (nextIn > 0) nextIn--;
        // Lasting state is copied after ReadChange, so a change shows in the very frame it belongs
        // to.
        f.PointerPosition = pointer;
        f.PrimaryHeld = held;
        f.AppPaused = appPaused;
        f.Pad = pad;
        f.PadHeld = padHeld;
        f.PadStick = stick;
        f.KeysHeld.Clear();
        foreach (var k in keysHeld) f.KeysHeld.Add(k);
        Played++;
    }

    /// <summary>
    /// The cap keeps a huge gap from turning negative in the cast and passing for the end of the
    /// tape.
    /// </summary>
    private void ReadGap() => nextIn = at < data.Length ? (int)Math.Min(Varint.Read(data, ref at), int.MaxValue) : -1;

    private void ReadChange(InputFrame f)
    {
        var flags = (InputTape.Change)Varint.Read(data, ref at);
        if (flags == 0 || (int)flags >= (int)InputTape.Change.PadStick * 2) throw new InvalidDataException("the input tape is damaged");
        if ((flags & InputTape.Change.Pointer) != 0)
        {
            // Steps add up in whole quarters, so no rounding error builds up: from 40, a step of 6
            // gives 46, or 11.5 pixels.
            qx = checked(qx + Varint.UnZigZag(Varint.Read(data, ref at)));
            qy = checked(qy + Varint.UnZigZag(Varint.Read(data, ref at)));
            pointer = new Vector2(qx / InputTape.PointerGrid, qy / InputTape.PointerGrid);
        }
        // An exact position leaves qx and qy alone; a later grid step counts from the last grid
        // position, not from this one.
        if ((flags & InputTape.Change.RawPointer) != 0) pointer = new Vector2(ReadFloat(), ReadFloat());
        // Held and AppPaused carry no bytes: the flag itself flips the state.
        if ((flags & InputTape.Change.Held) != 0) held = !held;
        if ((flags & InputTape.Change.AppPaused) != 0) appPaused = !appPaused;
        f.PrimaryPressed = (flags & InputTape.Change.Pressed) != 0;
        f.PrimaryReleased = (flags & InputTape.Change.Released) != 0;
        if ((flags & InputTape.Change.Keys) != 0)
        {
            uint n = Varint.Read(data, ref at);
            if (n > 1024) throw new InvalidDataException("the input tape is damaged");
            for (int i = 0; i < n; i++)
            {
                uint e = Varint.Read(data, ref at);
                // The low two bits hold the kind of change and the rest the key: 109 is key 27
                // with change 1, Down. Pressed does not mark a key as held; that takes a Down
                // entry of its own.
                var key = (KeyCode)(e >> 2);
                if (!Enum.IsDefined(key)) throw new InvalidDataException("the input tape names an unknown key");
                switch ((InputTape.KeyChange)(e & 3))
                {
                    case InputTape.KeyChange.Pressed: f.KeysPressed.Add(key); break;
                    case InputTape.KeyChange.Down: keysHeld.Add(key); break;
                    case InputTape.KeyChange.Up: keysHeld.Remove(key); break;
                    default: f.KeysReleased.Add(key); break;
                }
            }
        }
        if ((flags & InputTape.Change.Scroll) != 0) f.ScrollDelta = ReadFloat();
        if ((flags & InputTape.Change.Text) != 0)
        {
            uint n = Varint.Read(data, ref at);
            // Checked against the bytes left before decoding, so a bad length can neither read
            // past the end nor push the cursor there.
            if (n > data.Length - at) throw new InvalidDataException("the input tape is damaged");
            f.TypedText = Encoding.UTF8.GetString(data, at, (int)n);
            at += (int)n;
        }
        if ((flags & InputTape.Change.Touches) != 0)
        {
            uint n = Varint.Read(data, ref at);
            if (n > 64) throw new InvalidDataException("the input tape is damaged");
            for (int i = 0; i < n; i++)
            {
                int id = Varint.UnZigZag(Varint.Read(data, ref at));
                if (at >= data.Length) throw new InvalidDataException("the input tape ends early");
                var phase = (TouchPhase)data[at++];
                if (!Enum.IsDefined(phase)) throw new InvalidDataException("the input tape is damaged");
                f.Touches.Add(new Touch(id, new Vector2(ReadFloat(), ReadFloat()), phase));
            }
        }
        if ((flags & InputTape.Change.Pad) != 0)
        {
            uint kind = Varint.Read(data, ref at), down = Varint.Read(data, ref at), pressed = Varint.Read(data, ref at);
            // Covers all bits up to Down's, so a button given a higher bit would be refused here
            // until this constant is changed.
            const uint all = (uint)PadButton.Down * 2 - 1;
            if (!Enum.IsDefined((PadKind)kind) || down > all || pressed > all) throw new InvalidDataException("the input tape names an unknown pad button");
            pad = (PadKind)kind;
            padHeld = (PadButton)down;
            f.PadPressed = (PadButton)pressed;
        }
        if ((flags & InputTape.Change.PadStick) != 0)
        {
            var v = new Vector2(ReadFloat(), ReadFloat());
            // The finite test is what catches NaN, since NaN > 1 is false.
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || MathF.Abs(v.X) > 1f || MathF.Abs(v.Y) > 1f) throw new InvalidDataException("the input tape's stick is out of range");
            stick = v;
        }
        ReadGap();
    }

    private float ReadFloat()
    {
        if (at + 4 > data.Length) throw new InvalidDataException("the input tape ends early");
        float v = System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(at, 4));
        at += 4;
        return v;
    }
}
