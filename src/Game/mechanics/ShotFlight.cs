using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.Tutorial;
using QuillonDrift.UI;

namespace QuillonDrift.Mechanics;

/// <summary>
/// The life of a shot in the air: the release, the launch with the aim line's record, the flight
/// between the walls, the contact that stops it, and a shot lost off the board. The search for
/// its cell is <see cref="ShotLanding"/>'s.
/// </summary>
internal sealed class ShotFlight
{
    private readonly Ball b;

    public const float MinShotSpeed = 15f;
    public const float MaxShotSpeed = 20f;
    /// <summary>A shot never climbs more slowly than this.</summary>
    public const float MinClimb = 1.5f;
    public const float ClimbFloor = 1.7f;

    public ShotFlight(Ball ball)
    {
        b = ball;
        trail = new ShotTrail(ball);
    }

    public bool launched { get; private set; }
    public bool setTarget { get; private set; }
    public Vector3 target { get; private set; }
    public Vector3 finalPosition { get; private set; }
    public Ball? targetBall { get; private set; }
    public bool touchTheBorder { get; private set; }
    public Vector2 speed { get; private set; } = new(250, 250);
    private float mTouchOffsetX, mTouchOffsetY, xOffset, yOffset;
    private Vector3 dropTarget, startPos;
    private float startTime;
    private float bottomBorder, leftBorder, rightBorder;
    private bool isPaused;
    private bool touchedSide;
    private readonly ShotTrail trail;

    /// <summary>Starts the trail in the preset of the bubble's colour.</summary>
    public void StartTrailFor(ItemColor c) => trail.StartFor(c);

    /// <summary>The borders and the pause as the play controller has them when the bubble is made.</summary>
    public void TakeBorders(mainscript ms)
    {
        bottomBorder = ms.bottomBorder;
        leftBorder = ms.leftBorder;
        rightBorder = ms.rightBorder;
        isPaused = ms.isPaused;
    }

    /// <summary>Where the shot was last let go of: at the launch, and again once it is off its body.</summary>
    public void MarkDrop(Vector3 at) => dropTarget = at;

    // ---------- launch ----------

    /// <summary>Launches this bubble with what the aim line shows now.</summary>
    public void StartBall(Vector3 worldPos, Ball? target, bool touchedBorder, bool loseMove) =>
        StartBall(worldPos, DrawLine.Aim, target, touchedBorder, loseMove);

    /// <summary>
    /// Launches this bubble towards <paramref name="worldPos"/>, aimed as <paramref name="aimed"/> shows
    /// (its line <see cref="num"/>): the shot keeps that record for its whole flight.
    /// </summary>
    public void StartBall(Vector3 worldPos, AimRecord aimed, Ball? target, bool touchedBorder, bool loseMove)
    {
        var ms = mainscript.Instance;
        shotAim = aimed;
        NTutorialManager.Instance?.StartBall();
        trail.StartForShot();

        var ge = GameEvent.Instance;
        if (ge is not null)
        {
            // The extra shots of a triple belong to the turn of the shot that carried them.
            int t = ge.ShotFired();
            b.turn = t != 0 ? t : ge.Turn;
            ms?.Turn.AddTurnShot(b, t != 0);
            // The combo of this shot counts from here: a shot that bursts nothing earns no bonus.
            if (t != 0) ms?.Scoring.ResetShotCounters();
        }
        if (loseMove) LevelData.SpendShot();

        ms?.boxCatapult?.GetComponent<Square>()?.HideAimBoost();
        ms?.destroyingBalls.Clear();

        touchTheBorder = touchedBorder;
        targetBall = target;
        var final = ms is null ? Vector3.Zero : shotAim.Target;
        // The predicted cell belongs to the main line; the extra shots of a triple find their own.
        if (b.num != 0) final = Vector3.Zero;
        // The shot heads for the ghost's cell, where that cell is now and, should the board still
        // be moving (a late grid movement), wherever it goes while the shot flies.
        finalCell = null;
        if (final != Vector3.Zero && shotAim.Cell is { IsAlive: true } ghostCell
            && Vector3.Distance(ghostCell.gameObject.position, final) < 1.5f)
        {
            finalCell = ghostCell;
            final = ghostCell.gameObject.position;
        }
        finalPosition = targetBall is not null && final != Vector3.Zero ? final : Vector3.Zero;
        if (b.num == 0) ms?.Turn.Promise(finalPosition != Vector3.Zero ? finalCell : null, b);
        // Against the top wall the ghost shows the top cell the shot will stick in: it keeps that cell.
        topCell = ms is not null && shotAim.Lines[b.num].TopCell is { IsAlive: true } top && (b.num != 0 || shotAim.Cell == top) ? top : null;
        b.NotSorting = false;
        BallEvents.RaiseThrew();

        if (ms is not null && b.PowerUp == Powerups.TRIPLE && ms.Launcher.lauchingBall == b)
            LaunchTripleExtras(ms, worldPos, aimed);

        var aim = worldPos;
        if (targetBall is not null && !touchTheBorder && final != Vector3.Zero) aim = final;
        // A shot aimed at its own place (and at no cell there) would never move: it goes straight up instead.
        if (aim != finalPosition && new Vector2(aim.X - b.gameObject.position.X, aim.Y - b.gameObject.position.Y).Length() < 0.05f)
            aim = b.gameObject.position + new Vector3(0f, 5f, 0f);

        launched = true;
        var sb = SoundBase.Instance;
        if (sb is not null && sb.swish.Length > 3) sb.PlaySound(sb.swish[3]);

        var pos = b.gameObject.position;
        mTouchOffsetX = aim.X - pos.X;
        mTouchOffsetY = aim.Y - pos.Y;
        float ang = MathF.Atan2(mTouchOffsetY, mTouchOffsetX);
        xOffset = MathF.Cos(ang);
        yOffset = MathF.Sin(ang);
        speed = new Vector2(xOffset, yOffset);

        if (b.circleCollider is not null) b.circleCollider.enabled = true;
        // In flight the shot is its circle alone, the shape the aim line swept: its square box
        // reaches further at the corners and would stick it to a bubble the line passed by.
        // The box comes back when the shot stops and becomes a board bubble.
        if (b.boxCollider is not null && b.circleCollider is not null) b.boxCollider.enabled = false;
        this.target = aim;
        setTarget = true;
        startTime = Time.time;
        dropTarget = pos;
        if (InitScript.Instance is { } init) init.BoostActivated = false;
        ms?.Turn.ShotStarted(b);

        b.rb ??= b.GetComponent<Rigidbody2D>();
        if (b.rb is not null)
        {
            b.rb.velocity = Vector2.Zero;
            startPos = pos;
            var f = aim - dropTarget;
            b.rb.AddForce(new Vector2(f.X, f.Y) * 10f, ForceMode2D.Force);
        }
        else startPos = pos;
        b.StartCoroutine(b.Landing.DetectSquare(speed));
    }

    /// <summary>The two extra shots of a triple: they fly along lines 1 and 2 and cost no move.</summary>
    private void LaunchTripleExtras(mainscript ms, Vector3 worldPos, AimRecord aimed)
    {
        var cb = creatorBall.Instance ?? ms.creatorBall;
        if (cb is null) return;
        for (int i = 1; i <= 2; i++)
        {
            var extra = cb.createBall(b.gameObject.position, ItemColor.random, false, 1, null);
            extra.num = i;
            extra.Flight.lead = this;
            extra.SetupBall(true, 1, b.itemKind);
            extra.PowerUp = Powerups.TRIPLE;
            if (extra.circleCollider is not null) extra.circleCollider.enabled = false;
            // A line that met a wall aims at its wall point; one that ended on a bubble aims at its end.
            if (aimed.ExtraLinesFresh)
            {
                var line = aimed.Lines[i];
                var aimAt = line.MetWall ? line.WallPoint : line.End;
                extra.StartBall(new Vector3(aimAt, 0), aimed, line.OnBall, line.OffWall, false);
            }
            else
            {
                // No extra lines were drawn for this aim: left at the launcher, the extra shots
                // would never move and the turn would never end. They fly beside the main shot.
                var beside = new Vector3(worldPos.X + (i == 1 ? DrawLine.TripleSpread : -DrawLine.TripleSpread), worldPos.Y, 0f);
                extra.StartBall(beside, aimed, null, false, false);
            }
        }
    }

    // ---------- flight ----------

    /// <summary>One physics step of the flight.</summary>
    public void Step(mainscript? ms)
    {
        var go = b.gameObject;
        if (go.position == target)
        {
            if (setTarget) triggerEnter();
        }
        else if (setTarget)
        {
            if (b.Landing.stopedBall) triggerEnter();
            else if (!isPaused && (ms?.dropDownTime ?? 0f) < Time.time)
            {
                var rb = b.rb;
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
        var p = b.gameObject.position;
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
            b.Invoke(CanceltouchedSide, 0.1f);
            SwitchVelocity();
            NTutorialManager.Instance?.OnWallCollisionOccured();
        }
    }

    public void SwitchVelocity()
    {
        target = target with { X = -target.X };
        if (b.rb is not null && b.rb.IsAlive) b.rb.velocity = new Vector2(-b.rb.velocity.X, b.rb.velocity.Y);
        if (touchTheBorder && targetBall is not null && finalPosition != Vector3.Zero)
        {
            target = finalPosition;
            var delta = finalPosition - b.gameObject.position;
            var d = delta == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(delta);
            if (d == Vector3.Zero)
            {
                finalPosition = Vector3.Zero;
                if (targetBall.IsAlive) b.gameObject.position = targetBall.gameObject.position;
            }
            if (b.rb is not null && b.rb.IsAlive) b.rb.velocity = new Vector2(d.X, d.Y) * 10f;
        }
    }

    public void CanceltouchedSide() => touchedSide = false;

    // What the aim line showed when the shot left; the shot reads nothing else of it in flight.
    private AimRecord? shotAim;
    // The flight of the main shot of the triple this bubble is an extra shot of.
    private ShotFlight? lead;
    // This shot has stopped: the top cell its line ended on is no longer aimed at (for the extra shots too).
    private bool topTaken;

    /// <summary>The main line does not end on a top cell that is still aimed at: bubbles stop the shot.</summary>
    private bool NoTopCellAimed => shotAim is null || shotAim.Main.TopCell is null || (lead ?? this).topTaken;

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
        if (b.rb is not null && b.rb.IsAlive)
        {
            var d = new Vector2(now.X, now.Y) - b.gameObject.position2;
            if (d != Vector2.Zero) b.rb.velocity = Vector2.Normalize(d) * MathF.Max(b.rb.velocity.Length(), MinShotSpeed);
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
        if (mainscript.Instance is not null && !NoTopCellAimed) return false;
        float step = (b.rb is not null && b.rb.IsAlive ? b.rb.velocity.Length() : MaxShotSpeed) * Time.fixedDeltaTime;
        var d = finalPosition - b.gameObject.position;
        return new Vector2(d.X, d.Y).Length() <= MathF.Max(step, 0.01f);
    }

    /// <summary>The shot meets the bubble its preview ended on: it takes the predicted cell (or a transparent bubble's place) and stops.</summary>
    private void ArriveOnTarget(Ball other)
    {
        if (other.color == ItemColor.TRANSPARENT)
        {
            // The shot takes the glass bubble's cell, the one its ghost showed.
            var glassCell = other.square is { IsLauncherSlot: false } gc && gc.BusyRaw == other ? gc : null;
            b.gameObject.position = glassCell?.gameObject.position ?? other.gameObject.position;
            other.destroy(false, null, null);
            glassCell?.ReleaseWithoutSetup();
        }
        else if (finalPosition != Vector3.Zero)
        {
            b.gameObject.position = finalPosition;
        }
        StopBall(true, other);
    }

    // ---------- contacts ----------

    public void OnShotContact(Collider2D other)
    {
        var ms = mainscript.Instance;
        if (ms is null || !b.IsAlive) return;
        var obj = other.gameObject;
        string me = b.gameObject.name;
        bool noReverse = NoTopCellAimed;

        if (obj.name.Contains(SceneNames.BallNamePart, StringComparison.Ordinal) && setTarget
            && !me.Contains(SceneNames.BugNamePart, StringComparison.Ordinal) && noReverse)
        {
            var otherBall = obj.GetComponent<Ball>();
            if (otherBall is null || otherBall == b || otherBall.enabled) return;
            if (TargetGone) ForgetTarget();
            if (obj.tag == Tags.black_hole && mainscript.GetCurrentGameStatus() == GameState.Playing)
            {
                SoundBase.Instance?.PlaySound(SoundBase.Instance.black_hole);
                // What the controller's single destroy does for a bubble that is not a light.
                b.Invoke(() =>
                {
                    mainscript.Instance?.Scoring.ResetBounces();
                    b.destroy(false, null, null);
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
            if (obj.GetComponent<Ball>() is { } prey && prey.color == b.color) GameObject.Destroy(obj);
            return;
        }

        if (obj.name == SceneNames.TopBorder && setTarget && !b.Landing.findMesh
            && LevelData.GetTarget() is TargetType.Top or TargetType.RescuePets)
        {
            stoppedAtTop = true;
            StopBall(true, null);
        }
    }

    // ---------- stopping ----------

    /// <summary>The shot stops: it is no longer flying, and (with <paramref name="pulltoMesh"/>) looks for its cell.</summary>
    public void StopBall(bool pulltoMesh, Ball? otherBall)
    {
        var ms = mainscript.Instance;
        launched = true;
        ms?.Turn.ShotStopped(b);
        mainscript.lastBall = b.gameObject.position;
        var onLine = ms is null ? null : shotAim?.Lines[b.num].OnBall;
        if (onLine is not null && onLine.IsAlive) ShotLanding.WakeCellsAround(onLine.square);
        else if (otherBall is not null) ShotLanding.WakeCellsAround(otherBall.square);
        setTarget = false;
        ms?.Turn.TurnShotStopped(b);
        target = Vector3.Zero;
        if (b.rb is not null && b.rb.IsAlive) b.rb.velocity = Vector2.Zero;
        b.Landing.BeginSearch();
        if (b.boxCollider is not null)
        {
            b.boxCollider.offset = Vector2.Zero;
            b.boxCollider.size = new Vector2(0.6f, 0.6f);
            if (!b.Destroyed) b.boxCollider.enabled = true;
        }
        trail.Stop();
        if (pulltoMesh)
        {
            // The top cell goes with the search; the shot is done with it.
            var top = topCell;
            topCell = null;
            b.StartCoroutine(b.Landing.pullToMesh(otherBall, () => { }, top, stoppedAtTop));
        }
        topTaken = true;
        if (ms is not null) DrawLine.ShotStopped(b.num);
    }

    // ---------- escape ----------

    public void EscapeRules()
    {
        var y = b.gameObject.position.Y;
        if (y < -7f)
        {
            LoseShot();
            GameObject.Destroy(b.gameObject);
            return;
        }
        if (y > 10f && setTarget)
        {
            var container = mainscript.Instance?.Balls ?? GameObject.Find(SceneNames.Balls);
            if (container is null) return;
            if (container.childCount == 0) { LoseShot(); b.destroy(false, null, null); }
            else if (container.GetChild(0).position.Y < y) StopBall(true, null);
            // Past the top of a board that hangs higher (a turned disc): the shot is lost.
            else if (y > 14f) { LoseShot(); setTarget = false; GameObject.Destroy(b.gameObject); }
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
        ms.Turn.ShotGone(b);
        ms.Turn.TurnShotStopped(b);
        creatorBall.Instance?.GridMovementFinished(b.turn);
    }

    /// <summary>Farthest a shot's centre may go past the turn line before it is put back (a normal turn stays within one step of it).</summary>
    private const float WallSlack = 0.6f;

    /// <summary>
    /// A shot that got past a side wall (it missed its turn) is put back on the wall line,
    /// heading inwards, so it can still find the board.
    /// </summary>
    private void KeepBetweenWalls()
    {
        var p = b.gameObject.position;
        float limit = (p.X < 0f ? -leftBorder : rightBorder) + WallSlack;
        // Looked at one step ahead, so the shot is never seen beyond the limit.
        float nextX = p.X + (b.rb is not null && b.rb.IsAlive ? b.rb.velocity.X * Time.fixedDeltaTime : 0f);
        if (MathF.Abs(p.X) <= limit && MathF.Abs(nextX) <= limit) return;
        float side = MathF.Sign(p.X);
        b.gameObject.position = p with { X = side * (limit - WallSlack) };
        if (b.rb is not null && b.rb.IsAlive && MathF.Sign(b.rb.velocity.X) == side) b.rb.velocity = b.rb.velocity with { X = -b.rb.velocity.X };
        ForgetTarget();
        target = AheadOfFlight();
        touchedSide = false;
    }

    /// <summary>A point well ahead along the flight, which the wall and bottom tests read for the heading.</summary>
    private Vector3 AheadOfFlight()
    {
        var v = b.rb is not null && b.rb.IsAlive && b.rb.velocity != Vector2.Zero ? b.rb.velocity : new Vector2(0f, 1f);
        // A shot without a target climbs: heading down it would only be lost off the bottom.
        if (v.Y <= 0f)
        {
            v = v with { Y = MathF.Max(-v.Y, ClimbFloor) };
            if (b.rb is not null && b.rb.IsAlive) b.rb.velocity = v;
        }
        var d = Vector2.Normalize(v) * 30f;
        var p = b.gameObject.position;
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

}
