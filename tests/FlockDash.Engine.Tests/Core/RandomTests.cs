/*
 * Pins down the ranges of RandomSource and its repeatability. Fixed seeds give the same draws on
 * every run, so a failure can be reproduced.
 */
namespace FlockDash.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void IntRange_NeverReturnsTheUpperEnd_AndReachesTheLower()
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        // With four possible values, 2000 draws leave practically no chance of missing one, so the
        // set shows both ends of the range.
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(3, 7));
        Assert.Equal(new[] { 3, 4, 5, 6 }, seen.OrderBy(x => x));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void IntRange_Empty_GivesTheLowerEnd(int min, int max)
    {
        Assert.Equal(min, new RandomSource(1).Range(min, max));
    }

    /// <summary>
    /// The draw is taken modulo 2^24 + 1 and divided by 2^24, so both 0 and 1 can come out. For
    /// 8,388,608 the unit is 0.5, and -1 + 2 * 0.5 = 0.
    /// </summary>
    [Theory]
    [InlineData(0u, -1f)]
    [InlineData(16_777_216u, 1f)]        // the top step is exactly the upper end
    [InlineData(16_777_217u, -1f)]       // wraps to the bottom step
    [InlineData(8_388_608u, 0f)]
    public void FloatRange_MapsTheEndStepsExactlyOntoBothEnds(uint draw, float expected)
    {
        Assert.Equal(expected, RandomSource.Lerp(-1f, 1f, RandomSource.UnitFromDraw(draw)));
    }

    [Fact]
    public void FloatRange_StaysInsideItsEnds()
    {
        var r = new RandomSource(11);
        for (int i = 0; i < 10_000; i++) Assert.InRange(r.Range(0.25f, 0.75f), 0.25f, 0.75f);
    }

    [Fact]
    public void SameSeed_SameSequence_DifferentSeed_DifferentSequence()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        // ToArray fixes the numbers. A lazy query would draw fresh ones from a in the second
        // comparison.
        var sa = Enumerable.Range(0, 20).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.NextUInt()));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.NextUInt()));
    }
}
