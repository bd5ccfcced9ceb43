/*
 * Tests the road generator, which fills the road slot by slot from weighted tables.
 * PlaceBlockAtPosition asks the percentage for the current gap; a no lengthens the gap, and a yes
 * draws a type from the previous type's row and takes an obstacle from the pool. Previous types,
 * gaps and the mid-air flag persist between calls, so tests set them directly and call order
 * matters. Generation must first be switched on by the PCGEnabled event. Percentages of 0 or 100
 * and rows with one possible type make the random draws predictable.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Level;

namespace FlockDash.Game.Tests.Level;

public class PCGManagerTests
{
    /// <summary>
    /// Repeated calls with this one position stand for successive slots, since the generator tells
    /// them apart by its counters and not by x.
    /// </summary>
    private static readonly Vector3 Slot = new(10f, 0f, 0f);

    /// <summary>
    /// Builds a road with a single level and switches generation on. The event is sent after the
    /// fixture is built, because the generator has to exist to receive it; pass enabled as false to
    /// test the off state.
    /// </summary>
    private static RoadFixture Road(DifficultySetup level, CollectableAppearanceStats? grass = null, int obstacles = 8, int collectables = 16, bool enabled = true)
    {
        var road = new RoadFixture(levels: new[] { level }, grass: grass, obstacles: obstacles, collectables: collectables);
        if (enabled) EventManager.SendGameEvent(EGameEventId.PCGEnabled);
        return road;
    }

    /// <summary>
    /// Gives null for an empty slot, so a block that is missing shows as a wrong name and not as a
    /// null reference.
    /// </summary>
    private static string? NameOf(BlockBase? block) => block?.SceneObject.Name;

    [Theory]
    [InlineData(100f, 0f, true)]
    [InlineData(100f, 1f, true)]
    [InlineData(100f, 0.001f, true)]
    [InlineData(0f, 1f, false)]
    [InlineData(0f, 100f, false)]
    [InlineData(0f, 1000f, false)]
    public void ExactlyHundredAlwaysPlaces_AndExactlyZeroNever_WhateverTheFactor(float percentage, float factor, bool expected)
    {
        using var road = Road(RoadFixture.Level(new[] { percentage }));
        road.Generator.m_DifficultyRampingController.m_fDifficultyFactor = factor;
        var stats = road.Generator.m_CurrentGroundBlockAppearanceStats;
        // Repeating the draw exposes a factor that is wrongly applied: 100 scaled by 0.001 would
        // be 0.1 percent, and nearly all of the 200 answers would be no.
        for (int i = 0; i < 200; i++) Assert.Equal(expected, road.Generator.IsBlockPlaced(stats, 0));
    }

    [Theory]
    [InlineData(0f, 0)]      // a factor of 0 silences every percentage between 0 and 100
    [InlineData(2f, 200)]    // a factor of 2 lifts 50 to 100
    public void TheFactorScalesPercentagesBetweenZeroAndHundred(float factor, int expectedOutOf200)
    {
        using var road = Road(RoadFixture.Level(new[] { 50f }));
        road.Generator.m_DifficultyRampingController.m_fDifficultyFactor = factor;
        int placed = 0;
        for (int i = 0; i < 200; i++) if (road.Generator.IsBlockPlaced(road.Generator.m_CurrentGroundBlockAppearanceStats, 0)) placed++;
        // An exact count can be asserted although the draws are random, because 50 is scaled to
        // one end of the range, 0 or 100.
        Assert.Equal(expectedOutOf200, placed);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]   // first gap length past the list
    [InlineData(7, true)]
    public void GapLengthsPastTheList_UseTheDefaultPercentage(int gap, bool expected)
    {
        // The list covers gaps 0 and 1, and both say never. From gap 2 on there is no entry, and
        // the default of 100 always says yes.
        using var road = Road(RoadFixture.Level(new[] { 0f, 0f }, groundDefault: 100f));
        Assert.Equal(expected, road.Generator.IsBlockPlaced(road.Generator.m_CurrentGroundBlockAppearanceStats, gap));
    }

    [Fact]
    public void PlacedObstacle_ComesFromTheDrawnTypesList_WithItsLeftEdgeOnTheSlot()
    {
        // Each pair names a previous type and a next type and gives that cell a weight of 1. After
        // Empty, LongDouble is therefore the only type that can be drawn.
        using var road = Road(RoadFixture.Level(new[] { 100f }, ground: new[] { (EBlockType.Empty, EBlockType.LongDouble) }));
        // Starting from 2 makes the reset to 0 visible, which a gap already at 0 would hide.
        road.Generator.m_nNumTilesSinceLastBlock = 2;

        Assert.True(road.Generator.PlaceBlockAtPosition(Slot, out var block));

        Assert.Equal("Test_LongDouble", NameOf(block));
        Assert.Equal(Slot.X, block!.Transform.Position.X - block.SpriteWidthOverTwo, 3);
        Assert.Equal(0.5f, block.Transform.Position.Y, 3);
        Assert.Equal(EBlockType.LongDouble, road.Generator.m_PreviousBlockType);
        Assert.Equal(0, road.Generator.m_nNumTilesSinceLastBlock);
        Assert.Single(road.Pools.ActiveObstacles);
    }

    [Theory]
    [InlineData(EBlockType.Empty)]
    [InlineData(EBlockType.SetPiece)]
    [InlineData((EBlockType)(-1))] // an all-zero row draws no type at all
    public void EmptyAndSetPieceDraws_PlaceNothing_AndDoNotCountAsGaps(EBlockType drawn)
    {
        // The -1 is only a marker for this line: it builds the level without pairs, so the row
        // that is read has no weight in it.
        var rows = (int)drawn < 0 ? new (EBlockType, EBlockType)[0] : new[] { (EBlockType.Empty, drawn) };
        using var road = Road(RoadFixture.Level(new[] { 100f }, ground: rows));
        for (int i = 0; i < 5; i++)
        {
            // True says that the generator has dealt with the slot, not that it holds something;
            // callers have to check the block for null.
            Assert.True(road.Generator.PlaceBlockAtPosition(Slot, out var block));
            Assert.Null(block);
        }
        // It is a no from the percentage test that lengthens the gap. Here the test says yes each
        // time and the draw yields nothing, so the count stays at 0.
        Assert.Equal(0, road.Generator.m_nNumTilesSinceLastBlock);
        Assert.Empty(road.Pools.ActiveObstacles);
    }

    [Fact]
    public void AfterThreeEmptySlots_TheNextDrawUsesTheEmptyRow()
    {
        // SingleBlock is followed by hazards, Empty by ramps: the fourth slot tells which row was read
        var level = RoadFixture.Level(new[] { 0f, 0f, 0f, 100f }, ground: new[]
        {
            (EBlockType.Empty, EBlockType.SingleRamp),
            (EBlockType.SingleBlock, EBlockType.SingleHazard),
        });
        using var road = Road(level);
        road.Generator.m_PreviousBlockType = EBlockType.SingleBlock;

        // Gaps 0, 1 and 2 each read 0 percent, so three calls place nothing and the fourth reads
        // the entry of 100.
        road.Generator.PlaceBlockAtPosition(Slot, out _);
        road.Generator.PlaceBlockAtPosition(Slot, out _);
        // Two empty slots are not enough to break the chain; the third one below sets the previous
        // type to Empty.
        Assert.Equal(EBlockType.SingleBlock, road.Generator.m_PreviousBlockType);
        road.Generator.PlaceBlockAtPosition(Slot, out _);
        Assert.Equal(3, road.Generator.m_nNumTilesSinceLastBlock);
        Assert.Equal(EBlockType.Empty, road.Generator.m_PreviousBlockType);

        road.Generator.PlaceBlockAtPosition(Slot, out var block);
        Assert.Equal("Test_SingleRamp", NameOf(block));
    }

    [Fact]
    public void AfterTwoEmptySlots_TheChainStillFollowsThePreviousBlock()
    {
        var level = RoadFixture.Level(new[] { 0f, 0f, 100f }, ground: new[]
        {
            (EBlockType.Empty, EBlockType.SingleRamp),
            (EBlockType.SingleBlock, EBlockType.SingleHazard),
        });
        using var road = Road(level);
        road.Generator.m_PreviousBlockType = EBlockType.SingleBlock;
        road.Generator.PlaceBlockAtPosition(Slot, out _);
        road.Generator.PlaceBlockAtPosition(Slot, out _);
        // The gap is 2 here, one short of the reset, so the draw still reads the SingleBlock row
        // and gives a hazard; the Empty row would have given a ramp.
        road.Generator.PlaceBlockAtPosition(Slot, out var block);
        Assert.Equal("Test_SingleHazard", NameOf(block));
    }

    [Fact]
    public void MidAirStart_WithAGapBelowThree_ForcesABlockIntoTheNextMidAirSlot()
    {
        // Two slots of 0 percent build a gap of 2, and the third draws MidAirStart from the Empty
        // row. The mid-air percentages are 0 throughout, so a mid-air block can appear only if it
        // is forced.
        var level = RoadFixture.Level(new[] { 0f, 0f, 100f }, midAirPct: new[] { 0f }, midAirDefault: 0f,
            ground: new[] { (EBlockType.Empty, EBlockType.MidAirStart) });
        using var road = Road(level);
        road.Generator.PlaceBlockAtPosition(Slot, out _);
        road.Generator.PlaceBlockAtPosition(Slot, out _);
        Assert.True(road.Generator.PlaceBlockAtPosition(Slot, out var ground));
        Assert.Null(ground);
        Assert.True(road.Generator.m_bIsMidAirSection);
        // Leaving MidAirStart as the previous type is what marks the next mid-air slot for a
        // forced block. With a gap of three, the next test finds Empty here and no block is
        // forced.
        Assert.Equal(EBlockType.MidAirStart, road.Generator.m_PreviousBlockType);
        Assert.Equal(2, road.Generator.m_nNumTilesSinceLastBlock); // no ground block, so the gap stays

        // the mid-air percentages say never, but the first slot after the start always gets a block
        Assert.True(road.Generator.PlaceMidAirBlockAtPosition(Slot, out var midAir));
        Assert.Equal("Test_MidAirSingle", NameOf(midAir));
        // Placing the forced block uses up the mark, so it holds for one slot only.
        Assert.Equal(EBlockType.Empty, road.Generator.m_PreviousBlockType);
    }

    [Fact]
    public void MidAirStart_WithAGapOfThree_LeavesTheFirstMidAirSlotToThePlacementTest()
    {
        var level = RoadFixture.Level(new[] { 0f, 0f, 0f, 100f }, midAirPct: new[] { 0f }, midAirDefault: 0f,
            ground: new[] { (EBlockType.Empty, EBlockType.MidAirStart) });
        using var road = Road(level);
        // The first three calls place nothing and bring the gap to three, which also resets the
        // previous type to Empty; the fourth draws MidAirStart.
        for (int i = 0; i < 4; i++) road.Generator.PlaceBlockAtPosition(Slot, out _);
        Assert.True(road.Generator.m_bIsMidAirSection);
        // The section is open as in the shorter gap, but the missing MidAirStart mark leaves the
        // next slot to its percentage, which is 0.
        Assert.Equal(EBlockType.Empty, road.Generator.m_PreviousBlockType);

        Assert.True(road.Generator.PlaceMidAirBlockAtPosition(Slot, out var midAir));
        Assert.Null(midAir);
        // A no from the percentage test counts as a mid-air gap and keeps the section open. That
        // differs from a yes whose draw yields no block, which closes it.
        Assert.Equal(1, road.Generator.m_nNumTilesSinceLastMidAirBlock);
        Assert.True(road.Generator.m_bIsMidAirSection);
    }

    [Theory]
    [InlineData(EMidAirBlockType.Empty)]
    [InlineData(EMidAirBlockType.MidAirEnd)]
    [InlineData((EMidAirBlockType)(-1))] // an all-zero row draws no type at all
    public void AMidAirSlotThatPlacesNothing_ClosesTheSection(EMidAirBlockType drawn)
    {
        // As in the ground test, -1 only selects a table without pairs.
        var rows = (int)drawn < 0 ? new (EMidAirBlockType, EMidAirBlockType)[0] : new[] { (EMidAirBlockType.Empty, drawn) };
        using var road = Road(RoadFixture.Level(new[] { 100f }, midAirPct: new[] { 100f }, midAir: rows));
        // The section is opened by hand, because a mid-air call outside a section answers False
        // straight away.
        road.Generator.m_bIsMidAirSection = true;
        Assert.True(road.Generator.PlaceMidAirBlockAtPosition(Slot, out var block));
        Assert.Null(block);
        Assert.False(road.Generator.m_bIsMidAirSection);
        // False now means that no section is open, whereas the call before answered True with a
        // null block because it still dealt with the slot.
        Assert.False(road.Generator.PlaceMidAirBlockAtPosition(Slot, out _));
    }

    [Fact]
    public void WithGenerationOff_BothSlotsAnswerFalse_AndNothingChanges()
    {
        var level = RoadFixture.Level(new[] { 50f }, midAirPct: new[] { 50f }, ground: new[] { (EBlockType.Empty, EBlockType.SingleBlock) });
        using var road = Road(level, enabled: false);
        var g = road.Generator;
        // None of the values set here is false, zero or Empty, so a reset would show up as well as
        // a count or a draw.
        g.m_bIsMidAirSection = true;
        g.m_nNumTilesSinceLastBlock = 2;
        g.m_nNumTilesSinceLastMidAirBlock = 1;
        g.m_PreviousBlockType = EBlockType.SingleHazard;
        g.m_PreviousMidAirBlockType = EMidAirBlockType.MidAirDouble;

        for (int i = 0; i < 10; i++)
        {
            Assert.False(g.PlaceBlockAtPosition(Slot, out var b));
            Assert.Null(b);
            Assert.False(g.PlaceMidAirBlockAtPosition(Slot, out var m));
            Assert.Null(m);
        }
        Assert.Equal((2, 1, EBlockType.SingleHazard, EMidAirBlockType.MidAirDouble, true),
            (g.m_nNumTilesSinceLastBlock, g.m_nNumTilesSinceLastMidAirBlock, g.m_PreviousBlockType, g.m_PreviousMidAirBlockType, g.m_bIsMidAirSection));
        Assert.Empty(road.Pools.ActiveObstacles);
    }

    [Fact]
    public void AnExhaustedPool_PlacesNothing_AndLeavesTypeAndGapAsTheyWere()
    {
        // A pool of one is used up by the first call, so the second gets past the percentage and
        // the draw and then finds nothing to place.
        using var road = Road(RoadFixture.Level(new[] { 100f }, ground: new[] { (EBlockType.Empty, EBlockType.SingleBlock) }), obstacles: 1);
        Assert.True(road.Generator.PlaceBlockAtPosition(Slot, out var first));
        Assert.NotNull(first);
        // The first call left SingleBlock as the previous type, and its row has no pairs. Without
        // setting Empty again, the second draw would yield no type and never reach the pool.
        road.Generator.m_PreviousBlockType = EBlockType.Empty;
        road.Generator.m_nNumTilesSinceLastBlock = 1;

        Assert.True(road.Generator.PlaceBlockAtPosition(Slot, out var second));
        Assert.Null(second);
        // Type and gap may change only once an obstacle has been obtained; otherwise the next draw
        // would follow a block that is not on the road.
        Assert.Equal(EBlockType.Empty, road.Generator.m_PreviousBlockType);
        Assert.Equal(1, road.Generator.m_nNumTilesSinceLastBlock);
        Assert.True(road.Logged("GetObstacle pool count was 0."));
    }

    [Fact]
    public void DisablingGeneration_ClosesTheMidAirSection_AndEnablingDoesNotReopenIt()
    {
        using var road = Road(RoadFixture.Level(new[] { 100f }));
        road.Generator.m_bIsMidAirSection = true;
        EventManager.SendGameEvent(EGameEventId.PCGDisabled);
        Assert.False(road.Generator.m_bIsPCGEnabled);
        // Switching off drops the open section, so generation resumes on the ground when it is
        // enabled again.
        Assert.False(road.Generator.m_bIsMidAirSection);
        EventManager.SendGameEvent(EGameEventId.PCGEnabled);
        Assert.True(road.Generator.m_bIsPCGEnabled);
        Assert.False(road.Generator.m_bIsMidAirSection);
        // An event other than the two switches must leave generation as it is.
        EventManager.SendGameEvent(EGameEventId.BoostEnded);
        Assert.True(road.Generator.m_bIsPCGEnabled);
    }

    [Fact]
    public void SelectingALevelPastTheLast_UsesTheLast_AndRecomputesTheRowTotals()
    {
        var easy = RoadFixture.Level(new[] { 10f });
        var hard = RoadFixture.Level(new[] { 90f }, ground: new[] { (EBlockType.Empty, EBlockType.SingleHazard), (EBlockType.SingleHazard, EBlockType.SingleDuck) });
        // The Empty row now holds 1 for SingleHazard from its pair and 3 for SingleBlock, which
        // makes the total of 4 expected below.
        hard.m_InGameGroundBlockGenerationStats!.m_BlockGenerationList![(int)EBlockType.Empty].m_BlockGenerationValues[(int)EBlockType.SingleBlock] = 3f;
        using var road = new RoadFixture(levels: new[] { easy, hard });
        // Building the road already selects level 0, before any call to SetPCGStats.
        Assert.Same(easy.m_InGameGroundBlockAppearanceStats, road.Generator.m_CurrentGroundBlockAppearanceStats);
        Assert.Equal(1f, road.Generator.m_BlockWeightingSumList[(int)EBlockType.Empty]);

        // With two levels the last index is 1, so 7 is brought down to that. The row totals belong
        // to the tables in use and must be worked out again with each selection.
        road.Generator.SetPCGStats(7);
        Assert.Same(hard.m_InGameGroundBlockAppearanceStats, road.Generator.m_CurrentGroundBlockAppearanceStats);
        Assert.Same(hard.m_InGameMidAirBlockGenerationStats, road.Generator.m_CurrentMidAirBlockGenerationStats);
        Assert.Equal(4f, road.Generator.m_BlockWeightingSumList[(int)EBlockType.Empty]);
        Assert.Equal(1f, road.Generator.m_BlockWeightingSumList[(int)EBlockType.SingleHazard]);
        Assert.Equal(0f, road.Generator.m_BlockWeightingSumList[(int)EBlockType.SingleBlock]);
    }

    [Fact]
    public void InitialiseLevel_ResetsThePreviousTypesAndTheFactor_ButKeepsTheGaps()
    {
        using var road = Road(RoadFixture.Level(new[] { 100f }));
        var g = road.Generator;
        g.m_PreviousBlockType = EBlockType.CarSection;
        g.m_PreviousMidAirBlockType = EMidAirBlockType.MidAirDouble;
        g.m_nNumTilesSinceLastBlock = 2;
        g.m_DifficultyRampingController.m_fDifficultyFactor = 5f;
        g.InitialiseLevel();
        Assert.Equal(EBlockType.Empty, g.m_PreviousBlockType);
        Assert.Equal(EMidAirBlockType.Empty, g.m_PreviousMidAirBlockType);
        Assert.Equal(1f, g.m_DifficultyRampingController.m_fDifficultyFactor);
        // The gap of 2 survives, so the first slot after the reset carries on the earlier empty
        // stretch.
        Assert.Equal(2, g.m_nNumTilesSinceLastBlock);
    }

    [Fact]
    public void TheDifficultyFactor_RampsOnlyWhileGenerationIsOn()
    {
        using var road = Road(RoadFixture.Level(new[] { 100f }), enabled: false);
        var ramp = road.Generator.m_DifficultyRampingController;
        // The factor starts at 1, grows by 0.5 a second and stops at 2.
        ramp.SetRampingScaleAndMaxPercentage(0.5f, 2f);
        road.Engine.Step(60);
        Assert.Equal(1f, ramp.m_fDifficultyFactor);

        EventManager.SendGameEvent(EGameEventId.PCGEnabled);
        road.Engine.Step(60);
        // Sixty frames are one second, so 1 + 0.5 = 1.5, compared to two decimals because it is
        // summed frame by frame. Two more seconds would give 2.5, but the cap holds it at exactly
        // 2.
        Assert.Equal(1.5f, ramp.m_fDifficultyFactor, 2);
        road.Engine.Step(120);
        Assert.Equal(2f, ramp.m_fDifficultyFactor);
    }

    [Theory]
    [InlineData(EBlockType.SingleBlock, true)]
    [InlineData(EBlockType.LongDouble, true)]
    [InlineData(EBlockType.HighDouble, true)]
    [InlineData(EBlockType.SingleRamp, false)]
    [InlineData(EBlockType.SingleHazard, false)]
    [InlineData(EBlockType.MidAirStart, false)]
    public void GrassChance_FollowsWhatTheSlotHolds(EBlockType type, bool expected)
    {
        // obstacles certain, jump paths never: hazards and everything else never carry grass
        var grass = new CollectableAppearanceStats { m_ObstacleAppearance = 100f, m_JumpPathAppearance = 0f, m_GroundAppearance = 0f };
        using var road = Road(RoadFixture.Level(new[] { 100f }), grass);
        // Each chance is 100 or 0, so fifty calls must agree, and what is tested is which chance a
        // type is given.
        for (int i = 0; i < 50; i++) Assert.Equal(expected, road.Generator.IsCollectablePlaced(type));
    }

    [Fact]
    public void GrassOnAnObstacleWithoutArrangement_SitsAboveItsColliderTop()
    {
        var grass = new CollectableAppearanceStats { m_ObstacleAppearance = 100f };
        using var road = Road(RoadFixture.Level(new[] { 100f }), grass);
        // Set before the block is placed, because the grass is spawned within that call and takes
        // its layer then.
        road.Generator.m_CollectableLayer = "Debris";
        Assert.True(road.Generator.PlaceBlockAtPosition(Slot, out var block));

        // No grass call is made here: placing the obstacle also runs the grass test for it.
        var tuft = Assert.Single(road.Pools.ActiveCollectables);
        // obstacle centre 0.5, collider top 0.5 above it, then the offset of 1
        Assert.Equal(block!.Transform.Position.X, tuft.Transform.Position.X, 3);
        Assert.Equal(0.5f + 0.5f + 1f, tuft.Transform.Position.Y, 3);
        Assert.Equal("Debris", tuft.SpriteRenderer!.SortingLayerName);
        // The layer is written into the template's own stats as well, so it is there for the next
        // tuft spawned from TestGrass.
        Assert.Equal("Debris", RoadFixture.TestGrass.Prototype.GetComponent<CollectableStats>()!.m_SortingLevel);
    }

    [Fact]
    public void GrassOnAnEmptySlot_StandsOnTheSlot_WithoutAParent()
    {
        var grass = new CollectableAppearanceStats { m_GroundAppearance = 100f };
        using var road = Road(RoadFixture.Level(new[] { 100f }), grass);
        // Called without a block, the method uses the ground chance, here certain, and takes the
        // position as given with no offset added.
        road.Generator.PlaceCollectableAtPosition(new Vector3(20f, 1f, 0f));
        var tuft = Assert.Single(road.Pools.ActiveCollectables);
        Assert.Equal(new Vector3(20f, 1f, 0f), tuft.Transform.Position);
    }
}
