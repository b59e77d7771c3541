/*
 * Checks what becomes of bubbles that lose their hold on the board: the search for an anchor, the
 * sweep that drops loose groups, the fall, and what landings and freed characters add to the score
 * and the goal count. A test lays out a small board, breaks a support or starts a fall directly,
 * then runs the game clock past the fall before it reads the outcome. Score, goal count and time
 * are read through static members, so each game is held by a using declaration and disposed when
 * its test ends.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Game.Tests.Matching;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.Game.Tests.Falling;

public class FallingTests
{
    private const string Empty = ". . . . . . . . . . .";

    /// <summary>
    /// The limit is inclusive and one-sided: with the bubble at y 3, a wall at 3.5 anchors it and
    /// one at 3.5001 does not, while a wall at 2, below the bubble, still does.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.5001f, false)]
    [InlineData(-1f, true)]
    public void A_bubble_within_half_a_unit_below_the_top_wall_is_anchored(float below, bool anchored)
    {
        using var g = new BoardGame(2, new[] { ". . . . . 1 . . . . 11", Empty });
        var b = g.Must(0, 5);
        b.gameObject.SetParent(null, true);
        b.gameObject.position = new Vector3(0f, 3f, 0f);
        var top = GameObject.Find(SceneNames.TopBorder)!;
        top.SetParent(null, true);
        top.position = new Vector3(0f, 3f + below, 0f);
        g.Main.Sweep.TopBorderObject = top;
        // With no neighbours left, the search cannot reach an anchor through another bubble, so
        // the distance to the wall alone decides.
        b.nearBalls.Clear();

        var list = new List<Ball>();
        Assert.Equal(anchored, b.checkNearestBall(list));
        // An anchored bubble leaves the list empty; a loose one leaves a single entry, as there is
        // no neighbour to add.
        Assert.Equal(anchored ? 0 : 1, list.Count);
    }

    [Fact]
    public void Removing_the_bubble_that_held_two_clusters_drops_both_in_one_pass()
    {
        // A (0,5) holds X (1,5); X alone holds R = (1,6),(1,7) and L = (2,5),(3,4).
        using var g = new BoardGame(2, new[]
        {
            ". . . . . 1 . . . . 11",
            ". . . . . 2 3 3 . . .",
            ". . . . . 4 . . . . .",
            ". . . . 4 . . . . . .",
        });
        var loose = new[] { g.Must(1, 6), g.Must(1, 7), g.Must(2, 5), g.Must(3, 4) };
        var anchor = g.Must(0, 5);
        // Neighbour links have to exist before X goes, since the sweep follows them to find what
        // still hangs from the top.
        g.Main.Sweep.connectNearBallsGlobal();
        g.Must(1, 5).destroy(false, null, null);
        g.Host.Step();
        // Zeroed after the burst so that the counter holds only what the sweep below adds.
        g.Main.Scoring.mFallBallsCounter = 0;

        g.Main.Sweep.DropLooseBalls();

        Assert.All(loose, b => Assert.True(b.falling, b.ToString()));
        Assert.False(anchor.falling);
        // The first loose group stays in the pass's list and is counted again with the second.
        Assert.Equal(2 + 4, g.Main.Scoring.mFallBallsCounter);
        Assert.All(loose, b => Assert.Equal(Tags.Destroy, b.gameObject.tag));
    }

    [Fact]
    public void A_dropped_bubble_scores_twice()
    {
        // The empty middle row keeps (2,5) from touching anything, so the sweep finds it loose
        // without a burst that would add points of its own.
        using var g = new BoardGame(2, new[] { ". . . . . . . . . . 11", Empty, ". . . . . 1 . . . . ." }, stars: "1000/2000/3000");
        var b = g.Must(2, 5);
        Assert.Equal(0, mainscript.Score);
        g.Main.Sweep.DropLooseBalls();
        Assert.True(b.falling);
        // The fall's own duration plus two seconds leaves time for the landing and for the burst
        // that removes the bubble.
        g.Host.RunSeconds(b.Fall.fallDuration + 2f);
        Assert.False(b.IsAlive);
        Assert.Equal(2 * b.itemKind!.score, mainscript.Score);
    }

    /// <summary>
    /// Durations come in bands of height: 6.5 and 6 share the longest, 1.49 and -1 the shortest, so
    /// a start below zero still gets a positive time.
    /// </summary>
    [Theory]
    [InlineData(6.5f, 3.3f, 4.2f)]
    [InlineData(6f, 3.3f, 4.2f)]
    [InlineData(4f, 2.1f, 3.3f)]
    [InlineData(2f, 1.8f, 2.7f)]
    [InlineData(1.49f, 1.5f, 2.1f)]
    [InlineData(-1f, 1.5f, 2.1f)]
    public void Falls_take_longer_from_higher_up(float y, float min, float max)
    {
        using var g = new BoardGame(2, new[] { "1 . . . . . . . . . 11", Empty });
        // Four bubbles are tried at each height, and every duration must lie inside the band. No
        // frame is stepped in the loop, so all four start falling at the same game time.
        for (int seed = 0; seed < 4; seed++)
        {
            var b = g.Main.creatorBall!.createBall(new Vector3(0f, y, 0f), ItemColor.GREEN, false, 3, null);
            b.gameObject.position = new Vector3(-1f, y, 0f);
            b.StartFall();
            Assert.InRange(b.Fall.fallDuration, min, max);
            Assert.True(b.falling);
            // A falling bubble has left the board: StartFall takes it from its parent and removes
            // its box collider.
            Assert.Null(b.gameObject.Parent);
            Assert.Null(b.GetComponent<BoxCollider2D>());
        }
        // The last one bursts on the floor, in view.
        g.Host.RunSeconds(max + 0.2f);
        Assert.DoesNotContain(GameObject.FindGameObjectsWithTag(Tags.Destroy), go => go.IsAlive);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_freed_character_counts_only_while_the_goal_is_incomplete(bool complete, int expected)
    {
        using var g = new BoardGame(2, new[] { "11 . . . . . . . . . 11", Empty }, stars: "10/20/30");
        Assert.Equal(2, LevelData.GetTotalTargetCount());
        if (complete)
        {
            // Completion is set up by hand: a count of 2 out of 2, one star, and the star bar
            // check switched off. Freeing a pet must then leave the count at 2, whereas in the
            // other case it goes from 0 to 1.
            LevelData.AddTargetCount(2);
            g.Main.Scoring.stars = 1;
            g.Main.Scoring.checkStarBar = false;
            Assert.True(LevelData.CheckTargetComplete());
        }
        var pet = g.Must(0, 0);
        pet.destroy(false, null, null);
        Assert.Equal(expected, LevelData.GetTargetCount());
        // Falling afterwards does not count it again.
        pet.Fall.FlyToTarget();
        Assert.Equal(expected, LevelData.GetTargetCount());
        g.Host.RunSeconds(1f);
        Assert.False(pet.IsAlive);
    }

    [Fact]
    public void Freed_characters_land_on_the_three_ground_spots_and_a_fourth_stays_where_it_appeared()
    {
        using var g = new BoardGame(2, new[] { "11 . . 12 . . . 13 . . 14", Empty }, stars: "1000/2000/3000");
        var pets = new[] { g.Must(0, 0), g.Must(0, 3), g.Must(0, 7), g.Must(0, 10) };
        var appeared = new List<Vector3>();
        foreach (var p in pets)
        {
            // The place is noted before destroy, with Z flattened to 0, to be compared later with
            // where the fourth figure stands.
            appeared.Add(p.gameObject.position with { Z = 0f });
            p.destroy(false, null, null);
            // The short run between calls frees the characters one after another, so the first
            // three can claim spots before the fourth.
            g.Host.RunSeconds(0.2f);
        }
        Assert.Equal(4, LevelData.GetTargetCount());
        Assert.All(g.Main.mLevelPetTargets, t => Assert.Equal(ItemTypes.Cub, t));
        g.Host.RunSeconds(4f);

        var figures = GameObject.FindObjectsOfType<Cub>();
        Assert.Equal(4, figures.Count);
        Assert.All(figures, f => Assert.True(f.landed));
        var spots = mainscript.GroundSpots.ToList();
        var onSpots = figures.Where(f => f.tookSpot).Select(f => f.gameObject.position).ToList();
        Assert.Equal(3, onSpots.Count);
        Assert.All(onSpots, p => Assert.Contains(p, spots));
        // Distinct positions show that no two figures share a spot; together with the empty target
        // list below, all three spots were handed out.
        Assert.Equal(3, onSpots.Distinct().Count());
        var last = figures.Single(f => !f.tookSpot);
        Assert.Contains(last.gameObject.position, appeared);
        Assert.Empty(g.Main.mTargetPostions);
        Assert.All(pets, p => Assert.False(p.IsAlive));
    }

    [Fact]
    public void A_top_level_counts_each_cleared_goal_bubble_once()
    {
        using var g = new BoardGame(0, new[] { "1 1 1 2 2 . . . . . .", "3 . . . . . . . . . ." });
        // The count is compared with this starting value, so the test does not depend on what the
        // board begins with.
        int before = LevelData.GetTargetCount();
        var goal = g.Must(0, 3);
        Assert.True(goal.isTarget);
        goal.destroy(false, null, null);
        Assert.Equal(before + 1, LevelData.GetTargetCount());
        // A goal bubble that falls and then bursts on the floor counts once too.
        var other = g.Must(0, 4);
        other.StartFall();
        g.Host.RunSeconds(other.Fall.fallDuration + 0.5f);
        Assert.Equal(before + 2, LevelData.GetTargetCount());
    }

    [Fact]
    public void The_floating_check_ends_the_turn_after_the_pending_markers_go()
    {
        using var g = new BoardGame(2, new[] { "1 1 2 . . . . . . . 11", ". 1 . . . . . . . . .", ". . 3 . . . . . . . ." });
        var marked = g.Must(0, 2);
        // The marker stands for a destruction still pending on a bubble that is not part of the
        // match.
        var marker = marked.gameObject.AddComponent<WaitForDestroyComponent>();
        var hanging = g.Must(2, 2);
        // Stands in for the shot: a bubble that stays on the board (a burst one is no shot any more).
        g.Main.Turn.newBall = g.Must(0, 10);
        // Bursts the blue three (0,0), (0,1) and (1,1). The red bubble at (2,2) hung from (1,1)
        // and loses its support.
        g.Must(1, 1).Match.DestroyMatchColors();
        g.Host.RunSeconds(1f);
        Assert.True(hanging.falling);
        // The loose bubble already falls, yet the turn stays open because the marker is still
        // there. Only its removal lets newBall be cleared.
        Assert.NotNull(g.Main.Turn.newBall);
        Component.Destroy(marker);
        g.Host.RunSeconds(1.5f);
        Assert.Null(g.Main.Turn.newBall);
    }
}

public class LateLandingTests
{
    [Fact]
    public void A_dropped_power_up_bubble_that_lands_during_the_next_shot_does_not_end_that_turn()
    {
        // A blue shot into (1, 2) bursts the blue three of row 0; the fire bubble under them
        // drops (its power-up cannot go off without a cell) and lands seconds later.
        using var g = new QuillonDrift.Game.Tests.Shooting.ShotGame(QuillonDrift.Game.Tests.Shooting.ShotGame.Board(2,
            "1 1 1 2 2 2 2 2 2 2 11",
            "15 0 0 0 0 0 0 0 0 0 0",
            "0 0 0 0 0 0 0 0 0 0 0"));
        g.Launcher.colorManager!.BallType = ItemColor.BLUE;
        g.Host.Step(2);
        var extra = g.BallAt(1, 0);
        var first = g.Shoot(QuillonDrift.Game.Tests.Shooting.ShotGame.PointerTowards(g.CellPos(1, 2)));
        g.Settle(first);
        Assert.True(g.Host.RunUntil(() => extra.falling, 3f), "the fire bubble never dropped");
        // Taken on the first frame the bubble is seen falling, so adding its duration gives the
        // game time of the landing.
        float lands = Time.time + extra.Fall.fallDuration;
        Assert.True(g.Host.RunUntil(Autoplay.ReadyToShoot, 5f));
        // Guards the set-up: if the bubble landed before the next shot could be fired, the checks
        // below would pass without testing anything.
        Assert.True(lands - Time.time > 0.3f, "the fixture needs the landing to come after the turn");
        // Stops 0.15 s short of the landing, so the second shot is in the air when the bubble
        // comes down.
        g.Host.RunUntil(() => Time.time >= lands - 0.15f, 5f);

        var second = g.Shoot(new Vector2(3f, 0f));
        Assert.True(second.setTarget);
        var seen = new List<string>();
        // The condition doubles as a probe that runs before each frame. While the second shot
        // flies it notes any frame where newBall2 is no longer that shot or the state is not
        // BlockedGame, with the time relative to the landing: negative before it, positive after.
        g.Host.RunUntil(() =>
        {
            if (second.IsAlive && second.setTarget)
            {
                if (g.Main.Turn.newBall2 != second) seen.Add($"newBall2 cleared at {Time.time - lands:0.00}");
                if (mainscript.GetCurrentGameStatus() != GameState.BlockedGame) seen.Add($"{mainscript.GetCurrentGameStatus()} at {Time.time - lands:0.00}");
            }
            return !second.IsAlive || !second.setTarget;
        }, 5f);
        // Proves that the landing did happen during the watch, without which an empty list would
        // mean little.
        Assert.False(extra.IsAlive);
        Assert.Empty(seen.Distinct());
    }
}

public class LostBubbleTests
{
    /// <summary>
    /// Both conditions are needed: the two bubbles are put at the same height, y -16.5, and only
    /// the one without a parent may go.
    /// </summary>
    [Fact]
    public void A_bubble_without_a_parent_that_falls_below_minus_sixteen_is_destroyed()
    {
        using var p = new QuillonDrift.Game.Tests.Play.PlayScene(QuillonDrift.Game.Tests.Play.PlayScene.Level(2, 20, "100/200/300",
            "1 1 1 2 2 2 3 3 3 1 1",
            "2 2 11 3 3 3 1 1 1 2 2"));
        p.RunUntilReady();
        var balls = QuillonDrift.Game.Tests.Play.PlayScene.BoardBalls();
        var lost = balls[0];
        var kept = balls[1];
        // Its fall was cut short and it went on down, no longer under "-Ball".
        lost.StartFall();
        // StartFall has already detached the bubble; stopping its tween keeps the fall from moving
        // it again or finishing in the usual way.
        Tween.Stop(lost.gameObject);
        lost.gameObject.position = new System.Numerics.Vector3(0f, -16.5f, 0f);
        kept.gameObject.position = kept.gameObject.position with { Y = -16.5f };  // still has its parent
        p.Host.RunSeconds(0.5f);
        Assert.False(lost.IsAlive);
        Assert.True(kept.IsAlive);
    }
}
