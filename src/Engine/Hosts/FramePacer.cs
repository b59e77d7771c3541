using System.Diagnostics;
using System.Runtime.InteropServices;

namespace QuillonDrift.Engine;

/// <summary>
/// Paces frames to a rate by sleeping, not spinning: the thread sleeps until just before
/// the next frame (nanosleep on Linux and macOS, so a fraction of a millisecond is slept too)
/// and only the last few microseconds are waited on the clock. A frame that ran late starts
/// the schedule again instead of rushing the ones after it.
/// </summary>
public sealed class FramePacer
{
    /// <summary>What is left to the clock after the sleep: less than the sleep's own wake-up slack.</summary>
    private const double SpinSeconds = 0.00008;

    private long next;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "nanosleep")]
    private static extern int NanoSleep(ref TimeSpec request, nint remaining);

    private static bool posix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>Waits until the next frame of <paramref name="fps"/> is due; returns the milliseconds waited.</summary>
    public double Wait(int fps)
    {
        long now = Stopwatch.GetTimestamp();
        long period = Stopwatch.Frequency / Math.Max(1, fps);
        if (next == 0 || now - next > period) next = now;
        next += period;
        long start = now;
        while (true)
        {
            now = Stopwatch.GetTimestamp();
            double left = (next - now) / (double)Stopwatch.Frequency;
            if (left <= 0) break;
            if (left > SpinSeconds) Sleep(left - SpinSeconds);
            else Thread.SpinWait(20);
        }
        return (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>A real sleep of about <paramref name="seconds"/>.</summary>
    public static void Sleep(double seconds)
    {
        if (seconds <= 0) return;
        if (posix)
        {
            var ts = new TimeSpec { Seconds = (nint)Math.Floor(seconds), Nanoseconds = (nint)((seconds - Math.Floor(seconds)) * 1e9) };
            try
            {
                NanoSleep(ref ts, 0);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No C library by that name: whole milliseconds from now on.
                posix = false;
            }
        }
        int ms = (int)(seconds * 1000);
        Thread.Sleep(ms > 0 ? ms : 0);
    }
}
