namespace FlockDash.Game.Tutorial;

/// <summary>The tutorial's stages, in teaching order.</summary>
public enum ETutorialMode
{
    TapJump = 0,
    HighJump = 1,
    Duck = 2,
    Boost = 3,
    MiniGame = 4,
    Complete = 5,
    Max = 6,
    None = 7,
}
