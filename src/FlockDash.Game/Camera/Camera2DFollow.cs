using FlockDash.Game.Core;
using EngineCamera = FlockDash.Engine.Camera;

namespace FlockDash.Game.Camera;

/// <summary>
/// The main camera's follow. After every frame update it springs toward the camera target
/// horizontally (critically damped, no speed limit), takes its height straight from the target
/// between a floor and a ceiling, and keeps its depth offset. It also zooms for the mini-game and
/// plays the smash shake and the boost punch, both as the one tween named "cameraPunches", so a
/// new effect always cuts the running one and a pause levels the view again.
/// </summary>
public sealed class Camera2DFollow : Behaviour
{
    public const string CameraPunchesTween = "cameraPunches";
    public const float ZoomSeconds = 0.5f;

    // tuning (content/tuning/camera.json, applied by the scene builder)
    public float damping = 1f;
    public float m_fMaxHeight = 7f;
    public float ImpactShakeAmount;
    public float ImpactShakeTime;
    public float BoostPunchAmount;
    public float BoostPunchTime;

    /// <summary>What the camera chases; set by the scene builder.</summary>
    public CameraTarget? m_CameraTarget;

    public float offsetZ;
    public Vector3 currentVelocity;
    public float m_fStartingY;
    public float m_fOverrideY;
    private AspectHandler? m_aspectHandler;
    private EngineCamera? m_Camera;

    private PauseDelegate? _onPaused;
    private Action<float>? _heightUpdate, _zoomUpdate;
    private TweenOptions? _heightOptions, _zoomOptions;

    public AspectHandler? AspectHandler => m_aspectHandler;

    /// <summary>The lowest height the camera centre may take (tweened by <see cref="ZoomTo"/>).</summary>
    public float FloorY => m_fOverrideY;

    public float StartingY => m_fStartingY;

    protected override void Awake()
    {
        m_aspectHandler = GetComponent<AspectHandler>();
        m_Camera = GetComponent<EngineCamera>();
        m_fStartingY = Transform.Position.Y;
        m_fOverrideY = m_fStartingY;
        _onPaused = OnGamePaused;
        EventManager.OnPauseGame += _onPaused;
    }

    protected override void Start()
    {
        if (m_CameraTarget != null) offsetZ = Transform.Position.Z - m_CameraTarget.Transform.Position.Z;
        // the camera moves in world space whatever it was built under
        Transform.SetParent(null, keepWorldPosition: true);
    }

    protected override void OnDestroy()
    {
        if (_onPaused != null) EventManager.OnPauseGame -= _onPaused;
    }

    protected override void LateUpdate()
    {
        StartPendingEffect();
        if (m_CameraTarget == null || m_CameraTarget.IsDestroyed) return;
        var t = m_CameraTarget.Transform.Position;
        var goal = new Vector3(t.X, t.Y, t.Z + offsetZ);
        var result = SmoothDamp(Transform.Position, goal, ref currentVelocity, damping, Time.DeltaTime);

        float height = t.Y;
        if (height < m_fOverrideY) height = m_fOverrideY;
        else if (height > m_fMaxHeight) height = m_fMaxHeight;

        Transform.Position = new Vector3(result.X, height, result.Z);
    }

    /// <summary>
    /// A critically damped spring from <paramref name="current"/> toward <paramref name="goal"/>
    /// with the given smooth time (at least 0.0001 s), keeping its state in <paramref name="velocity"/>.
    /// It never overshoots: a step that would pass the goal lands on it and stops.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - goal;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * k;
        var result = goal + (change + temp) * k;
        if (Vector3.Dot(goal - current, result - goal) > 0f)
        {
            result = goal;
            velocity = Vector3.Zero;
        }
        return result;
    }

    // ---- zoom ---------------------------------------------------------------------------

    /// <summary>
    /// Zooms to <paramref name="targetSize"/> over half a second. The floor rises or sinks by as
    /// much as the size changes, so a camera held at the floor keeps the bottom edge of its view on
    /// the same line of the ground and the road stays in view; with <paramref name="restore"/> the
    /// floor goes back to the starting height instead.
    /// </summary>
    public void ZoomTo(float targetSize, bool restore)
    {
        _heightUpdate ??= HeightUpdate;
        _zoomUpdate ??= ZoomUpdate;
        float size = m_Camera != null ? m_Camera.OrthographicSize : targetSize;
        // Taking the floor to the size itself puts the bottom edge at world y 0, the road's
        // surface, whenever the camera does not start at a height equal to its size: ours starts
        // lower, with a strip of ground under the road, which would drop out of the mini-game.
        float floor = restore ? m_fStartingY : m_fOverrideY + (targetSize - size);
        _heightOptions ??= new TweenOptions { TimeSeconds = ZoomSeconds, OnUpdate = _heightUpdate };
        _zoomOptions ??= new TweenOptions { TimeSeconds = ZoomSeconds, OnUpdate = _zoomUpdate };
        Tweens.ValueTo(SceneObject, m_fOverrideY, floor, _heightOptions);
        Tweens.ValueTo(SceneObject, size, targetSize, _zoomOptions);
    }

    public void HeightUpdate(float val) => m_fOverrideY = val;

    public void ZoomUpdate(float val)
    {
        if (m_Camera != null) m_Camera.OrthographicSize = val;
    }

    // ---- shake and punch ------------------------------------------------------------------

    // The effect starts a hundredth of a second of game time after it is asked for (after the
    // tween it cuts off has put the view back). That wait is kept here and checked after every
    // frame update rather than run as a routine, so a smash or a boost costs no routine, wait or
    // options object; the shake and the punch each start their own last tween again, so no new
    // tween either.
    private const float EffectDelaySeconds = 0.01f;

    private enum PendingEffect { None, Shake, Punch }

    private PendingEffect m_ePendingEffect;
    private float m_fPendingEffectAt;
    private TweenOptions? _shakeOptions, _punchOptions;
    private Tween? _shakeTween, _punchTween;

    /// <summary>The shake of a smashed obstacle or of the building's wall bursting.</summary>
    public void DoCameraShake() => QueueEffect(PendingEffect.Shake);

    /// <summary>The punch at the start of a boost.</summary>
    public void DoCameraPunch() => QueueEffect(PendingEffect.Punch);

    private void QueueEffect(PendingEffect effect)
    {
        Tweens.Stop(SceneObject, CameraPunchesTween);
        m_ePendingEffect = effect;
        m_fPendingEffectAt = Time.GameTime + EffectDelaySeconds;
    }

    private void StartPendingEffect()
    {
        if (m_ePendingEffect == PendingEffect.None || Time.GameTime < m_fPendingEffectAt) return;
        var effect = m_ePendingEffect;
        m_ePendingEffect = PendingEffect.None;
        Transform.Rotation = 0f;
        if (effect == PendingEffect.Shake)
        {
            _shakeOptions ??= new TweenOptions { Name = CameraPunchesTween };
            _shakeOptions.TimeSeconds = ImpactShakeTime;
            _shakeTween = Tweens.ShakeRotation(SceneObject, ImpactShakeAmount, _shakeOptions, _shakeTween);
        }
        else
        {
            _punchOptions ??= new TweenOptions { Name = CameraPunchesTween };
            _punchOptions.TimeSeconds = BoostPunchTime;
            _punchTween = Tweens.PunchRotation(SceneObject, BoostPunchAmount, _punchOptions, _punchTween);
        }
    }

    public void OnGamePaused()
    {
        Tweens.Stop(SceneObject, CameraPunchesTween);
        Transform.Rotation = 0f;
    }
}
