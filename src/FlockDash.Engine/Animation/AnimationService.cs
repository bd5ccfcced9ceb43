namespace FlockDash.Engine;

/// <summary>
/// Steps the enabled animators and clip players of a context once per frame, after Update,
/// routines and delayed calls (and after tweens, which run at a lower order), before LateUpdate.
/// </summary>
internal sealed class AnimationService : EngineService
{
    private readonly RunList<Animator> _animators = new();
    private readonly RunList<LegacyAnimation> _players = new();

    public override int Order => 100;

    public void Add(Animator a) => _animators.Add(a);
    public void Remove(Animator a) => _animators.Remove(a);
    public void Add(LegacyAnimation p) => _players.Add(p);
    public void Remove(LegacyAnimation p) => _players.Remove(p);

    protected internal override void OnAfterUpdate()
    {
        var time = Context.Time;
        var clocks = (time.FrameDeltaTime, time.UnscaledDeltaTime);
        _animators.Walk(static (a, c) => a.Tick(c.FrameDeltaTime, c.UnscaledDeltaTime), clocks, Context.Log);
        _players.Walk(static (p, c) => p.Tick(c.FrameDeltaTime, c.UnscaledDeltaTime), clocks, Context.Log);
    }
}
