using System.Collections;
using System.Globalization;

namespace FlockDash.Engine;

/// <summary>
/// A tween's named arguments, keyed as designers write them (case does not matter):
/// "time", "delay", "easetype" (EaseType or its name), "looptype" (LoopType or "none", "loop", "pingPong"),
/// "name", "ignoretimescale", "islocal"; "from" and "to" for value tweens; "position" or "x"/"y"/"z"
/// for moves to a place; "amount" or "x"/"y"/"z" for moves by, punches and shakes; "scale" or
/// "x"/"y"/"z" for scales; "onupdate" and "oncomplete" (a delegate or a method name), with
/// "onupdatetarget" / "oncompletetarget" (the object whose behaviours get the named method;
/// the tweened object by default) and "oncompleteparams" (the argument the completion method gets).
/// Write them as a collection: <c>new TweenArgs { { "time", 0.5f }, { "easetype", "easeOutQuint" } }</c>
/// or <c>TweenArgs.Hash("time", 0.5f, "easetype", "easeOutQuint")</c>.
/// </summary>
public sealed class TweenArgs : IEnumerable<KeyValuePair<string, object?>>
{
    private static readonly HashSet<string> s_known = new(StringComparer.OrdinalIgnoreCase)
    {
        "time", "delay", "easetype", "looptype", "name", "ignoretimescale", "islocal",
        "from", "to", "position", "amount", "scale", "x", "y", "z",
        "onupdate", "onupdatetarget", "oncomplete", "oncompletetarget", "oncompleteparams",
    };

    private readonly Dictionary<string, object?> _values = new(StringComparer.OrdinalIgnoreCase);

    public void Add(string key, object? value) => _values[key] = value;

    public object? this[string key]
    {
        get => _values.TryGetValue(key, out var v) ? v : null;
        set => _values[key] = value;
    }

    public bool Contains(string key) => _values.ContainsKey(key);

    /// <summary>Builds a table from alternating keys and values.</summary>
    public static TweenArgs Hash(params object?[] keysAndValues)
    {
        if (keysAndValues.Length % 2 != 0) throw new ArgumentException("TweenArgs.Hash takes pairs of key and value.", nameof(keysAndValues));
        var args = new TweenArgs();
        for (int i = 0; i < keysAndValues.Length; i += 2)
        {
            if (keysAndValues[i] is not string key) throw new ArgumentException($"TweenArgs.Hash: key {i / 2} is not a text.", nameof(keysAndValues));
            args.Add(key, keysAndValues[i + 1]);
        }
        return args;
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _values.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // ---- reading ----------------------------------------------------------------------

    /// <summary>The typed options these arguments describe; bad values are logged and left at their defaults.</summary>
    internal TweenOptions ToOptions(EngineLog log, string what)
    {
        foreach (var key in _values.Keys)
            if (!s_known.Contains(key))
                log.WriteOnce(LogLevel.Warning, "tweenarg:" + key, $"Tween: unknown argument \"{key}\" for {what} is ignored - check setup!");

        var o = new TweenOptions();
        if (TryFloat("time", log, what, out var time)) o.TimeSeconds = time;
        if (TryFloat("delay", log, what, out var delay)) o.DelaySeconds = delay;
        if (_values.TryGetValue("easetype", out var ease) && ease != null)
        {
            if (ease is EaseType et) o.Ease = et;
            else if (ease is string es && Ease.TryParse(es, out var parsed)) o.Ease = parsed;
            else log.WriteOnce(LogLevel.Warning, "tweenease:" + ease, $"Tween: unknown easetype \"{ease}\" for {what}; using the default ease - check setup!");
        }
        if (_values.TryGetValue("looptype", out var loop) && loop != null)
        {
            if (loop is LoopType lt) o.Loop = lt;
            else if (loop is string ls && Enum.TryParse<LoopType>(ls.Trim(), ignoreCase: true, out var parsed) && !char.IsDigit(ls.Trim()[0])) o.Loop = parsed;
            else log.WriteOnce(LogLevel.Warning, "tweenloop:" + loop, $"Tween: unknown looptype \"{loop}\" for {what}; no loop - check setup!");
        }
        if (_values.TryGetValue("name", out var name) && name != null) o.Name = name.ToString();
        if (TryBool("ignoretimescale", log, what, out var ignore)) o.IgnoreTimeScale = ignore;
        if (TryBool("islocal", log, what, out var local)) o.IsLocal = local;
        o.OnUpdate = Callback("onupdate", "onupdatetarget", null, log, what);
        o.OnComplete = Callback("oncomplete", "oncompletetarget", this["oncompleteparams"], log, what);
        return o;
    }

    private TweenCallback Callback(string key, string targetKey, object? argument, EngineLog log, string what)
    {
        if (!_values.TryGetValue(key, out var v) || v == null) return default;
        SceneObject? receiver = this[targetKey] switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => null,
        };
        switch (v)
        {
            case string method: return TweenCallback.Message(method, receiver, argument);
            case Action a: return a;
            case Action<float> f: return f;
            case Action<Vector3> vec: return vec;
            case TweenCallback cb: return cb.WithReceiver(receiver, argument);
            default:
                log.Write(LogLevel.Warning, $"Tween: \"{key}\" for {what} must be a method name or a delegate, not {v.GetType().Name} - check setup!");
                return default;
        }
    }

    internal bool TryFloat(string key, EngineLog log, string what, out float value)
    {
        value = 0f;
        if (!_values.TryGetValue(key, out var v) || v == null) return false;
        switch (v)
        {
            case float f: value = f; break;
            case double d: value = (float)d; break;
            case int i: value = i; break;
            case long l: value = l; break;
            case string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed): value = parsed; break;
            default:
                log.Write(LogLevel.Warning, $"Tween: \"{key}\" for {what} must be a number, not \"{v}\" - check setup!");
                return false;
        }
        if (!float.IsFinite(value))
        {
            log.Write(LogLevel.Warning, $"Tween: \"{key}\" for {what} is not a finite number - check setup!");
            return false;
        }
        return true;
    }

    /// <summary>A vector argument: Vector3, Vector2 (z from <paramref name="fallback"/>) or a number (x only, or z for rotations).</summary>
    internal bool TryVector(string key, Vector3 fallback, bool numberIsZ, EngineLog log, string what, out Vector3 value)
    {
        value = fallback;
        if (!_values.TryGetValue(key, out var v) || v == null) return false;
        switch (v)
        {
            case Vector3 v3: value = v3; return true;
            case Vector2 v2: value = new Vector3(v2, fallback.Z); return true;
            case Transform t: value = t.Position; return true;
        }
        if (TryFloat(key, log, what, out var f))
        {
            value = numberIsZ ? new Vector3(0f, 0f, f) : new Vector3(f, fallback.Y, fallback.Z);
            return true;
        }
        return false;
    }

    /// <summary>"x", "y" and "z" written one by one over a starting vector.</summary>
    internal bool TryComponents(Vector3 start, EngineLog log, string what, out Vector3 value)
    {
        value = start;
        bool any = false;
        if (TryFloat("x", log, what, out var x)) { value.X = x; any = true; }
        if (TryFloat("y", log, what, out var y)) { value.Y = y; any = true; }
        if (TryFloat("z", log, what, out var z)) { value.Z = z; any = true; }
        return any;
    }

    private bool TryBool(string key, EngineLog log, string what, out bool value)
    {
        value = false;
        if (!_values.TryGetValue(key, out var v) || v == null) return false;
        if (v is bool b) { value = b; return true; }
        if (v is string s && bool.TryParse(s, out b)) { value = b; return true; }
        log.Write(LogLevel.Warning, $"Tween: \"{key}\" for {what} must be true or false, not \"{v}\" - check setup!");
        return false;
    }
}
