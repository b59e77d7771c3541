/*
 * Builds small boards from rows of item codes and checks the grid that results: positions, kinds,
 * colliders, layers and goal flags. The build tests start a PlayScene and step it before reading
 * squares, since the board is looked at only after the host has run. The launcher colour tests
 * skip the level: BareGrid makes a lone creatorBall and fills the static ColorsInPlay, and
 * getBoxSecondColor is then called directly. That table and busyBallColorQueue are the state the
 * colour rule works from, so tests set or clear them before drawing.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Game.Tests.Play;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Grid;

/// <summary>The board a level file becomes: where bubbles go, which kinds they take, launcher colours.</summary>
public class GridBuildTests
{
    /// <summary>
    /// Compares by distance, since positions are computed floats and may differ in the last digits.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_Top_level_puts_target_stars_exactly_on_the_empty_cells_of_row_zero()
    {
        // The zeros of the first row are at columns 2 and 7, which is where the two stars are
        // expected.
        using var p = new PlayScene(PlayScene.Level(0, 20, "100/200/300",
            "1 1 0 2 2 3 3 0 1 1 2",
            "3 3 3 1 1 1 2 2 2 3 3"));
        p.Host.Step();

        var stars = World.AllObjects.Where(o => o.IsAlive && o.name == "TargetStar").Select(o => o.position).ToList();
        Assert.Equal(2, stars.Count);
        Near(PlayScene.Grid.GetSquare(0, 2).gameObject.position, stars[0]);
        Near(PlayScene.Grid.GetSquare(0, 7).gameObject.position, stars[1]);

        // Row-0 bubbles of a Top level are its goal; the row below is not.
        Assert.True(PlayScene.Grid.GetSquare(0, 0).Busy!.isTarget);
        // The star is a separate object: its cell still counts as empty.
        Assert.Null(PlayScene.Grid.GetSquare(0, 2).Busy);
        Assert.False(PlayScene.Grid.GetSquare(1, 0).Busy!.isTarget);
    }

    [Fact]
    public void A_Round_level_is_built_six_rows_lower_and_its_lookups_reach_those_rows()
    {
        using var p = new PlayScene(PlayScene.Level(1, 20, "100/200/300",
            "1 1 1 1 1 1 1 1 1 1 1",
            "2 2 2 2 2 26 2 2 2 2 2",
            "3 3 3 3 3 3 3 3 3 3 3"));
        p.Host.Step();
        var grid = PlayScene.Grid;

        // Three level rows and a shift of six give nine grid rows, so level row 0 lands in row 6
        // and level row 2 in row 8.
        Assert.Equal(3 + creatorBall.RoundRowShift, grid.maxRows);
        for (int c = 0; c < 11; c++)
        {
            for (int r = 0; r < 6; r++) Assert.Null(grid.GetSquare(r, c).Busy);
            var top = grid.GetSquare(6, c);
            Assert.Equal(ItemColor.BLUE, top.Busy!.color);
            Near(top.gameObject.position, top.Busy.gameObject.position);
            Assert.Equal(ItemColor.RED, grid.GetSquare(8, c).Busy!.color);
        }
        // Code 26 stands at column 5 of the middle level row, which the shift moves from row 1 to
        // row 7.
        var centre = grid.GetSquare(7, 5).Busy!;
        Assert.Equal(Tags.centerball, centre.gameObject.tag);
        Assert.Equal(100, centre.spriteRenderer!.sortingOrder);

        // The circular build: top wall loose, grid raised by 3 and turning, no movement, banner at once.
        Assert.Null(GameObject.Find(SceneNames.TopBorder)!.Parent);
        Assert.Equal(3f, PlayScene.Meshes.position.Y, 4);
        Assert.NotNull(PlayScene.Meshes.GetComponent<LockLevelRounded>());
        Assert.True(grid.gridMoveFinished);
        Assert.Contains(GameState.PrePlayBanner, p.Statuses);
        // Every cell keeps its collider on a circular level.
        Assert.True(grid.GetSquare(5, 5).boxCollider!.enabled);
    }

    [Fact]
    public void Random_simple_bubbles_take_a_palette_colour_while_random_power_ups_keep_their_record()
    {
        // Columns 0 to 4 hold code 10, 5 and 6 hold code 15, and the last holds code 11; the three
        // groups are checked in turn below.
        using var p = new PlayScene(PlayScene.Level(2, 20, "100/200/300",
            "10 10 10 10 10 15 15 1 2 3 11"));
        p.Host.Step();
        var items = LevelEditorBase.Instance!.items;
        var palette = LevelData.colorsDict.Values.ToList();

        for (int c = 0; c < 5; c++)
        {
            var b = PlayScene.Grid.GetSquare(0, c).Busy!;
            Assert.Contains(b.color, palette);
            // The kind has to follow the drawn colour, otherwise the bubble would match as one
            // colour and carry the record of another.
            Assert.Same(creatorBall.GetItemKindByColor(b.color), b.itemKind);
            Assert.Equal(ItemTypes.Simple, b.itemType);
        }
        for (int c = 5; c < 7; c++)
        {
            var b = PlayScene.Grid.GetSquare(0, c).Busy!;
            // No colour replaces the record here: both bubbles share the very item at index 15.
            Assert.Same(items[15], b.itemKind);
            Assert.Equal(Powerups.FIRE, b.PowerUp);
        }
        Assert.True(PlayScene.Grid.GetSquare(0, 10).Busy!.isTarget);
    }

    [Fact]
    public void Grid_and_launcher_bubbles_are_set_up_differently_and_row_ends_reach_the_wall()
    {
        using var p = new PlayScene(PlayScene.Level(2, 20, "100/200/300",
            "1 1 1 1 1 1 1 1 1 1 1",
            "2 2 2 2 2 2 2 2 2 2 11"));
        p.RunUntilReady();
        var grid = PlayScene.Grid;

        var inner = grid.GetSquare(0, 4).Busy!;
        // A bubble resting in the grid has its component switched off, while the launcher's bubble
        // below has it on.
        Assert.False(inner.enabled);
        Assert.Equal(Layers.Ball, inner.gameObject.layer);
        Assert.Equal(-10, inner.spriteRenderer!.sortingOrder);
        Assert.Same(grid.GetSquare(0, 4), inner.square);

        // (even row, last column) and (odd row, first column) are the open ends of their rows.
        (Vector2 offset, float width) Box(int r, int c) { var b = grid.GetSquare(r, c).Busy!.boxCollider!; return (b.offset, b.size.X); }
        // Width 1 moved by 0.2 spans -0.3 to 0.7, against -0.325 to 0.325 for a usual box: the
        // inner edge hardly moves and the outer one reaches towards the wall. Row 1 mirrors this.
        Assert.Equal((new Vector2(0.2f, 0), 1f), Box(0, 10));
        Assert.Equal((new Vector2(-0.2f, 0), 1f), Box(1, 0));
        Assert.Equal((Vector2.Zero, 0.65f), Box(0, 0));
        Assert.Equal((Vector2.Zero, 0.65f), Box(1, 10));

        var shot = PlayScene.Slot(SceneNames.BoxCatapult).Busy!;
        // The launcher bubble differs in state as well as layer: it is marked as a new ball and
        // does not count as a goal.
        Assert.True(shot.enabled);
        Assert.True(shot.newBall);
        Assert.Equal(Layers.NewBall, shot.gameObject.layer);
        Assert.False(shot.isTarget);
    }

    [Fact]
    public void A_launcher_bubble_made_while_no_colour_is_in_play_takes_a_palette_colour()
    {
        using var p = new PlayScene(PlayScene.Level(2, 20, "100/200/300", "1 1 1 2 2 2 3 3 3 11 1"));
        p.Host.Step();
        // Cleared after the step, so the board is built and the launcher draw finds no colour to
        // choose from.
        mainscript.ColorsInPlay.Clear();
        var palette = LevelData.colorsDict.Values.ToList();
        // The colour is random, so one draw could pass by luck; ten make that less likely.
        for (int i = 0; i < 10; i++)
        {
            var b = PlayScene.Grid.createBall(Vector3.Zero, ItemColor.random, true, 1, null);
            Assert.Contains(b.color, palette);
        }
        // Colours taken from the palette in this case are not remembered in the queue.
        Assert.Empty(PlayScene.Grid.busyBallColorQueue);
    }

    // ---------- the launcher colour rule ----------

    private static creatorBall BareGrid(params ItemColor[] inPlay)
    {
        // Callers create a HeadlessHost first. The static colour table is emptied because an
        // earlier test may have left entries, then filled under keys 0, 1, 2 and so on.
        var grid = new GameObject("Creator").AddComponent<creatorBall>();
        mainscript.ColorsInPlay.Clear();
        foreach (var c in inPlay) mainscript.ColorsInPlay[mainscript.ColorsInPlay.Count] = c;
        return grid;
    }

    /// <summary>
    /// The seeds vary the random draws, and the rule has to hold under each of them.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void With_one_colour_in_play_every_launcher_bubble_has_it_and_the_queue_stays(int seed)
    {
        using var host = new HeadlessHost(seed);
        var grid = BareGrid(ItemColor.RED);
        // A different colour is queued beforehand to show that the draws neither use it nor push
        // it out.
        grid.busyBallColorQueue.Enqueue(ItemColor.BLUE);
        for (int i = 0; i < 20; i++) Assert.Equal(ItemColor.RED, grid.getBoxSecondColor());
        Assert.Equal(new[] { ItemColor.BLUE }, grid.busyBallColorQueue);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void With_two_colours_in_play_launcher_bubbles_alternate(int seed)
    {
        using var host = new HeadlessHost(seed);
        var grid = BareGrid(ItemColor.RED, ItemColor.BLUE);
        var drawn = Enumerable.Range(0, 30).Select(_ => grid.getBoxSecondColor()).ToList();
        for (int i = 1; i < drawn.Count; i++) Assert.NotEqual(drawn[i - 1], drawn[i]);
        // With two colours the memory is one long: after 30 draws the queue holds just the latest.
        Assert.Equal(new[] { drawn[^1] }, grid.busyBallColorQueue);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void With_three_colours_in_play_a_launcher_bubble_avoids_the_last_two(int seed)
    {
        using var host = new HeadlessHost(seed);
        var grid = BareGrid(ItemColor.RED, ItemColor.BLUE, ItemColor.GREEN);
        var drawn = Enumerable.Range(0, 30).Select(_ => grid.getBoxSecondColor()).ToList();
        // Starts at the third draw, the first one with two before it. Avoiding two colours out of
        // three leaves a single choice, so the sequence repeats in threes.
        for (int i = 2; i < drawn.Count; i++)
            Assert.DoesNotContain(drawn[i], new[] { drawn[i - 1], drawn[i - 2] });
        // The queue runs from oldest to newest.
        Assert.Equal(new[] { drawn[^2], drawn[^1] }, grid.busyBallColorQueue);

        // With the last two queued the third colour comes next.
        grid.busyBallColorQueue.Clear();
        // RED is the older entry: drawing GREEN drops it, leaving BLUE and GREEN.
        grid.busyBallColorQueue.Enqueue(ItemColor.RED);
        grid.busyBallColorQueue.Enqueue(ItemColor.BLUE);
        Assert.Equal(ItemColor.GREEN, grid.getBoxSecondColor());
        Assert.Equal(new[] { ItemColor.BLUE, ItemColor.GREEN }, grid.busyBallColorQueue);
    }
}
