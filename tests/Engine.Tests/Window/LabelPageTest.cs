/*
 * Runs the same scene in a real window with labels painted once and with their nine draws, and
 * compares the two screenshots pixel by pixel; a second scene counts how many label pictures an
 * animated label costs. Frame boots a host, lets it draw a few frames, asks for a screenshot and
 * returns its path. Both tests skip without a display or a TrueType font, since the built-in font
 * is drawn nine times in either mode.
 */
using System.Numerics;
using QuillonDrift.Engine.RaylibHost;
using Raylib_cs;
using WindowHost = QuillonDrift.Engine.RaylibHost.RaylibHost;

namespace QuillonDrift.Engine.Tests.Window;

/// <summary>
/// An outlined label painted once and drawn as one picture looks as its nine draws do: the
/// frame with the page of labels equals the frame without, over a busy background, for labels
/// on the canvas and in the world, in several sizes, colours and outline widths, more than the
/// first page holds.
/// </summary>
public class LabelPageTest
{
    /// <summary>
    /// Diagonal stripes 8 pixels wide along a row: x + y = 7 gives 0 and the first colour, x + y =
    /// 8 gives 1 and the second. Label edges thus cross both colours, where a wrong blend would
    /// show.
    /// </summary>
    private static Sprite Stripes() => new("stripes", 64, 64, 32, () =>
    {
        var img = new RgbaImage(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                img.SetPixel(x, y, ((x + y) / 8) % 2 == 0 ? Color.FromHex(0x335577) : Color.FromHex(0xC07030));
        return img;
    });

    private static string Frame(bool once, string dir)
    {
        var path = Path.Combine(dir, once ? "once.png" : "nine.png");
        // Null until the screenshot event, then whether the file was written; a value ends the
        // loop below, and Assert.True fails on null as on false.
        bool? written = null;
        // Disposed on return, so the first window is closed before the second Frame call opens its
        // own.
        using var host = new WindowHost(3, new RaylibHostOptions { Audio = false, Width = 540, Height = 960, PaintLabelsOnce = once });
        Skip.IfNot(host.HasTrueTypeFont, "No TTF font: labels are drawn with the built-in font, nine times each.");
        host.Boot(() => SceneManager.Register("labels", () =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>().backgroundColor = Color.FromHex(0x203040);
            var back = new GameObject("back") { localScale = new Vector3(8, 14, 1) };
            back.AddComponent<SpriteRenderer>().sprite = Stripes();
            var number = new GameObject("number") { position = new Vector3(-1.3f, -2.2f, 0) };
            var tm = number.AddComponent<TextMesh>();
            tm.text = "17";
            tm.characterSize = 0.4f;
            tm.color = Color.white;
            tm.outlineColor = Color.FromHex(0x0D1430).WithAlpha(0.8f);
            tm.outlineWidth = 0.035f;
            var canvas = UIFactory.CreateCanvas();
            var cases = new (string text, float size, float outline, Color colour, Color edge)[]
            {
                ("Score 12500", 40, 3, Color.FromHex(0xFFD54A), Color.FromHex(0x6B3A00)),
                ("Play", 48, 5, Color.white, Color.FromHex(0x123A7A)),
                ("x3 combo!", 26, 2, Color.FromHex(0x7CE0FF), Color.black.WithAlpha(0.5f)),
                ("Quillon", 96, 5, Color.FromHex(0xFFD54A), Color.FromHex(0x6B3A00)),
                // More than the first page's rows: the page is made again twice as high.
                ("Drift", 96, 5, Color.FromHex(0x7CE0FF), Color.FromHex(0x123A7A)),
                ("Level 12", 72, 4, Color.white, Color.FromHex(0x1B1030)),
            };
            for (int i = 0; i < cases.Length; i++)
            {
                var (text, size, outline, colour, edge) = cases[i];
                // Labels sit 140 apart, from -70 down to -770, so their 120-high boxes don't
                // overlap.
                var l = UIFactory.CreateLabel(canvas.gameObject, "L" + i, text, new Vector2(0.5f, 1), new Vector2(0, -70 - 140 * i), new Vector2(520, 120), size, colour);
                l.outline = true;
                l.outlineSize = outline;
                l.outlineColor = edge;
            }
        }), "labels");
        host.ScreenshotWritten += (_, ok) => written = ok;
        int frames = 0;
        host.Run(() =>
        {
            // Asks once, on the fourth call, when the scene has had a few frames to settle; the
            // limit of 60 ends the run if no screenshot comes.
            if (frames == 3) host.RequestScreenshot(path);
            return written is null && frames++ < 60;
        });
        Assert.True(written);
        // Six canvas labels and the TextMesh make seven pictures at least; with fewer, some label
        // was still drawn the other way and the comparison would prove less.
        if (once) Assert.True(host.LabelBakes >= 7, $"only {host.LabelBakes} labels painted once");
        return path;
    }

    [SkippableFact]
    public void A_label_painted_once_looks_as_its_nine_draws_do()
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "No display (run under xvfb-run for the window tests).");
        var dir = Path.Combine(Path.GetTempPath(), $"quillon-labels-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var once = Frame(true, dir);
            var nine = Frame(false, dir);
            var a = Raylib.LoadImage(once);
            var b = Raylib.LoadImage(nine);
            try
            {
                Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
                int bad = 0, worst = 0;
                for (int y = 0; y < a.Height; y++)
                    for (int x = 0; x < a.Width; x++)
                    {
                        var p = Raylib.GetImageColor(a, x, y);
                        var q = Raylib.GetImageColor(b, x, y);
                        // The largest difference of a colour channel counts: (100, 50, 20) against
                        // (104, 50, 27) gives 7, one over the 6 allowed for rounding. Alpha isn't
                        // compared.
                        int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                        worst = Math.Max(worst, d);
                        if (d > 6) bad++;
                    }
                Assert.True(bad == 0, $"{bad} pixels differ by more than rounding (worst {worst})");
            }
            finally
            {
                // Raylib images hold native memory that the garbage collector doesn't free.
                Raylib.UnloadImage(a);
                Raylib.UnloadImage(b);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Punched bigger, then shrunk and faded, as a flying score number.</summary>
    private sealed class Punch : Component
    {
        public Label? label;
        protected internal override void Update()
        {
            float t = Time.time % 1.2f;
            if (label is null) return;
            // Grows from 30 to 39 in 0.3 seconds; the second branch starts at the same 39, so the
            // size doesn't jump, and ends near 39 * 0.64 = 25 when the flight starts over at 1.2.
            label.fontSize = t < 0.3f ? 30f * (1f + t) : 39f * (1f - 0.4f * (t - 0.3f));
            // Opaque until 0.6, then down to 0 at 1.2: at 0.9 it is 0.5. The outline fades by the
            // same alpha.
            float alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.6f;
            label.color = Color.white.WithAlpha(alpha);
            label.outlineColor = Color.FromHex(0x1B1030).WithAlpha(alpha);
        }
    }

    [SkippableFact]
    public void A_label_that_grows_shrinks_and_fades_is_painted_on_a_few_sizes_not_every_frame()
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "No display (run under xvfb-run for the window tests).");
        using var host = new WindowHost(3, new RaylibHostOptions { Audio = false, Width = 540, Height = 960, VerifyPartialPaints = true, ScaleLabels = true });
        Skip.IfNot(host.HasTrueTypeFont, "No TTF font: labels are drawn with the built-in font, nine times each.");
        host.Boot(() => SceneManager.Register("punch", () =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>().backgroundColor = Color.FromHex(0x203040);
            var back = new GameObject("back") { localScale = new Vector3(8, 14, 1) };
            back.AddComponent<SpriteRenderer>().sprite = Stripes();
            var canvas = UIFactory.CreateCanvas();
            var l = UIFactory.CreateLabel(canvas.gameObject, "Popup", "250", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100), 30f, Color.white);
            l.outline = true;
            l.outlineSize = 3f;
            canvas.gameObject.AddComponent<Punch>().label = l;
        }), "punch");
        int frames = 0;
        host.Run(() => frames++ < 150);
        // Two flights and a bit: each step of the ladder from 23 to 39 once or twice (the outline to
        // a quarter pixel), not a picture for each of the 150 frames.
        Assert.InRange(host.LabelBakes, 3, 24);
        // A label whose size changes must also have its old, larger area repainted; a mismatch
        // would mean stale pixels around it.
        Assert.Equal(0, host.PartialPaintMismatches);
    }
}
