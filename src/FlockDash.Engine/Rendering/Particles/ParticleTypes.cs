namespace FlockDash.Engine;

/// <summary>A float drawn from Min..Max (both included) for each new particle; Min = Max gives a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public static implicit operator FloatRange(float value) => new(value, value);

    internal float Draw(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A colour between Min and Max for each new particle (one random mix of the two).</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public ColorRange(Color value) : this(value, value) { }

    public static implicit operator ColorRange(Color value) => new(value, value);

    internal Color Draw(RandomSource random) => Min == Max ? Min : Color.Lerp(Min, Max, random.Value());
}

/// <summary>A number of particles emitted at once, <see cref="Cycles"/> times, <see cref="IntervalSeconds"/> apart, from a time in each cycle of the system.</summary>
public readonly record struct ParticleBurst(float TimeSeconds, int MinCount, int MaxCount, int Cycles = 1, float IntervalSeconds = 0.01f)
{
    public ParticleBurst(float timeSeconds, int count) : this(timeSeconds, count, count) { }
}

public enum ParticleShapeType
{
    /// <summary>From a line across the emitter's x axis (<see cref="ParticleShape.Radius"/> each side), within <see cref="ParticleShape.AngleDegrees"/> of its up direction.</summary>
    Cone,

    /// <summary>From anywhere inside a circle of <see cref="ParticleShape.Radius"/>, outwards from its centre.</summary>
    Circle,

    /// <summary>From anywhere inside a box of <see cref="ParticleShape.BoxSize"/>, along the emitter's up direction.</summary>
    Box,
}

/// <summary>Where new particles start and where they head, in the emitter's own space.</summary>
public sealed class ParticleShape
{
    public ParticleShapeType Type { get; set; } = ParticleShapeType.Cone;

    /// <summary>Half the opening of the cone, in degrees.</summary>
    public float AngleDegrees { get; set; } = 25f;

    public float Radius { get; set; } = 0f;
    public Vector2 BoxSize { get; set; } = Vector2.One;
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles live in the emitter's space and move with it.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the live ones finish their lives.</summary>
    StopEmitting,

    /// <summary>No new particles, and the live ones are removed at once.</summary>
    StopEmittingAndClear,
}

/// <summary>
/// One live particle. <see cref="Position"/> is in the system's simulation space (see
/// <see cref="ParticleSystem.SimulationToWorld"/>); rotation in degrees, size in world units
/// (the side of the quad drawn), colour straight alpha.
/// </summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float RotationDegrees;
    public float AngularVelocityDegrees;
    public float Size;
    public Color Color;
    public float StartSize;
    public Color StartColor;
    public float AgeSeconds;
    public float LifetimeSeconds;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => LifetimeSeconds > 0f ? AgeSeconds / LifetimeSeconds : 1f;
}
