namespace FlockDash.Engine;

/// <summary>
/// A particle emitter simulated by the engine and drawn by the host (through the
/// <see cref="ParticleSystemRenderer"/> on the same object). It steps once per frame after every
/// LateUpdate, on game time (or real time with <see cref="UseUnscaledTime"/>), so a time scale of 0
/// freezes it. Configure it before it first plays, typically in a template's build:
/// <code>
/// obj.AddComponent&lt;ParticleSystem&gt;(ps =&gt;
/// {
///     ps.Looping = false; ps.DurationSeconds = 1f; ps.RateOverTime = 0f;
///     ps.Bursts.Add(new ParticleBurst(0f, 30));
///     ps.StartLifetime = new FloatRange(0.4f, 0.8f); ps.StartSpeed = new FloatRange(2f, 4f);
///     ps.Shape.Type = ParticleShapeType.Cone; ps.Shape.AngleDegrees = 30f;
///     ps.ColorOverLifetime = ColorGradient.Fade(Color.White, Color.Clear);
/// });
/// </code>
/// Live particles are kept packed in one array allocated up front for <see cref="MaxParticles"/>;
/// a frame allocates nothing. The "withChildren" forms also act on every particle system on the
/// object's descendants. Random draws come from the system's own engine random source, seeded
/// from the context's source (or from <see cref="RandomSeed"/>) each time the system (re)starts,
/// so a seed replays the same particles.
/// </summary>
public sealed partial class ParticleSystem : Component
{
    /// <summary>World gravity that <see cref="GravityModifier"/> scales, in units per second squared.</summary>
    public const float GravityY = -9.81f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int _maxParticles = 1000;
    private float _durationSeconds = 5f;
    private RandomSource? _random;
    private float _time;
    private double _rateCarry;
    private bool _playing;
    private bool _paused;

    // ---- settings -----------------------------------------------------------------------

    /// <summary>Seconds of one emission cycle; a looping system starts the next cycle after it.</summary>
    public float DurationSeconds
    {
        get => _durationSeconds;
        set => _durationSeconds = Math.Max(0.01f, value);
    }

    public bool Looping { get; set; } = true;

    /// <summary>Plays (this system alone) each time the component becomes enabled and active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The most particles alive at once; emission beyond it is dropped. Changing it reallocates.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            value = Math.Max(0, value);
            if (value == _maxParticles) return;
            _maxParticles = value;
            if (_particles.Length > 0 || value == 0) Allocate();
        }
    }

    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Starting rotation in degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Spin in degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="GravityY"/>; 0 lets particles fly straight.</summary>
    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Multiplies the time the system advances by.</summary>
    public float SimulationSpeed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Seed used each time the system starts; null draws one from the context's random source.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();
    public ParticleShape Shape { get; } = new();

    /// <summary>Multiplies each particle's start colour over its life (keys at 0..1 of the life).</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies each particle's start size over its life (keys at 0..1 of the life).</summary>
    public FloatCurve? SizeOverLifetime { get; set; }

    // ---- state --------------------------------------------------------------------------

    /// <summary>Playing and not paused. A system that does not loop plays until its duration is over and its last particle has died.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && !_paused;

    /// <summary>Playing and still inside its emission time (always, when looping).</summary>
    public bool IsEmitting => IsPlaying && (Looping || _time < _durationSeconds);

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public int ParticleCount => _count;

    /// <summary>The live particles, oldest first, positions in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>From simulation space to world space: the emitter's matrix in local space, identity in world space.</summary>
    public Matrix3x2 SimulationToWorld => SimulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorldMatrix : Matrix3x2.Identity;

    /// <summary>A particle's position in world space.</summary>
    public Vector2 WorldPosition(in Particle p)
        => SimulationSpace == ParticleSimulationSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;

    /// <summary>Whether it has live particles or will emit more (with its child systems when asked).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (SelfAlive) return true;
        return withChildren && AnyChildAlive(Transform);
    }

    private bool SelfAlive => _count > 0 || (_playing && (Looping || _time < _durationSeconds));

    private static bool AnyChildAlive(Transform tr)
    {
        var children = tr.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var comps = children[i].SceneObject.Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is ParticleSystem ps && !ps.IsDestroyed && ps.SelfAlive) return true;
            if (AnyChildAlive(children[i])) return true;
        }
        return false;
    }

    // ---- control ------------------------------------------------------------------------

    /// <summary>Starts a fresh cycle at time 0 (a paused system resumes instead; a playing one goes on).</summary>
    public void Play(bool withChildren = true) => Apply(Control.Play, withChildren);

    /// <summary>Stops emitting; by default the live particles finish their lives.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
        => Apply(behavior == ParticleStopBehavior.StopEmittingAndClear ? Control.StopAndClear : Control.Stop, withChildren);

    /// <summary>Freezes the system and its particles until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true) => Apply(Control.Pause, withChildren);

    /// <summary>Removes every live particle; emission goes on as it was.</summary>
    public void Clear(bool withChildren = true) => Apply(Control.Clear, withChildren);

    /// <summary>
    /// Advances the system by <paramref name="seconds"/> at once, in steps of the fixed time step,
    /// and leaves it paused. With <paramref name="restart"/> it first clears and starts again from 0,
    /// so <c>Simulate(0)</c> then <c>Play()</c> replays from the beginning.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
        => Apply(restart ? Control.SimulateRestart : Control.Simulate, withChildren, Math.Max(0f, seconds));

    /// <summary>Emits up to <paramref name="count"/> particles now, whether or not the system plays; the rest past <see cref="MaxParticles"/> are dropped.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureReady();
        BeginEmission(out var toWorld, out float worldRotation);
        for (int i = 0; i < count && _count < _particles.Length; i++) EmitOne(toWorld, worldRotation);
    }

    private enum Control { Play, Stop, StopAndClear, Pause, Clear, Simulate, SimulateRestart }

    private void Apply(Control control, bool withChildren, float seconds = 0f)
    {
        ApplySelf(control, seconds);
        if (withChildren) ApplyToChildren(Transform, control, seconds);
    }

    private static void ApplyToChildren(Transform tr, Control control, float seconds)
    {
        var children = tr.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var comps = children[i].SceneObject.Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is ParticleSystem ps && !ps.IsDestroyed) ps.ApplySelf(control, seconds);
            ApplyToChildren(children[i], control, seconds);
        }
    }

    private void ApplySelf(Control control, float seconds)
    {
        EnsureReady();
        switch (control)
        {
            case Control.Play:
                if (_paused)
                {
                    _paused = false;
                    if (!_playing) Restart();
                }
                else if (!_playing) Restart();
                break;
            case Control.Stop:
                _playing = false;
                _paused = false;
                break;
            case Control.StopAndClear:
                _playing = false;
                _paused = false;
                _count = 0;
                break;
            case Control.Pause:
                _paused = true;
                break;
            case Control.Clear:
                _count = 0;
                break;
            case Control.Simulate:
            case Control.SimulateRestart:
                if (control == Control.SimulateRestart)
                {
                    _count = 0;
                    Restart();
                }
                _paused = false;
                float step = SceneObject.Graph.Context.Time.FixedDeltaTime;
                if (step <= 0f) step = TimeState.DefaultFixedDeltaSeconds;
                for (float left = seconds; left > 1e-6f; left -= step) Advance(Math.Min(step, left));
                _paused = true;
                break;
        }
    }

    private void Restart()
    {
        _playing = true;
        _time = 0f;
        _rateCarry = 0;
        _random!.SetSeed(NextSeed());
    }

    private int NextSeed() => RandomSeed ?? (int)SceneObject.Graph.Context.Random.NextUInt();

    private void EnsureReady()
    {
        if (_random == null) _random = new RandomSource(NextSeed());
        if (_particles.Length != _maxParticles) Allocate();
    }

    private void Allocate()
    {
        var next = new Particle[_maxParticles];
        _count = Math.Min(_count, next.Length);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    // ---- lifecycle ----------------------------------------------------------------------

    protected override void Awake() => EnsureReady();

    protected override void OnEnable()
    {
        SceneObject.Graph.Context.GetService<ParticleService>().Add(this);
        if (PlayOnAwake) Play(withChildren: false);
    }

    /// <summary>An inactive system draws nothing and emits nothing: it stops and loses its particles.</summary>
    protected override void OnDisable()
    {
        SceneObject.Graph.Context.FindService<ParticleService>()?.Remove(this);
        _playing = false;
        _paused = false;
        _count = 0;
    }

    public override string ToString() => $"ParticleSystem on '{SceneObject?.Name}' ({_count} live)";
}
