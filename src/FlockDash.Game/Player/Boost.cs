using FlockDash.Game.Core;
using FlockDash.Game.UI;

namespace FlockDash.Game.Player;

/// <summary>
/// The boost charge: grass fills it, a full meter lets the lead boost, and a running boost drains
/// it over <c>m_BoostDuration</c> seconds. Shortly before the end the road ahead is cleared
/// (<c>PCGDisabled</c>), so the flock does not land in a crowd of obstacles at normal speed; at 0
/// it sends <c>BoostEnded</c>.
/// </summary>
public sealed class Boost : Behaviour
{
    private bool m_bIsRunning;
    private bool m_bDisablePCG;
    private float m_fKillPCGBoostFactor;
    private float m_fBoostChargeRemaining;
    private float m_fBoostChargeFactor;
    private float m_fBoostDrainFactor;
    private bool m_bHasFactors;

    public bool IsRunning => m_bIsRunning;

    /// <summary>The charge, 0 to 1; 1 is a full meter.</summary>
    public float BoostChargeRemaining => m_fBoostChargeRemaining;

    protected override void Start() => ComputeFactors();

    // The factors come from the tuning when the boost first runs, or at its first use if that
    // comes sooner (grass eaten on the frame the boost was made).
    private void ComputeFactors()
    {
        if (m_bHasFactors) return;
        var stats = GameManager.Instance?.GameStats;
        if (stats == null) return;
        m_bHasFactors = true;
        m_fKillPCGBoostFactor = stats.m_KillPCGBoostRemainingDuration / stats.m_BoostDuration;
        m_fBoostChargeFactor = 1f / stats.m_NumCollectablesForBoost;
        m_fBoostDrainFactor = 1f / stats.m_BoostDuration;
    }

    /// <summary>Grass picked up: adds to the charge (a running boost lasts longer) and tells the meter.</summary>
    public void AddBoost(float fBoostAmount)
    {
        ComputeFactors();
        m_fBoostChargeRemaining = Math.Min(m_fBoostChargeRemaining + m_fBoostChargeFactor * fBoostAmount, 1f);
        var meter = Meter();
        if (meter == null) return;
        if (!meter.IsBoostEnabled)
            AudioManager.Current.Play(m_fBoostChargeRemaining < 1f ? "HUD_Boost_Collect" : "HUD_Boost_Available");
        meter.SetBoostValue(m_fBoostChargeRemaining);
    }

    /// <summary>Only through <see cref="GameManager.StartBoost"/>, which checks the meter first.</summary>
    public void StartBoost()
    {
        ComputeFactors();
        EventManager.SendGameEvent(EGameEventId.BoostStarted);
        m_bIsRunning = true;
        m_bDisablePCG = true;
        AudioManager.Current.Play("HUD_Boost_Activated");
    }

    /// <summary>Empties the charge (run start, death sequence); a running boost drains out from 0 on its next frame.</summary>
    public void Reset()
    {
        m_fBoostChargeRemaining = 0f;
        var meter = Meter();
        if (meter == null) Log.Info("ingame instance is null. ");
        else meter.SetBoostValue(0f);
    }

    protected override void Update()
    {
        if (!m_bIsRunning) return;
        m_fBoostChargeRemaining -= Time.DeltaTime * m_fBoostDrainFactor;
        if (m_bDisablePCG && m_fBoostChargeRemaining < m_fKillPCGBoostFactor)
        {
            m_bDisablePCG = false;
            EventManager.SendGameEvent(EGameEventId.PCGDisabled);
        }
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
