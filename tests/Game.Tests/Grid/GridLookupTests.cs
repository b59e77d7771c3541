/*
 * Checks the grid's lookups and movement arithmetic without loading a level. The constructor
 * creates a host and a grid, then fills the grid with bare squares that carry just a row, a column
 * and an offset. xUnit constructs the class anew for each test case, so a test may resize the grid
 * or occupy a cell without affecting the others.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;

namespace QuillonDrift.Game.Tests.Grid;

public class GridLookupTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the first
    /// GameObject is made.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 3);
    private readonly creatorBall grid;

    public GridLookupTests()
    {
        var go = new GameObject("Creator");
        grid = go.AddComponent<creatorBall>();
        grid.SizeTo(70, 11);
        // Squares are added row by row, with columns ascending inside each row.
        for (int r = 0; r <= creatorBall.rows; r++)
            for (int c = 0; c < creatorBall.columns; c++)
            {
                var cell = new GameObject($"mesh{r}_{c}");
                var sq = cell.AddComponent<Square>();
                sq.row = r; sq.col = c; sq.offset = r % 2 == 1 ? creatorBall.offsetStep : 0f;
                grid.squares.Add(sq);
            }
    }

    public void Dispose() => host.Dispose();

    private static (int, int)[] Cells(IEnumerable<Square> s) => s.Select(q => (q.row, q.col)).ToArray();

    /// <summary>
    /// Each axis is clamped on its own: row 200 becomes 69, the last of 70 rows, while column -4
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 0, 5)]
    [InlineData(3, 20, 3, 10)]
    [InlineData(200, -4, 69, 0)]
    [InlineData(4, 4, 4, 4)]
    public void GetSquare_clamps_to_the_level_size(int row, int col, int er, int ec)
    {
        var sq = grid.GetSquare(row, col);
        Assert.Equal((er, ec), (sq.row, sq.col));
    }

    /// <summary>
    /// The centre is included and cells come in row order. Odd rows are shifted, so (5, 4) touches
    /// columns 4 and 5 above and below, while (4, 4) touches columns 3 and 4. Cells beyond an edge
    /// are left out, not clamped, so the corner (0, 0) yields three cells.
    /// </summary>
    public static TheoryData<int, int, (int, int)[]> Neighbours => new()
    {
        { 0, 0, new[] { (0, 0), (0, 1), (1, 0) } },
        { 5, 4, new[] { (4, 4), (4, 5), (5, 3), (5, 4), (5, 5), (6, 4), (6, 5) } },
        { 4, 4, new[] { (3, 3), (3, 4), (4, 3), (4, 4), (4, 5), (5, 3), (5, 4) } },
        { 3, 10, new[] { (2, 10), (3, 9), (3, 10), (4, 10) } },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Neighbours_follow_the_row_parity(int row, int col, (int, int)[] expected)
    {
        Assert.Equal(expected, Cells(grid.GetSquaresAround(grid.GetSquare(row, col), 1)));
    }

    [Fact]
    public void Radius_two_around_an_inner_cell_has_nineteen_distinct_cells()
    {
        var cells = grid.GetSquaresAround(grid.GetSquare(6, 5), 2);
        // A full hexagon: 1 centre, 6 around it and 12 in the second ring.
        Assert.Equal(19, cells.Count);
        Assert.Equal(19, cells.Distinct().Count());
    }

    [Fact]
    public void Neighbour_lists_respect_a_smaller_level()
    {
        // The squares of row 3 still exist in the list, so it is the level size that must keep
        // them out.
        grid.SizeTo(3, grid.maxCols);
        var cells = Cells(grid.GetSquaresAround(grid.GetSquare(2, 5), 1));
        Assert.DoesNotContain(cells, c => c.Item1 >= 3);
    }

    [Fact]
    public void GetSquares_walks_a_row_and_replaces_empty_cells_by_their_occupied_left_neighbour()
    {
        // The vectors hold column in X and row in Y. The walk runs from the second argument to the
        // first, here column 0 to 10.
        var row = grid.GetSquares(new Vector2(10, 2), new Vector2(0, 2), withEmpty: true);
        Assert.Equal(Enumerable.Range(0, 11).Select(c => (2, c)), Cells(row));

        var ballObj = new GameObject("ball1");
        var ball = ballObj.AddComponent<QuillonDrift.Mechanics.Ball>();
        ball.KeepOwnSorting();
        grid.GetSquare(2, 3).Busy = ball;
        var filled = grid.GetSquares(new Vector2(10, 2), new Vector2(0, 2), withEmpty: false);
        Assert.Equal((2, 3), (filled[4].row, filled[4].col));
        Assert.Equal((2, 3), (filled[3].row, filled[3].col));
        // Replacement reaches one cell to the left: column 4 takes the ball's cell at 3, but
        // column 5, whose neighbour 4 is empty, stays itself.
        Assert.Equal((2, 5), (filled[5].row, filled[5].col));
    }

    [Fact]
    public void GetSquares_walks_backwards_when_the_section_is_above_the_origin()
    {
        var col = grid.GetSquares(new Vector2(4, 0), new Vector2(4, 3), withEmpty: true);
        Assert.Equal(new[] { (3, 4), (2, 4), (1, 4), (0, 4) }, Cells(col));
    }

    /// <summary>
    /// An even row extends the range to the left, 5 - 2 = 3 to 5, and an odd row to the right, 5 to
    /// 5 + 2 = 7.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 2, 3, 5)]
    [InlineData(5, 5, 2, 5, 7)]
    public void InitRanges_depends_on_the_row_parity(int row, int col, int r, int first, int last)
    {
        grid.InitRanges(grid.GetSquare(row, col), r);
        Assert.Equal((first, last), (grid.firstCol, grid.lastCol));
    }

    /// <summary>
    /// Each step includes its upper bound: 0.5 still takes 0.5 s and 6 takes 3.3 s, while 0.51 and
    /// 6.01 fall into the next step.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.51f, 1.5f)]
    [InlineData(1f, 1.5f)]
    [InlineData(2.6f, 2.1f)]
    [InlineData(3f, 2.1f)]
    [InlineData(6f, 3.3f)]
    [InlineData(6.01f, 4.2f)]
    public void Movement_durations_step_with_the_distance(float distance, float seconds)
    {
        Assert.Equal(seconds, creatorBall.MoveDuration(distance));
    }

    [Fact]
    public void After_a_shot_a_bubble_at_minus_three_lifts_the_grid_by_two_point_six()
    {
        Assert.Equal(2.6f, creatorBall.ShiftFor(-3.0f, inGameCheck: true), 4);
        Assert.Equal(2.1f, creatorBall.MoveDuration(2.6f));
    }
}
