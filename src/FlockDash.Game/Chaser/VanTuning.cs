using FlockDash.Game.Core;

namespace FlockDash.Game.Chaser;

/// <summary>
/// The van's tuning: how much of it shows while chasing and during the mini-game, how fast it
/// rolls in and out, the chase loop's volumes, its speeds and forces, and its wheels' turning.
/// Loaded from content/tuning/van.json when the van's template is built.
/// </summary>
[TuningRecord]
public sealed class VanTuning
{
    public float m_ChasingRevealPercentage = 0.5f;
    public float m_ChasingRevealThresholdPercentage = 0.2f;
    public float m_MiniGameRevealPercentage = 0.9f;
    public float m_EnterMiniGameDuration = 1f;
    public float m_fChaseVolume = 0.5f;
    public float m_fMiniGameVolume = 0.8f;
    public float m_Min_Speed = 8f;
    public float m_MaxSpeed = 20f;
    public float m_Acceleration = 50f;
    public float m_Braking = 20f;

    /// <summary>Wheel turns per second.</summary>
    public float wheelRotateSpeed = 3f;

    /// <summary>Mass of the van's body; the pushing and braking forces act on it.</summary>
    public float m_fMass = 100f;
}
