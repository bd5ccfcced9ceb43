namespace FlockDash.Engine;

/// <summary>
/// Pooled instancing: effect templates (the destruction bursts) are instanced once and then
/// handed out and taken back instead of being created and destroyed during play.
/// A handed-out object is active, placed as asked, and its behaviours run Start again (each use is
/// their "first active"); Awake ran once, when the object was built. A returned object is
/// deactivated (OnDisable, routines stopped, tweens stopped) and waits, kept across scene loads,
/// under a hidden root. Whatever else a use changed (scale, colours, children) stays as it was left.
/// </summary>
public sealed partial class AudioManager
{
    private readonly Dictionary<Template, Stack<SceneObject>> _idle = new();
    private readonly Dictionary<SceneObject, Template> _pooledFrom = new();
    private readonly HashSet<SceneObject> _idleSet = new();
    private readonly List<Behaviour> _behaviourScratch = new();
    private SceneObject? _poolRoot;

    /// <summary>
    /// An instance of the template at a world position and z rotation (degrees), under an optional
    /// parent: a waiting one from the pool, or a new one when none waits.
    /// </summary>
    public SceneObject InstantiatePooled(Template template, Vector3 position, float rotationDegrees = 0f, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var obj = TakeIdle(template);
        if (obj == null)
        {
            obj = template.Instantiate(position, rotationDegrees, parent);
            _pooledFrom[obj] = template;
            return obj;
        }

        _behaviourScratch.Clear();
        obj.GetComponentsInChildren(_behaviourScratch, includeInactive: true);
        foreach (var b in _behaviourScratch) b.Started = false;
        _behaviourScratch.Clear();

        obj.Transform.SetParent(parent, keepWorldPosition: false);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotationDegrees;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>
    /// Takes an object back into its pool. An object that did not come from a pool is destroyed
    /// instead; one already back in its pool is left alone.
    /// </summary>
    public void DestroyPooled(SceneObject? obj)
    {
        if (!obj.IsAlive()) return;
        if (!_pooledFrom.TryGetValue(obj!, out var template))
        {
            SceneObject.Destroy(obj);
            return;
        }
        if (!_idleSet.Add(obj!)) return;
        Context.FindService<TweenRunner>()?.StopAll(obj!);
        obj!.SetActive(false);
        obj.Transform.SetParent(PoolRoot.Transform, keepWorldPosition: false);
        if (!_idle.TryGetValue(template, out var stack)) _idle[template] = stack = new Stack<SceneObject>();
        stack.Push(obj);
    }

    /// <summary>
    /// Builds instances ahead of need so the first uses during play create nothing. Asked while a
    /// template is being instanced, it waits until that is done: an instance put away before its
    /// components woke would meet its first use with none of them ready (a scrap part's physics
    /// body and shape were made in the frame of its first flight).
    /// </summary>
    public void PreloadPooled(Template template, int count)
    {
        var graph = Context.Scene;
        if (graph.IsInstancing)
        {
            graph.AfterInstancing(() => PreloadPooled(template, count));
            return;
        }
        for (int i = IdleCount(template); i < count; i++)
        {
            var obj = template.Instantiate(Vector3.Zero, 0f, null);
            _pooledFrom[obj] = template;
            DestroyPooled(obj);
        }
    }

    /// <summary>Instances of the template waiting in the pool.</summary>
    public int IdleCount(Template template)
    {
        if (!_idle.TryGetValue(template, out var stack)) return 0;
        int n = 0;
        foreach (var o in stack) if (o.IsAlive()) n++;
        return n;
    }

    /// <summary>True for an object made by pooled instancing (handed out or waiting).</summary>
    public bool IsPooled(SceneObject obj) => _pooledFrom.ContainsKey(obj);

    private SceneObject? TakeIdle(Template template)
    {
        if (!_idle.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            if (!obj.IsAlive()) continue;
            _idleSet.Remove(obj);
            return obj;
        }
        return null;
    }

    private SceneObject PoolRoot
    {
        get
        {
            if (_poolRoot.IsAlive()) return _poolRoot!;
            _poolRoot = new SceneObject("[PooledObjects]");
            SceneObject.DontDestroyOnLoad(_poolRoot);
            return _poolRoot;
        }
    }

    protected internal override void OnObjectDestroyed(SceneObject obj)
    {
        if (_pooledFrom.Remove(obj)) _idleSet.Remove(obj);
    }
}
