using FlockDash.Game.Core;

namespace FlockDash.Game.Level;

/// <summary>One row of a transition table: the weight of each candidate next type.</summary>
[TuningRecord]
public sealed class BlockGenerationRow
{
    public float[] m_BlockGenerationValues = Array.Empty<float>();

    public BlockGenerationRow() { }

    public BlockGenerationRow(params float[] values) => m_BlockGenerationValues = values;
}

/// <summary>
/// The ground transition table of one difficulty level: row = previous ground type, column =
/// candidate next type, 10 by 10, indexed by <see cref="EBlockType"/>.
/// </summary>
[TuningRecord]
public sealed class BlockGenerationStats
{
    public BlockGenerationRow[]? m_BlockGenerationList;

    /// <summary>A record with no table yet gets 10 rows of 10 zero weights.</summary>
    public void OnEnable()
    {
        if (m_BlockGenerationList != null) return;
        m_BlockGenerationList = Array.Empty<BlockGenerationRow>();
        for (int i = 0; i < (int)EBlockType.Max; i++) AddRow(ref m_BlockGenerationList, (int)EBlockType.Max);
    }

    /// <summary>Appends one row of nNumBlocks zero weights.</summary>
    public static void AddRow(ref BlockGenerationRow[] list, int nNumBlocks)
    {
        Array.Resize(ref list, list.Length + 1);
        list[^1] = new BlockGenerationRow { m_BlockGenerationValues = new float[nNumBlocks] };
    }
}

/// <summary>The mid-air transition table of one difficulty level, 4 by 4, indexed by <see cref="EMidAirBlockType"/>.</summary>
[TuningRecord]
public sealed class MidAirBlockGenerationStats
{
    public BlockGenerationRow[]? m_MidAirBlockGenerationList;

    /// <summary>A record with no table yet gets 4 rows of 4 zero weights.</summary>
    public void OnEnable()
    {
        if (m_MidAirBlockGenerationList != null) return;
        m_MidAirBlockGenerationList = Array.Empty<BlockGenerationRow>();
        for (int i = 0; i < (int)EMidAirBlockType.Max; i++)
            BlockGenerationStats.AddRow(ref m_MidAirBlockGenerationList, (int)EMidAirBlockType.Max);
    }
}

/// <summary>
/// How likely a slot is to get a block, by the number of empty slots before it. Gap lengths at or
/// past the end of the list use the default percentage.
/// </summary>
[TuningRecord]
public sealed class BlockAppearanceStats
{
    public bool m_AdjustOverTime;
    public float m_DifficultyIncreaseFactor;
    public float m_DifficultyIncreaseFrequency;
    public float m_DefaultPercentage = 100f;
    public float[] m_PercentageList = Array.Empty<float>();

    public bool AdjustOverTime => m_AdjustOverTime;
    public float DifficultyIncreaseFactor => m_DifficultyIncreaseFactor;
    public float DifficultyIncreaseFrequency => m_DifficultyIncreaseFrequency;
    public float DefaultPercentage => m_DefaultPercentage;
    public float[] PercentageList => m_PercentageList;
}

/// <summary>Percentage chances of grass pickups, by where they would go.</summary>
[TuningRecord]
public sealed class CollectableAppearanceStats
{
    /// <summary>On a ground slot that stayed empty.</summary>
    public float m_GroundAppearance;

    /// <summary>On SingleBlock, LongDouble and HighDouble obstacles.</summary>
    public float m_ObstacleAppearance;

    /// <summary>On SingleDuck, SingleRamp and CarSection obstacles.</summary>
    public float m_JumpPathAppearance;

    /// <summary>On mid-air obstacles.</summary>
    public float m_MidAirBlockAppearance;

    /// <summary>On an empty mid-air slot; kept for the designers, no placement reads it.</summary>
    public float m_MidAirJumpPathAppearance;

    public float GroundAppearance => m_GroundAppearance;
    public float ObstacleAppearance => m_ObstacleAppearance;
    public float JumpPathAppearance => m_JumpPathAppearance;
    public float MidAirBlockAppearance => m_MidAirBlockAppearance;
    public float MidAirJumpPathAppearance => m_MidAirJumpPathAppearance;
}
