using System.Collections;
using FlockDash.Game.Core;
using EngineCamera = FlockDash.Engine.Camera;

namespace FlockDash.Game.Chaser;

/// <summary>
/// Drives the animal-control van. It never steers at sheep: it holds a slot at the left edge of
/// the view, far enough in that a set share of it shows, by pushing and braking its rigid body,
/// and matches the lead sheep's speed while it sits in the slot. For the mini-game the slot moves
/// further into view and back. It plays the van's start, chase-loop and arrival sounds; the driver
/// and the arm are <see cref="GorvinAnimController"/> on the same object.
/// </summary>
public sealed class GorvinController : Behaviour
{
    public const string StartSound = "SFX_GorvinStart";
    public const string LoopSound = "SFX_GorvinLoop";
    public const string ArriveSound = "SFX_GorvinArrive";

    /// <summary>Seconds after a run start before the van's edge collider comes on.</summary>
    public const float EdgeColliderDelay = 4f;

    // set on the template (content/tuning/van.json)
    public float m_ChasingRevealPercentage;
    public float m_ChasingRevealThresholdPercentage;
    public float m_MiniGameRevealPercentage;
    public SpriteRenderer? m_SpriteRenderer;
    public float m_EnterMiniGameDuration;
    public float m_fChaseVolume;
    public float m_fMiniGameVolume;
    public float m_Min_Speed = 8f;
    public float m_MaxSpeed = 20f;
    public float m_Acceleration = 50f;
    public float m_Braking = 20f;

    /// <summary>The collider that comes on a few seconds into each run; may be absent.</summary>
    public EdgeCollider2D? m_EdgeCollider;

    public float m_fOffsetZ;
    public float m_fScreenEdgeOffsetLeft;
    public float m_fHalfSpriteWidth;
    public float m_fChasingRevealOffsetX;
    public float m_fChasingRevealThresholdX;
    public float m_fMiniGameRevealOffsetX;
    public float m_fCurrentRevealOffsetX;
    public Vector3 m_vf3TargetPosition;
    public float m_CurrentSpeed;
    private RigidBody2D? m_RigidBody;
    private GorvinAnimController? m_AnimController;
    public bool m_bIsParked = true;
    private AudioHandle m_AudioHandle;

    private TweenOptions? _volumeOptions, _positionOptions;

    public RigidBody2D? RigidBody => m_RigidBody;
    public GorvinAnimController? AnimController => m_AnimController;

    /// <summary>The chase loop as last started; kept after the run ends.</summary>
    public AudioHandle ChaseLoop => m_AudioHandle;

    public bool IsParked => m_bIsParked;

    /// <summary>A run is on: the van follows its slot.</summary>
    public bool IsChasing => !m_bIsParked;

    protected override void Awake()
    {
        m_RigidBody = GetComponent<RigidBody2D>();
        if (m_RigidBody != null) m_RigidBody.CenterOfMass = new Vector2(0f, -2f);
        m_AnimController = GetComponent<GorvinAnimController>();
    }

    protected override void Start()
    {
        m_fOffsetZ = Transform.Position.Z;

        var cam = EngineCamera.Main;
        if (cam != null)
        {
            // taken once: the slot ignores the mini-game's later zoom
            float viewWidth = cam.Aspect * cam.OrthographicSize * 2f;
            m_fScreenEdgeOffsetLeft = -viewWidth * 0.5f;
        }
        else Log.Error("GorvinController: no main camera to find the left edge of the view - check setup!");

        var sprite = m_SpriteRenderer?.Sprite;
        float fullWidth = sprite != null ? sprite.WidthPx / sprite.PixelsPerUnit : 0f;
        m_fHalfSpriteWidth = fullWidth * 0.5f;
        m_fChasingRevealOffsetX = m_ChasingRevealPercentage * fullWidth;
        m_fChasingRevealThresholdX = m_ChasingRevealThresholdPercentage * m_fHalfSpriteWidth;
        m_fMiniGameRevealOffsetX = m_MiniGameRevealPercentage * fullWidth;
        m_fCurrentRevealOffsetX = m_fChasingRevealOffsetX;

        if (m_AnimController?.grabberCollider != null) m_AnimController.grabberCollider.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (m_AudioHandle.IsPlaying) m_AudioHandle.Stop();
        m_AudioHandle = AudioHandle.None;
    }

    // ---- the slot and the desired speed --------------------------------------------------------

    protected override void Update()
    {
        if (m_bIsParked) return;
        var cam = EngineCamera.Main;
        float cameraX = cam != null ? cam.Transform.Position.X : 0f;
        m_vf3TargetPosition = new Vector3(cameraX + m_fScreenEdgeOffsetLeft - m_fHalfSpriteWidth + m_fCurrentRevealOffsetX,
            Transform.Position.Y, m_fOffsetZ);
        float leadSpeed = GameManager.Instance?.Player?.m_fCurrentSpeed ?? 0f;
        float x = m_RigidBody != null ? m_RigidBody.Position.X : Transform.Position.X;
        m_CurrentSpeed = NextDesiredSpeed(m_CurrentSpeed, x, m_vf3TargetPosition.X, leadSpeed, Time.DeltaTime);
    }

    /// <summary>
    /// One frame of the desired speed: in the slot it eases toward the lead's speed (gaining half
    /// again as fast as it loses); outside it, it gains when behind and loses when ahead; always
    /// within the minimum and maximum speeds.
    /// </summary>
    public float NextDesiredSpeed(float speed, float vanX, float slotX, float leadSpeed, float deltaTime)
    {
        if (slotX - m_fChasingRevealThresholdX < vanX && vanX < slotX + m_fChasingRevealThresholdX)
        {
            if (speed > leadSpeed) speed -= m_Braking * deltaTime;
            else if (speed < leadSpeed) speed += m_Acceleration * deltaTime * 1.5f;
        }
        else if (vanX < slotX) speed += m_Acceleration * deltaTime;
        else if (vanX > slotX) speed -= m_Braking * deltaTime;

        if (speed < m_Min_Speed) speed = m_Min_Speed;
        else if (speed > m_MaxSpeed) speed = m_MaxSpeed;
        return speed;
    }

    // every physics step, parked or not: the van always pushes or brakes while it moves forward
    protected override void FixedUpdate()
    {
        if (m_RigidBody == null) return;
        var force = PropulsionForce(m_RigidBody.Velocity.X);
        if (force != 0f) m_RigidBody.AddForce(new Vector2(force, 0f));
    }

    /// <summary>The horizontal force for the body's horizontal velocity against the desired speed.</summary>
    public float PropulsionForce(float velocityX)
    {
        if (velocityX < m_CurrentSpeed && velocityX < m_MaxSpeed) return m_Acceleration * 100f;
        if (velocityX > m_CurrentSpeed || velocityX > 0f) return -m_Braking * 100f;
        return 0f;
    }

    // ---- the run ------------------------------------------------------------------------------

    public void OnGameStarted()
    {
        if (m_AudioHandle.IsValid) m_AudioHandle.Stop();
        var audio = AudioManager.Current;
        var start = audio.Play(StartSound);
        m_AudioHandle = audio.PlayAfter(LoopSound, start, m_fChaseVolume);
        m_AudioHandle.Volume = m_fChaseVolume;
        m_bIsParked = false;
        StartCoroutine(ActiveEdgeCollider(EdgeColliderDelay));
    }

    private IEnumerator ActiveEdgeCollider(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (m_EdgeCollider != null) m_EdgeCollider.Enabled = true;
    }

    /// <summary>The run ended: the van parks its desired speed (and so keeps rolling at it) and arrives.</summary>
    public void OnGameOver()
    {
        Tweens.Stop(SceneObject);
        StopAllCoroutines();
        m_bIsParked = true;
        if (m_AudioHandle.IsValid)
        {
            // the handle is kept: a second game over plays the arrival again
            m_AudioHandle.Stop();
            AudioManager.Current.Play(ArriveSound);
        }
    }

    // ---- the mini-game ------------------------------------------------------------------------

    public void EnterMiniGame() => RollTo(m_fChasingRevealOffsetX, m_fMiniGameRevealOffsetX, m_fChaseVolume, m_fMiniGameVolume, EaseType.EaseOutExpo);

    public void ExitMiniGame() => RollTo(m_fMiniGameRevealOffsetX, m_fChasingRevealOffsetX, m_fMiniGameVolume, m_fChaseVolume, EaseType.EaseInExpo);

    private void RollTo(float fromReveal, float toReveal, float fromVolume, float toVolume, EaseType volumeEase)
    {
        // made once per van: the tweens copy what they need when they start
        _volumeOptions ??= new TweenOptions { OnUpdate = (Action<float>)UpdateVolume };
        // back ease-in both ways: a small pull back before the van moves
        _positionOptions ??= new TweenOptions { Ease = EaseType.EaseInBack, OnUpdate = (Action<float>)UpdatePosition };
        if (m_AudioHandle.IsValid)
        {
            _volumeOptions.TimeSeconds = m_EnterMiniGameDuration;
            _volumeOptions.Ease = volumeEase;
            Tweens.ValueTo(SceneObject, fromVolume, toVolume, _volumeOptions);
        }
        _positionOptions.TimeSeconds = m_EnterMiniGameDuration;
        Tweens.ValueTo(SceneObject, fromReveal, toReveal, _positionOptions);
    }

    public void UpdatePosition(float fPosition) => m_fCurrentRevealOffsetX = fPosition;

    public void UpdateVolume(float fVolume)
    {
        if (m_AudioHandle.IsPlaying) m_AudioHandle.Volume = fVolume;
    }
}
