/*
 * Takes a run apart in two steps: entering the death sequence stops the chase and puts up the
 * game-over screen, and OnDeathSequenceComplete later removes flock, van and road. Restart and
 * continue both go back through ChangeState to StartSequence and differ in two flags, the saved
 * difficulty and the score reset. Leaving from the pause menu goes to Idle and does the whole
 * clean-up at once in OnQuitGame.
 */
using FlockDash.Game.Level;
using FlockDash.Game.Progress;
using FlockDash.Game.UI;

namespace FlockDash.Game.Core;

/// <summary>
/// The end of a run: the death sequence and its completion, and every way of leaving a run
/// (restart, continue, the main menu from the pause menu or the game-over screen).
/// </summary>
public sealed partial class GameManager
{
    // ---- end of a run --------------------------------------------------------------------

    private void OnDeathSequenceStarted()
    {
        // Runs from ChangeState before m_eGameState is assigned, so code called from here still
        // sees Running.
        m_Gorvin?.OnGameOver();
        // OnGameStarted reads this position back to place the flock after a continue.
        m_CameraTarget?.CachePreviousRunPosition();
        // True when the run that just ended was itself a continued one; the camera then lets go of
        // its target and pans back to the start.
        if (m_bIsGameRestartedWithContinueThisGame && m_CameraTarget != null)
        {
            m_CameraTarget.SetTarget(null);
            m_CameraTarget.AutoPanToStartPosition();
        }
        if (RaceDistance < 400f) SetAchievement(Achievements.loseWithin400m);
        FloorGameOver();
        EventManager.SendGameEvent(EGameEventId.PCGDisabled);

        var gui = GUIManager.Instance;
        if (gui != null)
        {
            gui.HideMenu(GUIManager.Menus.help);
            gui.LoadInMenu(GUIManager.Menus.gameover);
            gui.HideMenu(GUIManager.Menus.ingame);
            gui.RemoveMenu(GUIManager.Menus.ingame);
            gui.ShowMenu(GUIManager.Menus.gameover);
            var gameOver = gui.handlerGameOver;
            if (gameOver != null)
            {
                gameOver.FromStartScreen = false;
                // The cast drops the fraction: 1234.9 shows as 1234. It is read before the score
                // manager's OnGameOver below.
                gameOver.SetDistanceRan((int)RaceDistance);
                gameOver.PlayGameOverSequence();
            }
        }
        m_bIsMiniGameStarted = false;
        m_ScoreManager?.OnGameOver();
    }

    /// <summary>The game-over screen's opening has played: the flock, the van and the road go.</summary>
    public void OnDeathSequenceComplete()
    {
        DestroyFlock();
        DestroyGorvin();
        FloorRemoveAllBlocks();
        FloorRemoveAllCollectables();
        // Comes last, once the objects that used the assets have been given up.
        Resources.UnloadUnusedAssets();
    }

    public void OnRestartGameButtonPressed()
    {
        HideAndRemoveGameOverMenu();
        Resources.UnloadUnusedAssets();
        // Both flags must be false before the state change, since IsSecondRun and the start
        // coroutine choose the fresh-run path by them.
        m_bIsGameRestartWithContinue = false;
        m_bIsGameRestartedWithContinueThisGame = false;
        m_ScoreManager?.OnGameRestart();
        ChangeState(EGameState.StartSequence);
        AudioManager.Current.PlayMusic(MusicInGame);
    }

    public void OnRestartWithContinueGameButtonPressed()
    {
        Log.Info("GameManager.OnRestartWithContinueGameButtonPressed");
        HideAndRemoveGameOverMenu();
        Resources.UnloadUnusedAssets();
        // OnGameStarted restores this level, so a run that ended at difficulty 3 goes on at 3
        // instead of 0. The score manager's OnGameRestart is left out here, unlike in a plain
        // restart.
        m_OldCurrentDifficulty = m_CurrentDifficulty;
        // This flag lasts until the end of OnGameStarted; the next one stays set through the
        // continued run, so its death can be told from a first one.
        m_bIsGameRestartWithContinue = true;
        m_bIsGameRestartedWithContinueThisGame = true;
        ChangeState(EGameState.StartSequence);
        AudioManager.Current.PlayMusic(MusicInGame);
    }

    public void OnMainMenuButtonPressed()
    {
        // Idle comes first, so Update does no more distance or road work while the run is taken
        // down.
        ChangeState(EGameState.Idle);
        Tutorial?.OnQuitGame();
        OnQuitGame();
        var gui = GUIManager.Instance;
        if (gui == null) return;
        gui.HideMenu(GUIManager.Menus.help);
        gui.HideMenu(GUIManager.Menus.ingame);
        gui.RemoveMenu(GUIManager.Menus.ingame);
        gui.LoadInMenu(GUIManager.Menus.start);
        gui.ShowMenu(GUIManager.Menus.start);
    }

    public void OnQuitGame()
    {
        // Also stops a StartGameAfterPause still waiting for the end of the frame, which would
        // otherwise start the floor after the clean-up.
        StopAllCoroutines();
        CancelResumePlay();
        m_bIsGameRestartWithContinue = false;
        m_bIsGameRestartedWithContinueThisGame = false;
        m_bIsMiniGameStarted = false;
        m_MiniGame?.ForceStopMiniGame();
        m_Gorvin?.OnGameOver();
        m_CameraTarget?.SetTarget(null);
        DestroyFlock();
        DestroyGorvin();
        FloorGameOver();
        m_ScoreManager?.OnGameRestart();
        FloorRemoveAllBlocks();
        FloorRemoveAllCollectables();
        m_bIsAwaitingPCGClearance = false;
        Resources.UnloadUnusedAssets();
    }

    /// <summary>
    /// Only swaps menus and leaves m_eGameState alone; a new run can still begin, as StartSequence
    /// is accepted from DeathSequence.
    /// </summary>
    public void OnMainMenuButtonPressedFromGameOver()
    {
        Log.Info("OnMainMenuButtonPressedFromGameOver");
        HideAndRemoveGameOverMenu();
        Resources.UnloadUnusedAssets();
        GUIManager.Instance?.LoadInMenu(GUIManager.Menus.start);
        GUIManager.Instance?.ShowMenu(GUIManager.Menus.start);
    }

    /// <summary>A road block entered (true) or left (false) the screen.</summary>
    public void OnBlockBecameVisible(BlockBase block, bool bVisible)
    {
        FloorBlockBecameVisible(block, bVisible);
        if (bVisible) Tutorial?.OnBlockRemoved();
    }

    private void HideAndRemoveGameOverMenu()
    {
        GUIManager.Instance?.HideMenu(GUIManager.Menus.gameover);
        GUIManager.Instance?.RemoveMenu(GUIManager.Menus.gameover);
    }

    private void DestroyGorvin()
    {
        if (m_Gorvin != null) SceneObject.Destroy(m_Gorvin.SceneObject);
        // Cleared so that later m_Gorvin?. calls do nothing until InitialiseGorvin makes the next
        // van.
        m_Gorvin = null;
    }

    private static void SetAchievement(Achievements ach) => AchievementManager.Instance?.SetAchievement(ach);
}
