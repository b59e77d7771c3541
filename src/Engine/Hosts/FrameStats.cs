using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace QuillonDrift.Engine;

/// <summary>What one frame cost: times in milliseconds, bytes allocated on the main thread.</summary>
public struct FrameSample
{
    public double UpdateMs;
    public double DrawListMs;
    public double PresentMs;
    public double WaitMs;
    public bool Painted;
    public long AllocatedBytes;
    public int Textures;
    /// <summary>Time the main thread spent compiling code in this frame (code run for the first time).</summary>
    public double JitMs;
    /// <summary>Garbage collections that ran in this frame.</summary>
    public int Collections;
    /// <summary>Share of the frame's pixels painted again (0 nothing, 1 the whole frame).</summary>
    public float PaintedShare;
    /// <summary>Draw calls the frame's painting sent to the graphics library (batches flushed).</summary>
    public int DrawCalls;

    /// <summary>The frame's own work: everything but the wait for the next frame.</summary>
    public readonly double WorkMs => UpdateMs + DrawListMs + PresentMs;
}

/// <summary>
/// Frame statistics: one CSV line per frame, and a summary by phase (p50, p99, maximum of the
/// frame's work, process CPU per second, memory) when it is closed. A phase is a name the
/// caller sets (a scripted session marks idle, aiming, burst). Writing a line allocates nothing,
/// so the counter of allocated bytes sees the game alone.
/// </summary>
public sealed class FrameStats : IDisposable
{
    public const string Header = "frame,time_s,phase,update_ms,drawlist_ms,present_ms,wait_ms,work_ms,painted,alloc_bytes,textures,jit_ms,gcs,painted_share,draw_calls";

    private sealed class Phase(string name, TimeSpan cpuStart, double wallStart)
    {
        public readonly string Name = name;
        public readonly TimeSpan CpuStart = cpuStart;
        public readonly double WallStart = wallStart;
        public TimeSpan CpuEnd;
        public double ServerStart = ServerCpu(), ServerEnd;
        public double WallEnd;
        public readonly List<double> Work = new(4096);
        public readonly List<double> Present = new(4096);
        public long Painted;
        public long Allocated;
        public long MaxAllocated;
        public long FramesAllocating;
        public double JitMs;
        public long Collections;
    }

    private readonly TextWriter? csv;
    private readonly List<Phase> phases = new();
    private readonly char[] line = new char[256];
    private readonly long startTicks = Stopwatch.GetTimestamp();
    private readonly Process self = Process.GetCurrentProcess();
    private Phase current;
    private long frame;
    private bool closed;

    /// <summary>Process memory when the summary was made (resident, peak resident, threads).</summary>
    public long ResidentBytes { get; private set; }
    public long PeakResidentBytes { get; private set; }
    public int Threads { get; private set; }

    /// <param name="path">The CSV file; null keeps the figures in memory only (tests).</param>
    public FrameStats(string? path)
    {
        if (path is not null)
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            csv = new StreamWriter(full, false, new UTF8Encoding(false), 1 << 16);
            // Text files end lines with LF on every platform, so a CSV from Windows reads the same.
            csv.NewLine = "\n";
            csv.WriteLine(Header);
        }
        current = new Phase("start", CpuNow(), 0);
        phases.Add(current);
    }

    private TimeSpan CpuNow()
    {
        self.Refresh();
        return self.TotalProcessorTime;
    }

    /// <summary>
    /// The display server's process (QUILLON_XSERVER_PID, set by the bench): its CPU counts with
    /// the game's, since every picture shown is copied by it. None: the column reads 0.
    /// </summary>
    private static readonly string? serverStat = Environment.GetEnvironmentVariable("QUILLON_XSERVER_PID") is { Length: > 0 } pid
        && int.TryParse(pid, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? $"/proc/{id}/stat" : null;

    /// <summary>CPU seconds the display server has used (user + system), or 0.</summary>
    private static double ServerCpu()
    {
        if (serverStat is null) return 0;
        try
        {
            var text = File.ReadAllText(serverStat);
            // Fields after the command name in brackets: state is field 3, utime 14, stime 15.
            var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
            return (double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return 0;
        }
    }

    private double Seconds => Stopwatch.GetElapsedTime(startTicks).TotalSeconds;

    /// <summary>The phase frames are counted in from now on.</summary>
    public string PhaseName
    {
        get => current.Name;
        set
        {
            if (value == current.Name) return;
            Close(current);
            current = new Phase(value, CpuNow(), Seconds);
            phases.Add(current);
        }
    }

    private void Close(Phase p)
    {
        p.CpuEnd = CpuNow();
        p.ServerEnd = ServerCpu();
        p.WallEnd = Seconds;
    }

    public long Frames => frame;

    /// <summary>What the host's pictures hold (atlas, glyphs, baked pictures), printed in the summary when given.</summary>
    public string? Pictures { get; set; }

    /// <summary>Seconds from the start of the process to the first picture in the window (the host notes it).</summary>
    public double? FirstPictureSeconds { get; private set; }

    public void NoteFirstPicture()
    {
        if (FirstPictureSeconds is not null) return;
        try { FirstPictureSeconds = (DateTime.Now - self.StartTime).TotalSeconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { FirstPictureSeconds = -1; }
    }

    public void Record(in FrameSample s)
    {
        if (closed) return;
        frame++;
        var p = current;
        p.Work.Add(s.WorkMs);
        p.Present.Add(s.PresentMs);
        if (s.Painted) p.Painted++;
        p.Allocated += s.AllocatedBytes;
        if (s.AllocatedBytes > 0) p.FramesAllocating++;
        p.MaxAllocated = Math.Max(p.MaxAllocated, s.AllocatedBytes);
        p.JitMs += s.JitMs;
        p.Collections += s.Collections;
        if (csv is null) return;

        var span = line.AsSpan();
        int n = 0;
        Append(span, ref n, frame);
        Append(span, ref n, Seconds, "F4");
        p.Name.AsSpan().CopyTo(span[n..]); n += p.Name.Length; span[n++] = ',';
        Append(span, ref n, s.UpdateMs, "F3");
        Append(span, ref n, s.DrawListMs, "F3");
        Append(span, ref n, s.PresentMs, "F3");
        Append(span, ref n, s.WaitMs, "F3");
        Append(span, ref n, s.WorkMs, "F3");
        span[n++] = s.Painted ? '1' : '0'; span[n++] = ',';
        Append(span, ref n, s.AllocatedBytes);
        Append(span, ref n, s.Textures);
        Append(span, ref n, s.JitMs, "F3");
        Append(span, ref n, s.Collections);
        Append(span, ref n, s.PaintedShare, "F3");
        Append(span, ref n, s.DrawCalls, last: true);
        csv.Write(span[..n]);
        csv.Write('\n');
    }

    private static void Append(Span<char> span, ref int n, double v, string format)
    {
        v.TryFormat(span[n..], out int w, format, CultureInfo.InvariantCulture);
        n += w;
        span[n++] = ',';
    }

    private static void Append(Span<char> span, ref int n, long v, bool last = false)
    {
        v.TryFormat(span[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        if (!last) span[n++] = ',';
    }

    /// <summary>The value below which the given fraction of the samples lie (nearest rank).</summary>
    public static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>The summary by phase, as text; the frame statistics stop counting.</summary>
    public string Summary()
    {
        if (!closed)
        {
            closed = true;
            Close(current);
            ReadMemory();
        }
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("phase      frames painted  work_p50  work_p99  work_max  present_p99  cpu_s_per_s  alloc_per_frame  alloc_frames  jit_ms  gcs  x_cpu_s_per_s").Append('\n');
        double maxAfterLoad = 0;
        foreach (var p in phases)
        {
            if (p.Work.Count == 0) continue;
            double wall = Math.Max(1e-6, p.WallEnd - p.WallStart);
            double cpu = (p.CpuEnd - p.CpuStart).TotalSeconds / wall;
            double max = p.Work.Max();
            if (p.Name is not ("start" or "load")) maxAfterLoad = Math.Max(maxAfterLoad, max);
            sb.Append(string.Format(inv, "{0,-10} {1,6} {2,7} {3,9:F2} {4,9:F2} {5,9:F2} {6,12:F2} {7,12:F3} {8,16:F0} {9,13} {10,7:F1} {11,4} {12,14:F3}",
                p.Name, p.Work.Count, p.Painted, Percentile(p.Work, 0.5), Percentile(p.Work, 0.99), max,
                Percentile(p.Present, 0.99), cpu, p.Allocated / (double)p.Work.Count, p.FramesAllocating, p.JitMs, p.Collections, (p.ServerEnd - p.ServerStart) / wall)).Append('\n');
        }
        sb.Append(string.Format(inv, "max frame after load: {0:F2} ms", maxAfterLoad)).Append('\n');
        if (FirstPictureSeconds is { } first) sb.Append(string.Format(inv, "first picture: {0:F3} s after start", first)).Append('\n');
        sb.Append(string.Format(inv, "resident: {0:F1} MB (peak {1:F1} MB), threads: {2}",
            ResidentBytes / 1048576.0, PeakResidentBytes / 1048576.0, Threads)).Append('\n');
        if (ProportionalBytes > 0)
            sb.Append(string.Format(inv, "proportional: {0:F1} MB (anonymous {1:F1} MB), managed heap {2:F1} MB (committed {3:F1} MB, {4:F1} MB allocated by all threads)",
                ProportionalBytes / 1048576.0, AnonymousBytes / 1048576.0, ManagedHeapBytes / 1048576.0, ManagedCommittedBytes / 1048576.0, AllocatedBytes / 1048576.0)).Append('\n');
        if (Pictures is { } pictures) sb.Append("pictures: ").Append(pictures).Append('\n');
        return sb.ToString();
    }

    private void ReadMemory()
    {
        try
        {
            self.Refresh();
            ResidentBytes = self.WorkingSet64;
            PeakResidentBytes = self.PeakWorkingSet64;
            Threads = self.Threads.Count;
            var gc = GC.GetGCMemoryInfo();
            ManagedHeapBytes = gc.HeapSizeBytes;
            ManagedCommittedBytes = gc.TotalCommittedBytes;
            AllocatedBytes = GC.GetTotalAllocatedBytes(false);
            ReadProportional();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            // Memory figures are a nicety: the frame times stand without them.
        }
    }

    /// <summary>
    /// Resident memory with shared pages divided among the processes sharing them (PSS), and
    /// the anonymous part (heaps, stacks), from /proc/self/smaps_rollup where there is one.
    /// </summary>
    private void ReadProportional()
    {
        const string rollup = "/proc/self/smaps_rollup";
        if (!File.Exists(rollup)) return;
        foreach (var l in File.ReadLines(rollup))
        {
            if (l.StartsWith("Pss:", StringComparison.Ordinal)) ProportionalBytes = Kilobytes(l) * 1024;
            else if (l.StartsWith("Anonymous:", StringComparison.Ordinal)) AnonymousBytes = Kilobytes(l) * 1024;
        }

        static long Kilobytes(string line)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) ? kb : 0;
        }
    }

    /// <summary>Proportional and anonymous resident bytes, the managed heap and what the collector has committed, at the summary.</summary>
    public long ProportionalBytes { get; private set; }
    public long AnonymousBytes { get; private set; }
    public long ManagedHeapBytes { get; private set; }
    public long ManagedCommittedBytes { get; private set; }
    /// <summary>Managed bytes allocated by every thread over the run.</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>Writes the summary next to the CSV (FILE.summary.txt) and returns it.</summary>
    public string Finish(string? csvPath)
    {
        var text = Summary();
        csv?.Flush();
        if (csvPath is not null) File.WriteAllText(Path.GetFullPath(csvPath) + ".summary.txt", text);
        return text;
    }

    public void Dispose()
    {
        closed = true;
        csv?.Dispose();
    }
}
