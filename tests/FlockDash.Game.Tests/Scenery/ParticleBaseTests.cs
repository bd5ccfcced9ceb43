using FlockDash.Game.Scenery;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Scenery;

public class ParticleBaseTests
{
    private static ParticleBase MakeEffect()
    {
        var obj = new SceneObject("Effect");
        var system = obj.AddComponent<ParticleSystem>(ps =>
        {
            ps.PlayOnAwake = false;
            ps.Looping = false;
            ps.DurationSeconds = 0.5f;
            ps.RateOverTime = 0f;
            ps.Bursts.Add(new ParticleBurst(0f, 6));
            ps.StartLifetime = 0.3f;
        });
        obj.AddComponent<ParticleSystemRenderer>();
        var effect = obj.AddComponent<ParticleBase>();
        effect.ParticleSystem = system;
        return effect;
    }

    [Fact]
    public void FinishedEffect_TellsItsOwnerOnce()
    {
        using var engine = new TestEngine();
        var effect = MakeEffect();
        var finished = new List<ParticleBase>();
        effect.RegisterCallback(finished.Add);

        effect.Play();
        engine.Step(20);
        Assert.Empty(finished);
        Assert.True(effect.IsPlaying);

        engine.Step(60);
        Assert.Equal(new[] { effect }, finished);
        Assert.False(effect.IsPlaying);
        engine.Step(30);
        Assert.Single(finished);
    }

    [Fact]
    public void Play_WhilePlaying_StartsAgainFromTheBeginning()
    {
        using var engine = new TestEngine();
        var effect = MakeEffect();
        effect.Play();
        engine.Step(20);
        Assert.True(effect.ParticleSystem!.Time > 0.3f);

        effect.Play();
        engine.Step(1);
        Assert.True(effect.ParticleSystem.Time < 0.05f, $"time after the replay was {effect.ParticleSystem.Time}");
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void SetSprite_ChangesTheParticleTextureAndNoneClearsIt()
    {
        using var engine = new TestEngine();
        var effect = MakeEffect();
        var renderer = effect.SceneObject.GetComponent<ParticleSystemRenderer>()!;
        effect.SetSprite(new Sprite("particle_grass", 24, 24));
        Assert.Equal("particle_grass", renderer.TextureName);
        effect.SetSprite(null);
        Assert.Null(renderer.TextureName);
    }
}
