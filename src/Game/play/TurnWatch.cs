using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;

namespace QuillonDrift.Play;

/// <summary>
/// The end-of-turn checks of the play controller: the turn's shots as the bubbles report them, the
/// work a shot set going, bubbles lost off the board, and the win and out-of-moves checks.
/// </summary>
public sealed class TurnWatch
{
    private readonly mainscript ms;

    internal TurnWatch(mainscript owner) => ms = owner;

    /// <summary>The shot in flight; none means no shot is flying.</summary>
    public Ball? newBall { get; internal set; }
    public Ball? newBall2 { get; private set; }
    public Ball? checkBall { get; private set; }
    internal Ball? latestLaunchedBall { get; private set; }

    /// <summary>The shot left the launcher: it is this turn's shot until it settles or is lost.</summary>
    public void ShotStarted(Ball shot) { newBall = shot; newBall2 = shot; }
    /// <summary>The shot has settled on its cell and waits for its match check.</summary>
    public void ShotSettled(Ball shot) => checkBall = shot;
    /// <summary>The settled shot's match check has run.</summary>
    public void MatchChecked() => checkBall = null;
    /// <summary>The shot stopped against the grid.</summary>
    public void ShotStopped(Ball shot) => latestLaunchedBall = shot;
    /// <summary>The shot is gone (lost off the board): nothing of it is in flight any more.</summary>
    public void ShotGone(Ball shot)
    {
        if (newBall == shot) newBall = null;
        if (newBall2 == shot) newBall2 = null;
        checkBall = null;
    }
    /// <summary>The floating check is under way: the second shot is forgotten unless it still flies (a later shot may already be in the air).</summary>
    internal void ForgetSecondShotUnlessFlying()
    {
        if (newBall2 is not { setTarget: true }) newBall2 = null;
    }
    /// <summary>The floating check has moved the grid: the shot is forgotten unless it still flies.</summary>
    internal void ForgetShotUnlessFlying()
    {
        if (newBall is not { setTarget: true }) newBall = null;
    }
    /// <summary>No shot is in flight or waiting any more (a wormhole took it).</summary>
    public void ShotsCleared() { checkBall = null; newBall = null; newBall2 = null; }

    /// <summary>A bubble with no parent that has fallen this low is out of the game for good.</summary>
    public const float LostBubbleHeight = -16f;
    private readonly List<Ball> unparented = new();

    /// <summary>A bubble left the grid's tree (it started to fall): it is watched until it is gone.</summary>
    public void WatchUnparented(Ball b)
    {
        if (!unparented.Contains(b)) unparented.Add(b);
    }

    /// <summary>
    /// Bubbles that lost their parent and fell far below the floor (a fall whose tween was stopped)
    /// are destroyed; a falling bubble's own frame callbacks are off, so the look is from here.
    /// </summary>
    internal void DestroyLostBubbles()
    {
        for (int i = unparented.Count - 1; i >= 0; i--)
        {
            var b = unparented[i];
            if (!b.IsAlive) { unparented.RemoveAt(i); continue; }
            var go = b.gameObject;
            if (go.Parent is null && go.position.Y <= LostBubbleHeight)
            {
                GameObject.Destroy(go);
                unparented.RemoveAt(i);
            }
        }
    }

    // ---------- what a shot set going ----------

    // Power-up work (vines, waves, blasts, bursts) and floating checks that have not yet moved the grid.
    private readonly List<Sequence> powerUpWork = new();
    private readonly List<(Sequence seq, StrongBox<bool> moved)> checksBeforeMove = new();

    /// <summary>A floating check is the turn's work until <paramref name="moved"/> says it has moved the grid.</summary>
    internal void TrackCheckBeforeMove(Sequence seq, StrongBox<bool> moved) => checksBeforeMove.Add((seq, moved));
    private int turnEndWatched = -1;

    /// <summary>Counts <paramref name="seq"/> as work of the turn until it ends.</summary>
    internal Sequence TrackWork(Sequence seq)
    {
        if (seq.IsRunning) powerUpWork.Add(seq);
        return seq;
    }

    /// <summary>A vine, a wave, a blast or a burst is still at work.</summary>
    private bool PowerUpWorkRunning
    {
        get
        {
            powerUpWork.RemoveAll(s => !s.IsRunning);
            return powerUpWork.Count > 0;
        }
    }

    /// <summary>
    /// The turn cannot end yet: power-up work is running, or a floating check has not moved the
    /// grid yet (its movement ends the turn once everything is done).
    /// </summary>
    public bool TurnWorkRunning
    {
        get
        {
            checksBeforeMove.RemoveAll(c => c.moved.Value || !c.seq.IsRunning);
            return checksBeforeMove.Count > 0 || PowerUpWorkRunning;
        }
    }

    /// <summary>
    /// A turn's end came while its work still ran. The floating check that the work ends with
    /// moves the grid and ends the turn; should none come, this ends it once the work is over.
    /// </summary>
    internal void EndTurnWhenWorkDone(int turn)
    {
        if (turnEndWatched == turn) return;
        turnEndWatched = turn;
        ms.StartCoroutine(EndTurnWhenWorkDoneCor(turn));
    }

    /// <summary>Longest a grid movement takes, with its start: the safety net waits this long after the work.</summary>
    public const float TurnEndSafety = 5f;

    private IEnumerator EndTurnWhenWorkDoneCor(int turn)
    {
        yield return new WaitWhile(() => TurnWorkRunning);
        yield return new WaitForSeconds(TurnEndSafety);
        if (turnEndWatched == turn) turnEndWatched = -1;
        GameEvent.Instance?.EndTurn(turn);
    }

    /// <summary>A bubble still falls (or a freed character still flies): it has points or a goal to bring.</summary>
    public bool FallsUnderWay
    {
        get
        {
            foreach (var b in unparented)
                if (b.IsAlive && !b.destroyStarted && (b.falling || b.flyStarted) && Time.time <= b.fallEndsAt) return true;
            return false;
        }
    }

    /// <summary>
    /// Something the player set going may still change the result: a shot, a hold, power-up work,
    /// a floating check, a grid movement, a fall, a pending destruction or points on their way.
    /// Out of moves waits for all of it.
    /// </summary>
    public bool PlayStillUnderWay =>
        ms.block || newBall is not null || newBall2 is not null || turnShots.Any(InTheAir) || TurnWorkRunning
        || (ms.creatorBall?.levelMoving ?? false) || FallsUnderWay || ms.Scoring.PointsInFlight > 0 || WaitForDestroyComponent.AnyPending();

    // The cell the ghost showed for the turn's main shot, kept for it while it is on its way.
    private Square? promisedCell;
    private Ball? promisedTo;

    /// <summary>The main shot of a turn heads for <paramref name="cell"/>, the cell its ghost showed.</summary>
    public void Promise(Square? cell, Ball shot) { promisedCell = cell; promisedTo = shot; }

    /// <summary>The cell is promised to a main shot still on its way, not to <paramref name="asker"/>.</summary>
    public bool IsPromisedToAnother(Square cell, Ball asker) =>
        cell == promisedCell && promisedTo is { IsAlive: true } owner && owner != asker && (owner.setTarget || owner.findMesh);

    /// <summary>The shots of the current turn (the shot and the extra bubbles of a triple).</summary>
    private readonly List<Ball> turnShots = new();

    private static bool InTheAir(Ball b) => b.IsAlive && !b.destroyStarted && b.setTarget;

    /// <summary>A shot left the launcher for <paramref name="turn"/>; a new turn forgets the shots of the last.</summary>
    public void AddTurnShot(Ball shot, bool newTurn)
    {
        if (newTurn) turnShots.Clear();
        turnShots.Add(shot);
    }

    /// <summary>A shot of the turn has stopped; the turn has landed once none of its shots is in the air.</summary>
    public void TurnShotStopped(Ball shot)
    {
        if (turnShots.Any(InTheAir)) return;
        GameEvent.Instance?.ShotLanded(shot.turn);
    }

    /// <summary>
    /// A shot destroyed in the air (a blast through the cells it crossed, a wormhole's tween) never
    /// lands, and nothing else would end its turn: its turn ends here. A dead bubble is never the
    /// shot in flight either.
    /// </summary>
    internal void EndTurnOfVanishedShot()
    {
        if (newBall is not null && !newBall.IsAlive) newBall = null;
        if (newBall2 is not null && !newBall2.IsAlive) newBall2 = null;
        var ge = GameEvent.Instance;
        if (ge is null || ge.GameStatus != GameState.BlockedGame || ge.LandedTurn >= ge.Turn) return;
        if (turnShots.Any(InTheAir)) return;
        if (newBall is not null && newBall.destroyStarted) newBall = null;
        if (newBall2 is not null && newBall2.destroyStarted) newBall2 = null;
        checkBall = null;
        int turn = ge.Turn;
        ge.ShotLanded(turn);
        ms.creatorBall?.GridMovementFinished(turn);
    }

    // ---------- level end ----------

    /// <summary>A met goal with a star starts the win; no shots left with nothing under way is out of moves.</summary>
    internal void CheckLevelEnd()
    {
        var ge = GameEvent.Instance;
        if (ge is not null)
        {
            var st = ge.GameStatus;
            // Circular levels count their freed centre like any other goal, so they can be won too.
            // A goal met while the out-of-moves offer comes up is a win all the same.
            if (LevelData.CheckTargetComplete()
                && (st is GameState.Playing or GameState.BlockedGame or GameState.OutOfMoves or GameState.PreFailed) && !ge.winStarted)
                ge.Fire(GameStep.WinStarted);
            // Out of moves only once nothing the player set going is still under way: a vine, a
            // fall or points in flight may yet bring the goal or the star the win needs.
            else if (st == GameState.Playing && LevelData.LimitAmount <= 0 && !PlayStillUnderWay
                     && !LevelData.CheckTargetComplete())
                ge.Fire(GameStep.OutOfMoves);
        }
    }
}
