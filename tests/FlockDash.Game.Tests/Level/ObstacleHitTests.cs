using FlockDash.Game.Core;
using FlockDash.Game.Level;
using FlockDash.Game.Templates;

namespace FlockDash.Game.Tests.Level;

/// <summary>What an obstacle does to itself when the game rules that the lead sheep hit it.</summary>
public class ObstacleHitTests
{
    private sealed class HitScene : IDisposable
    {
        public HitScene(int followers)
        {
            Floor = new FloorFixture(RoadFixture.Level(new[] { 0f }, groundDefault: 0f));
            Audio = new RecordingAudioBackend(EngineContext.Current.Time);
            AudioManager.Current.SetBackend(Audio);
            Floor.SetFollowers(followers);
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
        Assert.True(car.Collider!.Enabled);
        Assert.Equal(1, s.Effects("Destruction_Metal"));
    }

    [Fact]
    public void AnImmovableObstacle_StaysPut_AndLetsItsDustGo_WhichReturnsWhenDone()
    {
        using var s = new HitScene(followers: 1);
        var wall = s.Spawn(ObstacleTemplates.BrickBlock);
        var dust = wall.ParticleEffect!;
        wall.OnCollisionWithPlayer();

        Assert.True(wall.RigidBody.IsKinematic);
        Assert.Null(wall.ParticleEffect);
        Assert.Same(s.Floor.Pools.RootObj.Transform, dust.Transform.Parent);
        Assert.Equal(wall.Transform.Position.X, dust.Transform.Position.X, 3);
        Assert.True(dust.IsPlaying);
        s.Floor.Step(90);
        Assert.Contains(dust, s.Floor.Pools.IdleParticleBases);
    }
}
