using FlockDash.Game.Chaser;
using FlockDash.Game.Core;

namespace FlockDash.Game.Camera;

/// <summary>
/// The run's minimal form of the camera target: it follows the tracked sheep's x plus a fixed
/// lead while the game runs (never moving back), and its pan onto the containment building
/// reaches the building at once. The camera issue replaces it with the viewport offset and the
/// automatic pans.
/// </summary>
public sealed class CameraTarget : Behaviour
{
    // world units per viewport width until the camera issue measures the real view
    private const float ViewportWidthUnits = 17.8f;

    public ContainmentController? m_ContainmentFacility;
    private Transform? m_Target;
    private Vector2 m_fv2ViewportOffset;
    private Vector2 m_fv2ViewportOffsetPrevRun;
    private bool m_bAutoPanToStartPosition;
    private bool m_bAutoPanToContainmentFacility;

    public Transform? Target => m_Target;
    public Vector2 ViewportOffset => m_fv2ViewportOffset;
    public bool IsTrackingForward => !m_bAutoPanToStartPosition && !m_bAutoPanToContainmentFacility;
    public bool IsTrackingBackward => m_bAutoPanToStartPosition || m_bAutoPanToContainmentFacility;

    public void SetTarget(Transform? targetTransform) => m_Target = targetTransform;

    public void SetViewportOffset(float fViewportOffsetX, float fViewportOffsetY) => m_fv2ViewportOffset = new Vector2(fViewportOffsetX, fViewportOffsetY);

    public void AutoPanToStartPosition() => m_bAutoPanToStartPosition = true;

    public void AutoPanToContainmentFacility() => m_bAutoPanToContainmentFacility = true;

    public void StopAutoPan()
    {
        m_bAutoPanToStartPosition = false;
        m_bAutoPanToContainmentFacility = false;
    }

    public void AutoStartAfterAd()
    {
        StopAutoPan();
        m_ContainmentFacility?.StartGameAfterExplosition();
    }

    public void CachePreviousRunPosition()
    {
        var cam = SceneObject.FindWithTag("MainCamera");
        if (cam != null) m_fv2ViewportOffsetPrevRun = new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y);
    }

    public Vector2 GetPreviousRunPosition() => m_fv2ViewportOffsetPrevRun;

    protected override void Update()
    {
        if (IsTrackingBackward)
        {
            m_bAutoPanToStartPosition = false;
            if (m_bAutoPanToContainmentFacility && m_ContainmentFacility != null)
            {
                m_bAutoPanToContainmentFacility = false;
                var at = m_ContainmentFacility.Transform.Position;
                Transform.Position = new Vector3(at.X, Transform.Position.Y, Transform.Position.Z);
                m_ContainmentFacility.PlayStartSequence();
            }
            return;
        }
        if (m_Target == null || GameManager.Instance?.IsGameRunning() != true) return;
        float ahead = m_Target.Position.X + m_fv2ViewportOffset.X * ViewportWidthUnits;
        if (Transform.Position.X < ahead) Transform.Position = new Vector3(ahead, Transform.Position.Y, Transform.Position.Z);
    }
}
