using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Mechanics;

/// <summary>
/// The launcher bubble leaves on the pointer's release (or the keys): only the bubble in the
/// launcher, only inside the aiming band, and only when the play controller's one fire rule
/// (<see cref="mainscript.Readiness"/>) says it may; it then takes the aim line's record.
/// </summary>
internal sealed class ShotRelease
{
    private readonly Ball b;
    private bool touchBegin;

    public ShotRelease(Ball ball) => b = ball;

    public void DetectRelease()
    {
        // With the hold-free aim a release only aims; the second tap shoots (KeyAim).
        if (UI.Comfort.HoldFreeAim) return;
        bool fire = false;
        Vector2 screen = Input.mousePosition;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase == TouchPhase.Began)
            {
                if (Input.IsPointerOverUI(t.position)) return;
                touchBegin = true;
            }
            else if (t.phase == TouchPhase.Ended && touchBegin && !Input.IsPointerOverUI(t.position))
            {
                touchBegin = false;
                fire = true;
                screen = t.position;
            }
        }
        if (!fire && Input.GetMouseButtonUp(0) && !Input.IsPointerOverUI()) fire = true;
        if (!fire) return;

        var cam = Camera.main;
        var w = cam is null ? new Vector3(screen, 0) : cam.ScreenToWorldPoint(new Vector3(screen, 0));
        Fire(new Vector2(w.X, w.Y));
    }

    /// <summary>Fires this bubble towards a world point if it may go now (the pointer's release, or the keys).</summary>
    public bool Fire(Vector2 P)
    {
        var ms = mainscript.Instance;
        if (ms is null) return false;
        // Only the bubble sitting in the launcher may fire; the one waiting in the second slot is enabled too.
        if (ms.Launcher.lauchingBall != b) return false;
        bool aimed = P.Y > ms.lowerLineAngle && P.Y < ms.topBorderForTouchInput && !mainscript.StopControl;
        var ready = ms.Launcher.Readiness(b);
        // A release while the next bubble is still on its way is not swallowed without a word.
        if (ready == FireReadiness.Settling && aimed && LevelData.LimitAmount > 0
            && mainscript.GetCurrentGameStatus() is GameState.Playing or GameState.BlockedGame)
        {
            ms.Launcher.ShowNotReady();
            return false;
        }
        // Play can come back after the last shot while dropped bubbles still fall (the
        // out-of-moves check waits for them): no shots left means no shot.
        if (ready != FireReadiness.Ready || !aimed) return false;
        var aim = DrawLine.Aim;
        b.Flight.StartBall(new Vector3(P.X, P.Y, 0), aim, aim.Main.OnBall, aim.Main.OffWall, true);
        return true;
    }
}
