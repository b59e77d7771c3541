using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Level;

/// <summary>What the reader refuses because it can never be played, and the goal counter's ceiling.</summary>
public sealed class PlayableLevelTests : LevelTestBase
{
    [Theory]
    [InlineData("LIMIT 0/999", true)]
    [InlineData("LIMIT 0/1000", false)]
    [InlineData("LIMIT 0/33554432", false)]
    [InlineData("LIMIT 0/2147483647", false)]
    public void Shot_limits_stop_at_a_bound_no_level_needs(string line, bool read)
    {
        var text = Level(2, "1 1 2 2 3 3 1 1 2 2 3").Replace("LIMIT 0/20", line);
        Assert.Equal(read, Read(text));
        if (!read) Assert.Contains("a level gives at most 999", LevelData.LastError!.Message);
    }

    [Theory]
    [InlineData(1, new[] { "1 1 2 2 3 26 1 1 2 2 3" }, true)]            // Round with its centre
    [InlineData(1, new[] { "1 1 2 2 3 3 1 1 2 2 3" }, false)]            // Round without one
    [InlineData(0, new[] { "0 0 0 0 0 0 0 0 0 0 0", "1 1 2 2 3 3 1 1 2 2 3" }, false)] // Top, nothing to clear in row 0
    [InlineData(0, new[] { "0 0 0 0 0 1 0 0 0 0 0", "1 1 2 2 3 3 1 1 2 2 3" }, true)]
    [InlineData(2, new[] { "0 0 0 0 0 0 0 0 0 0 0", "1 1 2 2 11 3 1 1 2 2 3" }, true)] // RescuePets: the first shot drops it all
    public void Levels_that_can_never_be_won_are_refused_with_the_reason(int mode, string[] rows, bool read)
    {
        Assert.Equal(read, Read(Level(mode, rows)));
        if (!read) Assert.Null(LevelData.LastError!.Line);
    }

    public static TheoryData<int, string[], string> LooseBoards => new()
    {
        // goal, rows, the loose cells as "row,col" (nothing: "")
        { 2, new[] { "1 1 1 1 1 1 1 1 1 1 1", "1 2 3 1 2 3 1 2 3 1 2" }, "" },
        { 2, new[] { "1 1 1 1 1 1 1 1 1 1 1", "0 0 0 0 0 0 0 0 0 0 0", "0 0 0 0 0 20 0 0 0 0 0" }, "2,5" },
        // Odd rows sit half a cell to the right: (1,4) hangs from (0,4) and (0,5); (1,5) would need (0,5) or (0,6).
        { 0, new[] { "1 1 1 1 1 0 0 0 0 0 0", "0 0 0 0 2 0 0 0 0 0 0" }, "" },
        { 0, new[] { "1 1 1 1 0 0 0 0 0 0 0", "0 0 0 0 0 2 0 0 0 0 0" }, "1,5" },
        // An even row leans the other way: (2,0) hangs from (1,0) only.
        { 2, new[] { "1 1 1 1 1 1 1 1 1 1 1", "1 0 0 0 0 0 0 0 0 0 0", "2 0 0 0 0 0 0 0 0 0 1" }, "2,10" },
        // A chain hangs as a whole, the character with it.
        { 2, new[] { "1 1 1 0 0 0 0 0 0 0 0", "0 0 0 0 0 0 0 0 0 0 0", "0 0 0 0 0 0 0 11 2 0 0" }, "2,7 2,8" },
        // A disc hangs from its centre, not from the top row.
        { 1, new[] { "1 0 0 0 0 0 0 0 0 0 0", "0 0 0 0 1 2 0 0 0 0 0", "0 0 0 0 3 26 3 0 0 0 0", "0 0 0 0 0 22 0 0 0 0 0" }, "0,0" },
    };

    [Theory]
    [MemberData(nameof(LooseBoards))]
    public void Items_joined_to_nothing_above_them_are_found_and_the_read_warns_of_them(int mode, string[] rows, string loose)
    {
        Assert.True(Read(Level(mode, rows)));
        var found = string.Join(" ", LevelData.LooseCells().Select(c => $"{c.row},{c.col}"));
        Assert.Equal(loose, found);
        var warning = Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("hang", StringComparison.Ordinal)).ToList();
        if (loose.Length == 0) Assert.Empty(warning);
        else Assert.Contains(warning, e => e.Message.Contains("Levels/1", StringComparison.Ordinal) && e.Message.Contains($"row {loose.Split(' ')[0].Replace(",", " column ")}", StringComparison.Ordinal));
    }

    [Fact]
    public void The_top_goal_counter_stops_at_its_total()
    {
        LevelData.SetTarget(TargetType.Top);
        LevelData.SetTotalTargetCount(4);
        LevelData.AddTargetCount(3);
        LevelData.AddTargetCount(5); // bonus shots after the win still burst row-0 bubbles
        Assert.Equal(4, LevelData.GetTargetCount());
        Assert.True(LevelData.targetManager!.CheckTargetComplete());
    }
}
