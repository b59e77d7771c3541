using System.Numerics;
using System.Text;

namespace QuillonDrift.Engine;

/// <summary>
/// The input of a run of frames, written compactly: only frames where something changed are
/// kept, each as the number of quiet frames before it, a set of flags and what changed. A
/// pointer on the quarter-pixel grid (the window puts it there) is kept as a small step from
/// the last one; any other position is kept exactly, so a tape always plays back the very
/// frames it was given.
/// </summary>
public static class InputTape
{
    /// <summary>Pointer steps are kept in quarters of a reference pixel.</summary>
    public const float PointerGrid = 4f;

    /// <summary>The nearest point of the quarter-pixel grid (what the window hands the game).</summary>
    public static Vector2 Quantise(Vector2 p) =>
        new(MathF.Round(p.X * PointerGrid) / PointerGrid, MathF.Round(p.Y * PointerGrid) / PointerGrid);

    [Flags]
    internal enum Change
    {
        Pointer = 1, RawPointer = 2, Held = 4, Pressed = 8, Released = 16, Keys = 32, Scroll = 64, Text = 128, Touches = 256,
        AppPaused = 512, Pad = 1024, PadStick = 2048,
    }

    internal enum KeyChange { Pressed = 0, Down = 1, Up = 2, Released = 3 }

    private const int MaxGrid = 1 << 22;

    internal static bool OnGrid(float v, out int q)
    {
        float s = v * PointerGrid;
        q = 0;
        if (!float.IsFinite(s) || MathF.Abs(s) >= MaxGrid || MathF.Round(s) != s) return false;
        q = (int)s;
        // -0 is not 0: it is kept exactly.
        return BitConverter.SingleToInt32Bits(v) != unchecked((int)0x80000000);
    }
}

/// <summary>Builds a tape frame by frame.</summary>
public sealed class InputTapeWriter
{
    // Room for minutes of aiming before it grows: a frame of play allocates nothing.
    private readonly MemoryStream body = new(16 * 1024);
    private Vector2 pointer;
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
        bool moved = BitConverter.SingleToInt32Bits(f.PointerPosition.X) != BitConverter.SingleToInt32Bits(pointer.X)
            || BitConverter.SingleToInt32Bits(f.PointerPosition.Y) != BitConverter.SingleToInt32Bits(pointer.Y);
        bool grid = InputTape.OnGrid(f.PointerPosition.X, out int nx) & InputTape.OnGrid(f.PointerPosition.Y, out int ny);
        if (moved) flags |= grid ? InputTape.Change.Pointer : InputTape.Change.RawPointer;
        if (f.PrimaryHeld != held) flags |= InputTape.Change.Held;
        if (f.AppPaused != appPaused) flags |= InputTape.Change.AppPaused;
        if (f.PrimaryPressed) flags |= InputTape.Change.Pressed;
        if (f.PrimaryReleased) flags |= InputTape.Change.Released;

        keyEvents.Clear();
        foreach (var k in f.KeysPressed) keyEvents.Add(((int)k << 2) | (int)InputTape.KeyChange.Pressed);
        foreach (var k in f.KeysHeld) if (!keysHeld.Contains(k)) keyEvents.Add(((int)k << 2) | (int)InputTape.KeyChange.Down);
        foreach (var k in keysHeld) if (!f.KeysHeld.Contains(k)) keyEvents.Add(((int)k << 2) | (int)InputTape.KeyChange.Up);
        foreach (var k in f.KeysReleased) keyEvents.Add(((int)k << 2) | (int)InputTape.KeyChange.Released);
        if (keyEvents.Count > 0) flags |= InputTape.Change.Keys;
        if (f.ScrollDelta != 0f) flags |= InputTape.Change.Scroll;
        if (f.TypedText.Length > 0) flags |= InputTape.Change.Text;
        if (f.Touches.Count > 0 || touchesBefore > 0) flags |= InputTape.Change.Touches;
        if (f.Pad != pad || f.PadHeld != padHeld || f.PadPressed != 0) flags |= InputTape.Change.Pad;
        if (BitConverter.SingleToInt32Bits(f.PadStick.X) != BitConverter.SingleToInt32Bits(stick.X)
            || BitConverter.SingleToInt32Bits(f.PadStick.Y) != BitConverter.SingleToInt32Bits(stick.Y)) flags |= InputTape.Change.PadStick;

        if (flags == 0) { quiet++; return; }
        Varint.Write(body, (uint)quiet);
        quiet = 0;
        Varint.Write(body, (uint)flags);
        if ((flags & InputTape.Change.Pointer) != 0)
        {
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

/// <summary>Plays a tape back one frame at a time. Damaged bytes throw <see cref="InvalidDataException"/>.</summary>
public sealed class InputTapeReader
{
    private readonly byte[] data;
    private int at;
    private int nextIn = -1;
    private Vector2 pointer;
    private int qx, qy;
    private bool held, appPaused;
    private PadKind pad;
    private PadButton padHeld;
    private Vector2 stick;
    private readonly HashSet<KeyCode> keysHeld = new();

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
        f.PrimaryPressed = f.PrimaryReleased = false;
        f.KeysPressed.Clear(); f.KeysReleased.Clear(); f.Touches.Clear();
        f.ScrollDelta = 0f;
        f.TypedText = "";
        f.PadPressed = PadButton.None;
        if (nextIn == 0) ReadChange(f);
        else if (nextIn > 0) nextIn--;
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

    private void ReadGap() => nextIn = at < data.Length ? (int)Math.Min(Varint.Read(data, ref at), int.MaxValue) : -1;

    private void ReadChange(InputFrame f)
    {
        var flags = (InputTape.Change)Varint.Read(data, ref at);
        if (flags == 0 || (int)flags >= (int)InputTape.Change.PadStick * 2) throw new InvalidDataException("the input tape is damaged");
        if ((flags & InputTape.Change.Pointer) != 0)
        {
            qx = checked(qx + Varint.UnZigZag(Varint.Read(data, ref at)));
            qy = checked(qy + Varint.UnZigZag(Varint.Read(data, ref at)));
            pointer = new Vector2(qx / InputTape.PointerGrid, qy / InputTape.PointerGrid);
        }
        if ((flags & InputTape.Change.RawPointer) != 0) pointer = new Vector2(ReadFloat(), ReadFloat());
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
            const uint all = (uint)PadButton.Down * 2 - 1;
            if (!Enum.IsDefined((PadKind)kind) || down > all || pressed > all) throw new InvalidDataException("the input tape names an unknown pad button");
            pad = (PadKind)kind;
            padHeld = (PadButton)down;
            f.PadPressed = (PadButton)pressed;
        }
        if ((flags & InputTape.Change.PadStick) != 0)
        {
            var v = new Vector2(ReadFloat(), ReadFloat());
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

/// <summary>Unsigned LEB128 numbers, and the zigzag mapping of signed ones onto them.</summary>
public static class Varint
{
    public static void Write(Stream s, uint v)
    {
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }

    public static uint Read(byte[] data, ref int at)
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= data.Length) throw new InvalidDataException("the data ends in the middle of a number");
            byte b = data[at++];
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new InvalidDataException("a number in the data is too long");
    }

    public static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));
    public static int UnZigZag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);
}
