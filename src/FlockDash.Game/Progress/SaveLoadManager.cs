/*
 * Keeps lifetime counters and tutorial flags in public fields that other code reads and changes
 * directly, with the preferences store behind them. LoadData fills the fields and SaveData writes
 * them all back, so a changed field reaches the store only at the next SaveData. LoadData has to
 * come first: saving earlier would overwrite stored progress with the fields' initial zeros and
 * falses, and ScoreManager.Load would copy those zeros.
 */
using FlockDash.Game.Core;

namespace FlockDash.Game.Progress;

/// <summary>
/// The run's minimal form of the saved statistics: the lifetime counters and tutorial flags the
/// game manager, score and tutorial use, read from and written to the preferences store under
/// their keys. The saved-statistics issue replaces it (user id, property data, flag decoding).
/// </summary>
public sealed class SaveLoadManager : SceneSingleton<SaveLoadManager>
{
    public const int TRUE_INT_VALUE = 1;
    public const int FALSE_INT_VALUE = 0;

    /// <summary>
    /// ScoreManager.Save casts its float distances to int for this field and the next, dropping the
    /// fraction: 1234.9 is kept as 1234.
    /// </summary>
    public int topScore;
    public int totalDistanceRan;
    public int totalGamesPlayed;
    public int totalBoostsUsed;
    public int totalObstaclesSmashed;
    public int totalTimesBeatHighscore;
    public bool m_bIsTapJumpTutorialComplete;
    public bool m_bIsHighJumpTutorialComplete;
    public bool m_bIsDuckTutorialComplete;
    public bool m_bIsBoostTutorialComplete;
    public bool m_bIsMiniGameTutorialComplete;
    public bool m_bIsEntireTutorialComplete;

    public void LoadData()
    {
        topScore = Prefs.GetInt("topScore");
        totalDistanceRan = Prefs.GetInt("totalDistanceRan");
        totalGamesPlayed = Prefs.GetInt("totalGamesPlayed");
        totalBoostsUsed = Prefs.GetInt("totalBoostsUsed");
        totalObstaclesSmashed = Prefs.GetInt("totalObstaclesSmashed");
        totalTimesBeatHighscore = Prefs.GetInt("totalTimesBeatHighscore");
        // Only a stored 1 counts as complete; a stored 2 reads as false, and the SaveData call
        // below then rewrites it as 0.
        m_bIsTapJumpTutorialComplete = Prefs.GetInt("tut_tap_jump") == TRUE_INT_VALUE;
        m_bIsHighJumpTutorialComplete = Prefs.GetInt("tut_high_jump") == TRUE_INT_VALUE;
        m_bIsDuckTutorialComplete = Prefs.GetInt("tut_duck") == TRUE_INT_VALUE;
        m_bIsBoostTutorialComplete = Prefs.GetInt("tut_boost") == TRUE_INT_VALUE;
        m_bIsMiniGameTutorialComplete = Prefs.GetInt("tut_mini_game") == TRUE_INT_VALUE;
        m_bIsEntireTutorialComplete = Prefs.GetInt("tut_complete") == TRUE_INT_VALUE;
        // Writes the values straight back, so every key exists in the store after a load.
        SaveData();
    }

    /// <summary>
    /// Each key must match the one LoadData reads, or that value is lost on the next load.
    /// </summary>
    public void SaveData()
    {
        Prefs.SetInt("topScore", topScore);
        Prefs.SetInt("totalDistanceRan", totalDistanceRan);
        Prefs.SetInt("totalGamesPlayed", totalGamesPlayed);
        Prefs.SetInt("totalBoostsUsed", totalBoostsUsed);
        Prefs.SetInt("totalObstaclesSmashed", totalObstaclesSmashed);
        Prefs.SetInt("totalTimesBeatHighscore", totalTimesBeatHighscore);
        Prefs.SetInt("tut_tap_jump", GetIntFromBool(m_bIsTapJumpTutorialComplete));
        Prefs.SetInt("tut_high_jump", GetIntFromBool(m_bIsHighJumpTutorialComplete));
        Prefs.SetInt("tut_duck", GetIntFromBool(m_bIsDuckTutorialComplete));
        Prefs.SetInt("tut_boost", GetIntFromBool(m_bIsBoostTutorialComplete));
        Prefs.SetInt("tut_mini_game", GetIntFromBool(m_bIsMiniGameTutorialComplete));
        Prefs.SetInt("tut_complete", GetIntFromBool(m_bIsEntireTutorialComplete));
        Prefs.Save();
    }

    public static int GetIntFromBool(bool bValue) => bValue ? TRUE_INT_VALUE : FALSE_INT_VALUE;
}
