using FlockDash.Game.Core;
using FlockDash.Game.UI;

namespace FlockDash.Game.Player;

/// <summary>
/// Stand-in for the boost charge until the flock work lands: grass fills it, a boost drains it
/// over the boost duration and then sends BoostEnded. The flock work replaces this file.
/// </summary>
public sealed class Boost : Behaviour
{
    private bool m_bIsRunning;
    private float m_fBoostChargeRemaining;

    public bool IsRunning => m_bIsRunning;
    public float BoostChargeRemaining => m_fBoostChargeRemaining;

    private static GameStats? Stats => GameManager.Instance?.GameStats;

    public void AddBoost(float fBoostAmount)
    {
        int needed = Stats?.m_NumCollectablesForBoost ?? 1;
        m_fBoostChargeRemaining = Math.Min(m_fBoostChargeRemaining + fBoostAmount / Math.Max(1, needed), 1f);
        Meter()?.SetBoostValue(m_fBoostChargeRemaining);
    }

    public void StartBoost()
    {
        EventManager.SendGameEvent(EGameEventId.BoostStarted);
        m_bIsRunning = true;
    }

    public void Reset()
    {
        m_fBoostChargeRemaining = 0f;
        Meter()?.SetBoostValue(0f);
    }

    protected override void Update()
    {
        if (!m_bIsRunning) return;
        float duration = Stats?.m_BoostDuration ?? 1f;
        m_fBoostChargeRemaining -= Time.DeltaTime / Math.Max(duration, 1e-3f);
        if (m_fBoostChargeRemaining <= 0f)
        {
            m_fBoostChargeRemaining = 0f;
            m_bIsRunning = false;
            EventManager.SendGameEvent(EGameEventId.BoostEnded);
        }
        Meter()?.SetBoostValue(m_fBoostChargeRemaining);
    }

    private static ThrottleMeter? Meter() => GUIManager.Instance?.HandlerInGame?.Throttle;
}
