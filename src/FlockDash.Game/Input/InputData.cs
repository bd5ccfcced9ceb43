namespace FlockDash.Game.TouchInput;

/// <summary>
/// One sample of a sheep's state: where it was, the frame time and what it was doing. The lead's
/// own sample is its live state; a follower's is the last sample of the lead it replayed.
/// </summary>
public sealed class InputData
{
    public Vector3 m_fv3Position;
    public float m_fDeltaTime;
    public bool m_bIsGrounded;
    public bool m_bIsJumping;
    public bool m_bIsDucking;
    public bool m_bIsFalling;
    public bool m_bIsBoosting;

    public Vector3 Position { get => m_fv3Position; set => m_fv3Position = value; }
    public float DeltaTime { get => m_fDeltaTime; set => m_fDeltaTime = value; }
    public bool IsGrounded { get => m_bIsGrounded; set => m_bIsGrounded = value; }
    public bool IsJumping { get => m_bIsJumping; set => m_bIsJumping = value; }
    public bool IsDucking { get => m_bIsDucking; set => m_bIsDucking = value; }
    public bool IsFalling { get => m_bIsFalling; set => m_bIsFalling = value; }
    public bool IsBoosting { get => m_bIsBoosting; set => m_bIsBoosting = value; }

    public void CopyFrom(InputData source)
    {
        m_fv3Position = source.m_fv3Position;
        m_fDeltaTime = source.m_fDeltaTime;
        m_bIsGrounded = source.m_bIsGrounded;
        m_bIsJumping = source.m_bIsJumping;
        m_bIsDucking = source.m_bIsDucking;
        m_bIsFalling = source.m_bIsFalling;
        m_bIsBoosting = source.m_bIsBoosting;
    }

    public void Reset()
    {
        m_fv3Position = Vector3.Zero;
        m_fDeltaTime = 0f;
        m_bIsGrounded = false;
        m_bIsJumping = false;
        m_bIsDucking = false;
        m_bIsFalling = false;
        m_bIsBoosting = false;
    }
}
