namespace FlockDash.Game.Progress;

/// <summary>The fourteen achievements reported to the platform's game services.</summary>
public enum Achievements
{
    firstGame = 0,
    firstBoost = 1,
    firstShare = 2,
    totalGamesX20 = 3,
    totalGamesX50 = 4,
    distance1000 = 5,
    distance2000 = 6,
    distance5000 = 7,
    boost1000 = 8,
    loseWithin400m = 9,
    totalObstaclesX50 = 10,
    gorvinEscapeX5 = 11,
    gorvinExtraLifeX1 = 12,
    newHighscoreX5 = 13,
}
