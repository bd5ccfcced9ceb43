namespace FlockDash.Bench;

/// <summary>The most of each road pool that was out at once.</summary>
internal sealed class PoolWatch
{
    private readonly EngineContext _context;

    public PoolWatch(EngineContext context) => _context = context;

    public void Sample() { }

    public Dictionary<string, PoolUse> Uses() => new();
}
