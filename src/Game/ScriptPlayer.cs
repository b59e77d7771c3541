using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift;

/// <summary>
/// Plays scripted steps in order, one frame at a time, each once the game has settled from the
/// one before: a shot waits until the launcher is ready; a tap or a key until no panel is moving,
/// no scene is loading, the map's hero is not walking, no day's board is being made and play is at
/// rest, for half a second.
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
        // The day's board being made: it loads its level by itself when ready.
        foreach (var d in GameObject.FindObjectsOfType<Daily.DailyButton>())
            if (d.Making) return false;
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
