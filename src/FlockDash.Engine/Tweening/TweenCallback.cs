using System.Reflection;

namespace FlockDash.Engine;

/// <summary>
/// What a tween calls on update or completion: a delegate, or a method name sent to a scene
/// object's behaviours (the tweened object unless another receiver is given), the way
/// <see cref="SceneObject.SendMessage"/> does. An update handler gets the tween's current value
/// when it takes one parameter (float for scalar tweens and rotation effects, Vector3 otherwise).
/// </summary>
public readonly struct TweenCallback
{
    internal readonly Action? Plain;
    internal readonly Action<float>? Scalar;
    internal readonly Action<Vector3>? Vector;
    internal readonly string? Method;
    internal readonly SceneObject? Receiver;
    internal readonly object? Argument;

    private TweenCallback(Action? plain, Action<float>? scalar, Action<Vector3>? vector, string? method, SceneObject? receiver, object? argument)
    {
        Plain = plain;
        Scalar = scalar;
        Vector = vector;
        Method = method;
        Receiver = receiver;
        Argument = argument;
    }

    public bool IsSet => Plain != null || Scalar != null || Vector != null || !string.IsNullOrEmpty(Method);

    /// <summary>A method called by name on the receiver's behaviours (null receiver: the tweened object).</summary>
    public static TweenCallback Message(string method, SceneObject? receiver = null, object? argument = null)
        => new(null, null, null, method, receiver, argument);

    internal TweenCallback WithReceiver(SceneObject? receiver, object? argument)
        => new(Plain, Scalar, Vector, Method, receiver ?? Receiver, argument ?? Argument);

    public static implicit operator TweenCallback(Action? action) => new(action, null, null, null, null, null);
    public static implicit operator TweenCallback(Action<float>? action) => new(null, action, null, null, null, null);
    public static implicit operator TweenCallback(Action<Vector3>? action) => new(null, null, action, null, null, null);
    public static implicit operator TweenCallback(string? method) => Message(method ?? "");

    public override string ToString() => Method ?? (Plain ?? (Delegate?)Scalar ?? Vector)?.Method.Name ?? "none";
}

/// <summary>
/// A method name bound to the behaviours of one receiver as typed delegates, so a per-frame
/// update call allocates nothing. It rebinds when the receiver's components change; a handler
/// whose parameter is neither float nor Vector3 is reached through SendMessage instead.
/// </summary>
internal sealed class TweenMessageBinding
{
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    private readonly string _method;
    private readonly SceneObject _receiver;
    private readonly List<(Behaviour Owner, Delegate Call)> _calls = new();
    private int _boundComponentCount = -1;
    private bool _viaSendMessage;

    internal TweenMessageBinding(string method, SceneObject receiver)
    {
        _method = method;
        _receiver = receiver;
    }

    /// <summary>Calls the handlers; returns false when the receiver has no such method.</summary>
    internal bool Invoke(float scalar, Vector3 vector, bool isScalar, EngineLog log)
    {
        if (_receiver.IsDestroyed || !_receiver.ActiveInHierarchy) return true;
        if (_boundComponentCount != _receiver.Components.Count) Bind();
        if (_viaSendMessage)
            return isScalar ? _receiver.SendMessage(_method, scalar) : _receiver.SendMessage(_method, vector);
        if (_calls.Count == 0) return false;
        for (int i = 0; i < _calls.Count; i++)
        {
            var (owner, call) = _calls[i];
            if (owner.IsDestroyed) continue;
            try
            {
                switch (call)
                {
                    case Action a: a(); break;
                    case Action<float> f: f(isScalar ? scalar : vector.X); break;
                    case Action<Vector3> v: v(isScalar ? new Vector3(scalar, 0f, 0f) : vector); break;
                }
            }
            catch (Exception e)
            {
                log.Write(LogLevel.Error, $"{owner.GetType().Name}.{_method} on '{_receiver.Name}' (tween update) threw: {e}");
            }
        }
        return true;
    }

    private void Bind()
    {
        _calls.Clear();
        _viaSendMessage = false;
        _boundComponentCount = _receiver.Components.Count;
        var components = _receiver.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            var m = Lookup(b.GetType(), _method);
            if (m == null) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) _calls.Add((b, Delegate.CreateDelegate(typeof(Action), b, m)));
            else if (ps[0].ParameterType == typeof(float)) _calls.Add((b, Delegate.CreateDelegate(typeof(Action<float>), b, m)));
            else if (ps[0].ParameterType == typeof(Vector3)) _calls.Add((b, Delegate.CreateDelegate(typeof(Action<Vector3>), b, m)));
            else _viaSendMessage = true;
        }
    }

    private static MethodInfo? Lookup(Type type, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((type, name), out var m)) return m;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var t = type; t != null && m == null; t = t.BaseType)
                foreach (var candidate in t.GetMethods(flags))
                    if (candidate.Name == name && candidate.GetParameters().Length <= 1 && candidate.ReturnType == typeof(void)) { m = candidate; break; }
            s_methods[(type, name)] = m;
            return m;
        }
    }
}
