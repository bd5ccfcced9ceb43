namespace FlockDash.Game.Core;

/// <summary>
/// One sheep of the flock: its stats, the template of its scene object, its own capture and jump
/// sounds and the sorting order of its sprite. Loaded from content/tuning/sheep_*.json.
/// </summary>
[TuningRecord]
public sealed class SheepSetup
{
    public SheepStats m_Stats = new();
    public Template? m_Template;
    public string m_SheepDeathSound = "";
    public string m_SheepJumpSound = "";
    public int m_SortOrder;

    public SheepStats Stats => m_Stats;
    public Template? Template => m_Template;
}
