using FlockDash.Game.Core;

namespace FlockDash.Game.Chaser;

/// <summary>
/// The run's minimal form of the van: it knows whether a run is on and holds its arm's
/// controller. No driving yet; the chaser issue replaces it.
/// </summary>
public sealed class GorvinController : Behaviour
{
    private GorvinAnimController? m_AnimController;
    private bool m_bIsChasing;

    public GorvinAnimController? AnimController => m_AnimController;
    public bool IsChasing => m_bIsChasing;

    protected override void Awake() => m_AnimController = GetComponent<GorvinAnimController>();

    public void OnGameStarted() => m_bIsChasing = true;

    public void OnGameOver() => m_bIsChasing = false;
}
