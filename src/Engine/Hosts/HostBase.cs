using System.Diagnostics;

namespace QuillonDrift.Engine;

/// <summary>
/// What both hosts share: the frame order and the start of a fresh world.
/// input → physics steps → frame callbacks → sequences → tweens → late callbacks →
/// drawing → end-of-frame sequences → destruction (and a pending scene load).
/// </summary>
public abstract class HostBase : IDisposable
{
    private DrawList current = new();
    private DrawList previous = new();
    private bool hasPrevious;

    /// <summary>The paint of the last frame.</summary>
    public DrawList LastDrawList => current;

    /// <summary>Frames whose paint equalled the frame before (the window skips redrawing them).</summary>
    public long UnchangedFrames { get; private set; }
    public long Frames { get; private set; }

    /// <summary>Frame statistics to record into (null: none).</summary>
    public FrameStats? Stats { get; set; }

    /// <summary>The cost of the last whole frame (kept even without <see cref="Stats"/>).</summary>
    public FrameSample LastSample => sample;

    private FrameSample sample;
    private long sampleStart, sampleAlloc, sampleDrawList, samplePresent, sampleEnd;
    private TimeSpan sampleJit;
    private int sampleGcs;

    /// <summary>Did the last <see cref="Present"/> paint (rather than skip an unchanged frame)?</summary>
    protected bool PaintedThisFrame { get; set; }

    /// <summary>Share of the frame's pixels painted this frame, and the draw calls it took (the window sets them).</summary>
    protected float PaintedShareThisFrame { get; set; }
    protected int DrawCallsThisFrame { get; set; }

    /// <summary>Pictures uploaded to the display (the window's texture count).</summary>
    public virtual int TextureCount => 0;

    /// <summary>What the pictures hold on the display side (the window's atlas, glyphs and baked pictures), in words.</summary>
    public virtual string? PictureMemory => null;

    protected HostBase(int seed)
    {
        World.Reset(seed);
        current_ = this;
    }

    private static HostBase? current_;

    /// <summary>The host that is running now (null before any starts or after it is disposed).</summary>
    public static HostBase? Active => current_;

    /// <summary>Seconds of game time one frame runs (a replay records it).</summary>
    public virtual float FrameStep => 1f / 60f;

    private readonly List<Action> betweenFrames = new();

    /// <summary>
    /// Game steps a window frame runs for each step its clock asks for: 1, unless a replay being
    /// watched plays faster. The same steps run, only fewer of them are shown, so the game is the same.
    /// </summary>
    public int StepsPerFrame { get; set; } = 1;

    /// <summary>Runs <paramref name="action"/> once the current frame has ended, before the next begins (a world restart goes here).</summary>
    public void AfterFrame(Action action) => betweenFrames.Add(action);

    /// <summary>
    /// Starts the world afresh in the same host, as if the host had just been made with
    /// <paramref name="seed"/>: every object, singleton and class-wide value of the game is gone.
    /// The window stays open. Between frames only (see <see cref="AfterFrame"/>).
    /// </summary>
    public void Restart(int seed)
    {
        StepsPerFrame = 1;
        World.Reset(seed);
        OnRestarted();
    }

    /// <summary>Puts back what the host installs into a fresh world (the window's picture uploader, audio).</summary>
    protected virtual void OnRestarted() { }

    /// <summary>Registers the scenes (and anything else global) and loads the first scene.</summary>
    public void Boot(Action setup, string firstScene)
    {
        setup();
        SceneManager.LoadSceneNow(firstScene);
    }

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds with the given input. Without
    /// <paramref name="draw"/> the frame runs in full but paints nothing (a step the window
    /// catches up with before the one it shows).
    /// </summary>
    protected void RunFrame(float dt, InputFrame input, bool draw = true)
    {
        if (!draw)
        {
            Input.SetFrame(input);
            World.BeginFrame(dt);
            Frames++;
            World.EndFrame();
            RunBetweenFrames();
            return;
        }
        if (sampleStart == 0) BeginSample();
        Input.SetFrame(input);
        World.BeginFrame(dt);
        long t1 = Stopwatch.GetTimestamp();
        (previous, current) = (current, previous);
        Renderer.Collect(current);
        bool unchanged = hasPrevious && current.ContentEquals(previous);
        hasPrevious = true;
        Frames++;
        if (unchanged) UnchangedFrames++;
        long t2 = Stopwatch.GetTimestamp();
        PaintedThisFrame = false;
        PaintedShareThisFrame = 0f;
        DrawCallsThisFrame = 0;
        Present(current, unchanged);
        long t3 = Stopwatch.GetTimestamp();
        World.EndFrame();
        sampleEnd = Stopwatch.GetTimestamp();
        sampleDrawList = t2 - t1;
        samplePresent = t3 - t2;
        RunBetweenFrames();
    }

    private void RunBetweenFrames()
    {
        if (betweenFrames.Count == 0) return;
        var due = betweenFrames.ToArray();
        betweenFrames.Clear();
        foreach (var a in due) a();
    }

    /// <summary>Starts timing a frame (before its input is read); <see cref="EndSample"/> closes it after the wait.</summary>
    protected void BeginSample()
    {
        sampleAlloc = GC.GetAllocatedBytesForCurrentThread();
        sampleJit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        sampleGcs = GC.CollectionCount(0);
        sampleStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Closes the frame's figures and records them; <paramref name="waitMs"/> is the time slept for the next frame.</summary>
    protected void EndSample(double waitMs)
    {
        long alloc = GC.GetAllocatedBytesForCurrentThread() - sampleAlloc;
        double total = Ms(sampleEnd - sampleStart);
        sample.DrawListMs = Ms(sampleDrawList);
        sample.PresentMs = Ms(samplePresent);
        sample.UpdateMs = Math.Max(0, total - sample.DrawListMs - sample.PresentMs);
        sample.WaitMs = waitMs;
        sample.Painted = PaintedThisFrame;
        sample.PaintedShare = PaintedShareThisFrame;
        sample.DrawCalls = DrawCallsThisFrame;
        sample.AllocatedBytes = alloc;
        sample.Textures = TextureCount;
        sample.JitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - sampleJit).TotalMilliseconds;
        sample.Collections = GC.CollectionCount(0) - sampleGcs;
        Stats?.Record(sample);
        // The next frame starts counting here, after the line was written.
        BeginSample();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Shows the frame. <paramref name="unchanged"/> says it equals the one shown before.</summary>
    protected abstract void Present(DrawList list, bool unchanged);

    private bool quitSent;

    /// <summary>
    /// Tells the game the application is quitting (its quit callbacks store and save what they
    /// keep), once: the program calls it when the run ends, before it reports how the run went,
    /// so a save that fails at quit is reported too. Disposing the host calls it if nobody did.
    /// </summary>
    public void Quit()
    {
        if (quitSent) return;
        quitSent = true;
        World.ApplicationQuit();
    }

    public virtual void Dispose()
    {
        Quit();
        if (ReferenceEquals(current_, this)) current_ = null;
        GC.SuppressFinalize(this);
    }
}
