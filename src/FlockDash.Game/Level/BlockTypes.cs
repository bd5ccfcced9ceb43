namespace FlockDash.Game.Level;

/// <summary>
/// Ground block types: the rows and columns of the ground transition table (0 to 9). Each value
/// but Empty, MidAirStart and SetPiece names the factory list an obstacle is drawn from.
/// </summary>
public enum EBlockType
{
    Empty = 0,
    SingleBlock = 1,
    SingleHazard = 2,
    SingleDuck = 3,
    SingleRamp = 4,
    LongDouble = 5,
    HighDouble = 6,
    MidAirStart = 7,
    CarSection = 8,
    SetPiece = 9,
    Max = 10,
    None = 11,
}

/// <summary>Mid-air block types: the rows and columns of the mid-air transition table (0 to 3).</summary>
public enum EMidAirBlockType
{
    Empty = 0,
    MidAirSingle = 1,
    MidAirDouble = 2,
    MidAirEnd = 3,
    Max = 4,
    None = 5,
}
