using System.Collections;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Mechanics;

// The floating check's per-bubble search, falling, and the flight of freed characters.
public sealed partial class Ball
{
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
        if (IsAnchor() || (ms is not null && ms.Sweep.IsKnownAnchored(this)))
        {
            if (ms is not null) foreach (var b in list) ms.Sweep.MarkAnchored(b);
            list.Clear();
            return true;
        }
        list.Add(this);
        foreach (var n in nearBalls)
        {
            if (n is null || !n.IsAlive || n.gameObject.layer != Layers.Ball) continue;
            float d = DistanceTo(n);
            if (d <= 0f || d > DirectNeighbourDistance || list.Contains(n)) continue;
            ms?.Sweep.CountLinkCheck();
            if (n.checkNearestBall(list)) return true;
        }
        return false;
    }

    /// <summary>Touches the top wall (within 0.5 below it); in a round level only the centre holds the grid.</summary>
    private bool IsAnchor()
    {
        if (LevelData.GetTarget() == TargetType.Round) return gameObject.tag == Tags.centerball;
        var top = mainscript.Instance?.Sweep.TopBorderObject ?? GameObject.Find(SceneNames.TopBorder);
        return top is not null && top.position.Y - gameObject.position.Y <= 0.5f;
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
        gameObject.tag = Tags.Destroy;
        enabled = false;
        if (square is not null && square.BusyRaw == this) square.Busy = null;

        var goal = LevelData.GetTarget();
        if (isTarget && goal == TargetType.Top) CountTopGoal();
        else if (isTarget && goal == TargetType.RescuePets && IsPet) FlyToTarget();

        gameObject.SetParent(null, true);
        mainscript.Instance?.Turn.WatchUnparented(this);
        if (boxCollider is not null) { Component.Destroy(boxCollider); boxCollider = null; }
        if (circleCollider is not null) { Component.Destroy(circleCollider); circleCollider = null; }
        var body = rb ?? GetComponent<Rigidbody2D>();
        if (body is not null) { Component.Destroy(body); rb = null; }
        if (spriteRenderer is not null) spriteRenderer.sortingOrder += GameRandom.Range(54, 60);
        SortOverlays();

        // A freed character flies up and away instead; the fall would pull it down.
        if (!flyStarted)
        {
            var pos = gameObject.position;
            var floor = GameObject.Find(SceneNames.BottomBorder)?.position ?? new Vector3(0f, -6.8f, 0f);
            float dx = GameRandom.Range(-2.1f, 2.1f);
            float dy = GameRandom.Range(1.2f, 1.5f);
            var (lo, hi) = FallDurationRange(pos.Y);
            float t = GameRandom.Range(lo, hi);
            fallDuration = t;
            fallEndsAt = MathF.Max(fallEndsAt, Time.time + t + 0.5f);
            Tween.MoveTo(gameObject, new Vector3(pos.X - dx, floor.Y + dy, floor.Z), t, Ease.EaseOutBounce).OnComplete(DestroyFallBall);
            Tween.PunchScale(gameObject, new Vector3(2.1f, 2.1f, 0f), 1.5f, 0.7f * t);
        }
        falling = true;
    }

    /// <summary>A fallen bubble reaches the floor: it scores, then is destroyed (and scores again).</summary>
    public void DestroyFallBall()
    {
        PopupScore(scoreCombo * (itemKind?.score ?? 0), gameObject.position);
        // Stones and shells would otherwise stay on the floor for good.
        bool force = color == ItemColor.Unbreakable || itemType == ItemTypes.Breakable;
        destroy(force, null, null);
    }

    /// <summary>A freed character: its figure appears, the goal counts it, and the bubble flies off the top.</summary>
    public void FlyToTarget()
    {
        if (flyStarted) return;
        flyStarted = true;
        fallEndsAt = MathF.Max(fallEndsAt, Time.time + FlightSeconds + 0.5f);
        StartCoroutine(FlyToTargetCor());
    }

    private IEnumerator FlyToTargetCor()
    {
        var ms = mainscript.Instance;
        var start = gameObject.position;
        var t = itemType;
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
            if (IsPetType(t)) ms.expressionText?.Instantiate(start with { Z = 0f });
            if (t is ItemTypes.Tiko or ItemTypes.Bramo or ItemTypes.Minzel) ms.mLevelPetTargets.Remove(t);
        }

        if (spriteRenderer is not null)
        {
            if (cubGui is not null) spriteRenderer.sprite = cubGui;
            spriteRenderer.enabled = true;
        }
        if (!LevelData.CheckTargetComplete()) LevelData.AddTargetCount(1);

        float begin = Time.time;
        while (true)
        {
            float elapsed = Time.time - begin;
            if (elapsed >= FlightSeconds)
            {
                GameObject.Destroy(gameObject);
                yield break;
            }
            float u = 0.45f * elapsed;
            gameObject.position = new Vector3(FlightX(start.X, u), FlightY(start.Y, u), 0f);
            gameObject.rotation -= 10f;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    // The flight path: x eases over to the right, y dips a little and then climbs off the top.
    internal static float FlightX(float x0, float u) => Curve.Evaluate(u, (0f, x0), (0.5f, 2.8f));
    internal static float FlightY(float y0, float u) => Curve.Evaluate(u, (0f, y0), (0.2f, y0 - 1f), (0.5f, 7.8f));
}

/// <summary>A smooth curve through keys, flat at the ends (like an editor curve with auto tangents).</summary>
internal static class Curve
{
    public static float Evaluate(float t, params (float time, float value)[] keys)
    {
        if (keys.Length == 0) return 0f;
        if (t <= keys[0].time) return keys[0].value;
        if (t >= keys[^1].time) return keys[^1].value;
        int i = 0;
        while (t > keys[i + 1].time) i++;
        var (t0, v0) = keys[i];
        var (t1, v1) = keys[i + 1];
        float h = t1 - t0;
        float m0 = Tangent(keys, i), m1 = Tangent(keys, i + 1);
        float s = (t - t0) / h;
        float s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * v0 + (s3 - 2 * s2 + s) * h * m0 + (-2 * s3 + 3 * s2) * v1 + (s3 - s2) * h * m1;
    }

    private static float Tangent((float time, float value)[] keys, int i)
    {
        if (i == 0 || i == keys.Length - 1) return 0f;
        return (keys[i + 1].value - keys[i - 1].value) / (keys[i + 1].time - keys[i - 1].time);
    }
}
