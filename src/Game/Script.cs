using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift;

public enum StepKind { Shoot, Tap, Key, Pad }

/// <summary>
/// One scripted step: a shot at a world point, a tap at a canvas pixel (x from the left, y
/// from the top of the 540 x 960 canvas, as in a screenshot), a key, or a gamepad button.
/// </summary>
public sealed record ScriptStep(StepKind kind, Vector2 point, KeyCode key = KeyCode.None, PadButton pad = PadButton.None)
{
    public static ScriptStep Press(PadButton button) => new(StepKind.Pad, Vector2.Zero, pad: button);

    /// <summary>The pad buttons a script may press, by the names the command line takes.</summary>
    public static readonly PadButton[] PadSteps =
    {
        PadButton.A, PadButton.B, PadButton.X, PadButton.Y, PadButton.LB, PadButton.RB, PadButton.Start,
        PadButton.Left, PadButton.Right, PadButton.Up, PadButton.Down,
    };

    /// <summary>A pad button of a name (A, B, X, Y, LB, RB, Start, Left, Right, Up, Down; any case); null when unknown.</summary>
    public static PadButton? PadNamed(string name)
    {
        var n = name.Trim();
        foreach (var b in PadSteps)
            if (string.Equals(b.ToString(), n, StringComparison.OrdinalIgnoreCase)) return b;
        return null;
    }

    public static ScriptStep Shoot(Vector2 world) => new(StepKind.Shoot, world);
    public static ScriptStep Tap(Vector2 canvasPixel) => new(StepKind.Tap, canvasPixel);
    public static ScriptStep Press(KeyCode key) => new(StepKind.Key, Vector2.Zero, key);

    /// <summary>The key of a name: Enter, Escape, Space, Tab, Backspace, F1, F2, F11, F12, arrows, a letter or a digit; null when unknown.</summary>
    public static KeyCode? KeyNamed(string name)
    {
        var n = name.Trim();
        switch (n.ToLowerInvariant())
        {
            case "enter": case "return": return KeyCode.Return;
            case "escape": case "esc": case "back": return KeyCode.Escape;
            case "space": return KeyCode.Space;
            case "tab": return KeyCode.Tab;
            case "backspace": return KeyCode.Backspace;
            case "f1": return KeyCode.F1;
            case "f2": return KeyCode.F2;
            case "f11": return KeyCode.F11;
            case "f12": return KeyCode.F12;
            case "left": return KeyCode.Left;
            case "right": return KeyCode.Right;
            case "up": return KeyCode.Up;
            case "down": return KeyCode.Down;
            case "shift": return KeyCode.LeftShift;
            case "delete": return KeyCode.Delete;
        }
        if (n.Length == 1 && char.IsAsciiLetter(n[0])) return KeyCode.A + (char.ToUpperInvariant(n[0]) - 'A');
        if (n.Length == 1 && char.IsAsciiDigit(n[0])) return KeyCode.Alpha0 + (n[0] - '0');
        return null;
    }
}

/// <summary>Where a script's presses go: the headless host's scripted input, or a window's next frame.</summary>
public interface IScriptInput
{
    /// <summary>Pointer down at a reference-screen point (origin bottom-left).</summary>
    void Down(Vector2 screen);
    void Up(Vector2 screen);
    void Key(KeyCode key);
    void Pad(PadButton button);
}

/// <summary>
/// Plays scripted steps in order, one frame at a time, each once the game has settled from the
/// one before: a shot waits until the launcher is ready; a tap or a key until no panel is moving,
/// no scene is loading, the map's hero is not walking and play is at rest, for half a second.
/// </summary>
public sealed class ScriptPlayer
{
    public const float CalmSeconds = 0.5f, StepLimit = 30f;

    private readonly IReadOnlyList<ScriptStep> steps;
    private readonly IScriptInput input;
    private int index;
    private int phase;
    private int frames;
    private float waitStart = float.NaN, calmSince = float.NaN;
    private Vector2 at;

    public ScriptPlayer(IReadOnlyList<ScriptStep> steps, IScriptInput input)
    {
        this.steps = steps;
        this.input = input;
    }

    public bool Done => index >= steps.Count;
    public int StepsDone => index;

    /// <summary>Call once a frame, before the frame runs.</summary>
    public void Frame()
    {
        if (Done) return;
        var step = steps[index];
        float now = Time.time;
        if (phase == 0)
        {
            if (float.IsNaN(waitStart)) waitStart = now;
            bool timedOut = now - waitStart >= StepLimit;
            if (step.kind == StepKind.Shoot)
            {
                if (Finished(State))
                {
                    Log.Warning($"Script: the level ended before shot {index + 1}; the shot is skipped.");
                    Next();
                    return;
                }
                if (!Autoplay.ReadyToShoot() && !timedOut) return;
                at = HeadlessHost.WorldToScreen(step.point);
            }
            else
            {
                if (!Settled()) { calmSince = float.NaN; if (!timedOut) return; }
                else
                {
                    if (float.IsNaN(calmSince)) calmSince = now;
                    if (now - calmSince < CalmSeconds && !timedOut) return;
                }
                at = new Vector2(step.point.X, Screen.ReferenceHeight - step.point.Y);
            }
            if (timedOut) Log.Warning($"Script: step {index + 1} waited {StepLimit} s for the game to settle; it runs now.");
            if (step.kind == StepKind.Key)
            {
                input.Key(step.key);
                Next();
                return;
            }
            if (step.kind == StepKind.Pad)
            {
                input.Pad(step.pad);
                Next();
                return;
            }
            input.Down(at);
            phase = 1;
            frames = 0;
            return;
        }
        // Held: a shot for three frames (as a drag-release), a tap for one.
        frames++;
        int hold = step.kind == StepKind.Shoot ? 3 : 1;
        if (frames < hold) return;
        input.Up(at);
        Next();
    }

    private void Next()
    {
        index++;
        phase = 0;
        waitStart = float.NaN;
        calmSince = float.NaN;
    }

    private static GameState State => mainscript.GetCurrentGameStatus();

    private static bool Finished(GameState s) =>
        s is GameState.WinMenu or GameState.PreFailed or GameState.GameOver or GameState.WinProccess or GameState.WinBanner or GameState.OutOfMoves;

    /// <summary>At rest: nothing loading or animating, play waiting for the player (or stopped on a menu).</summary>
    public static bool Settled()
    {
        if (SceneManager.HasPendingLoad) return false;
        foreach (var p in GameObject.FindObjectsOfType<Panel>())
            if (p.IsAnimating) return false;
        var mm = MenuManager.Instance;
        if (mm is not null && (MenuManager.IsVisible(mm.EnergyDeductionAnimObject) || MenuManager.IsVisible(mm.PrePlayBanner))) return false;
        // A house advert on screen runs on its own clock: wait for it to end.
        if (Platform.ServicePlatform.Ads is Platform.HouseAds ads && (ads.Views.RewardedShowing || ads.Views.InterstitialShowing)) return false;
        // The map's opening: the hero waits a moment, walks on, and the next level's play menu opens.
        foreach (var m in GameObject.FindObjectsOfType<Progress.WaypointsMover>())
            if (m.IsRunning) return false;
        foreach (var map in GameObject.FindObjectsOfType<Progress.LevelsMap>())
            if (map.Opening) return false;
        if (QuillonDrift.Editor.EditorScreen.Solving) return false;
        if (SceneManager.GetActiveScene().name != SceneNames.GameScene) return true;
        return State switch
        {
            GameState.Playing => Autoplay.ReadyToShoot(),
            GameState.Pause or GameState.PreFailed or GameState.GameOver or GameState.WinMenu or GameState.Map => true,
            // The tutorial card waits for its button.
            GameState.Tutorial => Tutorial.TutorialCard.ButtonToTap() is not null,
            _ => false,
        };
    }

    /// <summary>Runs every step on the headless host, then waits for the game to settle.</summary>
    public static void Run(HeadlessHost host, IReadOnlyList<ScriptStep> steps)
    {
        var player = new ScriptPlayer(steps, new HeadlessInput(host));
        while (!player.Done)
        {
            player.Frame();
            host.Step();
        }
        SettleAll(host);
    }

    /// <summary>Runs until <see cref="Settled"/> held for a second, at most 30 s.</summary>
    public static void SettleAll(HeadlessHost host)
    {
        float end = Time.time + StepLimit;
        float since = float.NaN;
        while (Time.time < end)
        {
            host.Step();
            if (!Settled()) { since = float.NaN; continue; }
            if (float.IsNaN(since)) since = Time.time;
            if (Time.time - since >= 1f) return;
        }
    }

    private sealed class HeadlessInput(HeadlessHost host) : IScriptInput
    {
        public void Down(Vector2 screen) => host.PointerDown(screen);
        public void Up(Vector2 screen) => host.PointerUp(screen);
        public void Key(KeyCode key) => host.PressKey(key);
        public void Pad(PadButton button) => host.PressPad(button);
    }
}

/// <summary>Scripted input for a window: presses are laid over the frame the window read.</summary>
public sealed class FrameScriptInput : IScriptInput
{
    private Vector2? down, up, position;
    private KeyCode? key;
    private bool held;

    public void Down(Vector2 screen) { down = screen; position = screen; held = true; }
    public void Up(Vector2 screen) { up = screen; position = screen; held = false; }
    public void Key(KeyCode k) => key = k;
    private PadButton pad;
    private bool padUsed;
    public void Pad(PadButton b) { pad |= b; padUsed = true; }

    /// <summary>Applies what the script asked for to the frame about to run.</summary>
    public void Apply(InputFrame f)
    {
        if (position is { } p) f.PointerPosition = p;
        if (down is not null) { f.PrimaryPressed = true; down = null; }
        if (up is not null) { f.PrimaryReleased = true; up = null; }
        if (held) f.PrimaryHeld = true;
        if (key is { } k) { f.KeysPressed.Add(k); f.KeysHeld.Add(k); key = null; }
        // A scripted pad button is a pad plugged in from then on (its glyphs and focus ring show).
        if (padUsed && f.Pad == PadKind.None) f.Pad = PadKind.Xbox;
        if (pad != PadButton.None) { f.PadPressed |= pad; f.PadHeld |= pad; pad = PadButton.None; }
        if (!held && !f.PrimaryReleased) position = null;
    }
}

/// <summary>
/// When a screenshot asked for without a time is taken: once every scripted step has run and
/// the game has stood settled (<see cref="ScriptPlayer.Settled"/>, and no win menu counting up)
/// for half a second. So a shot shows what the steps led to, never a scene still loading
/// or a panel still popping in. A game that never settles is shot 30 s after the last step.
/// </summary>
public sealed class SettledMoment
{
    private float calmSince = float.NaN, stepsDoneAt = float.NaN;

    /// <summary>The moment came by the time limit, not by the game settling.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>Call once a frame; true from the frame the shot is due.</summary>
    public bool Reached(bool stepsDone)
    {
        float now = Time.time;
        if (!stepsDone) { calmSince = float.NaN; return false; }
        if (float.IsNaN(stepsDoneAt)) stepsDoneAt = now;
        if (now - stepsDoneAt >= ScriptPlayer.StepLimit) { TimedOut = true; return true; }
        if (!Calm()) { calmSince = float.NaN; return false; }
        if (float.IsNaN(calmSince)) calmSince = now;
        return now - calmSince >= ScriptPlayer.CalmSeconds;
    }

    private static bool Calm()
    {
        if (!ScriptPlayer.Settled()) return false;
        // The win menu's stars and score still counting up are not what the run led to yet.
        foreach (var c in GameObject.FindObjectsOfType<UI.MenuComplete>())
            if (c.CountingUp) return false;
        return true;
    }
}
