/*
 * Drives a run through ChangeState, which checks each move and does the entry work before storing
 * the new state. StartSequence creates the van and, after the frame ends, starts the floor or a
 * camera pan; Running builds and releases the flock in OnGameStarted; DeathSequence stops boost
 * and mini-game and shows the game-over screen. While Running, Update turns the lead's forward
 * movement into race distance and the camera's into floor calls. Two continue flags decide
 * throughout whether a start is fresh or resumes the last run. Awake collects the managers, and
 * Start must have reached Idle before a run can begin.
 */
using System.Collections;
using FlockDash.Game.Camera;
using FlockDash.Game.Chaser;
using FlockDash.Game.Framework;
using FlockDash.Game.Localisation;
using FlockDash.Game.Player;
using FlockDash.Game.Progress;
using FlockDash.Game.TouchInput;
using FlockDash.Game.Tutorial;
using FlockDash.Game.UI;

namespace FlockDash.Game.Core;

using MiniGame = FlockDash.Game.MiniGame.MiniGame;

/// <summary>
/// The spine of the game: the run's state machine, its start, the game speed, the race distance
/// and the road trigger as the camera advances, with the statistics and achievements of these
/// moments. The rest of the class: play during a run (GameManager.Play.cs), the end of a run
/// (GameManager.RunEnd.cs), the flock roster with hits and grabs (GameManager.Flock.cs) and the
/// calls into the road (GameManager.Road.cs).
/// </summary>
public sealed partial class GameManager : SceneSingleton<GameManager>
{
    private const string MusicInGame = "Music_InGame";

    internal EventManager? m_eventManager;
    internal ScoreManager? m_ScoreManager;
    internal SaveLoadManager? m_saveLoadManager;
    internal LocalizationManager? m_localizationManager;

    // set by the scene builder, as an editor would
    public bool IsAgeGateOn;
    public GameStats m_GameStats = new();
    public GameRefs m_GameRefs = new();
    public InputHandler? m_InputHandler;
    public Boost? m_Boost;
    public Duck? m_Duck;
    public CameraTarget? m_CameraTarget;

    internal GorvinController? m_Gorvin;
    internal MiniGame? m_MiniGame;
    internal float m_fCurrentPlayerPositionX;
    /// <summary>
    /// The lead's X at the last update; OnGameStarted sets it again after the release, so the jump
    /// to a new start is not counted as distance.
    /// </summary>
    internal float m_fPreviousPlayerPositionX;
    internal EGameState m_eGameState = EGameState.None;
    /// <summary>
    /// Set by the continue button and cleared at the end of OnGameStarted, so it covers just the
    /// start of a continued run.
    /// </summary>
    internal bool m_bIsGameRestartWithContinue;
    /// <summary>
    /// Stays set through the continued run, until a plain restart or a quit.
    /// </summary>
    internal bool m_bIsGameRestartedWithContinueThisGame;
    internal Camera2DFollow? m_Camera;
    internal float m_fGapBetweenBlocks;
    internal float m_fGapBetweenMidAirBlocks;
    /// <summary>
    /// This value holds only until Start replaces it with the one from GameStats.
    /// </summary>
    internal float m_fDefaultCameraTrackOffset = 6f;
    internal Transform? m_MainCameraTransform;
    internal float m_fPreviousCameraPositionX;
    /// <summary>
    /// The mini-game timer ran out during a boost; Update turns this into m_bIsAwaitingPCGClearance
    /// once the boost is over.
    /// </summary>
    internal bool m_bIsMiniGamePending;
    /// <summary>
    /// PCGDisabled has been sent and PCGCleared is still due.
    /// </summary>
    internal bool m_bIsAwaitingPCGClearance;
    internal bool m_bIsMiniGameStarted;
    internal float m_fDefaultTimeScale;
    internal int m_CurrentDifficulty;
    /// <summary>
    /// Carries the difficulty across a continue; OnGameStarted takes it over and sets it back to 0.
    /// </summary>
    internal int m_OldCurrentDifficulty;
    internal int numGorvinEscapes;
    internal int boostStartedAtMetres;

    private MiniGame.OnMiniGameComplete? _onMiniGameComplete;
    private MiniGame.OnMiniGameTimerExpiredCallback? _onMiniGameTimerExpired;

    public GameStats GameStats => m_GameStats;
    public GameRefs GameRefs => m_GameRefs;
    public InputHandler? Input { get => m_InputHandler; set => m_InputHandler = value; }
    public GorvinController? Gorvin => m_Gorvin;
    public MiniGame? MiniGame => m_MiniGame;
    public Boost? Boost => m_Boost;
    public CameraTarget? CameraTarget => m_CameraTarget;
    public Camera2DFollow? GameCamera => m_Camera;
    public float GapBetweenBlocks => m_fGapBetweenBlocks;
    public float GapBetweenMidAirBlocks => m_fGapBetweenMidAirBlocks;
    public bool IsGameRestartedWithContinueThisGame => m_bIsGameRestartedWithContinueThisGame;
    public int CurrentDifficulty { get => m_CurrentDifficulty; set => m_CurrentDifficulty = value; }
    public EGameState GameState => m_eGameState;

    /// <summary>
    /// Without a score manager the distance is 0, so GetGameSpeed stays at its first step.
    /// </summary>
    private float RaceDistance => m_ScoreManager != null ? m_ScoreManager.CurrentRaceDistance : 0f;
    private bool IsBoostRunning => m_Boost != null && m_Boost.IsRunning;
    private static TutorialManager? Tutorial => TutorialManager.Instance;
    /// <summary>
    /// A missing tutorial manager counts as a completed tutorial, so the road, the mini-game timer
    /// and the distance count start with the run.
    /// </summary>
    private bool IsTutorialComplete => Tutorial?.IsTutorialComplete() ?? true;

    /// <summary>A mini-game runs: its state is beyond WaitingToStart.</summary>
    private bool IsMiniGameInProgress => m_MiniGame != null && m_MiniGame.State > MiniGame.EState.WaitingToStart;

    // ---- creation and start --------------------------------------------------------------

    protected override void Awake()
    {
        m_Flock = new List<PlayerController>();
        // Taken before Start subscribes to the pause event, so it cannot pick up the 0 that
        // OnGamePaused sets; OnGameResumed restores it.
        m_fDefaultTimeScale = Time.TimeScale;
        m_eventManager = EventManager.Instance;
        m_ScoreManager = ScoreManager.Instance;
        m_saveLoadManager = SaveLoadManager.Instance;
        m_localizationManager = LocalizationManager.Instance;
    }

    protected override void Start()
    {
        Application.TargetFrameRate = 60;
        DevPanel.SetWidthFraction(1f);

        GUIManager.Instance?.LoadInMenu(GUIManager.Menus.start);
        GUIManager.Instance?.ShowMenu(GUIManager.Menus.start);

        var mainCamera = SceneObject.FindWithTag("MainCamera");
        m_MainCameraTransform = mainCamera?.Transform;
        // Starting from the camera's present X keeps the first UpdatePCG from taking its whole
        // position as forward movement.
        m_fPreviousCameraPositionX = m_MainCameraTransform?.Position.X ?? 0f;

        // These are copies made once; later changes to m_GameStats do not reach them.
        m_fGapBetweenBlocks = m_GameStats.m_GapBetweenBlocks;
        m_fGapBetweenMidAirBlocks = m_GameStats.m_GapBetweenMidAirBlocks;
        m_fDefaultCameraTrackOffset = m_GameStats.m_DefaultCameraTrackOffsetX;

        InitialiseMiniGame();

        // The events are static and would keep this manager reachable after its scene is gone, so
        // each subscription here needs its counterpart in Destroy.
        EventManager.OnGrabberRetracted += OnGrabberArmRetracted;
        EventManager.OnPlayerGrabbed += OnPlayerGrabbed;
        EventManager.OnPauseGame += OnGamePaused;
        EventManager.OnResumeGame += OnGameResumed;
        EventManager.OnGameEvent += OnGameEvent;

        // Loaded before Idle is set: StartSequence is refused from None, so no run can count its
        // statistics before this.
        m_saveLoadManager?.LoadData();
        m_eGameState = EGameState.Idle;
        m_Camera = mainCamera?.GetComponent<Camera2DFollow>();
    }

    private void InitialiseMiniGame()
    {
        var template = m_GameRefs.MiniGameTemplate;
        // Without a template m_MiniGame stays null and the game runs on without mini-games, as the
        // users of the field check for null.
        if (template == null)
        {
            Log.Error("GameManager: no mini-game template (m_MiniGameTemplate) in GameRefs - check setup!");
            return;
        }
        var obj = template.Instantiate();
        obj.Name = "MiniGame";
        // The search includes inactive objects, as the mini-game may be switched off until
        // OnGameStarted activates it.
        m_MiniGame = obj.GetComponentInChildren<MiniGame>(includeInactive: true);
        if (m_MiniGame == null)
            Log.Error($"GameManager: the mini-game template \"{template.Name}\" in GameRefs has no MiniGame component - check setup!");
    }

    protected override void Destroy()
    {
        EventManager.OnGrabberRetracted -= OnGrabberArmRetracted;
        EventManager.OnPlayerGrabbed -= OnPlayerGrabbed;
        EventManager.OnPauseGame -= OnGamePaused;
        EventManager.OnResumeGame -= OnGameResumed;
        EventManager.OnGameEvent -= OnGameEvent;
    }

    protected override void OnApplicationQuit() => m_saveLoadManager?.SaveData();

    // ---- state machine -------------------------------------------------------------------

    public bool IsValidStateChange(EGameState eState)
    {
        // Relies on DeathSequence being the last usable value of the enum: a state declared after
        // it is refused here, whatever the switch says.
        if (eState == m_eGameState || eState > EGameState.DeathSequence) return false;
        // Idle can be reached from any other state, but StartSequence not from Running: a run must
        // first end or go back to Idle.
        return eState switch
        {
            EGameState.Idle => true,
            EGameState.StartSequence => m_eGameState is EGameState.Idle or EGameState.ExtraLifeSequence or EGameState.DeathSequence,
            EGameState.Running => m_eGameState == EGameState.StartSequence,
            EGameState.Paused => m_eGameState == EGameState.Running,
            EGameState.ExtraLifeSequence => m_eGameState == EGameState.DeathSequence,
            EGameState.DeathSequence => m_eGameState == EGameState.Running,
            _ => false,
        };
    }

    /// <summary>Changes state if the change is valid; the entry actions run while the old state is still current.</summary>
    public void ChangeState(EGameState eState)
    {
        // A refused change is dropped silently, so callers that need to know must ask
        // IsValidStateChange first.
        if (!IsValidStateChange(eState)) return;
        // Leaving the death sequence clears its menus whichever state follows.
        if (m_eGameState == EGameState.DeathSequence)
        {
            var gui = GUIManager.Instance;
            gui?.HideMenu(GUIManager.Menus.gameover);
            gui?.HideMenu(GUIManager.Menus.corner);
            gui?.RemoveMenu(GUIManager.Menus.gameover);
        }
        if (eState == EGameState.DeathSequence)
        {
            // Running work is stopped before OnDeathSequenceStarted builds the game-over screen,
            // so no coroutine, boost or mini-game from the run carries on behind it.
            StopAllCoroutines();
            CancelResumePlay();
            m_Boost?.Reset();
            m_MiniGame?.ForceStopMiniGame();
            OnDeathSequenceStarted();
        }
        if (eState == EGameState.Running) OnGameStarted();
        if (eState == EGameState.StartSequence)
        {
            ResetHitState();
            InitialiseGorvin();
            // The coroutine waits for the end of the frame before it does anything, and by then
            // StartSequence is stored below. That matters because Running is accepted only from
            // StartSequence.
            StartCoroutine(StartGameAfterPause());
        }
        // Stored last: the entry work above, and whatever it calls, still reads the old state.
        m_eGameState = eState;
    }

    public void BeginStartSequence() => ChangeState(EGameState.StartSequence);
    public void StartGame() => ChangeState(EGameState.Running);
    public void BeginDeathSequence() => ChangeState(EGameState.DeathSequence);
    public void StopGame() => ChangeState(EGameState.Idle);

    public bool IsGameRunning() => m_eGameState == EGameState.Running;
    public bool IsInGame() => m_eGameState is EGameState.StartSequence or EGameState.Running or EGameState.Paused;
    /// <summary>
    /// Both flags are needed: the first is cleared at the end of OnGameStarted, while the second
    /// lasts for the whole continued run.
    /// </summary>
    public bool IsSecondRun() => m_bIsGameRestartWithContinue || m_bIsGameRestartedWithContinueThisGame;
    public bool IsTrackingForward() => m_CameraTarget?.IsTrackingForward ?? true;
    public bool IsTrackingBackward() => m_CameraTarget?.IsTrackingBackward ?? false;

    // ---- start sequence and run start -----------------------------------------------------

    private void InitialiseGorvin()
    {
        // Overwrites m_Gorvin without destroying an earlier van, so DestroyGorvin must have run
        // before a new start sequence.
        var template = m_GameRefs.GorvinTemplate;
        if (template == null)
        {
            Log.Error("GameManager: no van template (m_GorvinTemplate) in GameRefs - check setup!");
            return;
        }
        var obj = template.Instantiate();
        obj.Name = "Gorvin";
        m_Gorvin = obj.GetComponentInChildren<GorvinController>(includeInactive: true);
        if (m_Gorvin == null)
            Log.Error($"GameManager: the van template \"{template.Name}\" in GameRefs has no GorvinController component - check setup!");
    }

    private IEnumerator StartGameAfterPause()
    {
        yield return WaitForEndOfFrame.Instance;
        ContainmentFacility?.SetHighscore((int)(m_ScoreManager?.HighestDistanceRan ?? 0f));
        if (m_FloorManager == null)
        {
            // without floor streaming nobody places the building and pans to it: break out at once
            Log.WarningOnce("GameManager.NoFloor", "GameManager: no floor streaming (m_FloorManager) is set; the run starts without the pan to the building - check setup!");
            // A continue starts by itself, while a fresh run first pans to the building.
            if (m_bIsGameRestartWithContinue) m_CameraTarget?.AutoStartAfterAd();
            else m_CameraTarget?.AutoPanToContainmentFacility();
            yield break;
        }
        FloorSetRunning(true);
        FloorBeginStartSequence(!m_bIsGameRestartWithContinue, m_Gorvin?.SceneObject);
    }

    /// <summary>Entry of Running: the flock is created and released, and the road or the tutorial starts.</summary>
    private void OnGameStarted()
    {
        // a mini-game that was due when the last run ended must not carry over into this one
        m_bIsMiniGamePending = false;
        m_bIsAwaitingPCGClearance = false;

        // Without a flock there is no lead to follow, so the rest of the start is skipped.
        if (!InitialiseFlock()) return;

        m_PlayerToTrack = m_Player;
        m_CameraTarget?.SetTarget(m_Player!.Transform);
        m_CameraTarget?.SetViewportOffset(m_fDefaultCameraTrackOffset, 0f);
        SetPlayer(m_Player!);

        var save = m_saveLoadManager;
        // Continued runs count as games played too, but the games achievements are checked only on
        // a fresh run.
        if (save != null) save.totalGamesPlayed++;
        if (!IsSecondRun())
        {
            int games = save?.totalGamesPlayed ?? 0;
            // Tested from the highest down, so one start asks for one achievement: 20 games give
            // totalGamesX20 and not firstGame. Without save data the count is 0 and none is asked
            // for.
            if (games >= 50) SetAchievement(Achievements.totalGamesX50);
            else if (games >= 20) SetAchievement(Achievements.totalGamesX20);
            else if (games >= 1) SetAchievement(Achievements.firstGame);
            numGorvinEscapes = 0;
            boostStartedAtMetres = 0;
        }

        var gui = GUIManager.Instance;
        gui?.LoadInMenu(GUIManager.Menus.ingame);
        gui?.ShowMenu(GUIManager.Menus.ingame);
        gui?.handlerInGame?.ShowHUD();

        // A continue takes back the saved level and leaves generator and boost as they are; only a
        // fresh run sets them up again from level 0.
        if (IsSecondRun()) m_CurrentDifficulty = m_OldCurrentDifficulty;
        else
        {
            m_CurrentDifficulty = 0;
            PCGSetStats(0);
            PCGInitialiseLevel();
            m_Boost?.Reset();
        }

        if (m_MiniGame != null)
        {
            // The delegates are made once and kept, so later runs reuse them.
            m_MiniGame.m_OnCompleteCallback = _onMiniGameComplete ??= OnMiniGameComplete;
            m_MiniGame.m_OnMiniGameTimerExpiredCallback = _onMiniGameTimerExpired ??= OnMiniGameTimerExpired;
        }

        if (IsTutorialComplete)
        {
            // With an unfinished tutorial this event waits for OnTutorialComplete, and the
            // tutorial takes over the start in the branch below.
            EventManager.SendGameEvent(EGameEventId.PCGEnabled);
            if (m_MiniGame != null)
            {
                m_MiniGame.SceneObject.SetActive(true);
                m_MiniGame.ResetMiniGameCount();
                // The timer starts only from Idle, and its duration must be set before the change
                // to TimerRunning.
                if (m_MiniGame.State == MiniGame.EState.Idle)
                {
                    m_MiniGame.m_fTimerDuration = m_GameStats.m_MiniGameTimer;
                    m_MiniGame.ChangeState(MiniGame.EState.TimerRunning);
                }
            }
        }
        else Tutorial?.OnGameStarted();

        m_bEnableCollisions = true;
        m_bIsArmOutForHitSheep = false;
        // Drops input gathered before the run, so that a touch on a menu does not become a move
        // once input is enabled.
        m_InputHandler?.ClearInputData();
        if (m_InputHandler != null) m_InputHandler.IsEnabled = true;

        m_Gorvin?.OnGameStarted();

        var building = ContainmentFacility;
        var release = building != null ? building.Transform.LocalPosition : Vector3.Zero;
        // A continued flock is let out 20 units behind the cached position: from 500 it starts at
        // 480, with height and depth still taken from the building, or zero without one.
        if (IsSecondRun() && m_CameraTarget != null) release.X = m_CameraTarget.GetPreviousRunPosition().X - 20f;
        m_SheepPen?.ReleaseFlock(release);
        // distance counts from where the lead is let out, not from where the last run's lead ended
        m_fPreviousPlayerPositionX = m_Player?.Transform.Position.X ?? 0f;

        // Saved after totalGamesPlayed has gone up, so the count is kept even if the application
        // does not quit normally.
        save?.SaveData();

        // A continue pays with two calls of PlayerReduceLives, made after the flock is released; a
        // fresh run skips them.
        if (IsSecondRun())
        {
            PlayerReduceLives(true);
            PlayerReduceLives(true);
        }

        if (building != null && m_ScoreManager != null)
        {
            var at = building.Transform.Position;
            m_ScoreManager.SetRaceStart(at);
            if (IsSecondRun())
            {
                // Replaces the start set just above. With the building at X 100 the continued race
                // starts at 80, and the building itself then moves to X -10.
                m_ScoreManager.SetRaceStart(new Vector3(at.X - 20f, at.Y, at.Z));
                building.Transform.Position = new Vector3(-10f, at.Y, at.Z);
                m_ScoreManager.OnGameContinued();
            }
        }
        else if (IsSecondRun()) m_ScoreManager?.OnGameContinued();

        // Cleared only here, because the steps above still need it; IsSecondRun stays true through
        // the other flag.
        m_bIsGameRestartWithContinue = false;
        m_OldCurrentDifficulty = 0;
    }

    // ---- every frame ---------------------------------------------------------------------

    protected override void Update()
    {
        if (m_eGameState != EGameState.Running) return;
        // Takes up a mini-game that was due during a boost, with the same two steps as
        // OnMiniGameTimerExpired: flag first, then event.
        if (m_bIsMiniGamePending && !IsBoostRunning)
        {
            m_bIsMiniGamePending = false;
            m_bIsAwaitingPCGClearance = true;
            EventManager.SendGameEvent(EGameEventId.PCGDisabled);
        }
        UpdateRaceDistance();
        UpdatePCG();
    }

    private void UpdateRaceDistance()
    {
        if (m_Player.IsAlive())
        {
            m_fCurrentPlayerPositionX = m_Player!.Transform.Position.X;
            // Only forward movement counts and a step back is not taken off: X going 100, 103,
            // 101, 104 adds 3, 0 and 3, so 6 in all.
            if (m_fCurrentPlayerPositionX > m_fPreviousPlayerPositionX && IsTutorialComplete)
                m_ScoreManager?.AddRaceDistance(m_fCurrentPlayerPositionX - m_fPreviousPlayerPositionX);
            // Followed during the tutorial and on steps back as well, so the ground covered
            // meanwhile is not added in one leap later.
            m_fPreviousPlayerPositionX = m_fCurrentPlayerPositionX;
        }
        float distance = RaceDistance;
        // Checked from the longest distance down, and asked for again on each running frame from
        // 1000 on, so the achievement manager has to accept repeats.
        if (distance >= 5000f) SetAchievement(Achievements.distance5000);
        else if (distance >= 2000f) SetAchievement(Achievements.distance2000);
        else if (distance >= 1000f) SetAchievement(Achievements.distance1000);
    }

    private void UpdatePCG()
    {
        if (m_MainCameraTransform == null) return;
        float x = m_MainCameraTransform.Position.X;
        // The floor hears only of forward movement, measured against the last frame and not the
        // furthest point: after a pan back, the first step forward is reported again.
        if (x > m_fPreviousCameraPositionX) FloorCameraPositionChanged(x);
        m_fPreviousCameraPositionX = x;
    }

    /// <summary>
    /// The speed factor of the run: the boost speed while a boost runs, otherwise the run speed
    /// plus one step for each whole step length of race distance, capped.
    /// </summary>
    public float GetGameSpeed()
    {
        // Returned before the cap below, so the boost speed is not limited by m_MaxRunSpeed.
        if (IsBoostRunning) return m_GameStats.m_BoostSpeed;
        float steps = 0f;
        // a step length of 0 or less is reported at load; the speed then simply does not rise
        if (m_GameStats.m_SpeedIncreaseDistance > 0f) steps = MathF.Floor(RaceDistance / m_GameStats.m_SpeedIncreaseDistance);
        // For example, with a run speed of 1, a step of 0.1 every 500 and a distance of 1200,
        // Floor(2.4) gives 2 steps and a speed of 1.2.
        return Math.Min(m_GameStats.m_MaxRunSpeed, m_GameStats.m_RunSpeed + m_GameStats.m_SpeedIncrease * steps);
    }
}
