using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// A host without a window: a fixed frame clock, scripted pointer and keys, nothing
/// drawn. Tests, benchmarks and autoplay run on it, so the same seed and the same
/// script always give the same game.
/// </summary>
public sealed class HeadlessHost : HostBase
{
    private readonly InputFrame pending = new();
    private readonly InputFrame[] frames = { new(), new() };
    private bool flip;
    private bool held;

    public float FrameTime { get; }

    public override float FrameStep => FrameTime;

    /// <summary>Called after every frame's paint (screenshots of the headless run hook in here).</summary>
    public Action<DrawList>? OnPresent { get; set; }

    public HeadlessHost(int seed = 1, float frameTime = 1f / 60f) : base(seed)
    {
        FrameTime = frameTime;
        Run.Values<Running>().host = this;
    }

    private sealed class Running { public HeadlessHost? host; }

    protected override void OnRestarted()
    {
        Run.Values<Running>().host = this;
        // What the old world hooked in here (the tutorial card's stand-in) belongs to it; the new one hooks in its own.
        BeforeFrame = null;
        pending.PrimaryPressed = pending.PrimaryReleased = false;
        pending.KeysPressed.Clear();
        held = false;
        appPaused = false;
        keysHeld.Clear();
        keysReleased.Clear();
    }

    /// <summary>The headless host of the current run, or null (a window runs, or none).</summary>
    public static HeadlessHost? Current => Run.Values<Running>().host;

    /// <summary>Called before each frame takes its input: a stand-in for a player can press and release here.</summary>
    public Action? BeforeFrame { get; set; }

    public float Elapsed => Time.time;

    /// <summary>Paint every picture when a scene loads, as the window does (off: pictures stay descriptors).</summary>
    public bool PaintPictures
    {
        get => Pictures.PaintOnLoad;
        set => Pictures.PaintOnLoad = value;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunOne();
    }

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds (checked after each frame); false if the time ran out.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        float end = Time.time + maxSeconds;
        while (!condition())
        {
            if (Time.time >= end) return false;
            RunOne();
        }
        return true;
    }

    private volatile bool stopRequested;

    /// <summary>
    /// Asks the run to stop before its next frame (from any thread: a signal handler). The frame
    /// loop then throws <see cref="RunStoppedException"/>, which the program catches to end the
    /// run as a closed window does.
    /// </summary>
    public void RequestStop() => stopRequested = true;

    public bool StopRequested => stopRequested;

    private void RunOne()
    {
        if (stopRequested) throw new RunStoppedException();
        BeforeFrame?.Invoke();
        // Two frames in turn, refilled each time: a steady frame allocates nothing.
        flip = !flip;
        var frame = frames[flip ? 1 : 0];
        frame.PointerPosition = pending.PointerPosition;
        frame.PrimaryHeld = held;
        frame.PrimaryPressed = pending.PrimaryPressed;
        frame.PrimaryReleased = pending.PrimaryReleased;
        frame.ScrollDelta = pending.ScrollDelta;
        pending.ScrollDelta = 0f;
        frame.AppPaused = appPaused;
        frame.Pad = pad;
        frame.PadHeld = padHeld | padPressed;
        frame.PadPressed = padPressed;
        frame.PadStick = padStick;
        padPressed = PadButton.None;
        frame.KeysPressed.Clear(); frame.KeysHeld.Clear(); frame.KeysReleased.Clear(); frame.Touches.Clear();
        foreach (var k in pending.KeysPressed) { frame.KeysPressed.Add(k); frame.KeysHeld.Add(k); }
        foreach (var k in keysHeld) frame.KeysHeld.Add(k);
        foreach (var k in keysReleased) frame.KeysReleased.Add(k);
        keysReleased.Clear();
        foreach (var t in pending.Touches) frame.Touches.Add(t);
        frame.TypedText = pending.TypedText;
        pending.TypedText = "";
        pending.PrimaryPressed = false;
        pending.PrimaryReleased = false;
        pending.KeysPressed.Clear();
        pending.Touches.Clear();
        RunFrame(FrameTime, frame);
        EndSample(0);
    }

    protected override void Present(DrawList list, bool unchanged) => OnPresent?.Invoke(list);

    // ---------- scripted input (takes effect on the next frame) ----------

    public void PointerMove(Vector2 screen) => pending.PointerPosition = screen;

    public void PointerDown(Vector2 screen)
    {
        pending.PointerPosition = screen;
        pending.PrimaryPressed = true;
        held = true;
    }

    public void PointerUp(Vector2 screen)
    {
        pending.PointerPosition = screen;
        pending.PrimaryReleased = true;
        held = false;
    }

    public void PointerUp() => PointerUp(pending.PointerPosition);

    public static Vector2 WorldToScreen(Vector2 world)
    {
        var cam = Camera.main ?? throw new InvalidOperationException("No camera in the scene.");
        return cam.WorldToScreenPoint(new Vector3(world, 0));
    }

    public void PointerMoveWorld(Vector2 world) => PointerMove(WorldToScreen(world));
    public void PointerDownWorld(Vector2 world) => PointerDown(WorldToScreen(world));
    public void PointerUpWorld(Vector2 world) => PointerUp(WorldToScreen(world));

    /// <summary>Press, hold for some frames, release: a whole tap or drag-release at one point.</summary>
    public void TapWorld(Vector2 world, int holdFrames = 3)
    {
        PointerDownWorld(world);
        Step(holdFrames);
        PointerUpWorld(world);
        Step();
    }

    public void PressKey(KeyCode key) => pending.KeysPressed.Add(key);

    private readonly HashSet<KeyCode> keysHeld = new(), keysReleased = new();
    /// <summary>Presses a key and keeps it down until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(KeyCode key)
    {
        if (keysHeld.Add(key)) pending.KeysPressed.Add(key);
    }
    public void ReleaseKey(KeyCode key)
    {
        if (keysHeld.Remove(key)) keysReleased.Add(key);
    }

    private PadKind pad;
    private PadButton padHeld, padPressed;
    private Vector2 padStick;

    /// <summary>Plugs a pad in (or out, with None) from the next frame.</summary>
    public void ConnectPad(PadKind kind = PadKind.Xbox)
    {
        pad = kind;
        if (kind == PadKind.None) { padHeld = padPressed = PadButton.None; padStick = Vector2.Zero; }
    }

    /// <summary>Presses a pad button for one frame (plugging a pad in first if none is there).</summary>
    public void PressPad(PadButton b)
    {
        if (pad == PadKind.None) pad = PadKind.Xbox;
        padPressed |= b;
    }

    /// <summary>Holds pad buttons down until <see cref="ReleasePad"/>.</summary>
    public void HoldPad(PadButton b)
    {
        if (pad == PadKind.None) pad = PadKind.Xbox;
        padPressed |= b & ~padHeld;
        padHeld |= b;
    }

    public void ReleasePad(PadButton b) => padHeld &= ~b;

    /// <summary>Tilts the left stick (x right, y up, each clamped to -1..1).</summary>
    public void TiltStick(Vector2 v)
    {
        if (pad == PadKind.None) pad = PadKind.Xbox;
        padStick = Vector2.Clamp(v, -Vector2.One, Vector2.One);
    }

    private bool appPaused;
    /// <summary>Puts the game away (as minimising the window does) or brings it back, from the next frame.</summary>
    public void Minimise(bool minimised) => appPaused = minimised;

    /// <summary>Types the characters on the next frame.</summary>
    public void TypeText(string text) => pending.TypedText += text;
    /// <summary>Turns the mouse wheel on the next frame (positive away from the user).</summary>
    public void Scroll(float notches) => pending.ScrollDelta += notches;
}
