/*
 * Sets off power-up bubbles on fixture boards and compares the cells they empty with a set worked
 * out from hexagon distance, row or column. The usual path is a snapshot with Occupants, a trigger
 * through ExecutePowerup, ExecutPowerupsAround or destroy, RunUntilQuiet, and then Cleared for the
 * difference. The snapshot must come before the trigger, since cells are compared by the Ball they
 * held. Most tests also count completion callbacks, because turn logic that waits for one would
 * stall without it and run twice with a second. The remaining tests cover rows below the level
 * file, the centre of a round board and shells.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Game.Tests.Shooting;
using static QuillonDrift.Game.Tests.PowerupPlay.PowerupBoards;

namespace QuillonDrift.Game.Tests.PowerupPlay;

public class PowerupTests
{
    /// <summary>Cells emptied by setting off the bubble at (row, col), the board otherwise left to settle.</summary>
    private static HashSet<(int, int)> Cleared(ShotGame g, Dictionary<(int, int), Ball> before)
    {
        var after = Occupants(g.Grid);
        // A cell counts as cleared when it is empty or holds another ball than before, so a
        // refilled cell is not mistaken for an untouched one. Cells that were empty at the start
        // are never reported.
        return before.Keys.Where(k => !after.ContainsKey(k) || after[k] != before[k]).ToHashSet();
    }

    [Theory]
    [InlineData(MINI_BOMB, 1)]
    [InlineData(TRIPLE, 1)]
    [InlineData(FIRE, 3)]
    public void A_blast_takes_every_bubble_within_its_radius_and_no_more(int kind, int radius)
    {
        // Cell (4, 5) lies far enough from the edges of a board of 9 rows and 11 columns for a
        // hexagon of radius 3 to fit whole, so no expected cell is cut off.
        using var g = new ShotGame(Board(9, (4, 5, kind)));
        var before = Occupants(g.Grid);
        var bomb = g.BallAt(4, 5);
        int done = 0;
        if (kind == FIRE) bomb.destroy(false, null, () => done++);       // a fire bubble hit by a burst
        else bomb.Power.ExecutPowerupsAround(() => done++);                   // a settled bomb shot
        // Read before any frame has run: the flag is raised inside the call that starts the blast,
        // not when the bubbles disappear.
        Assert.True(g.Main.Scoring.mIsPowerUpApplied);
        RunUntilQuiet(g.Host);

        var expected = before.Keys.Where(k => HexDistance(k.Item1, k.Item2, 4, 5) <= radius).ToHashSet();
        // A full hexagon holds 1 + 6 = 7 cells at radius 1 and 1 + 6 + 12 + 18 = 37 at radius 3.
        // The count guards the expected set itself against a mistake in HexDistance.
        Assert.Equal(radius == 1 ? 7 : 37, expected.Count);
        Assert.Equal(expected.OrderBy(k => k), Cleared(g, before).OrderBy(k => k));
        Assert.Equal(1, done);
    }

    [Fact]
    public void Water_clears_its_whole_row_unbreakables_too_nearest_first_and_a_water_bubble_in_the_row_stays_quiet()
    {
        using var g = new ShotGame(Board(4, (3, 2, WATER), (3, 4, U), (3, 9, U), (3, 8, WATER)));
        var before = Occupants(g.Grid);
        var water = g.BallAt(3, 2);
        var other = g.BallAt(3, 8);
        var row = Enumerable.Range(0, 11).Select(c => g.BallAt(3, c)).ToList();
        var order = new List<Ball>();
        // One event may find several bubbles of the row already started, or none. The Contains
        // test enters each bubble once, at the first event that sees it, which gives the order of
        // destruction.
        Ball.OnDestroy += _ => order.AddRange(row.Where(b => b.destroyStarted && !order.Contains(b)));

        int done = 0;
        water.ExecutePowerup(() => done++);
        RunUntilQuiet(g.Host);

        Assert.Equal(Enumerable.Range(0, 11).Select(c => (3, c)).OrderBy(k => k), Cleared(g, before).OrderBy(k => k));
        Assert.Equal(11, order.Count);
        var from = water.gameObject.position2;
        var distances = order.Select(b => System.Numerics.Vector2.Distance(b.gameObject.position2, from)).ToList();
        // Only distances are compared, so two bubbles equally far to the left and right of the
        // water may go in either order.
        Assert.Equal(distances.OrderBy(d => d), distances);
        Assert.False(other.Power.executed);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_plain_shot_next_to_two_power_up_bubbles_sets_off_both_and_the_completion_runs_twice()
    {
        using var g = new ShotGame(Board(6, (2, 4, MINI_BOMB), (2, 6, WATER)));
        var shot = g.BallAt(2, 5);
        var bomb = g.BallAt(2, 4);
        var water = g.BallAt(2, 6);
        // Makes sure both power-ups really touch the shot, since otherwise the double completion
        // below would prove nothing.
        Assert.Contains(bomb, shot.nearBalls);
        Assert.Contains(water, shot.nearBalls);

        int done = 0;
        // The plain bubble hands the same callback to each power-up beside it, so it runs once for
        // the bomb and once for the water. Code that waits on it has to allow for more than one
        // call.
        shot.Power.ExecutPowerupsAround(() => done++);
        Assert.True(bomb.Power.executed && water.Power.executed);
        RunUntilQuiet(g.Host);
        Assert.Equal(2, done);
        Assert.False(bomb.IsAlive);
        Assert.False(water.IsAlive);
    }

    [Theory]
    [InlineData(FIRE)]
    [InlineData(GROW)]
    [InlineData(WATER)]
    [InlineData(MINI_BOMB)]
    public void A_bubble_that_went_off_does_not_go_off_again(int kind)
    {
        using var g = new ShotGame(Board(6, (3, 5, kind)));
        var b = g.BallAt(3, 5);
        int first = 0, second = 0;
        b.ExecutePowerup(() => first++);
        // Takes the flag raised by the first call, so that finding it down after the second call
        // shows that this one raised nothing.
        g.Main.Scoring.TakePowerUpApplied();
        int blasts = GameObject.FindObjectsOfType<BlastEffect>().Count;

        b.ExecutePowerup(() => second++);
        Assert.Equal(1, second);            // at once, nothing happens
        Assert.False(g.Main.Scoring.mIsPowerUpApplied);
        Assert.Equal(blasts, GameObject.FindObjectsOfType<BlastEffect>().Count);
        RunUntilQuiet(g.Host);
        Assert.Equal(1, first);
    }

    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(4, new[] { 0, 1, 2, 3 })]
    public void The_vine_climbs_the_column_above_the_grow_bubble_and_stops_at_row_0(int growRow, int[] vineRows)
    {
        using var g = new ShotGame(Board(5, (growRow, 5, GROW)));
        var before = Occupants(g.Grid);
        int leaves = 0, done = 0;
        g.BallAt(growRow, 5).ExecutePowerup(() => done++);
        Assert.True(g.Host.RunUntil(() =>
        {
            // Leaves are gone by the time the vine is done, so their highest number is recorded
            // while polling. It must reach one leaf for each row above the grow bubble.
            leaves = Math.Max(leaves, GameObject.FindObjectsOfType<BeginLeafAnimation>().Count);
            return done > 0;
        }, 8f), "the vine never finished");
        RunUntilQuiet(g.Host);

        // The grow bubble's own cell is cleared too. From row 1 that makes rows 0 and 1, from row
        // 4 rows 0 to 4.
        var expected = vineRows.Select(r => (r, 5)).Append((growRow, 5)).OrderBy(k => k);
        Assert.Equal(expected, Cleared(g, before).OrderBy(k => k));
        Assert.Equal(vineRows.Length, leaves);
        Assert.Empty(GameObject.FindObjectsOfType<BeginLeafAnimation>());
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_vine_leaves_an_unbreakable_bubble_in_place()
    {
        using var g = new ShotGame(Board(4, (3, 5, GROW), (1, 5, U)));
        var stone = g.BallAt(1, 5);
        int done = 0;
        g.BallAt(3, 5).ExecutePowerup(() => done++);
        Assert.True(g.Host.RunUntil(() => done > 0, 8f));
        RunUntilQuiet(g.Host);
        Assert.True(stone.IsAlive);
        Assert.True(stone.spriteRenderer!.enabled);
        Assert.Null(stone.GetComponent<WaitForDestroyComponent>());
        // Row 2 lies below the stone and row 0 above it, so both being empty shows that the vine
        // went past the stone and did not stop there.
        Assert.Null(g.Cell(2, 5).Busy);
        Assert.Null(g.Cell(0, 5).Busy);
    }

    // The board grows below the rows of the level file as shots stack up; a power-up down
    // there works on its own rows, not on the last row of the level.
    [Theory]
    [InlineData(MINI_BOMB)]
    [InlineData(WATER)]
    [InlineData(GROW)]
    public void A_power_up_below_the_rows_of_the_level_works_where_it_sits(int kind)
    {
        using var g = new ShotGame(Board(3));
        // The grid still reports three rows while bubbles are added by hand in rows 3 and 4. Code
        // that took maxRows as the lowest row would act on row 2.
        Assert.Equal(3, g.Grid.maxRows);
        for (int r = 3; r <= 4; r++)
            for (int c = 0; c < 11; c++)
            {
                // Squares are stored row by row with 11 to a row, so row 4, column 5 is 11 * 4 + 5
                // = 49.
                var cell = g.Grid.squares[11 * r + c];
                cell.Busy = g.Grid.createBall(cell.gameObject.position, ItemColor.RED, false, 3, null);
            }
        g.Host.Step(2);
        var before = Occupants(g.Grid);
        var bubble = g.Grid.squares[11 * 4 + 5].Busy!;
        bubble.PowerUp = kind == WATER ? Powerups.WATER : kind == GROW ? Powerups.GROW : Powerups.MINI_BOMB;

        int done = 0;
        bubble.ExecutePowerup(() => done++);
        Assert.True(g.Host.RunUntil(() => done > 0, 8f), "the power-up never finished");
        RunUntilQuiet(g.Host);

        // The rule is applied only to cells that were occupied. Row 5 is empty, so the bomb takes
        // five cells: three in row 4 and columns 4 and 5 of row 3.
        Func<(int row, int col), bool> hit = kind switch
        {
            WATER => k => k.row == 4,
            GROW => k => k.col == 5,
            _ => k => HexDistance(k.row, k.col, 4, 5) <= 1,
        };
        Assert.Equal(before.Keys.Where(k => hit(k)).OrderBy(k => k), Cleared(g, before).OrderBy(k => k));
    }

    [Fact]
    public void A_water_shot_in_a_grown_row_washes_the_row_above_it_like_anywhere_else()
    {
        using var g = new ShotGame(Board(3));
        for (int r = 3; r <= 4; r++)
            for (int c = 0; c < 11; c++)
            {
                var cell = g.Grid.squares[11 * r + c];
                cell.Busy = g.Grid.createBall(cell.gameObject.position, ItemColor.RED, false, 3, null);
            }
        var shot = g.Grid.squares[11 * 4 + 5].Busy!;
        shot.PowerUp = Powerups.WATER;
        shot.SetReady(true);
        // Cell (4, 5) touches both (3, 4) and (3, 5) in the row above, and the wave must start
        // from the one in the same column.
        Assert.Same(g.Grid.squares[11 * 3 + 5].Busy, shot.Power.WaterStartBall());
    }

    // The centre holds a round board together and its freeing is the goal: the wave, which
    // takes unbreakable bubbles, passes it by like every other power-up does.
    [Fact]
    public void A_water_wave_along_the_centre_row_of_a_round_board_leaves_the_centre_and_frees_it()
    {
        const int Centre = 26;
        using var g = new ShotGame(new QuillonDrift.Game.Tests.Board
        {
            Mode = 1,
            Rows = [QuillonDrift.Game.Tests.Board.Row(1, 2, 3, WATER, 2, Centre, 1, U, 3, 1, 2)],
        }.Text);
        var centre = GameObject.FindWithTag(Tags.centerball)!.GetComponent<Ball>()!;
        var cell = centre.square!;
        var water = g.Grid.squares.Select(s => s.Busy).First(b => b?.PowerUp == Powerups.WATER)!;
        // The wave can only threaten the centre if both sit in one row, so this is checked before
        // the water goes off.
        Assert.Equal(cell.row, water.square!.row);

        int done = 0;
        water.ExecutePowerup(() => done++);
        RunUntilQuiet(g.Host);

        Assert.Equal(1, done);
        Assert.True(centre.IsAlive && !centre.Destroyed && !centre.destroyStarted);
        Assert.True(centre.spriteRenderer!.enabled);
        Assert.Null(centre.GetComponent<WaitForDestroyComponent>());
        Assert.Same(centre, cell.Busy);
        // Everything else in the row must go, the unbreakable bubble included, which shows that
        // the wave passed the centre and reached the far side.
        Assert.All(g.Grid.squares.Where(s => s.row == cell.row && s != cell), s => Assert.Null(s.Busy));
        // Alone now, the centre is free: the floating check of the turn counts the goal.
        g.Main.Sweep.DropLooseBalls();
        Assert.Equal(1, LevelData.GetTargetCount());
    }

    // A shell in a blast opens instead of going. Left listed as a bubble being destroyed, it held
    // play for good: after the last shot the out-of-moves check never came (level 59, seed 1).
    [Fact]
    public void A_shell_opened_by_a_blast_does_not_hold_play_and_the_last_shot_still_ends_the_level()
    {
        const int Shell = 21;
        using var g = new ShotGame(Board(6, (3, 5, MINI_BOMB), (3, 6, Shell)));
        var shell = g.BallAt(3, 6);
        Assert.Equal(ItemTypes.Breakable, shell.itemType);
        // With no shots left, the level can only move on through the out-of-moves check, and that
        // check is what a hold on play would block.
        LevelData.DevSetShots(0);
        g.BallAt(3, 5).ExecutePowerup(null);
        Assert.True(g.Host.RunUntil(() => shell.itemType != ItemTypes.Breakable, 3f), "the shell never opened");
        Assert.True(shell.IsAlive && !shell.Destroyed);
        Assert.True(g.Host.RunUntil(() => !g.Main.block, 5f), "play stayed held");
        // No shot is fired here, so the sweep is called by hand to set off the end-of-turn checks.
        g.Main.Sweep.SeekAndDestroyAloneBall();
        Assert.True(g.Host.RunUntil(() => mainscript.GetCurrentGameStatus() is GameState.PreFailed or GameState.OutOfMoves, 15f),
            $"no shots left, yet the level stays in {mainscript.GetCurrentGameStatus()}");
    }

    [Fact]
    public void A_line_clear_without_a_start_bubble_completes_at_once()
    {
        using var g = new ShotGame(Board(3));
        int done = 0;
        g.Main.PowerUps.DestroyLine(null, false, () => done++);
        g.Main.PowerUps.DestroyLine(null, true, () => done++);
        // No frame runs between the calls and this line, so both completions must have run inside
        // DestroyLine, for either direction.
        Assert.Equal(2, done);
    }
}
