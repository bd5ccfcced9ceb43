namespace FlockDash.Game.TouchInput;

/// <summary>
/// The lead's recent track, oldest sample first and newest last, that the followers replay by
/// distance. All samples are made once, up front, and cycle between the spare pool and the
/// recorded track, so recording never allocates during play.
/// </summary>
public sealed class InputDataBuffer
{
    // spare samples: taken from the front, given back at the end in their order
    private readonly Queue<InputData> m_InputDataPool;

    // recorded samples as a ring: m_nOldest is the oldest, m_nCount of them follow it
    private readonly InputData[] m_InputDataBuffer;
    private int m_nOldest;
    private int m_nCount;

    public InputDataBuffer(int nBufferSize)
    {
        if (nBufferSize < 1) nBufferSize = 1;
        m_InputDataPool = new Queue<InputData>(nBufferSize);
        m_InputDataBuffer = new InputData[nBufferSize];
        for (int i = 0; i < nBufferSize; i++) m_InputDataPool.Enqueue(new InputData());
    }

    /// <summary>Number of recorded samples.</summary>
    public int Count => m_nCount;

    /// <summary>Number of spare samples.</summary>
    public int PoolCount => m_InputDataPool.Count;

    /// <summary>The recorded sample at an index, 0 being the oldest.</summary>
    public InputData this[int nIndex]
    {
        get
        {
            if ((uint)nIndex >= (uint)m_nCount) throw new ArgumentOutOfRangeException(nameof(nIndex), nIndex, $"{m_nCount} samples recorded");
            return m_InputDataBuffer[Slot(nIndex)];
        }
    }

    /// <summary>Records a copy of <paramref name="data"/> as the newest sample.</summary>
    public void AddInputData(InputData data)
    {
        InputData sample;
        if (m_InputDataPool.Count > 0)
        {
            sample = m_InputDataPool.Dequeue();
        }
        else
        {
            // Every sample is recorded: the track is longer than any flock needs, so the
            // oldest sample is the one nobody can still be looking for. Reuse it.
            sample = m_InputDataBuffer[m_nOldest];
            m_nOldest = (m_nOldest + 1) % m_InputDataBuffer.Length;
            m_nCount--;
        }
        sample.CopyFrom(data);
        m_InputDataBuffer[Slot(m_nCount)] = sample;
        m_nCount++;
    }

    /// <summary>The newest sample, or null when nothing is recorded.</summary>
    public InputData? GetLeadSheepInputData() => m_nCount == 0 ? null : m_InputDataBuffer[Slot(m_nCount - 1)];

    /// <summary>
    /// The first sample, walking back from the newest, that lies at least <paramref name="fDistance"/>
    /// behind the newest along x (summing the x steps between neighbours); the newest itself for
    /// a distance of 0 or less; null when even the oldest is not that far back.
    /// </summary>
    public InputData? GetInputDataForDistance(float fDistance)
    {
        if (m_nCount == 0) return null;
        int newest = m_nCount - 1;
        InputData newer = m_InputDataBuffer[Slot(newest)];
        if (fDistance <= 0f) return newer;
        float fCovered = 0f;
        for (int i = newest - 1; i >= 0; i--)
        {
            InputData older = m_InputDataBuffer[Slot(i)];
            fCovered += newer.m_fv3Position.X - older.m_fv3Position.X;
            if (fCovered >= fDistance) return older;
            newer = older;
        }
        return null;
    }

    /// <summary>Gives <paramref name="data"/> and every older sample back to the pool; nothing when it is not recorded.</summary>
    public void RemoveObsoleteData(InputData data)
    {
        // the sample asked for is the one the last sheep replays, near the old end: search from there
        int found = -1;
        for (int i = 0; i < m_nCount; i++)
        {
            if (ReferenceEquals(m_InputDataBuffer[Slot(i)], data)) { found = i; break; }
        }
        if (found < 0) return;
        RemoveOldest(found + 1);
    }

    /// <summary>Gives every recorded sample back to the pool.</summary>
    public void Clear() => RemoveOldest(m_nCount);

    private void RemoveOldest(int nSamples)
    {
        for (int i = 0; i < nSamples; i++)
        {
            int slot = m_nOldest;
            m_InputDataPool.Enqueue(m_InputDataBuffer[slot]);
            m_InputDataBuffer[slot] = null!;
            m_nOldest = (m_nOldest + 1) % m_InputDataBuffer.Length;
        }
        m_nCount -= nSamples;
        if (m_nCount == 0) m_nOldest = 0;
    }

    private int Slot(int nIndex) => (m_nOldest + nIndex) % m_InputDataBuffer.Length;
}
