using FlockDash.Game.Chaser;
using FlockDash.Game.Core;
using EngineCamera = FlockDash.Engine.Camera;

namespace FlockDash.Game.Camera;

/// <summary>
/// The invisible point the main camera chases. While a run goes on it stands a fraction of the
/// view's width ahead of the tracked sheep and only ever moves forward; in every other state it
/// stands still. At the start of a run (and back to the start after a continued run ends) it pans
/// left on its own at 10 units a second until it passes the containment building, whose
/// break-out it then sets off; when that pan arrives before the run may begin it waits.
/// </summary>
public sealed class CameraTarget : Behaviour
{
    public delegate void OnPanToTargetComplete();

    /// <summary>Speed of the automatic pans, world units per second (leftward).</summary>
    public const float m_fPanSpeed = -10f;

    private Transform? m_Target;
    private Transform m_Transform = null!;
    private Vector2 m_fv2ViewportOffsetPrevRun;
    private Vector2 m_fv2ViewportOffset;
    private OnPanToTargetComplete? m_OnPanToTargetCompleteCallback;

    // set by the scene builder
    public ContainmentController? m_ContainmentFacility;
    public SpriteRenderer? m_ContainmentFacilitySpriteRenderer;

    private float m_fContainmentFacilityWidth;
    private bool m_bReadyToStartGame;
    private bool m_bAutoPanToStartPosition;
    private bool m_bAutoPanToContainmentFacility;
    private float m_fAutoPanSpeed;

    private TweenOptions? _panOptions;

    public Transform? Target => m_Target;
    public Vector2 ViewportOffset => m_fv2ViewportOffset;
    public float ContainmentFacilityWidth => m_fContainmentFacilityWidth;
    public float AutoPanSpeed => m_fAutoPanSpeed;
    public bool IsReadyToStartGame => m_bReadyToStartGame;
    public bool IsAutoPanningToStartPosition => m_bAutoPanToStartPosition;
    public bool IsAutoPanningToContainmentFacility => m_bAutoPanToContainmentFacility;

    /// <summary>Neither automatic pan runs: the target follows its sheep (or waits).</summary>
    public bool IsTrackingForward => !m_bAutoPanToStartPosition && !m_bAutoPanToContainmentFacility;

    /// <summary>An automatic pan to the left runs.</summary>
    public bool IsTrackingBackward => m_bAutoPanToStartPosition || m_bAutoPanToContainmentFacility;

    protected override void Awake() => m_Transform = Transform;

    protected override void Start()
    {
        if (m_ContainmentFacilitySpriteRenderer == null && m_ContainmentFacility != null)
            m_ContainmentFacilitySpriteRenderer = m_ContainmentFacility.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        var sprite = m_ContainmentFacilitySpriteRenderer?.Sprite;
        m_fContainmentFacilityWidth = sprite != null ? sprite.WidthPx / sprite.PixelsPerUnit : 0f;
    }

    // ---- what the game asks of it ----------------------------------------------------------

    public void SetTarget(Transform? targetTransform) => m_Target = targetTransform;

    public void SetViewportOffset(float fViewportOffsetX, float fViewportOffsetY)
        => m_fv2ViewportOffset = new Vector2(fViewportOffsetX, fViewportOffsetY);

    /// <summary>
    /// Moves the lead of the tracked sheep to <paramref name="fViewportOffset"/> over
    /// <paramref name="fDuration"/> seconds. The move is always linear, whatever ease is asked for:
    /// the mini-game's pans are timed against it.
    /// </summary>
    public void PanToViewportOffset(float fViewportOffset, float fDuration, EaseType eEaseType, OnPanToTargetComplete? callback)
    {
        m_OnPanToTargetCompleteCallback = callback;
        // made once: the tween copies what it needs when it starts
        _panOptions ??= new TweenOptions
        {
            Ease = EaseType.Linear,
            OnUpdate = (Action<float>)UpdateViewportOffset,
            OnComplete = (Action)OnPanToViewportOffsetComplete,
        };
        _panOptions.TimeSeconds = fDuration;
        Tweens.ValueTo(SceneObject, m_fv2ViewportOffset.X, fViewportOffset, _panOptions);
    }

    public void UpdateViewportOffset(float value) => m_fv2ViewportOffset = new Vector2(value, 0f);

    public void OnPanToViewportOffsetComplete() => m_OnPanToTargetCompleteCallback?.Invoke();

    public void AutoPanToStartPosition()
    {
        m_fAutoPanSpeed = m_fPanSpeed;
        m_bAutoPanToStartPosition = true;
    }

    public void AutoPanToContainmentFacility()
    {
        m_fAutoPanSpeed = m_fPanSpeed;
        m_bAutoPanToContainmentFacility = true;
    }

    public void StopAutoPan()
    {
        m_fAutoPanSpeed = 0f;
        m_bAutoPanToStartPosition = false;
        m_bAutoPanToContainmentFacility = false;
    }

    /// <summary>Starts a continued run at once: no pan, no break-out.</summary>
    public void AutoStartAfterAd()
    {
        m_bReadyToStartGame = false;
        StopAutoPan();
        if (m_ContainmentFacility != null) m_ContainmentFacility.StartGameAfterExplosition();
        else Log.Error("CameraTarget: no containment building to start the run from - check setup!");
    }

    /// <summary>Remembers where the main camera stood when the run ended.</summary>
    public void CachePreviousRunPosition()
    {
        var cam = EngineCamera.Main;
        if (cam == null) return;
        var p = cam.Transform.Position;
        m_fv2ViewportOffsetPrevRun = new Vector2(p.X, p.Y);
    }

    public Vector2 GetPreviousRunPosition() => m_fv2ViewportOffsetPrevRun;

    // ---- every frame ----------------------------------------------------------------------

    protected override void Update()
    {
        var state = GameManager.Instance?.GameState ?? EGameState.None;
        bool inGame = state is EGameState.StartSequence or EGameState.Running or EGameState.Paused;

        if (m_bReadyToStartGame && inGame)
        {
            m_bReadyToStartGame = false;
            m_bAutoPanToContainmentFacility = true;
        }

        if (m_bAutoPanToStartPosition || m_bAutoPanToContainmentFacility)
        {
            AutoPan(inGame);
            return;
        }

        if (m_Target != null && !m_Target.SceneObject.IsDestroyed) Track(state == EGameState.Running);
    }

    private void AutoPan(bool inGame)
    {
        var local = m_Transform.LocalPosition;
        m_Transform.LocalPosition = new Vector3(local.X + m_fAutoPanSpeed * Time.DeltaTime, local.Y, local.Z);
        if (m_ContainmentFacility == null) return;

        float facilityX = m_ContainmentFacility.Transform.Position.X;
        float ownX = m_Transform.Position.X;
        if (m_bAutoPanToStartPosition && facilityX > ownX - m_fContainmentFacilityWidth)
        {
            if (inGame) m_bAutoPanToContainmentFacility = true;
            else m_bReadyToStartGame = true;
            m_bAutoPanToStartPosition = false;
        }
        if (m_bAutoPanToContainmentFacility && facilityX > ownX)
        {
            m_bAutoPanToContainmentFacility = false;
            m_ContainmentFacility.PlayStartSequence();
        }
    }

    private void Track(bool running)
    {
        var own = m_Transform.Position;
        float x = own.X;
        var cam = EngineCamera.Main;
        if (running && cam != null)
        {
            var viewport = cam.WorldToViewportPoint(m_Target!.Position);
            viewport.X += m_fv2ViewportOffset.X;
            float ahead = cam.ViewportToWorldPoint(viewport).X;
            // never backward: a sheep that falls behind does not pull the view back
            if (x < ahead) x = ahead;
        }
        m_Transform.Position = new Vector3(x, own.Y + m_fv2ViewportOffset.Y, own.Z);
    }
}
