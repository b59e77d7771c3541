/*
 * Checks the frame time log: one CSV line per frame, and a summary grouped by the phase name that
 * was set when each frame was recorded. The first test feeds made-up samples and reads both files
 * back from a temporary folder. The second attaches the statistics to a headless host and looks at
 * what real steps record.
 */
namespace QuillonDrift.Engine.Tests.Hosts;

public class FrameStatsTests
{
    [Fact]
    public void Frames_are_written_one_line_each_and_summed_up_by_phase()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qd-stats-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "frames.csv");
        try
        {
            string summary;
            // The inner scope closes the CSV before it is read below.
            using (var stats = new FrameStats(path))
            {
                stats.PhaseName = "idle";
                // Each value of i gives a different time, so the percentiles are known. Even
                // frames are painted, 50 in all, and only frame 50 allocates.
                for (int i = 1; i <= 100; i++)
                    stats.Record(new FrameSample { UpdateMs = i, DrawListMs = 0, PresentMs = 0, WaitMs = 16, Painted = i % 2 == 0, AllocatedBytes = i == 50 ? 1000 : 0, Textures = 7 });
                stats.PhaseName = "aim";
                stats.Record(new FrameSample { UpdateMs = 1, PresentMs = 2.5, Painted = true, Textures = 7 });
                summary = stats.Finish(path);
            }

            var lines = File.ReadAllLines(path);
            Assert.Equal(FrameStats.Header, lines[0]);
            // One header, 100 idle frames and one aim frame.
            Assert.Equal(102, lines.Length);
            var cells = lines[50].Split(',');
            Assert.Equal(FrameStats.Header.Split(',').Length, cells.Length);
            // The header takes index 0, so index 50 is frame 50. Its time is 50, not 66: the 16 ms
            // of waiting does not count as work.
            Assert.Equal(("50", "idle", "50.000", "1", "1000", "7"), (cells[0], cells[2], cells[7], cells[8], cells[9], cells[10]));
            Assert.Equal("aim", lines[101].Split(',')[2]);

            // Nearest rank over 1..100 ms: p50 is 50, p99 is 99, the maximum 100.
            var idle = summary.Split('\n').Single(l => l.StartsWith("idle", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(("100", "50", "50.00", "99.00", "100.00"), (idle[1], idle[2], idle[3], idle[4], idle[5]));
            Assert.Contains("max frame after load: 100.00 ms", summary);
            Assert.Equal(summary, File.ReadAllText(path + ".summary.txt"));
        }
        finally
        {
            // Runs after a failed assertion too, and the folder may be missing if the log was
            // never opened.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_headless_host_records_every_frame_and_a_steady_frame_paints_and_allocates_nothing()
    {
        using var host = new HeadlessHost(1);
        host.Boot(() => SceneManager.Register("still", () =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        }), "still");
        var stats = new FrameStats(null);
        // Attached after Boot, so the count of 30 covers just the steps below.
        host.Stats = stats;
        host.Step(30);
        Assert.Equal(30, stats.Frames);
        // Only the last sample is checked, since earlier frames may still paint or allocate while
        // things settle.
        Assert.False(host.LastSample.Painted);
        Assert.Equal(0, host.LastSample.AllocatedBytes);
        Assert.Equal(0, host.LastSample.WaitMs);
    }
}
