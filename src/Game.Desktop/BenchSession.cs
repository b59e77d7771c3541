using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Desktop;

/// <summary>
/// The fixed session bench/frame-cost.sh measures, played in the window on the level in
/// bench/session-level: "load" until the first shot can be fired and a second more,
/// "idle" with nothing touched, "aim" with the pointer held and sweeping, then "burst":
/// the shot bursts the tree of its own colour and its other-coloured leaves fall, until
/// play is calm again. Each phase is marked in the frame statistics.
/// </summary>
public sealed class BenchSession
{
    public const float IdleSeconds = 5f, AimSeconds = 5f, BurstLimit = 15f, SettleSeconds = 1f;
    /// <summary>The bottom row of the session level: the bar that holds each tree's leaves.</summary>
    public const int BarRow = 11;

    private readonly FrameStats? stats;
    private string phase = "load";
    private double phaseStart;
    private double calmSince = -1;
    private Vector2 target;
    private bool released;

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
                    Mark("end", now);
                    Done = true;
                }
                break;
        }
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
