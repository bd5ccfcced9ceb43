using FlockDash.Game.Core;

namespace FlockDash.Game.Camera;

/// <summary>
/// The main camera's tuning: where it starts, how softly it follows, its ceiling, and the smash
/// shake and boost punch. Loaded from content/tuning/camera.json by <see cref="CameraRig"/>.
/// </summary>
[TuningRecord]
public sealed class CameraTuning
{
    public float damping = 1f;
    public float m_fMaxHeight = 7f;
    public float ImpactShakeAmount = 3f;
    public float ImpactShakeTime = 0.4f;
    public float BoostPunchAmount = 4f;
    public float BoostPunchTime = 0.5f;

    /// <summary>The camera's height at the start, which is also the floor it never goes below.</summary>
    public float m_fStartHeight = 3.5f;
    public float m_fStartDepth = -10f;
    public float m_fOrthographicSize = 5f;
}
