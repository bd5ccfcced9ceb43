using System.Collections;
using FlockDash.Game.Core;
using FlockDash.Game.Player;

namespace FlockDash.Game.Chaser;

/// <summary>
/// The run's minimal form of the van's arm: a reach takes <see cref="ReachSeconds"/> to seize the
/// sheep (the player-grabbed event), holds it for the grab wait and pulls back in
/// <see cref="ReachSeconds"/> (the grabber-retracted event). No pole, head or driver pictures yet;
/// the chaser issue replaces it.
/// </summary>
public sealed class GorvinAnimController : Behaviour
{
    // long enough to see the arm's effect, short enough for a child not to lose interest
    public const float ReachSeconds = 0.4f;

    private PlayerController? m_HeldPlayer;

    public PlayerController? HeldPlayer => m_HeldPlayer;
    public bool IsReaching { get; private set; }

    public void ExtendToPlayer(PlayerController? player, bool bIsSuccessfulGrab)
    {
        if (player == null) return;
        StopAllCoroutines();
        StartCoroutine(ReachRoutine(bIsSuccessfulGrab));
    }

    public void OnPlayerGrabbed(PlayerController? player) => m_HeldPlayer = player;

    private IEnumerator ReachRoutine(bool bIsSuccessfulGrab)
    {
        IsReaching = true;
        yield return new WaitForSeconds(ReachSeconds);
        EventManager.DoGrabberExtended();
        if (bIsSuccessfulGrab) EventManager.SentPlayerGrabbedEvent();
        var stats = GameManager.Instance?.GameStats;
        float wait = stats == null ? 0f : bIsSuccessfulGrab ? stats.SuccessfulGrabberWaitTime : stats.UnsuccessfulGrabWaitTime;
        if (wait > 0f) yield return new WaitForSeconds(wait);
        yield return new WaitForSeconds(ReachSeconds);
        m_HeldPlayer = null;
        IsReaching = false;
        EventManager.DoGrabberRetracted();
    }
}
