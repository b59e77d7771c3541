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
