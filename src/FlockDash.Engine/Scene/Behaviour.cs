using System.Collections;

namespace FlockDash.Engine;

/// <summary>
/// A component with an enabled flag and the frame hooks. Per frame: Start (once, before the first
/// FixedUpdate or Update after it became enabled) → FixedUpdate (each physics step) → Update →
/// LateUpdate (after every Update; the camera follows here). Contact hooks run right after the
/// physics step that found the contact. Only hooks a type overrides are called.
/// Routines started by a behaviour stop when its object is deactivated or the behaviour is destroyed
/// (switching only the behaviour off leaves them running); its delayed calls keep their time while
/// it is inactive and are dropped when it is destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Started;
    internal int FixedIndex = -1, UpdateIndex = -1, LateIndex = -1;
    internal bool InStartQueue;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !SceneObject.ActiveInHierarchy || !Awoken) return;
            if (value) SceneObject.Graph.EnableBehaviour(this);
            else SceneObject.Graph.DisableBehaviour(this);
        }
    }

    internal override bool EnabledFlag => _enabled;

    /// <summary>Runs once, before the first physics step or frame update of this behaviour.</summary>
    protected virtual void Start() { }

    /// <summary>Runs every frame while enabled and active.</summary>
    protected virtual void Update() { }

    /// <summary>Runs every physics step (1/60 s of game time) while enabled and active.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Runs every frame after all Update hooks.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>A trigger collider of this object (or of its body) started overlapping <paramref name="other"/>.</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>A solid collider of this object (or of its body) started touching another; see <see cref="Collision2D"/>.</summary>
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected virtual void OnCollisionStay2D(Collision2D collision) { }
    protected virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>A renderer of this object came into the main camera's view.</summary>
    protected virtual void OnBecameVisible() { }

    /// <summary>A renderer of this object left the main camera's view.</summary>
    protected virtual void OnBecameInvisible() { }

    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallTriggerEnter(Collider2D other) => OnTriggerEnter2D(other);
    internal void CallTriggerStay(Collider2D other) => OnTriggerStay2D(other);
    internal void CallTriggerExit(Collider2D other) => OnTriggerExit2D(other);
    internal void CallCollisionEnter(Collision2D c) => OnCollisionEnter2D(c);
    internal void CallCollisionStay(Collision2D c) => OnCollisionStay2D(c);
    internal void CallCollisionExit(Collision2D c) => OnCollisionExit2D(c);
    internal void CallBecameVisible() => OnBecameVisible();
    internal void CallBecameInvisible() => OnBecameInvisible();
    internal void CallApplicationFocus(bool f) => OnApplicationFocus(f);
    internal void CallApplicationPause(bool p) => OnApplicationPause(p);
    internal void CallApplicationQuit() => OnApplicationQuit();

    // ---- routines ---------------------------------------------------------------------

    /// <summary>Starts a routine owned by this behaviour; it runs to its first wait at once.</summary>
    public Routine StartCoroutine(IEnumerator routine) => SceneObject.Graph.Context.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => SceneObject.Graph.Context.Routines.StopAll(this);

    // ---- delayed calls ----------------------------------------------------------------

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time.
    /// <paramref name="reuse"/> is an earlier call of this behaviour's own, held nowhere else: once it
    /// has run or been cancelled it is scheduled again instead of a new one.
    /// </summary>
    public DelayedCall Invoke(Action action, float delaySeconds, DelayedCall? reuse = null)
        => SceneObject.Graph.Context.DelayedCalls.Schedule(this, action, delaySeconds, -1, realTime: false, reuse);

    /// <summary>Calls <paramref name="action"/> after a delay, then every <paramref name="intervalSeconds"/>.</summary>
    public DelayedCall InvokeRepeating(Action action, float delaySeconds, float intervalSeconds)
        => SceneObject.Graph.Context.DelayedCalls.Schedule(this, action, delaySeconds, intervalSeconds, realTime: false);

    /// <summary>Cancels this behaviour's pending calls of <paramref name="action"/> (all of them when null).</summary>
    public void CancelInvoke(Action? action = null) => SceneObject.Graph.Context.DelayedCalls.Cancel(this, action);

    public bool IsInvoking(Action? action = null) => SceneObject.Graph.Context.DelayedCalls.IsPending(this, action);
}

/// <summary>Which frame hooks a behaviour type overrides; computed once per type.</summary>
internal static class HookTable
{
    [Flags]
    internal enum Hooks { None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4 }

    private static readonly Dictionary<Type, Hooks> s_cache = new();

    internal static Hooks Of(Type type)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(type, out var h)) return h;
            h = Hooks.None;
            if (Overrides(type, "FixedUpdate")) h |= Hooks.FixedUpdate;
            if (Overrides(type, "Update")) h |= Hooks.Update;
            if (Overrides(type, "LateUpdate")) h |= Hooks.LateUpdate;
            s_cache[type] = h;
            return h;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
            null, Type.EmptyTypes, null);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
