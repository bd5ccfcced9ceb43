using FlockDash.Game.Core;
using FlockDash.Game.MiniGame;
using FlockDash.Game.TouchInput;
using FlockDash.Game.Tutorial;

namespace FlockDash.Game.Player;

/// <summary>
/// One sheep of the flock. As the lead it runs under physics, jumps with an impulse, ducks by
/// swapping colliders, and keeps its live state in its <see cref="InputData"/>; as a follower (or
/// the lamb) it is kinematic and replays the lead's samples, starting the matching animations.
/// It also plays the sheep's sounds, shows the mini-game's sign above the lead and freezes on pause.
/// </summary>
public sealed class PlayerController : Behaviour
{
    private const string RunStateName = "RunLoop";
    private const string FallHeightName = "FallHeight";

    // set on the template
    public Collider2D? m_BoxCollider2D;
    public Collider2D? m_DuckCollider2D;
    public Collider2D? m_CircleCollider2D;
    public Animator? m_Animator;
    public SpriteRenderer? m_SpriteRenderer;
    public SceneObject? m_BodyGO;
    public PlayerGroundCollisionController? m_GroundCollisionController;
    public Sprite? m_GorvinGrabUpSign;
    public Sprite? m_GorvinGrabDownSign;
    public SpriteRenderer? m_MiniGameSignSpriteRenderer;
    public float m_fTargetChaseVariance;

    // copied from the sheep's setup
    public string m_SheepDeathSound = "";
    public string m_SheepJumpSound = "";
    public float m_fMaxTapJumpHeight;
    public float m_fMaxHighJumpHeight;
    public float m_fSpeed = 10f;

    public float m_fHalfSheepTextureWidth;
    public float m_fHalfSheepTextureHeight;
    public float m_fCurrentSpeed = 10f;
    public float m_fTapJumpForce;
    public float m_fHighJumpForce;

    private int m_runState;
    private int m_fallHeight;
    private AudioHandle m_AudioHandle;
    private bool m_bIsGamePaused;
    private bool m_bWasGroundProbeEnabled;
    private float m_fAnimationSpeed = 1f;
    private bool m_bIsPlayer;
    private bool m_bIsHit;
    private InputData m_InputData = new();
    private RigidBody2D? m_RigidBody;
    private int m_nSheepLayer;

    public string SheepDeathSound { get => m_SheepDeathSound; set => m_SheepDeathSound = value; }
    public string SheepJumpSound { get => m_SheepJumpSound; set => m_SheepJumpSound = value; }
    public float MaxTapJumpHeight { get => m_fMaxTapJumpHeight; set => m_fMaxTapJumpHeight = value; }
    public float MaxHighJumpHeight { get => m_fMaxHighJumpHeight; set => m_fMaxHighJumpHeight = value; }
    public float Speed { get => m_fSpeed; set => m_fSpeed = value; }
    public bool IsHit { get => m_bIsHit; set => m_bIsHit = value; }
    public bool IsPlayer => m_bIsPlayer;
    public float CurrentSpeed => m_fCurrentSpeed;
    public float TargetChaseVariance => m_fTargetChaseVariance;
    public InputData InputData => m_InputData;
    public RigidBody2D? RigidBody => m_RigidBody;
    public SpriteRenderer? SpriteRenderer => m_SpriteRenderer;
    public Transform? BodyTransform => m_BodyGO?.Transform;
    public bool IsGamePaused => m_bIsGamePaused;
    public float HalfSheepTextureWidth => m_fHalfSheepTextureWidth;
    public float HalfSheepTextureHeight => m_fHalfSheepTextureHeight;

    /// <summary>Sorting order of the sheep's sprite: which sheep is drawn over which.</summary>
    public int SortOrder
    {
        get => m_SpriteRenderer?.SortingOrder ?? 0;
        set { if (m_SpriteRenderer != null) m_SpriteRenderer.SortingOrder = value; }
    }

    /// <summary>The lead's running sound while it plays; none otherwise.</summary>
    public AudioHandle RunSound => m_AudioHandle;

    protected override void Awake()
    {
        m_InputData = new InputData();
        if (m_Animator != null) m_fAnimationSpeed = m_Animator.Speed;
        EventManager.OnPauseGame += OnGamePaused;
        EventManager.OnResumeGame += OnGameResumed;
        m_runState = Animator.StringToHash(RunStateName);
        m_fallHeight = Animator.StringToHash(FallHeightName);
        m_RigidBody = GetComponent<RigidBody2D>();
        m_nSheepLayer = SceneObject.Layer;
    }

    protected override void OnDestroy()
    {
        EventManager.OnPauseGame -= OnGamePaused;
        EventManager.OnResumeGame -= OnGameResumed;
        StopRunSound();
    }

    protected override void Start()
    {
        if (m_SpriteRenderer != null)
        {
            var size = m_SpriteRenderer.Bounds.Size;
            m_fHalfSheepTextureWidth = size.X * 0.5f;
            m_fHalfSheepTextureHeight = size.Y * 0.5f;
        }

        // The impulse that lifts a body of unit mass, at rest, to the given height: v = sqrt(2 g h).
        float fGravityScale = 1f;
        if (m_RigidBody != null)
        {
            m_RigidBody.FreezeRotation = true;
            fGravityScale = m_RigidBody.GravityScale;
        }
        float fGravity = Physics2D.Gravity.Y * fGravityScale * -2f;
        m_fTapJumpForce = MathF.Sqrt(m_fMaxTapJumpHeight * fGravity);
        m_fHighJumpForce = MathF.Sqrt(m_fMaxHighJumpHeight * fGravity);

        m_Animator?.SetBool("IsSprinting", false);
        PlayRunAnim(true);
    }

    protected override void Update()
    {
        KeepBodyOnTheSheepsLayer();
        WriteLiveState();
    }

    /// <summary>
    /// The lead writes this frame's time and its position (where the physics steps have just put
    /// it) into its live state. The input handler asks for it again before it records the track, so
    /// the recorded sample is this frame's whichever of the two updates first.
    /// </summary>
    public void WriteLiveState()
    {
        if (!m_bIsPlayer || m_bIsGamePaused || m_bIsHit) return;
        m_InputData.m_fDeltaTime = Time.DeltaTime;
        m_InputData.m_fv3Position = Transform.LocalPosition;
    }

    protected override void FixedUpdate()
    {
        KeepBodyOnTheSheepsLayer();
        if (!m_bIsPlayer || m_bIsGamePaused || m_bIsHit) return;
        var game = GameManager.Instance;

        if (m_InputData.m_bIsGrounded && m_InputData.m_bIsFalling)
        {
            m_InputData.m_bIsFalling = false;
            if (m_Animator != null)
            {
                m_Animator.SetBool("IsFalling", false);
                m_Animator.SetBool("IsGrounded", true);
            }
            PlaySound("SFX_SheepLand");
            game?.Input?.OnActionComplete();
            if (IsBoostRunning(game)) PlaySprintAnim();
            else PlayRunAnim(false);
        }

        if (m_InputData.m_bIsJumping && m_RigidBody != null && m_RigidBody.Velocity.Y <= 0f)
        {
            m_InputData.m_bIsJumping = false;
            m_InputData.m_bIsFalling = true;
            if (m_Animator != null)
            {
                m_Animator.SetFloat(m_fallHeight, Transform.Position.Y);
                m_Animator.SetBool("IsJumping", false);
                m_Animator.SetBool("IsFalling", true);
            }
        }

        m_fCurrentSpeed = (game?.GetGameSpeed() ?? 1f) * m_fSpeed;
        if (m_RigidBody != null) m_RigidBody.Velocity = new Vector2(m_fCurrentSpeed, m_RigidBody.Velocity.Y);
    }

    // ---- moves ------------------------------------------------------------------------

    public bool DoTapJump() => DoJump(m_fTapJumpForce);

    public bool DoHighJump() => DoJump(m_fHighJumpForce);

    /// <summary>Jumps with an upward impulse; refused in the air. A duck in progress ends first.</summary>
    public bool DoJump(float fForce)
    {
        if (m_InputData.m_bIsJumping || m_InputData.m_bIsFalling || !m_InputData.m_bIsGrounded) return false;
        var game = GameManager.Instance;
        if (m_InputData.m_bIsDucking) game?.CancelDuck();

        PlaySound(m_SheepJumpSound);
        PlaySound("SFX_Sheep_Swoosh");
        PlayJumpAnim();
        m_RigidBody?.AddForce(new Vector2(0f, fForce), ForceMode2D.Impulse);

        m_InputData.m_bIsJumping = true;
        game?.OnJumpStarted();
        return true;
    }

    /// <summary>Ducks under the duck collider; refused while jumping, falling or ducking, but not off a ledge.</summary>
    public bool DoDuck()
    {
        if (m_InputData.m_bIsJumping || m_InputData.m_bIsFalling || m_InputData.m_bIsDucking) return false;
        GameManager.Instance?.OnDuckStarted();

        // the lead's own duck keeps its patter going and rolls silently; followers replay it with a sound
        m_Animator?.SetBool("IsDucking", true);
        m_InputData.m_bIsDucking = true;
        SetCollider(m_BoxCollider2D, false);
        SetCollider(m_DuckCollider2D, true);
        return true;
    }

    public void OnDuckComplete()
    {
        m_InputData.m_bIsDucking = false;
        if (IsBoostRunning(GameManager.Instance)) PlaySprintAnim();
        else PlayRunAnim(false);
        SetCollider(m_DuckCollider2D, false);
        SetCollider(m_BoxCollider2D, true);
    }

    public void OnBoostStarted()
    {
        m_InputData.m_bIsBoosting = true;
        PlaySprintAnim();
        GameManager.Instance?.GameCamera?.DoCameraPunch();
    }

    /// <summary>The boost has run out: back to the run pose, or, in the air, at the landing.</summary>
    public void OnBoostComplete()
    {
        m_InputData.m_bIsBoosting = false;
        // a run pose now would set a jumping or falling sheep running in the air
        if (m_InputData.m_bIsJumping || m_InputData.m_bIsFalling) m_Animator?.SetBool("IsSprinting", false);
        else PlayRunAnim(false);
    }

    // ---- replay -----------------------------------------------------------------------

    /// <summary>
    /// Takes over a sample of the lead: the animation of the first flag that has just come on, the
    /// run pose when a fall or a duck has just ended, and the sample's height.
    /// </summary>
    public void UpdateInputData(InputData data)
    {
        if (m_bIsPlayer) return;
        var own = m_InputData;
        if (data.m_bIsJumping && !own.m_bIsJumping) PlayJumpAnim();
        else if (data.m_bIsBoosting && !own.m_bIsBoosting) PlaySprintAnim();
        else if (data.m_bIsDucking && !own.m_bIsDucking) PlayDuckAnim();
        else if (data.m_bIsFalling && !own.m_bIsFalling) PlayFallAnim();

        // Back on its feet when a fall or a duck has ended, unless the sample is already rising
        // again: the lead jumped straight out of its duck, or landed and jumped off between two of
        // this sheep's samples. The run pose would cancel the jump just started; only the fall or
        // the duck is over, and the landing brings the run pose back.
        bool bFallEnded = own.m_bIsFalling && !data.m_bIsFalling;
        bool bDuckEnded = own.m_bIsDucking && !data.m_bIsDucking;
        if (bFallEnded || bDuckEnded)
        {
            if (data.m_bIsJumping)
            {
                if (bFallEnded) m_Animator?.SetBool("IsFalling", false);
                if (bDuckEnded) m_Animator?.SetBool("IsDucking", false);
            }
            else if (IsBoostRunning(GameManager.Instance)) PlaySprintAnim();
            else PlayRunAnim(false);
        }
        else if (own.m_bIsBoosting && !data.m_bIsBoosting)
        {
            if (data.m_bIsJumping || data.m_bIsFalling) m_Animator?.SetBool("IsSprinting", false);
            else PlayRunAnim(false);
        }

        own.CopyFrom(data);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X, data.m_fv3Position.Y, local.Z);
    }

    // ---- roles and physics switches ---------------------------------------------------

    public void SetAsPlayer(bool bIsPlayer)
    {
        m_bIsPlayer = bIsPlayer;
        m_InputData.Reset();
        PlayRunAnim(true);
    }

    public void EnableGroundCollision()
    {
        m_GroundCollisionController?.Enable();
        SetCollider(m_CircleCollider2D, true);
    }

    public void DisableGroundCollision()
    {
        m_GroundCollisionController?.Disable();
        SetCollider(m_CircleCollider2D, false);
    }

    public void EnableBodyCollider(bool bEnable)
    {
        if (m_BoxCollider2D == null) return;
        m_BoxCollider2D.Enabled = bEnable;
        SetCollider(m_DuckCollider2D, false);
    }

    // ---- life events ------------------------------------------------------------------

    /// <summary>The sheep ran into something: out of play, in its hit pose, waiting for the arm.</summary>
    public void OnHitObstruction()
    {
        m_bIsHit = true;
        StopRunSound();
        SetPose(sprinting: null, grounded: false, jumping: false, hangTime: false, falling: false, ducking: true);
        // Knocked to a stop where it was hit. Nothing drives a hit sheep any more, and on its
        // frictionless feet it would otherwise slide on at running speed until the arm takes it;
        // it keeps only its rise or fall, so a sheep hit in the air drops onto the road.
        if (m_RigidBody != null && !m_RigidBody.IsKinematic) m_RigidBody.Velocity = new Vector2(0f, m_RigidBody.Velocity.Y);
    }

    /// <summary>Into the pen: silent, state cleared, hidden and inactive.</summary>
    public void OnCaptured()
    {
        StopRunSound();
        m_InputData.Reset();
        SetPose(false, false, false, false, false, false);
        SceneObject.SetActive(false);
        if (m_SpriteRenderer != null) m_SpriteRenderer.Enabled = false;
    }

    /// <summary>Out of the pen: visible and running, at a random phase of the run loop.</summary>
    public void OnReleased()
    {
        m_InputData.Reset();
        SceneObject.SetActive(true);
        if (m_SpriteRenderer != null) m_SpriteRenderer.Enabled = true;
        Enabled = true;
        PlayRunAnim(true);
    }

    public void PlayDeathSound() => PlaySound(m_SheepDeathSound);

    /// <summary>The arm's zap; the argument is not used.</summary>
    public void SetIsElectricuted(bool bSet) => m_Animator?.SetTrigger("IsElectrocuting");

    // ---- mini-game sign ---------------------------------------------------------------

    public void SetMiniGameSign(MiniGame.MiniGame.ESignpostType eType)
    {
        if (m_MiniGameSignSpriteRenderer == null) return;
        if (eType == MiniGame.MiniGame.ESignpostType.Down) m_MiniGameSignSpriteRenderer.Sprite = m_GorvinGrabDownSign;
        else if (eType == MiniGame.MiniGame.ESignpostType.Up) m_MiniGameSignSpriteRenderer.Sprite = m_GorvinGrabUpSign;
    }

    public void ShowMiniGameSign(bool bShow)
    {
        if (bShow) PlaySound("SFX_DangerSign");
        if (m_MiniGameSignSpriteRenderer != null) m_MiniGameSignSpriteRenderer.Enabled = bShow;
    }

    // ---- animations -------------------------------------------------------------------

    /// <summary>The run pose; with <paramref name="overrideAnim"/> the run loop restarts at a random phase.</summary>
    public void PlayRunAnim(bool overrideAnim)
    {
        if (m_Animator == null) return;
        if (m_bIsPlayer && !m_AudioHandle.IsValid) m_AudioHandle = PlaySound("SFX_SheepRun");
        // a random phase, so that sheep restarted together run out of step
        if (overrideAnim) m_Animator.Play(m_runState, 0, Random.Range(0f, 1f));
        if (m_Animator.SceneObject.ActiveInHierarchy) SetPose(false, true, false, false, false, false);
    }

    public void PlaySprintAnim() => SetPose(true, true, false, false, false, false);

    public void PlayJumpAnim()
    {
        StopRunSound();
        SetPose(null, false, true, null, null, null);
    }

    public void PlayDuckAnim()
    {
        StopRunSound();
        SetPose(null, null, null, null, null, true);
        PlaySound("SFX_SheepRoll");
    }

    public void PlayFallAnim() => SetPose(null, null, null, null, true, null);

    // ---- pause ------------------------------------------------------------------------

    public void OnGamePaused()
    {
        // a second pause on top of the first (the tutorial's and the pause button's) keeps what the first saw
        if (!m_bIsGamePaused && m_GroundCollisionController != null) m_bWasGroundProbeEnabled = m_GroundCollisionController.IsEnabled;
        m_bIsGamePaused = true;
        m_GroundCollisionController?.Disable();
        if (m_Animator != null) m_Animator.Speed = 0f;
    }

    public void OnGameResumed()
    {
        var tutorial = TutorialManager.Instance;
        if (tutorial != null && tutorial.IsGameplayPaused) return;
        m_bIsGamePaused = false;
        // Only a probe that ran before the pause runs again: a follower's probe stays off, so that
        // hazards under a follower never count as the lead's hit.
        if (m_bWasGroundProbeEnabled) m_GroundCollisionController?.Enable();
        if (m_Animator != null) m_Animator.Speed = m_fAnimationSpeed;
    }

    // ---- helpers ----------------------------------------------------------------------

    // The game moves a sheep between layers by its root ("NPC" for a follower, "DeadPlayer" once
    // hit); the body collider on its child follows each such move, so that a hit sheep's body stops
    // blocking the sheep behind it and the obstacles, and the van's arm can reach it.
    private void KeepBodyOnTheSheepsLayer()
    {
        int layer = SceneObject.Layer;
        if (layer == m_nSheepLayer) return;
        m_nSheepLayer = layer;
        if (m_BodyGO != null) m_BodyGO.Layer = layer;
    }

    private void SetPose(bool? sprinting, bool? grounded, bool? jumping, bool? hangTime, bool? falling, bool? ducking)
    {
        var a = m_Animator;
        if (a == null) return;
        if (sprinting is bool s) a.SetBool("IsSprinting", s);
        if (grounded is bool g) a.SetBool("IsGrounded", g);
        if (jumping is bool j) a.SetBool("IsJumping", j);
        if (hangTime is bool h) a.SetBool("IsHangTime", h);
        if (falling is bool f) a.SetBool("IsFalling", f);
        if (ducking is bool d) a.SetBool("IsDucking", d);
    }

    private void StopRunSound()
    {
        if (m_AudioHandle.IsPlaying) m_AudioHandle.Stop();
        m_AudioHandle = AudioHandle.None;
    }

    private static AudioHandle PlaySound(string item)
        => string.IsNullOrEmpty(item) ? AudioHandle.None : AudioManager.Current.Play(item);

    private static void SetCollider(Collider2D? collider, bool bEnabled)
    {
        if (collider != null) collider.Enabled = bEnabled;
    }

    private static bool IsBoostRunning(GameManager? game) => game?.Boost is { IsRunning: true };
}
