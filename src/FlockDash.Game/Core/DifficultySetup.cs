using FlockDash.Game.Level;

namespace FlockDash.Game.Core;

/// <summary>
/// The four block tables of one difficulty level, swapped into the block generator together when
/// the difficulty changes. Kept in content/tuning/difficulty_&lt;level&gt;.json.
/// </summary>
[TuningRecord]
public sealed class DifficultySetup
{
    public BlockAppearanceStats? m_InGameGroundBlockAppearanceStats;
    public BlockGenerationStats? m_InGameGroundBlockGenerationStats;
    public BlockAppearanceStats? m_InGameMidAirBlockAppearanceStats;
    public MidAirBlockGenerationStats? m_InGameMidAirBlockGenerationStats;

    public BlockAppearanceStats? InGameGroundBlockAppearanceStats => m_InGameGroundBlockAppearanceStats;
    public BlockGenerationStats? InGameGroundBlockGenerationStats => m_InGameGroundBlockGenerationStats;
    public BlockAppearanceStats? InGameMidAirBlockAppearanceStats => m_InGameMidAirBlockAppearanceStats;
    public MidAirBlockGenerationStats? InGameMidAirBlockGenerationStats => m_InGameMidAirBlockGenerationStats;
}
