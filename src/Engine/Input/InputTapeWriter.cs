/*
 * Turns a run of input frames into compact bytes by writing only what differs from the frame
 * before. Add compares each frame with the remembered state, gathers change flags, and either
 * counts the frame as quiet or appends a record: the quiet frames skipped, the flags, then one
 * payload per flag that carries data, in a fixed order. The remembered fields must match what the
 * written records say, so they move on only when a record is written. Frames have to be added in
 * play order, and quiet ones at the end show up in Frames but not in the bytes.
 */
using System.Numerics;
using System.Text;

namespace QuillonDrift.Engine;

/// <summary>Builds a tape frame by frame.</summary>
public sealed class InputTapeWriter
{
    // Room for minutes of aiming before it grows: a frame of play allocates nothing.
    private readonly MemoryStream body = new(16 * 1024);
    private Vector2 pointer;
    /// <summary>
    /// The last grid position written. Raw pointer frames leave it alone, so grid 100, a raw frame,
    /// then grid 103 writes a step of 3.
    /// </summary>
    private int qx, qy;
    private bool held, appPaused;
    private PadKind pad;
    private PadButton padHeld;
    private Vector2 stick;
    private int touchesBefore;
    private readonly HashSet<KeyCode> keysHeld = new();
    private readonly List<int> keyEvents = new();
    private int quiet;

    /// <summary>Frames taken so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes of the tape so far.</summary>
    public long Length => body.Length;

    public void Add(InputFrame f)
    {
        Frames++;
        InputTape.Change flags = 0;
        // Compares bits, not values: 0 and -0 count as different, and an unchanged NaN counts as
        // no move.
        bool moved = BitConverter.SingleToInt32Bits(f.PointerPosition.X) != BitConverter.SingleToInt32Bits(pointer.X)
            || BitConverter.SingleToInt32Bits(f.PointerPosition.Y) != BitConverter.SingleToInt32Bits(pointer.Y);
        // The single & runs both calls, so ny is set even when X is off the grid; one axis off the
        // grid makes the whole position raw.
        bool grid = InputTape.OnGrid(f.PointerPosition.X, out int nx) & InputTape.OnGrid(f.PointerPosition.Y, out int ny);
        if (moved) flags |= grid ? InputTape.Change.Pointer : InputTape.Change.RawPointer;
        if (f.PrimaryHeld != held) flags |= InputTape.Change.Held;
        if (f.AppPaused != appPaused) flags |= InputTape.Change.AppPaused;
        if (f.PrimaryPressed) flags |= InputTape.Change.Pressed;
        if (f.PrimaryReleased) flags |= InputTape.Change.Released;

        keyEvents.Clear();
        // The key sits above two low bits that hold the kind of change: Space is 3, so its events
        // start from 12.
        foreach (var k in f.KeysPressed) keyEvents.Add(((int)k << 2) | (int)InputTape.KeyChange.Pressed);
        foreach (var k in f.KeysHeld) if (!keysHeld.Contains(k)) keyEvents.Add(((int)k << 2) | (int)InputTape.KeyChange.Down);
        foreach (var k in keysHeld) if (!f.KeysHeld.Contains(k)) keyEvents.Add(((int)k << 2) | (int)InputTape.KeyChange.Up);
        foreach (var k in f.KeysReleased) keyEvents.Add(((int)k << 2) | (int)InputTape.KeyChange.Released);
        if (keyEvents.Count > 0) flags |= InputTape.Change.Keys;
        if (f.ScrollDelta != 0f) flags |= InputTape.Change.Scroll;
        if (f.TypedText.Length > 0) flags |= InputTape.Change.Text;
        // The frame after the last touch is written too, with a count of 0, which ends the list.
        if (f.Touches.Count > 0 || touchesBefore > 0) flags |= InputTape.Change.Touches;
        // Presses are not remembered, so any press forces a record even when the held buttons are
        // unchanged.
        if (f.Pad != pad || f.PadHeld != padHeld || f.PadPressed != 0) flags |= InputTape.Change.Pad;
        if (BitConverter.SingleToInt32Bits(f.PadStick.X) != BitConverter.SingleToInt32Bits(stick.X)
            || BitConverter.SingleToInt32Bits(f.PadStick.Y) != BitConverter.SingleToInt32Bits(stick.Y)) flags |= InputTape.Change.PadStick;

        // Two quiet frames put a 2 ahead of the next record's flags; back-to-back changes put a 0.
        if (flags == 0) { quiet++; return; }
        Varint.Write(body, (uint)quiet);
        quiet = 0;
        Varint.Write(body, (uint)flags);
        if ((flags & InputTape.Change.Pointer) != 0)
        {
            // Steps stay small in either direction: 100 to 97 is -3, zigzagged to 5, one byte.
            Varint.Write(body, Varint.ZigZag(nx - qx));
            Varint.Write(body, Varint.ZigZag(ny - qy));
            qx = nx; qy = ny;
        }
        if ((flags & InputTape.Change.RawPointer) != 0)
        {
            WriteFloat(f.PointerPosition.X);
            WriteFloat(f.PointerPosition.Y);
        }
        pointer = f.PointerPosition;
        held = f.PrimaryHeld;
        appPaused = f.AppPaused;
        if ((flags & InputTape.Change.Keys) != 0)
        {
            Varint.Write(body, (uint)keyEvents.Count);
            foreach (var e in keyEvents) Varint.Write(body, (uint)e);
            keysHeld.Clear();
            foreach (var k in f.KeysHeld) keysHeld.Add(k);
        }
        if ((flags & InputTape.Change.Scroll) != 0) WriteFloat(f.ScrollDelta);
        if ((flags & InputTape.Change.Text) != 0)
        {
            var bytes = Encoding.UTF8.GetBytes(f.TypedText);
            // The length counts UTF-8 bytes, not characters.
            Varint.Write(body, (uint)bytes.Length);
            body.Write(bytes);
        }
        if ((flags & InputTape.Change.Touches) != 0)
        {
            Varint.Write(body, (uint)f.Touches.Count);
            foreach (var t in f.Touches)
            {
                Varint.Write(body, Varint.ZigZag(t.fingerId));
                body.WriteByte((byte)t.phase);
                WriteFloat(t.position.X);
                WriteFloat(t.position.Y);
            }
            touchesBefore = f.Touches.Count;
        }
        if ((flags & InputTape.Change.Pad) != 0)
        {
            Varint.Write(body, (uint)f.Pad);
            Varint.Write(body, (uint)f.PadHeld);
            Varint.Write(body, (uint)f.PadPressed);
            pad = f.Pad; padHeld = f.PadHeld;
        }
        if ((flags & InputTape.Change.PadStick) != 0)
        {
            WriteFloat(f.PadStick.X);
            WriteFloat(f.PadStick.Y);
            stick = f.PadStick;
        }
    }

    private void WriteFloat(float v)
    {
        Span<byte> b = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(b, v);
        body.Write(b);
    }

    /// <summary>The tape's bytes (the frame count is kept beside them by whoever stores the tape).</summary>
    public byte[] ToArray() => body.ToArray();
}
