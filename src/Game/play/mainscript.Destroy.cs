using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.UI;

namespace QuillonDrift.Play;

// Bursts, the floating check and the end of a turn.
public sealed partial class mainscript
{
    /// <summary>The top wall, looked up once per floating check (every bubble of the search reads it).</summary>
    public GameObject? TopBorderObject { get; internal set; }
    // Mirrors controlArray for quick look-ups on big boards.
    private readonly HashSet<Ball> controlSet = new();
    /// <summary>The centre of a round level has been freed and counted.</summary>
    public bool centreFreedCounted { get; private set; }

    internal bool IsKnownAnchored(Ball b) => controlSet.Contains(b);

    internal void MarkAnchored(Ball b)
    {
        if (controlSet.Add(b)) controlArray.Add(b);
    }

    // ---------- bursts ----------

    public Sequence destroyBallsArray(List<Ball> list, float speed, bool byPower, Action? callback) =>
        TrackWork(StartCoroutine(DestroyCor(list.Cast<Ball?>().ToList(), byPower, callback)));

    public Sequence destroyBallsArray(List<GameObject> list, float speed, bool byPower, Action? callback) =>
        TrackWork(StartCoroutine(DestroyCor(list.Select(g => g is not null && g.IsAlive ? g.GetComponent<Ball>() : null).ToList(), byPower, callback)));

    /// <summary>Bursts the bubbles one after another (one a frame); <paramref name="callback"/> when all have gone.</summary>
    public IEnumerator DestroyCor(List<Ball?> list, bool byPower, Action? callback)
    {
        var unique = new List<Ball>(list.Count);
        var seen = new HashSet<Ball>();
        foreach (var b in list)
            if (b is not null && seen.Add(b)) unique.Add(b);
        bounceCounter = 0;
        mDestroyBallsCount = unique.Count;
        calculateDamageAreaBounds(unique);
        if (list.Count > 10) CameraShake.Shake(0.12f);

        int n = 0;
        foreach (var b in unique)
        {
            if (!b.IsAlive) continue;
            if (!destroyingBalls.Contains(b)) destroyingBalls.Add(b);
            n++;
            if (n % 6 == 0 && SoundBase.Instance is { combo.Length: > 0 } sb)
                sb.PlaySound(sb.combo[GameRandom.Range(0, Math.Min(4, sb.combo.Length))]);
            yield return new WaitForSeconds(0.0001f);
            if (list.Count > 10 && GameRandom.Range(0, 10) > 5 && perfect is not null) perfect.SetActive(true);
            if (!b.IsAlive) continue;
            b.ScoreWith(1);
            b.destroy(byPower, null, null);
        }
        callback?.Invoke();
    }

    /// <summary>Extent of a burst group: the top-left and bottom-right corners around its bubbles.</summary>
    public void calculateDamageAreaBounds(IReadOnlyList<Ball> list)
    {
        bool any = false;
        foreach (var b in list)
        {
            if (b is null || !b.IsAlive) continue;
            var p = b.gameObject.position;
            if (!any)
            {
                // Start at the first bubble: starting at the origin would stretch every area to the middle of the screen.
                damageAreaTopBound = damageAreaBottomBound = new Vector2(p.X, p.Y);
                any = true;
                continue;
            }
            damageAreaTopBound = new Vector2(MathF.Min(damageAreaTopBound.X, p.X), MathF.Max(damageAreaTopBound.Y, p.Y));
            damageAreaBottomBound = new Vector2(MathF.Max(damageAreaBottomBound.X, p.X), MathF.Min(damageAreaBottomBound.Y, p.Y));
        }
        if (!any) damageAreaTopBound = damageAreaBottomBound = Vector2.Zero;
    }

    /// <summary>Destroys one bubble at once (a light also fires its lightning).</summary>
    public void DestroySingle(GameObject? obj, float speed)
    {
        bounceCounter = 0;
        if (obj is null || !obj.IsAlive) return;
        var ball = obj.GetComponent<Ball>();
        if (obj.tag == Tags.light)
        {
            if (SoundBase.Instance is { } sb) sb.PlaySound(sb.spark);
            DestroyLine(ball, false, null);
        }
        ball?.destroy(false, null, null);
    }

    /// <summary>Clears the board at a win: every bubble but the centre of a round level.</summary>
    public void destroyAllballs()
    {
        var parent = Balls ?? GameObject.Find(SceneNames.Balls);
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
        var seq = StartCoroutine(SeekAndDestroyAloneBallCor(turn, moved));
        if (seq.IsRunning && !moved.Value) checksBeforeMove.Add((seq, moved));
        return seq;
    }

    private IEnumerator SeekAndDestroyAloneBallCor(int turn, StrongBox<bool> moved)
    {
        // A later shot may already be in the air (a slow power-up's second check): it stays the shot.
        if (newBall2 is not { setTarget: true }) newBall2 = null;
        yield return new WaitForSeconds(Math.Max(countOfPreparedToDestroy / 500f, 0.0001f));
        DropLooseBalls();
        getBallsForMesh();
        dropingDown = false;
        moved.Value = true;
        creatorBall?.MoveLevelDown(turn);

        yield return WaitForEndOfFrame.Instance;
        yield return new WaitWhile(WaitForDestroyComponent.AnyPending);
        if (newBall is not { setTarget: true }) newBall = null;
        yield return new WaitForSeconds(mDestroyBallsCount + mFallBallsCounter > 3 ? 1.2f : 0.6f);
        SetColorsForNewBall();
    }

    /// <summary>One pass of the floating check: every bubble not connected to the top starts to fall.</summary>
    public void DropLooseBalls()
    {
        connectNearBallsGlobal();
        TopBorderObject = GameObject.Find(SceneNames.TopBorder);
        destringAloneBall = true;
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
        destringAloneBall = false;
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
        bounceCounter = 0;
        mFallBallsCounter += list.Count;
        foreach (var b in list.ToArray())
        {
            if (b is null) continue;
            if (!destroyingBalls.Contains(b)) destroyingBalls.Add(b);
            if (!b.Destroyed) b.StartFall();
        }
    }
}
