namespace FlockDash.Game.Scenery;

/// <summary>
/// One pooled particle effect (the grass burst, an obstacle's dust). It tells its pool through the
/// completion callback once the system has finished: idle → handed out → playing → finished → idle.
/// </summary>
public sealed class ParticleBase : Behaviour
{
    public ParticleSystem? m_ParticleSystem;
    public bool m_bIsPlaying;
    public bool m_bIsPaused;
    public Action<ParticleBase>? m_OnCompleteCallback;
    private Transform m_Transform = null!;

    public ParticleSystem? ParticleSystem { get => m_ParticleSystem; set => m_ParticleSystem = value; }
    public bool IsPlaying => m_bIsPlaying;

    protected override void Awake() => m_Transform = base.Transform;

    /// <summary>The texture the particles are drawn with; none clears it.</summary>
    public void SetSprite(Sprite? sprite)
    {
        var renderer = m_ParticleSystem?.SceneObject.GetComponent<ParticleSystemRenderer>();
        renderer?.SetTexture(sprite);
    }

    public void RegisterCallback(Action<ParticleBase>? callback) => m_OnCompleteCallback = callback;

    /// <summary>Starts the effect from the beginning, even when it is still playing.</summary>
    public void Play()
    {
        m_bIsPlaying = true;
        m_bIsPaused = false;
        if (m_ParticleSystem == null) return;
        m_ParticleSystem.Stop(withChildren: true);
        m_ParticleSystem.Play(withChildren: true);
    }

    public void Stop()
    {
        m_bIsPlaying = false;
        m_bIsPaused = false;
        m_ParticleSystem?.Stop(withChildren: true);
    }

    /// <summary>Finishes at once and tells the owner.</summary>
    public void OnComplete()
    {
        m_bIsPlaying = false;
        m_bIsPaused = false;
        m_OnCompleteCallback?.Invoke(this);
    }

    protected override void Update()
    {
        if (m_bIsPlaying && (m_ParticleSystem == null || !m_ParticleSystem.IsAlive(withChildren: false))) OnComplete();
    }
}
