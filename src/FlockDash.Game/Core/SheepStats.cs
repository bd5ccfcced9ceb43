using FlockDash.Game.Player;

namespace FlockDash.Game.Core;

/// <summary>Jump heights and run speed of one kind of sheep.</summary>
[TuningRecord]
public sealed class SheepStats
{
    /// <summary>Apex height of a tap jump, world units.</summary>
    public float m_MaxTapJumpHeight;

    /// <summary>Apex height of a high jump, world units.</summary>
    public float m_MaxHighJumpHeight;

    /// <summary>Run speed in world units per second at game-speed factor 1.</summary>
    public float m_Speed;

    public float MaxTapJumpHeight => m_MaxTapJumpHeight;
    public float MaxHighJumpHeight => m_MaxHighJumpHeight;
    public float Speed => m_Speed;

    /// <summary>Copies the two jump heights and the speed into a sheep; its jump impulses follow when it first runs.</summary>
    public void SetPlayerControllerStats(PlayerController controller)
    {
        controller.MaxTapJumpHeight = m_MaxTapJumpHeight;
        controller.MaxHighJumpHeight = m_MaxHighJumpHeight;
        controller.Speed = m_Speed;
    }
}
