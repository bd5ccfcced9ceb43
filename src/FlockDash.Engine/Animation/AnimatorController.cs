namespace FlockDash.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set (and is consumed when the transition is taken).</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>A named parameter of a controller with its starting value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>The starting value: 0 / 1 for bools and triggers, the number for ints and floats.</summary>
    public float DefaultValue { get; }
}

/// <summary>
/// An animation state machine as an asset: named parameters and one or more layers of states
/// with transitions. Build it in code and give it to any number of <see cref="Animator"/>s, each
/// of which keeps its own parameter values and current states:
/// <code>
/// var c = new AnimatorController("Sheep").AddBool("IsJumping").AddTrigger("IsElectrocuting");
/// var run = c.AddState("RunLoop", runClip);
/// var jump = c.AddState("Jump", jumpClip);
/// run.AddTransition(jump).If("IsJumping");
/// jump.AddTransition(run).IfNot("IsJumping");
/// c.AddAnyStateTransition(c.AddState("Electrocuted", zapClip)).If("IsElectrocuting");
/// </code>
/// Transitions are immediate (no cross-fade): sprite frames cannot blend.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<int, int> _parameterIndex = new();
    private readonly List<AnimatorControllerLayer> _layers = new();

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        _layers.Add(new AnimatorControllerLayer(this, "Base Layer", 0));
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;
    public AnimatorControllerLayer BaseLayer => _layers[0];

    /// <summary>Bumped by every change, so the animators using this controller pick the change up.</summary>
    internal int Version { get; private set; }

    internal void Touch() => Version++;

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        var p = new AnimatorParameter(name, type, defaultValue);
        if (_parameterIndex.ContainsKey(p.NameHash)) throw new ArgumentException($"Controller '{Name}' already has a parameter \"{name}\".", nameof(name));
        _parameterIndex[p.NameHash] = _parameters.Count;
        _parameters.Add(p);
        Touch();
        return this;
    }

    /// <summary>The index of the parameter with this name hash, or -1.</summary>
    public int ParameterIndex(int nameHash) => _parameterIndex.TryGetValue(nameHash, out var i) ? i : -1;

    public AnimatorControllerLayer AddLayer(string name)
    {
        var layer = new AnimatorControllerLayer(this, name, _layers.Count);
        _layers.Add(layer);
        Touch();
        return layer;
    }

    /// <summary>Adds a state to the base layer; the first state of a layer is its default state.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null) => BaseLayer.AddState(name, clip);

    /// <summary>A transition on the base layer that may be taken from whatever state is playing.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination) => BaseLayer.AddAnyStateTransition(destination);
}

/// <summary>One layer of a controller: its states, its default state and its any-state transitions.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private AnimatorState? _defaultState;

    internal AnimatorControllerLayer(AnimatorController controller, string name, int index)
    {
        Controller = controller;
        Name = name;
        Index = index;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public int Index { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state a fresh animator starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set { _defaultState = value; Controller.Touch(); }
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (FindState(Animator.StringToHash(name)) != null) throw new ArgumentException($"Layer '{Name}' already has a state \"{name}\".", nameof(name));
        var s = new AnimatorState(this, name, clip);
        _states.Add(s);
        _defaultState ??= s;
        Controller.Touch();
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(this, destination);
        _anyState.Add(t);
        Controller.Touch();
        return t;
    }

    /// <summary>The state whose short name ("RunLoop") or full path ("Base Layer.RunLoop") has this hash.</summary>
    public AnimatorState? FindState(int hash)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].NameHash == hash || _states[i].FullPathHash == hash) return _states[i];
        return null;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));
}

/// <summary>A state of a layer: a clip (or none), a speed multiplier and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private float _speed = 1f;

    internal AnimatorState(AnimatorControllerLayer layer, string name, AnimationClip? clip)
    {
        Layer = layer;
        Name = name;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
        Clip = clip;
    }

    /// <summary>A state without a clip (or with an empty clip) counts its normalised time over this many seconds.</summary>
    public const float EmptyStateLengthSeconds = 1f;

    public AnimatorControllerLayer Layer { get; }
    public string Name { get; }
    public int NameHash { get; }
    public int FullPathHash { get; }
    public AnimationClip? Clip { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float Speed
    {
        get => _speed;
        set { _speed = value; Layer.Controller.Touch(); }
    }

    /// <summary>Seconds one pass of the state takes at speed 1.</summary>
    public float LengthSeconds
    {
        get
        {
            float l = Clip?.LengthSeconds ?? 0f;
            return l > 0f ? l : EmptyStateLengthSeconds;
        }
    }

    public bool Loop => Clip?.Loop ?? false;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(Layer, destination);
        _transitions.Add(t);
        Layer.Controller.Touch();
        return t;
    }

    public override string ToString() => $"AnimatorState '{Name}'";
}

/// <summary>One condition of a transition: a parameter compared with a threshold.</summary>
public sealed class AnimatorCondition
{
    internal AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold)
    {
        Mode = mode;
        Parameter = parameter;
        ParameterHash = Animator.StringToHash(parameter);
        Threshold = threshold;
    }

    public AnimatorConditionMode Mode { get; }
    public string Parameter { get; }
    public int ParameterHash { get; }
    public float Threshold { get; }
}

/// <summary>
/// A transition to <see cref="Destination"/>, taken on the first frame on which all its conditions
/// hold (and, with an exit time, once the state has played that far). Taking it consumes the
/// triggers it tests. Build it fluently: <c>run.AddTransition(jump).If("IsJumping")</c>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorControllerLayer layer, AnimatorState destination)
    {
        if (destination.Layer != layer) throw new ArgumentException($"State '{destination.Name}' belongs to another layer.", nameof(destination));
        Layer = layer;
        Destination = destination;
    }

    public AnimatorControllerLayer Layer { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>When set, the transition waits until the state's normalised time reaches <see cref="ExitTimeNormalized"/>.</summary>
    public bool HasExitTime { get; private set; }

    /// <summary>
    /// Normalised time at which the transition may leave. Below 1 on a looping state it applies in
    /// every loop (from that point to the end of the loop); 1 or more is reached once.
    /// </summary>
    public float ExitTimeNormalized { get; private set; }

    /// <summary>Normalised time at which the destination starts.</summary>
    public float OffsetNormalized { get; private set; }

    /// <summary>For any-state transitions: whether the transition may restart the state it leads to while that state plays.</summary>
    public bool CanTransitionToSelf { get; private set; } = true;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        Layer.Controller.Touch();
        return this;
    }

    /// <summary>The bool is true, or the trigger is set.</summary>
    public AnimatorTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);

    public AnimatorTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorTransition Greater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition Less(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);
    public AnimatorTransition IsEqual(string parameter, float value) => When(parameter, AnimatorConditionMode.Equals, value);
    public AnimatorTransition NotEqual(string parameter, float value) => When(parameter, AnimatorConditionMode.NotEqual, value);

    public AnimatorTransition ExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTimeNormalized = Math.Max(0f, normalizedTime);
        Layer.Controller.Touch();
        return this;
    }

    public AnimatorTransition Offset(float normalizedTime)
    {
        OffsetNormalized = normalizedTime;
        Layer.Controller.Touch();
        return this;
    }

    public AnimatorTransition ToSelf(bool allowed)
    {
        CanTransitionToSelf = allowed;
        Layer.Controller.Touch();
        return this;
    }

    public override string ToString() => $"AnimatorTransition to '{Destination.Name}'";
}
