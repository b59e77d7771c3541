using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;

namespace QuillonDrift.UI;

/// <summary>
/// Arrows at the top edge of the field pointing at goals the board has scrolled out of view:
/// one over each trapped character above the top bar, or one over the middle of a Top level's
/// goal row once it has gone up there.
/// </summary>
public sealed class GoalMarker : Component
{
    /// <summary>A goal bubble whose centre is higher than this is hidden under the top bar.</summary>
    public const float HiddenAbove = Grid.creatorBall.GoalVisibleTop + 0.3f;
    /// <summary>Where the arrows stand: just under the top bar.</summary>
    public const float MarkerY = Grid.creatorBall.GoalVisibleTop - 0.05f;
    public const int MaxMarkers = 4;
    /// <summary>Frames between two looks at the board: the goals move only when the grid scrolls.</summary>
    private const int LookEvery = 6;

    private readonly List<SpriteRenderer> markers = new();
    private int frame;

    /// <summary>The arrow, tip up, white-rimmed gold on a dark outline.</summary>
    public static Sprite Arrow => SpriteCache.Painted("goal_arrow", 56, 64, 120f, p =>
    {
        Vector2[] Shape(float g) => new Vector2[]
        {
            new(28, 4 - g), new(52 + g, 30 + g * 0.5f), new(37 + g, 30 + g * 0.5f), new(37 + g, 60 + g),
            new(19 - g, 60 + g), new(19 - g, 30 + g * 0.5f), new(4 - g, 30 + g * 0.5f),
        };
        p.Polygon(Shape(3.5f), Color.FromHex(0x2B1A10));
        p.Polygon(Shape(0), Color.FromHex(0xFFD23F));
        p.Polygon(new Vector2[] { new(28, 12), new(40, 26), new(33, 26), new(33, 54), new(28, 54) }, Color.white.WithAlpha(0.45f));
    }, new Vector2(0.5f, 0.05f));

    protected override void Start()
    {
        for (int i = 0; i < MaxMarkers; i++)
        {
            var go = new GameObject("GoalMarker" + i, gameObject);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Arrow;
            sr.sortingLayerName = "UI";
            sr.sortingOrder = 40;
            go.SetActive(false);
            markers.Add(sr);
        }
        Look();
    }

    protected override void Update()
    {
        if (++frame % LookEvery == 0) Look();
    }

    /// <summary>Where arrows are wanted now: the x of every hidden goal (a Top level's row counts as one).</summary>
    public static List<float> HiddenGoals()
    {
        var xs = new List<float>();
        HiddenGoals(xs);
        return xs;
    }

    /// <summary>Fills <paramref name="xs"/> with the hidden goals' x, sorted; allocates nothing (it runs every few frames).</summary>
    public static void HiddenGoals(List<float> xs)
    {
        xs.Clear();
        var goal = LevelData.GetTarget();
        var grid = Grid.creatorBall.Instance;
        if (goal == TargetType.Round || grid is null) return;
        float rowSum = 0f;
        int rowCount = 0;
        foreach (var sq in grid.squares)
        {
            var b = sq.Busy;
            if (b is null || !b.IsAlive || b.Destroyed || b.falling) continue;
            var p = b.gameObject.position;
            if (p.Y <= HiddenAbove) continue;
            if (goal == TargetType.RescuePets && b.IsPet) { if (!xs.Contains(p.X)) xs.Add(p.X); }
            else if (goal == TargetType.Top && b.isTarget && b.color != ItemColor.Unbreakable)
            {
                rowSum += p.X;
                rowCount++;
            }
        }
        if (rowCount > 0) xs.Add(rowSum / rowCount);
        xs.Sort();
    }

    private readonly List<float> wanted = new();

    private void Look()
    {
        var xs = wanted;
        HiddenGoals(xs);
        for (int i = 0; i < markers.Count; i++)
        {
            var go = markers[i].gameObject;
            bool on = i < xs.Count;
            if (on)
            {
                var want = new Vector3(Math.Clamp(xs[i], -3.4f, 3.4f), MarkerY, 0f);
                if (go.position != want) go.position = want;
            }
            if (go.activeSelf != on) go.SetActive(on);
        }
    }
}
