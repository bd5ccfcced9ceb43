using FlockDash.Game.Scenery;

namespace FlockDash.Game.Level;

/// <summary>
/// Creates every obstacle, grass pickup and particle effect of the road once, when the game scene
/// starts, and hands them out and takes them back for as long as the game runs. Hand-out takes the
/// front of the idle list (for a spawn from a given template, the first idle block last spawned
/// from it, when there is one) and take-back appends to its end, so idle objects come round again
/// in the order they came back. The pools never grow.
/// </summary>
public sealed class PoolManager : Behaviour
{
    public SceneObject m_RootObj = null!;
    public SceneObject m_RootParticleObj = null!;
    public int m_NumCollectables;
    public int m_NumObstacles;
    public int m_NumParticleBases;
    public Template? m_WheelTemplate;
    public List<BlockBase>? m_BlockPool;
    public List<Collectable>? m_CollectablePool;
    public List<Obstacle>? m_ObstaclePool;
    public List<ParticleBase>? m_ParticleBasePool;
    public List<Collectable>? m_ActiveCollectables;
    public List<Obstacle>? m_ActiveObstacles;
    public List<ParticleBase>? m_ActiveParticleBases;
    public Sprite? m_GrassParticleSprite;
    public Template? particleSystemTemplate;

    /// <summary>The template lists whose descriptions are built with the pools; none leaves them to first use.</summary>
    public StuffFactory? m_StuffFactory;

    private Action<ParticleBase>? _onParticleEffectComplete;

    public SceneObject RootObj => m_RootObj;
    public SceneObject RootParticleObj => m_RootParticleObj;
    public IReadOnlyList<Collectable> ActiveCollectables => m_ActiveCollectables ?? (IReadOnlyList<Collectable>)Array.Empty<Collectable>();
    public IReadOnlyList<Obstacle> ActiveObstacles => m_ActiveObstacles ?? (IReadOnlyList<Obstacle>)Array.Empty<Obstacle>();
    public IReadOnlyList<ParticleBase> ActiveParticleBases => m_ActiveParticleBases ?? (IReadOnlyList<ParticleBase>)Array.Empty<ParticleBase>();
    public Sprite? GrassParticleSprite => m_GrassParticleSprite;

    /// <summary>Idle objects in hand-out order, for the developer panel and tests.</summary>
    public IReadOnlyList<Obstacle> IdleObstacles => m_ObstaclePool ?? (IReadOnlyList<Obstacle>)Array.Empty<Obstacle>();
    public IReadOnlyList<Collectable> IdleCollectables => m_CollectablePool ?? (IReadOnlyList<Collectable>)Array.Empty<Collectable>();
    public IReadOnlyList<ParticleBase> IdleParticleBases => m_ParticleBasePool ?? (IReadOnlyList<ParticleBase>)Array.Empty<ParticleBase>();

    protected override void Awake()
    {
        m_RootObj = new SceneObject("PooledObjects");
        m_RootParticleObj = new SceneObject("RootParticleGO");
        m_RootParticleObj.Transform.SetParent(m_RootObj.Transform, keepWorldPosition: false);
    }

    protected override void Start() => GenerateStuff();

    /// <summary>
    /// Creates the pools' objects: grass, then obstacles with their wheels, then particle effects.
    /// The descriptions of the factory's templates are built first, so that play creates no scene
    /// objects at all, and the blocks are shaped after them.
    /// </summary>
    public void GenerateStuff()
    {
        // everything pooled is parked under the root when idle
        m_RootObj.Transform.ReserveChildren(m_RootObj.Transform.ChildCount + m_NumCollectables + m_NumObstacles + m_NumParticleBases);
        var obstacleTemplates = new List<BlockStats>();
        var grassTemplates = new List<BlockStats>();
        m_StuffFactory?.WarmTemplates(obstacleTemplates, grassTemplates);
        if (m_BlockPool == null) m_BlockPool = new List<BlockBase>(); else m_BlockPool.Clear();

        if (m_CollectablePool == null)
        {
            m_CollectablePool = new List<Collectable>(m_NumCollectables);
            m_ActiveCollectables = new List<Collectable>(m_NumCollectables);
        }
        else m_CollectablePool.Clear();
        var collectableGroup = new SceneObject("Collectable Pool");
        int collectableLayer = LayerMask.NameToLayer("Collectable");
        for (int i = 0; i < m_NumCollectables; i++)
        {
            var obj = new SceneObject("Collectable") { Layer = collectableLayer };
            var c = obj.AddComponent<Collectable>();
            c.PoolManager = this;
            obj.Transform.SetParent(collectableGroup.Transform, keepWorldPosition: false);
            obj.SetActive(false);
            m_CollectablePool.Add(c);
            m_BlockPool.Add(c);
        }

        if (m_ObstaclePool == null)
        {
            m_ObstaclePool = new List<Obstacle>(m_NumObstacles);
            m_ActiveObstacles = new List<Obstacle>(m_NumObstacles);
        }
        else m_ObstaclePool.Clear();
        int obstacleLayer = LayerMask.NameToLayer("Obstacle");
        var obstacleGroup = new SceneObject("Obstacle Pool") { Layer = obstacleLayer };
        for (int i = 0; i < m_NumObstacles; i++)
        {
            var obj = new SceneObject("Obstacle") { Layer = obstacleLayer };
            var o = obj.AddComponent<Obstacle>();
            o.PoolManager = this;
            obj.Transform.SetParent(obstacleGroup.Transform, keepWorldPosition: false);
            o.SetUpWheels(2, m_WheelTemplate);
            o.RigidBody.IsKinematic = true;
            obj.SetActive(false);
            m_ObstaclePool.Add(o);
            m_BlockPool.Add(o);
        }

        // each block starts out shaped as one of the templates, in turn, so that from the first
        // spawns on a block of the right shape is mostly waiting (see GetObstacle with a template)
        Prepare(m_CollectablePool, grassTemplates);
        Prepare(m_ObstaclePool, obstacleTemplates);
        // and has room for the grass points of the largest arrangement
        int points = 0;
        for (int i = 0; i < obstacleTemplates.Count; i++) points = Math.Max(points, Obstacle.CollectableAttachPointCount(obstacleTemplates[i]));
        for (int i = 0; i < m_ObstaclePool.Count; i++) m_ObstaclePool[i].m_CollectableAttachPointList.EnsureCapacity(points);

        if (m_ParticleBasePool == null)
        {
            m_ParticleBasePool = new List<ParticleBase>(m_NumParticleBases);
            m_ActiveParticleBases = new List<ParticleBase>(m_NumParticleBases);
        }
        else m_ParticleBasePool.Clear();
        _onParticleEffectComplete ??= OnParticleEffectComplete;
        if (particleSystemTemplate == null && m_NumParticleBases > 0)
            Log.Error("PoolManager: no particle effect template, so no pooled particle effects - check setup!");
        for (int i = 0; particleSystemTemplate != null && i < m_NumParticleBases; i++)
        {
            var obj = particleSystemTemplate.Instantiate();
            obj.Name = "ParticleSystem";
            var particle = obj.GetComponent<ParticleBase>();
            var system = obj.GetComponent<ParticleSystem>();
            if (particle == null || system == null)
            {
                Log.Error($"PoolManager: the particle effect template \"{particleSystemTemplate.Name}\" lacks a particle system or its ParticleBase - check setup!");
                SceneObject.Destroy(obj);
                break;
            }
            particle.ParticleSystem = system;
            var renderer = obj.GetComponent<ParticleSystemRenderer>();
            if (renderer != null) renderer.SortingLayerName = "Debris";
            obj.Transform.SetParent(m_RootParticleObj.Transform, keepWorldPosition: false);
            particle.m_OnCompleteCallback = _onParticleEffectComplete;
            // gives the effect its own material now rather than at its first use during play
            particle.SetSprite(null);
            obj.SetActive(false);
            m_ParticleBasePool.Add(particle);
        }
    }

    // Shapes of a template kept spare beyond the blocks shaped after it: a block keeps the shape of
    // the collider it did not use at its last spawn, so a template's shapes drift into idle blocks
    // shaped after other templates, and a spawn that finds none has the physics build one.
    private const int SpareShapesPerTemplate = 6;

    private static void Prepare<T>(List<T> pool, List<BlockStats> templates) where T : BlockBase
    {
        if (templates.Count == 0) return;
        for (int i = 0; i < pool.Count; i++)
            pool[i].Prepare(templates[i % templates.Count], i < templates.Count ? SpareShapesPerTemplate : 0);
    }

    public Obstacle? GetObstacle() => HandOut(m_ObstaclePool, m_ActiveObstacles, null, "GetObstacle pool count was 0.");

    public Collectable? GetCollectable() => HandOut(m_CollectablePool, m_ActiveCollectables, null, "GetCollectable pool count was 0.");

    /// <summary>
    /// An idle obstacle to be spawned from the template: the first one last spawned from it when
    /// there is one, otherwise the front. Its colliders then have the template's shapes already:
    /// a shape that changes has the physics build it anew, which allocates during play.
    /// </summary>
    public Obstacle? GetObstacle(BlockStats? template) => HandOut(m_ObstaclePool, m_ActiveObstacles, template, "GetObstacle pool count was 0.");

    /// <summary>An idle grass pickup to be spawned from the template, as <see cref="GetObstacle(BlockStats?)"/> chooses.</summary>
    public Collectable? GetCollectable(BlockStats? template) => HandOut(m_CollectablePool, m_ActiveCollectables, template, "GetCollectable pool count was 0.");

    public ParticleBase? GetParticleBase()
    {
        if (m_ParticleBasePool == null || m_ParticleBasePool.Count == 0)
        {
            Log.Warning("GetParticleBase pool count was 0.");
            return null;
        }
        var p = m_ParticleBasePool[0];
        m_ParticleBasePool.RemoveAt(0);
        m_ActiveParticleBases!.Add(p);
        return p;
    }

    private static T? HandOut<T>(List<T>? idle, List<T>? active, BlockStats? template, string warning) where T : BlockBase
    {
        if (idle == null || idle.Count == 0)
        {
            Log.Warning(warning);
            return null;
        }
        int index = 0;
        if (template != null)
        {
            for (int i = 0; i < idle.Count; i++)
            {
                if (idle[i].SpawnedFrom != template) continue;
                index = i;
                break;
            }
        }
        var block = idle[index];
        idle.RemoveAt(index);
        active!.Add(block);
        if (block.SpriteRenderer != null) block.SpriteRenderer.Enabled = true;
        return block;
    }

    public void ReturnObstacle(Obstacle obstacle)
    {
        if (!TakeBack(obstacle, m_ObstaclePool, m_ActiveObstacles)) return;
        obstacle.SceneObject.Layer = LayerMask.NameToLayer("Obstacle");
        ReturnToPool(obstacle);
    }

    public void ReturnCollectable(Collectable collectable)
    {
        if (!TakeBack(collectable, m_CollectablePool, m_ActiveCollectables)) return;
        collectable.SceneObject.Layer = LayerMask.NameToLayer("Collectable");
        ReturnToPool(collectable);
    }

    // An object given back twice would sit in the idle list twice and later be handed out to two
    // places at once, so a second return is refused.
    private static bool TakeBack<T>(T item, List<T>? idle, List<T>? active) where T : class
    {
        if (idle == null || active == null) return false;
        if (idle.Contains(item))
        {
            Log.Warning($"PoolManager: {item} was returned while already idle; ignored.");
            return false;
        }
        idle.Add(item);
        active.Remove(item);
        return true;
    }

    /// <summary>Every grass pickup out on the road goes back to its pool.</summary>
    public void ReturnAllCollectables()
    {
        if (m_ActiveCollectables == null || m_CollectablePool == null) return;
        int layer = LayerMask.NameToLayer("Collectable");
        for (int i = 0; i < m_ActiveCollectables.Count; i++)
        {
            var c = m_ActiveCollectables[i];
            m_CollectablePool.Add(c);
            c.SceneObject.Layer = layer;
            ReturnToPool(c);
        }
        m_ActiveCollectables.Clear();
    }

    /// <summary>
    /// Parks a block: grass it carries as children goes back first, then the block goes under
    /// "PooledObjects", hidden and inactive.
    /// </summary>
    public void ReturnToPool(BlockBase block)
    {
        var t = block.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.CompareTag("CollectableGroupItem")) continue;
            var c = child.GetComponent<Collectable>();
            if (c != null) ReturnCollectable(c);
        }
        t.SetParent(m_RootObj.Transform, keepWorldPosition: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = 0f;
        if (block.SpriteRenderer != null) block.SpriteRenderer.Enabled = false;
        block.SceneObject.SetActive(false);
    }

    public void ReturnParticleBase(ParticleBase particle)
    {
        if (!TakeBack(particle, m_ParticleBasePool, m_ActiveParticleBases)) return;
        var t = particle.Transform;
        t.SetParent(m_RootObj.Transform, keepWorldPosition: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = 0f;
        particle.SetSprite(null);
        particle.Stop();
        particle.SceneObject.SetActive(false);
    }

    /// <summary>The completion callback of every pooled particle effect.</summary>
    public void OnParticleEffectComplete(ParticleBase particleEffect) => ReturnParticleBase(particleEffect);
}
