namespace FlockDash.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>
/// All objects of one context, the frame-hook lists, the pending starts and destroys, and scene
/// loading. Adds and removes during a frame: a new component awakes at once (or when its template
/// finishes instancing), starts before its first update, and a destroyed object is torn down
/// at the end of the frame.
/// </summary>
public sealed class SceneGraph
{
    private readonly List<SceneObject> _roots = new();
    private readonly HookList _fixed = new(b => b.FixedIndex, (b, i) => b.FixedIndex = i);
    private readonly HookList _update = new(b => b.UpdateIndex, (b, i) => b.UpdateIndex = i);
    private readonly HookList _late = new(b => b.LateIndex, (b, i) => b.LateIndex = i);
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBatch = new();
    private List<SceneObject> _destroyObjects = new();
    private List<Component> _destroyComponents = new();
    // what the frame's end tears down, swapped with the lists above so new marks go to fresh lists
    private List<SceneObject> _flushObjects = new();
    private List<Component> _flushComponents = new();
    // scratch lists for tearing down trees; a hook may tear down another tree meanwhile
    private readonly Stack<List<SceneObject>> _spareTrees = new();
    private readonly Stack<List<Component>> _spareComponentLists = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<Action> _afterInstancing = new();
    private readonly Dictionary<string, Action> _sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _walk = new();
    private int _instancingDepth;
    private (string Name, LoadSceneMode Mode, SceneLoadOperation Op)? _pendingLoad;
    private SceneObject? _templatesRoot;

    internal SceneGraph(EngineContext context)
    {
        Context = context;
        ActiveSceneName = "Main";
    }

    public EngineContext Context { get; }
    public string ActiveSceneName { get; private set; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    public bool IsInstancing => _instancingDepth > 0;

    /// <summary>Raised after a scene was built, with its name and mode.</summary>
    public event Action<string, LoadSceneMode>? SceneLoaded;

    /// <summary>
    /// Scene objects constructed in this context so far, template prototypes included. Road objects
    /// are pooled and menus are few, so after start-up this should hardly move; the benchmark reads it.
    /// </summary>
    public long ObjectsCreated { get; private set; }

    /// <summary>Scene objects torn down in this context so far.</summary>
    public long ObjectsDestroyed { get; private set; }

    /// <summary>
    /// Raised for every new scene object as it is constructed, before its components are added
    /// (an instanced template renames its root afterwards). For diagnostics: do nothing heavy here.
    /// </summary>
    public event Action<SceneObject>? ObjectCreated;

    internal void CountCreated(SceneObject o)
    {
        ObjectsCreated++;
        ObjectCreated?.Invoke(o);
    }

    /// <summary>Raised when an object's layer changed.</summary>
    public event Action<SceneObject>? LayerChanged;

    internal void NotifyLayerChanged(SceneObject o) => LayerChanged?.Invoke(o);

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    /// <summary>The hidden, inactive root under which template prototypes live.</summary>
    internal SceneObject TemplatesRoot
    {
        get
        {
            if (_templatesRoot == null || _templatesRoot.IsDestroyed)
            {
                _templatesRoot = new SceneObject(this, "[Templates]") { IsTemplateAsset = true };
                _templatesRoot.SetActive(false);
                SceneObject.DontDestroyOnLoad(_templatesRoot);
            }
            return _templatesRoot;
        }
    }

    // ---- instancing -------------------------------------------------------------------

    /// <summary>
    /// While the returned scope is open, new components wait: when it closes, each component of an
    /// active object gets Awake and OnEnable, in the order the components were added.
    /// </summary>
    public InstancingScope BeginInstancing()
    {
        _instancingDepth++;
        return new InstancingScope(this);
    }

    internal void EndInstancing()
    {
        if (--_instancingDepth > 0) return;
        // components added by an Awake below join the same list and are handled in this loop
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            c.WaitingForInstancing = false;
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) ActivateComponent(c);
        }
        _pendingAwake.Clear();
        if (_afterInstancing.Count == 0) return;
        // taken out first: the work may instance templates, opening and closing scopes of its own
        var work = _afterInstancing.ToArray();
        _afterInstancing.Clear();
        foreach (var w in work) w();
    }

    /// <summary>Runs the work once the open instancing scope has closed and its components are awake; at once when none is open.</summary>
    public void AfterInstancing(Action work)
    {
        if (_instancingDepth == 0) work();
        else _afterInstancing.Add(work);
    }

    internal void OnComponentAdded(Component c)
    {
        if (_instancingDepth > 0)
        {
            c.WaitingForInstancing = true;
            _pendingAwake.Add(c);
            return;
        }
        if (c.SceneObject.ActiveInHierarchy) ActivateComponent(c);
    }

    // ---- activation -------------------------------------------------------------------

    internal void ActivateComponent(Component c)
    {
        if (c.WaitingForInstancing || c.IsDestroyed || c.SceneObject.IsTemplateAsset) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", static c => c.CallAwake());
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c is Behaviour b)
        {
            if (b.Enabled) EnableBehaviour(b);
        }
        else Guard(c, "OnEnable", static c => c.CallOnEnable());
    }

    internal void DeactivateComponent(Component c)
    {
        if (c.WaitingForInstancing || !c.Awoken) return;
        if (c is Behaviour b)
        {
            Context.Routines.StopAll(b);
            if (b.Enabled) DisableBehaviour(b);
        }
        else Guard(c, "OnDisable", static c => c.CallOnDisable());
    }

    internal void EnableBehaviour(Behaviour b)
    {
        var hooks = HookTable.Of(b.GetType());
        if ((hooks & HookTable.Hooks.FixedUpdate) != 0) _fixed.Add(b);
        if ((hooks & HookTable.Hooks.Update) != 0) _update.Add(b);
        if ((hooks & HookTable.Hooks.LateUpdate) != 0) _late.Add(b);
        if (!b.Started && !b.InStartQueue)
        {
            b.InStartQueue = true;
            _pendingStart.Add(b);
        }
        Guard(b, "OnEnable", static c => c.CallOnEnable());
    }

    internal void DisableBehaviour(Behaviour b)
    {
        _fixed.Remove(b);
        _update.Remove(b);
        _late.Remove(b);
        Guard(b, "OnDisable", static c => c.CallOnDisable());
    }

    // ---- frame hooks ------------------------------------------------------------------

    internal void RunPendingStarts()
    {
        for (int guard = 0; guard < 100 && _pendingStart.Count > 0; guard++)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var b in _startBatch)
            {
                b.InStartQueue = false;
                if (b.Started || !b.IsActiveAndEnabled) continue;
                b.Started = true;
                Guard(b, "Start", static c => ((Behaviour)c).CallStart());
            }
        }
        _startBatch.Clear();
    }

    internal void RunFixedUpdate() => Walk(_fixed, 0);
    internal void RunUpdate() => Walk(_update, 1);
    internal void RunLateUpdate() => Walk(_late, 2);

    private static readonly string[] HookNames = { "FixedUpdate", "Update", "LateUpdate" };

    private void Walk(HookList list, int hook)
    {
        list.BeginWalk();
        try
        {
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (b == null || !b.Started || b.IsDestroyed) continue;
                var probe = Context.Loop.Probe;
                probe?.Enter(b, HookNames[hook]);
                try
                {
                    switch (hook)
                    {
                        case 0: b.CallFixedUpdate(); break;
                        case 1: b.CallUpdate(); break;
                        default: b.CallLateUpdate(); break;
                    }
                }
                catch (Exception e)
                {
                    LogHookError(b, HookNames[hook], e);
                }
                probe?.Exit(b, HookNames[hook]);
            }
        }
        finally { list.EndWalk(); }
    }

    /// <summary>Calls the action on every enabled behaviour of every active object.</summary>
    internal void Broadcast<TArg>(Action<Behaviour, TArg> action, TArg arg)
    {
        _walk.Clear();
        _walk.AddRange(_roots);
        var behaviours = new List<Behaviour>();
        foreach (var root in _walk) root.GetComponentsInChildren(behaviours, includeInactive: false);
        foreach (var b in behaviours)
        {
            if (!b.IsActiveAndEnabled || !b.Awoken) continue;
            try { action(b, arg); }
            catch (Exception e) { LogHookError(b, "application event", e); }
        }
        _walk.Clear();
    }

    internal void Guard(Component c, string hook, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { LogHookError(c, hook, e); }
    }

    internal void LogHookError(Component c, string hook, Exception e)
        => Context.Log.Write(LogLevel.Error, $"{c.GetType().Name}.{hook} on '{c.SceneObject?.Name}' threw: {e}");

    // ---- destroying -------------------------------------------------------------------

    internal void MarkForDestroy(SceneObject o)
    {
        if (o.DestroyPending || o.IsDestroyed) return;
        o.DestroyPending = true;
        _destroyObjects.Add(o);
    }

    internal void MarkForDestroy(Component c)
    {
        if (c.DestroyPending || c.IsDestroyed) return;
        c.DestroyPending = true;
        _destroyComponents.Add(c);
    }

    internal void FlushDestroyed()
    {
        for (int guard = 0; guard < 10 && (_destroyObjects.Count > 0 || _destroyComponents.Count > 0); guard++)
        {
            (_flushComponents, _destroyComponents) = (_destroyComponents, _flushComponents);
            foreach (var c in _flushComponents) if (!c.IsDestroyed) DestroyComponentNow(c);
            _flushComponents.Clear();
            (_flushObjects, _destroyObjects) = (_destroyObjects, _flushObjects);
            foreach (var o in _flushObjects) if (!o.IsDestroyed) DestroyNow(o);
            _flushObjects.Clear();
        }
    }

    internal void DestroyNow(SceneObject root)
    {
        var tree = _spareTrees.Count > 0 ? _spareTrees.Pop() : new List<SceneObject>();
        var comps = _spareComponentLists.Count > 0 ? _spareComponentLists.Pop() : new List<Component>();
        Collect(root, tree);
        // OnDisable while everything is still in place, then OnDestroy, then removal
        foreach (var o in tree)
        {
            if (!o.ActiveInHierarchy) continue;
            comps.Clear();
            comps.AddRange(o.Components);
            foreach (var c in comps) DeactivateComponent(c);
        }
        foreach (var o in tree)
        {
            comps.Clear();
            comps.AddRange(o.Components);
            foreach (var c in comps)
            {
                if (c is Behaviour b) { Context.Routines.StopAll(b); Context.DelayedCalls.Cancel(b, null); Unhook(b); }
                if (c.Awoken && !c.WaitingForInstancing) Guard(c, "OnDestroy", static c => c.CallOnDestroy());
            }
        }
        foreach (var o in tree)
        {
            foreach (var s in Context.ServicesInOrder)
            {
                try { s.OnObjectDestroyed(o); }
                catch (Exception e) { Context.Log.Write(LogLevel.Error, $"{s.GetType().Name}.OnObjectDestroyed: {e}"); }
            }
        }
        foreach (var o in tree)
        {
            o.IsDestroyed = true;
            ObjectsDestroyed++;
            var all = o.Components;
            for (int i = 0; i < all.Count; i++) all[i]._destroyed = true;
        }
        if (root.Transform.Parent == null) RemoveRoot(root);
        root.Transform.DetachForDestroy();
        tree.Clear();
        comps.Clear();
        _spareTrees.Push(tree);
        _spareComponentLists.Push(comps);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.SceneObject.ActiveInHierarchy) DeactivateComponent(c);
        if (c is Behaviour b) { Context.Routines.StopAll(b); Context.DelayedCalls.Cancel(b, null); Unhook(b); }
        if (c.Awoken && !c.WaitingForInstancing) Guard(c, "OnDestroy", static c => c.CallOnDestroy());
        c._destroyed = true;
        c.SceneObject.RemoveComponentFromList(c);
    }

    private void Unhook(Behaviour b)
    {
        _fixed.Remove(b);
        _update.Remove(b);
        _late.Remove(b);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].SceneObject, into);
    }

    internal void DestroyAllImmediate()
    {
        foreach (var r in _roots.ToArray()) if (!r.IsDestroyed) DestroyNow(r);
        _roots.Clear();
        _templatesRoot = null;
    }

    // ---- finding ----------------------------------------------------------------------

    private IEnumerable<SceneObject> All(bool includeInactive)
    {
        var stack = new Stack<SceneObject>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.IsTemplateAsset || o.IsDestroyed) continue;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            yield return o;
            var ch = o.Transform.Children;
            for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].SceneObject);
        }
    }

    public SceneObject? FindByName(string name, bool includeInactive)
    {
        if (name.Contains('/'))
        {
            var parts = name.Split('/', 2);
            var root = FindByName(parts[0], includeInactive);
            return root?.Transform.Find(parts[1])?.SceneObject;
        }
        foreach (var o in All(includeInactive)) if (o.Name == name) return o;
        return null;
    }

    public SceneObject? FindByTag(string tag, bool includeInactive)
    {
        foreach (var o in All(includeInactive)) if (o.CompareTag(tag)) return o;
        return null;
    }

    public List<SceneObject> FindAllByTag(string tag, bool includeInactive)
    {
        var list = new List<SceneObject>();
        foreach (var o in All(includeInactive)) if (o.CompareTag(tag)) list.Add(o);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in All(includeInactive))
        {
            var c = o.GetComponent<T>();
            if (c != null && (includeInactive || c is not Component comp || comp.IsActiveAndEnabled)) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        var tmp = new List<T>();
        foreach (var o in All(includeInactive))
        {
            tmp.Clear();
            o.GetComponents(tmp);
            foreach (var c in tmp)
                if (includeInactive || c is not Component comp || comp.IsActiveAndEnabled) list.Add(c);
        }
        return list;
    }

    /// <summary>Every live object, active or not (templates excluded), depth first.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true) => All(includeInactive);

    // ---- scenes -----------------------------------------------------------------------

    /// <summary>Names a scene and the code that builds it.</summary>
    public void RegisterScene(string name, Action build) => _sceneBuilders[name] = build;

    public bool HasScene(string name) => _sceneBuilders.ContainsKey(name);

    /// <summary>
    /// Loads a scene: Single replaces every object not kept across loads, Additive adds to what is there.
    /// Inside a frame the load happens at the end of the frame; between frames it happens at once.
    /// </summary>
    public SceneLoadOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name);
        if (!_sceneBuilders.ContainsKey(name))
        {
            Context.Log.Write(LogLevel.Error, $"SceneManager: no scene named \"{name}\" - check setup!");
            op.Fail();
            return op;
        }
        if (Context.Loop.Phase == FramePhase.None) DoLoad(name, mode, op);
        else _pendingLoad = (name, mode, op);
        return op;
    }

    internal void RunPendingSceneLoad()
    {
        if (_pendingLoad is not { } p) return;
        _pendingLoad = null;
        DoLoad(p.Name, p.Mode, p.Op);
    }

    private void DoLoad(string name, LoadSceneMode mode, SceneLoadOperation op)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var r in _roots.ToArray())
                if (!r.IsDestroyed && r.SceneName != SceneObject.PersistentSceneName) DestroyNow(r);
        }
        var previous = ActiveSceneName;
        ActiveSceneName = name;
        using (BeginInstancing())
        {
            try { _sceneBuilders[name](); }
            catch (Exception e) { Context.Log.Write(LogLevel.Error, $"SceneManager: building scene \"{name}\" failed: {e}"); }
        }
        if (mode == LoadSceneMode.Additive) ActiveSceneName = previous;
        op.Complete();
        SceneLoaded?.Invoke(name, mode);
    }
}

/// <summary>Closes an instancing scope; see <see cref="SceneGraph.BeginInstancing"/>.</summary>
public readonly struct InstancingScope : IDisposable
{
    private readonly SceneGraph _graph;
    internal InstancingScope(SceneGraph graph) => _graph = graph;
    public void Dispose() => _graph?.EndInstancing();
}

/// <summary>A scene load in progress; done at the end of the frame it was asked in.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;
    public string SceneName { get; }
    public bool IsDone { get; private set; }
    public bool Failed { get; private set; }
    public float Progress => IsDone ? 1f : 0f;
    public event Action<SceneLoadOperation>? Completed;
    internal void Complete() { IsDone = true; Completed?.Invoke(this); }
    internal void Fail() { Failed = true; IsDone = true; Completed?.Invoke(this); }
}

/// <summary>Static facade for scene loading.</summary>
public static class SceneManager
{
    public static void Register(string name, Action build) => EngineContext.Current.Scene.RegisterScene(name, build);
    public static SceneLoadOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => EngineContext.Current.Scene.LoadScene(name, mode);

    /// <summary>Same as <see cref="LoadScene"/>; the operation reports when the scene is built.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => EngineContext.Current.Scene.LoadScene(name, mode);
    public static string ActiveSceneName => EngineContext.Current.Scene.ActiveSceneName;
}
