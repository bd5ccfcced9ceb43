namespace FlockDash.Game.Scenery;

/// <summary>
/// A self-contained effect instanced through the audio manager's pooled instancing (an obstacle's
/// break-up): it plays each time it comes out of the pool and gives itself back once its longest
/// particles have lived their time.
/// </summary>
public sealed class PooledParticleEffect : Behaviour
{
    public ParticleSystem? m_ParticleSystem;
    public string m_SortingLayer = "Debris";

    private Action? _end;
    private DelayedCall? _endCall;

    protected override void Awake()
    {
        m_ParticleSystem ??= GetComponent<ParticleSystem>();
        if (m_ParticleSystem == null) Component.Destroy(this);
        // made as the effect is readied, so that its first use during play makes nothing
        _end = End;
        _endCall = DelayedCall.Unscheduled();
    }

    // Pooled instancing runs Start again at every hand-out, so each use plays. The call that gives
    // the effect back is this effect's own from the last use, scheduled again.
    protected override void Start()
    {
        if (m_ParticleSystem == null) return;
        var renderer = m_ParticleSystem.SceneObject.GetComponent<ParticleSystemRenderer>();
        if (renderer != null) renderer.SortingLayerName = m_SortingLayer;
        m_ParticleSystem.Play();
        _end ??= End;
        _endCall = Invoke(_end, m_ParticleSystem.StartLifetime.Max, _endCall);
    }

    public void End() => AudioManager.Current.DestroyPooled(SceneObject);
}
