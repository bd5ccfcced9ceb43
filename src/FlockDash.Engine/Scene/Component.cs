namespace FlockDash.Engine;

/// <summary>
/// A piece of an object's behaviour or data. Hook order for one component:
/// Awake (once, when its object is first active; while a template instances, after the whole
/// tree is built) → OnEnable (each time it becomes active) → ... → OnDisable → OnDestroy (at teardown,
/// only if Awake ran). Do not destroy other objects' components from OnDestroy.
/// </summary>
public abstract class Component
{
    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>True once the component or its object has been torn down.</summary>
    public bool IsDestroyed => _destroyed || SceneObject.IsDestroyed;

    internal bool _destroyed;
    internal bool Awoken;
    internal bool WaitingForInstancing;
    internal bool DestroyPending;

    /// <summary>Whether the engine treats the component as enabled. Plain components always are.</summary>
    internal virtual bool EnabledFlag => true;

    /// <summary>Enabled, not destroyed, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledFlag && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Runs once when the object is first active. Other components of the tree exist and are configured.</summary>
    protected virtual void Awake() { }

    /// <summary>Runs each time the component becomes enabled and active.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Runs each time the component stops being enabled and active, and before teardown.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Runs at teardown if Awake ran. The object is still in the scene.</summary>
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        c.SceneObject.Graph.MarkForDestroy(c);
    }

    /// <summary>Removes a component now.</summary>
    public static void DestroyImmediate(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        c.SceneObject.Graph.DestroyComponentNow(c);
    }

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
