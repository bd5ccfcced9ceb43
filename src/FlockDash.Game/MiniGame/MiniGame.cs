using FlockDash.Game.Core;
using FlockDash.Game.Player;

namespace FlockDash.Game.MiniGame;

/// <summary>
/// The run's minimal form of the signpost mini-game: the countdown between mini-games with its
/// expiry callback, and a mini-game that ends, won, on the frame after it starts (no signs, no
/// van lunges yet). The mini-game issue replaces it.
/// </summary>
public sealed class MiniGame : Behaviour
{
    public enum EState
    {
        Idle = 0,
        TimerRunning = 1,
        WaitingToStart = 2,
        PanToStart = 3,
        ShowSigns = 4,
        PlayerSwipes = 5,
        PlayerSwipesComplete = 6,
        PanToEnd = 7,
        Max = 8,
        None = 9,
    }

    public enum ESignpostType
    {
        Up = 0,
        Down = 1,
        Max = 2,
        None = 3,
    }

    public delegate void OnMiniGameTimerExpiredCallback();
    public delegate void OnMiniGameComplete(PlayerController? player, bool bWon);

    public OnMiniGameComplete? m_OnCompleteCallback;
    public OnMiniGameTimerExpiredCallback? m_OnMiniGameTimerExpiredCallback;
    public int m_nCurrentMiniGameIndex;
    public float m_fTimerDuration;
    private PlayerController? m_Player;
    private float m_fTimeUntilGameStarts;
    private int m_nNumSheepCaptured;
    private int m_nMaxMiniGameNumber = 1;
    private EState m_eState = EState.None;

    public EState State => m_eState;
    public float TimeUntilGameStarts => m_fTimeUntilGameStarts;
    public bool IsRunning => m_eState is not (EState.Idle or EState.TimerRunning or EState.WaitingToStart);
    public bool IsWaitingToStart => m_eState == EState.WaitingToStart;

    // Only the latest start is remembered, and only until the run ends: a list of every start
    // kept every lead sheep alive, and through it its whole flock, for as long as the game ran.
    private PlayerController? m_LastStartedWith;
    private int m_nStartsThisRun;

    /// <summary>The sheep the latest mini-game of this run started with; none before the first or after the run.</summary>
    public PlayerController? StartedWith => m_LastStartedWith;

    /// <summary>How many mini-games this run has started.</summary>
    public int StartsThisRun => m_nStartsThisRun;

    protected override void Awake() => m_eState = EState.Idle;

    protected override void Start()
    {
        var stats = GameManager.Instance?.GameStats;
        if (stats != null) m_nMaxMiniGameNumber = Math.Max(1, stats.MiniGameNumSigns.Length);
    }

    public void InitialiseCallbacks(OnMiniGameTimerExpiredCallback? miniGameStartCallback, OnMiniGameComplete? miniGameCompleteCallback)
    {
        m_OnMiniGameTimerExpiredCallback = miniGameStartCallback;
        m_OnCompleteCallback = miniGameCompleteCallback;
    }

    public void StartMiniGameTimer(float fTimer)
    {
        if (m_eState != EState.Idle) return;
        m_fTimerDuration = fTimer;
        ChangeState(EState.TimerRunning);
    }

    public void ResetMiniGameCount() => m_nCurrentMiniGameIndex = 0;

    public void StartMiniGame(PlayerController? player)
    {
        m_LastStartedWith = player;
        m_nStartsThisRun++;
        m_Player = player;
        m_nNumSheepCaptured = 0;
        ChangeState(EState.ShowSigns);
    }

    public void ForceStopMiniGame()
    {
        // the run is over: nothing of it is kept, whatever state the mini-game was in
        m_LastStartedWith = null;
        m_nStartsThisRun = 0;
        if (m_eState == EState.Idle) return;
        StopAllCoroutines();
        m_Player = null;
        m_OnCompleteCallback = null;
        m_fTimeUntilGameStarts = 0f;
        m_nCurrentMiniGameIndex = 0;
        m_eState = EState.Idle;
    }

    public void OnPlayerInput(ESignpostType eType) { }

    public void OnGrabberRetracted() { }

    public void OnPlayerCaptured()
    {
        m_nNumSheepCaptured++;
        m_Player = GameManager.Instance?.PlayerToTrack;
        if (m_eState > EState.WaitingToStart) ChangeState(EState.PanToEnd);
    }

    public void ChangeState(EState eState)
    {
        if (eState == m_eState) return;
        if (eState == EState.Idle) { m_Player = null; m_nNumSheepCaptured = 0; }
        if (eState == EState.TimerRunning) m_fTimeUntilGameStarts = m_fTimerDuration;
        m_eState = eState;
    }

    protected override void Update()
    {
        switch (m_eState)
        {
            case EState.TimerRunning:
                if (m_fTimeUntilGameStarts > 0f) m_fTimeUntilGameStarts -= Time.DeltaTime;
                if (m_fTimeUntilGameStarts <= 0f)
                {
                    m_fTimeUntilGameStarts = 0f;
                    if (m_OnMiniGameTimerExpiredCallback != null)
                    {
                        ChangeState(EState.WaitingToStart);
                        m_OnMiniGameTimerExpiredCallback();
                    }
                }
                break;
            case EState.ShowSigns:
                ChangeState(EState.PanToEnd);
                break;
            case EState.PanToEnd:
                Complete();
                break;
        }
    }

    private void Complete()
    {
        m_nCurrentMiniGameIndex = Math.Min(m_nCurrentMiniGameIndex + 1, m_nMaxMiniGameNumber - 1);
        m_OnCompleteCallback?.Invoke(m_Player, m_nNumSheepCaptured == 0);
        ChangeState(EState.Idle);
        m_fTimerDuration = GameManager.Instance?.GameStats.MiniGameTimer ?? 0f;
        ChangeState(EState.TimerRunning);
    }
}
