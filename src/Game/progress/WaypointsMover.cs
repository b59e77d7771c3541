/*
 * Moves an object along a road's waypoints at a set speed and runs a callback on arrival. Move
 * picks the end waypoints and the direction, then Update carries the walk on frame by frame,
 * crossing several waypoints in one frame if the time allows. Straight roads measure what is left
 * from the object's own position; curved ones track a fraction of the current part, which
 * BeginPart resets. Both finish through Arrive, as does Finish.
 */
using System.Numerics;
using QuillonDrift.Engine;
using Path = QuillonDrift.Progress.Roads.Path;

namespace QuillonDrift.Progress;

/// <summary>Walks its object along a <see cref="Path"/> from one waypoint to another, one waypoint at a time.</summary>
public sealed class WaypointsMover : Component
{
    internal Path Path = new();
    /// <summary>Map units a second.</summary>
    internal float Speed = 3f;

    /// <summary>
    /// While a walk runs, current is the last waypoint passed and current + direction the next.
    /// </summary>
    private int current, final, direction;
    private float t, partTime;
    private Action? completed;
    public bool IsRunning { get; private set; }

    /// <summary>Starts a walk between the waypoints nearest to the two points; false (ignored) while a walk runs or without a road.</summary>
    public bool Move(Vector2 from, Vector2 to, Action? onFinished)
    {
        if (IsRunning || Path.Waypoints.Count == 0) return false;
        current = Path.IndexOf(from);
        final = Path.IndexOf(to);
        completed = onFinished;
        gameObject.position = new Vector3(Path.Waypoints[current], gameObject.position.Z);
        // Already there: the callback runs before Move returns, and IsRunning stays false.
        if (current == final)
        {
            completed = null;
            onFinished?.Invoke();
            return true;
        }
        direction = final > current ? 1 : -1;
        IsRunning = true;
        BeginPart();
        return true;
    }

    /// <summary>Ends a walk at once where it should end (a skipped animation).</summary>
    public void Finish()
    {
        if (!IsRunning) return;
        current = final;
        Arrive();
    }

    private void BeginPart()
    {
        t = 0f;
        float len = Path.IsCurved ? Path.Part(current, current + direction).Length()
            : Vector2.Distance(Path.Waypoints[current], Path.Waypoints[current + direction]);
        // Zero seconds makes the curved walk pass the part at once, without dividing by it.
        partTime = Speed > 0f ? len / Speed : 0f;
    }

    protected override void Update()
    {
        if (!IsRunning) return;
        float dt = Time.deltaTime;
        var pos = gameObject.position2;
        if (!Path.IsCurved)
        {
            float step = Speed * dt;
            while (IsRunning)
            {
                var target = Path.Waypoints[current + direction];
                float d = Vector2.Distance(pos, target);
                if (d > step || Speed <= 0f)
                {
                    if (d > 0f) pos += (target - pos) / d * step;
                    break;
                }
                // Distance left over carries on: a step of 5 with the waypoint 2 away leaves 3 for
                // the next part.
                step -= d;
                pos = target;
                current += direction;
                if (current == final) { Place(pos); Arrive(); return; }
            }
            Place(pos);
            return;
        }

        float left = dt;
        while (IsRunning)
        {
            if (partTime <= 0f) { t = 1f; }
            else
            {
                // Seconds left in this part: at t 0.75 of a 2-second part, 0.5; a 0.6-second frame
                // takes 0.1 into the next.
                float need = (1f - t) * partTime;
                if (left < need) { t += left / partTime; break; }
                left -= need;
                t = 1f;
            }
            current += direction;
            if (current == final) { Place(Path.Waypoints[current]); Arrive(); return; }
            BeginPart();
        }
        Place(Path.Part(current, current + direction).Point(t));
    }

    private void Place(Vector2 p) => gameObject.position = new Vector3(p, gameObject.position.Z);

    private void Arrive()
    {
        IsRunning = false;
        Place(Path.Waypoints[final]);
        // State is cleared before the call, so the callback can start a new walk with Move and
        // keep its own callback.
        var done = completed;
        completed = null;
        done?.Invoke();
    }
}
