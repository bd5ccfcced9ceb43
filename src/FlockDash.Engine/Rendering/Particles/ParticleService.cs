namespace FlockDash.Engine;

/// <summary>
/// Steps the enabled particle systems of a context once per frame, after every LateUpdate (the
/// camera and any emitter that follows something have moved). The host finds them to draw through
/// their <see cref="ParticleSystemRenderer"/>s in the render registry.
/// </summary>
internal sealed class ParticleService : EngineService
{
    private readonly RunList<ParticleSystem> _systems = new();

    public int Count => _systems.Count;

    internal void Add(ParticleSystem ps) => _systems.Add(ps);
    internal void Remove(ParticleSystem ps) => _systems.Remove(ps);

    protected internal override void OnAfterLateUpdate()
    {
        var time = Context.Time;
        _systems.Walk(static (ps, c) => ps.Tick(c.FrameDeltaTime, c.UnscaledDeltaTime), (time.FrameDeltaTime, time.UnscaledDeltaTime), Context.Log);
    }
}
