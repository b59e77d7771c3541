using System.Collections;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Tutorial;

namespace QuillonDrift.Grid;

/// <summary>Grid movement and cell upkeep: the grid slides so the lowest bubbles stay in view.</summary>
public sealed partial class creatorBall
{
    public void MoveLevelDown() => MoveLevelDown(GameEvent.Instance?.LandedTurn ?? 0);
    /// <summary>The end-of-turn movement of <paramref name="turn"/>.</summary>
    public void MoveLevelDown(int turn) => StartCoroutine(MoveUpDownCor(true, turn));
    /// <summary>The movement that shows the board when the level starts.</summary>
    public void MoveLevelAtStart() => StartCoroutine(MoveUpDownCor(true, 0, opening: true));
    public void MoveLevelUp() => StartCoroutine(MoveUpDownCor(false, GameEvent.Instance?.LandedTurn ?? 0));

    /// <summary>Seconds a movement of <paramref name="distance"/> takes.</summary>
    public static float MoveDuration(float distance) => distance switch
    {
        <= 0.5f => 0.5f,
        <= 1f => 1.5f,
        <= 3f => 2.1f,
        <= 6f => 3.3f,
        _ => 4.2f,
    };

    /// <summary>How far the grid must move so the lowest bubble at <paramref name="lowest"/> ends at its resting height.</summary>
    public static float ShiftFor(float lowest, bool inGameCheck) => (inGameCheck ? 1.5f : 2.5f) + (-1.9f - lowest);

    /// <summary>Highest centre a goal bubble may have to be seen clear of the top bar.</summary>
    public const float GoalVisibleTop = 4.8f;
    /// <summary>Lowest a bubble may rest at when the opening scroll is held back for the goal.</summary>
    public const float OpeningLowest = -1.9f;

    /// <summary>
    /// The opening scroll <paramref name="shift"/>, held back so the highest goal bubble
    /// (<paramref name="topGoal"/>) stays below the top bar, though never so far that the lowest
    /// bubble (<paramref name="lowest"/>) ends below <see cref="OpeningLowest"/>.
    /// </summary>
    public static float OpeningShift(float shift, float lowest, float topGoal)
    {
        if (shift <= 0f || float.IsNegativeInfinity(topGoal)) return shift;
        float keepGoal = GoalVisibleTop - topGoal;
        float keepLowest = OpeningLowest - lowest;
        return MathF.Min(shift, MathF.Max(keepGoal, keepLowest));
    }

    /// <summary>Seconds a tall board shows its top (its goals) before the opening pan.</summary>
    public const float PanHold = 1.2f;

    /// <summary>The opening scroll of <paramref name="shift"/> takes the highest goal (<paramref name="topGoal"/>) out of view: the board opens with a pan.</summary>
    public static bool Pans(float topGoal, float shift) => !float.IsNegativeInfinity(topGoal) && shift > 0f && topGoal + shift > GoalVisibleTop;

    /// <summary>The pan glides at an even pace a player can follow: 2.5 units a second, at least 1.5 s.</summary>
    public static float PanSeconds(float distance) => MathF.Max(1.5f, MathF.Abs(distance) / 2.5f);

    public IEnumerator MoveUpDownCor(bool inGameCheck, int turn, bool opening = false)
    {
        yield return new WaitForSeconds(0.1f);
        var ge = GameEvent.Instance;
        if (!inGameCheck) ge?.Fire(GameStep.GridMoveStarted);
        levelMoving = true;
        mainscript.Instance?.BlockGame(0);

        var heights = new List<float>();
        bool lowFound = false;
        float topGoal = float.NegativeInfinity;
        var ballParent = GameObject.Find(SceneNames.Balls);
        var top = GameObject.Find(SceneNames.TopBorder);
        // A circular level turns instead of scrolling: it stays where it was built.
        bool scrolls = LevelData.GetTarget() != TargetType.Round;
        if (ballParent is not null && scrolls)
        {
            foreach (var child in ballParent.Children.ToArray())
            {
                if (!child.IsAlive) continue;
                var b = child.GetComponent<Ball>();
                // A bubble at rest is measured by its cell: the hit ripple may still be pushing it about.
                float y = b?.square is { } cell && cell.BusyRaw == b && !b.falling ? cell.gameObject.position.Y : child.position.Y;
                if (b is not null && b.isTarget && !b.Destroyed) topGoal = MathF.Max(topGoal, y);
                if (!inGameCheck)
                {
                    if (y < -1.9f) heights.Add(y);
                    continue;
                }
                if (b is not null && b.Destroyed) continue;
                if (y > -1.9f && top is not null && top.position.Y > 5.0f) heights.Add(y);
                else if (y < -0.9f) { heights.Add(y); lowFound = true; }
            }
        }

        bool tweened = false;
        if (heights.Count > 0)
        {
            if (lowFound) AddMesh();
            heights.Sort();
            float m = heights[0];
            float d = ShiftFor(m, inGameCheck);
            // When the level starts the goal is on screen, unless the board is taller than the view.
            if (opening) d = OpeningShift(d, m, topGoal);
            var meshes = GameObject.Find(SceneNames.Meshes);
            if (meshes is not null)
            {
                var cur = meshes.position;
                var targetPos = cur with { Y = MathF.Max(cur.Y + d, 0.1f) };
                float duration = MoveDuration(MathF.Abs(targetPos.Y - cur.Y));
                // A board taller than the view opens on its goals, then pans down over the whole of it.
                bool pan = opening && Pans(topGoal, targetPos.Y - cur.Y);
                if (pan) yield return new WaitForSeconds(PanHold);
                Tween.MoveTo(meshes, targetPos, pan ? PanSeconds(targetPos.Y - cur.Y) : duration, pan ? Ease.EaseInOutSine : Ease.EaseInOutElastic)
                    .OnComplete(() => GridMovementFinished(turn));
                tweened = true;
            }
        }
        levelMoving = false;
        ge?.Fire(GameStep.GridPlanned);
        // With no tween planned nothing would end a turn: end it here so play never stays blocked.
        if (!tweened && inGameCheck) GridMovementFinished(turn);
    }

    /// <summary>The grid has stopped; ends the turn of the latest shot that has landed.</summary>
    public void GridMovementFinished() => GridMovementFinished(GameEvent.Instance?.LandedTurn ?? 0);

    /// <summary>The grid has stopped after a movement of <paramref name="turn"/>; ends that turn if it is still the current one.</summary>
    public void GridMovementFinished(int turn)
    {
        gridMoveFinished = true;
        GameEvent.Instance?.EndTurn(turn);
        Log.Info("GridMovementFinished");
        NTutorialManager.Instance?.GridMovementFinished();
    }

    /// <summary>Appends one row of cells below the last one.</summary>
    public void AddMesh()
    {
        int r = lastRow + 1;
        var meshes = GameObject.Find(SceneNames.Meshes);
        var origin = Origin;
        for (int c = 0; c < columns; c++)
        {
            var sq = MakeCell(meshes, origin, r, c);
            squares.Add(sq);
        }
        lastRow = r;
    }

    // ---------- collider policy ----------

    /// <summary>Every cell below the top row goes dark; row 0 stays on so a shot can always attach at the top.</summary>
    public void OffGridColliders()
    {
        if (LevelData.GetTarget() == TargetType.Round) return;
        foreach (var sq in squares)
            if (sq.boxCollider is { enabled: true } bc && sq.row > 0) bc.enabled = false;
    }

    public void EnableGridColliders()
    {
        foreach (var sq in squares)
            if (sq.boxCollider is not null) sq.boxCollider.enabled = true;
    }

    public void EnableGridCollidersAroundSquare(Square? sq)
    {
        if (sq is null || squares.Count == 0) return;
        // Called every physics step while aiming: the neighbours go in a kept list.
        var around = aroundScratch;
        around.Clear();
        AppendAround(sq, around);
        foreach (var s in around)
            if (s.boxCollider is not null) s.boxCollider.enabled = true;
        around.Clear();
    }

    private readonly List<Square> aroundScratch = new(7);
}
