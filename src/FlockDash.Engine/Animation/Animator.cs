namespace FlockDash.Engine;

/// <summary>Which clock drives an animation.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: a time scale of 0 freezes it.</summary>
    Normal,

    /// <summary>Real time, for menus and UI that move while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>What a layer of an animator is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime)
    {
        State = state;
        NormalizedTime = normalizedTime;
    }

    public AnimatorState? State { get; }
    public string Name => State?.Name ?? "";
    public int ShortNameHash => State?.NameHash ?? 0;
    public int FullPathHash => State?.FullPathHash ?? 0;

    /// <summary>Passes of the state played: the fraction is the position in the clip, the integer part counts loops.</summary>
    public float NormalizedTime { get; }

    /// <summary>Length of the state's clip in seconds (at speed 1).</summary>
    public float Length => State?.LengthSeconds ?? 0f;

    public bool Loop => State?.Loop ?? false;
    public AnimationClip? Clip => State?.Clip;

    /// <summary>True for the state's short name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return State != null && (h == State.NameHash || h == State.FullPathHash);
    }
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Parameters set during Update are seen
/// in the same frame: animators advance after every Update, routine and delayed call (before
/// LateUpdate), by game time scaled by <see cref="Speed"/> — or by real time in
/// <see cref="AnimatorUpdateMode.UnscaledTime"/>. Per layer and frame: the state's time advances,
/// the clip's events passed are sent to the object's behaviours (<see cref="SceneObject.SendMessage"/>),
/// at most one transition is taken, and the state's clip is applied to the object and its children.
/// While frozen (speed 0, or game time stopped) a layer neither moves nor takes transitions, but
/// <see cref="Play(string, int, float)"/> still shows its pose at once. The animator keeps its
/// states and parameters while its object is inactive.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private AnimatorController? _controller;
    private int _preparedVersion = -1;
    private float[] _values = Array.Empty<float>();
    private Layer[] _layers = Array.Empty<Layer>();
    private readonly ClipBindingCache _bindings = new();
    // room for the events of a busy frame from the start, so the first footstep of a new sheep makes nothing
    private readonly List<AnimationEvent> _eventBuffer = new(4);
    private HashSet<long>? _reported;
    private HashSet<string>? _silentEvents;

    private enum Problem { NoController, NoParameter, WrongType, NoState }

    private sealed class Layer
    {
        public AnimatorState? State;
        public float TimeSeconds;
        public bool IncludeStart;
        public int Version;

        public float NormalizedTime => State == null ? 0f : TimeSeconds / State.LengthSeconds;
    }

    /// <summary>Playback speed of every layer; 0 freezes the animator where it is.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>The state machine played. Setting it starts every layer in its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _preparedVersion = -1;
            _layers = Array.Empty<Layer>();
            _values = Array.Empty<float>();
            _bindings.Clear();
            Prepare();
        }
    }

    public int LayerCount => _controller?.Layers.Count ?? 0;

    /// <summary>The hash the animator uses for parameter and state names (32-bit FNV-1a of the name).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name)
            {
                h = (h ^ (byte)ch) * 16777619;
                h = (h ^ (byte)(ch >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    // ---- parameters ---------------------------------------------------------------------

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int hash, bool value) => SetBool(hash, value, null);
    public bool GetBool(string name) => Get(StringToHash(name), AnimatorParameterType.Bool, name) != 0f;
    public bool GetBool(int hash) => Get(hash, AnimatorParameterType.Bool, null) != 0f;

    public void SetInteger(string name, int value) => Set(StringToHash(name), AnimatorParameterType.Int, value, name);
    public void SetInteger(int hash, int value) => Set(hash, AnimatorParameterType.Int, value, null);
    public int GetInteger(string name) => (int)Get(StringToHash(name), AnimatorParameterType.Int, name);
    public int GetInteger(int hash) => (int)Get(hash, AnimatorParameterType.Int, null);

    public void SetFloat(string name, float value) => Set(StringToHash(name), AnimatorParameterType.Float, value, name);
    public void SetFloat(int hash, float value) => Set(hash, AnimatorParameterType.Float, value, null);
    public float GetFloat(string name) => Get(StringToHash(name), AnimatorParameterType.Float, name);
    public float GetFloat(int hash) => Get(hash, AnimatorParameterType.Float, null);

    /// <summary>Sets the trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => Set(StringToHash(name), AnimatorParameterType.Trigger, 1f, name);
    public void SetTrigger(int hash) => Set(hash, AnimatorParameterType.Trigger, 1f, null);
    public void ResetTrigger(string name) => Set(StringToHash(name), AnimatorParameterType.Trigger, 0f, name);
    public void ResetTrigger(int hash) => Set(hash, AnimatorParameterType.Trigger, 0f, null);

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Get(StringToHash(name), AnimatorParameterType.Trigger, name) != 0f;

    public bool HasParameter(string name) => _controller != null && _controller.ParameterIndex(StringToHash(name)) >= 0;

    private void SetBool(int hash, bool value, string? name) => Set(hash, AnimatorParameterType.Bool, value ? 1f : 0f, name);

    private void Set(int hash, AnimatorParameterType type, float value, string? name)
    {
        int i = ParameterSlot(hash, type, name);
        if (i >= 0) _values[i] = value;
    }

    private float Get(int hash, AnimatorParameterType type, string? name)
    {
        int i = ParameterSlot(hash, type, name);
        return i >= 0 ? _values[i] : 0f;
    }

    private int ParameterSlot(int hash, AnimatorParameterType type, string? name)
    {
        if (_controller == null) return -1;
        Prepare();
        int i = _controller.ParameterIndex(hash);
        if (i < 0)
        {
            if (FirstTime(Problem.NoParameter, hash)) Warn($"Animator on '{SceneObject.Name}': controller '{_controller.Name}' has no parameter \"{name ?? hash.ToString()}\".");
            return -1;
        }
        var p = _controller.Parameters[i];
        // bools and triggers are interchangeable, as the condition "If" tests both the same way
        bool compatible = p.Type == type
            || (p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger);
        if (!compatible)
        {
            if (FirstTime(Problem.WrongType, hash)) Warn($"Animator on '{SceneObject.Name}': parameter \"{p.Name}\" is a {p.Type}, not a {type}.");
            return -1;
        }
        return i;
    }

    // ---- states -------------------------------------------------------------------------

    /// <summary>
    /// Plays a state by name on a layer (-1: on every layer that has it) at a normalised time.
    /// Without a time, a state that is already playing goes on and any other starts at 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(stateHash, layer, normalizedTime, null);

    private void Play(int hash, int layerIndex, float normalizedTime, string? name)
    {
        if (_controller == null)
        {
            if (FirstTime(Problem.NoController, 0)) Warn($"Animator on '{SceneObject.Name}' has no controller; Play(\"{name ?? hash.ToString()}\") does nothing.");
            return;
        }
        Prepare();
        bool found = false;
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layerIndex >= 0 && i != layerIndex) continue;
            var state = _controller.Layers[i].FindState(hash);
            if (state == null) continue;
            found = true;
            var layer = _layers[i];
            if (float.IsNegativeInfinity(normalizedTime) && layer.State == state) continue;
            Enter(layer, state, float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime);
            Apply(layer);
        }
        if (!found)
            if (FirstTime(Problem.NoState, hash)) Warn($"Animator on '{SceneObject.Name}': controller '{_controller.Name}' has no state \"{name ?? hash.ToString()}\" on layer {layerIndex}.");
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        Prepare();
        if (layer < 0 || layer >= _layers.Length) return default;
        var l = _layers[layer];
        return new AnimatorStateInfo(l.State, l.NormalizedTime);
    }

    /// <summary>Finds the objects and components the clips drive again (after children were added or replaced).</summary>
    public void Rebind() => _bindings.Clear();

    protected override void OnEnable() => SceneObject.Graph.Context.GetService<AnimationService>().Add(this);

    // The clips of every state are bound when the object is made (a template's Awake comes with the
    // whole tree built), so the first jump or duck of a sheep that joins the flock mid-run resolves
    // nothing then. A clip whose targets are not there yet is left to be bound when it plays.
    protected override void Awake()
    {
        var c = _controller;
        if (c == null) return;
        for (int l = 0; l < c.Layers.Count; l++)
        {
            var states = c.Layers[l].States;
            for (int i = 0; i < states.Count; i++)
                if (states[i].Clip is { } clip && clip.Tracks.Count > 0) _bindings.Warm(clip, SceneObject);
        }
    }

    protected override void OnDisable() => SceneObject.Graph.Context.FindService<AnimationService>()?.Remove(this);

    /// <summary>Sizes the parameter values and layers to the controller, keeping what is already set.</summary>
    private void Prepare()
    {
        var c = _controller;
        if (c == null || _preparedVersion == c.Version) return;
        _preparedVersion = c.Version;
        if (_values.Length != c.Parameters.Count)
        {
            int old = _values.Length;
            Array.Resize(ref _values, c.Parameters.Count);
            for (int i = old; i < _values.Length; i++) _values[i] = c.Parameters[i].DefaultValue;
        }
        if (_layers.Length != c.Layers.Count)
        {
            int old = _layers.Length;
            Array.Resize(ref _layers, c.Layers.Count);
            for (int i = old; i < _layers.Length; i++) _layers[i] = new Layer();
        }
        for (int i = 0; i < _layers.Length; i++)
            if (_layers[i].State == null && c.Layers[i].DefaultState is { } initial)
                Enter(_layers[i], initial, 0f);
        if (EngineContext.HasCurrent) CheckTransitions(c, EngineContext.Current.Log);
    }

    /// <summary>Logs, once per controller change, the transitions that can never be taken.</summary>
    private static void CheckTransitions(AnimatorController c, EngineLog log)
    {
        foreach (var layer in c.Layers)
        {
            foreach (var t in layer.AnyStateTransitions) CheckTransition(c, "any state", t, log);
            foreach (var state in layer.States)
                foreach (var t in state.Transitions) CheckTransition(c, state.Name, t, log);
        }
    }

    private static void CheckTransition(AnimatorController c, string from, AnimatorTransition t, EngineLog log)
    {
        if (t.Conditions.Count == 0 && !t.HasExitTime)
            log.WriteOnce(LogLevel.Warning, $"animtransition:{c.Name}:{from}:{t.Destination.Name}",
                $"Animator: controller '{c.Name}': the transition {from} -> {t.Destination.Name} has neither conditions nor an exit time and is never taken.");
        foreach (var cond in t.Conditions)
            if (c.ParameterIndex(cond.ParameterHash) < 0)
                log.WriteOnce(LogLevel.Warning, $"animcond:{c.Name}:{cond.Parameter}",
                    $"Animator: controller '{c.Name}': a transition tests \"{cond.Parameter}\", which is not one of its parameters; it never holds.");
    }

    private bool FirstTime(Problem problem, int hash)
    {
        _reported ??= new HashSet<long>();
        return _reported.Add(((long)problem << 32) | (uint)hash);
    }

    private void Warn(string message) => SceneObject.Graph.Context.Log.Write(LogLevel.Warning, message);

    private void ReportSilentEvent(string function, string clip)
    {
        _silentEvents ??= new HashSet<string>(StringComparer.Ordinal);
        if (_silentEvents.Add(function))
            Warn($"Animator on '{SceneObject.Name}': animation event \"{function}\" of clip \"{clip}\" has no receiver.");
    }
}
