using System.Collections;
using FlockDash.Game.Core;
using FlockDash.Game.Player;

namespace FlockDash.Game.Chaser;

/// <summary>
/// The van's driver and its grabbing arm. The driver's picture follows two small states, where he
/// sits (leaning out high, seated low, or out of view) and his mood; the arm's pivot follows where
/// he sits. A reach turns the arm toward a sheep and stretches it out; at full length a reach meant
/// to succeed seizes the sheep and one meant to miss snips at the air. After a wait the arm pulls
/// back in, carrying what it holds. Progress is reported through the game's events: player
/// grabbed, grabber extended, grabber retracted.
/// </summary>
public sealed class GorvinAnimController : Behaviour
{
    public enum PositionState { high = 0, low = 1, outOfView = 2 }

    public enum MoodState { idle = 0, angry = 1, happy = 2, shocked = 3 }

    public const string SnipSound = "SFX_GorvinGrabberSnip";
    public const string ElectrocuteSound = "SFX_GorvinElectrocute";

    /// <summary>The arm aims this far above a sheep's position, at its back.</summary>
    public static readonly Vector3 AimOffset = new(0f, 2.2f, 0f);

    public static readonly Vector3 HighArmPosition = new(1.97f, 1.3f, 0f);
    public const float HighArmAngle = 3f;
    public static readonly Vector3 LowArmPosition = new(1.52f, 0.3f, 0f);
    public const float LowArmAngle = -10f;

    /// <summary>Length of the arm when the van arrives, before its first reach.</summary>
    public const float RestingArmLength = 0.5f;

    public PositionState posState;
    public MoodState moodState;
    public float wheelRotateSpeed;

    public Sprite? high_happy;
    public Sprite? high_angry;
    public Sprite? high_shocked;
    public Sprite? low_happy;
    public Sprite? low_angry;
    public Sprite? low_shocked;
    public Sprite? low_idle;

    public SpriteRenderer? gorvin;
    public Transform? wheel_front;
    public Transform? wheel_back;
    public GrabberController? grabber;
    public Collider2D? grabberCollider;
    public bool isGamePaused;
    public float grabberOutSpeed = 0.2f;
    public float grabberInSpeed = 0.6f;
    public float grabberWaitTime;
    private AudioHandle m_AudioHandle;

    /// <summary>Set by the template: the wheels turn from the van's first frame.</summary>
    public bool m_bRotateWheelsOnStart;

    private PauseDelegate? _onPause;
    private ResumeGameDelegate? _onResume;
    private GrabberArmExtendedDelegate? _onExtended;

    /// <summary>The electrocution sound of the seized sheep while it plays.</summary>
    public AudioHandle ElectrocuteHandle => m_AudioHandle;

    /// <summary>From a reach until the arm is back in.</summary>
    public bool IsReaching { get; private set; }

    protected override void Start()
    {
        posState = PositionState.outOfView;
        moodState = MoodState.idle;
        UpdateGorvin();
        if (grabber != null) grabber.Length = RestingArmLength;
        // the head's trigger is switched on at a grab, wherever the arm then is: its shape is kept ready
        grabberCollider?.KeepSpareShapes(1);

        var stats = GameManager.Instance?.GameStats;
        if (stats != null)
        {
            grabberOutSpeed = stats.GrabberOutAnimSpeed;
            grabberInSpeed = stats.GrabberInAnimSpeed;
        }

        _onPause = OnGamePaused;
        _onResume = OnGameResumed;
        _onExtended = RetractArmAfterPause;
        EventManager.OnPauseGame += _onPause;
        EventManager.OnResumeGame += _onResume;
        EventManager.OnGrabberExtended += _onExtended;

        if (m_bRotateWheelsOnStart) StartCoroutine(RotateWheels());
    }

    protected override void OnDestroy()
    {
        if (_onPause != null) EventManager.OnPauseGame -= _onPause;
        if (_onResume != null) EventManager.OnResumeGame -= _onResume;
        if (_onExtended != null) EventManager.OnGrabberExtended -= _onExtended;
    }

    private void OnGamePaused() => isGamePaused = true;

    private void OnGameResumed() => isGamePaused = false;

    // ---- driver and arm pose ---------------------------------------------------------------

    public void SetPosState(PositionState newPosState)
    {
        posState = newPosState;
        UpdateGorvin();
    }

    public void SetMoodState(MoodState newMoodState)
    {
        moodState = newMoodState;
        UpdateGorvin();
    }

    /// <summary>Puts the arm where the driver sits and shows his picture for the two states.</summary>
    public void UpdateGorvin()
    {
        UpdateGrabber();
        if (gorvin != null) gorvin.Sprite = DriverPicture(posState, moodState);
    }

    private void UpdateGrabber()
    {
        if (grabber == null) return;
        bool high = posState == PositionState.high;
        var at = high ? HighArmPosition : LowArmPosition;
        grabber.Transform.LocalPosition = at;
        grabber.Angle = high ? HighArmAngle : LowArmAngle;
    }

    /// <summary>The picture for a position and mood; out of view always shows the seated idle one.</summary>
    public Sprite? DriverPicture(PositionState pos, MoodState mood) => pos switch
    {
        PositionState.high => mood switch
        {
            MoodState.happy => high_happy,
            MoodState.shocked => high_shocked,
            _ => high_angry,
        },
        PositionState.low => mood switch
        {
            MoodState.angry => low_angry,
            MoodState.happy => low_happy,
            MoodState.shocked => low_shocked,
            _ => low_idle,
        },
        _ => low_idle,
    };

    // ---- reaching --------------------------------------------------------------------------

    public void ExtendToPlayer(PlayerController? player, bool bIsSuccessfulGrab)
    {
        if (player == null) return;
        ExtendToTarget(player.Transform, bIsSuccessfulGrab);
    }

    public void ExtendToTarget(Transform target, bool bIsSuccessfulGrab)
    {
        if (grabber == null)
        {
            Log.Error($"GorvinAnimController: no arm on '{SceneObject.Name}' - check setup!");
            return;
        }
        grabber.armState = GrabberController.ArmState.extending;
        IsReaching = true;
        posState = PositionState.high;
        UpdateGorvin();

        var aim = target.Position + AimOffset;
        var pivot = grabber.Transform.Position;

        var stats = GameManager.Instance?.GameStats;
        grabberWaitTime = stats == null ? 0f : bIsSuccessfulGrab ? stats.SuccessfulGrabberWaitTime : stats.UnsuccessfulGrabWaitTime;

        moodState = bIsSuccessfulGrab ? MoodState.happy : MoodState.angry;
        UpdateGorvin();

        float angle = SignedAngle(aim - pivot);
        if (grabberCollider != null) grabberCollider.Enabled = bIsSuccessfulGrab;
        grabber.Angle = angle;
        StartReach(target, bIsSuccessfulGrab);
    }

    /// <summary>
    /// The angle in degrees between a direction and +x, negative when it points below the pivot.
    /// A direction too short to measure gives 0.
    /// </summary>
    public static float SignedAngle(Vector3 direction)
    {
        var right = Vector3.UnitX;
        float denominator = MathF.Sqrt(direction.LengthSquared() * right.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(direction, right) / denominator, -1f, 1f);
        float angle = MathF.Acos(cos) * (180f / MathF.PI);
        return direction.Y < 0f ? -angle : angle;
    }

    /// <summary>Speed of a reach over <paramref name="distance"/>: longer reaches stretch faster, as D^1.4.</summary>
    public static float ReachSpeed(float distance, float outSpeed) => MathF.Pow(distance * 0.25f, 1.4f) * outSpeed;

    // ---- seizing and pulling back -----------------------------------------------------------

    /// <summary>Seizes <paramref name="player"/> with the arm's head; the game manager calls it on the player-grabbed event.</summary>
    public void OnPlayerGrabbed(PlayerController? player)
    {
        if (player == null || grabber == null) return;
        m_AudioHandle = AudioManager.Current.Play(ElectrocuteSound);
        grabber.armState = GrabberController.ArmState.idle;

        if (grabber.head != null) player.Transform.SetParent(grabber.head.Transform, keepWorldPosition: true);
        var body = player.RigidBody;
        if (body != null)
        {
            body.Velocity = Vector2.Zero;
            body.IsKinematic = true;
        }
        player.Enabled = false;
        float bodyY = player.m_BodyGO != null ? player.m_BodyGO.Transform.LocalPosition.Y : 0f;
        player.Transform.LocalPosition = new Vector3(player.m_fHalfSheepTextureWidth, -bodyY, 0f);

        if (grabberCollider != null) grabberCollider.Enabled = false;
        StartRetractWait();
    }

    /// <summary>Handler of the grabber-extended event: waits, then pulls the arm in.</summary>
    public void RetractArmAfterPause() => StartRetractWait();

    public void RetractArm()
    {
        if (grabber == null) return;
        grabber.armState = GrabberController.ArmState.retracting;
        StartPullBack();
    }

    // ---- the arm's motion, frame by frame ---------------------------------------------------
    //
    // A reach, the waits before pulling back and the pull-backs are small states stepped once a
    // frame after the frame's updates, not routines: a hit then costs no routine, enumerator or
    // wait object. Each takes its first step when it starts, as a routine would, and one step in
    // every later frame. Two pull-backs may run at once (a seized sheep starts one wait and the
    // extended event another): both pull, so the arm comes in twice as fast, and only the first to
    // reach 0 reports it. A new reach takes over from one still under way.

    private const int MaxRetractWaits = 4;

    private Transform? m_ReachTarget;
    private bool m_bIsReachMeantToGrab;
    private float m_fReachDistance;
    private float m_fReachSpeed;
    private int m_nReachStepFrame = -1;

    private readonly float[] m_fRetractWaitDue = new float[MaxRetractWaits];
    private readonly int[] m_nRetractWaitFrame = new int[MaxRetractWaits];
    private int m_nRetractWaits;

    private int m_nPullBacks;
    private int m_nPullBacksStartedThisFrame;
    private int m_nPullBackStartFrame = -1;

    protected override void LateUpdate()
    {
        int frame = Time.FrameCount;
        if (m_ReachTarget != null && m_nReachStepFrame != frame) StepReach();

        for (int i = 0; i < m_nRetractWaits; i++)
        {
            if (m_nRetractWaitFrame[i] == frame || Time.GameTime < m_fRetractWaitDue[i]) continue;
            RemoveRetractWait(i--);
            EndRetractWait();
        }

        // those started this frame have taken their step already
        int pullBacks = m_nPullBacks - (m_nPullBackStartFrame == frame ? m_nPullBacksStartedThisFrame : 0);
        for (int i = 0; i < pullBacks; i++)
            if (!StepPullBack()) m_nPullBacks--;
    }

    private void StartReach(Transform target, bool isGrabbed)
    {
        var arm = grabber!;
        m_ReachTarget = target;
        m_bIsReachMeantToGrab = isGrabbed;
        m_fReachDistance = (target.Position + AimOffset - arm.Transform.Position).Length();
        m_fReachSpeed = ReachSpeed(m_fReachDistance, grabberOutSpeed);
        StepReach();
    }

    private void StepReach()
    {
        var arm = grabber;
        var target = m_ReachTarget;
        m_nReachStepFrame = Time.FrameCount;
        if (arm == null || target == null || arm.Length >= m_fReachDistance || arm.armState != GrabberController.ArmState.extending)
        {
            m_ReachTarget = null;
            return;
        }
        arm.Length += Time.DeltaTime * m_fReachSpeed;
        if (m_bIsReachMeantToGrab && !target.SceneObject.IsDestroyed)
            arm.Angle = SignedAngle(target.Position + AimOffset - arm.Transform.Position);
        if (arm.Length >= m_fReachDistance)
        {
            if (grabberCollider != null && grabberCollider.Enabled) EventManager.SentPlayerGrabbedEvent();
            else AudioManager.Current.Play(SnipSound);
            EventManager.DoGrabberExtended();
        }
    }

    private void StartRetractWait()
    {
        if (m_nRetractWaits == MaxRetractWaits) RemoveRetractWait(0);
        m_fRetractWaitDue[m_nRetractWaits] = Time.GameTime + grabberWaitTime;
        m_nRetractWaitFrame[m_nRetractWaits] = Time.FrameCount;
        m_nRetractWaits++;
    }

    private void RemoveRetractWait(int index)
    {
        for (int i = index + 1; i < m_nRetractWaits; i++)
        {
            m_fRetractWaitDue[i - 1] = m_fRetractWaitDue[i];
            m_nRetractWaitFrame[i - 1] = m_nRetractWaitFrame[i];
        }
        m_nRetractWaits--;
    }

    private void EndRetractWait()
    {
        if (m_AudioHandle.IsValid)
        {
            m_AudioHandle.Stop(0.2f);
            m_AudioHandle = AudioHandle.None;
        }
        RetractArm();
    }

    private void StartPullBack()
    {
        int frame = Time.FrameCount;
        if (m_nPullBackStartFrame != frame)
        {
            m_nPullBackStartFrame = frame;
            m_nPullBacksStartedThisFrame = 0;
        }
        if (!StepPullBack()) return;
        m_nPullBacks++;
        m_nPullBacksStartedThisFrame++;
    }

    /// <summary>One frame of a pull-back; false when it is over (the arm is in, or doing something else).</summary>
    private bool StepPullBack()
    {
        var arm = grabber;
        if (arm == null || arm.Length <= 0f || arm.armState != GrabberController.ArmState.retracting) return false;
        arm.Length -= Time.DeltaTime * grabberInSpeed;
        if (arm.Length <= 0f)
        {
            arm.Length = 0f;
            posState = PositionState.low;
            UpdateGorvin();
            IsReaching = false;
            EventManager.DoGrabberRetracted();
        }
        return true;
    }

    // ---- wheels -------------------------------------------------------------------------------

    public IEnumerator RotateWheels()
    {
        while (true)
        {
            if (!isGamePaused)
            {
                float turn = -360f * wheelRotateSpeed * Time.DeltaTime;
                if (wheel_back != null) wheel_back.LocalRotation += turn;
                if (wheel_front != null) wheel_front.LocalRotation += turn;
            }
            yield return null;
        }
    }
}
