/*
 * Streams the shipped road and tuning under a camera moved by hand, then checks what was placed
 * and what went back to the pools. Run builds the scene, starts the generator and, in Drive,
 * advances camera, floor and engine frame by frame while recording new blocks and grass. The tests
 * differ in seed, level and duration, and read those records together with the pools and the log.
 * Tests that choose a level call SetPCGStats, then the floor's OnGameOver, then Drive. Each Run
 * owns its engine and has to be disposed.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Level;
using FlockDash.Game.Templates;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Level;

/// <summary>
/// The shipped road streamed for minutes under a camera moving at the flock's speed: what spawns,
/// whether it all comes back, and whether the pools ever run dry.
/// </summary>
public class RoadStreamingTests
{
    /// <summary>
    /// Holds one seeded road and the running record of what appeared on it; the record builds up
    /// over successive Drive calls and is not reset between them.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public Run(int seed)
        {
            Engine = new TestEngine(seed);
            var (stats, refs) = (TuningLoader.Load<GameStats>("game_stats"), TuningLoader.Load<GameRefs>("game_refs"));
            Stats = stats;
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            Camera = cam.AddComponent<FlockDash.Engine.Camera>();
            cam.Transform.Position = new Vector3(0f, 3f, -10f);
            // The manager and the road are wired inside this scope, so their references are in
            // place before the first Step.
            using (EngineContext.Current.Scene.BeginInstancing())
            {
                Game = new SceneObject("GameManager").AddComponent<GameManager>();
                Game.m_GameStats = stats;
                Game.m_GameRefs = refs;
                Road = RoadScene.Build();
                // The generator gets the same two records as the game manager, so both work from
                // one set of tuning.
                Road.Generator.m_GameStats = stats;
                Road.Generator.m_GameRefs = refs;
                Game.m_FloorManager = Road.Floor;
                Game.m_PoolManager = Road.Pools;
            }
            // Step has to come before InitialiseLevel, so that the components have started. The
            // level's stats are chosen next, and PCGEnabled is sent last, to a generator that is
            // ready.
            Engine.Step();
            Road.Generator.SetPCGStats(0);
            Road.Generator.InitialiseLevel();
            EventManager.SendGameEvent(EGameEventId.PCGEnabled);
        }

        public TestEngine Engine { get; }
        public GameStats Stats { get; }
        public FlockDash.Engine.Camera Camera { get; }
        public GameManager Game { get; }
        public RoadComponents Road { get; }
        public HashSet<string> Spawned { get; } = new();
        /// <summary>
        /// Sum of the rises in the active collectable count, so it is a net figure: a tuft returned
        /// in the same camera update offsets one placed.
        /// </summary>
        public int Tufts;

        /// <summary>Every ground obstacle placed, in road order: left and right edge and template name.</summary>
        public List<(float Left, float Right, string Name)> Ground { get; } = new();
        /// <summary>
        /// Blocks on the floor's list after the previous frame. A block missing here but listed now
        /// counts as newly placed, so a pooled block that left and returns later is recorded again.
        /// </summary>
        private readonly HashSet<BlockBase> _live = new();
        private readonly HashSet<BlockBase> _now = new();

        /// <summary>Runs the camera right for the given seconds at the given speed.</summary>
        public void Drive(float seconds, float speed)
        {
            // Assumes 60 frames a second and drops any fraction: 60 seconds is 3600 frames, and at
            // speed 7 each moves the camera about 0.117 units.
            int frames = (int)(seconds * 60f);
            for (int i = 0; i < frames; i++)
            {
                var p = Camera.Transform.Position;
                float x = p.X + speed / 60f;
                Camera.Transform.Position = new Vector3(x, p.Y, p.Z);
                int before = Road.Pools.ActiveCollectables.Count;
                // The floor is told of the new position directly, so blocks are placed and retired
                // here, between the two collectable counts.
                Road.Floor.OnCameraPositionChanged(x);
                // Going from 10 to 12 adds 2; going from 12 to 9 adds 0 instead of lowering the
                // total.
                Tufts += Math.Max(0, Road.Pools.ActiveCollectables.Count - before);
                _now.Clear();
                foreach (var b in Road.Floor.BlockList)
                {
                    _now.Add(b);
                    Spawned.Add(b.SceneObject.Name);
                    // Skips blocks already recorded, and those above height 2 unless they are
                    // ducks, which belong to the ground course although they may hang high.
                    if (_live.Contains(b) || b.Transform.Position.Y > 2f && !IsIn(Road.Factory.m_SingleDucks, b)) continue;
                    Ground.Add((b.Transform.Position.X - b.SpriteWidthOverTwo, b.GetRightHandEdgePositionX(), b.SceneObject.Name));
                }
                // Both sets are cleared and refilled each frame, so blocks that left the list are
                // forgotten.
                _live.Clear();
                _live.UnionWith(_now);
                // Stepping comes after the recording, so Ground holds the edges as they were at
                // placement.
                Engine.Step();
            }
        }

        public static bool IsIn(AvailableStuff[] list, BlockBase block) => IsIn(list, block.SceneObject.Name);

        /// <summary>
        /// Compares template names, because a pooled block carries its template's name; an entry
        /// without a template matches no block.
        /// </summary>
        public static bool IsIn(AvailableStuff[] list, string name)
        {
            foreach (var item in list) if (item.m_Template?.Name == name) return true;
            return false;
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void AtLevelZero_VariedObstaclesSpawnAhead_ScrollPast_AndGoBackToThePools()
    {
        using var run = new Run(seed: 11);
        run.Drive(60f, 7f);

        Assert.True(run.Spawned.Count >= 5, "obstacle kinds seen: " + string.Join(", ", run.Spawned));
        // nothing is placed inside the view, and what has gone past is back in its pool
        float left = run.Camera.ViewBounds.Min.X;
        // A block may trail behind the view's left edge by less than its longest side before it
        // has to be gone.
        Assert.All(run.Road.Floor.BlockList, b => Assert.True(b.GetRightHandEdgePositionX() + b.SpriteLongestLength > left));
        Assert.All(run.Road.Pools.ActiveObstacles, o => Assert.True(o.SceneObject.ActiveSelf));
        // Active and idle together must equal the pool size, so no obstacle is lost or counted
        // twice.
        Assert.Equal(run.Road.Pools.m_NumObstacles, run.Road.Pools.ActiveObstacles.Count + run.Road.Pools.IdleObstacles.Count);
        Assert.True(run.Road.Pools.IdleObstacles.Count > run.Road.Pools.ActiveObstacles.Count);
        Assert.DoesNotContain(run.Engine.Log.Tail, e => e.Message.Contains("pool count was 0"));
    }

    [Fact]
    public void FiveMinutesThroughEveryLevel_NeverRunTheRoadsPoolsDry_NorCreateAnythingOnTheWay()
    {
        using var run = new Run(seed: 3);
        // Two seconds of driving let the road settle before the objects are counted.
        run.Drive(2f, 7f);
        int objectsAtStart = EngineContext.Current.Scene.AllObjects().Count();
        // Six levels of 50 seconds make the five minutes. Speed rises from 7 at level 0 to 8.75 at
        // level 5, under the cap of 9.8.
        for (int level = 0; level < 6; level++)
        {
            run.Road.Generator.SetPCGStats(level);
            run.Road.Floor.OnGameOver();
            run.Drive(50f, Math.Min(7f * (1f + 0.05f * level), 7f * 1.4f));
        }
        Assert.DoesNotContain(run.Engine.Log.Tail, e => e.Message.Contains("pool count was 0"));
        Assert.DoesNotContain(run.Engine.Log.Tail, e => e.Message.Contains("No more pooled particle effects"));
        Assert.Equal(objectsAtStart, EngineContext.Current.Scene.AllObjects().Count());
    }

    [Fact]
    public void GrassComesOftenEnough_ForABoostEveryMinuteOrSo()
    {
        using var run = new Run(seed: 5);
        run.Drive(120f, 7f);
        // The drive lasts two minutes, hence the halving. If a boost took 10 tufts, 12 to 40 a
        // minute would pass.
        float perMinute = run.Tufts / 2f;
        int forBoost = run.Stats.m_NumCollectablesForBoost;
        // the flock misses some; two meters' worth a minute fills about one
        Assert.InRange(perMinute, forBoost * 1.2f, forBoost * 4f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void NoLevel_PutsAnObstacleWhereALandingSheepCannotMeetIt(int level)
    {
        using var run = new Run(seed: 7);
        run.Road.Generator.SetPCGStats(level);
        run.Road.Floor.OnGameOver();
        run.Drive(240f, 8f);
        var f = run.Road.Factory;
        // Makes sure there are enough neighbouring pairs for the loop to mean something.
        Assert.True(run.Ground.Count > 100);
        for (int i = 1; i < run.Ground.Count; i++)
        {
            var (before, after) = (run.Ground[i - 1], run.Ground[i]);
            // Clear road between the two. With the earlier right edge at 20, a duck starting at 24
            // leaves 4 and fails after a jumped obstacle; one at 26 leaves 6 and passes.
            float gap = after.Left - before.Right;
            // Whatever is neither ducked under nor run up counts as jumped.
            bool jumped = !Run.IsIn(f.m_SingleDucks, before.Name) && !Run.IsIn(f.m_SingleRamps, before.Name);
            // a sheep cannot duck in the air, and a jump lands four to seven units on
            if (jumped && Run.IsIn(f.m_SingleDucks, after.Name))
                Assert.True(gap > 5f, $"level {level}: {after.Name} {gap:0.0} after the jumped {before.Name}");
            // a high jump lands further on still: only a ramp may come before the sheep is down and running
            if (Run.IsIn(f.m_HighDoubles, before.Name) && !Run.IsIn(f.m_SingleRamps, after.Name))
                Assert.True(gap > 7.5f, $"level {level}: {after.Name} {gap:0.0} after the tall {before.Name}");
        }
    }

    [Fact]
    public void EachLevel_PutsClearlyMoreObstaclesOnTheRoad_ThanTheOneBefore()
    {
        var perMinute = new List<float>();
        for (int level = 0; level < 5; level++)
        {
            // The same seed for each level, so the level is the only setting that changes between
            // runs.
            using var run = new Run(seed: 9);
            run.Road.Generator.SetPCGStats(level);
            run.Road.Floor.OnGameOver();
            run.Drive(180f, 8f);
            perMinute.Add(run.Ground.Count / 3f);
        }
        // Each level must beat the one before by more than 5 percent: after 20 a minute, the next
        // needs over 21.
        for (int level = 1; level < perMinute.Count; level++)
            Assert.True(perMinute[level] > perMinute[level - 1] * 1.05f, "ground obstacles a minute by level: " + string.Join(", ", perMinute.Select(n => n.ToString("0.0"))));
    }
}
