/*
 * Checks how the factory totals its weights and draws from its lists. Each test builds a
 * RoadFixture, whose constructor steps the engine so that the totals exist before the first draw,
 * and replaces lists through the callback where the defaults do not serve. Draws are recognised by
 * template name or reference, and a draw that cannot be met is expected to give null.
 */
using FlockDash.Game.Level;

namespace FlockDash.Game.Tests.Level;

public class StuffFactoryTests
{
    [Fact]
    public void Totals_AreTheWeightSumsOfTheirLists()
    {
        // The lists have to be replaced through the callback, since the totals are taken during
        // construction.
        using var road = new RoadFixture(lists: f =>
        {
            // The entries have no template, as a total needs only the weights: 3 and 4 give 7.
            f.m_SingleBlocks = new[] { new AvailableStuff { m_Weighting = 3 }, new AvailableStuff { m_Weighting = 4 } };
            f.m_SetPieces = new[] { new AvailableStuff { m_Weighting = 2 } };
            f.m_Collectables = Array.Empty<AvailableStuff>();
        });
        Assert.Equal(7, road.Factory.m_nSingleBlockWeightingSum);
        Assert.Equal(2, road.Factory.m_nSetPieceWeightingSum);
        Assert.Equal(0, road.Factory.m_nCollectableWeightingSum);
        // This list was left alone, so its one default entry of weight 1 makes the total.
        Assert.Equal(1, road.Factory.m_nCarSectionWeightingSum);
    }

    /// <summary>
    /// The null rows cover types that have no obstacle to draw here, among them SetPiece, whose
    /// list the fixture does not fill, and a value outside the enum, which must give null and not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(EBlockType.SingleBlock, "Test_SingleBlock")]
    [InlineData(EBlockType.SingleHazard, "Test_SingleHazard")]
    [InlineData(EBlockType.SingleDuck, "Test_SingleDuck")]
    [InlineData(EBlockType.SingleRamp, "Test_SingleRamp")]
    [InlineData(EBlockType.LongDouble, "Test_LongDouble")]
    [InlineData(EBlockType.HighDouble, "Test_HighDouble")]
    [InlineData(EBlockType.CarSection, "Test_CarSection")]
    [InlineData(EBlockType.Empty, null)]
    [InlineData(EBlockType.MidAirStart, null)]
    [InlineData(EBlockType.SetPiece, null)]
    [InlineData((EBlockType)(-1), null)]
    public void GroundDraws_UseTheTypesOwnList(EBlockType type, string? expected)
    {
        using var road = new RoadFixture();
        // The null-conditional turns an empty draw into a null name, so one assertion serves both
        // kinds of row.
        Assert.Equal(expected, road.Factory.GetRandomObstacle(type)?.SceneObject.Name);
    }

    [Theory]
    [InlineData(EMidAirBlockType.MidAirSingle, "Test_MidAirSingle")]
    [InlineData(EMidAirBlockType.MidAirDouble, "Test_MidAirDouble")]
    [InlineData(EMidAirBlockType.Empty, null)]
    [InlineData(EMidAirBlockType.MidAirEnd, null)]
    public void MidAirDraws_UseTheTypesOwnList(EMidAirBlockType type, string? expected)
    {
        using var road = new RoadFixture();
        // Mid-air types go through their own method and enum, so they are checked apart from the
        // ground types.
        Assert.Equal(expected, road.Factory.GetRandomMidAirBlock(type)?.SceneObject.Name);
    }

    [Fact]
    public void ZeroWeights_GiveNothing_WithoutAMessage()
    {
        using var road = new RoadFixture(lists: f => f.m_SingleBlocks = new[] { new AvailableStuff { m_Template = RoadFixture.TestObstacle("x"), m_Weighting = 0 } });
        // Counted after setup, so only a warning raised by the draw itself can fail the test.
        int warnings = road.Engine.Log.WarningCount;
        Assert.Null(road.Factory.GetRandomObstacle(EBlockType.SingleBlock));
        Assert.Equal(warnings, road.Engine.Log.WarningCount);
    }

    [Fact]
    public void AnEntryWithoutTemplate_IsReported_AndGivesNothing()
    {
        // The entry keeps its default weight of 1, so the draw does land on it and finds no
        // template.
        using var road = new RoadFixture(lists: f => f.m_SingleDucks = new[] { new AvailableStuff { name = "lost sign" } });
        Assert.Null(road.Factory.GetRandomObstacle(EBlockType.SingleDuck));
        // The message names the entry, which is how a bad list item can be found.
        Assert.True(road.Logged("\"lost sign\" is null - check setup!"));
    }

    [Fact]
    public void ATemplateWithoutTheExpectedStats_GivesNothing()
    {
        // a grass template in an obstacle list, and an obstacle in the grass list
        using var road = new RoadFixture(lists: f =>
        {
            // The grass template carries CollectableStats and no ObstacleStats, and the entry
            // below is the reverse, so each draw finds a template but not the stats it needs.
            f.m_SingleRamps = RoadFixture.Items(RoadFixture.TestGrass);
            f.m_Collectables = RoadFixture.Items(RoadFixture.TestObstacle("SingleBlock"));
        });
        Assert.Null(road.Factory.GetRandomObstacle(EBlockType.SingleRamp));
        Assert.Null(road.Factory.GetRandomCollectable());
    }

    [Fact]
    public void Draws_FollowTheWeights()
    {
        // Kept in locals so that the draws can be compared by reference.
        var light = RoadFixture.TestObstacle("Light");
        var heavy = RoadFixture.TestObstacle("Heavy");
        using var road = new RoadFixture(lists: f => f.m_HighDoubles = new[]
        {
            new AvailableStuff { m_Template = light, m_Weighting = 1 },
            new AvailableStuff { m_Template = heavy, m_Weighting = 3 },
        });
        int heavyCount = 0;
        // The list and its total are passed separately and have to belong together.
        for (int i = 0; i < 2000; i++) if (road.Factory.GetRandomTemplate(road.Factory.m_HighDoubles, road.Factory.m_nHighDoubleWeightingSum) == heavy) heavyCount++;
        // Weight 3 of 4 predicts 1500 of 2000 draws. The spread is about 19, so 100 either way is
        // roughly five standard deviations.
        Assert.InRange(heavyCount, 1400, 1600);
    }
}
