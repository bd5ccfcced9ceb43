using FlockDash.Game.Core;

namespace FlockDash.Game.Level;

/// <summary>
/// Decides what the road holds, one slot at a time. Whether a slot gets a block depends only on the
/// number of empty slots before it (the level's gap percentages); which block type it gets is a
/// weighted draw from the level's transition row of the previous type, so the road is a first-order
/// Markov chain over block types. Ground slots may open a mid-air section, whose slots are filled
/// above the ground ones until a draw places nothing. Grass goes onto some obstacles and some empty
/// ground slots.
/// </summary>
public sealed class PCGManager : Behaviour
{
    private const int GapBeforeFreshRow = 3;

    public string m_CollectableLayer = "Obstacles";
    public StuffFactory? m_StuffFactory;
    public PoolManager? m_PoolManager;
    public PhysicsMaterial2D? m_SlippyMaterial;
    public bool m_bIsMidAirSection;
    public bool m_bIsPCGEnabled;
    public float[] m_BlockWeightingSumList = new float[(int)EBlockType.Max];
    public float[] m_MidAirBlockWeightingSumList = new float[(int)EMidAirBlockType.Max];
    public EBlockType m_PreviousBlockType = EBlockType.None;
    public EMidAirBlockType m_PreviousMidAirBlockType = EMidAirBlockType.None;
    public int m_nNumTilesSinceLastBlock;
    public int m_nNumTilesSinceLastMidAirBlock;
    public DifficultyRampingController m_DifficultyRampingController = null!;
    public BlockAppearanceStats? m_CurrentGroundBlockAppearanceStats;
    public BlockGenerationStats? m_CurrentGroundBlockGenerationStats;
    public BlockAppearanceStats? m_CurrentMidAirBlockAppearanceStats;
    public MidAirBlockGenerationStats? m_CurrentMidAirBlockGenerationStats;
    public CollectableAppearanceStats? m_CurrentCollectableAppearanceStats;
    public GameStats? m_GameStats;
    public GameRefs? m_GameRefs;

    private EventDelegate? _onGameEvent;

    public bool IsPCGEnabled => m_bIsPCGEnabled;
    public bool IsMidAirSection => m_bIsMidAirSection;

    protected override void Awake()
    {
        // a scene that sets the records itself (the tests do) does not need the game manager for them
        if (m_GameStats == null || m_GameRefs == null)
        {
            var gm = GameManager.Instance;
            m_GameStats ??= gm?.GameStats;
            m_GameRefs ??= gm?.GameRefs;
        }
        m_DifficultyRampingController = new DifficultyRampingController();
        SetPCGStats(0);
        m_CurrentCollectableAppearanceStats = m_GameRefs?.m_InGameCollectableAppearanceStats;
        InitialiseWeightingSums();
        _onGameEvent = OnGameEvent;
        EventManager.OnGameEvent += _onGameEvent;
    }

    protected override void OnDestroy()
    {
        if (_onGameEvent != null) EventManager.OnGameEvent -= _onGameEvent;
    }

    /// <summary>Selects a difficulty level; a level past the last entry uses the last one.</summary>
    public void SetPCGStats(int difficulty)
    {
        var levels = m_GameRefs?.m_DifficultyLevels;
        if (levels == null || levels.Length == 0)
        {
            Log.WarningOnce("pcglevels", "PCGManager: no difficulty levels in GameRefs - check setup!");
            return;
        }
        int index = difficulty < levels.Length ? Math.Max(0, difficulty) : levels.Length - 1;
        var level = levels[index];
        m_CurrentGroundBlockAppearanceStats = level?.m_InGameGroundBlockAppearanceStats;
        m_CurrentGroundBlockGenerationStats = level?.m_InGameGroundBlockGenerationStats;
        m_CurrentMidAirBlockAppearanceStats = level?.m_InGameMidAirBlockAppearanceStats;
        m_CurrentMidAirBlockGenerationStats = level?.m_InGameMidAirBlockGenerationStats;
        InitialiseWeightingSums();
    }

    /// <summary>A fresh run: both previous types back to Empty and the difficulty factor back to 1.</summary>
    public void InitialiseLevel()
    {
        m_PreviousBlockType = EBlockType.Empty;
        m_PreviousMidAirBlockType = EMidAirBlockType.Empty;
        m_DifficultyRampingController.Reset();
    }

    /// <summary>The row totals of the current tables, computed once per level change.</summary>
    public void InitialiseWeightingSums()
    {
        var ground = m_CurrentGroundBlockGenerationStats?.m_BlockGenerationList;
        for (int r = 0; r < m_BlockWeightingSumList.Length; r++) m_BlockWeightingSumList[r] = RowSum(ground, r, (int)EBlockType.Max);
        var midAir = m_CurrentMidAirBlockGenerationStats?.m_MidAirBlockGenerationList;
        for (int r = 0; r < m_MidAirBlockWeightingSumList.Length; r++) m_MidAirBlockWeightingSumList[r] = RowSum(midAir, r, (int)EMidAirBlockType.Max);
    }

    private static float RowSum(BlockGenerationRow[]? rows, int row, int columns)
    {
        if (rows == null || row >= rows.Length || rows[row]?.m_BlockGenerationValues == null) return 0f;
        var values = rows[row].m_BlockGenerationValues;
        float sum = 0f;
        for (int c = 0; c < columns && c < values.Length; c++) sum += values[c];
        return sum;
    }

    public void OnGameEvent(EGameEventId eGameEventId)
    {
        if (eGameEventId == EGameEventId.PCGEnabled) OnEnablePCG();
        else if (eGameEventId == EGameEventId.PCGDisabled) OnDisablePCG();
    }

    public void OnEnablePCG() => m_bIsPCGEnabled = true;

    /// <summary>Generation off; an open mid-air section closes and stays closed when generation comes back.</summary>
    public void OnDisablePCG()
    {
        m_bIsMidAirSection = false;
        m_bIsPCGEnabled = false;
    }

    protected override void Update()
    {
        if (m_bIsPCGEnabled) m_DifficultyRampingController.UpdateTimer(Time.DeltaTime);
    }

    /// <summary>
    /// A percentage of exactly 100 always places and exactly 0 never does; anything between is
    /// scaled by the difficulty factor and compared with a draw from [0, 100].
    /// </summary>
    public bool IsBlockPlaced(BlockAppearanceStats? appearanceStats, int nGapSize)
    {
        if (appearanceStats == null) return false;
        var list = appearanceStats.m_PercentageList;
        float p = list != null && nGapSize < list.Length ? list[nGapSize] : appearanceStats.m_DefaultPercentage;
        if (p == 100f) return true;
        if (p == 0f) return false;
        return Random.Range(0f, 100f) < m_DifficultyRampingController.GetPercentage(p);
    }

    /// <summary>
    /// Fills the ground slot whose left edge is at fv3Position: nothing, one obstacle, or the opening
    /// of a mid-air section. False, with nothing changed, while generation is off.
    /// </summary>
    public bool PlaceBlockAtPosition(Vector3 fv3Position, out BlockBase? block_OUT)
    {
        block_OUT = null;
        if (!m_bIsPCGEnabled) return false;

        if (IsBlockPlaced(m_CurrentGroundBlockAppearanceStats, m_nNumTilesSinceLastBlock))
        {
            var eBlockType = GetRandomBlock();
            if (eBlockType == EBlockType.MidAirStart)
            {
                m_nNumTilesSinceLastMidAirBlock = 0;
                m_bIsMidAirSection = true;
                m_PreviousBlockType = EBlockType.MidAirStart;
            }
            else block_OUT = PlaceGroundObstacle(eBlockType, fv3Position);
        }
        else m_nNumTilesSinceLastBlock++;

        // after three empty slots in a row the chain starts again from the Empty row
        if (m_nNumTilesSinceLastBlock >= GapBeforeFreshRow) m_PreviousBlockType = EBlockType.Empty;
        return true;
    }

    /// <summary>
    /// Fills one mid-air slot: one obstacle, or nothing, which closes the section. The first slot
    /// after a MidAirStart always gets a block. False while generation is off or no section is open.
    /// </summary>
    public bool PlaceMidAirBlockAtPosition(Vector3 fv3Position, out BlockBase? block_OUT)
    {
        block_OUT = null;
        if (!m_bIsPCGEnabled || !m_bIsMidAirSection) return false;

        bool placeBlock = IsBlockPlaced(m_CurrentMidAirBlockAppearanceStats, m_nNumTilesSinceLastMidAirBlock);
        if (m_PreviousBlockType == EBlockType.MidAirStart)
        {
            m_PreviousBlockType = EBlockType.Empty;
            placeBlock = true;
        }

        if (placeBlock)
        {
            var eMidAirBlockType = GetRandomMidAirBlock();
            var stats = m_StuffFactory?.GetRandomMidAirBlock(eMidAirBlockType);
            Obstacle? obstacle = null;
            if (stats != null)
            {
                m_nNumTilesSinceLastMidAirBlock = 0;
                obstacle = PlaceObstacle(stats, fv3Position);
            }
            if (obstacle != null)
            {
                m_PreviousMidAirBlockType = eMidAirBlockType;
                m_nNumTilesSinceLastMidAirBlock = 0;
                if (IsMidAirCollectablePlaced(eMidAirBlockType)) AddCollectablesForObstacle(obstacle);
                block_OUT = obstacle;
            }
            // drawing Empty or MidAirEnd ends the section; so does an empty list or a dry pool
            else m_bIsMidAirSection = false;
        }
        else m_nNumTilesSinceLastMidAirBlock++;

        if (m_nNumTilesSinceLastMidAirBlock > 0) m_PreviousMidAirBlockType = EMidAirBlockType.Empty;
        return true;
    }

    /// <summary>The next ground type from the previous type's row; -1 (as a type) when the row yields none.</summary>
    public EBlockType GetRandomBlock()
    {
        var rows = m_CurrentGroundBlockGenerationStats?.m_BlockGenerationList;
        int row = RowOf((int)m_PreviousBlockType, (int)EBlockType.Max);
        if (rows == null || row >= rows.Length || rows[row] == null) return (EBlockType)(-1);
        return (EBlockType)RandomRoulette.RandomIndex(rows[row].m_BlockGenerationValues, m_BlockWeightingSumList[row]);
    }

    public EMidAirBlockType GetRandomMidAirBlock()
    {
        var rows = m_CurrentMidAirBlockGenerationStats?.m_MidAirBlockGenerationList;
        int row = RowOf((int)m_PreviousMidAirBlockType, (int)EMidAirBlockType.Max);
        if (rows == null || row >= rows.Length || rows[row] == null) return (EMidAirBlockType)(-1);
        return (EMidAirBlockType)RandomRoulette.RandomIndex(rows[row].m_BlockGenerationValues, m_MidAirBlockWeightingSumList[row]);
    }

    // The None values mark "no run yet"; a slot asked for before the run is set up reads the Empty row.
    private static int RowOf(int previous, int rows) => previous >= 0 && previous < rows ? previous : 0;

    private Obstacle? PlaceGroundObstacle(EBlockType eBlockType, Vector3 fv3Position)
    {
        var stats = m_StuffFactory?.GetRandomObstacle(eBlockType);
        if (stats == null) return null;
        var obstacle = PlaceObstacle(stats, fv3Position);
        if (obstacle == null) return null;
        m_PreviousBlockType = eBlockType;
        m_nNumTilesSinceLastBlock = 0;
        if (IsCollectablePlaced(eBlockType)) AddCollectablesForObstacle(obstacle);
        return obstacle;
    }

    private Obstacle? PlaceObstacle(ObstacleStats stats, Vector3 fv3Position)
    {
        var obstacle = m_PoolManager?.GetObstacle(stats);
        if (obstacle == null) return null;
        obstacle.Spawn(stats, fv3Position, m_SlippyMaterial);
        return obstacle;
    }

    /// <summary>The grass chance of a ground slot by what it holds; hazards never carry grass.</summary>
    public bool IsCollectablePlaced(EBlockType eBlockType)
    {
        var c = m_CurrentCollectableAppearanceStats;
        if (c == null) return false;
        float chance;
        switch (eBlockType)
        {
            case EBlockType.Empty: chance = c.m_GroundAppearance; break;
            case EBlockType.SingleBlock:
            case EBlockType.LongDouble:
            case EBlockType.HighDouble: chance = c.m_ObstacleAppearance; break;
            case EBlockType.SingleDuck:
            case EBlockType.SingleRamp:
            case EBlockType.CarSection: chance = c.m_JumpPathAppearance; break;
            default: return false;
        }
        return Random.Range(0f, 100f) < chance;
    }

    public bool IsMidAirCollectablePlaced(EMidAirBlockType eMidAirBlockType)
    {
        var c = m_CurrentCollectableAppearanceStats;
        if (c == null) return false;
        if (eMidAirBlockType != EMidAirBlockType.MidAirSingle && eMidAirBlockType != EMidAirBlockType.MidAirDouble) return false;
        return Random.Range(0f, 100f) < c.m_MidAirBlockAppearance;
    }

    /// <summary>
    /// Puts grass onto an obstacle: along its arrangement when it has one (stopping when the pool runs
    /// dry), otherwise one tuft just above the top of its collider.
    /// </summary>
    public void AddCollectablesForObstacle(Obstacle obstacle)
    {
        var template = m_StuffFactory?.GetRandomCollectable();
        if (template == null || m_PoolManager == null) return;

        var points = obstacle.CollectableAttachPointList;
        if (points.Count > 0)
        {
            for (int i = 0; i < points.Count; i++)
            {
                var collectable = m_PoolManager.GetCollectable(template);
                if (collectable == null) return;
                template.m_SortingLevel = m_CollectableLayer;
                collectable.Spawn(template, obstacle, new Vector3(points[i].X, points[i].Y, 0f), m_SlippyMaterial);
            }
            return;
        }

        var collider = obstacle.Stats.m_Collider;
        if (collider == null) return;
        var single = m_PoolManager.GetCollectable(template);
        if (single == null) return;
        template.m_SortingLevel = m_CollectableLayer;
        float top = ColliderTop(collider);
        float offset = m_GameStats?.m_CollectableOffsetLow ?? 0f;
        single.Spawn(template, obstacle, new Vector3(0f, top + offset, 0f), m_SlippyMaterial);
    }

    // The top of a template's collider measured from the template's own origin, which is where the
    // obstacle's position sits once it is spawned.
    private static float ColliderTop(Collider2D collider)
    {
        switch (collider)
        {
            case BoxCollider2D box:
                return box.Offset.Y + box.Size.Y / 2f;
            case EdgeCollider2D edge when edge.PointCount > 0:
                // point by point: the points array is handed out as a copy
                float top = float.MinValue;
                for (int i = 0; i < edge.PointCount; i++) top = Math.Max(top, edge.GetPoint(i).Y);
                return edge.Offset.Y + top;
            case CircleCollider2D circle:
                return circle.Offset.Y + circle.Radius;
            default:
                return collider.Offset.Y;
        }
    }

    /// <summary>Perhaps a tuft of grass on a ground slot that stayed empty.</summary>
    public void PlaceCollectableAtPosition(Vector3 fv3Position)
    {
        if (IsCollectablePlaced(EBlockType.Empty)) AddCollectable(fv3Position);
    }

    private void AddCollectable(Vector3 fv3Position)
    {
        var template = m_StuffFactory?.GetRandomCollectable();
        if (template == null || m_PoolManager == null) return;
        var collectable = m_PoolManager.GetCollectable(template);
        if (collectable == null) return;
        collectable.Spawn(template, null, fv3Position, m_SlippyMaterial);
    }
}
