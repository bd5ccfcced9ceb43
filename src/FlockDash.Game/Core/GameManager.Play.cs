/*
 * Hands the run from road to mini-game and back through events and three flags. An expired timer
 * sends PCGDisabled, or sets m_bIsMiniGamePending during a boost; PCGCleared then starts the
 * mini-game, and its completion raises the difficulty and sends PCGEnabled. StartBoost reads the
 * same flags, so a boost cannot begin inside that hand-over. Pausing works through the time scale
 * and leaves m_eGameState alone.
 */
using FlockDash.Game.Player;
using FlockDash.Game.Progress;
using FlockDash.Game.UI;

namespace FlockDash.Game.Core;

using MiniGame = FlockDash.Game.MiniGame.MiniGame;

/// <summary>
/// The game manager during a run: the hand-over to and from the mini-game, the end of the
/// tutorial, boosts and ducks, pause and resume.
/// </summary>
public sealed partial class GameManager
{
    // ---- mini-game -----------------------------------------------------------------------

    public void OnMiniGameTimerExpired()
    {
        // During a boost the hand-over is only noted; Update sends PCGDisabled on the first
        // running frame without a boost.
        if (!IsBoostRunning)
        {
            // Set before the event goes out, because a PCGCleared that arrives while this flag is
            // false is ignored.
            m_bIsAwaitingPCGClearance = true;
            EventManager.SendGameEvent(EGameEventId.PCGDisabled);
        }
        else m_bIsMiniGamePending = true;
    }

    public void OnGameEvent(EGameEventId eEventId)
    {
        switch (eEventId)
        {
            case EGameEventId.PCGCleared:
                if (!m_bIsAwaitingPCGClearance) break;
                // Cleared before the death check, so a clearance that comes during the death
                // sequence is used up without starting a mini-game.
                m_bIsAwaitingPCGClearance = false;
                if (m_eGameState == EGameState.DeathSequence) break;
                m_bIsMiniGameStarted = true;
                m_MiniGame?.StartMiniGame(PlayerToTrack);
                break;
            case EGameEventId.MiniGameEnded:
                m_bIsMiniGameStarted = false;
                break;
            case EGameEventId.BoostEnded:
                OnBoostEnded();
                break;
        }
    }

    public void OnMiniGameComplete(PlayerController? player, bool bWon)
    {
        m_bIsMiniGameStarted = false;
        if (bWon)
        {
            GiveSheepBack();
            numGorvinEscapes++;
            if (numGorvinEscapes > 4) SetAchievement(Achievements.gorvinEscapeX5);
        }
        // Rises after a loss as well as a win, and before PCGSetStats, which must get the new
        // level.
        m_CurrentDifficulty++;
        PCGSetStats(m_CurrentDifficulty);
        FloorGameOver();
        EventManager.SendGameEvent(EGameEventId.PCGEnabled);
    }

    public void OnTutorialComplete()
    {
        PCGSetStats(m_CurrentDifficulty);
        EventManager.SendGameEvent(EGameEventId.PCGEnabled);
        // Moves the race start to where the lead stands now; UpdateRaceDistance adds nothing
        // before the tutorial is complete.
        if (m_Player.IsAlive()) m_ScoreManager?.SetRaceStart(m_Player!.Transform.Position);
    }

    // ---- moves ---------------------------------------------------------------------------

    /// <summary>Fires a boost if the meter is full and no mini-game is due or running.</summary>
    public bool StartBoost()
    {
        var inGame = GUIManager.Instance?.handlerInGame;
        if (inGame == null || !inGame.IsBoostEnabled()) return false;
        // Covers the whole hand-over: deferred, waiting for the road to clear, started, or already
        // in play.
        if (IsMiniGameInProgress || m_bIsMiniGamePending || m_bIsAwaitingPCGClearance || m_bIsMiniGameStarted) return false;
        if (Tutorial?.IsRunning != true && m_InputHandler != null)
        {
            m_InputHandler.IsEnabled = true;
            m_InputHandler.OnActionComplete();
        }
        m_Boost?.StartBoost();
        m_Player?.OnBoostStarted();
        var save = m_saveLoadManager;
        if (save != null)
        {
            save.totalBoostsUsed++;
            if (save.totalBoostsUsed == 1) SetAchievement(Achievements.firstBoost);
        }
        // Whole metres, compared again in OnBoostEnded: a boost from 250.9 to 1250.0 counts as
        // 1250 - 250 = 1000 and earns boost1000.
        boostStartedAtMetres = (int)RaceDistance;
        return true;
    }

    private void OnBoostEnded()
    {
        // If a mini-game was deferred by this boost, the next running Update sends PCGDisabled
        // again.
        if (IsTutorialComplete) EventManager.SendGameEvent(EGameEventId.PCGEnabled);
        if (m_eGameState != EGameState.DeathSequence) m_Player?.OnBoostComplete();
        if ((int)RaceDistance - boostStartedAtMetres >= 1000) SetAchievement(Achievements.boost1000);
    }

    public void OnJumpStarted() => m_MiniGame?.OnPlayerInput(MiniGame.ESignpostType.Up);

    // made once: a duck is a move of every few seconds and must not cost a new callback each time
    private Action? _onDuckComplete;

    public void OnDuckStarted()
    {
        m_Duck?.StartDuck(_onDuckComplete ??= OnDuckComplete);
        if (IsMiniGameInProgress) m_MiniGame!.OnPlayerInput(MiniGame.ESignpostType.Down);
    }

    public void OnDuckComplete()
    {
        // Input is told even in the death sequence; only the player's own reaction is held back
        // then.
        m_InputHandler?.OnActionComplete();
        if (m_eGameState != EGameState.DeathSequence) m_Player?.OnDuckComplete();
    }

    public void CancelDuck() => m_Duck?.CancelDuck();

    // ---- pause ---------------------------------------------------------------------------

    public void OnGamePaused()
    {
        AudioManager.Current.PauseCategory("SFX");
        AudioManager.Current.PauseCategory("HUD");
        Time.TimeScale = 0f;
        m_InputHandler?.OnGamePaused();
    }

    public void OnGameResumed()
    {
        m_InputHandler?.OnGameResumed();
        // While the tutorial holds play, only the input handler resumes; sound categories and time
        // scale stay as they are.
        if (Tutorial?.IsGameplayPaused == true) return;
        AudioManager.Current.ResumeCategory("SFX");
        AudioManager.Current.ResumeCategory("HUD");
        Time.TimeScale = m_fDefaultTimeScale;
    }
}
