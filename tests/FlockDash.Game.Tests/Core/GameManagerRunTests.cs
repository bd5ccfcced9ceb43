/*
 * Drives GameManager through running play: speed, boosts, mini-games, distance, pausing and
 * continued runs. Every test builds its own GameHarness and starts a run, then pushes the manager
 * along by calling it, sending events through EventManager or overwriting the race distance. A
 * mini-game that comes due waits first for a running boost to end and then for PCGCleared; tests
 * that need the second wait to last call WithoutFloor after the run starts and before the timer
 * expires. A GameEventLog holds only what is sent after it is made, so its place in a test decides
 * what is counted.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Progress;
using FlockDash.Game.Tests.TestSupport;
using FlockDash.Game.Tutorial;
using MiniGameComponent = FlockDash.Game.MiniGame.MiniGame;

namespace FlockDash.Game.Tests.Core;

public class GameManagerRunTests
{
    /// <summary>
    /// Adds the whole required count in one call, which is the least that StartBoost accepts; one
    /// collectable fewer is refused.
    /// </summary>
    private static void FillBoostMeter(GameHarness game) => game.Game.Boost!.AddBoost(game.Game.GameStats.NumCollectablesForBoost);

    /// <summary>
    /// Takes the floor streaming out of the scene, so nothing answers PCGDisabled with PCGCleared
    /// and the clearance stays awaited until the test sends PCGCleared itself.
    /// </summary>
    private static void WithoutFloor(GameHarness game)
    {
        // Held in a local because the field is cleared before the object is destroyed. The
        // destruction is immediate, so the floor is gone by the time the test lets the timer
        // expire.
        var floor = game.Game.m_FloorManager;
        game.Game.m_FloorManager = null;
        if (floor != null) SceneObject.DestroyImmediate(floor.SceneObject);
    }

    /// <summary>
    /// The speed is 1 plus 0.1 for each whole 100 of distance, capped at 1.5. So 99 is no step and
    /// gives 1, 250 is two steps and gives 1.2, and 900 would be nine steps and 1.9 but stops at
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(99f, 1f)]
    [InlineData(100f, 1.1f)]
    [InlineData(250f, 1.2f)]
    [InlineData(500f, 1.5f)]
    [InlineData(900f, 1.5f)]
    public void GameSpeed_RisesOneStepPerWholeStepLength_UpToTheCap(float distance, float speed)
    {
        using var game = new GameHarness(setup: s =>
        {
            // Starts from the scene's own tuning so that the rest of the game has its references,
            // then replaces the speed numbers so that the expected values don't move with the
            // tuning.
            var t = FlockDash.Game.Templates.GameScene.LoadTuning();
            s.Refs = t.Refs;
            s.Stats = t.Stats;
            s.Stats.m_RunSpeed = 1f;
            s.Stats.m_SpeedIncrease = 0.1f;
            s.Stats.m_SpeedIncreaseDistance = 100f;
            s.Stats.m_MaxRunSpeed = 1.5f;
            s.Stats.m_BoostSpeed = 3f;
        });
        game.StartRun();
        // Set after the run has started and read without stepping a frame, so the lead's own
        // running can't add to it.
        ScoreManager.Instance!.m_fCurrentRaceDistance = distance;

        Assert.Equal(speed, game.Game.GetGameSpeed(), 4);

        // A boost replaces the run speed and isn't held by the cap: in every row the result is 3,
        // whatever the distance gave before.
        FillBoostMeter(game);
        Assert.True(game.Game.StartBoost());
        Assert.Equal(3f, game.Game.GetGameSpeed());
    }

    /// <summary>
    /// Two distances are tried because a plain float division by a zero step length would fail in
    /// two ways: 0 / 0 is NaN and 300 / 0 is infinity. Both must leave the run speed unchanged.
    /// </summary>
    [Fact]
    public void GameSpeed_WithAStepLengthOfZero_StaysAtTheRunSpeed()
    {
        using var game = new GameHarness(setup: s =>
        {
            var t = FlockDash.Game.Templates.GameScene.LoadTuning();
            (s.Stats, s.Refs) = (t.Stats, t.Refs);
            s.Stats.m_SpeedIncreaseDistance = 0f;
        });
        game.StartRun();
        ScoreManager.Instance!.m_fCurrentRaceDistance = 0f;
        Assert.Equal(game.Game.GameStats.RunSpeed, game.Game.GetGameSpeed());
        ScoreManager.Instance.m_fCurrentRaceDistance = 300f;
        Assert.Equal(game.Game.GameStats.RunSpeed, game.Game.GetGameSpeed());
    }

    [Fact]
    public void StartBoost_IsRefusedWithoutAFullMeter()
    {
        using var game = new GameHarness();
        game.StartRun();
        // One short of a full meter, the closest value that must still be refused. A refusal also
        // leaves the saved boost count alone.
        game.Game.Boost!.AddBoost(game.Game.GameStats.NumCollectablesForBoost - 1);

        Assert.False(game.Game.StartBoost());
        Assert.False(game.Game.Boost.IsRunning);
        Assert.Equal(0, SaveLoadManager.Instance!.totalBoostsUsed);
    }

    [Fact]
    public void FirstBoost_CountsAndGrantsFirstBoost_OnlyOnce()
    {
        using var game = new GameHarness();
        game.StartRun();
        FillBoostMeter(game);
        Assert.True(game.Game.StartBoost());
        // The meter is refilled only after the first boost has run out, so the second StartBoost
        // begins a separate boost. The saved count then reaches 2 while the achievement stays at
        // one report.
        game.StepUntil(() => !game.Game.Boost!.IsRunning, 600, "the first boost to run out");
        FillBoostMeter(game);
        Assert.True(game.Game.StartBoost());

        Assert.Equal(2, SaveLoadManager.Instance!.totalBoostsUsed);
        Assert.Equal(1, AchievementManager.Instance!.TimesReported(Achievements.firstBoost));
    }

    /// <summary>
    /// Follows the two flags in turn. An expiry during a boost only sets m_bIsMiniGamePending; the
    /// frame after BoostEnded swaps it for m_bIsAwaitingPCGClearance and sends one PCGDisabled.
    /// Without WithoutFloor, PCGCleared could answer and end the wait before it is checked.
    /// </summary>
    [Fact]
    public void MiniGameTimerExpiringDuringABoost_ClearsTheRoadOnlyOnTheFirstFrameAfterTheBoost()
    {
        using var game = new GameHarness();
        game.StartRun();
        WithoutFloor(game);
        var gm = game.Game;
        FillBoostMeter(game);
        Assert.True(gm.StartBoost());
        var events = new GameEventLog();

        gm.OnMiniGameTimerExpired();
        Assert.True(gm.m_bIsMiniGamePending);
        Assert.False(gm.m_bIsAwaitingPCGClearance);

        // the boost switches generation off itself near its end; the mini-game's clearing waits for BoostEnded
        game.StepUntil(() => events.Events.Contains(EGameEventId.BoostEnded), 600, "the boost to end");
        // Taken as a baseline because the boost sends PCGDisabled too; only the one extra event on
        // the next frame belongs to the mini-game.
        int disabledAtBoostEnd = events.Count(EGameEventId.PCGDisabled);
        Assert.True(gm.m_bIsMiniGamePending);
        Assert.False(gm.m_bIsAwaitingPCGClearance);

        game.Step();
        Assert.False(gm.m_bIsMiniGamePending);
        Assert.True(gm.m_bIsAwaitingPCGClearance);
        Assert.Equal(disabledAtBoostEnd + 1, events.Count(EGameEventId.PCGDisabled));
    }

    [Fact]
    public void BoostIsRefused_WhileAMiniGameIsDueOrWaitingForAClearRoad()
    {
        using var game = new GameHarness();
        game.StartRun();
        WithoutFloor(game);
        // No boost is running here, so the expiry goes straight to awaiting the clearance. The
        // meter is filled as well, so an empty meter can't be the reason for the refusal.
        game.Game.OnMiniGameTimerExpired();
        FillBoostMeter(game);

        Assert.True(game.Game.m_bIsAwaitingPCGClearance);
        Assert.False(game.Game.StartBoost());
    }

    [Fact]
    public void ClearedRoad_StartsTheMiniGameOnce_WithTheTrackedSheep()
    {
        using var game = new GameHarness();
        game.StartRun();
        WithoutFloor(game);
        var gm = game.Game;
        gm.OnMiniGameTimerExpired();

        EventManager.SendGameEvent(EGameEventId.PCGCleared);
        // The first event ends the wait, so the second finds nothing awaited and must not start
        // the mini-game again.
        EventManager.SendGameEvent(EGameEventId.PCGCleared);

        Assert.Equal(1, gm.MiniGame!.StartsThisRun);
        Assert.Same(gm.PlayerToTrack, gm.MiniGame.StartedWith);
    }

    [Fact]
    public void ClearedRoad_DuringTheDeathSequence_StartsNoMiniGame()
    {
        using var game = new GameHarness();
        game.StartRun();
        WithoutFloor(game);
        var gm = game.Game;
        gm.OnMiniGameTimerExpired();
        // The death comes between the request for a clear road and its answer. The late PCGCleared
        // must start nothing, and the wait must be over afterwards.
        gm.BeginDeathSequence();

        EventManager.SendGameEvent(EGameEventId.PCGCleared);

        Assert.Equal(0, gm.MiniGame!.StartsThisRun);
        Assert.Null(gm.MiniGame.StartedWith);
        Assert.False(gm.m_bIsAwaitingPCGClearance);
    }

    /// <summary>
    /// A wait left over from one run must not survive the restart. PCGCleared is sent only once the
    /// next run is going, when a leftover flag would start a mini-game that nobody's timer asked
    /// for.
    /// </summary>
    [Fact]
    public void ClearanceStillAwaitedWhenARunEnds_DoesNotStartAMiniGameInTheNextRun()
    {
        using var game = new GameHarness();
        game.StartRun();
        WithoutFloor(game);
        var gm = game.Game;
        gm.OnMiniGameTimerExpired();
        gm.BeginDeathSequence();
        game.StepUntil(() => FlockDash.Game.UI.GUIManager.Instance!.handlerGameOver!.IsOpeningComplete, 120, "the game-over opening");
        gm.OnRestartGameButtonPressed();
        game.StepUntil(() => gm.IsGameRunning(), 120, "the next run");

        EventManager.SendGameEvent(EGameEventId.PCGCleared);
        Assert.Equal(0, gm.MiniGame!.StartsThisRun);
        Assert.Null(gm.MiniGame.StartedWith);
    }

    [Fact]
    public void MiniGames_RememberOnlyTheLatestLead_AndNothingOnceTheRunHasEnded()
    {
        // A flock is needed so that another sheep can take the lead after the hit; the second
        // mini-game must then be given that sheep and not the first one.
        using var game = GameHarness.WithFlockOf(3);
        game.StartRun();
        WithoutFloor(game);
        var gm = game.Game;
        var miniGame = gm.MiniGame!;
        var firstLead = gm.PlayerToTrack;
        gm.OnMiniGameTimerExpired();
        EventManager.SendGameEvent(EGameEventId.PCGCleared);
        // The mini-game is over when its state is back at TimerRunning, so the second expiry below
        // belongs to a new round.
        game.StepUntil(() => miniGame.State == MiniGameComponent.EState.TimerRunning, 10, "the mini-game to end");

        gm.OnPlayerHitObstacle(null);
        // Collisions are off while the hit plays out. Waiting for them to return means that the
        // new lead is in place before PlayerToTrack is compared.
        game.StepUntil(() => gm.m_bEnableCollisions, 600, "play to resume after the hit");
        Assert.NotSame(firstLead, gm.PlayerToTrack);
        gm.OnMiniGameTimerExpired();
        EventManager.SendGameEvent(EGameEventId.PCGCleared);

        Assert.Equal(2, miniGame.StartsThisRun);
        Assert.Same(gm.PlayerToTrack, miniGame.StartedWith);

        // The count and the remembered sheep are cleared within this call; no frame is stepped
        // before the checks.
        gm.BeginDeathSequence();
        Assert.Equal(0, miniGame.StartsThisRun);
        Assert.Null(miniGame.StartedWith);
    }

    [Fact]
    public void MiniGameCompletion_RaisesTheDifficulty_AndRestartsTheRoad()
    {
        using var game = new GameHarness();
        game.StartRun();
        var gm = game.Game;
        // Made after StartRun because starting a run sends PCGEnabled itself, which would turn the
        // expected 2 into 3.
        var events = new GameEventLog();

        // Both mini-games are lost: difficulty rises by one for each completion whatever the
        // outcome, while numGorvinEscapes counts only the wins and stays at 0.
        gm.OnMiniGameComplete(gm.Player, bWon: false);
        gm.OnMiniGameComplete(gm.Player, bWon: false);

        Assert.Equal(2, gm.CurrentDifficulty);
        Assert.Equal(2, events.Count(EGameEventId.PCGEnabled));
        Assert.Equal(0, gm.numGorvinEscapes);
    }

    [Fact]
    public void FifthWonMiniGame_GrantsGorvinEscapeX5()
    {
        using var game = new GameHarness();
        game.StartRun();
        var gm = game.Game;
        // Four wins must not be enough, so the check stands on both sides of the fifth.
        for (int i = 0; i < 4; i++) gm.OnMiniGameComplete(gm.Player, bWon: true);
        Assert.False(AchievementManager.Instance!.WasReported(Achievements.gorvinEscapeX5));
        gm.OnMiniGameComplete(gm.Player, bWon: true);
        Assert.True(AchievementManager.Instance.WasReported(Achievements.gorvinEscapeX5));
    }

    /// <summary>
    /// Both rows cover 999.5 in raw distance, and only the whole metres tell them apart: 2200 -
    /// 1200 is 1000 and grants, 2199 - 1200 is 999 and does not.
    /// </summary>
    [Theory]
    [InlineData(1200.7f, 2200.2f, true)]
    [InlineData(1200f, 2199.5f, false)]
    public void BoostEnd_GrantsBoost1000_ComparingWholeMetres(float start, float end, bool granted)
    {
        using var game = new GameHarness();
        game.StartRun();
        // Must be set before StartBoost, since the distance at the boost's start is what its end
        // is compared with.
        ScoreManager.Instance!.m_fCurrentRaceDistance = start;
        FillBoostMeter(game);
        Assert.True(game.Game.StartBoost());
        ScoreManager.Instance.m_fCurrentRaceDistance = end;

        // Sent by hand, without stepping frames, so that the end distance is exactly the one set
        // above.
        EventManager.SendGameEvent(EGameEventId.BoostEnded);

        Assert.Equal(granted, AchievementManager.Instance!.WasReported(Achievements.boost1000));
    }

    [Fact]
    public void RaceDistance_CountsOnlyTheLeadsForwardMovement_AndGrantsTheDistanceAchievements()
    {
        using var game = new GameHarness();
        game.StartRun();
        var gm = game.Game;
        var lead = gm.Player!.Transform;
        gm.Player.Speed = 0f; // the sheep runs by itself: hold it so that only the moves below count
        game.Step();
        float start = ScoreManager.Instance!.CurrentRaceDistance;

        lead.Position += new Vector3(3f, 0f, 0f);
        // A frame is stepped after each move because movement is measured from frame to frame.
        // Done in a single frame, the three moves would merge into 2.5 and hide the step back.
        game.Step();
        lead.Position -= new Vector3(1f, 0f, 0f);
        game.Step();
        lead.Position += new Vector3(0.5f, 0f, 0f);
        game.Step();

        // right 3, back 1, right 0.5: only the moves to the right count
        Assert.Equal(start + 3.5f, ScoreManager.Instance.CurrentRaceDistance, 3);

        ScoreManager.Instance.m_fCurrentRaceDistance = 2000f;
        // Two frames at 2000 give two reports, so the manager repeats the grant on each frame.
        // Only the higher achievement is reported; distance1000 isn't granted along with it.
        game.Step(2);
        Assert.Equal(2, AchievementManager.Instance!.TimesReported(Achievements.distance2000));
        Assert.False(AchievementManager.Instance.WasReported(Achievements.distance1000));
    }

    [Fact]
    public void Pause_StopsTimeAndSilencesTheGame_AndResumeRestoresIt()
    {
        using var game = new GameHarness();
        game.StartRun();
        var gm = game.Game;
        var timer = gm.MiniGame!.TimeUntilGameStarts;

        EventManager.PauseGame();
        game.Step(30);

        Assert.Equal(0f, game.Context.Time.TimeScale);
        Assert.True(AudioManager.Current.IsCategoryPaused("SFX"));
        Assert.True(AudioManager.Current.IsCategoryPaused("HUD"));
        // Pausing this way stops time but leaves the state at Running, so code that must hold
        // still during a pause can't rely on GameState to tell it.
        Assert.Equal(EGameState.Running, gm.GameState);
        Assert.Equal(timer, gm.MiniGame.TimeUntilGameStarts);

        EventManager.ResumeGame();
        game.Step();
        Assert.Equal(1f, game.Context.Time.TimeScale);
        Assert.False(AudioManager.Current.IsCategoryPaused("SFX"));
        Assert.False(AudioManager.Current.IsCategoryPaused("HUD"));
        Assert.True(gm.MiniGame.TimeUntilGameStarts < timer);
    }

    /// <summary>
    /// The help box and the pause menu hold time at once. Lifting one leaves the scale at 0, and
    /// play moves again only when the other is lifted too.
    /// </summary>
    [Fact]
    public void ResumeFromThePauseMenu_WhileTheTutorialHoldsPlay_LeavesTimeStopped()
    {
        using var game = new GameHarness();
        game.StartRun();
        var tutorial = TutorialManager.Instance!;

        tutorial.OnStartTriggerEnter(); // the tutorial freezes play for its help box
        EventManager.PauseGame();      // the pause button
        EventManager.ResumeGame();     // the pause menu's resume
        Assert.Equal(0f, game.Context.Time.TimeScale);

        tutorial.CloseHelpMenu();
        Assert.Equal(1f, game.Context.Time.TimeScale);
    }

    [Fact]
    public void ContinuedRun_KeepsDifficultyDistanceAndEscapes_AndStartsTwoSheepFewer()
    {
        using var game = new GameHarness();
        game.StartRun();
        var gm = game.Game;
        int fullFlock = gm.GetNumLivesLeft();
        gm.OnMiniGameComplete(gm.Player, bWon: true);
        gm.OnMiniGameComplete(gm.Player, bWon: true);
        // Entering the death sequence resets the current distance to 0, so finding 321 in the
        // continued run shows that it was put back.
        ScoreManager.Instance!.m_fCurrentRaceDistance = 321f;
        gm.BeginDeathSequence();
        game.StepUntil(() => FlockDash.Game.UI.GUIManager.Instance!.handlerGameOver!.IsOpeningComplete, 120, "the game-over opening");

        gm.OnRestartWithContinueGameButtonPressed();
        game.StepUntil(() => gm.IsGameRunning(), 120, "the continued run");
        Assert.Equal("Music_InGame", AudioManager.Current.CurrentMusic.ItemName);

        Assert.Equal(2, gm.CurrentDifficulty);
        Assert.Equal(321f, ScoreManager.Instance.CurrentRaceDistance);
        Assert.Equal(2, gm.numGorvinEscapes);
        // Compared with the flock counted at the first run's start, so the cost of continuing is
        // two sheep whatever the flock size in the tuning.
        Assert.Equal(fullFlock - 2, gm.GetNumLivesLeft());
        Assert.True(gm.IsGameRestartedWithContinueThisGame);
        Assert.True(game.Log.Contains("GameManager.OnRestartWithContinueGameButtonPressed"));
    }
}
