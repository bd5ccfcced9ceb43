namespace FlockDash.Game.Core;

/// <summary>The states of a run, as the game manager keeps them.</summary>
public enum EGameState
{
    /// <summary>No run; the start menu is showing.</summary>
    Idle = 0,

    /// <summary>The van is placed and the camera pans to the containment building; the run has not begun.</summary>
    StartSequence = 1,

    Running = 2,

    /// <summary>Reserved: pausing does not change the state.</summary>
    Paused = 3,

    /// <summary>Reserved: nothing enters it.</summary>
    ExtraLifeSequence = 4,

    /// <summary>The flock is gone; the game-over screen plays.</summary>
    DeathSequence = 5,

    Max = 6,

    /// <summary>Not yet started.</summary>
    None = 7,
}
