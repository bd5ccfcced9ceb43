/*
 * Loads the tuning files of the real road and checks that what they name exists and can be used:
 * templates, sprites, layers, colliders, tags and sounds. A TestEngine has to exist before
 * loading, because load errors are read back from it. Most tests only inspect template prototypes,
 * while the duck obstacle test spawns them in a RoadFixture and the last test builds a whole
 * RoadScene. A failure here therefore usually points to the data rather than to the game logic.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Level;
using FlockDash.Game.Templates;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Level;

/// <summary>The shipped road: every list filled with working templates, art and sounds behind them.</summary>
public class RoadContentTests
{
    /// <summary>
    /// Loading reports problems to the engine's log, so the log is checked at once and its text
    /// becomes the failure message. Otherwise a bad entry would show up later as a puzzling null.
    /// </summary>
    private static StuffFactoryLists Lists(TestEngine engine)
    {
        var lists = TuningLoader.Load<StuffFactoryLists>(RoadScene.FactoryFile);
        Assert.True(engine.Errors().Length == 0, engine.Errors());
        return lists;
    }

    /// <summary>
    /// Names rather than the arrays themselves, so each list becomes its own test case with a
    /// readable name. m_Collectables is left out because grass has other requirements and its own
    /// test.
    /// </summary>
    private static readonly string[] ObstacleListNames =
    {
        nameof(StuffFactoryLists.m_SingleBlocks), nameof(StuffFactoryLists.m_SingleHazards), nameof(StuffFactoryLists.m_SingleDucks),
        nameof(StuffFactoryLists.m_SingleRamps), nameof(StuffFactoryLists.m_LongDoubles), nameof(StuffFactoryLists.m_HighDoubles),
        nameof(StuffFactoryLists.m_CarSections), nameof(StuffFactoryLists.m_MidAirSingles), nameof(StuffFactoryLists.m_MidAirDoubles),
    };

    public static TheoryData<string> ObstacleLists => new(ObstacleListNames);

    /// <summary>
    /// Looks the list up by reflection, so the name must be that of a public field holding
    /// AvailableStuff[]; anything else throws.
    /// </summary>
    private static AvailableStuff[] List(StuffFactoryLists lists, string name) => (AvailableStuff[])typeof(StuffFactoryLists).GetField(name)!.GetValue(lists)!;

    [Theory]
    [MemberData(nameof(ObstacleLists))]
    public void EveryObstacleList_HasAtLeastTwoDrawableTemplates_WithTheirArt(string listName)
    {
        using var engine = new TestEngine();
        var list = List(Lists(engine), listName);
        Assert.True(list.Length >= 2, $"{listName} has {list.Length} templates");
        foreach (var item in list)
        {
            // An entry of weight zero adds nothing to a running sum, so a weighted draw would
            // never pick it.
            Assert.True(item.m_Weighting > 0, item.name);
            var stats = item.m_Template!.Prototype.GetComponent<ObstacleStats>();
            Assert.NotNull(stats);
            Assert.False(stats!.m_Sprite!.IsPlaceholder, $"{item.m_Template.Name} has no art");
            Assert.True(LayerMask.NameToLayer(stats.m_ObjectLayer) >= 0);
            Assert.True(stats.m_Collider != null, $"{item.m_Template.Name} has no collider");
            // Compares both ways: templates in the hazard list must carry the tag, and those in
            // the other lists must not.
            Assert.Equal(listName == nameof(StuffFactoryLists.m_SingleHazards), item.m_Template.Prototype.CompareTag("Hazard"));
            if (listName == nameof(StuffFactoryLists.m_CarSections)) Assert.True(stats.WheelCount() >= 2, $"{item.m_Template.Name} has too few wheel markers");
        }
    }

    [Fact]
    public void GrassOfTheDuckObstacles_LiesOnTheRoadBeneathThem_WhereOnlyADuckingSheepGoes()
    {
        // The fixture's own grass list is replaced with the two real grass templates, so the
        // heights measured below are those of real pickups.
        using var road = new RoadFixture(lists: f => f.m_Collectables = RoadFixture.Items(RoadTemplates.GrassTuft, RoadTemplates.GrassClump));
        var ducks = Lists(road.Engine).m_SingleDucks;
        foreach (var item in ducks)
        {
            var o = road.Pools.GetObstacle()!;
            o.Spawn(item.m_Template!.Prototype.GetComponent<ObstacleStats>()!, new Vector3(10f, 0f, 0f), null);
            road.Generator.AddCollectablesForObstacle(o);
            // Read after the spawn, when the bounds are in world coordinates and can be compared
            // with those of the grass.
            float underside = o.Collider!.Bounds.Min.Y;
            var grass = road.Pools.ActiveCollectables;
            // Needed before the next check, which would pass on an empty list.
            Assert.True(grass.Count > 0, item.m_Template.Name + " carries no grass");
            Assert.All(grass, g => Assert.True(g.Collider!.Bounds.Max.Y < underside, $"{item.m_Template.Name}: grass up to {g.Collider.Bounds.Max.Y} under a sign from {underside}"));
            // Clears the road before the next template, so that the active list then holds only
            // that template's grass.
            road.Pools.ReturnAllCollectables();
            o.ReturnToPool();
        }
    }

    [Fact]
    public void TheShippedObstacles_IncludeAHingedPiece_PlatformTops_GrassArrangementsAndAMirroredVariant()
    {
        using var engine = new TestEngine();
        var lists = Lists(engine);
        var all = ObstacleListNames.SelectMany(n => List(lists, n)).Select(i => i.m_Template!.Prototype.GetComponent<ObstacleStats>()!).ToList();
        // Each of these checks needs one single template with the whole combination; a hinge on
        // one and a hinge sprite on another would not do.
        Assert.Contains(all, s => s.m_Hinge != null && s.m_HingeSprite != null);
        Assert.Contains(all, s => s.m_PlatformCollider != null);
        Assert.Contains(all, s => s.m_CollectableArrangementTemplate != null && s.m_CollectableRootAttachPoint != null);
        // A negative X scale flips the template left to right, which is how a mirrored variant is
        // recognised.
        Assert.Contains(all, s => s.Transform.LocalScale.X < -0.1f);
        Assert.Contains(all, s => s.m_IsImmovable && s.m_ParticleSystemTemplate != null && s.m_ParticleSprite != null);
    }

    [Fact]
    public void GrassPickups_AreDrawable_AndGiveCharge()
    {
        using var engine = new TestEngine();
        var grass = Lists(engine).m_Collectables;
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(grass);
        foreach (var item in grass)
        {
            var stats = item.m_Template!.Prototype.GetComponent<CollectableStats>()!;
            Assert.False(stats.m_Sprite!.IsPlaceholder);
            Assert.True(stats.m_GreenMatter > 0 && stats.m_TutorialGreenMatter > 0);
            // The collider must be a trigger, so that the sheep runs through the grass instead of
            // being stopped by it.
            Assert.True(stats.m_Collider!.IsTrigger);
        }
    }

    [Fact]
    public void EveryMaterial_FromGenericToMetal_HasABreakUpEffectWithDebrisArtAndASound()
    {
        using var engine = new TestEngine();
        var types = TuningLoader.Load<DestructionTypes>("destruction_types");
        Assert.True(engine.Errors().Length == 0, engine.Errors());
        var bank = AudioManager.Current;
        // Walks the enum by number from generic to metal, both included, so a material added
        // outside that range is not covered here.
        for (var m = DestructionMaterial.generic; m <= DestructionMaterial.metal; m++)
        {
            var effect = types.GetDestructioneffect((int)m)!;
            var explosion = effect.Prototype.GetComponent<FlockDash.Game.Scenery.StartExplosion>()!;
            Assert.All(explosion.scrapPartSprites, s => Assert.False(s.IsPlaceholder, s.Name));
            Assert.NotNull(effect.Prototype.GetComponent<FlockDash.Game.Scenery.PooledParticleEffect>());
            var sound = effect.Prototype.GetComponent<FlockDash.Game.Scenery.BreakSound>()!.m_SoundName;
            // The effect stores its sound by name only, so a misspelt name would not show until
            // the bank is asked for it.
            Assert.True(bank.HasItem(sound), $"no sound item {sound}");
        }
        Assert.True(bank.HasItem("SFX_Collision"));
    }

    [Fact]
    public void TheRoadTuning_NamesItsTemplates_AndTheSceneBuildsFromIt()
    {
        using var engine = new TestEngine();
        var tuning = TuningLoader.Load<RoadTuning>(RoadScene.RoadFile);
        Assert.True(engine.Errors().Length == 0, engine.Errors());
        Assert.NotNull(tuning.m_WheelTemplate);
        Assert.NotNull(tuning.particleSystemTemplate);
        Assert.NotNull(tuning.m_StandardFloorTileTemplate);
        Assert.NotNull(tuning.m_SpecialFloorTileTemplate);
        Assert.True(engine.Context.Resources.HasSprite(tuning.m_GrassParticleSprite));

        // Builds from the tuning loaded above, so the last check can trace the obstacle count from
        // the file into the pools.
        var road = RoadScene.Build(tuning: tuning);
        // Factory, pools and generator must be the very same objects wherever they are referenced.
        // A second PoolManager in the floor, for example, would keep its own idle and active
        // lists.
        Assert.Same(road.Factory, road.Generator.m_StuffFactory);
        Assert.Same(road.Pools, road.Floor.m_PoolManager);
        Assert.Same(road.Generator, road.Floor.m_PCGManager);
        Assert.Equal(tuning.m_NumObstacles, road.Pools.m_NumObstacles);
    }
}
