using System.Collections;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.Tutorial;
using QuillonDrift.UI;

namespace QuillonDrift.Mechanics;

// The life of a shot: release, flight between the walls, the contact that stops it,
// the search for its cell, and the hand-over to matching.
public sealed partial class Ball
{
    /// <summary>
    /// The radius of a shot's circle collider: what it touches in flight, and what the aim line
    /// sweeps, so the two always agree. Kept well under the picture's radius (about 0.33), as
    /// shooters of this kind forgive a shot that grazes a bubble: the shipped levels were made for
    /// shots that slip through narrow gaps, and at 0.3 a dozen of them grew too hard to win.
    /// </summary>
    public const float ShotRadius = 0.1f;

    /// <summary>How far from its centre this bubble touches others when fired: its circle collider, in world units.</summary>
    public float ContactRadius
    {
        get
        {
            if (circleCollider is null) return ShotRadius;
            var s = gameObject.lossyScale;
            return MathF.Abs(circleCollider.radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public const float MinShotSpeed = 15f;
    public const float MaxShotSpeed = 20f;
    /// <summary>A shot never climbs more slowly than this.</summary>
    public const float MinClimb = 1.5f;
    public const float ClimbFloor = 1.7f;

    /// <summary>Counts the landings (the squash on settling); tests and effects read it.</summary>
    public int landings { get; private set; }
    /// <summary>The turn of the shot this bubble was fired as (0 for a bubble never fired).</summary>
    public int turn { get; private set; }

    // ---------- release ----------

    protected override void Update()
    {
        DetectRelease();
        EscapeRules();
    }

    private void DetectRelease()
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
        if (ms.Launcher.lauchingBall != this) return false;
        bool aimed = P.Y > ms.lowerLineAngle && P.Y < ms.topBorderForTouchInput && !mainscript.StopControl;
        var ready = ms.Launcher.Readiness(this);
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
        StartBall(new Vector3(P.X, P.Y, 0), ms.ballOnLine[0], ms.touchTheBorder[0], true);
        return true;
    }

    // ---------- launch ----------

    public void StartBall(Vector3 worldPos, Ball? target, bool touchedBorder, bool loseMove)
    {
        var ms = mainscript.Instance;
        NTutorialManager.Instance?.StartBall();
        m_Trail ??= GetComponent<TrailEffect>() ?? AddComponent<TrailEffect>();
        m_Trail.StartTrail(ShotTrailColor() ?? m_Trail.color, 0.15f);

        var ge = GameEvent.Instance;
        if (ge is not null)
        {
            // The extra shots of a triple belong to the turn of the shot that carried them.
            int t = ge.ShotFired();
            turn = t != 0 ? t : ge.Turn;
            ms?.Turn.AddTurnShot(this, t != 0);
            // The combo of this shot counts from here: a shot that bursts nothing earns no bonus.
            if (t != 0) ms?.Scoring.ResetShotCounters();
        }
        if (loseMove) LevelData.SpendShot();

        ms?.boxCatapult?.GetComponent<Square>()?.HideAimBoost();
        ms?.destroyingBalls.Clear();

        touchTheBorder = touchedBorder;
        targetBall = target;
        var final = ms?.finalTargetPosition ?? Vector3.Zero;
        // The predicted cell belongs to the main line; the extra shots of a triple find their own.
        if (num != 0) final = Vector3.Zero;
        // The shot heads for the ghost's cell, where that cell is now and, should the board still
        // be moving (a late grid movement), wherever it goes while the shot flies.
        finalCell = null;
        if (final != Vector3.Zero && DrawLine.PredictedCell is { IsAlive: true } ghostCell
            && Vector3.Distance(ghostCell.gameObject.position, final) < 1.5f)
        {
            finalCell = ghostCell;
            final = ghostCell.gameObject.position;
        }
        finalPosition = targetBall is not null && final != Vector3.Zero ? final : Vector3.Zero;
        if (num == 0) ms?.Turn.Promise(finalPosition != Vector3.Zero ? finalCell : null, this);
        // Against the top wall the ghost shows the top cell the shot will stick in: it keeps that cell.
        topCell = ms?.reverseMesh[num] is { IsAlive: true } top && (num != 0 || DrawLine.PredictedCell == top) ? top : null;
        NotSorting = false;
        RaiseThrew();

        if (ms is not null && PowerUp == Powerups.TRIPLE && ms.Launcher.lauchingBall == this)
            LaunchTripleExtras(ms, worldPos);

        var aim = worldPos;
        if (targetBall is not null && !touchTheBorder && final != Vector3.Zero) aim = final;
        // A shot aimed at its own place (and at no cell there) would never move: it goes straight up instead.
        if (aim != finalPosition && new Vector2(aim.X - gameObject.position.X, aim.Y - gameObject.position.Y).Length() < 0.05f)
            aim = gameObject.position + new Vector3(0f, 5f, 0f);

        launched = true;
        var sb = SoundBase.Instance;
        if (sb is not null && sb.swish.Length > 3) sb.PlaySound(sb.swish[3]);

        var pos = gameObject.position;
        mTouchOffsetX = aim.X - pos.X;
        mTouchOffsetY = aim.Y - pos.Y;
        float ang = MathF.Atan2(mTouchOffsetY, mTouchOffsetX);
        xOffset = MathF.Cos(ang);
        yOffset = MathF.Sin(ang);
        speed = new Vector2(xOffset, yOffset);

        if (circleCollider is not null) circleCollider.enabled = true;
        // In flight the shot is its circle alone, the shape the aim line swept: its square box
        // reaches further at the corners and would stick it to a bubble the line passed by.
        // The box comes back when the shot stops and becomes a board bubble.
        if (boxCollider is not null && circleCollider is not null) boxCollider.enabled = false;
        this.target = aim;
        setTarget = true;
        startTime = Time.time;
        dropTarget = pos;
        if (InitScript.Instance is { } init) init.BoostActivated = false;
        ms?.Turn.ShotStarted(this);

        rb ??= GetComponent<Rigidbody2D>();
        if (rb is not null)
        {
            rb.velocity = Vector2.Zero;
            startPos = pos;
            var f = aim - dropTarget;
            rb.AddForce(new Vector2(f.X, f.Y) * 10f, ForceMode2D.Force);
        }
        else startPos = pos;
        StartCoroutine(DetectSquare(speed));
    }

    /// <summary>The two extra shots of a triple: they fly along lines 1 and 2 and cost no move.</summary>
    private void LaunchTripleExtras(mainscript ms, Vector3 worldPos)
    {
        var cb = creatorBall.Instance ?? ms.creatorBall;
        if (cb is null) return;
        for (int i = 1; i <= 2; i++)
        {
            var extra = cb.createBall(gameObject.position, ItemColor.random, false, 1, null);
            extra.num = i;
            extra.SetupBall(true, 1, itemKind);
            extra.PowerUp = Powerups.TRIPLE;
            if (extra.circleCollider is not null) extra.circleCollider.enabled = false;
            // A line that met a wall aims at its wall point; one that ended on a bubble aims at its end.
            if (DrawLine.ExtraLinesFresh)
            {
                var aimAt = DrawLine.lineMetWall[i] ? ms.collidingPoints[i] : DrawLine.lineEnds[i];
                extra.StartBall(new Vector3(aimAt, 0), ms.ballOnLine[i], ms.touchTheBorder[i], false);
            }
            else
            {
                // No extra lines were drawn for this aim: left at the launcher, the extra shots
                // would never move and the turn would never end. They fly beside the main shot.
                var beside = new Vector3(worldPos.X + (i == 1 ? DrawLine.TripleSpread : -DrawLine.TripleSpread), worldPos.Y, 0f);
                extra.StartBall(beside, null, false, false);
            }
        }
    }

    // ---------- flight ----------

    protected override void FixedUpdate()
    {
        if (mainscript.GetCurrentGameStatus() == GameState.GameOver) return;
        var ms = mainscript.Instance;
        if (stopedBall)
        {
            gameObject.position = meshPos;
            stopedBall = false;
            Squash();
            if (newBall)
            {
                gameObject.layer = Layers.Ball;
                ms?.Turn.ShotSettled(this);
                enabled = false;
            }
        }
        if (gameObject.position == target)
        {
            if (setTarget) triggerEnter();
        }
        else if (setTarget)
        {
            if (stopedBall) triggerEnter();
            else if (!isPaused && (ms?.dropDownTime ?? 0f) < Time.time)
            {
                if (rb is not null && rb.IsAlive)
                {
                    var v = rb.velocity;
                    float m = v.Length();
                    if (m > MaxShotSpeed) v = v / m * MaxShotSpeed;
                    else if (m < MinShotSpeed && m != 0f) v = v / m * MinShotSpeed;
                    if (v.Y > 0f && v.Y < MinClimb) v = new Vector2(v.X, ClimbFloor);
                    rb.velocity = v;
                }
                if (TargetGone)
                {
                    // A dead target means no target: aiming at its cell, the shot would turn on the spot for ever.
                    bool aimedAtCell = target == finalPosition;
                    ForgetTarget();
                    if (aimedAtCell) target = AheadOfFlight();
                }
                FollowPredictedCell();
                if (ReachesPredictedCell())
                {
                    ArriveOnTarget(targetBall!);
                    return;
                }
                triggerEnter();
                if (setTarget) KeepBetweenWalls();
            }
        }
    }

    /// <summary>Border checks: the bottom stops the shot, the side lines turn it.</summary>
    public void triggerEnter()
    {
        var p = gameObject.position;
        if (bottomBorder >= p.Y && target.Y < 0f)
        {
            StopBall(false, null);
            return;
        }
        // A shot heading for its predicted cell flies straight to it: a cell of a turned disc by
        // the wall lies past the turn line, and turning there the shot would fly off the board.
        bool toCell = finalPosition != Vector3.Zero && target == finalPosition && targetBall is { IsAlive: true };
        if (!toCell && ((leftBorder >= p.X && target.X < 0f && !touchedSide) || (rightBorder <= p.X && target.X > 0f && !touchedSide)))
        {
            Invoke(CanceltouchedSide, 0.1f);
            SwitchVelocity();
            NTutorialManager.Instance?.OnWallCollisionOccured();
        }
    }

    public void SwitchVelocity()
    {
        target = target with { X = -target.X };
        if (rb is not null && rb.IsAlive) rb.velocity = new Vector2(-rb.velocity.X, rb.velocity.Y);
        if (touchTheBorder && targetBall is not null && finalPosition != Vector3.Zero)
        {
            target = finalPosition;
            var delta = finalPosition - gameObject.position;
            var d = delta == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(delta);
            if (d == Vector3.Zero)
            {
                finalPosition = Vector3.Zero;
                if (targetBall.IsAlive) gameObject.position = targetBall.gameObject.position;
            }
            if (rb is not null && rb.IsAlive) rb.velocity = new Vector2(d.X, d.Y) * 10f;
        }
    }

    public void CanceltouchedSide() => touchedSide = false;

    // The cell the ghost showed when the shot left.
    private Square? finalCell;
    // The top cell the shot sticks in when it meets the top wall (its line ended there).
    private Square? topCell;
    private bool stoppedAtTop;

    /// <summary>
    /// The board can still be moving while a shot flies (a slow power-up's late grid movement):
    /// the predicted cell moves with it, and so does the shot's goal, so it lands where the ghost was.
    /// </summary>
    private void FollowPredictedCell()
    {
        if (finalCell is null || finalPosition == Vector3.Zero) return;
        if (!finalCell.IsAlive) { finalCell = null; return; }
        var now = finalCell.gameObject.position;
        if (now == finalPosition) return;
        bool heading = target == finalPosition;
        finalPosition = now;
        if (!heading) return;
        target = now;
        if (rb is not null && rb.IsAlive)
        {
            var d = new Vector2(now.X, now.Y) - gameObject.position2;
            if (d != Vector2.Zero) rb.velocity = Vector2.Normalize(d) * MathF.Max(rb.velocity.Length(), MinShotSpeed);
        }
    }

    /// <summary>
    /// The shot is heading for the predicted cell and gets there this step. Off a wall the
    /// shot turns at the turn line, not where the preview bent, so it can pass the cell
    /// without ever touching the bubble the preview saw, and an edge cell beyond the turn
    /// line would keep it turning on the spot: either way it must settle on the cell.
    /// </summary>
    private bool ReachesPredictedCell()
    {
        if (targetBall is null || !targetBall.IsAlive || finalPosition == Vector3.Zero || target != finalPosition) return false;
        // A line that ends on the top wall settles there instead.
        if (mainscript.Instance?.reverseMesh[0] is not null) return false;
        float step = (rb is not null && rb.IsAlive ? rb.velocity.Length() : MaxShotSpeed) * Time.fixedDeltaTime;
        var d = finalPosition - gameObject.position;
        return new Vector2(d.X, d.Y).Length() <= MathF.Max(step, 0.01f);
    }

    /// <summary>The shot meets the bubble its preview ended on: it takes the predicted cell (or a transparent bubble's place) and stops.</summary>
    private void ArriveOnTarget(Ball other)
    {
        if (other.color == ItemColor.TRANSPARENT)
        {
            // The shot takes the glass bubble's cell, the one its ghost showed.
            var glassCell = other.square is { IsLauncherSlot: false } gc && gc.BusyRaw == other ? gc : null;
            gameObject.position = glassCell?.gameObject.position ?? other.gameObject.position;
            other.destroy(false, null, null);
            glassCell?.ReleaseWithoutSetup();
        }
        else if (finalPosition != Vector3.Zero)
        {
            gameObject.position = finalPosition;
        }
        StopBall(true, other);
    }

    // ---------- contacts ----------

    protected override void OnTriggerEnter2D(Collider2D other) => OnShotContact(other);
    protected override void OnCollisionEnter2D(Collider2D other) => OnShotContact(other);

    private void OnShotContact(Collider2D other)
    {
        var ms = mainscript.Instance;
        if (ms is null || !IsAlive) return;
        var obj = other.gameObject;
        string me = gameObject.name;
        bool noReverse = ms.reverseMesh[0] is null;

        if (obj.name.Contains(SceneNames.BallNamePart, StringComparison.Ordinal) && setTarget
            && !me.Contains(SceneNames.BugNamePart, StringComparison.Ordinal) && noReverse)
        {
            var otherBall = obj.GetComponent<Ball>();
            if (otherBall is null || otherBall == this || otherBall.enabled) return;
            if (TargetGone) ForgetTarget();
            if (obj.tag == Tags.black_hole && mainscript.GetCurrentGameStatus() == GameState.Playing)
            {
                SoundBase.Instance?.PlaySound(SoundBase.Instance.black_hole);
                // What the controller's single destroy does for a bubble that is not a light.
                Invoke(() =>
                {
                    mainscript.Instance?.Scoring.ResetBounces();
                    destroy(false, null, null);
                }, 0.1f);
            }
            if (targetBall is null)
            {
                StopBall(true, otherBall);
            }
            else if (otherBall == targetBall)
            {
                ArriveOnTarget(otherBall);
            }
            return;
        }

        if (me.StartsWith(SceneNames.BugNamePart, StringComparison.Ordinal)
            && obj.name.StartsWith(SceneNames.BallNamePart, StringComparison.Ordinal) && setTarget && noReverse)
        {
            if (obj.GetComponent<Ball>() is { } prey && prey.color == color) GameObject.Destroy(obj);
            return;
        }

        if (obj.name == SceneNames.TopBorder && setTarget && !findMesh
            && LevelData.GetTarget() is TargetType.Top or TargetType.RescuePets)
        {
            stoppedAtTop = true;
            StopBall(true, null);
        }
    }

    // ---------- stopping and snapping ----------

    public void StopBall(bool pulltoMesh, Ball? otherBall)
    {
        var ms = mainscript.Instance;
        launched = true;
        ms?.Turn.ShotStopped(this);
        mainscript.lastBall = gameObject.position;
        var onLine = ms?.ballOnLine[num];
        if (onLine is not null && onLine.IsAlive) WakeCellsAround(onLine.square);
        else if (otherBall is not null) WakeCellsAround(otherBall.square);
        setTarget = false;
        ms?.Turn.TurnShotStopped(this);
        target = Vector3.Zero;
        if (rb is not null && rb.IsAlive) rb.velocity = Vector2.Zero;
        findMesh = true;
        if (boxCollider is not null)
        {
            boxCollider.offset = Vector2.Zero;
            boxCollider.size = new Vector2(0.6f, 0.6f);
            if (!Destroyed) boxCollider.enabled = true;
        }
        m_Trail?.StopTrail();
        if (pulltoMesh) StartCoroutine(pullToMesh(otherBall, () => { }));
        if (ms is not null) ms.reverseMesh[num] = null;
    }

    public IEnumerator pullToMesh(Ball? otherBall, Action callback)
    {
        Square? found = null;
        float radius = 0.2f;
        var container = mainscript.Instance?.Balls ?? GameObject.Find(SceneNames.Balls);
        if (container is not null) gameObject.SetParent(container, true);
        if (rb is not null)
        {
            Component.Destroy(rb);
            rb = null;
        }
        yield return WaitForFixedUpdate.Instance;

        dropTarget = gameObject.position;
        bool searched = false;
        var reverse = topCell is { IsAlive: true } tc && (tc.Busy is null || tc.Busy == this) ? tc : null;
        topCell = null;
        // The ghost promised this top cell: a shot that stops beside it (it touched a bubble of the
        // top row a hair before the wall) still takes it while it is free.
        if (reverse?.boxCollider is { } rc && (stoppedAtTop || Vector2.Distance(reverse.gameObject.position2, gameObject.position2) < QuillonDrift.Grid.creatorBall.CellWidth))
        {
            found = SetMesh(rc, null);
            if (found is not null)
            {
                searched = true;
                ForgetPassedCells(found);
                found.Busy = this;
                if (mover is not null) mover.offset = found.offset;
                // The next step puts the shot on its cell, before it is matched there.
                yield return WaitForFixedUpdate.Instance;
            }
        }
        if (findMesh)
        {
            while (findMesh)
            {
                searched = true;
                var here = gameObject.position2;
                foreach (var c in Physics2D.OverlapCircleAll(here, 0.1f, Layers.MeshMask)
                             .OrderBy(c => Vector2.Distance(c.gameObject.position2, here)))
                    found = SetMesh(c, found);
                if (findMesh)
                    foreach (var c in Physics2D.OverlapCircleAll(here, radius, Layers.MeshMask))
                        found = SetMesh(c, found);
                if (found is not null)
                {
                    ForgetPassedCells(found);
                    found.Busy = this;
                    if (mover is not null) mover.offset = found.offset;
                    if (LevelData.GetTarget() == TargetType.Round)
                        LockLevelRounded.Instance?.Rotate(target, gameObject.position);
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
            PlayHitAnim(gameObject.position, ms.animTable);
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
        if (sq is null || (sq.Busy is { } occupant && occupant != this)) return busyMesh;
        // The extra shots of a triple leave the main shot the cell its ghost promised.
        if (num != 0 && mainscript.Instance?.Turn.IsPromisedToAnother(sq, this) == true) return busyMesh;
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
            if (s != keep && s.BusyRaw == this) s.ReleaseWithoutSetup();
    }

    /// <summary>Looks ahead along the flight and wakes the cells around the bubble it will meet.</summary>
    public IEnumerator DetectSquare(Vector2 dir)
    {
        while (target != Vector3.Zero)
        {
            if (rb is not null && rb.IsAlive && rb.velocity != Vector2.Zero) dir = rb.velocity;
            if (dir != Vector2.Zero)
            {
                var p = gameObject.position2;
                var side = new Vector2(0.3f, 0f);
                Ball? nearest = null;
                float best = float.MaxValue;
                foreach (var origin in new[] { p, p + side, p - side })
                    foreach (var hit in Physics2D.RaycastAll(origin, dir, 10000f, Layers.BallMask))
                    {
                        var b = hit.collider?.gameObject.GetComponent<Ball>();
                        if (b is null || b == this) continue;
                        float d = Vector2.Distance(b.gameObject.position2, p);
                        if (d < best) { best = d; nearest = b; }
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
            if (boxCollider is not null) { Component.Destroy(boxCollider); boxCollider = null; }
            if (circleCollider is not null) { Component.Destroy(circleCollider); circleCollider = null; }
            if (GetComponent<Rigidbody2D>() is { } body) Component.Destroy(body);
            rb = null;
            GameEvent.Instance?.EndTurn(turn);
        }
        else
        {
            DestroyMatchColors();
            ExecutPowerupsAround(() => DestroyMatchColors());
            if (itemType == ItemTypes.Simple) CheckNearBreakable();
        }
        if (ms is not null) ms.BallOnLine[num] = null;
        newBall = false;
    }

    public bool checkIfWormholeIsNear()
    {
        foreach (var c in Physics2D.OverlapCircleAll(gameObject.position2, 0.5f, Layers.BallMask))
        {
            var b = c.gameObject.GetComponent<Ball>();
            if (b is null || b == this || b.itemType != ItemTypes.Worm_hole) continue;
            var go = gameObject;
            Tween.JumpTo(go, b.gameObject.position with { Z = go.position.Z }, 0.1f, 1, 0.3f)
                .OnComplete(() =>
                {
                    if (!go.IsAlive) return;
                    Tween.ScaleTo(go, new Vector3(0.01f, 0.01f, 0.01f), 0.3f).OnComplete(() => GameObject.Destroy(go));
                });
            creatorBall.Instance?.GridMovementFinished(turn);
            return true;
        }
        return false;
    }

    // ---------- escape ----------

    private void EscapeRules()
    {
        var y = gameObject.position.Y;
        if (y < -7f)
        {
            LoseShot();
            GameObject.Destroy(gameObject);
            return;
        }
        if (y > 10f && setTarget)
        {
            var container = mainscript.Instance?.Balls ?? GameObject.Find(SceneNames.Balls);
            if (container is null) return;
            if (container.childCount == 0) { LoseShot(); destroy(false, null, null); }
            else if (container.GetChild(0).position.Y < y) StopBall(true, null);
            // Past the top of a board that hangs higher (a turned disc): the shot is lost.
            else if (y > 14f) { LoseShot(); setTarget = false; GameObject.Destroy(gameObject); }
        }
    }

    /// <summary>
    /// A shot lost off the board still ends its turn; left as the shot in flight, it would
    /// refuse every later launch.
    /// </summary>
    private void LoseShot()
    {
        if (!setTarget || mainscript.Instance is not { } ms) return;
        setTarget = false;
        ms.Turn.ShotGone(this);
        ms.Turn.TurnShotStopped(this);
        creatorBall.Instance?.GridMovementFinished(turn);
    }

    /// <summary>Farthest a shot's centre may go past the turn line before it is put back (a normal turn stays within one step of it).</summary>
    public const float WallSlack = 0.6f;

    /// <summary>
    /// A shot that got past a side wall (it missed its turn) is put back on the wall line,
    /// heading inwards, so it can still find the board.
    /// </summary>
    private void KeepBetweenWalls()
    {
        var p = gameObject.position;
        float limit = (p.X < 0f ? -leftBorder : rightBorder) + WallSlack;
        // Looked at one step ahead, so the shot is never seen beyond the limit.
        float nextX = p.X + (rb is not null && rb.IsAlive ? rb.velocity.X * Time.fixedDeltaTime : 0f);
        if (MathF.Abs(p.X) <= limit && MathF.Abs(nextX) <= limit) return;
        float side = MathF.Sign(p.X);
        gameObject.position = p with { X = side * (limit - WallSlack) };
        if (rb is not null && rb.IsAlive && MathF.Sign(rb.velocity.X) == side) rb.velocity = rb.velocity with { X = -rb.velocity.X };
        ForgetTarget();
        target = AheadOfFlight();
        touchedSide = false;
    }

    /// <summary>A point well ahead along the flight, which the wall and bottom tests read for the heading.</summary>
    private Vector3 AheadOfFlight()
    {
        var v = rb is not null && rb.IsAlive && rb.velocity != Vector2.Zero ? rb.velocity : new Vector2(0f, 1f);
        // A shot without a target climbs: heading down it would only be lost off the bottom.
        if (v.Y <= 0f)
        {
            v = v with { Y = MathF.Max(-v.Y, ClimbFloor) };
            if (rb is not null && rb.IsAlive) rb.velocity = v;
        }
        var d = Vector2.Normalize(v) * 30f;
        var p = gameObject.position;
        return new Vector3(p.X + d.X, p.Y + d.Y, 0f);
    }

    /// <summary>The bubble the preview ended on is gone: the shot now stops at the first bubble it meets.</summary>
    private void ForgetTarget()
    {
        targetBall = null;
        finalCell = null;
        finalPosition = Vector3.Zero;
        touchTheBorder = false;
    }

    /// <summary>True when the shot's target was destroyed (or is being) while it flew.</summary>
    private bool TargetGone => targetBall is not null && (!targetBall.IsAlive || targetBall.Destroyed || targetBall.destroyStarted);

    // ---------- the look ----------

    /// <summary>A short squash as the shot settles into its cell.</summary>
    private void Squash()
    {
        landings++;
        Tween.PunchScale(gameObject, new Vector3(0.22f, -0.18f, 0f), 0.3f);
    }

    /// <summary>Starts the trail in the preset of the bubble's colour.</summary>
    public void StartTrailFor(ItemColor c)
    {
        var preset = TrailColor(c);
        if (preset is null) return;
        m_Trail ??= GetComponent<TrailEffect>() ?? AddComponent<TrailEffect>();
        m_Trail.StartTrail(preset.Value, 0.15f);
    }

    /// <summary>
    /// A power-up bubble trails in the colour it shows (a water bubble made from a red one is
    /// blue), any other bubble in its own colour's preset.
    /// </summary>
    public Color? ShotTrailColor() =>
        PowerUp != Powerups.NONE && itemType == ItemTypes.Extra ? Art.BubbleArt.ExtraBase(PowerUp) : TrailColor(color);

    public static Color? TrailColor(ItemColor c) => c switch
    {
        ItemColor.BLUE or ItemColor.GREEN or ItemColor.ORANGE or ItemColor.RED or ItemColor.VIOLET or ItemColor.YELLOW => Art.Palette.Of(c),
        _ => null,
    };
}
