/*
 * Moves a particle system forward through time: live particles age and move, then new ones are
 * born from the rate and the bursts. Tick feeds a frame's time to Advance, which runs
 * UpdateParticles and then, while playing, Emission; that cuts the step into windows within a
 * cycle, and EmitWindow calls EmitOne for each birth. Live particles fill the first _count slots
 * of _particles, oldest first, and emission needs EnsureReady to have set up that array and
 * _random.
 */
namespace FlockDash.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>Steps the system by the frame's time; run by the particle service after LateUpdate.</summary>
    internal void Tick(float gameDeltaSeconds, float realDeltaSeconds)
    {
        // Only a pause stops the step here; a stopped system still goes on to Advance, so its
        // remaining particles live out their lives.
        if (_paused) return;
        Advance(UseUnscaledTime ? realDeltaSeconds : gameDeltaSeconds);
    }

    /// <summary>Ages and moves the live particles, then emits what the time passed owes.</summary>
    private void Advance(float seconds)
    {
        float dt = seconds * SimulationSpeed;
        if (dt <= 0f) return;
        EnsureReady();
        // Updating before emitting means a new particle is not aged by the step that created it.
        UpdateParticles(dt);
        if (_playing) Emission(dt);
        // a system that does not loop has finished once its cycle is over and its last particle died
        if (_playing && !Looping && _time >= _durationSeconds && _count == 0) _playing = false;
    }

    private void UpdateParticles(float dt)
    {
        var gravity = new Vector2(0f, GravityY * GravityModifier);
        // World gravity is turned into the emitter's space, without translation, so particles
        // still fall down the world when the emitter is rotated.
        if (gravity != Vector2.Zero && SimulationSpace == ParticleSimulationSpace.Local)
            gravity = Vector2.TransformNormal(gravity, Transform.WorldToLocalMatrix);
        var sizeCurve = SizeOverLifetime;
        var colorCurve = ColorOverLifetime;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            ref var p = ref _particles[read];
            p.AgeSeconds += dt;
            // A dead particle is skipped without advancing write, so later survivors slide down
            // over it and keep their order.
            if (p.AgeSeconds >= p.LifetimeSeconds) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.RotationDegrees += p.AngularVelocityDegrees * dt;
            float age = p.AgeSeconds / p.LifetimeSeconds;
            p.Size = sizeCurve != null ? p.StartSize * sizeCurve.Evaluate(age) : p.StartSize;
            p.Color = colorCurve != null ? p.StartColor * colorCurve.Evaluate(age) : p.StartColor;
            if (write != read) _particles[write] = p;
            write++;
        }
        _count = write;
    }

    /// <summary>Rate and bursts over the cycle time from now to now + dt, wrapping into the next cycle when looping.</summary>
    private void Emission(float dt)
    {
        BeginEmission(out var toWorld, out float worldRotation);
        // A system that does not loop is owed only the time left: at 0.95 of a 1 second cycle, a
        // 0.1 step counts 0.05.
        float emitting = Looping ? dt : Math.Max(0f, Math.Min(dt, _durationSeconds - _time));
        _rateCarry += RateOverTime * (double)emitting;
        float from = _time;
        float to = _time + dt;
        for (int cycles = 0; cycles < 64; cycles++)
        {
            // With a 5 second loop at 4.9, a 0.2 step gives the windows 4.9 to 5 and 0 to 0.1,
            // leaving _time at 0.1.
            float end = Math.Min(to, _durationSeconds);
            if (from < end) EmitWindow(from, end, toWorld, worldRotation);
            if (to < _durationSeconds || !Looping)
            {
                _time = Math.Min(to, _durationSeconds);
                return;
            }
            to -= _durationSeconds;
            from = 0f;
        }
        // Reached after 64 wraps in one step, as when a 0.01 second cycle takes a 1 second step;
        // bursts of the remaining cycles are skipped.
        _time = 0f;
    }

    private void EmitWindow(float from, float to, Matrix3x2 toWorld, float worldRotation)
    {
        var bursts = Bursts;
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            for (int c = 0; c < Math.Max(1, b.Cycles); c++)
            {
                float at = b.TimeSeconds + c * b.IntervalSeconds;
                // The window includes its start but not its end, so a burst on the boundary
                // between two steps fires once.
                if (at < from || at >= to) continue;
                int n = b.MinCount >= b.MaxCount ? b.MinCount : _random!.Range(b.MinCount, b.MaxCount + 1);
                for (int k = 0; k < n && _count < _particles.Length; k++) EmitOne(toWorld, worldRotation);
            }
        }
        // the small allowance keeps 10 per second at exactly 10 after sixty frames of float time
        int due = (int)Math.Floor(_rateCarry + 1e-6);
        if (due <= 0) return;
        // The whole debt is paid even when the array is full, so dropped particles are not emitted
        // later; the fraction carries over.
        _rateCarry -= due;
        for (int k = 0; k < due && _count < _particles.Length; k++) EmitOne(toWorld, worldRotation);
    }

    private void BeginEmission(out Matrix3x2 toWorld, out float worldRotation)
    {
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            toWorld = Transform.LocalToWorldMatrix;
            worldRotation = Transform.Rotation;
        }
        else
        {
            toWorld = Matrix3x2.Identity;
            worldRotation = 0f;
        }
    }

    /// <summary>Starts one particle; the order of the draws is fixed so a seed replays exactly.</summary>
    private void EmitOne(Matrix3x2 toWorld, float worldRotation)
    {
        var random = _random!;
        var shape = Shape;
        Vector2 local, direction;
        switch (shape.Type)
        {
            case ParticleShapeType.Circle:
            {
                float angle = random.Range(0f, MathF.PI * 2f);
                direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                // The square root spreads particles evenly over the area: a draw of 0.25 gives
                // half the radius, which encloses a quarter of the circle.
                local = direction * (shape.Radius * MathF.Sqrt(random.Value()));
                break;
            }
            case ParticleShapeType.Box:
            {
                var half = shape.BoxSize * 0.5f;
                local = new Vector2(random.Range(-half.X, half.X), random.Range(-half.Y, half.Y));
                direction = Vector2.UnitY;
                break;
            }
            default:
            {
                local = new Vector2(shape.Radius > 0f ? random.Range(-shape.Radius, shape.Radius) : 0f, 0f);
                float spread = shape.AngleDegrees > 0f ? random.Range(-shape.AngleDegrees, shape.AngleDegrees) : 0f;
                direction = Rotate(Vector2.UnitY, spread);
                break;
            }
        }

        // Callers must check for a free slot first. The slot may hold a dead particle's data, so
        // every field is assigned below.
        ref var p = ref _particles[_count++];
        // The minimum keeps the age division in UpdateParticles away from zero.
        p.LifetimeSeconds = Math.Max(1e-4f, StartLifetime.Draw(random));
        float speed = StartSpeed.Draw(random);
        p.StartSize = StartSize.Draw(random);
        p.RotationDegrees = StartRotation.Draw(random);
        p.AngularVelocityDegrees = AngularVelocity.Draw(random);
        p.StartColor = StartColor.Draw(random);
        p.AgeSeconds = 0f;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = Vector2.Transform(local, toWorld);
            // Velocity is only rotated, so the emitter's scale moves the starting point but does
            // not change the speed.
            p.Velocity = Rotate(direction, worldRotation) * speed;
        }
        else
        {
            p.Position = local;
            p.Velocity = direction * speed;
        }
        p.Size = SizeOverLifetime != null ? p.StartSize * SizeOverLifetime.Evaluate(0f) : p.StartSize;
        p.Color = ColorOverLifetime != null ? p.StartColor * ColorOverLifetime.Evaluate(0f) : p.StartColor;
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
