using FlockDash.Game.Core;

namespace FlockDash.Game.Level;

/// <summary>
/// The road's editor values: pool sizes, the templates the pools and the floor are built from, the
/// heights of the ground and mid-air slots and the sorting layer of grass on obstacles. Kept in
/// content/tuning/road.json; templates are named by their template name, sprites by their art name.
/// </summary>
[TuningRecord]
public sealed class RoadTuning
{
    public int m_NumCollectables = 80;
    public int m_NumObstacles = 40;
    public int m_NumParticleBases = 24;
    public Template? m_WheelTemplate;
    public Template? particleSystemTemplate;
    public string m_GrassParticleSprite = "particle_grass";
    public Template? m_StandardFloorTileTemplate;
    public Template? m_SpecialFloorTileTemplate;
    public float m_fBlockPositionY;
    public float m_fMidAirBlockPositionY = 2.4f;
    public float m_fBlockPositionZ;
    public string m_CollectableLayer = "Debris";
}

/// <summary>The factory's weighted template lists, kept in content/tuning/stuff_factory.json.</summary>
[TuningRecord]
public sealed class StuffFactoryLists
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

    public void CopyTo(StuffFactory factory)
    {
        factory.m_Collectables = m_Collectables;
        factory.m_SingleBlocks = m_SingleBlocks;
        factory.m_SingleHazards = m_SingleHazards;
        factory.m_SingleDucks = m_SingleDucks;
        factory.m_SingleRamps = m_SingleRamps;
        factory.m_LongDoubles = m_LongDoubles;
        factory.m_HighDoubles = m_HighDoubles;
        factory.m_MidAirSingles = m_MidAirSingles;
        factory.m_MidAirDoubles = m_MidAirDoubles;
        factory.m_CarSections = m_CarSections;
        factory.m_SetPieces = m_SetPieces;
    }
}
