/*
 * Runs the game as a separate process on a virtual X screen, drives its window with synthetic
 * keys, clicks and resizes, and judges the pixels read back from the display. The yardstick is the
 * picture the game itself writes through --screenshot, so a check starts by waiting for both the
 * window and that file. CaptureMatching then captures the window until Compare finds nothing wrong
 * or its tries run out, and Letterbox supplies the scale and offsets for comparing and for aiming
 * clicks. The game runs in a background task while the test thread polls, with the process id
 * passed between them through a volatile variable. Problems are gathered as text where possible,
 * so that one run reports on many sizes.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using QuillonDrift.Engine;

namespace QuillonDrift.Game.Tests.Desktop;

/// <summary>
/// The game's window as the X server shows it, on screens of the sizes players have: its own
/// pixels (xwd), compared with the game's 540 x 960 frame letterboxed into the window, after the
/// fit to the screen, F11 and back, and the window grown and shrunk; at each, a click on the
/// coin chip's "+" where it is drawn opens the coin shop. Each screen is an Xvfb of its own, the
/// screens in parallel; both ways of showing a frame (the kept back buffer and the plain swap).
/// QD_WINDOW_SHOTS=DIR keeps the pictures there.
/// </summary>
public class RealWindowTests
{
    /// <summary>
    /// Landscape sizes, so a full-screen portrait frame is limited by the height and gets its bars
    /// left and right: on 1280x720 the scale is 720 / 960 = 0.75, the picture is 405 wide and each
    /// bar 437.5.
    /// </summary>
    private static readonly (int W, int H)[] Screens = { (1280, 720), (1366, 768), (1920, 1080), (2560, 1440), (3840, 2160) };

    // The coin chip's "+" on the title screen, reference pixels from the top left.
    private const float PlusX = 351, PlusY = 40;

    [SkippableTheory]
    [InlineData("kept")]
    [InlineData("swap")]
    public void The_window_shows_the_frame_letterboxed_and_takes_clicks_where_it_draws_it_on_every_screen(string presenter)
    {
        // A non-null answer says what the machine lacks, and the test is then skipped instead of
        // failed.
        var missing = XScreen.Missing();
        Skip.If(missing is not null, missing + "; the real-window check needs it.");
        var failures = new ConcurrentQueue<string>();
        // The bodies run on several threads, hence the concurrent queue; the assertion comes once
        // after the loop, so a bad screen does not hide the results of the others.
        Parallel.ForEach(Screens, new ParallelOptions { MaxDegreeOfParallelism = Screens.Length }, s =>
        {
            // An exception leaving the body would keep Parallel.ForEach from starting further
            // screens, so it is turned into one more failure line that names its screen and
            // presenter.
            try
            {
                foreach (var f in CheckScreen(s.W, s.H, presenter)) failures.Enqueue($"{s.W}x{s.H} {presenter}: {f}");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failures.Enqueue($"{s.W}x{s.H} {presenter}: {e}");
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }

    /// <summary>
    /// A drag: the window resized many times in a row, faster than frames come, growing and
    /// shrinking; the kept back buffer must never be copied at a size it does not have.
    /// </summary>
    [SkippableFact]
    public void A_window_resized_faster_than_its_frames_survives_and_shows_the_last_size_right()
    {
        var missing = XScreen.Missing();
        Skip.If(missing is not null, missing + "; the window test needs it.");
        var dir = Path.Combine(Path.GetTempPath(), $"qd-drag-{Guid.NewGuid():N}");
        try
        {
            using var screen = XScreen.Start(1920, 1080);
            var frameFile = Path.Combine(dir, "frame.png");
            // Zero means that the process has not started. The callback writes the id on another
            // thread, so both sides go through Volatile.
            int pid = 0;
            var run = Task.Run(() => GameProcess.RunWith(screen.Env(), id => Volatile.Write(ref pid, id),
                "--seed", "3", "--data-dir", Path.Combine(dir, "data"), "--quit-after", "60", "--screenshot", frameFile, "--screenshot-after", "2"));
            string? window = null;
            // The search ends when the window is found, when the game exits, or after 60 seconds,
            // so a crash at start fails quickly instead of using up the whole wait.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (window is null && !run.IsCompleted && DateTime.UtcNow < until)
            {
                if (Volatile.Read(ref pid) is int id and not 0) window = screen.FindWindow(id, "^Quillon Drift$", 1, () => run.IsCompleted);
                else Thread.Sleep(100);
            }
            Assert.True(window is not null, "the window never showed");
            var reference = WaitForPng(frameFile, run);
            Assert.True(reference is not null, run.IsCompleted ? $"no frame\n{run.Result}" : "no frame");
            // From the corner, even the largest size below stays on the 1920x1080 screen: the
            // width is at most 1799 and the height at most 1039.
            screen.Xdo("windowmove", window!, "0", "0");
            for (int i = 0; i < 80 && !run.IsCompleted; i++)
            {
                // The remainders make both sides grow in steps and then drop sharply, at different
                // moments: the width reaches 1670 at i = 10 and falls to 307 at i = 11, while the
                // height goes from 1033 at i = 3 to 604 at i = 4.
                int w = 300 + (i * 137) % 1500, h = 400 + (i * 211) % 640;
                screen.Xdo("windowsize", window!, $"{w}", $"{h}");
            }
            // A known last size to check against. The scale is 900 / 960 = 0.9375, so the picture
            // is 506.25 wide with bars of about 97 px at the sides.
            screen.Xdo("windowsize", window!, "700", "900");
            // The message is built even when the assertion holds, and run.Result would block until
            // the game ends, so it is read only once the task has completed.
            Assert.False(run.IsCompleted, $"the game ended while it was resized\n{(run.IsCompleted ? run.Result : null)}");
            screen.SettledGeometry(window!);
            var (shot, wrong) = CaptureMatching(screen, window!, reference!);
            Assert.NotNull(shot);
            Assert.Equal((700, 900), (shot!.Width, shot.Height));
            Assert.Null(wrong);
            // Killing the game saves waiting for --quit-after; RunWith can then return and hand
            // over the error output read on the next line. The exit status says nothing after a
            // kill and is not checked.
            Process.GetProcessById(Volatile.Read(ref pid)).Kill();
            Assert.DoesNotContain("X Error", run.Result.Err);
        }
        finally
        {
            // The test does not create this folder itself, so it may be missing if the start
            // failed early. The screen is disposed at the end of the try block, before the
            // deletion.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The player's window size and full-screen choice carry over to the next run; a size left
    /// on a bigger screen than there is now opens shrunk to fit, its shape kept.
    /// </summary>
    [SkippableFact]
    public void The_window_opens_as_the_player_left_it_and_never_larger_than_the_screen()
    {
        var missing = XScreen.Missing();
        Skip.If(missing is not null, missing + "; the window test needs it.");
        var dir = Path.Combine(Path.GetTempPath(), $"qd-placement-{Guid.NewGuid():N}");
        // One data folder serves all the runs below; it is what carries the window's placement
        // from one to the next.
        var data = Path.Combine(dir, "data");
        try
        {
            using var screen = XScreen.Start(1920, 1080);
            // Each run: what the window opened as, after the player did what the step does.
            (int W, int H) Run(Action<string> player)
            {
                int pid = 0;
                var run = Task.Run(() => GameProcess.RunWith(screen.Env(), id => Volatile.Write(ref pid, id),
                    "--seed", "3", "--data-dir", data, "--quit-after", "6"));
                string? window = null;
                var until = DateTime.UtcNow.AddSeconds(60);
                while (window is null && !run.IsCompleted && DateTime.UtcNow < until)
                {
                    if (Volatile.Read(ref pid) is int id and not 0) window = screen.FindWindow(id, "^Quillon Drift$", 1, () => run.IsCompleted);
                    else Thread.Sleep(100);
                }
                Assert.True(window is not null, run.IsCompleted ? $"the window never showed\n{run.Result}" : "the window never showed");
                Thread.Sleep(1500);
                // Measured before the player's step is carried out, so each run returns what the
                // previous run left behind, not the effect of its own step.
                var opened = screen.SettledGeometry(window!) ?? throw new InvalidOperationException("no geometry");
                player(window!);
                // Blocks until the game quits by its own --quit-after. It is not killed here:
                // status 0 shows an orderly end, and the next run depends on what this one stored.
                var result = run.Result;
                Assert.True(result.Status == 0, result.ToString());
                return (opened.W, opened.H);
            }
            // The order of these runs matters. This one returns the default size and leaves
            // 600x800; the next opens at that size and leaves full-screen; the third opens
            // full-screen and goes back to a window; the fourth must find 600x800 again, which
            // shows that full-screen did not overwrite the windowed size.
            var first = Run(w => { screen.Xdo("windowsize", w, "600", "800"); Thread.Sleep(800); });
            Assert.True(first.H > 960, $"a first window of {first.W}x{first.H} on a 1920x1080 screen");
            Assert.Equal((600, 800), Run(w => screen.Key(w, "F11")));
            Assert.Equal((1920, 1080), Run(w => { screen.Key(w, "F11"); Thread.Sleep(800); }));
            Assert.Equal((600, 800), Run(_ => { }));
            // The store is opened between two runs and disposed before the next one starts, so the
            // game reads the saved values.
            using (var store = KeyValueStore.Open(Path.Combine(data, GameApp.PrefsFileName)))
            {
                // 3000 / 5000 is a shape of 0.6, too large both ways for the screen. Shrunk to the
                // full height of 1080 it would be 648 wide; the check below accepts any fitting
                // size whose shape is within 0.01 of 0.6.
                store.SetInt(QuillonDrift.Progress.StoredKeys.WindowWidth, 3000);
                store.SetInt(QuillonDrift.Progress.StoredKeys.WindowHeight, 5000);
                store.Save();
            }
            var shrunk = Run(_ => { });
            Assert.True(shrunk.H <= 1080 && shrunk.W <= 1920 && Math.Abs(shrunk.W / (float)shrunk.H - 0.6f) < 0.01f, $"opened at {shrunk.W}x{shrunk.H}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Returns the problems of one screen, an empty list when all is well. Cases where the check
    /// cannot go on return through Ended, which adds the game's output if it has exited.
    /// </summary>
    private static List<string> CheckScreen(int sw, int sh, string presenter)
    {
        var problems = new List<string>();
        var dir = Path.Combine(Path.GetTempPath(), $"qd-window-{sw}x{sh}-{presenter}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var keep = Environment.GetEnvironmentVariable("QD_WINDOW_SHOTS");
        try
        {
            using var screen = XScreen.Start(sw, sh);
            var frameFile = Path.Combine(dir, "frame.png");
            var env = screen.Env(("QUILLON_PRESENT", presenter == "swap" ? "swap" : ""));
            int pid = 0;
            var run = Task.Run(() => GameProcess.RunWith(env, id => Volatile.Write(ref pid, id),
                "--seed", "3", "--data-dir", Path.Combine(dir, "data"), "--quit-after", "110",
                "--screenshot", frameFile, "--screenshot-after", "2"));
            string? window = null;
            var until = DateTime.UtcNow.AddSeconds(60);
            while (window is null && !run.IsCompleted && DateTime.UtcNow < until)
            {
                if (Volatile.Read(ref pid) is int id and not 0) window = screen.FindWindow(id, "^Quillon Drift$", 1, () => run.IsCompleted);
                else Thread.Sleep(100);
            }
            if (window is null) return Ended(run, "the window never showed");
            var reference = WaitForPng(frameFile, run);
            if (reference is null) return Ended(run, "the game's frame was never written");

            // The size the game chose for itself is kept, because the "windowed" step must come
            // back to exactly this after full-screen.
            var fitted = screen.SettledGeometry(window);
            if (fitted is not { } fit) return Ended(run, "no geometry");
            if (fit.W > sw || fit.H > sh) problems.Add($"the window ({fit.W}x{fit.H}) is larger than the screen");
            // The steps build on each other: F11 toggles, so "windowed" only makes sense right
            // after "full-screen". A null expectation means that the size is not compared. The
            // divisions are whole-numbered: on 1366x768 "grown" is 1024x691.
            var steps = new (string name, Action act, (int W, int H)? expect)[]
            {
                ("fitted", () => { }, null),
                ("full-screen", () => screen.Key(window, "F11"), (sw, sh)),
                ("windowed", () => screen.Key(window, "F11"), (fit.W, fit.H)),
                ("grown", () =>
                {
                    // Moved into the corner first: all of it stays on the screen.
                    screen.Xdo("windowmove", window, "0", "0");
                    screen.Xdo("windowsize", window, $"{sw * 3 / 4}", $"{sh * 9 / 10}");
                }, (sw * 3 / 4, sh * 9 / 10)),
                ("shrunk", () => screen.Xdo("windowsize", window, $"{sw / 4}", $"{sh / 2}"), (sw / 4, sh / 2)),
            };
            foreach (var (name, act, expect) in steps)
            {
                if (run.IsCompleted) return Ended(run, $"the game ended before \"{name}\"", problems);
                act();
                var g = screen.SettledGeometry(window);
                // A step that cannot be measured is noted and left, and the later steps still run.
                if (g is not { } geo) { problems.Add($"{name}: no geometry"); continue; }
                if (expect is { } e && (geo.W, geo.H) != e) problems.Add($"{name}: the window is {geo.W}x{geo.H}, not {e.W}x{e.H}");
                var (shot, wrong) = CaptureMatching(screen, window, reference);
                if (shot is null) { problems.Add($"{name}: the window could not be read"); continue; }
                // Saved before the verdict is looked at, so pictures of failing steps are kept
                // too.
                Save(shot, dir, keep, $"{sw}x{sh}-{presenter}-{name}.png");
                if (wrong is not null) problems.Add($"{name}: {wrong}");

                // The box comes from the size actually captured, not the expected one, so the
                // click goes where the "+" was drawn. On a full-screen 1280x720 window that is
                // 437.5 + 351 * 0.75 = 700.75, rounded to 701, and 40 * 0.75 = 30.
                var box = Letterbox.For(shot.Width, shot.Height);
                screen.Click(window, (int)MathF.Round(box.X + PlusX * box.S), (int)MathF.Round(box.Y + PlusY * box.S));
                var open = WaitForDim(screen, window, shot, box);
                if (open is null) problems.Add($"{name}: the window could not be read after the click");
                else
                {
                    Save(open, dir, keep, $"{sw}x{sh}-{presenter}-{name}-shop.png");
                    double before = Luminance(shot, box), after = Luminance(open, box);
                    // Looser than the 0.7 that ends the wait in WaitForDim: from a brightness of
                    // 100, a fall to 75 uses up the whole wait but still counts as open, while 85
                    // is reported.
                    if (after > 0.8 * before) problems.Add($"{name}: a click on the coins' \"+\" did not open the shop (brightness {before:0} then {after:0})");
                }
                // The panel has to be gone before the next step, since its dim layer would make
                // the window differ from the reference frame.
                screen.Key(window, "Escape");
                Thread.Sleep(900);
            }
            if (run.IsCompleted) return Ended(run, "the game ended during the check", problems);
            // The game may have exited by itself just before: GetProcessById then throws
            // ArgumentException, or Kill InvalidOperationException, and neither is a problem here.
            try { Process.GetProcessById(Volatile.Read(ref pid)).Kill(); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException) { }
            var result = run.Result;
            if (result.Err.Contains("X Error", StringComparison.Ordinal)) problems.Add($"an X error\n{result}");
            return problems;
        }
        finally
        {
            // Needs no existence check, as the folder was created before the try. Pictures to be
            // kept are written to the other folder.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The window once it shows the frame (a busy machine may take a while to paint a new size),
    /// or as it still is after three seconds, with what is wrong with it.
    /// </summary>
    internal static (RgbaImage? shot, string? wrong) CaptureMatching(XScreen screen, string window, RgbaImage reference)
    {
        RgbaImage? shot = null;
        string? wrong = "not read";
        // The waits add up to 500 + 7 * 350 = 2950 ms, besides the time the captures take.
        for (int i = 0; i < 8 && wrong is not null; i++)
        {
            Thread.Sleep(i == 0 ? 500 : 350);
            // A failed capture leaves the last good picture in place. The picture is null only if
            // no capture worked, and the text is then still "not read".
            shot = screen.Capture(window) ?? shot;
            if (shot is not null) wrong = Compare(reference, shot);
        }
        return (shot, wrong);
    }

    private static List<string> Ended(Task<GameProcess.Result> run, string what, List<string>? before = null)
    {
        // Problems found earlier are kept, and the new one is added to the same list.
        var list = before ?? new List<string>();
        // The wait is bounded, so a game that hangs cannot block the report; its output is added
        // only if it ended in time.
        list.Add(run.Wait(TimeSpan.FromSeconds(5)) ? $"{what}\n{run.Result}" : what);
        return list;
    }

    /// <summary>
    /// Polls for the game's own screenshot. Null means that 60 seconds passed or that the game
    /// ended first; callers tell the two apart by the task.
    /// </summary>
    internal static RgbaImage? WaitForPng(string path, Task run)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until && !run.IsCompleted)
        {
            Thread.Sleep(200);
            if (!File.Exists(path)) continue;
            // Written once, in one go; a read that fails meets it half written.
            try { return PngFile.Read(path); }
            catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or ArgumentException) { }
        }
        return null;
    }

    /// <summary>The window after a click, once it darkened (a panel's dim layer) or three seconds passed.</summary>
    private static RgbaImage? WaitForDim(XScreen screen, string window, RgbaImage before, Letterbox box)
    {
        double b = Luminance(before, box);
        RgbaImage? last = null;
        // Twelve waits of 250 ms make the three seconds.
        for (int i = 0; i < 12; i++)
        {
            Thread.Sleep(250);
            last = screen.Capture(window) ?? last;
            // The box only fits a picture of the earlier size, so a capture of another size is not
            // measured and the wait goes on.
            if (last is not null && last.Width == before.Width && last.Height == before.Height && Luminance(last, box) < 0.7 * b) break;
        }
        return last;
    }

    private static void Save(RgbaImage image, string dir, string? keep, string name)
    {
        if (string.IsNullOrEmpty(keep)) return;
        // Does nothing if the folder exists, so the parallel screens can all call it; screen,
        // presenter and step in the name keep their files apart.
        Directory.CreateDirectory(keep);
        File.WriteAllBytes(Path.Combine(keep, name), Png.Encode(image));
    }

    /// <summary>Where the 540 x 960 frame sits in a window, as the game letterboxes it.</summary>
    private readonly record struct Letterbox(float X, float Y, float S)
    {
        public static Letterbox For(int w, int h)
        {
            // The smaller ratio makes the whole frame fit; the side with room to spare gets two
            // equal bars, and the other offset is 0.
            float s = Math.Min(w / 540f, h / 960f);
            return new Letterbox((w - 540 * s) / 2f, (h - 960 * s) / 2f, s);
        }
    }

    /// <summary>
    /// Mean brightness of the picture without its bars, from 0 to 255, taken from every second
    /// pixel of every second row. An empty area gives 0.
    /// </summary>
    private static double Luminance(RgbaImage img, Letterbox box)
    {
        double sum = 0; long n = 0;
        // Rounding the start up and the end down leaves out pixels only partly covered: a picture
        // from 437.5 to 842.5 is read from 438 up to, not including, 842.
        int x0 = (int)MathF.Ceiling(box.X), y0 = (int)MathF.Ceiling(box.Y);
        int x1 = (int)(box.X + 540 * box.S), y1 = (int)(box.Y + 960 * box.S);
        for (int y = y0; y < Math.Min(y1, img.Height); y += 2)
            for (int x = x0; x < Math.Min(x1, img.Width); x += 2)
            {
                // Four bytes per pixel, row after row; the fourth is not used.
                int i = (y * img.Width + x) * 4;
                sum += 0.3 * img.Pixels[i] + 0.59 * img.Pixels[i + 1] + 0.11 * img.Pixels[i + 2];
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>
    /// Null when the window shows the frame letterboxed: black bars, blocks of the picture of the
    /// colour the frame has there (animated bits aside), and the picture neither shifted nor cut.
    /// </summary>
    internal static string? Compare(RgbaImage frame, RgbaImage window)
    {
        var box = Letterbox.For(window.Width, window.Height);
        // Gives 27 x 48 = 1296 blocks, of which at least 1167 must match when none is skipped.
        const int Block = 20;
        int good = 0, all = 0;
        for (int by = 0; by < 960 / Block; by++)
            for (int bx = 0; bx < 540 / Block; bx++)
            {
                var f = Mean(frame, bx * Block, by * Block, (bx + 1) * Block, by * Block + Block);
                // The block's window pixels, a pixel in from each side (scaling blurs the edges).
                int x0 = (int)MathF.Ceiling(box.X + bx * Block * box.S) + 1, x1 = (int)(box.X + (bx + 1) * Block * box.S) - 1;
                // At a scale of 0.375 a block is 7.5 px high. With box.Y at 0, the first runs from
                // 0 to 7.5, so y0 is 1 and y1 is 6, which leaves rows 1 to 5.
                int y0 = (int)MathF.Ceiling(box.Y + by * Block * box.S) + 1, y1 = (int)(box.Y + (by + 1) * Block * box.S) - 1;
                // In a very small window nothing may be left of a block. If that holds for all of
                // them, the count stays 0 and is reported below instead of passing.
                if (x1 <= x0 || y1 <= y0) continue;
                var w = Mean(window, x0, y0, x1, y1);
                all++;
                if (Math.Abs(f.r - w.r) <= 24 && Math.Abs(f.g - w.g) <= 24 && Math.Abs(f.b - w.b) <= 24) good++;
            }
        var problems = new List<string>();
        if (all == 0 || good < 0.9 * all) problems.Add($"{good} of {all} blocks of the picture match the frame");
        // Block means barely change when the picture moves a few pixels over flat colours, so its
        // position is measured separately, with 2 px allowed for rounding.
        int dy = BestShift(frame, window, box, vertical: true), dx = BestShift(frame, window, box, vertical: false);
        if (Math.Abs(dy) > 2 || Math.Abs(dx) > 2) problems.Add($"the picture is shifted by ({dx}, {dy}) px");
        // A bar thinner than 3 px is not judged. The row or column next to the picture is left out
        // because scaling may blend into it, and up to 12 of 255 passes as black.
        if (box.Y >= 3 && Mean(window, 0, 0, window.Width, (int)box.Y - 1).Max > 12) problems.Add("the bar above the picture is not black");
        if (box.X >= 3 && Mean(window, 0, 0, (int)box.X - 1, window.Height).Max > 12) problems.Add("the bar left of the picture is not black");
        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    private readonly record struct Rgb(double r, double g, double b)
    {
        /// <summary>
        /// The brightest channel, so a bar with a tint in just one colour is still caught.
        /// </summary>
        public double Max => Math.Max(r, Math.Max(g, b));
    }

    private static Rgb Mean(RgbaImage img, int x0, int y0, int x1, int y1)
    {
        // The rectangle excludes its right and bottom ends and is cut to the image; if nothing is
        // left, the result is the default value, which is black.
        x0 = Math.Clamp(x0, 0, img.Width); x1 = Math.Clamp(x1, 0, img.Width);
        y0 = Math.Clamp(y0, 0, img.Height); y1 = Math.Clamp(y1, 0, img.Height);
        double r = 0, g = 0, b = 0; long n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * img.Width + x) * 4;
                r += img.Pixels[i]; g += img.Pixels[i + 1]; b += img.Pixels[i + 2];
                n++;
            }
        return n == 0 ? default : new Rgb(r / n, g / n, b / n);
    }

    /// <summary>
    /// The shift (window pixels) that best lays the frame's row (or column) brightness over the
    /// window's, inside the letterbox: 0 when the picture is where the letterbox says.
    /// </summary>
    private static int BestShift(RgbaImage frame, RgbaImage window, Letterbox box, bool vertical)
    {
        int len = (int)((vertical ? 960 : 540) * box.S);
        int origin = (int)MathF.Round(vertical ? box.Y : box.X);
        var want = new double[len];
        var have = new double[vertical ? window.Height : window.Width];
        for (int i = 0; i < len; i++)
        {
            // Maps a window pixel back to the frame: at a scale of 0.75, row 100 comes from frame
            // row 133. The limit keeps a rounding error from reading past the last line.
            int r = Math.Min((int)(i / box.S), (vertical ? 960 : 540) - 1);
            want[i] = vertical ? Line(frame, r, 0, 540, rows: true) : Line(frame, r, 0, 960, rows: false);
        }
        // Window lines are averaged over the picture's width or height only; black bars would
        // darken them against the frame's lines.
        int across0 = (int)MathF.Ceiling(vertical ? box.X : box.Y), across1 = (int)((vertical ? box.X + 540 * box.S : box.Y + 960 * box.S));
        for (int i = 0; i < have.Length; i++) have[i] = Line(window, i, across0, across1, rows: vertical);
        int best = 0; double bestErr = double.MaxValue;
        // A positive shift means that the picture lies further down or to the right than the
        // letterbox says.
        for (int shift = -60; shift <= 60; shift++)
        {
            double err = 0; int n = 0;
            for (int i = 0; i < len; i++)
            {
                int j = origin + i + shift;
                // A line pushed outside the window costs the largest possible difference, so a
                // shift cannot win by moving badly matching lines out of view.
                if (j < 0 || j >= have.Length) { err += 255; n++; continue; }
                err += Math.Abs(have[j] - want[i]); n++;
            }
            err /= Math.Max(1, n);
            if (err < bestErr) { bestErr = err; best = shift; }
        }
        return best;
    }

    /// <summary>
    /// Mean brightness of one row or column between two positions. The positions are cut to the
    /// image but the index is not, so callers must pass one inside it.
    /// </summary>
    private static double Line(RgbaImage img, int index, int from, int to, bool rows)
    {
        double sum = 0; int n = 0;
        for (int k = Math.Max(0, from); k < Math.Min(to, rows ? img.Width : img.Height); k++)
        {
            int x = rows ? k : index, y = rows ? index : k;
            int i = (y * img.Width + x) * 4;
            sum += 0.3 * img.Pixels[i] + 0.59 * img.Pixels[i + 1] + 0.11 * img.Pixels[i + 2];
            n++;
        }
        return n == 0 ? 0 : sum / n;
    }
}
