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
    private SubBufferPresenter? presenter;
    private readonly CopyRects copies = new();
    // Since when the window's size has been on its way without arriving (the kept back buffer waits for it).
    private double followingSince = -1;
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
    // The window size the frame on screen was painted for.
    private (int W, int H) shownSize;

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
        // Minimised, the window library would otherwise hold the loop until the window comes back:
        // the game would never hear it was put away, nor how long for.
        SetWindowState(ConfigFlags.AlwaysRunWindow);
        if (this.options.Icon is { } icon) SetIcon(icon);
        SetWindowMinSize(Screen.ReferenceWidth / 4, Screen.ReferenceHeight / 4);
        windowed = asked = (GetScreenWidth(), GetScreenHeight());
        if (this.options.Width is null && this.options.Height is null) FitToMonitor();
        if (this.options.StartFullScreen) SwitchFullScreen();

        painter = new RaylibPainter(this.options.FontPath);
        presenter = this.options.SwapWholeFrames ? null : SubBufferPresenter.TryCreate();
        painter.PaintLabelsOnce = this.options.PaintLabelsOnce;
        painter.ScaleLabels = this.options.ScaleLabels;
        painter.VerifyPartialPaints = this.options.VerifyPartialPaints || Environment.GetEnvironmentVariable("QUILLON_VERIFY_PAINT") == "1";
        // Every picture of a scene is painted and uploaded while it loads.
        Pictures.PaintOnLoad = true;
        Pictures.Uploader = painter.Upload;
        Pictures.Uploaded = painter.IsUploaded;
        Pictures.AfterUpload = () =>
        {
            // The glyphs too, before the load's garbage is handed back (the backdrop is shown by now).
            painter.LoadFonts();
            painter.TrimLastPage();
            HandBackMemory();
        };
        Pictures.BeforePainting = ShowBackdrop;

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

    /// <summary>The work area of the monitor the window is on.</summary>
    private static DesktopArea CurrentWorkArea()
    {
        int m = GetCurrentMonitor();
        var at = GetMonitorPosition(m);
        var monitor = new DesktopArea((int)at.X, (int)at.Y, GetMonitorWidth(m), GetMonitorHeight(m));
        return monitor.Width <= 0 || monitor.Height <= 0 ? monitor : WorkArea.Of(monitor);
    }

    /// <summary>A first start: the frame as large as the monitor's work area allows, centred in it.</summary>
    private void FitToMonitor()
    {
        var work = CurrentWorkArea();
        if (work.Width <= 0 || work.Height <= 0) return;
        var (w, h) = WindowFit.Initial(work);
        Resize(w, h, work);
    }

    private void Resize(int w, int h, DesktopArea work)
    {
        asked = (w, h);
        windowed = (w, h);
        SetWindowSize(w, h);
        var (x, y) = WindowFit.Centred(w, h, work);
        SetWindowPosition(x, y);
    }

    // ---------- the window's size and full screen, as the player leaves them ----------
    // The size the window has when it is not full screen (what a next run opens with).
    private (int W, int H) windowed;
    // The size last asked for here: the window taking it is not the player's doing.
    private (int W, int H) asked;
    // Right after a switch to or from full screen the size is still on its way.
    private double toggledAt = -10;

    /// <summary>Did the player change the window's size or switch full screen during this run?</summary>
    public bool PlacementChanged { get; private set; }

    /// <summary>The window's size out of full screen, and whether it is full screen.</summary>
    public (int Width, int Height, bool FullScreen) Placement => (windowed.W, windowed.H, IsFullScreen);

    private static bool IsFullScreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Opens the window as a run before left it: its size (shrunk to fit the screen it is on now) and full screen.</summary>
    public void Place(int width, int height, bool fullScreen)
    {
        if (IsFullScreen) SwitchFullScreen();
        var work = CurrentWorkArea();
        if (work.Width > 0 && work.Height > 0)
        {
            var (w, h) = WindowFit.Remembered(width, height, work);
            Resize(w, h, work);
        }
        if (fullScreen) SwitchFullScreen();
        PlacementChanged = false;
    }

    private void SwitchFullScreen()
    {
        ToggleBorderlessWindowed();
        toggledAt = GetTime();
    }

    /// <summary>Follows the window's size out of full screen; a size the player gave it counts as their choice.</summary>
    private void WatchPlacement()
    {
        if (IsFullScreen || minimized || GetTime() - toggledAt < 0.5) return;
        var now = (GetScreenWidth(), GetScreenHeight());
        if (now == windowed) return;
        if (now != asked) PlacementChanged = true;
        windowed = now;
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

        WatchWindowState();

        var frame = input.Read(CurrentLetterbox);
        frame.AppPaused = minimized;
        // From the key queue: a tap whose press and release fall between two frames counts too.
        bool real = frame.KeysPressed.Contains(KeyCode.F11);
        if (real) { SwitchFullScreen(); PlacementChanged = true; }
        if (InputScript is { } script)
        {
            script(frame);
            // A scripted F11 switches full screen as the real key does.
            if (!real && frame.KeysPressed.Contains(KeyCode.F11)) { SwitchFullScreen(); PlacementChanged = true; }
        }
        bool stepped = RunSteps(dt, frame);
        audio?.Update();

        // A real sleep until the next frame is due, not the window library's busy wait.
        int fps = Screen.targetFrameRate > 0 ? Screen.targetFrameRate : 60;
        // Put away, nothing is painted: a few frames a second keep the game's clock (several steps
        // each) and read the window. Behind another window, no animation needs 60 frames a second.
        if (minimized) fps = Math.Min(fps, MinimizedFrameRate);
        else if (!focused) fps = Math.Min(fps, UnfocusedFrameRate);
        double waited = pacer.Wait(fps);
        // A frame that ran no game step has no figures of its own: the next one starts counting afresh.
        if (stepped) EndSample(waited);
        else BeginSample();
    }

    /// <summary>Frames a second while the window is minimised (at least 10: a frame runs at most 0.1 s of game).</summary>
    public const int MinimizedFrameRate = 15;
    /// <summary>Frames a second while another window has the focus.</summary>
    public const int UnfocusedFrameRate = 20;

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
        Pictures.BeforePainting = ShowBackdrop;
        if (audio is not null) Engine.Audio.Backend = audio;
        Input.touchSupported = false;
    }

    /// <summary>Changes the frame's input after the devices were read (a scripted session drives the window with it).</summary>
    public Action<InputFrame>? InputScript { get; set; }

    public override int TextureCount => painter.TextureCount;

    public override string? PictureMemory => painter.MemoryReport();

    private void WatchWindowState()
    {
        WatchPlacement();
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
        long calls = painter.DrawCalls;
        PresentFrame(list, unchanged);
        if (!PaintedThisFrame) return;
        PaintedShareThisFrame = painter.LastPaintedShare;
        DrawCallsThisFrame = (int)(painter.DrawCalls - calls);
    }

    private void PresentFrame(DrawList list, bool unchanged)
    {
        double now = GetTime();
        // The size the window library has now: the letterbox, the input mapping and (with the
        // kept back buffer) the buffer and its copies all follow it, from this frame on.
        var size = (W: GetScreenWidth(), H: GetScreenHeight());
        bool resized = size != shownSize;
        bool shot = pendingScreenshot is not null;
        if (minimized && !shot) { PollInputEvents(); return; }
        // An unchanged frame is not painted again (shown again once a second, in case the
        // window system lost it); only input is polled.
        bool repaint = !unchanged || !painted || shot || resized || showAll || now - lastShown >= 1.0;
        if (!repaint)
        {
            PollInputEvents();
            return;
        }
        var box = Letterbox.For(size.W, size.H);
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
            // A new size: the back buffer is made again at it before anything is painted or copied.
            if (resized && !presenter.FollowWindow(size.W, size.H))
            {
                if (followingSince < 0) followingSince = now;
                if (now - followingSince < 5.0)
                {
                    // The X server has another size still on its way: paint once the window library has it too.
                    PollInputEvents();
                    if (shot) WriteScreenshot();
                    return;
                }
                // Never agreeing: whole frames are swapped from now on, which need no agreement.
                Log.Warning("The window's size never settled for the kept back buffer; swapping whole frames from now on.");
                presenter = null;
                painter.ForgetWindow();
                PresentFrame(list, unchanged);
                return;
            }
            followingSince = -1;
            shownSize = size;
            PresentKept(list, box, size.W, size.H, resized || !painted, resized || !painted || showAll || now - lastShown >= 1.0);
            lastShown = now;
            if (shot) WriteScreenshot();
            return;
        }
        shownSize = size;
        // The frame is kept between frames and repainted only where it changed, then copied
        // into the window's letterbox.
        painter.Prepare(list, box);
        bool kept = painter.PaintFrame(list, box);
        BeginDrawing();
        bool bars = box.X > 0.5f || box.Y > 0.5f || box.Width < size.W - 0.5f || box.Height < size.H - 0.5f;
        if (bars) ClearBackground(Raylib_cs.Color.Black);
        if (kept) painter.ShowFrame(box);
        else painter.Paint(list, box, size.W, size.H);
        EndDrawing();
        showAll = false;
        painted = true;
        PaintedFrames++;
        PaintedThisFrame = true;
        lastShown = now;
        Stats?.NoteFirstPicture();
        if (shot) WriteScreenshot();
    }

    private readonly DrawList backdrop = new();

    /// <summary>
    /// While a load paints its pictures (the first one takes a while): the scene's backdrop (its
    /// leading "Background" layer), painted and shown first, so the window is not black meanwhile.
    /// </summary>
    private void ShowBackdrop()
    {
        if (minimized) return;
        Renderer.Collect(backdrop);
        var cmds = backdrop.Commands;
        int n = 0;
        while (n < cmds.Count && !cmds[n].Screen && cmds[n].SortingLayer == SortingLayer.Background) n++;
        cmds.RemoveRange(n, cmds.Count - n);
        foreach (var c in cmds) if (c.Sprite is { } sprite) painter.Upload(sprite);
        var box = CurrentLetterbox;
        if (presenter is not null)
        {
            // The back buffer is made at the window's size first, as for any new size; while the
            // size is still on its way, nothing is shown (the first frame follows it).
            var size = (W: GetScreenWidth(), H: GetScreenHeight());
            if (!presenter.FollowWindow(size.W, size.H)) return;
            shownSize = size;
            PresentKept(backdrop, box, size.W, size.H, true, true);
        }
        else
        {
            painter.Prepare(backdrop, box);
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.Black);
            painter.Paint(backdrop, box, GetScreenWidth(), GetScreenHeight());
            EndDrawing();
            painted = false;
        }
        Stats?.NoteFirstPicture();
    }

    /// <summary>The back buffer keeps the frame: repaint what changed in it and show only that, no swap.</summary>
    private void PresentKept(DrawList list, Letterbox box, int w, int h, bool whole, bool all)
    {
        Stats?.NoteFirstPicture();
        painter.Prepare(list, box);
        BeginDrawing();
        var rects = painter.PaintWindow(list, box, w, h, whole);
        Rlgl.DrawRenderBatchActive();
        if (whole && !presenter!.HasSize(w, h))
        {
            // Resized again while this frame was painted: the buffer may not be this size. Nothing
            // is copied; the next frame makes the buffer again.
            shownSize = default;
            PollInputEvents();
            return;
        }
        if (all) presenter!.Show(0, 0, w, h, w, h);
        else foreach (var r in copies.Merge(rects)) presenter!.Show(r.X, r.Y, r.Width, r.Height, w, h);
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

    /// <summary>Times the still part above it (under what moves) was baked into a second picture.</summary>
    public long DeepBakes => painter.DeepBakes;

    /// <summary>Outlined labels painted once into the page of labels.</summary>
    public long LabelBakes => painter.LabelBakes;

    /// <summary>Frames painted whole, and frames repainted only where they changed.</summary>
    public long FullPaints => painter.FullPaints;
    public long PartialPaints => painter.PartialPaints;

    /// <summary>Partial repaints done in one pass, and draws in them cut to a rectangle on the CPU or clipped by the rasteriser.</summary>
    public long OnePassPaints => painter.OnePassPaints;
    public long CutDraws => painter.CutDraws;
    public long ClippedDraws => painter.ClippedDraws;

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
        Pictures.BeforePainting = null;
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
