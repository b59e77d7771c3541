using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Level;

public class StarRuleTests
{
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1500, 0.5f)]
    [InlineData(3000, 1f)]
    [InlineData(4500, 1.5f)]
    public void Bar_fills_by_score_over_star3(int score, float expected)
    {
        Assert.Equal(expected, StarRule.BarFraction(score, 1000, 3000), 5);
    }

    [Fact]
    public void Bar_fill_keeps_the_single_precision_long_form()
    {
        // Worked through star1 and star3 in floats, half of 3000 is a hair under 0.5.
        Assert.Equal(0.49999997f, StarRule.BarFraction(1500, 1000, 3000));
    }

    [Fact]
    public void Bar_reaches_full_at_star3()
    {
        // The bar only shows full when fraction >= 1, so rounding must not leave it a hair short.
        Assert.True(StarRule.BarFraction(3000, 1000, 3000) >= 1f);
        Assert.True(StarRule.BarFraction(1000, 333, 1000) >= 1f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 0)]
    [InlineData(100, 50)]
    public void Bar_without_thresholds_is_a_number(int star1, int star3)
    {
        Assert.True(float.IsFinite(StarRule.BarFraction(500, star1, star3)));
    }

    [Theory]
    // score, stars before -> stars after (thresholds 1000/2000/3000)
    [InlineData(0, 0, 0)]
    [InlineData(999, 0, 0)]
    [InlineData(1000, 0, 1)]
    [InlineData(1500, 0, 1)]
    [InlineData(2000, 1, 2)]
    [InlineData(3500, 0, 3)]
    // Stars never go down within a level.
    [InlineData(1500, 3, 3)]
    [InlineData(0, 2, 2)]
    public void Stars_follow_the_thresholds_and_only_grow(int score, int before, int after)
    {
        Assert.Equal(after, StarRule.StarsFor(score, 1000, 2000, 3000, before));
    }

    [Fact]
    public void Star_pictures_show_per_threshold_reached()
    {
        Assert.Equal([true, false, false], StarRule.StarPictures(1500, 1000, 2000, 3000));
        Assert.Equal([true, true, true], StarRule.StarPictures(3000, 1000, 2000, 3000));
        Assert.Equal([false, false, false], StarRule.StarPictures(999, 1000, 2000, 3000));
    }

    [Theory]
    // The percentage of star3 is truncated before it turns into a position:
    // 1000 of 3000 is 33 %, so on a bar 300 wide the marker sits at 99 - 150.
    [InlineData(300f, 1000, 3000, -51f)]
    [InlineData(300f, 2000, 3000, 48f)]
    [InlineData(300f, 1500, 3000, 0f)]
    [InlineData(100f, 333, 1000, -17f)]
    [InlineData(200f, 1000, 1000, 100f)]
    [InlineData(200f, 500, 0, -100f)]
    public void Markers_sit_at_the_truncated_percentage(float width, int star, int star3, float x)
    {
        Assert.Equal(x, StarRule.MarkerX(width, star, star3), 4);
    }
}
