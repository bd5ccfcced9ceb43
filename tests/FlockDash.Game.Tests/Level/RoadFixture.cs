/*
 * Builds a small road in a headless engine so that tests can drive the factory, pools and
 * generator directly. The constructor sets tuning records and default lists, lets the caller
 * replace them, then steps the engine once so that Start works from the finished fields, and only
 * then initialises the level. The static helpers make the lists, templates and difficulty levels
 * that go into the constructor. A test owns the fixture and disposes it, which disposes the
 * engine.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Level;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Level;

/// <summary>
/// The road's components on their own in a headless scene: a template chooser with one small
/// template per list (named after its block type), the pools and the block generator with tuning
/// records the test builds. No game manager is involved unless the test adds one.
/// </summary>
public sealed class RoadFixture : IDisposable
{
    public RoadFixture(int seed = 1, bool withCamera = false, int obstacles = 8, int collectables = 16, int particles = 4,
        Action<StuffFactory>? lists = null, DifficultySetup[]? levels = null, CollectableAppearanceStats? grass = null,
        bool readyTemplates = false)
    {
        // The engine is made before any scene object, because the code below reaches the scene
        // through EngineContext.Current.
        Engine = new TestEngine(seed);
        Stats = new GameStats { m_CollectableOffsetLow = 1f, m_GapBetweenBlocks = 2f, m_GapBetweenMidAirBlocks = 4f };
        Refs = new GameRefs
        {
            m_DifficultyLevels = levels ?? new[] { Level(new float[] { 100f }) },
            m_InGameCollectableAppearanceStats = grass ?? new CollectableAppearanceStats(),
        };
        if (withCamera)
        {
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            Camera = cam.AddComponent<FlockDash.Engine.Camera>();
            cam.Transform.Position = new Vector3(0f, 3f, -10f);
        }
        // Fields are set inside this scope and the first Step comes after it, so Start sees the
        // final lists, pool sizes and references.
        using (EngineContext.Current.Scene.BeginInstancing())
        {
            Factory = new SceneObject("StuffFactory").AddComponent<StuffFactory>();
            Factory.m_SingleBlocks = Items(TestObstacle("SingleBlock"));
            Factory.m_SingleHazards = Items(TestObstacle("SingleHazard"));
            Factory.m_SingleDucks = Items(TestObstacle("SingleDuck"));
            Factory.m_SingleRamps = Items(TestObstacle("SingleRamp"));
            // Types given a width differ in collider and sprite: 2 makes a box 2 by 1 and a sprite
            // 200 by 100.
            Factory.m_LongDoubles = Items(TestObstacle("LongDouble", 2f));
            Factory.m_HighDoubles = Items(TestObstacle("HighDouble"));
            Factory.m_CarSections = Items(TestObstacle("CarSection", 3f));
            Factory.m_MidAirSingles = Items(TestObstacle("MidAirSingle"));
            Factory.m_MidAirDoubles = Items(TestObstacle("MidAirDouble", 2f));
            Factory.m_Collectables = Items(TestGrass);
            // The callback runs after the defaults and before Step, so a list it replaces is the
            // one that gets totalled; lists it leaves alone keep their single entry.
            lists?.Invoke(Factory);

            Pools = new SceneObject("PoolManager").AddComponent<PoolManager>();
            Pools.m_NumObstacles = obstacles;
            Pools.m_NumCollectables = collectables;
            Pools.m_NumParticleBases = particles;
            Pools.particleSystemTemplate = FlockDash.Game.Templates.RoadTemplates.ParticleEffect;
            Pools.m_WheelTemplate = FlockDash.Game.Templates.RoadTemplates.Wheel;
            // as the game scene does: the pools ready the factory's templates and shape their blocks after them
            if (readyTemplates) Pools.m_StuffFactory = Factory;

            Generator = new SceneObject("PCGManager").AddComponent<PCGManager>();
            Generator.m_StuffFactory = Factory;
            Generator.m_PoolManager = Pools;
            Generator.m_GameStats = Stats;
            Generator.m_GameRefs = Refs;
        }
        Engine.Step(); // Start: list totals, pools filled
        // This has to follow the Step above, which is what fills the pools and list totals.
        Generator.InitialiseLevel();
    }

    public TestEngine Engine { get; }
    public GameStats Stats { get; }
    public GameRefs Refs { get; }
    /// <summary>
    /// Null unless the fixture was built with withCamera.
    /// </summary>
    public FlockDash.Engine.Camera? Camera { get; }
    public StuffFactory Factory { get; }
    public PoolManager Pools { get; }
    public PCGManager Generator { get; }

    public void Dispose() => Engine.Dispose();

    /// <summary>
    /// Each entry takes its template's name and keeps the default weighting, which is 1: the single
    /// CarSection entry gives a total of 1.
    /// </summary>
    public static AvailableStuff[] Items(params Template[] templates)
    {
        var items = new AvailableStuff[templates.Length];
        for (int i = 0; i < templates.Length; i++) items[i] = new AvailableStuff { name = templates[i].Name, m_Template = templates[i] };
        return items;
    }

    /// <summary>A one-unit-high box obstacle named "Test_" plus its type, standing on the slot.</summary>
    public static Template TestObstacle(string type, float width = 1f) => new("Test_" + type, root =>
    {
        // The box is one unit high, so a centre at 0.5 puts its bottom at 0 and its top at 1.
        root.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        // The collider is kept in a local so that the stats below can refer to this same
        // component.
        var box = root.AddComponent<BoxCollider2D>(b => { b.IsTrigger = true; b.Size = new Vector2(width, 1f); });
        root.AddComponent<ObstacleStats>(s =>
        {
            s.m_Sprite = new Sprite("test_" + type, width * 100f, 100f);
            s.m_Collider = box;
        });
    });

    /// <summary>
    /// One static template shared by the tests that use it, so a test should not alter it.
    /// </summary>
    public static readonly Template TestGrass = new("Test_Grass", root =>
    {
        var box = root.AddComponent<BoxCollider2D>(b => { b.IsTrigger = true; b.Size = new Vector2(0.5f, 0.5f); });
        root.AddComponent<CollectableStats>(s =>
        {
            // Same scale as the obstacles, 100 to a unit: 50 matches the 0.5 box.
            s.m_Sprite = new Sprite("test_grass", 50f, 50f);
            s.m_Collider = box;
            s.m_ObjectLayer = "Collectable";
            // The two amounts differ, so a test can tell which one was used.
            s.m_GreenMatter = 1f;
            s.m_TutorialGreenMatter = 3f;
        });
    });

    /// <summary>
    /// A difficulty level: the ground gap percentages (default 100 past the list) and transition rows
    /// given as (previous type, next type) pairs that get all the weight of their row.
    /// </summary>
    public static DifficultySetup Level(float[] groundPct, float groundDefault = 100f, float[]? midAirPct = null, float midAirDefault = 100f,
        (EBlockType From, EBlockType To)[]? ground = null, (EMidAirBlockType From, EMidAirBlockType To)[]? midAir = null)
    {
        var groundStats = new BlockGenerationStats();
        // Called by hand before the rows are written, because the indexing below relies on the
        // list being there.
        groundStats.OnEnable();
        // Each pair sets one cell to 1: (Empty, SingleBlock) writes column SingleBlock of row
        // Empty. Two pairs with the same From get equal weights, and rows not named stay as
        // OnEnable left them.
        foreach (var (from, to) in ground ?? new[] { (EBlockType.Empty, EBlockType.SingleBlock) })
            groundStats.m_BlockGenerationList![(int)from].m_BlockGenerationValues[(int)to] = 1f;
        var midAirStats = new MidAirBlockGenerationStats();
        midAirStats.OnEnable();
        foreach (var (from, to) in midAir ?? new[] { (EMidAirBlockType.Empty, EMidAirBlockType.MidAirSingle) })
            midAirStats.m_MidAirBlockGenerationList![(int)from].m_BlockGenerationValues[(int)to] = 1f;
        return new DifficultySetup
        {
            m_InGameGroundBlockAppearanceStats = new BlockAppearanceStats { m_PercentageList = groundPct, m_DefaultPercentage = groundDefault },
            m_InGameGroundBlockGenerationStats = groundStats,
            m_InGameMidAirBlockAppearanceStats = new BlockAppearanceStats { m_PercentageList = midAirPct ?? new float[] { 100f }, m_DefaultPercentage = midAirDefault },
            m_InGameMidAirBlockGenerationStats = midAirStats,
        };
    }

    public bool Logged(string text)
    {
        // The match is case-sensitive and looks only at the entries the log's Tail holds.
        foreach (var e in Engine.Log.Tail) if (e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }
}
