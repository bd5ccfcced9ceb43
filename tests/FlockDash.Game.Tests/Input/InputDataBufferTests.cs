/*
 * Tests the recorded track of the lead sheep, which followers replay by distance. Samples come
 * from a pool of fixed size, so a recorded sample is always one fewer in the pool, and Count and
 * PoolCount are checked against that sum. AddInputData copies into the newest end, a lookup
 * searches back from there, and RemoveObsoleteData and Clear return samples to the pool. Index 0
 * is the oldest sample.
 */
using FlockDash.Game.TouchInput;

namespace FlockDash.Game.Tests.Input;

public class InputDataBufferTests
{
    /// <summary>
    /// Records one sample per x, oldest first. The same InputData object is refilled for each,
    /// which only works because the buffer stores copies.
    /// </summary>
    private static InputDataBuffer TrackAt(int nPoolSize, params float[] xs)
    {
        var buffer = new InputDataBuffer(nPoolSize);
        var sample = new InputData();
        foreach (var x in xs)
        {
            sample.Position = new Vector3(x, x * 0.1f, 0f);
            buffer.AddInputData(sample);
        }
        return buffer;
    }

    [Theory]
    [InlineData(0f, 12f)]     // a sheep at the lead's own x replays the newest sample
    [InlineData(-0.7f, 12f)]  // one ahead of the lead too
    [InlineData(0.3f, 11.5f)]
    [InlineData(0.5f, 11.5f)] // exactly one step back
    [InlineData(1.2f, 10.5f)] // distances 0.5, 1.0, 1.5 from the newest: the first at least 1.2
    [InlineData(2f, 10f)]
    public void LookupByDistance_ReturnsTheFirstSampleThatFarBehindTheNewest(float fDistance, float fExpectedX)
    {
        var buffer = TrackAt(100, 10f, 10.5f, 11f, 11.5f, 12f);

        var found = buffer.GetInputDataForDistance(fDistance);

        Assert.NotNull(found);
        // Compared without tolerance, which is sound because halves are exact in floating point.
        Assert.Equal(fExpectedX, found!.Position.X);
    }

    [Fact]
    public void LookupBeyondTheOldestSample_FindsNothing()
    {
        var buffer = TrackAt(100, 10f, 10.5f, 11f, 11.5f, 12f);

        // The oldest sample is only 2 behind the newest, so nothing is 3 behind. An empty track
        // gives null even for distance 0.
        Assert.Null(buffer.GetInputDataForDistance(3f));
        Assert.Null(new InputDataBuffer(10).GetInputDataForDistance(0f));
        Assert.Null(new InputDataBuffer(10).GetLeadSheepInputData());
    }

    [Fact]
    public void RemovingTheLastSheepsSample_ReturnsItAndEveryOlderOneToThePool()
    {
        var buffer = TrackAt(100, 10f, 10.5f, 11f, 11.5f, 12f);
        // The first sample at least 1.2 behind 12 is 10.5, since 11 is only 1 behind.
        var lambs = buffer.GetInputDataForDistance(1.2f)!;

        buffer.RemoveObsoleteData(lambs);

        // 10 and 10.5 are gone, which leaves 11, 11.5 and 12. The pool of 100 has those three out
        // and 97 in.
        Assert.Equal(3, buffer.Count);
        Assert.Equal(11f, buffer[0].Position.X);
        Assert.Equal(12f, buffer.GetLeadSheepInputData()!.Position.X);
        Assert.Equal(97, buffer.PoolCount);
    }

    [Fact]
    public void RemovingASampleThatIsNotRecorded_ChangesNothing()
    {
        var buffer = TrackAt(100, 10f, 10.5f, 11f);

        // This object never went through the buffer, so there is no point in the track to cut at,
        // and the whole track must stay.
        buffer.RemoveObsoleteData(new InputData());

        Assert.Equal(3, buffer.Count);
        Assert.Equal(10f, buffer[0].Position.X);
    }

    [Fact]
    public void RecordedSamplesAreCopies_AndRecycledSamplesComeBackInOrder()
    {
        // a pool of three: after two removals the track must still read oldest to newest
        var buffer = new InputDataBuffer(3);
        var live = new InputData { Position = new Vector3(1f, 0f, 0f), IsJumping = true };
        buffer.AddInputData(live);
        // Changing the caller's object after adding it must not alter the sample already recorded,
        // which is asserted below through both the position and the jump flag.
        live.Position = new Vector3(2f, 0f, 0f);
        live.IsJumping = false;
        buffer.AddInputData(live);

        Assert.Equal(1f, buffer[0].Position.X);
        Assert.True(buffer[0].IsJumping);
        Assert.NotSame(live, buffer[1]);

        // Leaves only the sample at 2. Adding 3 and 4 uses up the pool, then 5 takes the place of
        // 2 and 6 that of 3, so the track reads 4, 5, 6.
        buffer.RemoveObsoleteData(buffer[0]);
        for (float x = 3f; x <= 6f; x++)
        {
            live.Position = new Vector3(x, 0f, 0f);
            buffer.AddInputData(live);
        }

        // the pool of three never grows: the oldest sample made way for the newest
        Assert.Equal(3, buffer.Count);
        Assert.Equal(0, buffer.PoolCount);
        Assert.Equal(new[] { 4f, 5f, 6f }, new[] { buffer[0].Position.X, buffer[1].Position.X, buffer[2].Position.X });
        Assert.Equal(6f, buffer.GetLeadSheepInputData()!.Position.X);
    }

    [Fact]
    public void Clear_EmptiesTheTrackIntoThePool()
    {
        var buffer = TrackAt(10, 1f, 2f, 3f);

        buffer.Clear();

        Assert.Equal(0, buffer.Count);
        // Three of the ten were out on the track, and all of them are back.
        Assert.Equal(10, buffer.PoolCount);
        Assert.Null(buffer.GetLeadSheepInputData());
    }

    [Fact]
    public void Reset_ClearsPositionTimeAndEveryFlag()
    {
        // Every field gets a value other than its default, so one forgotten by CopyFrom or by
        // Reset would fail its assertion.
        var data = new InputData
        {
            Position = new Vector3(1f, 2f, 3f), DeltaTime = 0.5f,
            IsGrounded = true, IsJumping = true, IsDucking = true, IsFalling = true, IsBoosting = true,
        };
        var copy = new InputData();
        // Copied before the reset and checked after it, which shows the copy shares nothing with
        // its source.
        copy.CopyFrom(data);

        data.Reset();

        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Position);
        Assert.True(copy.IsGrounded && copy.IsJumping && copy.IsDucking && copy.IsFalling && copy.IsBoosting);
        Assert.Equal(0.5f, copy.DeltaTime);
        Assert.Equal(Vector3.Zero, data.Position);
        Assert.Equal(0f, data.DeltaTime);
        Assert.False(data.IsGrounded || data.IsJumping || data.IsDucking || data.IsFalling || data.IsBoosting);
    }
}
