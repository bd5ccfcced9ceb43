using FlockDash.Game.Core;

namespace FlockDash.Game.Level;

/// <summary>One entry of a designers' template list, with its share of the draw.</summary>
[TuningRecord]
public sealed class AvailableStuff : IWeighting
{
    public string name = "";
    public Template? m_Template;
    public int m_MaxItems = -1;
    public int m_Weighting = 1;
    public int m_NumItems;

    public int GetWeighting() => m_Weighting;
}

/// <summary>
/// The designers' weighted template lists, one per block type, and the draws from them. A template is
/// only a description: the pools' objects become copies of it when they are spawned.
/// </summary>
public sealed class StuffFactory : Behaviour
{
    public AvailableStuff[] m_Collectables = Array.Empty<AvailableStuff>();
    public AvailableStuff[] m_SingleBlocks = Array.Empty<AvailableStuff>();
    public AvailableStuff[] m_SingleHazards = Array.Empty<AvailableStuff>();
    public AvailableStuff[] m_SingleDucks = Array.Empty<AvailableStuff>();
    public AvailableStuff[] m_SingleRamps = Array.Empty<AvailableStuff>();
    public AvailableStuff[] m_LongDoubles = Array.Empty<AvailableStuff>();
    public AvailableStuff[] m_HighDoubles = Array.Empty<AvailableStuff>();
    public AvailableStuff[] m_MidAirSingles = Array.Empty<AvailableStuff>();
    public AvailableStuff[] m_MidAirDoubles = Array.Empty<AvailableStuff>();
    public AvailableStuff[] m_CarSections = Array.Empty<AvailableStuff>();
    public AvailableStuff[] m_SetPieces = Array.Empty<AvailableStuff>();

    public int m_nCollectableWeightingSum;
    public int m_nSingleBlockWeightingSum;
    public int m_nSingleHazardWeightingSum;
    public int m_nSingleDuckWeightingSum;
    public int m_nSingleRampWeightingSum;
    public int m_nLongDoubleWeightingSum;
    public int m_nHighDoubleWeightingSum;
    public int m_nMidAirSingleWeightingSum;
    public int m_nMidAirDoubleWeightingSum;
    public int m_nCarSectionWeightingSum;
    public int m_nSetPieceWeightingSum;

    protected override void Start() => InitialiseWeightingSums();

    /// <summary>The eleven list totals; computed once, when the factory first runs.</summary>
    public void InitialiseWeightingSums()
    {
        m_nCollectableWeightingSum = Sum(m_Collectables);
        m_nSingleBlockWeightingSum = Sum(m_SingleBlocks);
        m_nSingleHazardWeightingSum = Sum(m_SingleHazards);
        m_nSingleDuckWeightingSum = Sum(m_SingleDucks);
        m_nSingleRampWeightingSum = Sum(m_SingleRamps);
        m_nLongDoubleWeightingSum = Sum(m_LongDoubles);
        m_nHighDoubleWeightingSum = Sum(m_HighDoubles);
        m_nMidAirSingleWeightingSum = Sum(m_MidAirSingles);
        m_nMidAirDoubleWeightingSum = Sum(m_MidAirDoubles);
        m_nCarSectionWeightingSum = Sum(m_CarSections);
        m_nSetPieceWeightingSum = Sum(m_SetPieces);
    }

    private static int Sum(AvailableStuff[]? list)
    {
        int sum = 0;
        if (list == null) return 0;
        for (int i = 0; i < list.Length; i++) if (list[i] != null) sum += list[i].m_Weighting;
        return sum;
    }

    /// <summary>
    /// Builds the description (prototype) of every template in the lists, with the grass
    /// arrangements the obstacles name, so that drawing one during play creates nothing. The
    /// obstacle and grass templates found are added, once each, to the lists given.
    /// </summary>
    public void WarmTemplates(List<BlockStats>? obstacles = null, List<BlockStats>? collectables = null)
    {
        Warm(m_Collectables, obstacles, collectables);
        Warm(m_SingleBlocks, obstacles, collectables);
        Warm(m_SingleHazards, obstacles, collectables);
        Warm(m_SingleDucks, obstacles, collectables);
        Warm(m_SingleRamps, obstacles, collectables);
        Warm(m_LongDoubles, obstacles, collectables);
        Warm(m_HighDoubles, obstacles, collectables);
        Warm(m_MidAirSingles, obstacles, collectables);
        Warm(m_MidAirDoubles, obstacles, collectables);
        Warm(m_CarSections, obstacles, collectables);
        Warm(m_SetPieces, obstacles, collectables);
    }

    private static void Warm(AvailableStuff[]? list, List<BlockStats>? obstacles, List<BlockStats>? collectables)
    {
        if (list == null) return;
        for (int i = 0; i < list.Length; i++)
        {
            var template = list[i]?.m_Template;
            if (template == null) continue;
            template.Warm();
            var stats = template.Prototype.GetComponent<BlockStats>();
            if (stats is ObstacleStats obstacle)
            {
                obstacle.m_CollectableArrangementTemplate?.Warm();
                AddOnce(obstacles, obstacle);
            }
            else if (stats is CollectableStats) AddOnce(collectables, stats);
        }
    }

    private static void AddOnce(List<BlockStats>? into, BlockStats stats)
    {
        if (into != null && !into.Contains(stats)) into.Add(stats);
    }

    /// <summary>A ground obstacle template for the type; none for types without a list.</summary>
    public ObstacleStats? GetRandomObstacle(EBlockType eBlockType) => eBlockType switch
    {
        EBlockType.SingleBlock => GetRandomObstacle(m_SingleBlocks, m_nSingleBlockWeightingSum),
        EBlockType.SingleHazard => GetRandomObstacle(m_SingleHazards, m_nSingleHazardWeightingSum),
        EBlockType.SingleDuck => GetRandomObstacle(m_SingleDucks, m_nSingleDuckWeightingSum),
        EBlockType.SingleRamp => GetRandomObstacle(m_SingleRamps, m_nSingleRampWeightingSum),
        EBlockType.LongDouble => GetRandomObstacle(m_LongDoubles, m_nLongDoubleWeightingSum),
        EBlockType.HighDouble => GetRandomObstacle(m_HighDoubles, m_nHighDoubleWeightingSum),
        EBlockType.CarSection => GetRandomObstacle(m_CarSections, m_nCarSectionWeightingSum),
        _ => null,
    };

    /// <summary>A mid-air obstacle template for the type; none for Empty, MidAirEnd and the rest.</summary>
    public ObstacleStats? GetRandomMidAirBlock(EMidAirBlockType eMidAirBlockType) => eMidAirBlockType switch
    {
        EMidAirBlockType.MidAirDouble => GetRandomObstacle(m_MidAirDoubles, m_nMidAirDoubleWeightingSum),
        EMidAirBlockType.MidAirSingle => GetRandomObstacle(m_MidAirSingles, m_nMidAirSingleWeightingSum),
        _ => null,
    };

    public CollectableStats? GetRandomCollectable() => GetRandomCollectable(m_Collectables, m_nCollectableWeightingSum);

    public ObstacleStats? GetRandomObstacle(AvailableStuff[] list, int nWeightingSum)
        => GetRandomTemplate(list, nWeightingSum)?.Prototype.GetComponent<ObstacleStats>();

    public CollectableStats? GetRandomCollectable(AvailableStuff[] list, int nWeightingSum)
        => GetRandomTemplate(list, nWeightingSum)?.Prototype.GetComponent<CollectableStats>();

    /// <summary>A template drawn by weight; none for an empty list or a zero total, and none (logged) for a broken entry.</summary>
    public Template? GetRandomTemplate(AvailableStuff[] randomItemList, int nWeightingSum)
    {
        int index = RandomRoulette.RandomIndex(randomItemList, nWeightingSum);
        if (index == -1) return null;
        var item = randomItemList[index];
        if (item == null)
        {
            Log.Warning("Unable to get random block from " + randomItemList.GetType().Name + " random index: " + index);
            return null;
        }
        if (item.m_Template == null)
        {
            Log.Warning($"StuffFactory: the template of \"{item.name}\" is null - check setup!");
            return null;
        }
        return item.m_Template;
    }
}
