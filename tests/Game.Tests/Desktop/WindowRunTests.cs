/*
 * Starts the game in a real window, lets it save a screenshot and quit by itself, and then
 * examines the picture from the test process. Both tests skip when DisplayCheck reports a problem.
 * They judge the image by counting distinct colours on a coarse grid, so they notice a blank frame
 * but do not compare it with a stored picture.
 */
using System.Buffers.Binary;
using QuillonDrift.Desktop;
using Raylib_cs;

namespace QuillonDrift.Game.Tests.Desktop;

/// <summary>The game in its window, each run a process of its own (<see cref="GameProcess"/>).</summary>
public class WindowRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The constructor makes no folder, so after a skipped test there may be nothing to delete.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [SkippableFact]
    public void The_game_opens_its_window_and_screenshots_a_level()
    {
        var noDisplay = DisplayCheck.Problem();
        Skip.If(noDisplay is not null, $"{noDisplay} (run under xvfb-run for the window test).");
        var shot = Path.Combine(dir, "shot.png");
        // The screenshot time lies before the quit time, so the window is still drawing when the
        // shot is due.
        var run = GameProcess.Run(
            "--level", "1", "--seed", "3", "--data-dir", Path.Combine(dir, "data"),
            "--screenshot", shot, "--screenshot-after", "1.5", "--quit-after", "2");
        // The run's own text serves as the failure message, since the game's output is not
        // otherwise seen here.
        Assert.True(run.Status == Runner.Ok, run.ToString());

        var bytes = File.ReadAllBytes(shot);
        // A PNG starts with an 8-byte signature, then the 4-byte length and 4-byte type of its
        // first chunk, IHDR. The width therefore sits at byte 16 and the height at byte 20, both
        // big-endian.
        Assert.Equal(540, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(960, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        // LoadImage takes native memory that the garbage collector does not know of, so the image
        // is unloaded in the finally even when the colour check fails.
        var image = Raylib.LoadImage(shot);
        try
        {
            // A board of glossy bubbles over a gradient has many colours; a blank or broken frame has few.
            var colours = new HashSet<(byte, byte, byte)>();
            // Each sixth pixel both ways gives 90 by 160, or 14,400 samples, and keeps every
            // coordinate inside the 540 by 960 size checked above.
            for (int y = 0; y < 960; y += 6)
                for (int x = 0; x < 540; x += 6)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Alpha is left out, so pixels that differ only in transparency count as one
                    // colour.
                    colours.Add((c.R, c.G, c.B));
                }
            Assert.True(colours.Count > 200, $"only {colours.Count} colours in the frame");
        }
        finally { Raylib.UnloadImage(image); }
    }

    [SkippableFact]
    public void The_map_opens_in_the_window_with_its_land_and_levels()
    {
        var noDisplay = DisplayCheck.Problem();
        Skip.If(noDisplay is not null, $"{noDisplay} (run under xvfb-run for the window test).");
        var shot = Path.Combine(dir, "map.png");
        var run = GameProcess.Run(
            "--scene", "map", "--seed", "3", "--data-dir", Path.Combine(dir, "data"),
            "--screenshot", shot, "--screenshot-after", "0.5", "--quit-after", "0.6");
        Assert.True(run.Status == Runner.Ok, run.ToString());
        var image = Raylib.LoadImage(shot);
        try
        {
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < 960; y += 6)
                for (int x = 0; x < 540; x += 6)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            // The same threshold as for the level: a single flat fill would give one colour, far
            // below 200.
            Assert.True(colours.Count > 200, $"only {colours.Count} colours in the map");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
