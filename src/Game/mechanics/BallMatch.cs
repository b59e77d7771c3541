using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Tutorial;

namespace QuillonDrift.Mechanics;

/// <summary>
/// A board bubble's neighbours and its colour group: the links to the bubbles around it, the match
/// check from a settled shot, and the lights and clouds a check sets off.
/// </summary>
internal sealed class BallMatch
{
    private readonly Ball self;

    public BallMatch(Ball ball) => self = ball;

    public const float LinkRadius = 0.5f;
    public const float DirectNeighbourDistance = 0.9f;
    public const float ChainRadius = 1f;

    // One scratch buffer is enough for the linking pass: it does not recurse.
    private static readonly Collider2D[] linkScratch = new Collider2D[32];

    /// <summary>Smallest group that bursts: 3, or 2 for a multicolour shot.</summary>
    public int MinimumGroup => self.colorBoost ? 2 : 3;

    /// <summary>Item types that take part in colour groups.</summary>
    public static bool IsMatchType(ItemTypes t) =>
        t is ItemTypes.Simple or ItemTypes.Cub or ItemTypes.Tiko or ItemTypes.Bramo or ItemTypes.Minzel;

    public Vector2 Position2
    {
        get { var p = self.gameObject.position; return new Vector2(p.X, p.Y); }
    }

    public float DistanceTo(Ball other) => Vector2.Distance(Position2, other.Match.Position2);

    /// <summary>Links the bubbles overlapping a small circle around this one (at most 8).</summary>
    public void connectNearBalls()
    {
        int n = Physics2D.OverlapCircleNonAlloc(Position2, LinkRadius, linkScratch, Layers.BallMask);
        self.nearBalls.Clear();
        for (int i = 0; i < n; i++)
        {
            var b = linkScratch[i].gameObject.GetComponent<Ball>();
            linkScratch[i] = null!;
            if (b is null || b == self || self.nearBalls.Contains(b)) continue;
            if (self.nearBalls.Count <= 7) self.nearBalls.Add(b);
        }
    }

    /// <summary>Match check from a settled bubble; the floating check follows when it is done.</summary>
    public void DestroyMatchColors()
    {
        var ms = mainscript.Instance;
        // The floating check and its grid movement belong to the turn of this shot (or of the latest
        // landed shot, for a bubble that was never fired): they can end no later turn.
        int t = self.turn != 0 ? self.turn : GameEvent.Instance?.LandedTurn ?? 0;
        checkNearestColor(() => ms?.Sweep.SeekAndDestroyAloneBall(t));
        ms?.Turn.MatchChecked();
    }

    /// <summary>The other bubble counts as this colour: a multicolour shot takes anything, a wildcard goes with every colour.</summary>
    public bool ColorComparision(Ball other, ItemColor c) =>
        self.colorBoost || other.color == c || other.color == ItemColor.WILD_BUBBLE;

    /// <summary>Bubbles on the board that would join a group of <paramref name="c"/> started from this one.</summary>
    public List<GameObject> FindBallsByColor(ItemColor c)
    {
        var found = new List<GameObject>();
        foreach (var go in GameObject.FindGameObjectsWithTag(Tags.Ball))
        {
            if (!go.IsAlive) continue;
            var b = go.GetComponent<Ball>();
            // A bubble hidden for destruction but not yet removed is no longer on the board.
            if (b is null || b.Destroyed) continue;
            if (ColorComparision(b, c) && Ball.IsMatchType(b.itemType)) found.Add(go);
        }
        return found;
    }

    /// <summary>Collects the group of this bubble's colour and bursts it when it is big enough; then <paramref name="callback"/>.</summary>
    public void checkNearestColor(Action? callback)
    {
        var ms = mainscript.Instance;
        if (self.Destroyed || self.destroyStarted)
        {
            callback?.Invoke();
            return;
        }
        // The settled shot's second match can run before the first burst has removed anything.
        // It then finds the same group: it still waits for that burst (the floating check must
        // come after it), but the group is not counted again.
        bool alreadyBursting = ms is not null && ms.destroyingBalls.Contains(self);
        var group = new List<Ball> { self };
        foreach (var go in FindBallsByColor(self.color))
        {
            var b = go.GetComponent<Ball>()!;
            float d = DistanceTo(b);
            if (d > 0f && d <= DirectNeighbourDistance)
            {
                group.Add(b);
                b.Match.checkNextNearestColor(group, 0);
            }
        }

        int min = MinimumGroup;
        if (ms is not null && !alreadyBursting)
        {
            ms.Sweep.PrepareToDestroy(group.Count);
            if (group.Count < min)
            {
                ms.Scoring.CountBounce();
            }
            ms.Sweep.DropDownDone();
        }
        FindLight(self.gameObject);

        if (group.Count < min || ms is null)
        {
            callback?.Invoke();
            return;
        }
        if (!alreadyBursting)
        {
            NTutorialManager.Instance?.OnBubblesMatched(self.color);
            ms.Scoring.CountCombo();
        }
        ms.Sweep.destroyBallsArray(group, 0.00001f, false, callback);
    }

    /// <summary>One step of the group search: same-coloured bubbles around this one, depth first.</summary>
    public void checkNextNearestColor(List<Ball> group, int counter)
    {
        var own = self.color;
        foreach (var col in Physics2D.OverlapCircleAll(Position2, ChainRadius, Layers.BallMask))
        {
            var b = col.gameObject.GetComponent<Ball>();
            if (b is null || b.Destroyed) continue;
            if (b.color != own || !Ball.IsMatchType(b.itemType)) continue;
            if (DistanceTo(b) > ChainRadius || group.Contains(b)) continue;
            group.Add(b);
            b.Match.checkNextNearestColor(group, counter + 1);
        }
    }

    /// <summary>Special neighbours react to a colour check: lights go off, clouds change colour.</summary>
    public void FindLight(GameObject? activatedByBall)
    {
        var ms = mainscript.Instance;
        if (ms is null || mainscript.GetCurrentGameStatus() != GameState.Playing) return;
        int n = Physics2D.OverlapCircleNonAlloc(Position2, LinkRadius, lightScratch, Layers.BallMask);
        var hits = lightScratch.AsSpan(0, n).ToArray();
        Array.Clear(lightScratch, 0, n);
        foreach (var col in hits)
        {
            if (mainscript.GetCurrentGameStatus() != GameState.Playing) break;
            var go = col.gameObject;
            if (go.tag == Tags.light)
            {
                var shot = activatedByBall;
                ms.Invoke(() =>
                {
                    ms.Sweep.DestroySingle(go, 0.00001f);
                    if (shot is not null) ms.Sweep.DestroySingle(shot, 0.00001f);
                }, 0.1f);
            }
            else if (go.tag == Tags.cloud)
            {
                go.GetComponent<ColorManager>()?.ChangeRandomColor();
            }
        }
    }

    private static readonly Collider2D[] lightScratch = new Collider2D[10];
}

