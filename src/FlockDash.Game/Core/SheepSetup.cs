using FlockDash.Game.Player;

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

    /// <summary>
    /// Instances the sheep's template and hands it this setup's sounds, sorting order, jump heights
    /// and speed; none (after a log line) when there is no template or it has no sheep controller.
    /// </summary>
    public PlayerController? CreateCharacter()
    {
        if (m_Template == null)
        {
            Log.Error("SheepSetup: no template is set - check setup!");
            return null;
        }
        var instance = m_Template.Instantiate();
        var controller = instance.GetComponentInChildren<PlayerController>(includeInactive: true);
        if (controller == null)
        {
            Log.Error("No Player Controller component found - check setup!");
            SceneObject.Destroy(instance);
            return null;
        }
        controller.SheepDeathSound = m_SheepDeathSound;
        controller.SheepJumpSound = m_SheepJumpSound;
        controller.SortOrder = m_SortOrder;
        m_Stats.SetPlayerControllerStats(controller);
        return controller;
    }
}
