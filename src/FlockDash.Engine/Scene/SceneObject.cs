namespace FlockDash.Engine;

/// <summary>
/// An object in the scene: a name, tag and layer, an active flag, a transform with children,
/// and components. A new object is a root of the active scene of the current context.
/// </summary>
public sealed class SceneObject
{
    internal const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = "Untagged";

    public SceneObject(string name = "Object") : this(EngineContext.Current.Scene, name) { }

    internal SceneObject(SceneGraph graph, string name)
    {
        Graph = graph;
        Name = name;
        Transform = new Transform(this);
        SceneName = graph.ActiveSceneName;
        ActiveInHierarchy = true;
        graph.AddRoot(this);
        graph.CountCreated(this);
    }

    internal SceneGraph Graph { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    /// <summary>True for the objects of a template's prototype: never found, never updated.</summary>
    public bool IsTemplateAsset { get; internal set; }

    /// <summary>The scene this object's root belongs to.</summary>
    public string SceneName
    {
        get => Transform.Parent == null ? _sceneName : Transform.Root.SceneObject._sceneName;
        internal set => _sceneName = value;
    }
    private string _sceneName = "";

    public string Tag
    {
        get => _tag;
        set
        {
            if (!Graph.Context.Settings.IsTag(value))
                Graph.Context.Log.WriteOnce(LogLevel.Warning, "tag:" + value, $"SceneObject: tag \"{value}\" is not named in the project settings - check setup!");
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Physics layer index 0..31. Changing it changes what the object collides with at once.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or >= ProjectSettings.LayerCount) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            if (_layer == value) return;
            _layer = value;
            Graph.NotifyLayerChanged(this);
        }
    }

    public IReadOnlyList<Component> Components => _components;

    // ---- components -------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a component and lets <paramref name="configure"/> set its fields before its Awake runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        using (Graph.BeginInstancing())
        {
            var c = new T();
            Attach(c);
            configure(c);
            return c;
        }
    }

    public Component AddComponent(Type type) => Attach((Component)Activator.CreateInstance(type)!);

    private Component Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.SceneObject = this;
        _components.Add(c);
        Graph.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponentFromList(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first T on this object or a descendant, depth first; inactive objects only on request.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first T on this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- activation -------------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        bool now = _activeSelf && (Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (IsDestroyed) return;
        if (now)
        {
            for (int i = 0; i < _components.Count; i++) Graph.ActivateComponent(_components[i]);
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) Graph.DeactivateComponent(_components[i]);
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActiveInHierarchy();
    }

    internal void OnParentChanged(bool wasRoot)
    {
        bool isRoot = Transform.Parent == null;
        if (wasRoot && !isRoot) Graph.RemoveRoot(this);
        else if (!wasRoot && isRoot) { _sceneName = Graph.ActiveSceneName; Graph.AddRoot(this); }
        if (!isRoot) IsTemplateAsset = Transform.Parent!.SceneObject.IsTemplateAsset;
        RefreshActiveInHierarchy();
    }

    // ---- messages ---------------------------------------------------------------------

    /// <summary>
    /// Calls the method with this name (no parameter, or one parameter taking <paramref name="argument"/>)
    /// on every behaviour of this object. Returns whether any behaviour had it.
    /// </summary>
    public bool SendMessage(string methodName, object? argument = null)
    {
        if (!ActiveInHierarchy || IsDestroyed) return false;
        bool any = false;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is Behaviour b && !b.IsDestroyed)
                any |= MessageDispatch.TryInvoke(b, methodName, argument, Graph.Context.Log);
        return any;
    }

    // ---- statics: finding and destroying ----------------------------------------------

    /// <summary>The first active object with this name, or null.</summary>
    public static SceneObject? Find(string name) => EngineContext.Current.Scene.FindByName(name, includeInactive: false);

    public static SceneObject? Find(string name, bool includeInactive) => EngineContext.Current.Scene.FindByName(name, includeInactive);

    /// <summary>The first active object with this tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => EngineContext.Current.Scene.FindByTag(tag, false);

    public static List<SceneObject> FindAllWithTag(string tag, bool includeInactive = false) => EngineContext.Current.Scene.FindAllByTag(tag, includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => EngineContext.Current.Scene.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => EngineContext.Current.Scene.FindObjectsOfType<T>(includeInactive);

    /// <summary>Destroys the object and its children at the end of the frame (or after a delay in game seconds).</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delaySeconds > 0f) DestroyLater(obj, delaySeconds);
        else obj.Graph.MarkForDestroy(obj);
    }

    // apart, so that only a delayed destroy makes the call's closure: one over a parameter is made
    // as its method begins
    private static void DestroyLater(SceneObject obj, float delaySeconds)
        => obj.Graph.Context.DelayedCalls.Schedule(null, () => Destroy(obj), delaySeconds, -1, realTime: false);

    /// <summary>Destroys the object and its children now: OnDisable, OnDestroy, removal.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Graph.DestroyNow(obj);
    }

    /// <summary>Keeps the object's root across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root._sceneName = PersistentSceneName;
    }

    public override string ToString() => $"SceneObject '{Name}'";
}

public static class SceneObjectExtensions
{
    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive(this SceneObject? obj) => obj != null && !obj.IsDestroyed;

    /// <summary>True when the component exists and neither it nor its object has been destroyed.</summary>
    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed;
}
