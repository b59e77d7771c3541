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

    /// <summary>
    /// Pressed and Released are events of one frame, Down and Up edit the set of held keys. The
    /// values must fit the two low bits of a key event.
    /// </summary>
    internal enum KeyChange { Pressed = 0, Down = 1, Up = 2, Released = 3 }

    /// <summary>
    /// Below this size (positions under 1048576) a float holds every integer exactly, so dividing
    /// by PointerGrid gives back the very value, and the difference of two grid numbers fits an
    /// int.
    /// </summary>
    private const int MaxGrid = 1 << 22;

    /// <summary>
    /// Tells whether v is a whole number of quarter pixels and gives that number: 10.25 becomes 41,
    /// while 10.3 gives about 41.2 and is refused. q counts only when the result is true.
    /// </summary>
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
