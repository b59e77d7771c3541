using System.Diagnostics;
using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Engine.RaylibHost;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

// The floor of a full redraw: clear, one full-screen picture, swap, paced like the game's
// window (same sleep, same rasteriser threads). Prints its CPU per second after a warm-up.
// "region" as the second argument: the floor of a small change instead: the picture is shown
// once, then every frame one 60 x 60 square changes and only it is copied to the screen with
// the game's presenter (the kept back buffer, no swap).
double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 6;
bool region = args.Length > 1 && args[1] == "region";
const double warmUp = 1;

// This has to come before InitWindow, because the rasteriser reads its thread count when the GL
// context is made.
RasteriserThreads.ApplyDefault();
SetTraceLogLevel(TraceLogLevel.Warning);
InitWindow(540, 960, "blit floor");
var image = GenImageGradientLinear(540, 960, 0, new Color(35, 58, 115, 255), new Color(92, 63, 126, 255));
var texture = LoadTextureFromImage(image);
UnloadImage(image);

var presenter = region ? SubBufferPresenter.TryCreate() : null;
if (region && presenter is null) Console.Error.WriteLine("No sub-buffer copy here: the region floor swaps whole frames.");
bool first = true;
long n = 0;
var pacer = new FramePacer();
var self = Process.GetCurrentProcess();
var clock = Stopwatch.StartNew();
var work = new List<double>(1024);
TimeSpan cpu0 = default;
// The X server's CPU too (QUILLON_XSERVER_PID, set by the bench): it copies every picture shown.
var serverStat = Environment.GetEnvironmentVariable("QUILLON_XSERVER_PID") is { Length: > 0 } xp ? $"/proc/{xp}/stat" : null;
double ServerCpu()
{
    if (serverStat is null || !File.Exists(serverStat)) return 0;
    var text = File.ReadAllText(serverStat);
    var f = text[(text.LastIndexOf(')') + 2)..].Split(' ');
    return (double.Parse(f[11], CultureInfo.InvariantCulture) + double.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
}
double server0 = 0;
double wall0 = 0;
bool measuring = false;
while (!WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    long t0 = Stopwatch.GetTimestamp();
    BeginDrawing();
    if (presenter is null || first)
    {
        ClearBackground(Color.Black);
        DrawTexture(texture, 0, 0, Color.White);
    }
    if (presenter is null) EndDrawing();
    else
    {
        // One small square changes: painted into the kept back buffer and shown alone.
        int x = 240, y = 450;
        byte v = (byte)(n++ % 200);
        DrawRectangle(x, y, 60, 60, new Color(v, (byte)(255 - v), (byte)90, (byte)255));
        Rlgl.DrawRenderBatchActive();
        if (first) presenter.Show(0, 0, GetScreenWidth(), GetScreenHeight(), GetScreenWidth(), GetScreenHeight());
        else presenter.Show(x, y, 60, 60, GetScreenWidth(), GetScreenHeight());
        PollInputEvents();
        first = false;
    }
    if (measuring) work.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    pacer.Wait(60);
    if (!measuring && clock.Elapsed.TotalSeconds >= warmUp)
    {
        measuring = true;
        self.Refresh();
        cpu0 = self.TotalProcessorTime;
        server0 = ServerCpu();
        wall0 = clock.Elapsed.TotalSeconds;
    }
}
self.Refresh();
double serverCpu = (ServerCpu() - server0) / Math.Max(1e-6, clock.Elapsed.TotalSeconds - wall0);
double cpu = (self.TotalProcessorTime - cpu0).TotalSeconds / Math.Max(1e-6, clock.Elapsed.TotalSeconds - wall0);
work.Sort();
double P(double q) => work.Count == 0 ? 0 : work[Math.Clamp((int)Math.Ceiling(q * work.Count) - 1, 0, work.Count - 1)];
// Proportional resident memory (shared pages divided among the processes sharing them), as the game reports it.
double pss = 0;
if (File.Exists("/proc/self/smaps_rollup"))
    foreach (var l in File.ReadLines("/proc/self/smaps_rollup"))
        if (l.StartsWith("Pss:", StringComparison.Ordinal)) pss = double.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
    (region ? "floor_region" : "floor     ") + " frames {0,5}  work_p50 {1,6:F2}  work_p99 {2,6:F2}  cpu_s_per_s {3,6:F3}  resident {4:F1} MB  threads {5}  proportional {6:F1} MB  x_cpu_s_per_s {7:F3}",
    work.Count, P(0.5), P(0.99), cpu, self.WorkingSet64 / 1048576.0, self.Threads.Count, pss, serverCpu));
UnloadTexture(texture);
CloseWindow();
