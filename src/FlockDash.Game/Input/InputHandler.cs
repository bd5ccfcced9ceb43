using FlockDash.Game.Core;
using FlockDash.Game.Player;
using FlockDash.Game.Tutorial;

namespace FlockDash.Game.TouchInput;

/// <summary>
/// Turns the player's single-finger touches (and, on a desktop, the keys) into the lead sheep's
/// four moves: tap jump, high jump (swipe up), duck (swipe down) and boost (swipe right). While the
/// tutorial runs each move is offered to the tutorial instead. Every frame it also records the
/// lead's sample and moves the followers by replaying it at the same place on the road.
/// </summary>
public sealed partial class InputHandler : Behaviour
{
    /// <summary>Samples of the lead's track made up front; far more than the flock ever needs.</summary>
    public const int PLAYER_POSITION_CACHE_SIZE = 5000;

    private const float RadiansToDegrees = 57.29578f;

    private bool m_bIsEnabled = true;
    private bool m_bIsTouching;
    private bool m_bIsTouchProcessed;
    private bool m_bIsTapJump;
    private bool m_bIsHighJump;
    private bool m_bIsDuck;
    private bool m_bIsBoost;
    private float m_fTouchDuration;
    private Vector2 m_fv2StartTouchPosition;
    private Vector2 m_fv2CurrentTouchPosition;
    private int m_nCurrentTouchIndex = -1;
    private bool m_bIsGamePaused;

    /// <summary>Writes the gesture decisions to the engine log.</summary>
    public bool m_bDebugEnabled;

    /// <summary>Reads the arrow keys and "Jump" as well as touches (the desktop build).</summary>
    public bool m_bKeyboardEnabled = true;

    private GameManager? m_GameManager;
    private GameStats? m_GameStats;
    private TutorialManager? m_TutorialManager;
    private InputDataBuffer m_InputDataBuffer = null!;

    /// <summary>Whether touches are classified. Switching off forgets the finger but keeps the track.</summary>
    public bool IsEnabled
    {
        get => m_bIsEnabled;
        set
        {
            m_bIsEnabled = value;
            if (!value) ResetTouchState();
        }
    }

    public InputDataBuffer InputDataBuffer => m_InputDataBuffer;

    public bool IsTouching => m_bIsTouching;
    public bool IsTouchProcessed => m_bIsTouchProcessed;
    public int CurrentTouchIndex => m_nCurrentTouchIndex;
    public bool IsGamePaused => m_bIsGamePaused;

    protected override void Awake()
    {
        m_InputDataBuffer = new InputDataBuffer(PLAYER_POSITION_CACHE_SIZE);
    }

    protected override void Start()
    {
        m_GameManager = GameManager.Instance;
        m_GameStats = m_GameManager?.GameStats;
        m_TutorialManager = TutorialManager.Instance;
        if (m_bDebugEnabled && m_GameStats != null)
        {
            Log.Info("m_GameStats.MinDuckSwipeDistanceSqr: " + m_GameStats.MinDuckSwipeDistanceSqr);
            Log.Info("m_GameStats.MinHighJumpSwipeDistanceSqr: " + m_GameStats.MinHighJumpSwipeDistanceSqr);
            Log.Info("m_GameStats.MinSprintSwipeDistanceSqr: " + m_GameStats.MinSprintSwipeDistanceSqr);
        }
    }

    protected override void Update()
    {
        var game = m_GameManager;
        if (game == null || !game.IsAlive()) return;
        var tutorial = m_TutorialManager;
        if (tutorial == null || tutorial.IsTutorialComplete())
        {
            if (m_bIsGamePaused || !game.IsGameRunning()) return;
            CachePlayerInput();
            UpdateFlockInputData();
            if (m_bIsEnabled) ProcessInput();
            return;
        }

        if (!tutorial.IsRunning || !game.IsGameRunning()) return;
        if (!tutorial.IsGameplayPaused && !m_bIsGamePaused)
        {
            CachePlayerInput();
            UpdateFlockInputData();
        }
        // the tutorial freezes play to teach a move: touches still count while it waits for it
        if (!tutorial.IsInputEnabled) return;
        if (m_bIsEnabled) ProcessInput();
    }

    private void ProcessInput()
    {
        UpdateDevice();
        if (m_bKeyboardEnabled) UpdateEditor();
    }

    /// <summary>Empties the followers' track and forgets the finger.</summary>
    public void ClearInputData()
    {
        m_InputDataBuffer.Clear();
        ResetTouchState();
    }

    /// <summary>
    /// A move has finished (the lead landed, a duck ended, a boost began): a finger still down may
    /// start the next swipe, measured from where it is now, but no tap jump.
    /// </summary>
    public void OnActionComplete()
    {
        if (!m_bIsTouching) return;
        m_fv2StartTouchPosition = m_fv2CurrentTouchPosition;
        m_fTouchDuration = 0f;
        m_bIsTouchProcessed = false;
        m_bIsTapJump = false;
        m_bIsHighJump = false;
        m_bIsDuck = false;
        m_bIsBoost = false;
    }

    public void OnGamePaused()
    {
        ResetTouchState();
        m_bIsGamePaused = true;
    }

    public void OnGameResumed() => m_bIsGamePaused = false;

    private void ResetTouchState()
    {
        m_fTouchDuration = 0f;
        m_nCurrentTouchIndex = -1;
        m_bIsTouching = false;
        m_bIsTouchProcessed = false;
        m_bIsTapJump = false;
        m_bIsHighJump = false;
        m_bIsDuck = false;
        m_bIsBoost = false;
    }

    // ---- touches ----------------------------------------------------------------------

    private void UpdateDevice()
    {
        int nTouches = FlockDash.Engine.Input.TouchCount;
        if (nTouches == 0) return;

        Touch touch = default;
        bool bTaken = false;
        for (int i = 0; i < nTouches; i++)
        {
            var candidate = FlockDash.Engine.Input.GetTouch(i);
            if (m_nCurrentTouchIndex == -1)
            {
                // only a finger that goes down now is tracked; one that was already down is ignored
                if (candidate.Phase != TouchPhase.Began) return;
                m_nCurrentTouchIndex = candidate.FingerId;
                OnTouchBegan(candidate);
                return;
            }
            if (candidate.FingerId == m_nCurrentTouchIndex || nTouches == 1)
            {
                // a single touch under another id: the tracked finger was lifted unseen
                m_nCurrentTouchIndex = candidate.FingerId;
                touch = candidate;
                bTaken = true;
                break;
            }
        }
        if (!bTaken) touch = FlockDash.Engine.Input.GetTouch(nTouches - 1);

        switch (touch.Phase)
        {
            case TouchPhase.Moved:
                OnTouchMoved(touch);
                break;
            case TouchPhase.Stationary:
                OnTouchStationary(touch);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                m_nCurrentTouchIndex = -1;
                OnTouchEnded(touch);
                break;
            case TouchPhase.Began:
                Log.Error("Should not get here!");
                break;
            default:
                Log.Error("InputHandler: unexpected touch phase " + (int)touch.Phase);
                break;
        }
    }

    private void OnTouchBegan(Touch touch)
    {
        if (m_bDebugEnabled) Log.Info("Touchdown!!!");
        m_bIsTouching = true;
        m_bIsTouchProcessed = false;
        m_fv2StartTouchPosition = touch.Position;
        m_fv2CurrentTouchPosition = touch.Position;
        m_bIsTapJump = true;
        m_bIsHighJump = false;
        m_bIsDuck = false;
        m_bIsBoost = false;
    }

    private void OnTouchMoved(Touch touch)
    {
        if (m_bDebugEnabled) Log.Info("OnTouchMoved");
        m_fTouchDuration += Time.DeltaTime;
        UpdateInputConditions(touch.Position);
    }

    private void OnTouchStationary(Touch touch)
    {
        if (m_bDebugEnabled) Log.Info("OnTouchStationary");
        m_fTouchDuration += Time.DeltaTime;
        UpdateInputConditions(touch.Position);
    }

    // While the finger is down a swipe is tried as boost, duck, high jump; a finger held in place
    // past the limit is a tap jump there and then.
    private void UpdateInputConditions(Vector2 fv2TouchPosition)
    {
        m_fv2CurrentTouchPosition = fv2TouchPosition;
        if (m_bIsTouchProcessed) return;
        var stats = m_GameStats;
        if (stats == null) return;

        if (m_bIsTapJump && m_fTouchDuration > stats.MaxTapJumpTouchDuration)
        {
            m_bIsTouchProcessed = true;
            DoTapJump();
            return;
        }

        float fDistanceSqr = (fv2TouchPosition - m_fv2StartTouchPosition).LengthSquared();
        if (IsValidBoost(m_fv2StartTouchPosition, fv2TouchPosition, fDistanceSqr))
        {
            m_bIsTapJump = false;
            m_bIsBoost = true;
            DoBoost(fDistanceSqr);
        }
        else if (IsValidDuck(m_fv2StartTouchPosition, fv2TouchPosition, fDistanceSqr))
        {
            m_bIsTapJump = false;
            m_bIsDuck = true;
            DoDuck(fDistanceSqr);
        }
        else if (IsValidHighJump(m_fv2StartTouchPosition, fv2TouchPosition, fDistanceSqr))
        {
            m_bIsTapJump = false;
            m_bIsHighJump = true;
            DoHighJump(fDistanceSqr);
        }
    }

    // At release a swipe is tried as boost, high jump, duck; anything else that never became a
    // swipe is a tap jump.
    private void OnTouchEnded(Touch touch)
    {
        if (m_bDebugEnabled) Log.Info("OnTouchEnded");
        if (!m_bIsTouching || m_bIsTouchProcessed)
        {
            if (m_bDebugEnabled) Log.Info(!m_bIsTouching ? "!m_bIsTouching" : "m_bIsTouchProcessed");
            ResetTouchState();
            return;
        }

        if (m_bIsTapJump && (m_fv2StartTouchPosition - m_fv2CurrentTouchPosition).LengthSquared() < 1e-10f)
        {
            if (m_bDebugEnabled) Log.Info("Tap Jump early");
            DoTapJump();
            return;
        }

        float fDistanceSqr = (touch.Position - m_fv2StartTouchPosition).LengthSquared();
        if (m_bIsBoost || IsValidBoost(m_fv2StartTouchPosition, touch.Position, fDistanceSqr)) DoBoost(fDistanceSqr);
        else if (m_bIsHighJump || IsValidHighJump(m_fv2StartTouchPosition, touch.Position, fDistanceSqr)) DoHighJump(fDistanceSqr);
        else if (m_bIsDuck || IsValidDuck(m_fv2StartTouchPosition, touch.Position, fDistanceSqr)) DoDuck(fDistanceSqr);
        else if (m_bIsTapJump) DoTapJump();
        else ResetTouchState();
    }

    // ---- qualification: distance first, then the angle from straight up, down or right ----

    private bool IsValidHighJump(Vector2 fv2Start, Vector2 fv2End, float fDistanceSqr)
        => m_GameStats != null && fDistanceSqr >= m_GameStats.MinHighJumpSwipeDistanceSqr
           && IsValidHighJumpSwipeAngle(fv2Start, fv2End, m_GameStats.MaxHighJumpAngle);

    private bool IsValidDuck(Vector2 fv2Start, Vector2 fv2End, float fDistanceSqr)
        => m_GameStats != null && fDistanceSqr >= m_GameStats.MinDuckSwipeDistanceSqr
           && IsValidDuckSwipeAngle(fv2Start, fv2End, m_GameStats.MaxDuckAngle);

    private bool IsValidBoost(Vector2 fv2Start, Vector2 fv2End, float fDistanceSqr)
        => m_GameStats != null && fDistanceSqr >= m_GameStats.MinSprintSwipeDistanceSqr
           && IsValidBoostSwipeAngle(fv2Start, fv2End, m_GameStats.MaxSprintAngle);

    /// <summary>Upwards (or level) and at most <paramref name="fMaxAngle"/> degrees off straight up.</summary>
    internal static bool IsValidHighJumpSwipeAngle(Vector2 fv2Start, Vector2 fv2End, float fMaxAngle)
    {
        if (fv2End.Y < fv2Start.Y) return false;
        if (fv2End.Y == fv2Start.Y) return true;
        return AngleFromVertical(fv2Start, fv2End) <= fMaxAngle;
    }

    /// <summary>Downwards (or level) and at most <paramref name="fMaxAngle"/> degrees off straight down.</summary>
    internal static bool IsValidDuckSwipeAngle(Vector2 fv2Start, Vector2 fv2End, float fMaxAngle)
    {
        if (fv2End.Y > fv2Start.Y) return false;
        if (fv2End.Y == fv2Start.Y) return true;
        return AngleFromVertical(fv2Start, fv2End) <= fMaxAngle;
    }

    /// <summary>Not leftwards and at most <paramref name="fMaxAngle"/> degrees off straight right (straight up or down is 90).</summary>
    internal static bool IsValidBoostSwipeAngle(Vector2 fv2Start, Vector2 fv2End, float fMaxAngle)
    {
        if (fv2End.X < fv2Start.X) return false;
        float fAngle = MathF.Atan(MathF.Abs(fv2End.Y - fv2Start.Y) / MathF.Abs(fv2End.X - fv2Start.X)) * RadiansToDegrees;
        return fAngle <= fMaxAngle;
    }

    private static float AngleFromVertical(Vector2 fv2Start, Vector2 fv2End)
        => MathF.Atan(MathF.Abs(fv2End.X - fv2Start.X) / MathF.Abs(fv2End.Y - fv2Start.Y)) * RadiansToDegrees;

    // ---- moves ------------------------------------------------------------------------

    private bool IsTutorialRunning => m_TutorialManager != null && m_TutorialManager.IsRunning;

    private void DoTapJump()
    {
        if (m_bDebugEnabled) LogMove("m_bIsTapJump", (m_fv2CurrentTouchPosition - m_fv2StartTouchPosition).LengthSquared());
        var lead = m_GameManager?.Player;
        Conclude(IsTutorialRunning ? m_TutorialManager!.OnPlayerTapJump() : lead != null && lead.DoTapJump());
    }

    private void DoHighJump(float fDistanceSqr)
    {
        if (m_bDebugEnabled) LogMove("m_bIsHighJump", fDistanceSqr);
        var lead = m_GameManager?.Player;
        Conclude(IsTutorialRunning ? m_TutorialManager!.OnPlayerHighJump() : lead != null && lead.DoHighJump());
    }

    private void DoDuck(float fDistanceSqr)
    {
        if (m_bDebugEnabled) LogMove("m_bIsDuck", fDistanceSqr);
        var lead = m_GameManager?.Player;
        Conclude(IsTutorialRunning ? m_TutorialManager!.OnPlayerDuck() : lead != null && lead.DoDuck());
    }

    private void DoBoost(float fDistanceSqr)
    {
        if (m_bDebugEnabled) LogMove("m_bIsBoost", fDistanceSqr);
        Conclude(IsTutorialRunning ? m_TutorialManager!.OnPlayerBoost() : m_GameManager != null && m_GameManager.StartBoost());
    }

    // An accepted move uses the touch up; a refused one forgets the finger, so nothing more comes
    // from it until a new touch begins.
    private void Conclude(bool bAccepted)
    {
        if (bAccepted) m_bIsTouchProcessed = true;
        else ResetTouchState();
    }

    private void LogMove(string move, float fDistanceSqr)
    {
        Log.Info("Touch Distance: " + fDistanceSqr);
        Log.Info("Touch Duration: " + m_fTouchDuration);
        Log.Info(move);
    }

    // ---- keys -------------------------------------------------------------------------

    /// <summary>"Jump" (Space, a gamepad's A) taps, Up jumps high, Down ducks, Right boosts; the touch state is left alone.</summary>
    private void UpdateEditor()
    {
        bool bTutorial = IsTutorialRunning;
        var lead = m_GameManager?.Player;
        if (FlockDash.Engine.Input.GetButtonDown("Jump"))
        {
            if (bTutorial) m_TutorialManager!.OnPlayerTapJump();
            else lead?.DoTapJump();
        }
        if (FlockDash.Engine.Input.GetKeyDown(Key.Down))
        {
            if (bTutorial) m_TutorialManager!.OnPlayerDuck();
            else lead?.DoDuck();
        }
        if (FlockDash.Engine.Input.GetKeyDown(Key.Up))
        {
            if (bTutorial) m_TutorialManager!.OnPlayerHighJump();
            else lead?.DoHighJump();
        }
        if (FlockDash.Engine.Input.GetKeyDown(Key.Right))
        {
            if (bTutorial) m_TutorialManager!.OnPlayerBoost();
            else m_GameManager?.StartBoost();
        }
    }
}
