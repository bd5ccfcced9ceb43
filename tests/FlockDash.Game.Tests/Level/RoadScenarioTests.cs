using FlockDash.Game.Core;
using FlockDash.Game.Level;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Level;

/// <summary>The road in the real game scene, with the lead walked along it at running speed.</summary>
public class RoadScenarioTests
{
    /// <summary>Moves the lead right at the flock's run speed for the frames given, recording what the road does.</summary>
    private sealed class Walk
    {
        public readonly HashSet<string> Kinds = new();
        public readonly HashSet<Obstacle> Spawned = new();
        public readonly HashSet<Obstacle> CameBack = new();
        public float RightmostSpawnLeftEdgeOverView = float.MaxValue;

        public int Run(GameHarness game, int frames, Func<bool>? until = null)
        {
            var gm = game.Game;
            var pools = gm.PoolManager!;
            var lead = gm.Player!;
            var body = lead.SceneObject.GetComponent<RigidBody2D>();
            if (body != null) body.IsKinematic = true;
            float speed = gm.GameStats.m_RunSpeed * 7f;
            var active = new HashSet<Obstacle>();
            for (int i = 0; i < frames; i++)
            {
                if (until != null && until()) return i;
                var p = lead.Transform.Position;
                lead.Transform.Position = new Vector3(p.X + speed / 60f, 0.54f, p.Z);
                game.Step();
                foreach (var o in pools.ActiveObstacles)
                {
                    if (!active.Add(o)) continue;
                    Spawned.Add(o);
                    Kinds.Add(o.SceneObject.Name);
                    var cam = FlockDash.Engine.Camera.Main!;
                    float viewRight = cam.ViewBounds.Max.X;
                    RightmostSpawnLeftEdgeOverView = Math.Min(RightmostSpawnLeftEdgeOverView, o.Transform.Position.X - o.SpriteWidthOverTwo - viewRight);
                }
                active.RemoveWhere(o =>
                {
                    if (pools.ActiveObstacles.Contains(o)) return false;
                    CameBack.Add(o);
                    return true;
                });
            }
            return frames;
        }
    }

    [Fact]
    public void ASeededRunAtLevelZero_SpawnsVariedObstaclesAhead_WhichScrollPastAndGoBackToThePools()
    {
        using var game = new GameHarness(seed: 21);
        game.StartRun();
        Assert.Equal(0, game.Game.CurrentDifficulty);

        var walk = new Walk();
        walk.Run(game, 60 * 60);

        Assert.True(walk.Kinds.Count >= 5, "kinds seen: " + string.Join(", ", walk.Kinds));
        // everything appeared beyond the right edge of the view, never inside it
        Assert.True(walk.RightmostSpawnLeftEdgeOverView > 0f, $"a block appeared {walk.RightmostSpawnLeftEdgeOverView} inside the view");
        // most of what spawned has scrolled past and is back in its pool, ready again
        Assert.True(walk.CameBack.Count >= walk.Spawned.Count - 8, $"{walk.CameBack.Count} of {walk.Spawned.Count} came back");
        Assert.All(walk.CameBack, o => Assert.True(!o.SceneObject.ActiveSelf || game.Game.PoolManager!.ActiveObstacles.Contains(o)));
        Assert.DoesNotContain(game.Log.Tail, e => e.Message.Contains("pool count was 0"));
    }

    [Fact]
    public void Running_CreatesNoSceneObject_ForTheRoad_EveryTemplateWasReadiedWithThePools()
    {
        using var game = new GameHarness(seed: 21);
        game.StartRun();
        // the walked lead runs through everything: nothing is smashed, no sheep is lost
        game.Game.m_bEnableCollisions = false;
        var created = new List<SceneObject>();
        game.Context.Scene.ObjectCreated += created.Add;

        var walk = new Walk();
        // through every level, so that every template is drawn
        for (int level = 0; level < game.Game.GameRefs.m_DifficultyLevels.Length; level++)
        {
            game.Game.PCGManager!.SetPCGStats(level);
            walk.Run(game, 60 * 15);
        }

        Assert.True(walk.Kinds.Count >= 15, "kinds seen: " + string.Join(", ", walk.Kinds));
        Assert.Empty(created.Select(o => o.Name));
    }

    [Fact]
    public void WhenTheMiniGameIsDue_TheRoadAheadClears_AndPCGClearedFollowsOnceTheScreenIsEmpty()
    {
        using var game = new GameHarness(seed: 4);
        game.StartRun();
        var walk = new Walk();
        var floor = game.Game.m_FloorManager!;
        walk.Run(game, 60 * 8);
        // on until one block is on screen and another still ahead, out of sight
        walk.Run(game, 60 * 20, () => floor.BlockList.Any(b => b.IsOffScreen()) && floor.BlockList.Any(b => !b.IsOffScreen()));
        var events = new GameEventLog();
        Assert.Contains(floor.BlockList, b => b.IsOffScreen());
        int blocksBefore = floor.BlockList.Count;

        game.Game.OnMiniGameTimerExpired();
        // those ahead went at once; those on screen are left to scroll away
        Assert.All(floor.BlockList, b => Assert.False(b.IsOffScreen()));
        Assert.True(floor.BlockList.Count < blocksBefore);
        bool emptyWhenCleared = false;
        EventManager.OnGameEvent += e => { if (e == EGameEventId.PCGCleared) emptyWhenCleared = floor.BlockList.Count == 0; };
        int frames = walk.Run(game, 60 * 10, () => events.Count(EGameEventId.PCGCleared) > 0);

        Assert.True(frames < 60 * 10, "the road never cleared");
        Assert.True(emptyWhenCleared);
        Assert.Equal(1, events.Count(EGameEventId.PCGCleared));
        Assert.True(game.Game.m_bIsMiniGameStarted);
    }
}
