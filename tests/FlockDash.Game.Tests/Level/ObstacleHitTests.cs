/*
 * Tests a hit obstacle at two levels. ObstacleHitTests spawns one obstacle in a HitScene, calls
 * OnCollisionWithPlayer directly and reads the layers, colliders, sounds and effects that result.
 * SmashedObstacleTests uses a GameHarness, where the lead runs into an obstacle on the road, or
 * the hit is called by hand for a platform, and then follows the wreck until the pool no longer
 * counts it as active. In both, the obstacle has to be spawned before it is hit.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Level;
using FlockDash.Game.Templates;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Level;

/// <summary>What an obstacle does to itself when the game rules that the lead sheep hit it.</summary>
public class ObstacleHitTests
{
    private sealed class HitScene : IDisposable
    {
        public HitScene(int followers)
        {
            // Listed and default percentages of 0 keep the generator from adding ground obstacles
            // beside the one under test.
            Floor = new FloorFixture(RoadFixture.Level(new[] { 0f }, groundDefault: 0f));
            Audio = new RecordingAudioBackend(EngineContext.Current.Time);
            AudioManager.Current.SetBackend(Audio);
            Floor.SetFollowers(followers);
            // The break-up effects are chosen by material from this table, so it has to be in
            // place before an obstacle is hit.
            Floor.Game.m_GameRefs.m_DestructionTypes = new DestructionTypes { m_DestructionEffects = EffectTemplates.ByMaterial() };
        }

        public FloorFixture Floor { get; }
        public RecordingAudioBackend Audio { get; }

        public Obstacle Spawn(Template t)
        {
            var o = Floor.Pools.GetObstacle()!;
            o.Spawn(t.Prototype.GetComponent<ObstacleStats>()!, new Vector3(3f, 0f, 0f), null);
            return o;
        }

        /// <summary>
        /// Matching on the scene object's name tells which material's effect was started as well as
        /// how many.
        /// </summary>
        public int Effects(string name) => SceneObject.FindObjectsOfType<FlockDash.Game.Scenery.PooledParticleEffect>().Count(e => e.SceneObject.Name == name);

        public void Dispose() => Floor.Dispose();
    }

    [Fact]
    public void AHitObstacle_StopsCatching_SoundsAndBreaksUp_WhileFollowersRemain()
    {
        using var s = new HitScene(followers: 2);
        var crate = s.Spawn(ObstacleTemplates.Crate);
        crate.OnCollisionWithPlayer();

        Assert.False(crate.Collider!.Enabled);
        Assert.Equal(1, s.Audio.CountStarted("SFX_Collision"));
        Assert.Equal(LayerMask.NameToLayer("DestroyedObject"), crate.SceneObject.Layer);
        Assert.False(crate.RigidBody.IsKinematic); // spun out
        Assert.Equal(1, s.Effects("Destruction_Wood"));
        // The collision sound must have started by the time the call returns, whereas the breaking
        // sound is given one step to start.
        s.Floor.Step();
        Assert.Equal(1, s.Audio.CountStarted("SFX_Break_Wood"));
    }

    [Theory]
    [InlineData(0, true)]    // the last sheep: no break-up shown
    [InlineData(3, false)]   // a material of none: no break-up shown
    public void NoBreakUp_ForTheLastSheep_OrAnObstacleOfNoMaterial_ButStillTheCrash(int followers, bool lastSheep)
    {
        using var s = new HitScene(followers);
        var o = s.Spawn(ObstacleTemplates.Crate);
        // Each case leaves one reason for showing no break-up: with 0 followers the crate keeps
        // its material, and with 3 followers the material is taken away.
        if (!lastSheep) o.Stats.m_DestructionMaterial = DestructionMaterial.none;
        o.OnCollisionWithPlayer();
        Assert.Empty(SceneObject.FindObjectsOfType<FlockDash.Game.Scenery.PooledParticleEffect>());
        Assert.Equal(1, s.Audio.CountStarted("SFX_Collision"));
    }

    [Fact]
    public void AHitCar_AndItsWheels_StopCollidingAltogether()
    {
        using var s = new HitScene(followers: 1);
        var car = s.Spawn(ObstacleTemplates.CarPickup);
        car.OnCollisionWithPlayer();
        int nonColliding = LayerMask.NameToLayer("NonCollidingObject");
        // the car is then marked destroyed, its wheels stay out of every collision
        Assert.Equal(LayerMask.NameToLayer("DestroyedObject"), car.SceneObject.Layer);
        Assert.All(car.m_Wheels, w => Assert.Equal(nonColliding, w!.Layer));
        // The car differs from the crate here, whose collider is switched off by the same call.
        Assert.True(car.Collider!.Enabled);
        Assert.Equal(1, s.Effects("Destruction_Metal"));
    }

    [Fact]
    public void AnImmovableObstacle_StaysPut_AndLetsItsDustGo_WhichReturnsWhenDone()
    {
        using var s = new HitScene(followers: 1);
        var wall = s.Spawn(ObstacleTemplates.BrickBlock);
        // Fetched before the hit, because the obstacle gives up its reference during it.
        var dust = wall.ParticleEffect!;
        wall.OnCollisionWithPlayer();

        Assert.True(wall.RigidBody.IsKinematic);
        Assert.Null(wall.ParticleEffect);
        // The dust moves to the pools' root but keeps its place in the world, so it can play on
        // without the wall.
        Assert.Same(s.Floor.Pools.RootObj.Transform, dust.Transform.Parent);
        Assert.Equal(wall.Transform.Position.X, dust.Transform.Position.X, 3);
        Assert.True(dust.IsPlaying);
        s.Floor.Step(90);
        Assert.Contains(dust, s.Floor.Pools.IdleParticleBases);
    }
}

/// <summary>What becomes of an obstacle after the lead has run into it, under the game scene's real physics.</summary>
public class SmashedObstacleTests
{
    /// <summary>An obstacle from the floor's own road, as if the generator had placed it ahead of the lead.</summary>
    private static Obstacle PlaceOnRoad(GameHarness game, Template template, float aheadOfLead)
    {
        // aheadOfLead runs from the lead's position to the slot, where Spawn puts the obstacle's
        // left edge, not its centre.
        var obstacle = game.Game.PoolManager!.GetObstacle()!;
        obstacle.Spawn(template.Prototype.GetComponent<ObstacleStats>()!,
            new Vector3(game.Game.Player!.Transform.Position.X + aheadOfLead, 0f, 0f), null);
        // The obstacle was taken from the pool by hand, so it has to be entered in the floor's
        // list by hand too; the clearance check later expects that list to be empty.
        game.Game.m_FloorManager!.m_BlockList.Add(obstacle);
        return obstacle;
    }

    /// <summary>
    /// Each name must be known to TemplateLibrary and have a platform collider, or the test stops
    /// before the lead moves.
    /// </summary>
    public static TheoryData<string> ObstaclesWithTops => new() { "Obstacle_Crate", "Obstacle_HayWagon", "Obstacle_CratesTall", "Obstacle_BarrelsStack" };

    [Theory]
    [MemberData(nameof(ObstaclesWithTops))]
    public void AnObstacleWithATop_HitByTheLead_FallsAwayThroughTheRoad_AndTheClearanceCompletes(string name)
    {
        using var game = new GameHarness();
        game.StartRun();
        var template = TemplateLibrary.Find(name)!;
        var obstacle = PlaceOnRoad(game, template, 3f);
        Assert.NotNull(obstacle.m_PlatformCollider);
        // This has to exist before the collision, whose PCGDisabled event is counted below.
        var events = new GameEventLog();

        game.StepUntil(() => obstacle.SceneObject.Layer == LayerMask.NameToLayer("DestroyedObject"), 120, "the lead to run into " + name);
        Assert.Equal(1, events.Count(EGameEventId.PCGDisabled));
        // nothing of it is left to rest on the road or to be knocked along it by its own scrap
        Assert.False(obstacle.m_PlatformCollider!.Enabled);

        float lowest = float.MaxValue;
        game.StepUntil(() =>
        {
            // Membership is tested first, so the height is not read once the obstacle has left the
            // active set and its position no longer belongs to the wreck.
            if (!game.Game.PoolManager!.ActiveObstacles.Contains(obstacle)) return true;
            lowest = Math.Min(lowest, obstacle.Transform.Position.Y);
            return false;
        }, 90, $"the smashed {name} to drop out of the view");
        // it went out through the bottom of the view, well below the road it stood on
        Assert.True(lowest < -2f, $"lowest at {lowest}");
        // With the wreck gone, the clearance must be reported exactly once, the list must be empty
        // and the notify flag must be down again.
        Assert.Equal(1, events.Count(EGameEventId.PCGCleared));
        Assert.Empty(game.Game.m_FloorManager!.BlockList);
        Assert.False(game.Game.m_FloorManager.m_bNotifyOnPCGClear);
    }

    [Fact]
    public void AMidAirPlatformSmashedUnderTheLead_KeepsItsTopOff_AndFallsAway()
    {
        using var game = new GameHarness();
        game.StartRun();
        var lead = game.Game.Player!;
        var platform = game.Game.PoolManager!.GetObstacle()!;
        platform.Spawn(ObstacleTemplates.MidAirGirderLong.Prototype.GetComponent<ObstacleStats>()!, new Vector3(lead.Transform.Position.X + 1f, 2.4f, 0f), null);
        game.Game.m_FloorManager!.m_BlockList.Add(platform);
        // the lead high above it, where a one-way top is solid
        var body = lead.SceneObject.GetComponent<RigidBody2D>()!;
        body.Position = new Vector2(platform.Transform.Position.X, 6f);
        body.Velocity = Vector2.Zero;
        game.Step(2);
        // This is the precondition that gives the checks below their meaning: the top was solid
        // before the smash, with the lead at about 6 and the platform near 2.4.
        Assert.True(platform.Collider!.Enabled);

        platform.OnCollisionWithPlayer();
        float lowest = float.MaxValue;
        for (int i = 0; i < 20; i++)
        {
            game.Step();
            // Looked at after each of the 20 steps, since one look after the hit would miss the
            // one-way top being switched on again while the lead is still above it.
            Assert.False(platform.Collider.Enabled);
            lowest = Math.Min(lowest, platform.Transform.Position.Y);
        }
        game.StepUntil(() => !game.Game.PoolManager.ActiveObstacles.Contains(platform), 90, "the smashed platform to drop out of the view");
        // lowest was gathered in those 20 steps alone, so the platform must sink below its spawn
        // height of 2.4 within them.
        Assert.True(lowest < 2.4f);
    }

    [Theory]
    [InlineData("Car_Pickup", 2)]
    [InlineData("Car_Pickup", 5)]
    [InlineData("Car_Small", 2)]
    public void ASmashedCar_IsNotKnockedAlongTheRoadByItsOwnScrap_AndScrollsOutOfView(string name, int seed)
    {
        using var game = new GameHarness(seed);
        game.StartRun();
        var car = PlaceOnRoad(game, TemplateLibrary.Find(name)!, 3f);
        game.StepUntil(() => car.SceneObject.Layer == LayerMask.NameToLayer("DestroyedObject"), 120, "the lead to run into the car");

        float fastest = 0f;
        game.StepUntil(() =>
        {
            if (!game.Game.PoolManager!.ActiveObstacles.Contains(car)) return true;
            // Takes the speed in either direction, and only from the hit onwards, as the approach
            // ran in the earlier wait.
            fastest = Math.Max(fastest, Math.Abs(car.RigidBody.Velocity.X));
            return false;
        }, 200, $"the smashed {name} to leave the view");
        // the crash alone sets it rolling gently; the break-up's scrap passes through it
        Assert.True(fastest < 2.5f, $"rolled at up to {fastest} m/s");
    }
}
