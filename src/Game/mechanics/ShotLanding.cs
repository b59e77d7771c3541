using System.Collections;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Mechanics;

/// <summary>
/// A stopped shot finds its cell: the search for the free cell nearest to where it stopped,
/// the step that puts it there, and the hand-over to matching and power-ups.
/// </summary>
internal sealed class ShotLanding
{
    private readonly Ball b;

    public ShotLanding(Ball ball) => b = ball;

    /// <summary>The search for a cell is on.</summary>
    public bool findMesh { get; private set; }
    /// <summary>A cell was taken; the next physics step puts the bubble on it.</summary>
    public bool stopedBall { get; private set; }
    private Vector3 meshPos = new(-1000, -1000, -10);
    /// <summary>Counts the landings (the squash on settling).</summary>
    public int landings { get; private set; }

    /// <summary>The shot has stopped: the search starts.</summary>
    public void BeginSearch() => findMesh = true;

    /// <summary>The physics step after a cell was taken: the bubble goes onto it and, a fired shot, ends its life as one.</summary>
    public void PlaceIfTaken(mainscript? ms)
    {
        if (!stopedBall) return;
        var go = b.gameObject;
        go.position = meshPos;
        stopedBall = false;
        Squash();
        if (b.newBall)
        {
            go.layer = Layers.Ball;
            ms?.Turn.ShotSettled(b);
            b.enabled = false;
        }
    }

    public IEnumerator pullToMesh(Ball? otherBall, Action callback, Square? topCell, bool stoppedAtTop)
    {
        Square? found = null;
        float radius = 0.2f;
        var go = b.gameObject;
        var container = mainscript.Instance?.Balls ?? GameObject.Find(SceneNames.Balls);
        if (container is not null) go.SetParent(container, true);
        if (b.rb is not null)
        {
            Component.Destroy(b.rb);
            b.rb = null;
        }
        yield return WaitForFixedUpdate.Instance;

        b.Flight.MarkDrop(go.position);
        bool searched = false;
        var reverse = topCell is { IsAlive: true } tc && (tc.Busy is null || tc.Busy == b) ? tc : null;
        // The ghost promised this top cell: a shot that stops beside it (it touched a bubble of the
        // top row a hair before the wall) still takes it while it is free.
        if (reverse?.boxCollider is { } rc && (stoppedAtTop || Vector2.Distance(reverse.gameObject.position2, go.position2) < QuillonDrift.Grid.creatorBall.CellWidth))
        {
            found = SetMesh(rc, null);
            if (found is not null)
            {
                searched = true;
                ForgetPassedCells(found);
                found.Busy = b;
                if (b.mover is not null) b.mover.offset = found.offset;
                // The next step puts the shot on its cell, before it is matched there.
                yield return WaitForFixedUpdate.Instance;
            }
        }
        if (findMesh)
        {
            while (findMesh)
            {
                searched = true;
                var here = go.position2;
                foreach (var c in Physics2D.OverlapCircleAll(here, 0.1f, Layers.MeshMask)
                             .OrderBy(c => Vector2.Distance(c.gameObject.position2, here)))
                    found = SetMesh(c, found);
                if (findMesh)
                    foreach (var c in Physics2D.OverlapCircleAll(here, radius, Layers.MeshMask))
                        found = SetMesh(c, found);
                if (found is not null)
                {
                    ForgetPassedCells(found);
                    found.Busy = b;
                    if (b.mover is not null) b.mover.offset = found.offset;
                    if (LevelData.GetTarget() == TargetType.Round)
                        LockLevelRounded.Instance?.Rotate(b.target, go.position);
                }
                if (findMesh)
                {
                    radius += 0.2f;
                    // The cells nearby may have been switched off (the launcher refilled meanwhile):
                    // wake those in reach, so the search always ends.
                    WakeCellsWithin(here, radius);
                }
                yield return WaitForFixedUpdate.Instance;
            }
        }

        var ms = mainscript.Instance;
        ms?.Sweep.connectNearBallsGlobal();
        if (searched && found is not null && ms is not null)
        {
            ms.animTable.Clear();
            b.Destruction.PlayHitAnim(go.position, ms.animTable);
        }
        AfterStopBall();
        yield return new WaitForSeconds(0.5f);
        creatorBall.Instance?.OffGridColliders();
        callback();
    }

    /// <summary>A free cell is a candidate; the highest candidate wins, the last one examined on a tie.</summary>
    public Square? SetMesh(Collider2D collider, Square? busyMesh)
    {
        var sq = collider.gameObject.GetComponent<Square>();
        // Cells the shot flew through recorded it as their occupant; for the shot they are still free.
        if (sq is null || (sq.Busy is { } occupant && occupant != b)) return busyMesh;
        // The extra shots of a triple leave the main shot the cell its ghost promised.
        if (b.num != 0 && mainscript.Instance?.Turn.IsPromisedToAnother(sq, b) == true) return busyMesh;
        stopedBall = true;
        findMesh = false;
        var p = sq.gameObject.position;
        if (meshPos.Y <= p.Y)
        {
            meshPos = p;
            return sq;
        }
        return busyMesh;
    }

    /// <summary>
    /// Switches on the cells around a cell so that the aim probe and the snapping search can
    /// see them. The grid's neighbour lookup stops at the level's own rows, but a bubble on the
    /// last of them (or lower, once the board has grown) still has cells beneath it.
    /// </summary>
    public static void WakeCellsAround(Square? sq)
    {
        var cb = creatorBall.Instance;
        if (cb is null || sq is null) return;
        cb.EnableGridCollidersAroundSquare(sq);
        if (sq.row + 1 < cb.maxRows) return;
        bool odd = sq.row % 2 == 1;
        for (int r = Math.Max(sq.row - 1, cb.maxRows); r <= Math.Min(sq.row + 1, cb.lastRow); r++)
        {
            int from = sq.col - 1, to = sq.col + 1;
            if (r != sq.row) { from = odd ? sq.col : sq.col - 1; to = odd ? sq.col + 1 : sq.col; }
            for (int c = Math.Max(from, 0); c <= Math.Min(to, creatorBall.columns - 1); c++)
            {
                int i = creatorBall.columns * r + c;
                if (i < cb.squares.Count && cb.squares[i].boxCollider is { } box) box.enabled = true;
            }
        }
    }

    private static void WakeCellsWithin(Vector2 here, float radius)
    {
        if (creatorBall.Instance is not { } cb) return;
        foreach (var s in cb.squares)
            if (s.boxCollider is { enabled: false } box && Vector2.Distance(s.gameObject.position2, here) <= radius + 0.4f)
                box.enabled = true;
    }

    /// <summary>Cells claim a bubble that touches them while they are empty; a settled shot keeps only its own.</summary>
    private void ForgetPassedCells(Square keep)
    {
        var cb = creatorBall.Instance;
        if (cb is null) return;
        foreach (var s in cb.squares)
            if (s != keep && s.BusyRaw == b) s.ReleaseWithoutSetup();
    }

    /// <summary>Looks ahead along the flight and wakes the cells around the bubble it will meet.</summary>
    public IEnumerator DetectSquare(Vector2 dir)
    {
        while (b.target != Vector3.Zero)
        {
            var rb = b.rb;
            if (rb is not null && rb.IsAlive && rb.velocity != Vector2.Zero) dir = rb.velocity;
            if (dir != Vector2.Zero)
            {
                var p = b.gameObject.position2;
                var side = new Vector2(0.3f, 0f);
                Ball? nearest = null;
                float best = float.MaxValue;
                foreach (var origin in new[] { p, p + side, p - side })
                    foreach (var hit in Physics2D.RaycastAll(origin, dir, 10000f, Layers.BallMask))
                    {
                        var other = hit.collider?.gameObject.GetComponent<Ball>();
                        if (other is null || other == b) continue;
                        float d = Vector2.Distance(other.gameObject.position2, p);
                        if (d < best) { best = d; nearest = other; }
                    }
                if (nearest?.square is { } sq) WakeCellsAround(sq);
            }
            yield return new WaitForSeconds(0.02f);
        }
    }

    // ---------- hand-over ----------

    public void AfterStopBall()
    {
        var ms = mainscript.Instance;
        if (checkIfWormholeIsNear())
        {
            if (ms is not null)
            {
                ms.Turn.ShotsCleared();
                ms.Launcher.SetColorsForNewBall();
            }
            // Swallowed: no colliders, no body.
            if (b.boxCollider is not null) { Component.Destroy(b.boxCollider); b.boxCollider = null; }
            if (b.circleCollider is not null) { Component.Destroy(b.circleCollider); b.circleCollider = null; }
            if (b.GetComponent<Rigidbody2D>() is { } body) Component.Destroy(body);
            b.rb = null;
            GameEvent.Instance?.EndTurn(b.turn);
        }
        else
        {
            b.Match.DestroyMatchColors();
            b.Power.ExecutPowerupsAround(() => b.Match.DestroyMatchColors());
            if (b.itemType == ItemTypes.Simple) b.Destruction.CheckNearBreakable();
        }
        if (ms is not null) DrawLine.ShotLanded(b.num);
        b.SetReady(false);
    }

    public bool checkIfWormholeIsNear()
    {
        foreach (var c in Physics2D.OverlapCircleAll(b.gameObject.position2, 0.5f, Layers.BallMask))
        {
            var hole = c.gameObject.GetComponent<Ball>();
            if (hole is null || hole == b || hole.itemType != ItemTypes.Worm_hole) continue;
            var go = b.gameObject;
            Tween.JumpTo(go, hole.gameObject.position with { Z = go.position.Z }, 0.1f, 1, 0.3f)
                .OnComplete(() =>
                {
                    if (!go.IsAlive) return;
                    Tween.ScaleTo(go, new Vector3(0.01f, 0.01f, 0.01f), 0.3f).OnComplete(() => GameObject.Destroy(go));
                });
            creatorBall.Instance?.GridMovementFinished(b.turn);
            return true;
        }
        return false;
    }

    /// <summary>A short squash as the shot settles into its cell.</summary>
    private void Squash()
    {
        landings++;
        Tween.PunchScale(b.gameObject, new Vector3(0.22f, -0.18f, 0f), 0.3f);
    }
}
