using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace QuillonDrift.Engine.RaylibHost;

/// <summary>
/// The window host: a resizable window (F11 full screen, Escape is the back key, the close
/// button ends the run) showing the 540 x 960 frame letterboxed. The frame is kept at the
/// window's size and repainted only where it changed; a frame whose paint equals the last one
/// is not painted again, only input is polled (still shown again at least once a second). Frames are paced
/// to <see cref="Screen.targetFrameRate"/> (60 by default) by sleeping; the game itself runs
/// fixed steps of 1/60 s, as many as the real time asks (at most 0.1 s a frame). Only one can be open at a time.
/// </summary>
public sealed class RaylibHost : HostBase
{
    private static RaylibHost? open;

    private readonly RaylibHostOptions options;
    private readonly RaylibPainter painter;
    private readonly RaylibInput input = new();
    private readonly FramePacer pacer = new();
    private readonly RaylibAudioBackend? audio;
    private readonly SubBufferPresenter? presenter;
    private bool showAll;
    private RenderTexture2D target;
    private bool hasTarget;
    private bool painted;
    private bool disposed;
    private double lastFrameStart;
    private double lastShown = -10;
    private bool focused = true;
    private bool minimized;
    private string? pendingScreenshot;

    /// <summary>Raised after a requested screenshot was written (path, success).</summary>
    public event Action<string, bool>? ScreenshotWritten;

    /// <summary>Frames actually painted and shown (the rest were unchanged).</summary>
    public long PaintedFrames { get; private set; }

    public string? FontFile => painter.FontFile;
    public bool HasTrueTypeFont => painter.HasTrueTypeFont;
    public bool AudioReady => audio is not null && IsAudioDeviceReady();

    /// <summary>Is there a display to open a window on?</summary>
    public static bool DisplayAvailable => DisplayProbe.Problem() is null;

    public RaylibHost(int seed = 1, RaylibHostOptions? options = null) : base(seed)
    {
        if (open is not null) throw new InvalidOperationException("A window host is already open.");
        if (DisplayProbe.Problem() is { } noDisplay) throw new InvalidOperationException($"{noDisplay}; {DisplayProbe.HowToRunWithoutOne}");
        this.options = options ?? new RaylibHostOptions();

        // Before the GL context exists: the software rasteriser reads its thread count once.
        RasteriserThreads.ApplyDefault();
        SetTraceLogLevel(this.options.VerboseRaylib ? TraceLogLevel.Info : TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        // The window comes first: fonts and render textures need its GL context.
        InitWindow(this.options.Width ?? Screen.ReferenceWidth, this.options.Height ?? Screen.ReferenceHeight, this.options.WindowClass ?? this.options.Title);
        if (!IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        if (this.options.WindowClass is not null) SetWindowTitle(this.options.Title);
        open = this;
        SetExitKey(KeyboardKey.Null);
        if (this.options.Icon is { } icon) SetIcon(icon);
        SetWindowMinSize(Screen.ReferenceWidth / 4, Screen.ReferenceHeight / 4);
        if (this.options.Width is null && this.options.Height is null) FitToMonitor();
        if (this.options.StartFullScreen) ToggleBorderlessWindowed();

        painter = new RaylibPainter(this.options.FontPath);
        presenter = this.options.SwapWholeFrames ? null : SubBufferPresenter.TryCreate();
        painter.VerifyPartialPaints = this.options.VerifyPartialPaints || Environment.GetEnvironmentVariable("QUILLON_VERIFY_PAINT") == "1";
        // Every picture of a scene is painted and uploaded while it loads.
        Pictures.PaintOnLoad = true;
        Pictures.Uploader = painter.Upload;
        Pictures.Uploaded = painter.IsUploaded;
        Pictures.AfterUpload = HandBackMemory;

        if (this.options.Audio)
        {
            // Without anything to play on, the device is not opened at all: one line instead of
            // the sound library's own screenful of errors.
            var noDevice = SoundProbe.NoSoundDevice();
            if (noDevice is null) InitAudioDevice();
            audio = new RaylibAudioBackend();
            Engine.Audio.Backend = audio;
            if (noDevice is not null) Log.Warning($"No sound device ({noDevice}): playing no sound.");
            else if (!IsAudioDeviceReady()) Log.Warning("No sound device: playing no sound.");
        }
        Input.touchSupported = false;
        HostDevice.ClipboardWriter = text => SetClipboardText(text);
        HostDevice.Minimizer = MinimizeWindow;
        lastFrameStart = GetTime();
    }

    private static unsafe void SetIcon(RgbaImage icon)
    {
        fixed (byte* px = icon.Pixels)
        {
            var image = new Image
            {
                Data = px,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The window library copies the pixels, so the pinned array may move again after.
            SetWindowIcon(image);
        }
    }

    private static void FitToMonitor()
    {
        int m = GetCurrentMonitor();
        int mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        // Leave room for panels and the title bar.
        int maxH = (int)(mh * 0.9f) - 40;
        if (Screen.ReferenceHeight <= maxH && Screen.ReferenceWidth <= mw) return;
        int h = Math.Max(240, maxH);
        int w = Math.Max(135, (int)(h * Screen.ReferenceWidth / (float)Screen.ReferenceHeight));
        SetWindowSize(w, h);
        SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
    }

    /// <summary>The letterbox of the window as it is now.</summary>
    public Letterbox CurrentLetterbox => Letterbox.For(GetScreenWidth(), GetScreenHeight());

    /// <summary>
    /// Writes a PNG of the 540 x 960 frame to <paramref name="path"/> after the next frame is
    /// drawn (<see cref="ScreenshotWritten"/> reports it).
    /// </summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    private volatile bool closeRequested;

    /// <summary>Closes the window after the current frame, as its close button does; safe from any thread (a signal handler).</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>True once the window was asked to close or the game quit.</summary>
    public bool Closing => disposed || closeRequested || Application.IsQuitRequested || WindowShouldClose();

    /// <summary>Runs frames until <paramref name="keepGoing"/> says no, the game quits, or the window is closed.</summary>
    public void Run(Func<bool> keepGoing)
    {
        while (!disposed && !closeRequested && !Application.IsQuitRequested && !WindowShouldClose() && keepGoing())
            Frame();
    }

    /// <summary>One paced frame: input, the game's frame, paint, wait.</summary>
    public void Frame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        double start = GetTime();
        float dt = (float)Math.Clamp(start - lastFrameStart, 0.0, 0.1);
        lastFrameStart = start;

        if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
        WatchWindowState();

        var frame = input.Read(CurrentLetterbox);
        frame.AppPaused = minimized;
        if (InputScript is { } script)
        {
            bool real = frame.KeysPressed.Contains(KeyCode.F11);
            script(frame);
            // A scripted F11 switches full screen as the real key does.
            if (!real && frame.KeysPressed.Contains(KeyCode.F11)) ToggleBorderlessWindowed();
        }
        bool stepped = RunSteps(dt, frame);
        audio?.Update();

        // A real sleep until the next frame is due, not the window library's busy wait.
        int fps = Screen.targetFrameRate > 0 ? Screen.targetFrameRate : 60;
        double waited = pacer.Wait(fps);
        // A frame that ran no game step has no figures of its own: the next one starts counting afresh.
        if (stepped) EndSample(waited);
        else BeginSample();
    }

    // ---------- fixed game steps ----------
    // The game runs fixed steps, whatever the real frame time: the same inputs give the same
    // game, here and in a replay. At 60 frames a second that is one step a frame.
    private readonly FixedStepClock steps = new();
    private readonly StepInput stepInput = new();

    /// <summary>Seconds of game time one step runs (1/60 s; a replay sets the step it was recorded with).</summary>
    public float SimulationStep { get => steps.Step; set => steps.Step = value; }

    public override float FrameStep => steps.Step;

    /// <summary>The most steps a frame multiplies to when a replay plays fast.</summary>
    public const int MaxStepsPerFrame = 32;

    /// <summary>Runs the game steps due; false when none was (the input waits for the next).</summary>
    private bool RunSteps(float realSeconds, InputFrame frame)
    {
        // The devices are read on the quarter-pixel grid the replay tape keeps.
        frame.PointerPosition = InputTape.Quantise(frame.PointerPosition);
        int n = steps.Steps(realSeconds);
        if (n == 0)
        {
            // No step is due yet: keep what happened for the next one, and read the devices again.
            stepInput.Carry(frame);
            PollInputEvents();
            return false;
        }
        // A replay watched fast runs more steps a frame and shows only the last.
        n *= Math.Clamp(StepsPerFrame, 1, MaxStepsPerFrame);
        for (int i = 0; i < n; i++)
            RunFrame(steps.Step, i == 0 ? stepInput.First(frame) : stepInput.Later(frame), draw: i == n - 1);
        return true;
    }

    protected override void OnRestarted()
    {
        Pictures.PaintOnLoad = true;
        Pictures.Uploader = painter.Upload;
        if (audio is not null) Engine.Audio.Backend = audio;
        Input.touchSupported = false;
    }

    /// <summary>Changes the frame's input after the devices were read (a scripted session drives the window with it).</summary>
    public Action<InputFrame>? InputScript { get; set; }

    public override int TextureCount => painter.TextureCount;

    private void WatchWindowState()
    {
        bool f = IsWindowFocused();
        if (f != focused)
        {
            focused = f;
            if (!f) input.Reset();
            showAll = true;
            World.ApplicationFocus(f);
        }
        bool m = IsWindowMinimized();
        if (m != minimized)
        {
            minimized = m;
            showAll = true;
            // The game hears it with the next step's input (and a replay from its tape).
        }
    }

    protected override void Present(DrawList list, bool unchanged)
    {
        double now = GetTime();
        bool resized = IsWindowResized();
        bool shot = pendingScreenshot is not null;
        if (minimized && !shot) { PollInputEvents(); return; }
        // An unchanged frame is not painted again (shown again once a second, in case the
        // window system lost it); only input is polled.
        bool repaint = !unchanged || !painted || shot || resized || now - lastShown >= 1.0;
        if (!repaint)
        {
            PollInputEvents();
            return;
        }
        var box = CurrentLetterbox;
        if (shot)
        {
            // The screenshot is the 540 x 960 frame itself, painted once more at its own size.
            if (!hasTarget)
            {
                target = RaylibPainter.LoadColorTarget(Screen.ReferenceWidth, Screen.ReferenceHeight);
                hasTarget = true;
            }
            var full = new Letterbox(0, 0, 1);
            painter.Prepare(list, full);
            BeginTextureMode(target);
            painter.Paint(list, full, Screen.ReferenceWidth, Screen.ReferenceHeight);
            EndTextureMode();
        }
        if (presenter is not null)
        {
            PresentKept(list, box, resized || !painted, resized || !painted || showAll || now - lastShown >= 1.0);
            lastShown = now;
            if (shot) WriteScreenshot();
            return;
        }
        // The frame is kept between frames and repainted only where it changed, then copied
        // into the window's letterbox.
        painter.Prepare(list, box);
        bool kept = painter.PaintFrame(list, box);
        BeginDrawing();
        bool bars = box.X > 0.5f || box.Y > 0.5f || box.Width < GetScreenWidth() - 0.5f || box.Height < GetScreenHeight() - 0.5f;
        if (bars) ClearBackground(Raylib_cs.Color.Black);
        if (kept) painter.ShowFrame(box);
        else painter.Paint(list, box, GetScreenWidth(), GetScreenHeight());
        EndDrawing();
        painted = true;
        PaintedFrames++;
        PaintedThisFrame = true;
        lastShown = now;
        if (shot) WriteScreenshot();
    }

    /// <summary>The back buffer keeps the frame: repaint what changed in it and show only that, no swap.</summary>
    private void PresentKept(DrawList list, Letterbox box, bool whole, bool all)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        painter.Prepare(list, box);
        BeginDrawing();
        var rects = painter.PaintWindow(list, box, w, h, whole);
        Rlgl.DrawRenderBatchActive();
        if (all) presenter!.Show(0, 0, w, h, h);
        else foreach (var r in rects) presenter!.Show(r.X, r.Y, r.Width, r.Height, h);
        PollInputEvents();
        showAll = false;
        painted = true;
        PaintedFrames++;
        PaintedThisFrame = true;
    }

    /// <summary>Whole frames whose background was the baked picture moved with a shaking camera.</summary>
    public long MovedBakePaints => painter.MovedBakePaints;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>
    /// After a load uploaded its pictures (behind the loading overlay): the load's garbage is
    /// collected and the memory handed back to the system, managed and native (pixels copied
    /// into the atlas, the painting workers' buffers).
    /// </summary>
    private static void HandBackMemory()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator keeps what it keeps.
        }
    }

    /// <summary>Does the back buffer keep the frame, shown in parts without a swap?</summary>
    public bool KeepsBackBuffer => presenter is not null;

    /// <summary>Times the static bottom of the frame was baked into one picture.</summary>
    public long Bakes => painter.Bakes;

    /// <summary>Frames painted whole, and frames repainted only where they changed.</summary>
    public long FullPaints => painter.FullPaints;
    public long PartialPaints => painter.PartialPaints;

    /// <summary>With <see cref="RaylibHostOptions.VerifyPartialPaints"/>: pixels where a partial repaint differed from a whole one.</summary>
    public long PartialPaintMismatches => painter.PartialPaintMismatches;

    private void WriteScreenshot()
    {
        var path = pendingScreenshot!;
        pendingScreenshot = null;
        bool ok = false;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = LoadImageFromTexture(target.Texture);
            ImageFlipVertical(ref image);
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            ok = ExportImage(image, full);
            UnloadImage(image);
            if (ok) Log.Info($"Screenshot written: {full}");
            else Log.Error($"Screenshot could not be written: {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written: {path}: {e.Message}");
        }
        ScreenshotWritten?.Invoke(path, ok);
    }

    public override void Dispose()
    {
        if (disposed) return;
        base.Dispose();
        disposed = true;
        Pictures.Uploader = null;
        Pictures.Uploaded = null;
        Pictures.AfterUpload = null;
        painter.Dispose();
        if (hasTarget) UnloadRenderTexture(target);
        if (audio is not null)
        {
            audio.Dispose();
            if (Engine.Audio.Backend == audio) Engine.Audio.Backend = new HeadlessAudioBackend();
            if (IsAudioDeviceReady()) CloseAudioDevice();
        }
        HostDevice.ClipboardWriter = null;
        HostDevice.Minimizer = null;
        input.Dispose();
        CloseWindow();
        open = null;
    }
}
