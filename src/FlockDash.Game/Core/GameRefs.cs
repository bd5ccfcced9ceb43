using FlockDash.Game.Level;

namespace FlockDash.Game.Core;

/// <summary>
/// What the game is built from: the block tables per difficulty level, the grass chances, the
/// templates of the van, the mini-game and the tutorial set pieces, and the setups of the flock
/// sheep and the small lamb. Loaded from
/// content/tuning/game_refs.json, where templates are named by their template name and sheep
/// setups by their tuning file.
/// </summary>
[TuningRecord]
public sealed class GameRefs
{
    public DifficultySetup[] m_DifficultyLevels = Array.Empty<DifficultySetup>();
    public CollectableAppearanceStats? m_InGameCollectableAppearanceStats;
    public DestructionTypes? m_DestructionTypes;
    public Template? m_GorvinTemplate;
    public SheepSetup[] m_FlockSheepSetup = Array.Empty<SheepSetup>();
    public SheepSetup? m_NubbetSheepSetup;
    public Template? m_TapJumpTutorialTemplate;
    public Template? m_HighJumpTutorialTemplate;
    public Template? m_DuckTutorialTemplate;
    public Template? m_BoostTutorialTemplate;
    public Template? m_MiniGameTemplate;
    public PhysicsMaterial2D? m_DefaultPhysicsMaterial;

    /// <summary>One entry per difficulty level, level 0 first; a level beyond the end uses the last entry.</summary>
    public DifficultySetup[] DifficultyLevels => m_DifficultyLevels;
    public CollectableAppearanceStats? InGameCollectableAppearanceStats => m_InGameCollectableAppearanceStats;
    public DestructionTypes? DestructionTypes => m_DestructionTypes;
    public Template? GorvinTemplate => m_GorvinTemplate;
    public SheepSetup[] FlockSheepSetup => m_FlockSheepSetup;
    public SheepSetup? NubbetSheepSetup => m_NubbetSheepSetup;
    public Template? TapJumpTutorialTemplate => m_TapJumpTutorialTemplate;
    public Template? HighJumpTutorialTemplate => m_HighJumpTutorialTemplate;
    public Template? DuckTutorialTemplate => m_DuckTutorialTemplate;
    public Template? BoostTutorialTemplate => m_BoostTutorialTemplate;
    public Template? MiniGameTemplate => m_MiniGameTemplate;
    public PhysicsMaterial2D? DefaultPhysicsMaterial => m_DefaultPhysicsMaterial;

    /// <summary>Number of flock sheep (the lead and its followers); 0 without a flock list.</summary>
    public int NumNPCs => m_FlockSheepSetup?.Length ?? 0;
}
