/*
 * Exercises the particle system through its public surface: emission, lifetimes, play state,
 * seeding, simulation space, shapes and rendering. Make builds a scene object with a renderer and
 * a silent system, Burst narrows that to a single burst, and a test then calls Play, Emit or
 * Simulate and reads the particles back. A playing system advances as the test steps the _engine
 * field, a sixtieth of a second at a time, so expected counts can be worked out by hand. Scene
 * objects are built without being handed an engine, so the field must hold a live one first.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the unseeded replay test swaps in a second engine halfway. xUnit
    /// builds a new instance of the class for each test, so each starts with its own engine, and
    /// Dispose closes whichever one the field holds last.
    /// </summary>
    private TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Autoplay and the steady rate are switched off before configure runs, so a test sees only the
    /// particles it asks for, and configure can still turn either back on. A parent is attached
    /// with keepWorldPosition false, which keeps the new object's local placement under it.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> configure, string name = "Effect", Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, keepWorldPosition: false);
        obj.AddComponent<ParticleSystemRenderer>();
        return obj.AddComponent<ParticleSystem>(ps =>
        {
            ps.PlayOnAwake = false;
            ps.RateOverTime = 0f;
            configure(ps);
        });
    }

    /// <summary>The grass burst of a pickup: one burst, then the particles fade out.</summary>
    private static ParticleSystem Burst(int count, float lifetime = 1f) => Make(ps =>
    {
        // Emission ends at 0.5 s while the particles live for the given lifetime, so with the
        // default of 1 s there is a stretch in which the system is alive but no longer emitting.
        ps.Looping = false;
        ps.DurationSeconds = 0.5f;
        ps.StartLifetime = lifetime;
        ps.Bursts.Add(new ParticleBurst(0f, count));
    });

    /// <summary>
    /// The first step and the 0.9 s after it bring the clock to about 0.917 s: past the 0.5 s
    /// duration, so emission is over, but short of the 1 s lifetime, so the system still plays.
    /// Another 0.2 s takes it to about 1.117 s, when the last particle has died and the system has
    /// stopped by itself.
    /// </summary>
    [Fact]
    public void System_IsAliveUntilItsLastParticleDies_AndPlayRestartsItCleanly()
    {
        var ps = Burst(10);
        Assert.False(ps.IsAlive());
        ps.Play();
        Assert.True(ps.IsAlive());
        _engine.Step();
        Assert.Equal(10, ps.ParticleCount);

        _engine.StepSeconds(0.9f);
        Assert.True(ps.IsAlive());
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        _engine.StepSeconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);

        ps.Play();
        Assert.True(ps.IsAlive());
        // Play resets the clock at once, before the next step runs.
        Assert.Equal(0f, ps.Time);
        _engine.Step();
        Assert.Equal(10, ps.ParticleCount);
        // An age of one step at most shows that these ten are newly emitted and not left over from
        // the first run.
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.AgeSeconds <= 1f / 60f + 1e-5f));
    }

    /// <summary>
    /// Thirteen steps make about 0.217 s, so a time above 0.2 shows that the second Play did not
    /// rewind the clock. A restart would also fire the burst at time 0 again and give more than
    /// five particles. After a clearing stop the clock does start over, and one step leaves it near
    /// 0.0167.
    /// </summary>
    [Fact]
    public void Play_WhilePlaying_GoesOn_AndStopThenPlay_StartsOver()
    {
        var ps = Burst(5, lifetime: 3f);
        ps.Play();
        _engine.Step(12);
        ps.Play();
        _engine.Step();
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.Time > 0.2f);

        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        ps.Play();
        _engine.Step();
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.Time < 0.02f);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 1)]
    [InlineData(40, 1)]
    [InlineData(4, 3)]
    public void Burst_EmitsExactlyItsCount(int count, int cycles)
    {
        var ps = Make(ps =>
        {
            ps.Looping = false;
            ps.DurationSeconds = 1f;
            ps.StartLifetime = 5f;
            ps.Bursts.Add(new ParticleBurst(0.2f, count, count, cycles, 0.1f));
        });
        ps.Play();
        // Eleven steps reach about 0.183 s, just short of the burst at 0.2. The second that
        // follows ends at about 1.183 s, past the whole duration, so each cycle has had its turn:
        // (4, 3) gives 12. The 5 s lifetime keeps deaths out of the count.
        _engine.Step(11);
        Assert.Equal(0, ps.ParticleCount);
        _engine.StepSeconds(1f);
        Assert.Equal(count * cycles, ps.ParticleCount);
    }

    [Fact]
    public void LoopingBurst_FiresOncePerCycle()
    {
        var ps = Make(ps =>
        {
            ps.Looping = true;
            ps.DurationSeconds = 0.5f;
            ps.StartLifetime = 10f;
            ps.Bursts.Add(new ParticleBurst(0f, 3));
        });
        ps.Play();
        // Cycles start at 0, 0.5, 1.0 and 1.5 s, so four bursts of 3 make 12. Stopping at 1.6
        // keeps clear of a cycle boundary, where rounding could decide the result.
        _engine.StepSeconds(1.6f);
        Assert.Equal(12, ps.ParticleCount);
    }

    /// <summary>
    /// At 10 per second a step is worth only a sixth of a particle, so the exact totals hold only
    /// if the fraction is carried from step to step. Lifetimes of 10 s outlast the 3 s run.
    /// </summary>
    [Fact]
    public void RateOverTime_EmitsItsRatePerSecond()
    {
        var ps = Make(ps => { ps.RateOverTime = 10f; ps.StartLifetime = 10f; });
        ps.Play();
        _engine.StepSeconds(1f);
        Assert.Equal(10, ps.ParticleCount);
        _engine.StepSeconds(2f);
        Assert.Equal(30, ps.ParticleCount);
    }

    /// <summary>
    /// The cap cuts the first request from 8 to 5 and the second from 3 to 0, and emitting by hand
    /// does not put the system into its playing state. Once the old particles have died, their
    /// places can be used again.
    /// </summary>
    [Fact]
    public void Emit_RespectsMaxParticles_EvenWhenNotPlaying()
    {
        var ps = Make(ps => { ps.MaxParticles = 5; ps.StartLifetime = 10f; });
        ps.Emit(8);
        Assert.Equal(5, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.Emit(3);
        Assert.Equal(5, ps.ParticleCount);

        // particles emitted by hand still live and die
        _engine.StepSeconds(10.1f);
        Assert.Equal(0, ps.ParticleCount);
        ps.Emit(2);
        Assert.Equal(2, ps.ParticleCount);
    }

    [Fact]
    public void Stop_KeepsParticlesAliveUntilTheyDie()
    {
        var ps = Make(ps => { ps.RateOverTime = 20f; ps.StartLifetime = 0.5f; });
        ps.Play();
        _engine.StepSeconds(1f);
        int live = ps.ParticleCount;
        // The steady population is rate times lifetime, 20 x 0.5 = 10, give or take one for a
        // birth or death that falls on the step boundary.
        Assert.InRange(live, 9, 11);

        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        _engine.Step();
        // Births are 0.05 s apart, which is three steps, so at most one particle should age out in
        // this step, and none may be added after Stop.
        Assert.InRange(ps.ParticleCount, live - 1, live);
        _engine.StepSeconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());

        // The same system is started again to check the other stop behaviour, which must empty it
        // at once, without a step in between.
        ps.Play();
        _engine.StepSeconds(0.5f);
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    /// <summary>
    /// The start speed matters: a particle that went on moving during the pause would differ from
    /// the copy taken before it, and the comparison covers whole particles, not only their number.
    /// After Play the clock must go on from the saved time and the particles must still be there.
    /// </summary>
    [Fact]
    public void Pause_FreezesParticles_AndPlayResumesWithoutRestarting()
    {
        var ps = Make(ps => { ps.RateOverTime = 10f; ps.StartLifetime = 10f; ps.StartSpeed = 1f; });
        ps.Play();
        _engine.StepSeconds(0.5f);
        ps.Pause();
        var frozen = ps.Particles.ToArray();
        float time = ps.Time;
        _engine.StepSeconds(1f);
        Assert.True(ps.IsPaused);
        Assert.True(ps.IsAlive());
        Assert.Equal(frozen, ps.Particles.ToArray());

        ps.Play();
        _engine.Step();
        Assert.True(ps.Time > time);
        Assert.True(ps.ParticleCount >= frozen.Length);
    }

    /// <summary>
    /// The two systems differ only in UseUnscaledTime, so the 0 and the 10 after one second come
    /// from that setting alone.
    /// </summary>
    [Fact]
    public void TimeScaleZero_FreezesTheSystem_UnlessItRunsOnRealTime()
    {
        var scaled = Make(ps => { ps.RateOverTime = 10f; ps.StartLifetime = 10f; });
        var unscaled = Make(ps => { ps.RateOverTime = 10f; ps.StartLifetime = 10f; ps.UseUnscaledTime = true; });
        scaled.Play();
        unscaled.Play();
        Time.TimeScale = 0f;
        _engine.StepSeconds(1f);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.Equal(10, unscaled.ParticleCount);
    }

    /// <summary>
    /// Draws lifetime, speed, size, rotation, colour and position from ranges, so that a difference
    /// in the random sequence shows up in the particles. Simulate advances the system by itself,
    /// with no engine step, and leaves it paused. A null seed leaves the choice to the engine's
    /// context.
    /// </summary>
    private static Particle[] SimulateWithSeed(int? seed)
    {
        var ps = Make(ps =>
        {
            ps.RandomSeed = seed;
            ps.RateOverTime = 30f;
            ps.StartLifetime = new FloatRange(0.5f, 2f);
            ps.StartSpeed = new FloatRange(1f, 3f);
            ps.StartSize = new FloatRange(0.1f, 0.4f);
            ps.StartRotation = new FloatRange(0f, 360f);
            ps.StartColor = new ColorRange(Color.Red, Color.Yellow);
            ps.Shape.Type = ParticleShapeType.Circle;
            ps.Shape.Radius = 0.5f;
            ps.GravityModifier = 0.5f;
        });
        ps.Simulate(1.3f);
        Assert.True(ps.IsPaused);
        return ps.Particles.ToArray();
    }

    [Fact]
    public void Simulate_WithASeed_ReplaysExactly()
    {
        var first = SimulateWithSeed(7);
        var again = SimulateWithSeed(7);
        var other = SimulateWithSeed(8);
        // 39 were emitted; the shortest lives are already over
        Assert.InRange(first.Length, 20, 38);
        Assert.Equal(first, again);
        Assert.NotEqual(first.Select(p => p.Position), other.Select(p => p.Position));
    }

    /// <summary>
    /// The engine is replaced between the runs so that the second system draws from a fresh
    /// context, not from one the first run has already used. The results match only while a default
    /// TestEngine starts from the same seed as seed: 1.
    /// </summary>
    [Fact]
    public void Simulate_WithoutASeed_FollowsTheContextSeed()
    {
        var first = SimulateWithSeed(null);
        _engine.Dispose();
        _engine = new TestEngine(seed: 1);
        var again = SimulateWithSeed(null);
        Assert.Equal(first, again);
    }

    /// <summary>
    /// With a lifetime of 3 s the six particles would still be alive after one second, so the empty
    /// system comes from the rewind by Simulate(0f) and not from age. The burst at time 0 must then
    /// fire again.
    /// </summary>
    [Fact]
    public void SimulateZero_ThenPlay_ReplaysFromTheStart()
    {
        var ps = Burst(6, lifetime: 3f);
        ps.Play();
        _engine.StepSeconds(1f);
        ps.Simulate(0f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0f, ps.Time);
        ps.Play();
        _engine.Step();
        Assert.Equal(6, ps.ParticleCount);
    }

    /// <summary>
    /// The particles are emitted at the origin with no speed, and only then does the emitter move
    /// to x = 5. Local particles are carried along to 5, world particles stay at 0. WorldPosition
    /// and the SimulationToWorld matrix must agree on this.
    /// </summary>
    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void MovingTheEmitter_MovesOnlyLocalSpaceParticles(ParticleSimulationSpace space, float expectedWorldX)
    {
        var ps = Make(ps =>
        {
            ps.SimulationSpace = space;
            ps.StartSpeed = 0f;
            ps.StartLifetime = 10f;
        });
        ps.Emit(3);
        ps.Transform.Position = new Vector3(5f, 0f, 0f);
        _engine.Step();
        foreach (var p in ps.Particles.ToArray())
        {
            Assert.Equal(expectedWorldX, ps.WorldPosition(p).X, 4);
            Assert.Equal(expectedWorldX, Vector2.Transform(p.Position, ps.SimulationToWorld).X, 4);
        }
    }

    /// <summary>
    /// An angle of 0 removes the spread, so the particle leaves along the emitter's up axis. A turn
    /// of -90 degrees takes (0, 1) to (1, 0), and a speed of 2 makes that (2, 0).
    /// </summary>
    [Fact]
    public void WorldSpace_EmitsAtTheEmittersPositionAndAlongItsRotation()
    {
        var ps = Make(ps =>
        {
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.StartSpeed = 2f;
            ps.StartLifetime = 10f;
            ps.Shape.AngleDegrees = 0f;
        });
        ps.Transform.Position = new Vector3(3f, 4f, 0f);
        ps.Transform.Rotation = -90f;
        ps.Emit(1);
        var p = ps.Particles[0];
        Assert.Equal(new Vector2(3f, 4f), p.Position);
        Assert.Equal(2f, p.Velocity.X, 4);
        Assert.Equal(0f, p.Velocity.Y, 4);
    }

    [Theory]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Circle)]
    [InlineData(ParticleShapeType.Box)]
    public void Shape_KeepsParticlesWithinItsBoundsAndDirections(ParticleShapeType type)
    {
        var ps = Make(ps =>
        {
            ps.StartSpeed = 1f;
            ps.StartLifetime = 10f;
            ps.Shape.Type = type;
            ps.Shape.AngleDegrees = 30f;
            ps.Shape.Radius = 2f;
            ps.Shape.BoxSize = new Vector2(4f, 1f);
        });
        ps.Emit(200);
        foreach (var p in ps.Particles.ToArray())
        {
            // The start speed is 1, so the velocity doubles as the unit direction that the cases
            // below check.
            Assert.Equal(1f, p.Velocity.Length(), 3);
            switch (type)
            {
                case ParticleShapeType.Cone:
                    Assert.Equal(0f, p.Position.Y);
                    Assert.InRange(p.Position.X, -2f, 2f);
                    // within 30 degrees of straight up
                    Assert.True(p.Velocity.Y >= MathF.Cos(MathF.PI / 6f) - 1e-4f);
                    break;
                case ParticleShapeType.Circle:
                    Assert.True(p.Position.Length() <= 2f + 1e-4f);
                    // Particles should fly straight out from the centre, so the dot product of the
                    // two unit vectors is 1. Those almost at the centre are skipped, since a
                    // vector of nearly no length has no usable direction.
                    if (p.Position.Length() > 1e-3f) Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(p.Position), p.Velocity), 3);
                    break;
                case ParticleShapeType.Box:
                    Assert.InRange(p.Position.X, -2f, 2f);
                    Assert.InRange(p.Position.Y, -0.5f, 0.5f);
                    Assert.Equal(Vector2.UnitY, p.Velocity);
                    break;
            }
        }
        // the spread is used, not one spot
        Assert.True(ps.Particles.ToArray().Select(p => p.Position.X).Distinct().Count() > 100);
    }

    /// <summary>
    /// At half of the 1 s lifetime both curves stand at 0.5: size 2 x 0.5 = 1, alpha 1 x 0.5 = 0.5,
    /// green 0.5 x 0.5 = 0.25. The curves multiply the start values and do not replace them.
    /// Gravity at twice its strength for 0.5 s adds exactly one GravityY to the speed.
    /// </summary>
    [Fact]
    public void OverLifetime_ColourAndSizeFollowTheirCurves_AndGravityPulls()
    {
        var ps = Make(ps =>
        {
            ps.StartSpeed = 0f;
            ps.StartLifetime = 1f;
            ps.StartSize = 2f;
            ps.StartColor = new Color(1f, 0.5f, 0f, 1f);
            ps.GravityModifier = 2f;
            ps.ColorOverLifetime = ColorGradient.Fade(Color.White, Color.Clear);
            ps.SizeOverLifetime = FloatCurve.Line(0f, 1f, 1f, 0f);
        });
        ps.Emit(1);
        Assert.Equal(2f, ps.Particles[0].Size);
        _engine.StepSeconds(0.5f);
        var p = ps.Particles[0];
        Assert.Equal(1f, p.Size, 2);
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(0.25f, p.Color.G, 2);
        Assert.Equal(2f * ParticleSystem.GravityY * 0.5f, p.Velocity.Y, 2);
    }

    /// <summary>
    /// The parent's particles are gone by 1 s, while the child emits for 2 s and the grandchild's
    /// particle lives for 5 s. That gap lets the test tell the parent's own state from that of its
    /// whole tree. The calls that leave out withChildren must reach down to the grandchild.
    /// </summary>
    [Fact]
    public void ChildSystems_PlayAndStopWithTheirParent_WhenAsked()
    {
        var parent = Burst(2, lifetime: 0.5f);
        var child = Make(ps => { ps.Looping = false; ps.DurationSeconds = 2f; ps.RateOverTime = 5f; ps.StartLifetime = 0.5f; }, "Stars", parent.Transform);
        var grandchild = Make(ps => { ps.Bursts.Add(new ParticleBurst(0f, 1)); ps.StartLifetime = 5f; }, "Sparkle", child.Transform);

        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        parent.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);

        parent.Play();
        Assert.True(child.IsPlaying);
        Assert.True(grandchild.IsPlaying);
        _engine.StepSeconds(1f);
        // the parent's own particles are gone while its children still play
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive(withChildren: true));

        parent.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(parent.IsAlive(withChildren: true));
        Assert.Equal(0, grandchild.ParticleCount);
    }

    /// <summary>
    /// Builds its object by hand because Make turns autoplay off. The object is inactive before the
    /// component is added, so nothing may start yet. The count of 10 is 20 x 0.5 for the active
    /// half second alone: the inactive time is not made up.
    /// </summary>
    [Fact]
    public void PlayOnAwake_StartsWhenActivated_AndDeactivationClears()
    {
        var obj = new SceneObject("Dust");
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>(p => { p.RateOverTime = 20f; p.StartLifetime = 5f; });
        _engine.StepSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        obj.SetActive(true);
        Assert.True(ps.IsPlaying);
        _engine.StepSeconds(0.5f);
        Assert.Equal(10, ps.ParticleCount);
        obj.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Renderer_TakesTheSpritesTexture_AndSortsWithTheOtherRenderers()
    {
        var ps = Burst(1);
        var renderer = ps.GetComponent<ParticleSystemRenderer>()!;
        renderer.SetTexture(new Sprite("grass_particle", 16, 16));
        renderer.SortingLayerName = "Debris";
        Assert.Equal("grass_particle", renderer.TextureName);
        Assert.Equal("grass_particle", renderer.Material.MainTextureName);
        Assert.Same(ps, renderer.System);

        var road = new SceneObject("Road").AddComponent<SpriteRenderer>(r => r.SortingLayerName = "Road");
        var players = new SceneObject("Sheep").AddComponent<SpriteRenderer>(r => r.SortingLayerName = "Players");
        // Only relative positions are compared, so the test needs just the order of the layers,
        // Road below Debris below Players, and not the exact contents of the list.
        var order = _engine.Context.GetService<RenderRegistry>().SortedRenderers.ToArray();
        Assert.True(Array.IndexOf(order, road) < Array.IndexOf(order, renderer));
        Assert.True(Array.IndexOf(order, renderer) < Array.IndexOf(order, players));

        renderer.SetTexture(null);
        Assert.Null(renderer.TextureName);
    }

    [Fact]
    public void Renderer_BoundsAndQuads_AreInWorldSpace()
    {
        var ps = Make(ps =>
        {
            ps.StartSpeed = 0f;
            ps.StartLifetime = 10f;
            ps.StartSize = 0.5f;
            ps.StartRotation = 10f;
            ps.Shape.Type = ParticleShapeType.Box;
            ps.Shape.BoxSize = new Vector2(2f, 0f);
        });
        var renderer = ps.GetComponent<ParticleSystemRenderer>()!;
        ps.Transform.Position = new Vector3(10f, 1f, 0f);
        // With no particles the bounds shrink to a point at the emitter, not at the world's
        // origin.
        Assert.Equal(new Bounds(new Vector2(10f, 1f), Vector2.Zero), renderer.Bounds);

        ps.Emit(50);
        // Turning after the emission is the point: these particles live in local space, so they
        // turn with the emitter. The box spans x -1..1, which becomes y 0..2 around the emitter at
        // (10, 1), and a particle's own 10 degrees become 100.
        ps.Transform.Rotation = 90f;
        var b = renderer.Bounds;
        foreach (var p in ps.Particles.ToArray())
        {
            var quad = renderer.WorldQuad(p);
            // the box lies along the emitter's x axis, which now points up
            Assert.Equal(10f, quad.Center.X, 3);
            Assert.InRange(quad.Center.Y, 0f - 1e-3f, 2f + 1e-3f);
            Assert.Equal(100f, quad.RotationDegrees, 3);
            // A quad of size 0.5 reaches 0.25 to each side of its centre, and the bounds have to
            // cover that and not just the centres.
            Assert.True(b.Min.X <= quad.Center.X - 0.25f && b.Max.X >= quad.Center.X + 0.25f);
            Assert.True(b.Min.Y <= quad.Center.Y - 0.25f && b.Max.Y >= quad.Center.Y + 0.25f);
        }
    }
}
