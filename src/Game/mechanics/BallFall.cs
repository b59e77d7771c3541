using System.Collections;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Mechanics;

/// <summary>
/// A loose bubble: the floating check's search from it, its fall to the floor, and the flight of a
/// freed character.
/// </summary>
internal sealed class BallFall
{
    private readonly Ball self;

    public BallFall(Ball ball) => self = ball;

    /// <summary>The bubble has come loose and is falling.</summary>
    public bool falling { get; private set; }

    public const float FlightSeconds = 0.9f;

    /// <summary>The rescue flight has started (it runs once, whether the character fell or was hit).</summary>
    public bool flyStarted { get; private set; }

    /// <summary>
    /// Anchored-or-not search from this bubble. True when it reaches the top (or the centre of a
    /// round level, or a bubble already known to be anchored): the bubbles collected in
    /// <paramref name="list"/> are then anchored too and the list is emptied. False leaves this
    /// bubble's whole loose group in the list.
    /// </summary>
    public bool checkNearestBall(List<Ball> list)
    {
        var ms = mainscript.Instance;
        if (IsAnchor() || (ms is not null && ms.Sweep.IsKnownAnchored(self)))
        {
            if (ms is not null) foreach (var b in list) ms.Sweep.MarkAnchored(b);
            list.Clear();
            return true;
        }
        list.Add(self);
        foreach (var n in self.nearBalls)
        {
            if (n is null || !n.IsAlive || n.gameObject.layer != Layers.Ball) continue;
            float d = self.Match.DistanceTo(n);
            if (d <= 0f || d > Ball.DirectNeighbourDistance || list.Contains(n)) continue;
            ms?.Sweep.CountLinkCheck();
            if (n.checkNearestBall(list)) return true;
        }
        return false;
    }

    /// <summary>Touches the top wall (within 0.5 below it); in a round level only the centre holds the grid.</summary>
    private bool IsAnchor()
    {
        if (LevelData.GetTarget() == TargetType.Round) return self.gameObject.tag == Tags.centerball;
        var top = mainscript.Instance?.Sweep.TopBorderObject ?? GameObject.Find(SceneNames.TopBorder);
        return top is not null && top.position.Y - self.gameObject.position.Y <= 0.5f;
    }

    /// <summary>Seconds a bubble falling from height <paramref name="y"/> takes to reach the floor.</summary>
    public static (float min, float max) FallDurationRange(float y) =>
        y >= 6f ? (3.3f, 4.2f) : y >= 3f ? (2.1f, 3.3f) : y >= 1.5f ? (1.8f, 2.7f) : (1.5f, 2.1f);

    /// <summary>Length of the last fall tween started on this bubble.</summary>
    public float fallDuration { get; private set; }

    /// <summary>
    /// When the fall (or the rescue flight) is over at the latest; a fall whose tween was
    /// stopped is not waited for past it.
    /// </summary>
    public float fallEndsAt { get; private set; }

    /// <summary>Lets the bubble drop to the floor, where it bursts and scores.</summary>
    public void StartFall()
    {
        if (falling) return;
        self.gameObject.tag = Tags.Destroy;
        self.enabled = false;
        if (self.square is not null && self.square.BusyRaw == self) self.square.Busy = null;

        var goal = LevelData.GetTarget();
        if (self.isTarget && goal == TargetType.Top) self.Destruction.CountTopGoal();
        else if (self.isTarget && goal == TargetType.RescuePets && self.IsPet) FlyToTarget();

        self.gameObject.SetParent(null, true);
        mainscript.Instance?.Turn.WatchUnparented(self);
        if (self.boxCollider is not null) { Component.Destroy(self.boxCollider); self.boxCollider = null; }
        if (self.circleCollider is not null) { Component.Destroy(self.circleCollider); self.circleCollider = null; }
        var body = self.rb ?? self.GetComponent<Rigidbody2D>();
        if (body is not null) { Component.Destroy(body); self.rb = null; }
        if (self.spriteRenderer is not null) self.spriteRenderer.sortingOrder += GameRandom.Range(54, 60);
        self.SortOverlays();

        // A freed character flies up and away instead; the fall would pull it down.
        if (!flyStarted)
        {
            var pos = self.gameObject.position;
            var floor = GameObject.Find(SceneNames.BottomBorder)?.position ?? new Vector3(0f, -6.8f, 0f);
            float dx = GameRandom.Range(-2.1f, 2.1f);
            float dy = GameRandom.Range(1.2f, 1.5f);
            var (lo, hi) = FallDurationRange(pos.Y);
            float t = GameRandom.Range(lo, hi);
            fallDuration = t;
            fallEndsAt = MathF.Max(fallEndsAt, Time.time + t + 0.5f);
            Tween.MoveTo(self.gameObject, new Vector3(pos.X - dx, floor.Y + dy, floor.Z), t, Ease.EaseOutBounce).OnComplete(DestroyFallBall);
            Tween.PunchScale(self.gameObject, new Vector3(2.1f, 2.1f, 0f), 1.5f, 0.7f * t);
        }
        falling = true;
    }

    /// <summary>A fallen bubble reaches the floor: it scores, then is destroyed (and scores again).</summary>
    public void DestroyFallBall()
    {
        self.PopupScore(self.scoreCombo * (self.itemKind?.score ?? 0), self.gameObject.position);
        // Stones and shells would otherwise stay on the floor for good.
        bool force = self.color == ItemColor.Unbreakable || self.itemType == ItemTypes.Breakable;
        self.destroy(force, null, null);
    }

    /// <summary>A freed character: its figure appears, the goal counts it, and the bubble flies off the top.</summary>
    public void FlyToTarget()
    {
        if (flyStarted) return;
        flyStarted = true;
        fallEndsAt = MathF.Max(fallEndsAt, Time.time + FlightSeconds + 0.5f);
        self.StartCoroutine(FlyToTargetCor());
    }

    private IEnumerator FlyToTargetCor()
    {
        var ms = mainscript.Instance;
        var start = self.gameObject.position;
        var t = self.itemType;
        if (ms is not null)
        {
            var figure = t switch
            {
                ItemTypes.Cub => ms.cubTemplate,
                ItemTypes.Tiko => ms.cubTemplate1,
                ItemTypes.Bramo => ms.cubTemplate2,
                ItemTypes.Minzel => ms.cubTemplate3,
                _ => null,
            };
            figure?.Instantiate(start with { Z = 0f });
            var hud = t switch
            {
                ItemTypes.Tiko => ms.tikoFreedHud,
                ItemTypes.Bramo => ms.bramoFreedHud,
                ItemTypes.Minzel => ms.minzelFreedHud,
                _ => null,
            };
            hud?.SetActive(true);
            if (Ball.IsPetType(t)) ms.expressionText?.Instantiate(start with { Z = 0f });
            if (t is ItemTypes.Tiko or ItemTypes.Bramo or ItemTypes.Minzel) ms.mLevelPetTargets.Remove(t);
        }

        if (self.spriteRenderer is not null)
        {
            self.spriteRenderer.enabled = true;
        }
        if (!LevelData.CheckTargetComplete()) LevelData.AddTargetCount(1);

        float begin = Time.time;
        while (true)
        {
            float elapsed = Time.time - begin;
            if (elapsed >= FlightSeconds)
            {
                GameObject.Destroy(self.gameObject);
                yield break;
            }
            float u = 0.45f * elapsed;
            self.gameObject.position = new Vector3(FlightX(start.X, u), FlightY(start.Y, u), 0f);
            self.gameObject.rotation -= 10f;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    // The flight path: x eases over to the right, y dips a little and then climbs off the top.
    internal static float FlightX(float x0, float u) => Curve.Evaluate(u, (0f, x0), (0.5f, 2.8f));
    internal static float FlightY(float y0, float u) => Curve.Evaluate(u, (0f, y0), (0.2f, y0 - 1f), (0.5f, 7.8f));
}
