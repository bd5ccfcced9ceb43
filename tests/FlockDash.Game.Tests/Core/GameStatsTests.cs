/*
 * Checks the tuning records: how screen density turns swipe lengths in centimetres into squared
 * pixels, which defaults a new GameStats carries, and how GameRefs counts its flock.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Core;

public class GameStatsTests
{
    /// <summary>
    /// The density is divided by about 2.544 and rounded to the nearest whole number: 100 gives
    /// 39.3 and so 39, 150 gives 58.96 and so 59. Densities too low to believe, zero included, fall
    /// back to 28.
    /// </summary>
    [Theory]
    [InlineData(254.41f, 100)]
    [InlineData(100f, 39)]
    [InlineData(150f, 59)]
    [InlineData(60f, 28)]   // 24 px/cm is only 61.06 px/in: not credible
    [InlineData(0f, 28)]
    [InlineData(73.78f, 29)]   // 29 px/cm is 73.78 px/in: kept
    [InlineData(20f, 28)]
    public void PixelsPerCentimetre_FollowTheScreensDotsPerInch(float dpi, int expected)
    {
        Assert.Equal(expected, ScreenUnits.PixelsPerCentimetreFor(dpi));
    }

    [Fact]
    public void SwipeThresholds_AreSquaredPixelLengths_FromTheScreenDensityKeptForTheRun()
    {
        // This density is 100 pixels per centimetre, so 0.5 cm is 50 pixels and 2500 squared.
        using var engine = new TestEngine(screenDpi: 254.41f);
        var stats = new GameStats { m_MinHighJumpSwipeDistance_cm = 1f, m_MinDuckSwipeDistance_cm = 0.5f, m_MinSprintSwipeDistance_cm = 2f };

        Assert.Equal(10000f, stats.MinHighJumpSwipeDistanceSqr);
        Assert.Equal(2500f, stats.MinDuckSwipeDistanceSqr);
        Assert.Equal(40000f, stats.MinSprintSwipeDistanceSqr);

        // the density is worked out once; the squares follow the record on every read
        engine.Context.Screen.Dpi = 100f;
        stats.m_MinHighJumpSwipeDistance_cm = 3f;
        // 3 cm at the kept 100 pixels is 300, squared 90000; the new density would have given 39
        // pixels per centimetre.
        Assert.Equal(90000f, stats.MinHighJumpSwipeDistanceSqr);
    }

    [Fact]
    public void NewRecord_StartsWithTheEditorDefaults()
    {
        var stats = new GameStats();
        Assert.Equal(100f, stats.DefaultCameraTrackOffsetX);
        Assert.Equal(0.2f, stats.GrabberOutAnimSpeed);
        Assert.Equal(0.6f, stats.GrabberInAnimSpeed);
        Assert.Equal(2f, stats.MiniGameStartCameraPanSpeed);
        Assert.Equal(5f, stats.MiniGameZoomSize);
        Assert.True(stats.m_IsRewardedAdEnabled);
        Assert.Equal(0f, stats.RunSpeed);
        Assert.Empty(stats.GapBetweenSheep);
    }

    [Fact]
    public void NumNPCs_IsTheLengthOfTheFlockList()
    {
        Assert.Equal(3, new GameRefs { m_FlockSheepSetup = new[] { new SheepSetup(), new SheepSetup(), new SheepSetup() } }.NumNPCs);
        // A missing list counts as an empty flock instead of throwing.
        Assert.Equal(0, new GameRefs { m_FlockSheepSetup = null! }.NumNPCs);
    }
}
