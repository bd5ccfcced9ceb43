using FlockDash.Game.Core;
using FlockDash.Game.Progress;

namespace FlockDash.Game.Tutorial;

/// <summary>
/// The run's minimal form of the tutorial: it works out the stage from the saved flags, and since
/// no set pieces exist yet, a run that would start the tutorial marks every stage done and hands
/// the run straight back to the game manager. The tutorial issue replaces it.
/// </summary>
public sealed class TutorialManager : SceneSingleton<TutorialManager>
{
    private ETutorialMode m_eTutorialMode = ETutorialMode.None;
    private bool m_bIsRunning;
    private bool m_bIsInputEnabled;
    private bool m_bIsGameplayPaused;

    public ETutorialMode TutorialMode => m_eTutorialMode;
    public bool IsRunning => m_bIsRunning;
    public bool IsInputEnabled => m_bIsInputEnabled;
    public bool IsGameplayPaused => m_bIsGameplayPaused;

    protected override void Start() => InitialiseTutorialMode();

    public bool IsTutorialComplete()
    {
        if (m_eTutorialMode == ETutorialMode.None) InitialiseTutorialMode();
        return m_eTutorialMode == ETutorialMode.Complete;
    }

    public bool IsMiniGameEnabled() => m_eTutorialMode is ETutorialMode.MiniGame or ETutorialMode.Complete;

    public void SetAllStagesComplete(bool bIsComplete)
    {
        var save = SaveLoadManager.Instance;
        if (save != null)
        {
            save.m_bIsTapJumpTutorialComplete = bIsComplete;
            save.m_bIsHighJumpTutorialComplete = bIsComplete;
            save.m_bIsDuckTutorialComplete = bIsComplete;
            save.m_bIsBoostTutorialComplete = bIsComplete;
            save.m_bIsMiniGameTutorialComplete = bIsComplete;
        }
        InitialiseTutorialMode();
    }

    public void OnGameStarted()
    {
        SetAllStagesComplete(true);
        var save = SaveLoadManager.Instance;
        if (save != null) save.m_bIsEntireTutorialComplete = true;
        m_bIsRunning = false;
        GameManager.Instance?.OnTutorialComplete();
    }

    /// <summary>The lead reached a stage's start: play freezes until the taught move is made.</summary>
    public void OnStartTriggerEnter()
    {
        m_bIsInputEnabled = true;
        m_bIsGameplayPaused = true;
        EventManager.PauseGame();
    }

    public void CloseHelpMenu()
    {
        m_bIsInputEnabled = false;
        m_bIsGameplayPaused = false;
        EventManager.ResumeGame();
    }

    public void OnQuitGame() => m_bIsRunning = false;

    public void OnBlockRemoved() { }

    public bool OnPlayerTapJump() => false;
    public bool OnPlayerHighJump() => false;
    public bool OnPlayerDuck() => false;
    public bool OnPlayerBoost() => false;

    private void InitialiseTutorialMode()
    {
        var save = SaveLoadManager.Instance;
        if (save == null) { m_eTutorialMode = ETutorialMode.Complete; return; }
        m_eTutorialMode =
            !save.m_bIsTapJumpTutorialComplete ? ETutorialMode.TapJump :
            !save.m_bIsHighJumpTutorialComplete ? ETutorialMode.HighJump :
            !save.m_bIsDuckTutorialComplete ? ETutorialMode.Duck :
            !save.m_bIsBoostTutorialComplete ? ETutorialMode.Boost :
            !save.m_bIsMiniGameTutorialComplete ? ETutorialMode.MiniGame :
            ETutorialMode.Complete;
    }
}
