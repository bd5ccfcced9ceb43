namespace FlockDash.Game.Scenery;

/// <summary>
/// A flickering electric line along the van's grabbing arm: evenly spaced points at random heights
/// inside the bolt's box, re-shaped every few hundredths of a second.
/// </summary>
public sealed class CheapLightning : Behaviour
{
    public int m_NumPoints = 5;
    public Vector2 m_Size = new(4f, 0.4f);
    public ParticleSystem? m_ParticleSystem;
    public float m_Frequency = 0.05f;
    public Vector2 m_Extents;
    public LineRenderer? m_LineRenderer;

    private Action? _changePoints;

    protected override void Awake() => m_Extents = m_Size / 2f;

    protected override void Start()
    {
        m_LineRenderer = GetComponent<LineRenderer>();
        if (m_LineRenderer == null)
        {
            Log.Error($"CheapLightning: no line renderer on '{SceneObject.Name}' - check setup!");
            return;
        }
        m_LineRenderer.PositionCount = m_NumPoints;
        m_LineRenderer.SortingLayerName = "Gorvin";
        var sparks = m_ParticleSystem?.SceneObject.GetComponent<ParticleSystemRenderer>();
        if (sparks != null) sparks.SortingLayerName = "Gorvin";
        _changePoints ??= ChangePoints;
        ChangePoints();
        InvokeRepeating(_changePoints, m_Frequency, m_Frequency);
    }

    /// <summary>The arm calls this as it stretches; 0 collapses the bolt to a point.</summary>
    public void SetSize(float length)
    {
        m_Size.X = length;
        m_Extents.X = length / 2f;
        m_Extents.Y = m_Size.Y / 2f;
    }

    public void ChangePoints()
    {
        if (m_LineRenderer == null) return;
        // a single point has no spacing to divide into
        float step = m_NumPoints > 1 ? m_Size.X / (m_NumPoints - 1) : 0f;
        for (int i = 0; i < m_NumPoints; i++)
            m_LineRenderer.SetPosition(i, new Vector3(step * i, Random.Range(-m_Extents.Y, m_Extents.Y), 0f));
    }
}
