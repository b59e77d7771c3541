/*
 * Plays scripted turns in a headless scene and checks where the bubble grid ends up, how long it
 * takes and which game state follows. Most tests build a PlayScene from a text board, run it until
 * ready, enter BlockedGame and call MoveLevelDown, then step the host until the state returns to
 * Playing. PlanTurnEnd and FinishedAfter split such a turn into its planning and its movement, so
 * the two can be checked apart. PlayScene, GameObject and Log are reached statically, so the scene
 * must be created before they are used. Heights are world Y, larger being higher.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Game.Tests.Play;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;

namespace QuillonDrift.Game.Tests.Grid;

/// <summary>The grid sliding after a turn, the cells it appends, the rescan and the circular turn.</summary>
public class GridMovementTests
{
    // Four rows high up, a character so the level is not won by itself.
    private static readonly string Board = PlayScene.Level(2, 20, "100/200/300",
        "1 1 1 2 2 2 3 3 3 1 1",
        "2 2 11 3 3 3 1 1 1 2 2",
        "3 3 3 1 1 1 2 2 2 3 3",
        "1 1 1 2 2 2 3 3 3 1 1");

    /// <summary>
    /// Looks only at log entries later than since, so a movement that finished earlier in the same
    /// scene cannot satisfy the wait. It returns the clock at the step where the entry was noticed.
    /// </summary>
    private static float FinishedAfter(PlayScene p, float since)
    {
        Assert.True(p.Host.RunUntil(() => Log.Entries.Any(e => e.Message == "GridMovementFinished" && e.Time > since), 8f),
            "the movement never finished");
        return Time.time;
    }

    /// <summary>Starts a movement at the end of a turn and steps until it has been planned.</summary>
    private static float PlanTurnEnd(PlayScene p)
    {
        // BlockedGame has to be entered before MoveLevelDown, as the turn's end is checked by the
        // change from this state to Playing.
        PlayScene.Events.EnterForTest(GameState.BlockedGame);
        float start = Time.time;
        PlayScene.Grid.MoveLevelDown();
        // The 0.1 s minimum keeps the wait from ending at once if levelMoving is still false just
        // after the call. The extra step that follows lets one more frame run before the caller
        // looks at the plan.
        p.Host.RunUntil(() => !PlayScene.Grid.levelMoving && Time.time >= start + 0.1f, 1f);
        p.Host.Step();
        return Time.time;
    }

    /// <summary>
    /// Each row can be traced by hand. A bubble at -3.0 is lifted 2.6 to -0.4, and the grid goes
    /// from 0.1 to 2.7 with it. NaN stands for placing no extra bubble, because an attribute cannot
    /// carry a nullable float here.
    /// </summary>
    [Theory]
    // lowest bubble, grid height before, grid height after, seconds, a row appended
    [InlineData(-3.0f, 0.1f, 2.7f, 2.1f, true)]   // 1.5 + (-1.9 + 3.0) = 2.6 up
    [InlineData(-1.0f, 0.1f, 0.7f, 1.5f, false)]  // 0.6 up, nothing below -1.9
    [InlineData(float.NaN, 3.0f, 0.1f, 2.1f, false)] // would go far below: held at 0.1
    public void After_a_turn_the_grid_moves_so_the_lowest_bubble_rests_at_minus_point_four(
        float lowest, float before, float after, float seconds, bool appended)
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        var meshes = PlayScene.Meshes;
        meshes.position = meshes.position with { Y = before };
        Ball? low = float.IsNaN(lowest) ? null : PlayScene.PlaceBall(new Vector3(0.5f, lowest, 0), ItemColor.RED);
        // Cell count and turn count are taken before the turn, since the checks below are on the
        // difference and not on totals.
        int cells = PlayScene.Grid.squares.Count;
        int turns = p.NextTurns;

        float planned = PlanTurnEnd(p);
        // One appended row is 11 cells. It must already exist when the movement is planned, before
        // the grid has arrived.
        Assert.Equal(cells + (appended ? 11 : 0), PlayScene.Grid.squares.Count);
        Assert.Equal(appended ? 71 : 70, PlayScene.Grid.lastRow);
        Assert.Equal(GameState.BlockedGame, PlayScene.State);

        // Starting the search 0.05 s before the planned time still catches a finish logged in that
        // very frame.
        float done = FinishedAfter(p, planned - 0.05f);
        Assert.InRange(done - planned, seconds - 0.05f, seconds + 0.05f);
        Assert.Equal(after, meshes.position.Y, 3);
        if (low is not null) Assert.Equal(-0.4f, low.gameObject.position.Y, 3);
        Assert.Equal(GameState.Playing, PlayScene.State);
        Assert.Equal(turns + 1, p.NextTurns);
        Assert.True(PlayScene.Grid.gridMoveFinished);
    }

    /// <summary>
    /// The grid is lifted to 4.3 first, so a row placed at a fixed world height instead of relative
    /// to the moved grid would miss its neighbours.
    /// </summary>
    [Fact]
    public void A_row_appended_after_the_grid_has_moved_lines_up_under_the_last_row()
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        PlayScene.Meshes.position = PlayScene.Meshes.position with { Y = 4.3f };
        PlayScene.Grid.AddMesh();
        var grid = PlayScene.Grid;
        for (int c = 0; c < 11; c++)
        {
            // Cells are stored row by row, 11 to a row: column 3 of row 70 is index 773, and the
            // cell after it in the same column is 784. The new row sits 0.33 to the right and 0.6
            // lower.
            var last = grid.squares[11 * 70 + c];
            var added = grid.squares[11 * 71 + c];
            Assert.Equal((71, c, creatorBall.offsetStep), (added.row, added.col, added.offset));
            Assert.Equal(Tags.Mesh, added.gameObject.tag);
            Assert.True(Vector3.Distance(last.gameObject.position + new Vector3(0.33f, -0.6f, 0), added.gameObject.position) < 1e-3f,
                $"cell (71,{c}) at {added.gameObject.position}, row 70 at {last.gameObject.position}");
        }
    }

    [Theory]
    [InlineData(float.NaN, 0.1f)]  // nothing to move: straight on to the banner
    [InlineData(-2.5f, 3.2f)]      // 2.5 + (-1.9 + 2.5) = 3.1 up: that bubble ends at 0.6
    public void Without_the_in_game_check_the_grid_waits_for_the_popup_then_shows_the_banner(float lowest, float after)
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        if (!float.IsNaN(lowest)) PlayScene.PlaceBall(new Vector3(0.5f, lowest, 0), ItemColor.RED);
        // The states passed during start-up are dropped, because the whole list is compared below
        // and an extra or repeated state would fail it.
        p.Statuses.Clear();

        PlayScene.Grid.MoveLevelUp();
        p.Host.RunSeconds(0.3f);
        Assert.Equal(new[] { GameState.WaitForPopup, GameState.PrePlayBanner, GameState.Playing }, p.Statuses);
        // The height is read only after a further 4 s, when the grid has had time to settle. From
        // 0.1 the second case climbs 3.1 to 3.2.
        p.Host.RunSeconds(4f);
        Assert.Equal(after, PlayScene.Meshes.position.Y, 3);
    }

    [Fact]
    public void A_turn_that_plans_no_movement_still_ends_in_Playing()
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        // With the top wall at or below 5.0 and nothing below -0.9 no height is collected.
        var top = GameObject.Find(SceneNames.TopBorder)!;
        // 4.9 is just under the 5.0 limit, so the turn takes the path with no height to move to.
        top.position = top.position with { Y = 4.9f };
        float y = PlayScene.Meshes.position.Y;
        int turns = p.NextTurns;

        PlanTurnEnd(p);
        p.Host.Step(2);
        Assert.Equal(GameState.Playing, PlayScene.State);
        // The next turn must be counted once even though there was no movement whose finish could
        // trigger it.
        Assert.Equal(turns + 1, p.NextTurns);
        Assert.Equal(y, PlayScene.Meshes.position.Y);
    }

    [Fact]
    public void The_occupancy_rescan_fills_empty_cells_and_never_replaces_an_occupant()
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        var grid = PlayScene.Grid;
        var occupied = grid.GetSquare(0, 0);
        var owner = occupied.Busy!;
        var intruder = PlayScene.PlaceBall(occupied.gameObject.position, ItemColor.GREEN);
        // Index 58 is row 5, column 3. The board fills only rows 0 to 3, so this cell starts
        // empty.
        var empty = grid.squares[11 * 5 + 3]; // below the level's rows, where lookups do not reach
        Assert.Null(empty.Busy);
        var settler = PlayScene.PlaceBall(empty.gameObject.position, ItemColor.GREEN);

        // The play controller's timed rescan.
        PlayScene.Main.dropDownTime = Time.time + 0.05f;
        p.Host.RunSeconds(0.1f);

        // A timer back at zero shows that the rescan has fired; without this check, the untouched
        // owner below would prove nothing.
        Assert.Equal(0f, PlayScene.Main.dropDownTime);
        Assert.Same(owner, occupied.Busy);
        Assert.NotSame(intruder, occupied.Busy);
        Assert.Same(settler, empty.Busy);
        // Cell and bubble must point at each other, and the bubble also takes over the shifted
        // offset of its odd row.
        Assert.Same(empty, settler.square);
        Assert.Equal(creatorBall.offsetStep, settler.mover!.offset);
    }

    [Theory]
    [InlineData(0f, 0f, 0)]     // on the line from the catapult to the centre
    [InlineData(2f, 0f, -1)]    // right of the centre
    [InlineData(-2f, 0f, 1)]    // left of the centre
    [InlineData(1.5f, -2f, -1)]
    public void A_round_level_turns_a_quarter_of_the_angle_signed_by_the_side(float dx, float dy, int sign)
    {
        using var p = new PlayScene(PlayScene.Level(1, 20, "100/200/300",
            "1 1 1 1 1 1 1 1 1 1 1",
            "2 2 2 2 2 26 2 2 2 2 2"));
        p.RunUntilPlaying();
        var rotator = LockLevelRounded.Instance!;
        var centre = rotator.Pivot;
        var catapult = PlayScene.Main.boxCatapult!.position;
        // Offsets are taken from a point on the line between the centre and the catapult.
        var onLine = centre + (catapult - centre) * 0.3f;
        float x = onLine.X + dx, y = onLine.Y + dy;
        var ball = new Vector3(x, y, 0);

        // One vector runs from the ball to the catapult, the other from the centre to the ball.
        // When the ball is on the line between them the two are parallel, the cosine is 1 and the
        // angle 0. The clamp keeps rounding slightly past 1 from turning Acos into NaN.
        var a = new Vector2(catapult.X - x, catapult.Y - y);
        var b = new Vector2(x - centre.X, y - centre.Y);
        float quarter = 0.25f * MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / (a.Length() * b.Length()), -1f, 1f)) * 180f / MathF.PI;
        AudioLog.Clear();

        rotator.Rotate(Vector3.Zero, ball);
        Assert.Equal(sign * quarter, rotator.angle, 2);
        // An angle close to zero would match either sign within the tolerance, so the sideways
        // cases must give a clear turn.
        if (sign != 0) Assert.True(quarter > 1f);
        Assert.True(rotator.addForce);
        Assert.True(AudioLog.Contains("kreakWheel"));

        // A turn about (0, 0, -1): the grid eases clockwise by the angle, spinning about its centre bubble.
        p.Host.RunSeconds(12f);
        Assert.True(Vector3.Distance(centre, rotator.Pivot) < 0.01f);
        Assert.Equal(-rotator.angle, PlayScene.Meshes.rotation, 1);
    }
}

/// <summary>What the scroll shows: the goal at the start, the lowest row where it belongs.</summary>
public class ScrollViewTests
{
    public static TheoryData<int> ShippedLevels() => QuillonDrift.Game.Tests.Bot.RandomPlayTests.ShippedLevels();

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void At_the_start_the_goal_is_on_screen_unless_the_board_is_taller_than_the_view(int level)
    {
        // The directory setting is static and would carry over from an earlier test, so it is
        // reset before the game boots.
        LevelData.LevelsDirectory = null;
        using var host = new HeadlessHost(3);
        GameApp.Setup(new GameConfig { Level = level });
        host.Boot(() => { }, SceneNames.GameScene);
        Assert.True(host.RunUntil(Autoplay.ReadyToShoot, 15f));
        host.RunSeconds(0.5f);
        var balls = PlayScene.BoardBalls();
        var goals = balls.Where(b => b.isTarget).ToList();
        // Levels without goal bubbles, and round ones, pass here without a check.
        if (goals.Count == 0 || LevelData.GetTarget() == TargetType.Round) return;
        float topGoal = goals.Max(b => b.gameObject.position.Y);
        float lowest = balls.Min(b => b.gameObject.position.Y);
        // Either condition is enough: the highest goal is below the visible top, or the lowest
        // bubble is already down at the opening limit. The 0.05 allows for small offsets.
        Assert.True(topGoal <= creatorBall.GoalVisibleTop + 0.05f || lowest <= creatorBall.OpeningLowest + 0.05f,
            $"level {level}: the highest goal is at {topGoal:0.00} (under the top bar) with the lowest bubble at {lowest:0.00}");
    }

    [Fact]
    public void The_end_of_turn_scroll_measures_rows_by_their_cells_not_by_the_ripple()
    {
        // Taller than the view: a turn's end brings its last row up to -0.4.
        var rows = Enumerable.Range(0, 14).Select(r => r % 2 == 0 ? "1 2 3 1 2 3 1 2 3 1 2" : "3 1 2 3 1 2 3 1 2 3 1").ToArray();
        using var p = new PlayScene(PlayScene.Level(0, 20, "100/200/300", rows));
        p.RunUntilReady();
        PlayScene.Events.EnterForTest(GameState.BlockedGame);
        PlayScene.Grid.MoveLevelDown();
        Assert.True(p.Host.RunUntil(() => PlayScene.State == GameState.Playing, 8f), "the first turn never ended");
        p.Host.RunSeconds(1f);
        // Row 13 is the last of the 14 rows. Its cell is watched, not its bubble, because the cell
        // does not move with the ripple.
        var last = PlayScene.Grid.GetSquare(13, 4);
        Assert.Equal(-0.4f, last.gameObject.position.Y, 2);

        // The hit ripple pushes the bubbles a little below their cells as the turn ends.
        foreach (var b in PlayScene.BoardBalls()) b.gameObject.position -= new Vector3(0f, 0.1f, 0f);
        PlayScene.Events.EnterForTest(GameState.BlockedGame);
        PlayScene.Grid.MoveLevelDown();
        Assert.True(p.Host.RunUntil(() => PlayScene.State == GameState.Playing, 8f), "the turn never ended");
        p.Host.RunSeconds(1f);
        // Had the scroll measured the bubbles, the lowest would have read -0.5, the grid would
        // have risen by 0.1 and this cell would stand at -0.3.
        Assert.Equal(-0.4f, last.gameObject.position.Y, 2);
    }
}

/// <summary>
/// Checks that markers follow the grid when a board too tall for the view scrolls at the end of a
/// turn.
/// </summary>
public class TargetStarTests
{
    [Fact]
    public void The_star_markers_of_a_top_level_scroll_with_their_cells()
    {
        // The zeros in the top row, at columns 1 and 9, are the only empty cells within the 14
        // rows, which is why two stars are expected.
        var rows = Enumerable.Range(0, 14).Select(r => r == 0 ? "1 0 3 1 2 3 1 2 3 0 2" : r % 2 == 0 ? "1 2 3 1 2 3 1 2 3 1 2" : "3 1 2 3 1 2 3 1 2 3 1").ToArray();
        using var p = new PlayScene(PlayScene.Level(0, 20, "100/200/300", rows));
        p.RunUntilReady();
        PlayScene.Events.EnterForTest(GameState.BlockedGame);
        PlayScene.Grid.MoveLevelDown();
        Assert.True(p.Host.RunUntil(() => PlayScene.State == GameState.Playing, 8f), "the turn never ended");
        p.Host.RunSeconds(0.5f);
        var stars = GameObject.FindObjectsOfType<SpriteRenderer>().Where(s => s.gameObject.name == "TargetStar").Select(s => s.gameObject).ToList();
        Assert.Equal(2, stars.Count);
        var cells = new[] { PlayScene.Grid.GetSquare(0, 1), PlayScene.Grid.GetSquare(0, 9) };
        // With exactly two stars and two cells far apart, a match for each cell means one star on
        // each.
        foreach (var cell in cells)
            Assert.Contains(stars, s => System.Numerics.Vector2.Distance(s.position2, cell.gameObject.position2) < 0.01f);
    }
}
