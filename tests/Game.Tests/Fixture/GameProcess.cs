using System.Diagnostics;
using System.Text;

namespace QuillonDrift.Game.Tests;

/// <summary>
/// Runs the game's own executable (built next to the tests) as a process of its own. Window
/// runs go through here: the window library, the GL driver and the sound device keep
/// process-wide state and expect the main thread, as in the game, where one window opens per
/// process. Opened from a test thread, window after window in the long-lived test host, a
/// native fault took the whole host down; here it fails one test with its status and output.
/// With QD_GAME naming a published program (CI: the Linux release's native, ahead-of-time
/// compiled one), that program is run instead, so the window tests play what ships.
/// </summary>
public static class GameProcess
{
    /// <summary>The published program the runs start instead of the build beside the tests, if any.</summary>
    public static string? Published =>
        Environment.GetEnvironmentVariable("QD_GAME") is { Length: > 0 } path ? Path.GetFullPath(path) : null;

    /// <summary>Far above a window run's few seconds; a run still going then is stuck, and is killed.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public sealed record Result(int Status, string Out, string Err)
    {
        /// <summary>For assertion messages: what the run said.</summary>
        public override string ToString() => $"status {Status}\n--- stdout ---\n{Out}\n--- stderr ---\n{Err}";
    }

    public static Result Run(params string[] args) => RunWith(new Dictionary<string, string>(), args);

    /// <summary>As <see cref="Run(string[])"/>; <paramref name="started"/> gets the game's process id
    /// as soon as it runs (a window test finds its own window by it, not by a title others share).</summary>
    public static Result Run(Action<int>? started, params string[] args) => RunWith(new Dictionary<string, string>(), args, started);

    /// <summary>Runs the game with <paramref name="environment"/> added to its environment (a time zone, say).</summary>
    public static Result RunWith(IReadOnlyDictionary<string, string> environment, params string[] args) => RunWith(environment, args, null);

    /// <summary>Both: an environment of its own (another display) and the process id as soon as it runs.</summary>
    public static Result RunWith(IReadOnlyDictionary<string, string> environment, Action<int>? started, params string[] args) => RunWith(environment, args, started);

    /// <summary>As <see cref="RunWith(IReadOnlyDictionary{string, string}, string[])"/>, always on the build beside the tests
    /// (what the just-in-time runtime itself reports is read from it).</summary>
    public static Result RunBuiltWith(IReadOnlyDictionary<string, string> environment, params string[] args) => RunWith(environment, args, null, published: false);

    /// <summary>Whether this process ignores SIGINT (Linux: bit 2 of SigIgn in /proc/self/status).</summary>
    private static bool InterruptIgnored()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            return line is not null && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << 1)) != 0;
        }
        catch (IOException) { return false; }
    }

    private static Result RunWith(IReadOnlyDictionary<string, string> environment, string[] args, Action<int>? started, bool published = true)
    {
        string? program = published ? Published : null;
        var exe = program ?? Path.Combine(AppContext.BaseDirectory, "quillon-drift.dll");
        Assert.True(File.Exists(exe), program is null
            ? $"the game is built next to the tests (Game.Tests references it): {exe}"
            : $"QD_GAME names a published game that is not there: {exe}");
        // A test run started in the background has Ctrl+C ignored, and a child would inherit that:
        // the game is started with it back to normal, as a player's terminal has it (env execs, same process id).
        bool resetInterrupt = InterruptIgnored();
        var start = new ProcessStartInfo(resetInterrupt ? "env" : program ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var (k, v) in environment) start.Environment[k] = v;
        if (resetInterrupt) { start.ArgumentList.Add("--default-signal=INT"); start.ArgumentList.Add(program ?? "dotnet"); }
        if (program is null) start.ArgumentList.Add(exe);
        foreach (var a in args) start.ArgumentList.Add(a);
        var output = new StringBuilder();
        var errors = new StringBuilder();
        using var p = Process.Start(start)!;
        started?.Invoke(p.Id);
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"quillon-drift {string.Join(' ', args)} was still running after {Limit.TotalSeconds} s\n{errors}");
        }
        // The parameterless wait also drains the redirected output.
        p.WaitForExit();
        lock (output) lock (errors) return new Result(p.ExitCode, output.ToString(), errors.ToString());
    }
}
