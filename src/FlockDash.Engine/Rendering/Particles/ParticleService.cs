namespace FlockDash.Engine;

/// <summary>
/// Steps the enabled particle systems of a context once per frame, after every LateUpdate (the
/// camera and any emitter that follows something have moved), and lists them for the host to draw.
/// </summary>
public sealed class ParticleService : EngineService
{
    private readonly RunList<ParticleSystem> _systems = new();

    /// <summary>The enabled systems, in the order they were enabled. Read it between frames (the host draws after the update).</summary>
    public ReadOnlySpan<ParticleSystem?> Systems => _systems.Items;

    internal void Add(ParticleSystem ps) => _systems.Add(ps);
    internal void Remove(ParticleSystem ps) => _systems.Remove(ps);

    protected internal override void OnAfterLateUpdate()
    {
        var time = Context.Time;
        _systems.Walk(static (ps, c) => ps.Tick(c.FrameDeltaTime, c.UnscaledDeltaTime), (time.FrameDeltaTime, time.UnscaledDeltaTime), Context.Log);
    }
}
