/*
 * Checks the weighted random choice in RandomRoulette. IndexAt is tested with fixed draws, for
 * float, int and IWeighting rows, while RandomIndex makes its own draw below a total that the
 * caller passes in. Both return the first index whose running sum is greater than the draw, or -1
 * if there is none.
 */
using FlockDash.Game.Level;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Level;

public class RandomRouletteTests
{
    private sealed class Weighted : IWeighting
    {
        public Weighted(int w) => W = w;
        public int W;
        public int GetWeighting() => W;
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.99f, 0)]
    [InlineData(1f, 2)]     // running sums 1, 1, 3: the zero weight never wins
    [InlineData(2.99f, 2)]
    [InlineData(3f, 3)]
    [InlineData(5.99f, 3)]
    [InlineData(6f, -1)]    // a draw exactly on the total finds no strictly greater sum
    public void FloatDraw_PicksFirstIndexWhoseRunningSumExceedsTheDraw(float r, int expected)
    {
        Assert.Equal(expected, RandomRoulette.IndexAt(new[] { 1f, 0f, 2f, 3f }, r));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(5, 3)]
    public void IntegerDraws_PickByRunningSum(int r, int expected)
    {
        // The sums are 1, 1, 3, 6. A draw of 1 is not below either of the first two, so index 2
        // wins; a draw of 5 is below only the last, index 3.
        Assert.Equal(expected, RandomRoulette.IndexAt(new[] { 1, 0, 2, 3 }, r));
        Assert.Equal(expected, RandomRoulette.IndexAt(new[] { new Weighted(1), new Weighted(0), new Weighted(2), new Weighted(3) }, r));
    }

    [Fact]
    public void AllZeroRowsAndEmptyLists_YieldMinusOne()
    {
        using var engine = new TestEngine();
        // Repeated because each call may draw anew.
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(-1, RandomRoulette.RandomIndex(new float[10], 0f));
            Assert.Equal(-1, RandomRoulette.RandomIndex(new int[4], 0));
            Assert.Equal(-1, RandomRoulette.RandomIndex(new[] { new Weighted(0), new Weighted(0) }, 0));
        }
        // With no entries the result is -1 even though the total passed in is positive.
        Assert.Equal(-1, RandomRoulette.RandomIndex(Array.Empty<float>(), 5f));
        Assert.Equal(-1, RandomRoulette.RandomIndex((int[]?)null, 5));
        Assert.Equal(-1, RandomRoulette.RandomIndex(Array.Empty<Weighted>(), 3));
    }

    [Fact]
    public void SeededDraws_FollowTheWeights()
    {
        using var engine = new TestEngine(seed: 7);
        var counts = new int[3];
        var items = new[] { new Weighted(1), new Weighted(0), new Weighted(3) };
        // 4 is the sum of the weights 1, 0 and 3. A result of -1 would throw at the array index,
        // so this loop also proves that each integer draw finds an entry.
        for (int i = 0; i < 4000; i++) counts[RandomRoulette.RandomIndex(items, 4)]++;
        Assert.Equal(0, counts[1]);
        // Weights 3 to 1 give about 3000 and 1000 hits, a ratio near 3.
        Assert.InRange(counts[2] / (float)counts[0], 2.6f, 3.4f);

        var floats = new float[3];
        for (int i = 0; i < 4000; i++)
        {
            int idx = RandomRoulette.RandomIndex(new[] { 0f, 1f, 1f }, 2f);
            // A float draw may land exactly on the total and give -1, which is skipped here.
            if (idx >= 0) floats[idx]++;
        }
        Assert.Equal(0, floats[0]);
        Assert.InRange(floats[1] / floats[2], 0.85f, 1.15f);
    }
}
