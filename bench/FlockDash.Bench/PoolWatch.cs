/*
 * Keeps running maxima for the three road pools: how many items were out at once, and how many
 * each pool held in all. Sample feeds the current counts through Take, and Uses reads the maxima
 * out.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Level;

namespace FlockDash.Bench;

/// <summary>The most of each road pool that was out at once, sampled after every frame.</summary>
internal sealed class PoolWatch
{
    private readonly EngineContext _context;
    private PoolManager? _pools;
    private int _obstacles, _collectables, _particles;
    private int _obstacleSize, _collectableSize, _particleSize;

    public PoolWatch(EngineContext context) => _context = context;

    public void Sample()
    {
        if (!_pools.IsAlive())
        {
            // Looked up again once the held manager is gone; the maxima are kept, so they span
            // managers.
            _pools = _context.Scene.FindObjectOfType<GameManager>(includeInactive: true)?.m_PoolManager;
            if (_pools == null) return;
        }
        var p = _pools!;
        Take(p.ActiveObstacles.Count, p.IdleObstacles.Count, ref _obstacles, ref _obstacleSize);
        Take(p.ActiveCollectables.Count, p.IdleCollectables.Count, ref _collectables, ref _collectableSize);
        Take(p.ActiveParticleBases.Count, p.IdleParticleBases.Count, ref _particles, ref _particleSize);
    }

    private static void Take(int active, int idle, ref int highWater, ref int size)
    {
        if (active > highWater) highWater = active;
        // 3 out and 5 idle make a size of 8.
        if (active + idle > size) size = active + idle;
    }

    /// <summary>
    /// The size is checked too, so earlier figures are still reported when a later lookup found no
    /// manager.
    /// </summary>
    public Dictionary<string, PoolUse> Uses() => _pools == null && _obstacleSize == 0 ? new() : new()
    {
        ["obstacles"] = new PoolUse(_obstacleSize, _obstacles),
        ["grass"] = new PoolUse(_collectableSize, _collectables),
        ["particles"] = new PoolUse(_particleSize, _particles),
    };
}
