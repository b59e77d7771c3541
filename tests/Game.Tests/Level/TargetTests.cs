/*
 * Checks how progress towards a level's goal is counted and when the level is won. TargetManager
 * picks a counter for the goal, and LevelData forwards calls to the current manager and also asks
 * StarsProvider for the stars earned. Some tests drive the manager directly, others go through
 * LevelData or a level file. SetTarget or a read must come first, because counts sent to LevelData
 * before a manager exists are dropped.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Level;

public class TargetTests : LevelTestBase
{
    [Theory]
    [InlineData(TargetType.RescuePets, typeof(CubTarget))]
    [InlineData(TargetType.Top, typeof(TopTarget))]
    [InlineData(TargetType.Round, typeof(RoundTarget))]
    public void Every_goal_gets_a_counter_of_its_own(TargetType type, Type counter)
    {
        var manager = new TargetManager(type);

        Assert.Equal(type, manager.GetTarget());
        Assert.IsType(counter, manager.target);
        // The message belongs to goals without a counter, so it must not be logged for a known
        // one.
        Assert.False(Log.Contains("Please add some cubs to the level!"));
    }

    [Fact]
    public void Unknown_goal_has_no_counter_and_says_so()
    {
        // The cast to an undeclared enum value compiles and does not throw, so the manager has to
        // cope with it.
        var manager = new TargetManager((TargetType)9);

        Assert.Null(manager.target);
        Assert.True(Log.Contains("Please add some cubs to the level!", LogLevel.Error));
        // Without a counter both writes are ignored, the counts read as 0 and the goal is never
        // complete.
        manager.AddTargetCount(1);
        manager.SetTotalTargetCount(3);
        Assert.Equal((0, 0), (manager.GetTargetCount(), manager.GetTotalTargetCount()));
        Assert.False(manager.CheckTargetComplete());
    }

    /// <summary>
    /// The third case has every character rescued but no star, so the goal is complete while the
    /// level is not won. In the last, 4 of 3 is kept as it is: this counter is not capped at its
    /// total.
    /// </summary>
    [Theory]
    // rescued, total, stars -> won
    [InlineData(0, 3, 0, false)]
    [InlineData(2, 3, 1, false)]
    [InlineData(3, 3, 0, false)]
    [InlineData(3, 3, 1, true)]
    [InlineData(4, 3, 2, true)]
    public void Rescue_level_is_won_with_every_character_and_a_star(int rescued, int total, int stars, bool won)
    {
        LevelData.SetTarget(TargetType.RescuePets);
        LevelData.SetTotalTargetCount(total);
        for (int i = 0; i < rescued; i++) LevelData.AddTargetCount(1);
        LevelData.StarsProvider = () => stars;

        Assert.Equal($"{rescued}/{total}", $"{LevelData.GetTargetCount()}/{LevelData.GetTotalTargetCount()}");
        // The manager compares only the counts; the star requirement is added one level up, in
        // LevelData.CheckTargetComplete.
        Assert.Equal(rescued >= total, LevelData.targetManager!.CheckTargetComplete());
        Assert.Equal(won, LevelData.CheckTargetComplete());
    }

    [Fact]
    public void Rescue_level_read_from_a_file_is_won_once_the_score_reaches_star1()
    {
        Write(1, Level(2, "11 0 12", "1 13"));
        Assert.True(LevelData.LoadDataFromLocal(1));
        int score = 0;
        // The lambda captures the variable and not its value, so later changes to score count at
        // the next check. Passing 0 as the stars already held makes the result depend on the score
        // alone.
        LevelData.StarsProvider = () => StarRule.StarsFor(score, LevelData.star1, LevelData.star2, LevelData.star3, 0);

        Assert.Equal("0/3", $"{LevelData.GetTargetCount()}/{LevelData.GetTotalTargetCount()}");
        for (int i = 0; i < 3; i++) LevelData.AddTargetCount(1);
        Assert.Equal("3/3", $"{LevelData.GetTargetCount()}/{LevelData.GetTotalTargetCount()}");
        Assert.False(LevelData.CheckTargetComplete());

        // Ten points under the threshold still gives no star, although all three characters are
        // rescued; reaching star1 exactly is enough.
        score = LevelData.star1 - 10;
        Assert.False(LevelData.CheckTargetComplete());
        score = LevelData.star1;
        Assert.True(LevelData.CheckTargetComplete());
    }

    [Fact]
    public void Top_level_is_complete_when_the_counted_row_zero_bubbles_are_gone()
    {
        LevelData.SetTarget(TargetType.Top);
        // One star is granted throughout, so only the counter can hold back the win.
        LevelData.StarsProvider = () => 1;
        // Nothing counted yet is not a win.
        Assert.False(LevelData.CheckTargetComplete());

        LevelData.SetTotalTargetCount(2);
        LevelData.AddTargetCount(1);
        Assert.False(LevelData.CheckTargetComplete());
        LevelData.AddTargetCount(1);
        Assert.True(LevelData.CheckTargetComplete());
    }

    [Fact]
    public void Round_level_is_complete_when_the_centre_is_freed()
    {
        Write(1, Level(1, "1 1 1", "1 26 1", "1 1 1"));
        Assert.True(LevelData.LoadDataFromLocal(1));
        LevelData.StarsProvider = () => 1;

        // The read has set the total to 1 for the centre bubble, kind 26, so a single count
        // completes the goal.
        Assert.False(LevelData.CheckTargetComplete());
        LevelData.AddTargetCount(1);
        Assert.True(LevelData.CheckTargetComplete());
    }

    [Fact]
    public void Forwarding_is_safe_before_any_level()
    {
        // The base constructor has reset LevelData, so no manager exists and each call below has
        // to manage without one.
        Assert.Null(LevelData.targetManager);
        Assert.False(LevelData.IsTargetCubs());
        Assert.False(LevelData.CheckTargetComplete());
        LevelData.AddTargetCount(1);
        LevelData.SetTotalTargetCount(1);
        Assert.Equal(0, LevelData.GetTargetCount());
        Assert.Equal(0, LevelData.GetTotalTargetCount());
    }

    [Theory]
    [InlineData(TargetType.Top, false)]
    [InlineData(TargetType.Round, false)]
    [InlineData(TargetType.RescuePets, true)]
    public void IsTargetCubs_only_for_rescue_levels(TargetType type, bool expected)
    {
        LevelData.SetTarget(type);
        Assert.Equal(expected, LevelData.IsTargetCubs());
    }
}
