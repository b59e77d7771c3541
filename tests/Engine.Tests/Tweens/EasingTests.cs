/*
 * Checks the easing curves as pure functions of t, and the names they are parsed from. Two
 * theories run over the whole Ease enum and test what the curves share: exact ends, held values
 * outside 0 to 1, and no sudden steps. Curve_points then pins single values per curve, going
 * through Easing.Parse so that a name tied to the wrong curve fails too. The remaining tests cover
 * the round trip between names and values and the refusal of unknown names.
 */
namespace QuillonDrift.Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a new Ease member is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Ends_are_exact(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        // Punch swings out and comes back to rest, so it ends at 0 where the other curves end at
        // 1.
        Assert.Equal(ease == Ease.Punch ? 0f : 1f, Easing.Evaluate(ease, 1f));
        // Outside the range the curve holds its ends.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(Easing.Evaluate(ease, 1f), Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Curve_has_no_jumps(Ease ease)
    {
        // A wrong segment constant (bounce) or branch (in-out) shows up as a step between neighbours.
        const int n = 4000;
        // Neighbours are 1/4000 = 0.00025 apart, so the 0.02 limit lets through a slope of up to
        // 80 and still catches a break between two segments.
        float prev = Easing.Evaluate(ease, 0f);
        for (int i = 1; i <= n; i++)
        {
            float v = Easing.Evaluate(ease, i / (float)n);
            Assert.True(MathF.Abs(v - prev) < 0.02f, $"{ease} jumps from {prev} to {v} at t = {i / (float)n}");
            prev = v;
        }
    }

    /// <summary>
    /// Many rows can be worked out from others. An out curve is 1 minus its in curve mirrored in
    /// time: easeInBounce at 0.5 is 1 - 0.765625 = 0.234375. The first half of an in-out curve is
    /// mostly the in curve at twice the time, halved: easeInOutCubic at 0.25 is 0.125 / 2 = 0.0625.
    /// Back breaks that second rule: easeInOutBack at 0.25 is -0.0996818, not -0.0876975 / 2.
    /// </summary>
    [Theory]
    [InlineData("linear", 0.5f, 0.5f)]
    [InlineData("linear", 0.25f, 0.25f)]
    [InlineData("easeInQuad", 0.5f, 0.25f)]
    [InlineData("easeOutQuad", 0.5f, 0.75f)]
    [InlineData("easeInOutQuad", 0.25f, 0.125f)]
    [InlineData("easeInOutQuad", 0.5f, 0.5f)]
    [InlineData("easeInCubic", 0.5f, 0.125f)]
    [InlineData("easeOutCubic", 0.5f, 0.875f)]
    [InlineData("easeInOutCubic", 0.25f, 0.0625f)]
    [InlineData("easeInOutCubic", 0.5f, 0.5f)]
    [InlineData("easeInSine", 0.5f, 0.2928932f)]
    [InlineData("easeOutSine", 0.5f, 0.7071068f)]
    [InlineData("easeInOutSine", 0.25f, 0.1464466f)]
    [InlineData("easeInOutSine", 0.5f, 0.5f)]
    [InlineData("easeInExpo", 0.5f, 0.03125f)]
    [InlineData("easeOutExpo", 0.5f, 0.96875f)]
    [InlineData("easeInOutExpo", 0.25f, 0.015625f)]
    [InlineData("easeInOutExpo", 0.5f, 0.5f)]
    // Back: the dip before the start is 10 % deep at t = 0.4199.
    [InlineData("easeInBack", 0.5f, -0.0876975f)]
    [InlineData("easeInBack", 0.4198975f, -0.1000041f)]
    [InlineData("easeOutBack", 0.5f, 1.0876975f)]
    [InlineData("easeOutBack", 0.5801025f, 1.1000041f)]
    [InlineData("easeInOutBack", 0.25f, -0.0996818f)]
    [InlineData("easeInOutBack", 0.5f, 0.5f)]
    // Bounce: touches 1 at the segment joints 1/2.75 and 2/2.75, dips to 0.75, 0.9375, 0.984375 between.
    [InlineData("easeOutBounce", 0.3636364f, 1f)]
    [InlineData("easeOutBounce", 0.5454545f, 0.75f)]
    [InlineData("easeOutBounce", 0.7272727f, 1f)]
    [InlineData("easeOutBounce", 0.8181818f, 0.9375f)]
    [InlineData("easeOutBounce", 0.9545455f, 0.984375f)]
    [InlineData("easeOutBounce", 0.5f, 0.765625f)]
    [InlineData("easeInBounce", 0.5f, 0.234375f)]
    [InlineData("easeInBounce", 0.6363636f, 0f)]
    [InlineData("easeInOutBounce", 0.25f, 0.1171875f)]
    [InlineData("easeInOutBounce", 0.5f, 0.5f)]
    // Elastic: out overshoots past 1 (first crest at 0.15), in undershoots below 0 (mirror).
    [InlineData("easeOutElastic", 0.15f, 1.3535534f)]
    [InlineData("easeOutElastic", 0.5f, 1.015625f)]
    [InlineData("easeInElastic", 0.85f, -0.3535534f)]
    [InlineData("easeInElastic", 0.5f, -0.015625f)]
    [InlineData("easeInOutElastic", 0.5f, 0.5f)]
    [InlineData("easeInOutElastic", 0.6125f, 1.1051121f)]
    [InlineData("easeInOutElastic", 0.3875f, -0.1051121f)]
    [InlineData("spring", 0.5f, 1.0510158f)]
    // Punch: first crest at 0.075, back through 0 at 0.15.
    [InlineData("punch", 0.075f, 0.5946036f)]
    [InlineData("punch", 0.15f, 0f)]
    public void Curve_points(string name, float t, float expected)
    {
        // The last argument compares to 4 decimals, which absorbs the rounding in the listed
        // values.
        Assert.Equal(expected, Easing.Evaluate(Easing.Parse(name), t), 4);
    }

    [Fact]
    public void Every_curve_parses_from_its_name()
    {
        foreach (var e in Enum.GetValues<Ease>())
            Assert.Equal(e, Easing.Parse(Easing.Name(e)));
        Assert.Equal("easeInOutElastic", Easing.Name(Ease.EaseInOutElastic));
        Assert.Equal("linear", Easing.Name(Ease.Linear));
        Assert.Equal(Ease.EaseOutBounce, Easing.Parse("easeOutBounce"));
        // Parsing ignores case, while Name returns the camel-case form.
        Assert.Equal(Ease.EaseOutBounce, Easing.Parse("EASEOUTBOUNCE"));
    }

    /// <summary>
    /// The empty, truncated and prefixless names show that only a whole name matches.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("easeOutBounc")]
    [InlineData("bounce")]
    public void Unknown_name_is_refused(string name)
    {
        var ex = Assert.Throws<ArgumentException>(() => Easing.Parse(name));
        // The refused name is quoted in the message, so even an empty one shows up, as ''.
        Assert.Contains($"'{name}'", ex.Message);
        Assert.False(Easing.TryParse(name, out _));
    }
}
