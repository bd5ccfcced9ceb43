/*
 * Runs TuningChecks.Check on small hand-made records and reads the outcome in two places: the
 * engine log and the records themselves. Check reports a broken limit as an error, and where a
 * list is too short it also lengthens it in the record it was given. Each test starts from
 * GoodStats and FlockOf, which together pass, and spoils one thing, so the report can only come
 * from that.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Core;

public class TuningChecksTests
{
    /// <summary>
    /// Values that pass with a flock of three: two gaps for its two followers, and two sign
    /// durations for two mini-game rounds. A new record is built per call, as Check may change the
    /// one it gets.
    /// </summary>
    private static GameStats GoodStats() => new()
    {
        m_SpeedIncreaseDistance = 100f,
        m_NumCollectablesForBoost = 10,
        m_BoostDuration = 4f,
        m_GapBetweenSheep = new[] { 0.2f, 0.4f },
        m_MiniGameNumSigns = new[] { 2, 3 },
        m_MiniGameSignDisplayDuration = new[] { 1f, 0.8f },
    };

    private static GameRefs FlockOf(int sheep)
    {
        // A new array holds nulls, so the loop below gives each place its own setup.
        var refs = new GameRefs { m_FlockSheepSetup = new SheepSetup[sheep], m_NubbetSheepSetup = new SheepSetup() };
        for (int i = 0; i < sheep; i++) refs.m_FlockSheepSetup[i] = new SheepSetup();
        return refs;
    }

    [Fact]
    public void TuningWithinItsLimits_IsNotReported()
    {
        using var engine = new TestEngine();
        TuningChecks.Check(GoodStats(), FlockOf(3), "tuning/game_stats.json", "tuning/game_refs.json");
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void SpeedStepOfNoLength_IsReported(float distance)
    {
        using var engine = new TestEngine();
        var stats = GoodStats();
        stats.m_SpeedIncreaseDistance = distance;
        TuningChecks.Check(stats, FlockOf(3), "tuning/game_stats.json", "tuning/game_refs.json");
        // The rejected number is part of the message, so the text ends in 0 or -5 depending on the
        // row.
        Assert.True(engine.Log.Contains("Tuning: tuning/game_stats.json: m_SpeedIncreaseDistance is " + distance, LogLevel.Error));
        Assert.True(engine.Log.Contains("- check setup!", LogLevel.Error));
    }

    [Fact]
    public void TooFewFollowGaps_AreReported_AndFilledWithTheLastGap()
    {
        using var engine = new TestEngine();
        var stats = GoodStats();
        TuningChecks.Check(stats, FlockOf(5), "tuning/game_stats.json", "tuning/game_refs.json");

        Assert.True(engine.Log.Contains("Tuning: tuning/game_stats.json: m_GapBetweenSheep has 2 entries but the flock has 4 followers", LogLevel.Error));
        // Five sheep are one lead and four followers. The two given gaps stay, and the last, 0.4,
        // is repeated for the third and fourth follower.
        Assert.Equal(new[] { 0.2f, 0.4f, 0.4f, 0.4f }, stats.GapBetweenSheep);
    }

    [Fact]
    public void EmptyFlockList_IsReported()
    {
        using var engine = new TestEngine();
        TuningChecks.Check(GoodStats(), FlockOf(0), "tuning/game_stats.json", "tuning/game_refs.json");
        Assert.True(engine.Log.Contains("Tuning: tuning/game_refs.json: m_FlockSheepSetup is empty", LogLevel.Error));
    }

    [Fact]
    public void SignDurationsShorterThanTheMiniGameList_AreReported_AndFilledUp()
    {
        using var engine = new TestEngine();
        var stats = GoodStats();
        // Three rounds now face two durations, so the last duration, 0.8, must serve the third
        // round too.
        stats.m_MiniGameNumSigns = new[] { 2, 3, 4 };
        TuningChecks.Check(stats, FlockOf(3), "tuning/game_stats.json", "tuning/game_refs.json");
        Assert.True(engine.Log.Contains("m_MiniGameSignDisplayDuration has 2 entries", LogLevel.Error));
        Assert.Equal(new[] { 1f, 0.8f, 0.8f }, stats.MiniGameSignDisplayDuration);
    }
}
