/*
 * Checks the shipped game_refs tuning instead of hand-made levels. Each test starts an engine,
 * loads the refs through LoadShippedRefs, which fails on a logged error, and then asserts
 * properties of the level tables. In the generation tables the row is the previous block type and
 * the column the next one, both indexed by enum value, so reordering the enum changes what each
 * cell means.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Level;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Level;

public class LevelTuningTests
{
    private static GameRefs LoadShippedRefs(TestEngine engine)
    {
        var refs = TuningLoader.Load<GameRefs>("game_refs");
        // The errors double as the failure message, so a bad load shows what was logged.
        Assert.True(engine.Errors().Length == 0, engine.Errors());
        return refs;
    }

    [Fact]
    public void ShippedLevels_LoadWithFullTables()
    {
        using var engine = new TestEngine();
        var refs = LoadShippedRefs(engine);
        Assert.True(refs.m_DifficultyLevels.Length >= 4);
        foreach (var level in refs.m_DifficultyLevels)
        {
            var ground = level.m_InGameGroundBlockGenerationStats!.m_BlockGenerationList!;
            // Max serves as the count of types: the table must be square, or an index made from an
            // enum value could run off its end.
            Assert.Equal((int)EBlockType.Max, ground.Length);
            Assert.All(ground, r => Assert.Equal((int)EBlockType.Max, r.m_BlockGenerationValues.Length));
            var midAir = level.m_InGameMidAirBlockGenerationStats!.m_MidAirBlockGenerationList!;
            Assert.Equal((int)EMidAirBlockType.Max, midAir.Length);
            Assert.All(midAir, r => Assert.Equal((int)EMidAirBlockType.Max, r.m_BlockGenerationValues.Length));
            Assert.NotNull(level.m_InGameGroundBlockAppearanceStats);
            Assert.NotNull(level.m_InGameMidAirBlockAppearanceStats);
        }
        var grass = refs.m_InGameCollectableAppearanceStats!;
        Assert.True(grass.m_GroundAppearance > 0 && grass.m_ObstacleAppearance > 0 && grass.m_MidAirBlockAppearance > 0);
    }

    [Fact]
    public void FirstLevel_LeavesAtLeastThreeEmptySlotsBeforeEveryObstacle_AndHasNoTallStacksOrCars()
    {
        using var engine = new TestEngine();
        var level0 = LoadShippedRefs(engine).m_DifficultyLevels[0];
        var pct = level0.m_InGameGroundBlockAppearanceStats!.m_PercentageList;
        // Entry k is the percentage used after k empty slots, so zeros at 0, 1 and 2 demand a gap
        // of at least three.
        Assert.True(pct.Length >= 3 && pct[0] == 0 && pct[1] == 0 && pct[2] == 0);
        // with three empty slots behind it every draw of this level reads the Empty row
        var emptyRow = level0.m_InGameGroundBlockGenerationStats!.m_BlockGenerationList![(int)EBlockType.Empty].m_BlockGenerationValues;
        Assert.Equal(0f, emptyRow[(int)EBlockType.HighDouble]);
        Assert.Equal(0f, emptyRow[(int)EBlockType.CarSection]);
    }

    [Fact]
    public void EveryLaterLevel_PlacesObstaclesCloserTogether()
    {
        using var engine = new TestEngine();
        var levels = LoadShippedRefs(engine).m_DifficultyLevels;
        // Starting at MaxValue lets level 0 pass with its own gap; each later level must then be
        // more than 0.25 slots tighter than the one before.
        float previous = float.MaxValue;
        for (int i = 0; i < levels.Length; i++)
        {
            float gap = ExpectedEmptySlots(levels[i].m_InGameGroundBlockAppearanceStats!);
            Assert.True(gap < previous - 0.25f, $"level {i} expects {gap:0.00} empty slots between obstacles, level {i - 1} {previous:0.00}");
            previous = gap;
        }
    }

    [Fact]
    public void AfterATallStack_EveryLevelDrawsOnlyARampOrAnEmptyStretch()
    {
        // a high jump lands four to seven units on, further than the gap before the next slot
        using var engine = new TestEngine();
        var levels = LoadShippedRefs(engine).m_DifficultyLevels;
        for (int i = 0; i < levels.Length; i++)
        {
            var row = levels[i].m_InGameGroundBlockGenerationStats!.m_BlockGenerationList![(int)EBlockType.HighDouble].m_BlockGenerationValues;
            for (int type = 0; type < row.Length; type++)
                if (type != (int)EBlockType.Empty && type != (int)EBlockType.SingleRamp)
                    Assert.True(row[type] == 0f, $"level {i} puts {(EBlockType)type} straight after a tall stack");
        }
    }

    // The expected number of "no" answers of the placement test before a "yes".
    private static float ExpectedEmptySlots(BlockAppearanceStats stats)
    {
        // stillEmpty is the chance that the first k slots all stayed empty. For a list of 0 and 50
        // with a default of 100, the sum is 1 * 1 * 0.5 + 2 * 0.5 * 1 = 1.5. The limit of 64 ends
        // the loop even where the default is 0 and stillEmpty stops shrinking.
        float stillEmpty = 1f, expected = 0f;
        for (int k = 0; k < 64 && stillEmpty > 1e-6f; k++)
        {
            float p = (k < stats.m_PercentageList.Length ? stats.m_PercentageList[k] : stats.m_DefaultPercentage) / 100f;
            expected += k * stillEmpty * p;
            stillEmpty *= 1f - p;
        }
        return expected;
    }
}
