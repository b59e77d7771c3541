/*
 * Runs small scenes in a real window for a fixed number of frames with VerifyPartialPaints on,
 * then reads the host's counters. Each test pairs two kinds of claim: PartialPaintMismatches must
 * be 0, and another counter must show that the repaint path in question was really taken, as a run
 * without partial repaints would have nothing to compare. The scenes are built in the Boot
 * callback with helpers such as CameraAndSky, Disc and StillWorld, and moved by small components
 * whose Update runs while host.Run loops. Tests skip without a display, or without a kept back
 * buffer where they need one.
 */
using System.Numerics;
using QuillonDrift.Engine.RaylibHost;
using WindowHost = QuillonDrift.Engine.RaylibHost.RaylibHost;

namespace QuillonDrift.Engine.Tests.Window;

/// <summary>
/// The window keeps its frame and repaints only where something changed: every such frame,
/// compared with the same frame painted whole, must match (a region left out would show stale
/// pixels). A static two-layer background, a spinning and moving sprite, a line, a counter
/// whose text changes and a panel that comes and goes.
/// </summary>
public class PartialRepaintTest
{
    private static Sprite Disc(Color c, int size = 64) => new("disc", size, size, 32, () =>
    {
        var img = new RgbaImage(size, size);
        // The radius stays 2 pixels short of the edge and distances are taken from pixel centres:
        // for size 64 the radius is 30 and the middle rows fill x 2 to 61 (29.5 squared is under
        // 900, 30.5 squared isn't).
        float r = size / 2f - 2;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                if ((x - size / 2f + 0.5f) * (x - size / 2f + 0.5f) + (y - size / 2f + 0.5f) * (y - size / 2f + 0.5f) < r * r) img.SetPixel(x, y, c);
        return img;
    });

    /// <summary>The camera over a still sky disc in the background layer, as most of these scenes start.</summary>
    private static GameObject CameraAndSky(Vector3 position = default)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera", position = position };
        cam.AddComponent<Camera>().backgroundColor = Color.FromHex(0x203040);
        var sky = new GameObject("sky") { localScale = new Vector3(5, 8, 1) };
        var sr = sky.AddComponent<SpriteRenderer>();
        sr.sprite = Disc(Color.FromHex(0x335577));
        sr.sortingLayerID = SortingLayer.Background;
        return cam;
    }

    /// <summary>
    /// Makes changes of several kinds at once: position and rotation in each frame, the counter's
    /// text seven times a second and the panel's visibility three times a second. It sits on the
    /// ball, not on the panel, so hiding the panel doesn't stop it. Scenes that need just a moving
    /// thing leave counter and panel null.
    /// </summary>
    private sealed class Mover : Component
    {
        public Label? counter;
        public GameObject? panel;
        protected internal override void Update()
        {
            float t = Time.time;
            gameObject.position = new Vector3(2.5f * MathF.Sin(t * 2f), 3f * MathF.Cos(t * 1.3f), 0);
            gameObject.localRotation = t * 90f;
            // At 1.5 seconds this gives 10. Between steps the same text is set again, so there are
            // frames in which the label looks no different.
            if (counter is not null) counter.text = ((int)(t * 7)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Shown from 0 to 1/3 second, hidden until 2/3, and so on; what lies under the panel
            // must come back when it goes.
            panel?.SetActive(((int)(t * 3)) % 2 == 0);
        }
    }

    /// <summary>Both ways of keeping the frame: a render target copied in and swapped, or the back buffer itself shown in parts (software GL).</summary>
    [SkippableTheory]
    [InlineData(true, 540, 960)]
    [InlineData(false, 540, 960)]
    [InlineData(false, 700, 900)]
    public void A_frame_repainted_where_it_changed_equals_it_painted_whole(bool swap, int width, int height)
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "No display (run under xvfb-run for the window tests).");
        using var host = new WindowHost(3, new RaylibHostOptions { Audio = false, Width = width, Height = height, VerifyPartialPaints = true, SwapWholeFrames = swap });
        // Showing parts of the back buffer needs a driver that keeps its contents between frames;
        // the swapping case runs on either kind.
        Skip.If(!swap && !host.KeepsBackBuffer, "This GL driver swaps whole frames.");
        host.Boot(() => SceneManager.Register("partial", () =>
        {
            CameraAndSky();
            var hill = new GameObject("hill") { position = new Vector3(0, -5, 0), localScale = new Vector3(3, 1, 1) };
            var hsr = hill.AddComponent<SpriteRenderer>();
            // Translucent, so its pixels depend on the sky beneath: painting the hill twice or
            // without the sky would change the result.
            hsr.sprite = Disc(Color.FromHex(0x2F6B3A).WithAlpha(0.7f));
            hsr.sortingLayerID = SortingLayer.Background;
            hsr.sortingOrder = 1;
            for (int i = 0; i < 6; i++)
            {
                var b = new GameObject("still " + i) { position = new Vector3(-3 + i * 1.2f, 5, 0) };
                b.AddComponent<SpriteRenderer>().sprite = Disc(Color.FromHex(0xE0A526));
            }
            var ball = new GameObject("ball");
            ball.AddComponent<SpriteRenderer>().sprite = Disc(Color.red);
            var line = new GameObject("line").AddComponent<LineRenderer>();
            line.positionCount = 2;
            line.SetPosition(0, new Vector3(-3, -3, 0));
            line.SetPosition(1, new Vector3(3, -2, 0));
            line.startWidth = line.endWidth = 0.1f;
            var canvas = UIFactory.CreateCanvas();
            var label = UIFactory.CreateLabel(canvas.gameObject, "Scores", "0", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(300, 60), 40);
            var panel = UIFactory.CreateLabel(canvas.gameObject, "Note", "A panel\nof two lines", new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(400, 120), 32);
            var mover = ball.AddComponent<Mover>();
            mover.counter = label;
            mover.panel = panel.gameObject;
        }), "partial");
        int frames = 0;
        host.Run(() => frames++ < 90);
        // Of about 90 frames more than 20 must be partial; with none, the zero below would hold
        // without proving anything.
        Assert.True(host.PartialPaints > 20, $"only {host.PartialPaints} partial repaints ({host.FullPaints} whole)");
        Assert.Equal(0, host.PartialPaintMismatches);
    }

    /// <summary>Moves the camera in whole frame pixels now and then, as a shake does.</summary>
    private sealed class Shaker : Component
    {
        private int frame;
        protected internal override void Update()
        {
            frame++;
            // Pixels per world unit for a view 14 units high: with a ReferenceHeight of 960 about
            // 68.6, so a shift of 3 pixels is about 0.044 units.
            float ppu = Screen.ReferenceHeight / (2f * 7f);
            // Four frames of twelve are shifted, each by another amount, and the other eight are
            // at rest. In 50 frames that makes 16 shifted ones, and the test asks for at least 8
            // drawn from the moved bake.
            var (dx, dy) = (frame % 12) switch { 6 => (3, -2), 7 => (-5, 4), 8 => (7, 1), 9 => (-2, -6), _ => (0, 0) };
            gameObject.position = new Vector3(dx / ppu, dy / ppu, -10);
        }
    }

    [SkippableFact]
    public void A_shaken_camera_draws_the_background_from_the_moved_bake_as_it_would_afresh()
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "No display (run under xvfb-run for the window tests).");
        using var host = new WindowHost(3, new RaylibHostOptions { Audio = false, Width = 540, Height = 960, VerifyPartialPaints = true });
        Skip.If(!host.KeepsBackBuffer, "This GL driver swaps whole frames.");
        host.Boot(() => SceneManager.Register("shaken", () =>
        {
            // The shaker moves the camera object itself, so the whole view shifts while sky and
            // hill keep their world positions.
            CameraAndSky(new Vector3(0, 0, -10)).AddComponent<Shaker>();
            var hill = new GameObject("hill") { position = new Vector3(1, -5, 0), localScale = new Vector3(3, 1, 1) };
            var hsr = hill.AddComponent<SpriteRenderer>();
            hsr.sprite = Disc(Color.FromHex(0x2F6B3A).WithAlpha(0.7f));
            hsr.sortingLayerID = SortingLayer.Background;
            hsr.sortingOrder = 1;
            // Something moves in every frame, so every frame is painted.
            var ball = new GameObject("ball");
            ball.AddComponent<SpriteRenderer>().sprite = Disc(Color.red);
            ball.AddComponent<Mover>();
        }), "shaken");
        int frames = 0;
        host.Run(() => frames++ < 50);
        Assert.True(host.MovedBakePaints >= 8, $"only {host.MovedBakePaints} frames drew the moved bake");
        Assert.Equal(0, host.PartialPaintMismatches);
    }

    /// <summary>Scrolls up past several steps of the cull grid and back, a fraction of a pixel off the grid.</summary>
    private sealed class Scroller : Component
    {
        private int frame;
        protected internal override void Update()
        {
            frame++;
            float ppu = Screen.ReferenceHeight / (2f * 7f);
            // Frame 60 reaches 780 pixels, frame 61 is back at 767 and frame 120 at 0; the last
            // five of a run of 125 go on down to -65.
            int px = frame <= 60 ? frame * 13 : (120 - frame) * 13;
            // With the extra 0.3 the camera never stands on a whole pixel, so a shift in pixels
            // taken from its position has to be rounded.
            gameObject.position = new Vector3(0, (px + 0.3f) / ppu, -10);
        }
    }

    /// <summary>
    /// Stacks small discs upward in steps of 0.9: from -6 to 6 that makes 14, the last at 5.7. The
    /// layer is the caller's choice, so the same kind of world can lie in the background or among
    /// the ordinary sprites.
    /// </summary>
    private static void StillWorld(int layer, float fromY, float toY)
    {
        for (float y = fromY; y <= toY; y += 0.9f)
        {
            var b = new GameObject("still " + y) { position = new Vector3(-2.5f + 5f * ((y * 0.37f) % 1f + 1f) % 1f, y, 0), localScale = new Vector3(0.8f, 0.8f, 1) };
            var sr = b.AddComponent<SpriteRenderer>();
            sr.sprite = Disc(Color.FromHex(0xE0A526));
            sr.sortingLayerID = layer;
        }
    }

    /// <summary>At the frame's own size (the bake moves by whole pixels of the frame; scaled, within half a pixel).</summary>
    [SkippableFact]
    public void A_camera_scrolling_over_a_still_world_moves_its_bake_and_draws_what_a_fresh_paint_would()
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "No display (run under xvfb-run for the window tests).");
        using var host = new WindowHost(3, new RaylibHostOptions { Audio = false, Width = 540, Height = 960, VerifyPartialPaints = true });
        Skip.If(!host.KeepsBackBuffer, "This GL driver swaps whole frames.");
        host.Boot(() => SceneManager.Register("scrolled", () =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera", position = new Vector3(0, 0, -10) };
            var cam = go.AddComponent<Camera>();
            cam.backgroundColor = Color.FromHex(0x203040);
            // Declares the layers up to Default as still, so the land and both StillWorld calls
            // belong to the bake, while the hero, in Effects, is drawn over it.
            cam.staticThroughLayer = SortingLayer.Default;
            cam.scrollsOverStillWorld = true;
            go.AddComponent<Scroller>();
            var land = new GameObject("land") { position = new Vector3(0, 5, 0), localScale = new Vector3(9, 40, 1) };
            var lsr = land.AddComponent<SpriteRenderer>();
            lsr.sprite = Disc(Color.FromHex(0x335577));
            lsr.sortingLayerID = SortingLayer.Background;
            // The discs reach well above the starting view, so scrolling brings in ones that were
            // out of sight at first.
            StillWorld(SortingLayer.Background, -8, 22);
            StillWorld(SortingLayer.Default, -7.5f, 22.5f);
            // The hero, over the baked world and moving with it.
            var hero = new GameObject("hero") { position = new Vector3(0.4f, 3f, 0) };
            var hsr = hero.AddComponent<SpriteRenderer>();
            hsr.sprite = Disc(Color.red);
            hsr.sortingLayerID = SortingLayer.Effects;
        }), "scrolled");
        int frames = 0;
        host.Run(() => frames++ < 125);
        // 780 pixels up and back: a new bake each step of the grid (240 pixels), not each frame.
        Assert.True(host.MovedBakePaints >= 80, $"only {host.MovedBakePaints} frames drew the moved bake");
        // 780 / 240 is 3.25 steps each way, so the limit of 12 leaves room but fails if baking
        // follows the frames.
        Assert.InRange(host.Bakes, 1, 12);
        Assert.Equal(0, host.PartialPaintMismatches);
    }

    [SkippableFact]
    public void What_stands_still_under_a_moving_thing_is_baked_once_and_its_repaints_match_a_whole_paint()
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "No display (run under xvfb-run for the window tests).");
        using var host = new WindowHost(3, new RaylibHostOptions { Audio = false, Width = 540, Height = 960, VerifyPartialPaints = true });
        Skip.If(!host.KeepsBackBuffer, "This GL driver swaps whole frames.");
        host.Boot(() => SceneManager.Register("stack", () =>
        {
            CameraAndSky();
            // Unlike the scrolled scene, the camera declares no still layers here, so the host has
            // to find out by itself that these discs don't change.
            StillWorld(SortingLayer.Default, -6, 6);
            var ball = new GameObject("ball");
            var bsr = ball.AddComponent<SpriteRenderer>();
            bsr.sprite = Disc(Color.red);
            bsr.sortingLayerID = SortingLayer.Effects;
            ball.AddComponent<Mover>();
            var canvas = UIFactory.CreateCanvas();
            UIFactory.CreateLabel(canvas.gameObject, "Title", "Still on top", new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(400, 60), 40);
        }), "stack");
        int frames = 0;
        host.Run(() => frames++ < 90);
        // One bake is what the scene needs and a second is allowed; zero would mean that the still
        // discs were never baked.
        Assert.InRange(host.DeepBakes, 1, 2);
        Assert.True(host.PartialPaints > 20, $"only {host.PartialPaints} partial repaints ({host.FullPaints} whole)");
        Assert.Equal(0, host.PartialPaintMismatches);
    }

    /// <summary>Turns its object and changes its colour now and then (a bubble in a cluster that lights up).</summary>
    private sealed class Blinker : Component
    {
        /// <summary>
        /// Each field turns on one half of Update: target for the colour, spin for the rotation.
        /// Null and 0 leave that half out.
        /// </summary>
        public SpriteRenderer? target;
        public float spin;
        protected internal override void Update()
        {
            if (spin != 0f) gameObject.localRotation = Time.time * spin;
            // Changes eight times a second: white until 0.125, then green until 0.25.
            if (target is not null) target.color = ((int)(Time.time * 8)) % 2 == 0 ? Color.white : Color.FromHex(0x80FF80);
        }
    }

    /// <summary>
    /// The one-pass repaint: a tight cluster of discs with one that blinks (its neighbours are cut
    /// to the changed rectangles), a wide bar and a wide turned bar behind moving things (the turned
    /// one is clipped by the rasteriser), a spinning disc (it grows the region to hold it), an
    /// outlined counter; both ways of keeping the frame, and letterboxed.
    /// </summary>
    [SkippableTheory]
    [InlineData(true, 540, 960)]
    [InlineData(false, 540, 960)]
    [InlineData(false, 700, 900)]
    [InlineData(true, 613, 1001)]
    public void Regions_repainted_in_one_pass_equal_the_frame_painted_whole(bool swap, int width, int height)
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "No display (run under xvfb-run for the window tests).");
        using var host = new WindowHost(5, new RaylibHostOptions { Audio = false, Width = width, Height = height, VerifyPartialPaints = true, SwapWholeFrames = swap });
        Skip.If(!swap && !host.KeepsBackBuffer, "This GL driver swaps whole frames.");
        host.Boot(() => SceneManager.Register("onepass", () =>
        {
            CameraAndSky();
            // Wide and translucent, so a changed region covers just a piece of it and what lies
            // beneath still counts.
            var bar = new GameObject("bar") { position = new Vector3(0, 1.3f, 0), localScale = new Vector3(8f, 0.5f, 1) };
            bar.AddComponent<SpriteRenderer>().sprite = Disc(Color.FromHex(0x6040A0).WithAlpha(0.8f));
            var turned = new GameObject("turned") { position = new Vector3(0, -1.5f, 0), localScale = new Vector3(7f, 0.6f, 1), localRotation = 12f };
            turned.AddComponent<SpriteRenderer>().sprite = Disc(Color.FromHex(0x40A060).WithAlpha(0.7f));
            for (int r = 0; r < 3; r++)
                for (int i = 0; i < 9; i++)
                {
                    // The odd row shifts by half the 0.8 spacing, as in a honeycomb. The blinking
                    // cell, row 1 number 4, is at x 0.4, y 3.5, with neighbours on all sides.
                    var b = new GameObject($"cell {r} {i}") { position = new Vector3(-3.2f + i * 0.8f + (r % 2) * 0.4f, 4.2f - r * 0.7f, 0) };
                    var sr = b.AddComponent<SpriteRenderer>();
                    sr.sprite = Disc(Color.FromHex(0xE0A526));
                    if (r == 1 && i == 4) b.AddComponent<Blinker>().target = sr;
                }
            var ball = new GameObject("ball");
            var bsr = ball.AddComponent<SpriteRenderer>();
            bsr.sprite = Disc(Color.red, 48);
            bsr.sortingLayerID = SortingLayer.Effects;
            var canvas = UIFactory.CreateCanvas();
            var label = UIFactory.CreateLabel(canvas.gameObject, "Scores", "0", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(300, 60), 40);
            label.outline = true;
            ball.AddComponent<Mover>().counter = label;
            // The uneven scale makes an ellipse: a round disc would look the same at each angle,
            // while this one changes its bounds as it turns.
            var spinner = new GameObject("spinner") { position = new Vector3(1.5f, -1.2f, 0), localScale = new Vector3(1.2f, 0.5f, 1) };
            spinner.AddComponent<SpriteRenderer>().sprite = Disc(Color.FromHex(0xFF80C0));
            spinner.AddComponent<Blinker>().spin = 200f;
        }), "onepass");
        int frames = 0;
        host.Run(() => frames++ < 90);
        Assert.True(host.OnePassPaints > 20, $"only {host.OnePassPaints} one-pass repaints ({host.PartialPaints} partial, {host.FullPaints} whole)");
        // Both ways of keeping a draw inside the regions must have been used, cutting and clipping
        // by the rasteriser, or the zero below would leave one of them untested.
        Assert.True(host.CutDraws > 0 && host.ClippedDraws > 0, $"cut {host.CutDraws}, clipped {host.ClippedDraws}");
        Assert.Equal(0, host.PartialPaintMismatches);
    }
}
