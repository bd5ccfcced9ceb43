using FlockDash.Game.Core;
using FlockDash.Game.Level;

namespace FlockDash.Game.Player;

/// <summary>
/// The sheep's feet: every frame two short rays go straight down. The first, from the ground
/// collider, looks for a hazard (a collider tagged "Hazard" on the obstacle layer) and reports it
/// as a hit; otherwise the second, from the probe itself, decides whether the sheep stands on
/// anything it can jump from.
/// </summary>
public sealed class PlayerGroundCollisionController : Behaviour
{
    private const string HazardTag = "Hazard";

    public PlayerController? m_Player;
    public CircleCollider2D? m_CircleCollider;
    public float m_RaycastDistance = 1.4f;
    public int jumpableLayerMask;

    private Transform? m_CircleColliderTransform;
    private bool m_bIsEnabled;
    private int m_nObstacleLayerMask;

    public bool IsEnabled => m_bIsEnabled;

    public void Enable() => m_bIsEnabled = true;

    public void Disable() => m_bIsEnabled = false;

    public void Enable(bool bEnable) => m_bIsEnabled = bEnable;

    protected override void Start()
    {
        jumpableLayerMask = LayerMask.GetMask("Obstacle", "Floor", "Platform", "Ramp");
        m_nObstacleLayerMask = LayerMask.GetMask("Obstacle");
        m_CircleColliderTransform = m_CircleCollider?.Transform;
        if (m_Player != null) m_Player.InputData.m_bIsGrounded = !m_Player.InputData.m_bIsJumping;
    }

    protected override void Update()
    {
        if (!m_bIsEnabled || m_Player == null) return;

        if (m_CircleCollider != null && m_CircleColliderTransform != null)
        {
            var from = m_CircleColliderTransform.Position2 + m_CircleCollider.Offset;
            var hazard = Physics2D.Raycast(from, -Vector2.UnitY, m_RaycastDistance, m_nObstacleLayerMask);
            var hazardCollider = hazard.Collider;
            if (hazardCollider != null && hazardCollider.SceneObject.CompareTag(HazardTag))
            {
                GameManager.Instance?.OnPlayerHitObstacle(ObstacleOf(hazardCollider));
                return;
            }
        }

        var ground = Physics2D.Raycast(Transform.Position2, -Vector2.UnitY, m_RaycastDistance, jumpableLayerMask);
        m_Player.InputData.m_bIsGrounded = ground.Collider != null && !m_Player.InputData.m_bIsJumping;
    }

    // The road's obstacle component on the hazard's object or above it.
    private static Obstacle? ObstacleOf(Collider2D collider) => collider.GetComponentInParent<Obstacle>();
}
