/*
 * Checks the path of input from the window to the game's steps and onto tape. Generated frames go
 * through InputTapeWriter and come back through InputTapeReader, where they must match, stay
 * small, and be refused when the bytes are damaged. FixedStepClock turns real time into a number
 * of steps, and StepInput shares a frame's input among them: Carry when no step runs, First for
 * the first step, Later for a further one. A last class checks how a pad's reported name is sorted
 * into a family.
 */
using System.Numerics;

namespace QuillonDrift.Engine.Tests.Hosts;

/// <summary>The input tape gives back every frame it was given, and the window's fixed steps lose no input.</summary>
public class InputTapeTests
{
    /// <summary>
    /// Fills new sets and a new touch list item by item. Sharing them would let the Clear calls in
    /// Frames wipe the presses out of frames already in the list.
    /// </summary>
    private static InputFrame Copy(InputFrame f)
    {
        var c = new InputFrame
        {
            PointerPosition = f.PointerPosition, PrimaryHeld = f.PrimaryHeld, PrimaryPressed = f.PrimaryPressed,
            PrimaryReleased = f.PrimaryReleased, TypedText = f.TypedText, ScrollDelta = f.ScrollDelta, AppPaused = f.AppPaused,
            Pad = f.Pad, PadHeld = f.PadHeld, PadPressed = f.PadPressed, PadStick = f.PadStick,
        };
        c.KeysHeld.UnionWith(f.KeysHeld); c.KeysPressed.UnionWith(f.KeysPressed); c.KeysReleased.UnionWith(f.KeysReleased);
        c.Touches.AddRange(f.Touches);
        return c;
    }

    /// <summary>
    /// Puts a whole frame into one string, so one comparison covers it and a failure can print both
    /// sides. Keys are sorted because a set promises no order, and R writes floats with enough
    /// digits to tell close values apart.
    /// </summary>
    private static string Show(InputFrame f) =>
        $"{f.PointerPosition.X:R},{f.PointerPosition.Y:R} held {f.PrimaryHeld} down {f.PrimaryPressed} up {f.PrimaryReleased} "
        + $"keys [{string.Join(",", f.KeysHeld.Order())}] pressed [{string.Join(",", f.KeysPressed.Order())}] released [{string.Join(",", f.KeysReleased.Order())}] "
        + $"text '{f.TypedText}' scroll {f.ScrollDelta:R} touches [{string.Join(",", f.Touches)}] away {f.AppPaused} pad {f.Pad} {f.PadHeld} pressed {f.PadPressed} stick {f.PadStick.X:R},{f.PadStick.Y:R}";

    /// <summary>A game's worth of input: drags on the grid, exact scripted points, quick clicks, held and tapped keys, text, the wheel, a touch.</summary>
    private static List<InputFrame> Frames(int seed)
    {
        var rng = new Random(seed);
        var list = new List<InputFrame>();
        var f = new InputFrame();
        var held = new HashSet<KeyCode>();
        for (int i = 0; i < 3000; i++)
        {
            // Starting from the previous frame carries on whatever is held, the pointer, the pad
            // and the pause; the lines below then clear what lasts a single frame.
            f = Copy(f);
            f.PrimaryPressed = f.PrimaryReleased = false;
            f.KeysPressed.Clear(); f.KeysReleased.Clear(); f.Touches.Clear();
            f.TypedText = ""; f.ScrollDelta = 0; f.PadPressed = PadButton.None;
            // Values 23 to 39 match no branch, so at least 17 draws in 40 change nothing and the
            // tape gets runs of quiet frames between events.
            int what = rng.Next(40);
            if (what < 8) f.PointerPosition = InputTape.Quantise(f.PointerPosition + new Vector2(rng.Next(-60, 61) / 4f, rng.Next(-60, 61) / 4f));
            else if (what == 8) f.PointerPosition = new Vector2((float)rng.NextDouble() * 540, (float)rng.NextDouble() * 960);
            else if (what == 9) { f.PrimaryPressed = true; f.PrimaryHeld = true; }
            else if (what == 10) { f.PrimaryReleased = f.PrimaryHeld; f.PrimaryHeld = false; }
            else if (what == 11) { f.PrimaryPressed = f.PrimaryReleased = true; f.PrimaryHeld = false; }
            else if (what == 12)
            {
                // The upper bound of Next is exclusive, so the + 1 lets Delete itself be drawn;
                // starting at 1 leaves out the zero value.
                var k = (KeyCode)rng.Next(1, (int)KeyCode.Delete + 1);
                f.KeysPressed.Add(k); f.KeysHeld.Add(k); held.Add(k);
            }
            else if (what == 13 && held.Count > 0)
            {
                var k = held.First();
                held.Remove(k); f.KeysHeld.Remove(k); f.KeysReleased.Add(k);
            }
            else if (what == 14) f.TypedText = "é" + (char)('a' + rng.Next(26));
            else if (what == 15) f.ScrollDelta = rng.Next(-3, 4) * 0.5f;
            else if (what == 16) f.Touches.Add(new Touch(rng.Next(3), new Vector2(rng.Next(540), rng.Next(960)), (TouchPhase)rng.Next(5)));
            else if (what == 17) f.PointerPosition = new Vector2(-0f, 1e30f);
            else if (what == 18) f.AppPaused = !f.AppPaused;
            // A pad: plugged in or out, a button pressed (and held, or let go at once), the stick tilted or let go.
            else if (what == 19) f.Pad = f.Pad == PadKind.None ? (PadKind)rng.Next(1, 4) : PadKind.None;
            else if (what == 20) { var b = (PadButton)(1 << rng.Next(14)); f.PadPressed |= b; if (rng.Next(2) == 0) f.PadHeld |= b; }
            else if (what == 21) f.PadHeld &= ~(PadButton)(1 << rng.Next(14));
            else if (what == 22) f.PadStick = rng.Next(3) == 0 ? Vector2.Zero : new Vector2(rng.Next(-64, 65) / 64f, (float)(rng.NextDouble() * 2 - 1));
            list.Add(f);
        }
        return list;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_frame_comes_back_as_it_was_recorded(int seed)
    {
        var frames = Frames(seed);
        var writer = new InputTapeWriter();
        foreach (var f in frames) writer.Add(f);
        var reader = new InputTapeReader(writer.ToArray(), writer.Frames);
        // One frame object is reused for the whole tape, so Next must also clear the events left
        // by the frame before.
        var into = new InputFrame();
        for (int i = 0; i < frames.Count; i++)
        {
            reader.Next(into);
            Assert.True(Show(frames[i]) == Show(into), $"frame {i}:\n{Show(frames[i])}\n{Show(into)}");
            // Compares bits because -0 and 0 are equal as floats, and Frames puts the pointer at
            // -0 now and then.
            Assert.Equal(BitConverter.SingleToInt32Bits(frames[i].PointerPosition.X), BitConverter.SingleToInt32Bits(into.PointerPosition.X));
        }
        Assert.True(reader.Done);
    }

    [Fact]
    public void Still_frames_cost_nothing_and_a_drag_on_the_grid_a_few_bytes_a_frame()
    {
        var writer = new InputTapeWriter();
        var f = new InputFrame { PointerPosition = new Vector2(270, 200) };
        for (int i = 0; i < 600; i++) writer.Add(f);
        Assert.True(writer.Length <= 8, $"{writer.Length} bytes for ten still seconds");
        for (int i = 0; i < 60; i++)
        {
            // The same object is changed and added again, so the writer has to remember the last
            // values itself: holding on to the object would make each move look like no change.
            f.PointerPosition = InputTape.Quantise(f.PointerPosition + new Vector2(1.75f, -0.5f));
            writer.Add(f);
        }
        // The length includes the still frames before the drag. Sixty moves may take 180 to 248
        // bytes: three or four each, plus the 8 allowed above.
        Assert.InRange(writer.Length, 60 * 3, 60 * 4 + 8);
    }

    [Theory]
    [InlineData(new byte[] { 0, 0 })]
    [InlineData(new byte[] { 0, 0x80 })]
    [InlineData(new byte[] { 0, 32, 1, 0xFF, 0x7F })]
    [InlineData(new byte[] { 0, 2, 1, 2 })]
    // A pad of an unknown kind, a button past the last, a stick past full tilt, a change flag past the pad's.
    [InlineData(new byte[] { 0, 0x80, 0x08, 9, 0, 0 })]
    [InlineData(new byte[] { 0, 0x80, 0x08, 1, 0x80, 0x80, 0x01, 0 })]
    [InlineData(new byte[] { 0, 0x80, 0x10, 0, 0, 0, 0x40, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0, 0x80, 0x10, 0, 0, 0xC0, 0x7F, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0, 0x80, 0x20 })]
    public void Damaged_bytes_are_refused_not_played(byte[] bytes)
    {
        Assert.Throws<InvalidDataException>(() =>
        {
            // The reader is built inside the checked call and then read to its end, so the refusal
            // may come from the constructor or from any of the three frames.
            var reader = new InputTapeReader(bytes, 3);
            var f = new InputFrame();
            while (!reader.Done) reader.Next(f);
        });
    }

    [Fact]
    public void A_tape_from_before_pads_reads_as_it_did_with_no_pad()
    {
        // Two quiet frames, then a press and hold: written by a build that knew no pads.
        var reader = new InputTapeReader(new byte[] { 2, 12 }, 4);
        var f = new InputFrame();
        // The third call lands on the press; the fourth frame is left unread.
        for (int i = 0; i < 3; i++) reader.Next(f);
        Assert.True(f.PrimaryPressed && f.PrimaryHeld);
        Assert.Equal((PadKind.None, PadButton.None, PadButton.None, Vector2.Zero), (f.Pad, f.PadHeld, f.PadPressed, f.PadStick));
    }

    [Fact]
    public void Steady_frames_take_one_step_each_and_game_time_keeps_up_with_real_time()
    {
        var clock = new FixedStepClock();
        var rng = new Random(3);
        int steps = 0, off = 0;
        double real = 0;
        for (int i = 1; i <= 6000; i++)
        {
            // The pacer's 60 frames a second, each starting up to 3 ms early or late.
            double at = i / 60.0 + (rng.NextDouble() - 0.5) * 0.006;
            // Each start strays from its own ideal time, so errors do not add up, but two
            // neighbours can stray opposite ways: dt runs from about 10.7 to 22.7 ms around the
            // ideal 16.7. Counting whole sixtieths alone would give 0 steps for a first dt of 14
            // ms.
            double dt = at - real;
            real = at;
            int n = clock.Steps(dt);
            if (n != 1) off++;
            steps += n;
        }
        Assert.True(off == 0, $"{off} frames ran other than one step");
        // After 6000 frames, game time may be at most one step away from real time.
        Assert.InRange(steps / 60.0 - real, -1 / 60.0, 1 / 60.0);
        // A stall runs a few steps, not all it missed.
        Assert.Equal(6, clock.Steps(2.0));
        // Two seconds are worth 120 steps. The 114 that did not run are dropped, not owed, so the
        // next ordinary frame takes one step again.
        Assert.Equal(1, clock.Steps(1 / 60.0));
    }

    [Fact]
    public void A_click_in_a_frame_that_runs_no_step_reaches_the_next_step_and_a_second_step_repeats_no_event()
    {
        var input = new StepInput();
        var click = new InputFrame { PointerPosition = new Vector2(10, 20), PrimaryPressed = true, PrimaryReleased = true, TypedText = "a" };
        click.KeysPressed.Add(KeyCode.Tab);
        input.Carry(click);
        var next = new InputFrame { PointerPosition = new Vector2(11, 21), TypedText = "b" };
        // The carried events join those of the new frame, with text in typing order, while the
        // position comes from the new frame. The button is not held, since the click had already
        // ended.
        var first = input.First(next);
        Assert.True(first.PrimaryPressed && first.PrimaryReleased && !first.PrimaryHeld);
        Assert.Contains(KeyCode.Tab, first.KeysPressed);
        Assert.Equal("ab", first.TypedText);
        Assert.Equal(new Vector2(11, 21), first.PointerPosition);

        var drag = new InputFrame { PointerPosition = new Vector2(5, 5), PrimaryHeld = true, PrimaryPressed = true };
        drag.KeysHeld.Add(KeyCode.Left); drag.KeysPressed.Add(KeyCode.Left);
        Assert.True(input.First(drag).PrimaryPressed);
        // A second step in the same frame keeps what is held but sees no press, or one key press
        // would act twice.
        var later = input.Later(drag);
        Assert.True(later.PrimaryHeld && !later.PrimaryPressed);
        Assert.Contains(KeyCode.Left, later.KeysHeld);
        Assert.Empty(later.KeysPressed);
    }

    [Fact]
    public void A_pad_press_in_a_frame_that_runs_no_step_reaches_the_next_step_and_a_second_step_holds_it_only()
    {
        var input = new StepInput();
        input.Carry(new InputFrame { Pad = PadKind.PlayStation, PadPressed = PadButton.A, PadStick = new Vector2(-0.5f, 0) });
        var next = new InputFrame { Pad = PadKind.PlayStation, PadHeld = PadButton.LB, PadPressed = PadButton.LB, PadStick = new Vector2(-1f, 0) };
        var first = input.First(next);
        // A counts as held in this step though neither frame held it, so a quick tap is still seen
        // as down once. The stick takes the new frame's -1, not the carried -0.5.
        Assert.Equal((PadKind.PlayStation, PadButton.A | PadButton.LB, PadButton.A | PadButton.LB, new Vector2(-1f, 0)),
            (first.Pad, first.PadPressed, first.PadHeld, first.PadStick));
        var later = input.Later(next);
        // A is gone from the held buttons here: its tap lasts for the first step alone, while LB
        // is really held.
        Assert.Equal((PadButton.None, PadButton.LB, new Vector2(-1f, 0)), (later.PadPressed, later.PadHeld, later.PadStick));
    }
}

/// <summary>The pad's family, from the names drivers report, picks the glyphs of the help.</summary>
public class PadKindTests
{
    /// <summary>
    /// Some names of different families share words such as "Wireless Controller", so those words
    /// cannot decide the family. A name with no known mark, or an empty one, falls back to Xbox.
    /// </summary>
    [Theory]
    [InlineData("Sony Interactive Entertainment Wireless Controller", PadKind.PlayStation)]
    [InlineData("PS4 Controller", PadKind.PlayStation)]
    [InlineData("DualSense Wireless Controller", PadKind.PlayStation)]
    [InlineData("Nintendo Switch Pro Controller", PadKind.Nintendo)]
    [InlineData("Joy-Con (L/R)", PadKind.Nintendo)]
    [InlineData("Xbox Wireless Controller", PadKind.Xbox)]
    [InlineData("Microsoft X-Box 360 pad", PadKind.Xbox)]
    [InlineData("8BitDo SN30 Pro", PadKind.Xbox)]
    [InlineData("", PadKind.Xbox)]
    public void A_pads_name_gives_its_family(string name, PadKind kind) => Assert.Equal(kind, PadKinds.FromName(name));
}
