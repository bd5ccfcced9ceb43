/*
 * Pins down the curves that Ease.Evaluate returns and the names that Ease.TryParse accepts. The
 * two end-point tests run over the whole EaseType enum through AllEases, while the shape tests
 * name the curves they apply to. Evaluate is called with a curve and a progress value alone, so
 * these tests need no engine and no order.
 */
namespace FlockDash.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Reading the enum at run time means a newly added ease is put through the end-point tests
    /// without an edit here.
    /// </summary>
    public static TheoryData<EaseType> AllEases()
    {
        var data = new TheoryData<EaseType>();
        foreach (var e in Enum.GetValues<EaseType>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEase_StartsAtZeroAndEndsExactlyAtOne(EaseType ease)
    {
        // The ends are compared without tolerance, so a formula that leaves a rounding residue
        // fails. Progress outside 0 to 1 is clamped, and NaN counts as 0.
        Assert.Equal(0f, Ease.Evaluate(ease, 0f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1f));
        Assert.Equal(0f, Ease.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Ease.Evaluate(ease, float.NaN));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEase_IsContinuousNearBothEnds(EaseType ease)
    {
        // a curve that jumps at an end would snap the tweened object on its first or last frame
        Assert.InRange(Ease.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        // The margin has to admit steep curves: a circular ease-in, 1 - sqrt(1 - p * p), is only
        // about 0.955 here.
        Assert.InRange(Ease.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(EaseType.EaseInQuad, EaseType.EaseOutQuad)]
    [InlineData(EaseType.EaseInCubic, EaseType.EaseOutCubic)]
    [InlineData(EaseType.EaseInQuart, EaseType.EaseOutQuart)]
    [InlineData(EaseType.EaseInQuint, EaseType.EaseOutQuint)]
    [InlineData(EaseType.EaseInSine, EaseType.EaseOutSine)]
    [InlineData(EaseType.EaseInExpo, EaseType.EaseOutExpo)]
    [InlineData(EaseType.EaseInCirc, EaseType.EaseOutCirc)]
    public void InCurves_LagBehindLinear_AndOutCurvesRunAhead(EaseType easeIn, EaseType easeOut)
    {
        // The bound of 0.95 lets 0.1 to 0.9 through despite float drift and stops before 1, where
        // the curves meet the line.
        for (float p = 0.1f; p < 0.95f; p += 0.1f)
        {
            Assert.True(Ease.Evaluate(easeIn, p) < p, $"{easeIn} at {p}");
            Assert.True(Ease.Evaluate(easeOut, p) > p, $"{easeOut} at {p}");
            // an out curve is its in curve mirrored
            Assert.Equal(1f - Ease.Evaluate(easeIn, 1f - p), Ease.Evaluate(easeOut, p), 4);
        }
    }

    [Theory]
    [InlineData(EaseType.EaseInOutQuad)]
    [InlineData(EaseType.EaseInOutCubic)]
    [InlineData(EaseType.EaseInOutQuint)]
    [InlineData(EaseType.EaseInOutSine)]
    [InlineData(EaseType.EaseInOutExpo)]
    [InlineData(EaseType.EaseInOutBack)]
    [InlineData(EaseType.EaseInOutBounce)]
    public void InOutCurves_PassTheMiddleAtHalfTime(EaseType ease)
        => Assert.Equal(0.5f, Ease.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void BackAndSpringOvershoot_WhileQuinticDoesNot()
    {
        Assert.True(Ease.Evaluate(EaseType.EaseInBack, 0.2f) < 0f, "back ease-in pulls back first");
        float springPeak = 0f;
        // The peak is sampled in steps of 0.01, as the overshoot lies somewhere before the end and
        // both ends are exact.
        for (float p = 0f; p <= 1f; p += 0.01f) springPeak = Math.Max(springPeak, Ease.Evaluate(EaseType.Spring, p));
        Assert.True(springPeak > 1.02f, "spring overshoots its end");
        for (float p = 0f; p <= 1f; p += 0.01f) Assert.InRange(Ease.Evaluate(EaseType.EaseOutQuint, p), 0f, 1f);
    }

    /// <summary>
    /// Case and surrounding spaces must not matter.
    /// </summary>
    [Theory]
    [InlineData("easeOutExpo", EaseType.EaseOutExpo)]
    [InlineData("easeInOutQuint", EaseType.EaseInOutQuint)]
    [InlineData("EASEINCUBIC", EaseType.EaseInCubic)]
    [InlineData("linear", EaseType.Linear)]
    [InlineData("spring", EaseType.Spring)]
    [InlineData(" easeInBack ", EaseType.EaseInBack)]
    public void Names_AsDesignersWriteThem_Parse(string name, EaseType expected)
    {
        Assert.True(Ease.TryParse(name, out var parsed));
        Assert.Equal(expected, parsed);
    }

    /// <summary>
    /// "3" is listed because plain enum parsing would accept a number as a value.
    /// </summary>
    [Theory]
    [InlineData("easeOutSomething")]
    [InlineData("3")]
    [InlineData("")]
    [InlineData(null)]
    public void UnknownNames_AreRefused(string? name) => Assert.False(Ease.TryParse(name, out _));
}
