using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Engine.RaylibHost;
using QuillonDrift.Solver;

namespace QuillonDrift.Desktop;

/// <summary>
/// The solver at the window: it runs the window's own paced frames and stands in for the mouse,
/// so a player watches it aim and shoot in real time. Keys still come from the keyboard.
/// </summary>
public sealed class WindowDriver : ISolverDriver, IDisposable
{
    private readonly RaylibHost host;
    private readonly Func<bool> keepGoing;
    private Vector2 pointer;
    private bool held, pressed, released;
    private readonly List<KeyCode> keys = new();

    /// <param name="keepGoing">The run's own per-frame check (screenshots, --quit-after); false stops the solver.</param>
    public WindowDriver(RaylibHost host, Func<bool> keepGoing)
    {
        this.host = host;
        this.keepGoing = keepGoing;
        host.InputScript = Script;
    }

    public bool Stopped { get; private set; }

    private void Script(InputFrame f)
    {
        f.PointerPosition = pointer;
        f.PrimaryHeld = held;
        f.PrimaryPressed = pressed;
        f.PrimaryReleased = released;
        f.Touches.Clear();
        foreach (var k in keys) { f.KeysPressed.Add(k); f.KeysHeld.Add(k); }
        keys.Clear();
        pressed = released = false;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Stopped; i++)
        {
            if (host.Closing || !keepGoing()) { Stopped = true; return; }
            CloseTutorialCard();
            host.Frame();
        }
    }

    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        float end = Time.time + maxSeconds;
        while (!condition())
        {
            if (Stopped || Time.time >= end) return false;
            Step();
        }
        return true;
    }

    /// <summary>A click at a screen point: press on one frame, release on the next.</summary>
    public void TapScreen(Vector2 screen)
    {
        pointer = screen; pressed = held = true;
        Step();
        pointer = screen; released = true; held = false;
        Step();
    }

    private bool cardPressed;

    /// <summary>The solver holds the mouse, so it closes a level's tutorial card itself: press, then release.</summary>
    private void CloseTutorialCard()
    {
        if (cardPressed)
        {
            cardPressed = false;
            released = true; held = false;
            return;
        }
        if (QuillonDrift.Play.mainscript.GetCurrentGameStatus() != QuillonDrift.Level.GameState.Tutorial) return;
        if (QuillonDrift.Tutorial.TutorialCard.ButtonToTap() is not { } at) return;
        pointer = at; pressed = held = true;
        cardPressed = true;
    }

    private static Vector2 Screen(Vector2 world) => HeadlessHost.WorldToScreen(world);

    public void PointerDownWorld(Vector2 world) { pointer = Screen(world); pressed = held = true; }
    public void PointerMoveWorld(Vector2 world) => pointer = Screen(world);
    public void PressKey(KeyCode key) => keys.Add(key);
    public void PointerUpWorld(Vector2 world) { pointer = Screen(world); released = true; held = false; }

    /// <summary>Hands the mouse back to the player.</summary>
    public void Dispose() => host.InputScript = null;
}
