namespace FlockDash.Game.Core;

/// <summary>Numbered game events sent through <see cref="EventManager.SendGameEvent"/>.</summary>
public enum EGameEventId
{
    /// <summary>Block generation may place blocks again.</summary>
    PCGEnabled = 0,

    /// <summary>Stop placing blocks and clear the road ahead.</summary>
    PCGDisabled = 1,

    /// <summary>No generated block is left ahead (answered by the floor).</summary>
    PCGCleared = 2,

    BoostStarted = 3,
    BoostEnded = 4,

    /// <summary>Reserved: nobody sends or handles it.</summary>
    MiniGameStarted = 5,

    /// <summary>A tutorial-mode mini-game ended.</summary>
    MiniGameEnded = 6,

    Max = 7,
    None = 8,
}
