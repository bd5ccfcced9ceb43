/*
 * Checks two kinds of particle effect in a bare TestEngine. ParticleBase is played by hand and
 * reports its end to a registered callback, while PooledParticleEffect plays when it is handed out
 * and returns to the AudioManager's pool by itself. Their timings are set short, so that a few
 * dozen frames of 1/60 s cover a whole life.
 */
using FlockDash.Game.Scenery;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Scenery;

public class ParticleBaseTests
{
    private static ParticleBase MakeEffect()
    {
        var obj = new SceneObject("Effect");
        // One burst of six at the start, with no looping and no steady rate, so the effect ends by
        // itself. PlayOnAwake is off to leave the start to each test's Play call.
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
        // About 0.33 s: the particles' 0.3 s lifetime is over but the system's 0.5 s duration is
        // not, so the effect must still count as playing.
        engine.Step(20);
        Assert.Empty(finished);
        Assert.True(effect.IsPlaying);

        engine.Step(60);
        Assert.Equal(new[] { effect }, finished);
        Assert.False(effect.IsPlaying);
        // Another half second would show a callback that repeats on later frames.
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
        // A replay that merely carried on would stand above 0.3 s here; a real restart is one
        // frame in, about 0.017 s.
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

public class PooledParticleEffectTests
{
    [Fact]
    public void AnEffectWithoutAParticleSystem_RemovesItself()
    {
        using var engine = new TestEngine();
        // The object gets no ParticleSystem, and a single step must be enough for the effect to
        // destroy itself.
        var effect = new SceneObject("Broken").AddComponent<PooledParticleEffect>();
        engine.Step();
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void APooledEffect_PlaysAtEachHandOut_AndGoesBackAfterItsLongestLifetime()
    {
        using var engine = new TestEngine();
        var template = new Template("Puff", root =>
        {
            // Lifetimes are drawn between 0.2 and 0.5 s, and the return has to wait for the upper
            // end. After 26 frames (0.43 s) the object is still out; after 36 (0.6 s) it is back.
            root.AddComponent<ParticleSystem>(ps => { ps.PlayOnAwake = false; ps.Looping = false; ps.DurationSeconds = 0.1f; ps.StartLifetime = new FloatRange(0.2f, 0.5f); });
            root.AddComponent<ParticleSystemRenderer>();
            root.AddComponent<PooledParticleEffect>(e => e.m_SortingLayer = "Debris");
        });
        var audio = AudioManager.Current;
        var first = audio.InstantiatePooled(template, Vector3.Zero);
        engine.Step();
        Assert.True(first.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Equal("Debris", first.GetComponent<ParticleSystemRenderer>()!.SortingLayerName);
        engine.Step(25);
        Assert.True(first.ActiveSelf);
        engine.Step(10); // past 0.5 s
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, audio.IdleCount(template));

        var again = audio.InstantiatePooled(template, new Vector3(3f, 0f, 0f));
        // The one idle object is handed out again and not a new one. As PlayOnAwake is off, the
        // playing checked below has to come from the hand-out.
        Assert.Same(first, again);
        engine.Step();
        Assert.True(again.GetComponent<ParticleSystem>()!.IsPlaying);
    }
}
