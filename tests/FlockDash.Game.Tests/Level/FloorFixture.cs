using FlockDash.Game.Core;
using FlockDash.Game.Level;
using FlockDash.Game.Templates;

namespace FlockDash.Game.Tests.Level;

/// <summary>
/// The road fixture with a main camera at x = 0, a game manager holding the tuning, and the floor
/// streamer on the shipped floor tiles. Every game event sent is recorded.
/// </summary>
public sealed class FloorFixture : IDisposable
{
    public FloorFixture(DifficultySetup level, int seed = 1, int obstacles = 12, CollectableAppearanceStats? grass = null)
    {
        Road = new RoadFixture(seed, withCamera: true, obstacles: obstacles, levels: new[] { level }, grass: grass);
        Road.Stats.m_NumCollectablesForBoost = 10;
        using (EngineContext.Current.Scene.BeginInstancing())
        {
            Game = new SceneObject("GameManager").AddComponent<GameManager>();
            Game.m_GameStats = Road.Stats;
            Game.m_GameRefs = Road.Refs;
            Game.m_PoolManager = Road.Pools;
            Game.m_PCGManager = Road.Generator;
            Floor = new SceneObject("FloorManager").AddComponent<FloorManager>();
            Floor.m_PCGManager = Road.Generator;
            Floor.m_PoolManager = Road.Pools;
            Floor.m_StandardFloorTileTemplate = RoadTemplates.FloorTileStandard;
            Floor.m_SpecialFloorTileTemplate = RoadTemplates.FloorTileSpecial;
            Floor.m_fMidAirBlockPositionY = 2.4f;
            Game.m_FloorManager = Floor;
        }
        EventManager.OnGameEvent += Events.Add;
        Step();
    }

    public RoadFixture Road { get; }
    public GameManager Game { get; }
    public FloorManager Floor { get; }
    public FlockDash.Engine.Camera Camera => Road.Camera!;
    public PoolManager Pools => Road.Pools;
    public PCGManager Generator => Road.Generator;
    public List<EGameEventId> Events { get; } = new();

    /// <summary>Right edge of the view in world x.</summary>
    public float ViewRight => Camera.Transform.Position.X + Camera.OrthographicSize * Camera.Aspect;

    public void Step(int frames = 1) => Road.Engine.Step(frames);

    /// <summary>Moves the camera to x and tells the floor, as the game manager does when the camera went right.</summary>
    public void MoveCameraTo(float x)
    {
        var p = Camera.Transform.Position;
        bool movedRight = x > p.X;
        Camera.Transform.Position = new Vector3(x, p.Y, p.Z);
        if (movedRight) Floor.OnCameraPositionChanged(x);
        Step();
    }

    public int Count(EGameEventId id) => Events.Count(e => e == id);

    /// <summary>Gives the game manager this many followers behind its lead.</summary>
    public void SetFollowers(int count)
    {
        Game.m_Flock.Clear();
        for (int i = 0; i < count; i++) Game.m_Flock.Add(new SceneObject("Follower_" + i).AddComponent<FlockDash.Game.Player.PlayerController>());
    }

    /// <summary>Warnings that a pooled object came back twice.</summary>
    public int DoubleReturns => Road.Engine.Log.Tail.Count(e => e.Message.Contains("returned while already idle"));

    public void Dispose() => Road.Dispose();
}
