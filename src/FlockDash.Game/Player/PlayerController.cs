using FlockDash.Game.Core;
using FlockDash.Game.TouchInput;

namespace FlockDash.Game.Player;

/// <summary>
/// Stand-in for the sheep until the sheep's own controller lands from the flock work: it carries
/// the roles, switches and life events the game core uses, on a rigid body without poses, sounds
/// or moves. The flock work replaces this file.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public SpriteRenderer? m_SpriteRenderer;
    public float m_fTargetChaseVariance;
    public string m_SheepDeathSound = "";
    public string m_SheepJumpSound = "";
    public float m_fMaxTapJumpHeight;
    public float m_fMaxHighJumpHeight;
    public float m_fSpeed = 10f;
    private InputData m_InputData = new();
    private RigidBody2D? m_RigidBody;
    private bool m_bIsPlayer;
    private bool m_bIsHit;
    private int m_nSortOrder;

    public string SheepDeathSound { get => m_SheepDeathSound; set => m_SheepDeathSound = value; }
    public string SheepJumpSound { get => m_SheepJumpSound; set => m_SheepJumpSound = value; }
    public float MaxTapJumpHeight { get => m_fMaxTapJumpHeight; set => m_fMaxTapJumpHeight = value; }
    public float MaxHighJumpHeight { get => m_fMaxHighJumpHeight; set => m_fMaxHighJumpHeight = value; }
    public float Speed { get => m_fSpeed; set => m_fSpeed = value; }
    public bool IsHit { get => m_bIsHit; set => m_bIsHit = value; }
    public bool IsPlayer => m_bIsPlayer;
    public float TargetChaseVariance => m_fTargetChaseVariance;
    public InputData InputData => m_InputData;
    public RigidBody2D? RigidBody => m_RigidBody;
    public SpriteRenderer? SpriteRenderer => m_SpriteRenderer;

    public int SortOrder
    {
        get => m_SpriteRenderer?.SortingOrder ?? m_nSortOrder;
        set
        {
            m_nSortOrder = value;
            if (m_SpriteRenderer != null) m_SpriteRenderer.SortingOrder = value;
        }
    }

    protected override void Awake()
    {
        m_InputData = new InputData();
        m_RigidBody = GetComponent<RigidBody2D>();
    }

    public bool DoTapJump() => false;
    public bool DoHighJump() => false;
    public bool DoDuck() => false;
    public void OnDuckComplete() { }
    public void OnBoostStarted() => m_InputData.m_bIsBoosting = true;
    public void OnBoostComplete() => m_InputData.m_bIsBoosting = false;

    public void SetAsPlayer(bool bIsPlayer)
    {
        m_bIsPlayer = bIsPlayer;
        m_InputData.Reset();
    }

    public void EnableGroundCollision() { }
    public void DisableGroundCollision() { }
    public void EnableBodyCollider(bool bEnable) { }
    public void PlayRunAnim(bool overrideAnim) { }

    public void OnHitObstruction() => m_bIsHit = true;

    public void OnCaptured()
    {
        m_InputData.Reset();
        SceneObject.SetActive(false);
        if (m_SpriteRenderer != null) m_SpriteRenderer.Enabled = false;
    }

    public void OnReleased()
    {
        m_InputData.Reset();
        SceneObject.SetActive(true);
        if (m_SpriteRenderer != null) m_SpriteRenderer.Enabled = true;
        Enabled = true;
    }

    public void PlayDeathSound() { }
    public void SetIsElectricuted(bool bSet) { }
}
