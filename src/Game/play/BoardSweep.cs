using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.UI;

namespace QuillonDrift.Play;

/// <summary>
/// The play controller's destruction bookkeeping: bursts one bubble after another, the floating
/// check that drops what no longer hangs, the anchoring search's marks and the grid drops.
/// </summary>
public sealed class BoardSweep
{
    private readonly mainscript ms;

    internal BoardSweep(mainscript owner) => ms = owner;

    public int countOfPreparedToDestroy { get; private set; }
    public bool dropingDown { get; private set; }
    private GameObject[] fixedBalls = Array.Empty<GameObject>();
    private readonly List<Ball> controlArray = new();
    public int arraycounter { get; private set; }

    /// <summary>The size of the group that is about to burst.</summary>
    public void PrepareToDestroy(int count) => countOfPreparedToDestroy = count;
    /// <summary>One more neighbour looked at by the anchoring check.</summary>
    public void CountLinkCheck() => arraycounter++;
    /// <summary>The drop of the bubbles that no longer hang is over.</summary>
    public void DropDownDone() => dropingDown = false;

    /// <summary>The top wall, looked up once per floating check (every bubble of the search reads it).</summary>
    public GameObject? TopBorderObject { get; internal set; }
    // Mirrors controlArray for quick look-ups on big boards.
    private readonly HashSet<Ball> controlSet = new();
    /// <summary>The centre of a round level has been freed and counted.</summary>
    private bool centreFreedCounted;

    internal bool IsKnownAnchored(Ball b) => controlSet.Contains(b);

    internal void MarkAnchored(Ball b)
    {
        if (controlSet.Add(b)) controlArray.Add(b);
    }

    // ---------- bursts ----------

    public Sequence destroyBallsArray(List<Ball> list, float speed, bool byPower, Action? callback) =>
        ms.Turn.TrackWork(ms.StartCoroutine(DestroyCor(list.Cast<Ball?>().ToList(), byPower, callback)));

    public Sequence destroyBallsArray(List<GameObject> list, float speed, bool byPower, Action? callback) =>
        ms.Turn.TrackWork(ms.StartCoroutine(DestroyCor(list.Select(g => g is not null && g.IsAlive ? g.GetComponent<Ball>() : null).ToList(), byPower, callback)));

    /// <summary>Bursts the bubbles one after another (one a frame); <paramref name="callback"/> when all have gone.</summary>
    public IEnumerator DestroyCor(List<Ball?> list, bool byPower, Action? callback)
    {
        var unique = new List<Ball>(list.Count);
        var seen = new HashSet<Ball>();
        foreach (var b in list)
            if (b is not null && seen.Add(b)) unique.Add(b);
        ms.Scoring.BurstStarted(unique.Count);
        ms.Scoring.calculateDamageAreaBounds(unique);
        if (list.Count > 10) CameraShake.Shake(0.12f);

        int n = 0;
        foreach (var b in unique)
        {
            if (!b.IsAlive) continue;
            if (!ms.destroyingBalls.Contains(b)) ms.destroyingBalls.Add(b);
            n++;
            if (n % 6 == 0 && SoundBase.Instance is { combo.Length: > 0 } sb)
                sb.PlaySound(sb.combo[GameRandom.Range(0, Math.Min(4, sb.combo.Length))]);
            yield return new WaitForSeconds(0.0001f);
            if (list.Count > 10 && GameRandom.Range(0, 10) > 5 && ms.perfect is { } perfect) perfect.SetActive(true);
            if (!b.IsAlive) continue;
            b.ScoreWith(1);
            b.destroy(byPower, null, null);
        }
        callback?.Invoke();
    }

    /// <summary>Destroys one bubble at once (a light also fires its lightning).</summary>
    public void DestroySingle(GameObject? obj, float speed)
    {
        ms.Scoring.ResetBounces();
        if (obj is null || !obj.IsAlive) return;
        var ball = obj.GetComponent<Ball>();
        if (obj.tag == Tags.light)
        {
            if (SoundBase.Instance is { } sb) sb.PlaySound(sb.spark);
            ms.PowerUps.DestroyLine(ball, false, null);
        }
        ball?.destroy(false, null, null);
    }

    /// <summary>Clears the board at a win: every bubble but the centre of a round level.</summary>
    public void destroyAllballs()
    {
        var parent = ms.Balls ?? GameObject.Find(SceneNames.Balls);
        if (parent is null) return;
        foreach (var ch in parent.Children.ToArray())
            if (ch.tag != Tags.centerball) ch.GetComponent<Ball>()?.destroy(false, null, null);
    }

    // ---------- floating check and end of turn ----------

    public Sequence SeekAndDestroyAloneBall() => SeekAndDestroyAloneBall(GameEvent.Instance?.LandedTurn ?? 0);

    /// <summary>The floating check of <paramref name="turn"/>; its grid movement ends that turn only.</summary>
    public Sequence SeekAndDestroyAloneBall(int turn)
    {
        // Until it has moved the grid, the check is work of the turn: the turn must not end before it.
        var moved = new StrongBox<bool>(false);
        var seq = ms.StartCoroutine(SeekAndDestroyAloneBallCor(turn, moved));
        if (seq.IsRunning && !moved.Value) ms.Turn.TrackCheckBeforeMove(seq, moved);
        return seq;
    }

    private IEnumerator SeekAndDestroyAloneBallCor(int turn, StrongBox<bool> moved)
    {
        // A later shot may already be in the air (a slow power-up's second check): it stays the shot.
        ms.Turn.ForgetSecondShotUnlessFlying();
        yield return new WaitForSeconds(Math.Max(countOfPreparedToDestroy / 500f, 0.0001f));
        DropLooseBalls();
        ms.getBallsForMesh();
        dropingDown = false;
        moved.Value = true;
        ms.creatorBall?.MoveLevelDown(turn);

        yield return WaitForEndOfFrame.Instance;
        yield return new WaitWhile(WaitForDestroyComponent.AnyPending);
        ms.Turn.ForgetShotUnlessFlying();
        yield return new WaitForSeconds(ms.Scoring.getTotalBallsDestroyed() > 3 ? 1.2f : 0.6f);
        ms.Launcher.SetColorsForNewBall();
    }

    /// <summary>One pass of the floating check: every bubble not connected to the top starts to fall.</summary>
    public void DropLooseBalls()
    {
        connectNearBallsGlobal();
        TopBorderObject = GameObject.Find(SceneNames.TopBorder);
        arraycounter = 0;
        controlArray.Clear();
        controlSet.Clear();
        // One list for the whole pass: it is emptied only when a search ends anchored.
        var loose = new List<Ball>();
        foreach (var go in GameObject.FindGameObjectsWithTag(Tags.Ball))
        {
            if (!go.IsAlive) continue;
            var b = go.GetComponent<Ball>();
            if (b is null || b.Destroyed || controlSet.Contains(b)) continue;
            if (b.nearBalls.Count > 6 || b.falling || b.enabled) continue;
            b.checkNearestBall(loose);
            if (loose.Count > 0) FallBalls(loose);
        }
        if (LevelData.GetTarget() == TargetType.Round) CheckCentreFreed();
    }

    /// <summary>A round level is won by freeing its centre: nothing left around it counts once.</summary>
    private void CheckCentreFreed()
    {
        if (centreFreedCounted) return;
        var centre = GameObject.FindWithTag(Tags.centerball)?.GetComponent<Ball>();
        if (centre is null) return;
        // The centre is tagged apart from the other bubbles, so the global linking passes it by.
        centre.connectNearBalls();
        if (centre.nearBalls.Any(n => n is not null && n.IsAlive && !n.falling && !n.Destroyed)) return;
        centreFreedCounted = true;
        LevelData.AddTargetCount(1);
    }

    /// <summary>Starts the fall of every bubble in the list (counting them all for the combo).</summary>
    public void FallBalls(List<Ball> list)
    {
        ms.Scoring.BallsDropped(list.Count);
        foreach (var b in list.ToArray())
        {
            if (b is null) continue;
            if (!ms.destroyingBalls.Contains(b)) ms.destroyingBalls.Add(b);
            if (!b.Destroyed) b.StartFall();
        }
    }

    public void connectNearBallsGlobal()
    {
        fixedBalls = GameObject.FindGameObjectsWithTag(Tags.Ball);
        foreach (var go in fixedBalls)
            if (go.layer == Layers.Ball) go.GetComponent<Ball>()?.connectNearBalls();
    }

    // ---------- grid drops (kept for the optional drop-down rule) ----------

    public void dropDown()
    {
        dropingDown = true;
        foreach (var go in GameObject.FindGameObjectsWithTag(Tags.Ball))
            if (go.layer == Layers.Ball) go.GetComponent<bouncer>()?.dropDown();
        ms.creatorBall?.createRow(0);
    }

    public void dropUp()
    {
        if (dropingDown) return;
        ms.creatorBall?.AddMesh();
        dropingDown = true;
        var b = ms.boxCatapult?.GetComponent<Square>()?.Busy;
        if (b is null) { dropingDown = false; return; }
        var path = GameObject.Find("NewBall");
        var points = path is null ? new List<Vector3> { b.gameObject.position } : path.Children.Select(c => c.position).ToList();
        Tween.MovePath(b.gameObject, points, 0.6f, Ease.Linear).OnComplete(() => b.mover?.OnMoveFinished());
    }
}
