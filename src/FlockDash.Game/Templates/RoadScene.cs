using FlockDash.Game.Core;
using FlockDash.Game.Level;

namespace FlockDash.Game.Templates;

/// <summary>The road's four scene components, wired to each other as the game scene needs them.</summary>
public sealed record RoadComponents(FloorManager Floor, PCGManager Generator, PoolManager Pools, StuffFactory Factory);

/// <summary>
/// Builds the road part of the game scene from content/tuning/road.json and stuff_factory.json:
/// the template chooser, the pools, the block generator and the floor streamer.
/// </summary>
public static class RoadScene
{
    public const string RoadFile = "road";
    public const string FactoryFile = "stuff_factory";

    /// <summary>
    /// Builds the road; with the game references it also gives them their default block material
    /// when they have none and readies the break-up effects, so a hit creates nothing during play.
    /// </summary>
    public static RoadComponents Build(GameRefs? refs = null, RoadTuning? tuning = null, StuffFactoryLists? lists = null)
    {
        tuning ??= TuningLoader.Load<RoadTuning>(RoadFile);
        lists ??= TuningLoader.Load<StuffFactoryLists>(FactoryFile);
        // no friction, so a sheep slides along a block's top instead of sticking to its side
        var slippy = new PhysicsMaterial2D("Slippy", 0f, 0f);
        if (refs != null)
        {
            refs.m_DefaultPhysicsMaterial ??= slippy;
            PreloadBreakUps(refs.m_DestructionTypes);
        }

        var factory = new SceneObject("StuffFactory").AddComponent<StuffFactory>();
        lists.CopyTo(factory);

        var pools = new SceneObject("PoolManager").AddComponent<PoolManager>();
        pools.m_StuffFactory = factory;
        pools.m_NumCollectables = tuning.m_NumCollectables;
        pools.m_NumObstacles = tuning.m_NumObstacles;
        pools.m_NumParticleBases = tuning.m_NumParticleBases;
        pools.m_WheelTemplate = tuning.m_WheelTemplate;
        pools.particleSystemTemplate = tuning.particleSystemTemplate;
        pools.m_GrassParticleSprite = string.IsNullOrEmpty(tuning.m_GrassParticleSprite) ? null : Resources.LoadSprite(tuning.m_GrassParticleSprite);

        var generator = new SceneObject("PCGManager").AddComponent<PCGManager>();
        generator.m_StuffFactory = factory;
        generator.m_PoolManager = pools;
        generator.m_CollectableLayer = tuning.m_CollectableLayer;
        generator.m_SlippyMaterial = slippy;

        var floor = new SceneObject("FloorManager").AddComponent<FloorManager>();
        floor.m_PCGManager = generator;
        floor.m_PoolManager = pools;
        floor.m_StandardFloorTileTemplate = tuning.m_StandardFloorTileTemplate;
        floor.m_SpecialFloorTileTemplate = tuning.m_SpecialFloorTileTemplate;
        floor.m_fBlockPositionY = tuning.m_fBlockPositionY;
        floor.m_fMidAirBlockPositionY = tuning.m_fMidAirBlockPositionY;
        floor.m_fBlockPositionZ = tuning.m_fBlockPositionZ;

        return new RoadComponents(floor, generator, pools, factory);
    }

    /// <summary>Break-up effects waiting in pooled instancing: a few of each and scrap for two full bursts at once.</summary>
    // three of each: two of one material can still be settling when a third breaks up
    public const int PreloadedBreakUps = 3;
    public const int PreloadedScrapParts = 60;

    private static void PreloadBreakUps(DestructionTypes? types)
    {
        var effects = types?.m_DestructionEffects;
        if (effects == null) return;
        var audio = AudioManager.Current;
        foreach (var effect in effects)
        {
            if (effect == null) continue;
            audio.PreloadPooled(effect, PreloadedBreakUps);
            var scrap = effect.Prototype.GetComponent<FlockDash.Game.Scenery.StartExplosion>()?.pb_scrapPart;
            if (scrap != null) audio.PreloadPooled(scrap, PreloadedScrapParts);
        }
    }
}
