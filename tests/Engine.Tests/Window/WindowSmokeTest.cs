/*
 * This test opens a real window, draws a small scene and has the host write a screenshot, then
 * inspects the PNG. The window is 400 x 500 while the picture must be 540 x 960, so the frame's
 * size is shown not to follow the window's. The host is disposed before the file is read, and the
 * temporary folder is removed whatever the outcome.
 */
using System.Buffers.Binary;
using System.Numerics;
using QuillonDrift.Engine.RaylibHost;
using Raylib_cs;
using WindowHost = QuillonDrift.Engine.RaylibHost.RaylibHost;

namespace QuillonDrift.Engine.Tests.Window;

public class WindowSmokeTest
{
    /// <summary>
    /// The centre of a 64-pixel square lies at 31.5, between pixels 31 and 32; a radius of 30
    /// leaves a thin clear rim.
    /// </summary>
    private static Sprite Disc(Color c) => new("disc", 64, 64, 32, () =>
    {
        var img = new RgbaImage(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                if ((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f) < 30 * 30) img.SetPixel(x, y, c);
        return img;
    });

    [SkippableFact]
    public void A_real_window_draws_a_sprite_and_writes_a_letterboxed_frame_png()
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "No display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under xvfb-run for the window test).");
        var path = Path.Combine(Path.GetTempPath(), $"quillon-window-{Guid.NewGuid():N}", "frame.png");
        try
        {
            // Null means no answer yet, false a failed write. The run below ends on either answer,
            // and the later assertion fails on both null and false.
            bool? written = null;
            using (var host = new WindowHost(3, new RaylibHostOptions { Audio = false, Width = 400, Height = 500 }))
            {
                host.Boot(() => SceneManager.Register("smoke", () =>
                {
                    var cam = new GameObject("Main Camera") { tag = "MainCamera" };
                    cam.AddComponent<Camera>().backgroundColor = Color.FromHex(0x203040);
                    // 2 x 2 world units, 3 units above the centre: upper half of the frame.
                    var ball = new GameObject("ball") { position = new Vector3(0, 3, 0) };
                    ball.AddComponent<SpriteRenderer>().sprite = Disc(Color.red);
                    var canvas = UIFactory.CreateCanvas();
                    UIFactory.CreateLabel(canvas.gameObject, "Scores", "Score 120", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(300, 50), 32);
                }), "smoke");
                // The handler is attached before the request, so the result cannot be missed.
                host.ScreenshotWritten += (_, ok) => written = ok;
                host.RequestScreenshot(path);
                int frames = 0;
                // The limit of 60 frames keeps a screenshot that never arrives from hanging the
                // test.
                host.Run(() => written is null && frames++ < 60);
                Assert.True(host.HasTrueTypeFont || host.FontFile is null);
            }
            Assert.True(written);
            Assert.True(File.Exists(path));

            var bytes = File.ReadAllBytes(path);
            // A PNG starts with byte 0x89, and its header chunk holds the width at byte 16 and the
            // height at byte 20, high byte first.
            Assert.Equal(0x89, bytes[0]);
            Assert.Equal(540, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.Equal(960, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));

            var image = Raylib.LoadImage(path);
            try
            {
                Assert.Equal(540, image.Width);
                Assert.Equal(960, image.Height);
                var colours = new HashSet<(byte, byte, byte)>();
                // Every eighth pixel each way is enough to tell a drawn scene from a blank or
                // nearly blank one.
                for (int y = 0; y < 960; y += 8)
                    for (int x = 0; x < 540; x += 8)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        colours.Add((c.R, c.G, c.B));
                    }
                Assert.True(colours.Count > 3, $"only {colours.Count} colours");
                // The ball sits in the upper half (y up in the world, row 0 at the top of the picture).
                var ball = Raylib.GetImageColor(image, 270, 480 - 206);
                Assert.True(ball.R > 200 && ball.G < 60 && ball.B < 60, $"ball pixel {ball.R},{ball.G},{ball.B}");
                // The mirrored point must show plain background, so a picture written upside down
                // fails.
                var below = Raylib.GetImageColor(image, 270, 480 + 206);
                Assert.Equal((0x20, 0x30, 0x40), ((int)below.R, (int)below.G, (int)below.B));
                Assert.Equal(255, Raylib.GetImageColor(image, 5, 5).A);
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally
        {
            var dir = Path.GetDirectoryName(path)!;
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
