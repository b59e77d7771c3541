using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Desktop;

/// <summary>
/// The fixed session bench/frame-cost.sh measures, played in the window on the level in
/// bench/session-level: "load" until the first shot can be fired and a second more,
/// "idle" with nothing touched, "aim" with the pointer held and sweeping, then "burst":
/// the shot bursts the tree of its own colour and its other-coloured leaves fall, until
/// play is calm again, then "shoot": ordinary shots, one each 0.7 s while play can shoot
/// (as a player fires: a few bubbles burst or stick), then "win": the level is won at once and the win panel stands
/// untouched. Started on the title (--scene menu) it measures "title", untouched; on the
/// map (--scene map) "map_idle" untouched, then "map_scroll" with the map dragged up and
/// down. Each phase is marked in the frame statistics.
/// </summary>
public sealed class BenchSession
{
    public const float IdleSeconds = 5f, AimSeconds = 5f, BurstLimit = 15f, SettleSeconds = 1f, MenuSeconds = 5f, WinLimit = 30f;
    /// <summary>How long ordinary shots are fired, and the least time between two.</summary>
    public const float ShootSeconds = 6f, ShotEvery = 0.7f;
    /// <summary>The bottom row of the session level: the bar that holds each tree's leaves.</summary>
    public const int BarRow = 11;

    private readonly FrameStats? stats;
    private string phase = "load";
    private double phaseStart;
    private double calmSince = -1;
    private Vector2 target;
    private bool released;
    private int shots, heldFrames = -1;
    private double lastShot = -10;

    public bool Done { get; private set; }

    public BenchSession(FrameStats? stats)
    {
        this.stats = stats;
        Mark("load", 0);
    }

    private void Mark(string name, double now)
    {
        phase = name;
        phaseStart = now;
        if (stats is not null) stats.PhaseName = name;
    }

    /// <summary>Sets this frame's pointer. Called by the window before the frame runs.</summary>
    public void Drive(InputFrame f, double now)
    {
        f.PrimaryPressed = f.PrimaryReleased = f.PrimaryHeld = false;
        f.Touches.Clear();
        // Resting low on the left, clear of the launcher and the buttons.
        f.PointerPosition = new Vector2(20, 300);
        double t = now - phaseStart;
        switch (phase)
        {
            case "load" when SceneManager.GetActiveScene().name == SceneNames.MenuScene:
                if (Settle(ScriptPlayer.Settled(), now)) Mark("title", now);
                break;
            case "load" when SceneManager.GetActiveScene().name == SceneNames.MapScene:
                if (Settle(ScriptPlayer.Settled(), now))
                {
                    // The next level's play menu opens on arrival: closed, so the map itself is measured.
                    if (MenuManager.Instance?.TopPanel() is not null) { f.KeysPressed.Add(KeyCode.Escape); calmSince = -1; }
                    else Mark("map_idle", now);
                }
                break;
            case "title":
            case "map_scroll":
            case "win":
                if (t >= MenuSeconds) { Mark("end", now); Done = true; }
                else if (phase == "map_scroll") Drag(f, t);
                break;
            case "map_idle":
                if (t >= MenuSeconds) { Mark("map_scroll", now); Drag(f, 0); f.PrimaryPressed = true; }
                break;
            case "winning":
                if (Settle(mainscript.GetCurrentGameStatus() == GameState.WinMenu && ScriptPlayer.Settled(), now)) Mark("win", now);
                else if (t >= WinLimit) { Mark("end", now); Done = true; }
                break;
            case "load":
                if (Autoplay.ReadyToShoot() && creatorBall.Instance?.levelMoving == false)
                {
                    if (calmSince < 0) calmSince = now;
                    if (now - calmSince >= SettleSeconds) Mark("idle", now);
                }
                else calmSince = -1;
                break;
            case "idle":
                if (t >= IdleSeconds) { Mark("aim", now); Aim(f, 0, pressed: true); }
                break;
            case "aim":
                if (t < AimSeconds) Aim(f, t, pressed: false);
                else
                {
                    target = BurstTarget();
                    f.PointerPosition = ToScreen(target);
                    f.PrimaryReleased = true;
                    released = true;
                    calmSince = -1;
                    Mark("burst", now);
                }
                break;
            case "burst":
                if (released) { released = false; break; }
                bool calm = mainscript.GetCurrentGameStatus() != GameState.BlockedGame && Autoplay.ReadyToShoot()
                    && creatorBall.Instance?.levelMoving == false;
                if (calm) { if (calmSince < 0) calmSince = now; }
                else calmSince = -1;
                if ((calmSince >= 0 && now - calmSince >= SettleSeconds) || t >= BurstLimit)
                {
                    calmSince = -1;
                    Mark("shoot", now);
                }
                break;
            case "shoot":
                var state = mainscript.GetCurrentGameStatus();
                bool inPlay = state is GameState.Playing or GameState.BlockedGame;
                if (heldFrames >= 0)
                {
                    // A shot: pressed at its aim, held three frames, released.
                    f.PointerPosition = ToScreen(target);
                    f.PrimaryHeld = true;
                    if (++heldFrames >= 4) { f.PrimaryHeld = false; f.PrimaryReleased = true; heldFrames = -1; }
                }
                else if (t >= ShootSeconds || !inPlay)
                {
                    // Then the win panel: the level is won as the developer key does it.
                    if (inPlay) GameEvent.Instance?.Fire(GameStep.WinStarted);
                    Mark("winning", now);
                }
                else if (now - lastShot >= ShotEvery && Autoplay.ReadyToShoot())
                {
                    lastShot = now;
                    // Across the board, high up, a different place each shot.
                    target = new Vector2(-2.6f + 5.2f * (shots * 0.382f % 1f), 3.2f);
                    shots++;
                    f.PointerPosition = ToScreen(target);
                    f.PrimaryPressed = f.PrimaryHeld = true;
                    heldFrames = 0;
                }
                break;
        }
    }

    /// <summary>True once <paramref name="calm"/> has held for <see cref="SettleSeconds"/>.</summary>
    private bool Settle(bool calm, double now)
    {
        if (!calm) { calmSince = -1; return false; }
        if (calmSince < 0) calmSince = now;
        return now - calmSince >= SettleSeconds;
    }

    /// <summary>The map held in the middle and dragged up and down, about one sweep in two seconds.</summary>
    private static void Drag(InputFrame f, double t)
    {
        f.PointerPosition = new Vector2(Screen.width * 0.5f, Screen.height * (0.5f + 0.3f * MathF.Sin((float)t * 3.1f)));
        f.PrimaryHeld = true;
    }

    /// <summary>The pointer held and sweeping across the upper field, about one sweep in three seconds.</summary>
    private static void Aim(InputFrame f, double t, bool pressed)
    {
        var world = new Vector2(2.6f * MathF.Sin((float)t * 2.1f), 1.5f + 0.8f * MathF.Cos((float)t * 1.3f));
        f.PointerPosition = ToScreen(world);
        f.PrimaryHeld = true;
        f.PrimaryPressed = pressed;
    }

    private static Vector2 ToScreen(Vector2 world)
    {
        var cam = Camera.main;
        return cam is null ? Vector2.Zero : cam.WorldToScreenPoint(new Vector3(world, 0));
    }

    /// <summary>The middle of the bar of the launcher bubble's colour (blue tree on the left, red on the right).</summary>
    private static Vector2 BurstTarget()
    {
        var ms = mainscript.Instance;
        var colour = ms?.boxCatapult?.GetComponent<Square>()?.Busy?.color ?? ItemColor.BLUE;
        Ball? best = null;
        if (creatorBall.Instance is { } cb)
            foreach (var sq in cb.squares)
            {
                var b = sq.Busy;
                if (b is null || b.Destroyed || b.falling || b.color != colour) continue;
                if (best is null || b.transform.position.Y < best.transform.position.Y - 0.01f) best = b;
            }
        if (best is null) return new Vector2(0, 2);
        var p = best.transform.position;
        return new Vector2(p.X, p.Y);
    }
}
