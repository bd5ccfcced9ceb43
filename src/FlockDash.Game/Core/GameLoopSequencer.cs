namespace FlockDash.Game.Core;

/// <summary>
/// Calls registered <see cref="SequentialBehaviour"/>s in a fixed order: once per frame with the
/// frame time and once per physics step with the step time. There is no unregistering. Members
/// appended during a pass are called in that same pass.
/// </summary>
public sealed class GameLoopSequencer : SceneSingleton<GameLoopSequencer>
{
    private List<SequentialBehaviour> m_UpdateSequence = null!;
    private List<SequentialBehaviour> m_FixedUpdateSequence = null!;

    public IReadOnlyList<SequentialBehaviour> UpdateSequence => m_UpdateSequence;
    public IReadOnlyList<SequentialBehaviour> FixedUpdateSequence => m_FixedUpdateSequence;

    protected override void Awake()
    {
        m_UpdateSequence = new List<SequentialBehaviour>();
        m_FixedUpdateSequence = new List<SequentialBehaviour>();
    }

    public void RegisterForSequencedEvents(SequentialBehaviour smb, ESequencedEvent eEventFlag)
    {
        if ((eEventFlag & ESequencedEvent.PhysicsStep) != 0) RegisterForFixedUpdate(smb);
        if ((eEventFlag & ESequencedEvent.Frame) != 0) RegisterForUpdate(smb);
    }

    public void RegisterForUpdate(SequentialBehaviour smb)
    {
        if (m_UpdateSequence.Contains(smb))
        {
            Log.Error($"GameLoopSequencer: the update queue already contains {smb.GetType().Name} on '{smb.Name}'");
            return;
        }
        m_UpdateSequence.Add(smb);
    }

    public void RegisterForFixedUpdate(SequentialBehaviour smb)
    {
        if (m_FixedUpdateSequence.Contains(smb))
        {
            Log.Error($"GameLoopSequencer: the fixed-update queue already contains {smb.GetType().Name} on '{smb.Name}'");
            return;
        }
        m_FixedUpdateSequence.Add(smb);
    }

    protected override void Update()
    {
        float fDeltaTime = Time.DeltaTime;
        for (int i = 0; i < m_UpdateSequence.Count; i++) m_UpdateSequence[i].SequentialUpdate(fDeltaTime);
    }

    protected override void FixedUpdate()
    {
        float fDeltaTime = Time.FixedDeltaTime;
        for (int i = 0; i < m_FixedUpdateSequence.Count; i++) m_FixedUpdateSequence[i].SequentialFixedUpdate(fDeltaTime);
    }
}
