/*
 * Checks GameManager's state machine: which changes are allowed, and what entering a state sets up
 * or clears away. The table tests write m_eGameState directly, which skips the work of entering a
 * state, so they prove only the rule being asked about. The others go through real changes, from
 * Idle through StartSequence to Running, then on to DeathSequence and a restart, or back to Idle
 * through the main menu. Their results are read from the manager and from the menu, score, save
 * and achievement singletons that the harness brings up.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Progress;
using FlockDash.Game.Tests.TestSupport;
using FlockDash.Game.UI;
using MiniGameComponent = FlockDash.Game.MiniGame.MiniGame;

namespace FlockDash.Game.Tests.Core;

public class GameManagerStateTests
{
    // Allowed changes, written out from the design's table rather than from the code.
    private static readonly Dictionary<EGameState, EGameState[]> AllowedFrom = new()
    {
        [EGameState.Idle] = new[] { EGameState.StartSequence, EGameState.Running, EGameState.Paused, EGameState.ExtraLifeSequence, EGameState.DeathSequence, EGameState.Max, EGameState.None },
        [EGameState.StartSequence] = new[] { EGameState.Idle, EGameState.ExtraLifeSequence, EGameState.DeathSequence },
        [EGameState.Running] = new[] { EGameState.StartSequence },
        [EGameState.Paused] = new[] { EGameState.Running },
        [EGameState.ExtraLifeSequence] = new[] { EGameState.DeathSequence },
        [EGameState.DeathSequence] = new[] { EGameState.Running },
    };

    /// <summary>
    /// Pairs each of the eight states with each of the eight, 64 cases in all, so refused changes
    /// are tested as fully as allowed ones. The table is keyed by the target: Running to Paused is
    /// allowed because Paused lists Running, while Idle to Running is refused because Running lists
    /// only StartSequence.
    /// </summary>
    public static IEnumerable<object[]> EveryChange()
    {
        var states = new[] { EGameState.Idle, EGameState.StartSequence, EGameState.Running, EGameState.Paused, EGameState.ExtraLifeSequence, EGameState.DeathSequence, EGameState.Max, EGameState.None };
        foreach (var from in states)
            foreach (var to in states)
            {
                // Max and None have no entry as targets, so the lookup fails and no change to them
                // is allowed. A change from a state to itself is refused too.
                bool allowed = AllowedFrom.TryGetValue(to, out var sources) && Array.IndexOf(sources, from) >= 0 && from != to;
                yield return new object[] { from, to, allowed };
            }
    }

    [Theory]
    [MemberData(nameof(EveryChange))]
    public void IsValidStateChange_FollowsTheTransitionTable(EGameState from, EGameState to, bool allowed)
    {
        using var game = new GameHarness();
        // Forces the starting state without going through ChangeState, since some of these states
        // can't be reached by an allowed change.
        game.Game.m_eGameState = from;
        Assert.Equal(allowed, game.Game.IsValidStateChange(to));
    }

    /// <summary>
    /// Running is among the starting states because entering it a second time must be refused as
    /// well. Player staying null shows that the work of starting a run was skipped, not just the
    /// change of state.
    /// </summary>
    [Theory]
    [InlineData(EGameState.Running)]
    [InlineData(EGameState.Idle)]
    [InlineData(EGameState.DeathSequence)]
    public void ChangeToRunning_FromAnythingButTheStartSequence_DoesNothing(EGameState from)
    {
        using var game = new GameHarness();
        game.Game.m_eGameState = from;
        game.Game.ChangeState(EGameState.Running);
        Assert.Equal(from, game.Game.GameState);
        Assert.Null(game.Game.Player);
    }

    /// <summary>
    /// Paused counts as in game because the run still exists behind it; once the death sequence
    /// begins, the run no longer counts.
    /// </summary>
    [Theory]
    [InlineData(EGameState.StartSequence, true)]
    [InlineData(EGameState.Running, true)]
    [InlineData(EGameState.Paused, true)]
    [InlineData(EGameState.Idle, false)]
    [InlineData(EGameState.DeathSequence, false)]
    [InlineData(EGameState.None, false)]
    public void IsInGame_HoldsFromTheStartSequenceUntilTheRunEnds(EGameState state, bool inGame)
    {
        using var game = new GameHarness();
        game.Game.m_eGameState = state;
        Assert.Equal(inGame, game.Game.IsInGame());
    }

    [Fact]
    public void ComponentStart_LeavesTheGameIdle_WithTheStartMenuUpAndTheMiniGameMade()
    {
        // Building the harness is enough to run the component's start, so everything below is
        // checked without a key press or a started run.
        using var game = new GameHarness();
        var gui = GUIManager.Instance!;

        Assert.Equal(EGameState.Idle, game.Game.GameState);
        Assert.True(gui.IsShown(GUIManager.Menus.start));
        Assert.Equal(60, game.Context.Time.TargetFrameRate);
        Assert.NotNull(game.Game.MiniGame);
        Assert.Equal("MiniGame", game.Game.MiniGame!.Name);
        Assert.Equal(game.Game.GameStats.DefaultCameraTrackOffsetX, game.Game.m_fDefaultCameraTrackOffset);
    }

    [Fact]
    public void EnteringTheStartSequence_BringsTheVanIn_AndTheBreakoutStartsTheRun()
    {
        using var game = new GameHarness();
        // One key press leaves the start menu and brings in the van. The run then begins without
        // further input, once enough frames have passed for the breakout.
        game.PressKey(Key.Enter);

        Assert.NotNull(game.Game.Gorvin);
        Assert.Equal("Gorvin", game.Game.Gorvin!.Name);
        Assert.False(GUIManager.Instance!.IsLoaded(GUIManager.Menus.start));
        game.StepUntil(() => game.Game.IsGameRunning(), 120, "the breakout to start the run");
    }

    [Fact]
    public void EnteringRunning_StartsTheRoadTheMiniGameTimerAndTheInGameDisplay()
    {
        using var game = new GameHarness();
        // Made before StartRun so that the PCGEnabled sent on entering Running is caught.
        var events = new GameEventLog();
        game.StartRun();
        var gm = game.Game;
        var save = SaveLoadManager.Instance!;

        Assert.NotNull(gm.Player);
        // At the start of a run the camera follows the lead itself; the two references must name
        // the same sheep.
        Assert.Same(gm.Player, gm.PlayerToTrack);
        Assert.Equal(1, save.totalGamesPlayed);
        Assert.Equal(1, game.Context.Prefs.GetInt("totalGamesPlayed")); // saved at the run start
        Assert.True(AchievementManager.Instance!.WasReported(Achievements.firstGame));
        Assert.True(GUIManager.Instance!.IsShown(GUIManager.Menus.ingame));
        Assert.True(GUIManager.Instance.handlerInGame!.IsHUDShown);
        Assert.Contains(EGameEventId.PCGEnabled, events.Events);
        Assert.Equal(MiniGameComponent.EState.TimerRunning, gm.MiniGame!.State);
        Assert.Equal(gm.GameStats.MiniGameTimer, gm.MiniGame.m_fTimerDuration);
        Assert.Equal(0, gm.CurrentDifficulty);
        Assert.True(gm.Input!.IsEnabled);
        Assert.True(gm.m_bEnableCollisions);
        Assert.True(gm.Gorvin!.IsChasing);
    }

    /// <summary>
    /// The grants are bands, not a growing set: runs 1 to 19 report firstGame, 20 to 49
    /// totalGamesX20, and from 50 on totalGamesX50.
    /// </summary>
    [Theory]
    [InlineData(1, Achievements.firstGame)]
    [InlineData(19, Achievements.firstGame)]
    [InlineData(20, Achievements.totalGamesX20)]
    [InlineData(49, Achievements.totalGamesX20)]
    [InlineData(50, Achievements.totalGamesX50)]
    public void RunStart_GrantsOnlyTheHighestRunCountAchievement(int runs, Achievements expected)
    {
        using var game = new GameHarness();
        // One less than the wanted number, because starting the run adds one: 19 saved becomes 20
        // and reaches totalGamesX20.
        SaveLoadManager.Instance!.totalGamesPlayed = runs - 1;
        game.StartRun();

        var achievements = AchievementManager.Instance!;
        // The two achievements that aren't expected must have no reports at all, so a lower one
        // granted along with the highest would fail here.
        foreach (var runCount in new[] { Achievements.firstGame, Achievements.totalGamesX20, Achievements.totalGamesX50 })
            Assert.Equal(runCount == expected ? 1 : 0, achievements.TimesReported(runCount));
    }

    [Fact]
    public void EnteringTheDeathSequence_StopsTheRun_AndShowsTheGameOverScreen()
    {
        using var game = new GameHarness();
        game.StartRun();
        // Made after the run has started, so a PCGDisabled found in it comes from the death.
        var events = new GameEventLog();
        var gm = game.Game;
        ScoreManager.Instance!.m_fCurrentRaceDistance = 250.6f;

        gm.BeginDeathSequence();

        var gui = GUIManager.Instance!;
        Assert.Equal(EGameState.DeathSequence, gm.GameState);
        Assert.False(gui.IsLoaded(GUIManager.Menus.ingame));
        Assert.True(gui.IsShown(GUIManager.Menus.gameover));
        // The screen shows whole metres, 250 for 250.6. It has to receive the distance before the
        // score is reset, because the same call moves 250.6 to PreviousRaceDistance and sets the
        // current distance to 0.
        Assert.Equal(250, gui.handlerGameOver!.DistanceRan);
        Assert.False(gui.handlerGameOver.IsFromStartScreen);
        Assert.Equal(MiniGameComponent.EState.Idle, gm.MiniGame!.State);
        Assert.Contains(EGameEventId.PCGDisabled, events.Events);
        Assert.False(gm.Gorvin!.IsChasing);
        Assert.Equal(0f, ScoreManager.Instance.CurrentRaceDistance);
        Assert.Equal(250.6f, ScoreManager.Instance.PreviousRaceDistance);
    }

    /// <summary>
    /// The limit is exclusive: 399.9 still grants, exactly 400 does not.
    /// </summary>
    [Theory]
    [InlineData(399.9f, true)]
    [InlineData(400f, false)]
    public void DyingShortOf400Metres_GrantsLoseWithin400m(float distance, bool granted)
    {
        using var game = new GameHarness();
        game.StartRun();
        ScoreManager.Instance!.m_fCurrentRaceDistance = distance;
        game.Game.BeginDeathSequence();
        Assert.Equal(granted, AchievementManager.Instance!.WasReported(Achievements.loseWithin400m));
    }

    [Fact]
    public void GameOverScreen_ClearsTheFlockAndVanAway_AndRestartGoesBackToTheStartSequence()
    {
        using var game = new GameHarness();
        game.StartRun();
        var gm = game.Game;
        gm.BeginDeathSequence();

        game.StepUntil(() => GUIManager.Instance!.handlerGameOver!.IsOpeningComplete, 120, "the game-over opening");
        // The flock and the van are cleared only after the opening is complete, hence the extra
        // frame. Looking up "Sheep" in the scene shows that the objects are gone and not just the
        // manager's references.
        game.Step();
        Assert.Null(gm.Player);
        Assert.Null(gm.Gorvin);
        Assert.Null(SceneObject.Find("Sheep"));

        // The key is down for a single frame and the state is read right after it, while the start
        // sequence is still on and before the breakout moves it to Running.
        game.SetKey(Key.Enter, true);
        game.Step();
        game.SetKey(Key.Enter, false);
        Assert.False(GUIManager.Instance!.IsLoaded(GUIManager.Menus.gameover));
        Assert.Equal(EGameState.StartSequence, gm.GameState);
        game.StepUntil(() => gm.IsGameRunning(), 120, "the second run to start");
        Assert.Equal(2, SaveLoadManager.Instance!.totalGamesPlayed);
    }

    [Fact]
    public void ChangeToStartSequence_FromRunning_IsRefused()
    {
        using var game = new GameHarness();
        game.StartRun();
        var van = game.Game.Gorvin;
        game.Game.BeginStartSequence();
        Assert.Equal(EGameState.Running, game.Game.GameState);
        // Entering the start sequence brings in a van, so finding the same one shows that the
        // refused change did none of that work.
        Assert.Same(van, game.Game.Gorvin);
    }

    /// <summary>
    /// Quitting goes straight from Running to Idle without a death sequence, so the clearing that
    /// otherwise follows the game-over opening has to happen here.
    /// </summary>
    [Fact]
    public void MainMenuFromThePauseMenu_QuitsTheRun_AndShowsTheStartMenu()
    {
        using var game = new GameHarness();
        game.StartRun();
        var gm = game.Game;

        gm.OnMainMenuButtonPressed();
        game.Step();

        var gui = GUIManager.Instance!;
        Assert.Equal(EGameState.Idle, gm.GameState);
        Assert.True(gui.IsShown(GUIManager.Menus.start));
        Assert.False(gui.IsLoaded(GUIManager.Menus.ingame));
        Assert.Null(gm.Player);
        Assert.Null(gm.Gorvin);
        Assert.Equal(0, gm.FlockSize);
        Assert.Equal(MiniGameComponent.EState.Idle, gm.MiniGame!.State);
        // The sheep that the camera followed no longer exist, so its target must be let go as
        // well.
        Assert.Null(gm.CameraTarget!.Target);
    }
}
