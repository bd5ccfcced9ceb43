namespace FlockDash.Engine;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>A straight line from one key's value to the next.</summary>
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Stepped,
}

/// <summary>
/// A float keyed over time. Before the first key it holds the first value, after the last key the
/// last value. Keys are kept sorted by time; a key at a time that already has one replaces it.
/// </summary>
public sealed class FloatCurve
{
    private float[] _times;
    private float[] _values;

    public FloatCurve(CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        _times = Array.Empty<float>();
        _values = Array.Empty<float>();
        Interpolation = interpolation;
    }

    public FloatCurve(params (float Time, float Value)[] keys) : this(CurveInterpolation.Linear, keys) { }

    public FloatCurve(CurveInterpolation interpolation, params (float Time, float Value)[] keys) : this(interpolation)
    {
        foreach (var (t, v) in keys) AddKey(t, v);
    }

    public CurveInterpolation Interpolation { get; set; }
    public int KeyCount => _times.Length;
    public float StartTime => _times.Length == 0 ? 0f : _times[0];
    public float EndTime => _times.Length == 0 ? 0f : _times[^1];
    public float TimeAt(int key) => _times[key];
    public float ValueAt(int key) => _values[key];

    /// <summary>A curve that is <paramref name="value"/> everywhere.</summary>
    public static FloatCurve Constant(float value) => new((0f, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static FloatCurve Line(float t0, float v0, float t1, float v1) => new((t0, v0), (t1, v1));

    public FloatCurve AddKey(float time, float value)
    {
        int i = KeyIndex.Insert(ref _times, time);
        if (_values.Length < _times.Length)
        {
            var v = new float[_times.Length];
            Array.Copy(_values, 0, v, 0, i);
            Array.Copy(_values, i, v, i + 1, _values.Length - i);
            _values = v;
        }
        _values[i] = value;
        return this;
    }

    public float Evaluate(float time)
    {
        int n = _times.Length;
        if (n == 0) return 0f;
        int i = KeyIndex.Before(_times, time);
        if (i < 0) return _values[0];
        if (i >= n - 1 || Interpolation == CurveInterpolation.Stepped) return _values[i];
        float t0 = _times[i], t1 = _times[i + 1];
        float f = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
        return _values[i] + (_values[i + 1] - _values[i]) * f;
    }
}

/// <summary>
/// A colour keyed over time: colour over a particle's life (times 0..1) or a colour track of a clip
/// (times in seconds). Holds the first and last colours outside the keys; linear or stepped between.
/// </summary>
public sealed class ColorGradient
{
    private float[] _times = Array.Empty<float>();
    private Color[] _colors = Array.Empty<Color>();

    public ColorGradient(params (float Time, Color Color)[] keys) : this(CurveInterpolation.Linear, keys) { }

    public ColorGradient(CurveInterpolation interpolation, params (float Time, Color Color)[] keys)
    {
        Interpolation = interpolation;
        foreach (var (t, c) in keys) AddKey(t, c);
    }

    public CurveInterpolation Interpolation { get; set; }
    public int KeyCount => _times.Length;
    public float EndTime => _times.Length == 0 ? 0f : _times[^1];

    /// <summary>From <paramref name="from"/> at 0 to <paramref name="to"/> at 1.</summary>
    public static ColorGradient Fade(Color from, Color to) => new((0f, from), (1f, to));

    public ColorGradient AddKey(float time, Color color)
    {
        int i = KeyIndex.Insert(ref _times, time);
        if (_colors.Length < _times.Length)
        {
            var c = new Color[_times.Length];
            Array.Copy(_colors, 0, c, 0, i);
            Array.Copy(_colors, i, c, i + 1, _colors.Length - i);
            _colors = c;
        }
        _colors[i] = color;
        return this;
    }

    public Color Evaluate(float time)
    {
        int n = _times.Length;
        if (n == 0) return Color.White;
        int i = KeyIndex.Before(_times, time);
        if (i < 0) return _colors[0];
        if (i >= n - 1 || Interpolation == CurveInterpolation.Stepped) return _colors[i];
        float t0 = _times[i], t1 = _times[i + 1];
        return Color.Lerp(_colors[i], _colors[i + 1], t1 > t0 ? (time - t0) / (t1 - t0) : 1f);
    }
}

/// <summary>Sorted key times shared by the curve types.</summary>
internal static class KeyIndex
{
    /// <summary>The last key at or before <paramref name="time"/>, or -1 when time is before the first.</summary>
    internal static int Before(float[] times, float time)
    {
        int lo = 0, hi = times.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }

    /// <summary>
    /// Makes room for a key at <paramref name="time"/> and returns its index. When a key already
    /// has this time the array is left alone and that key's index is returned (the caller overwrites it).
    /// </summary>
    internal static int Insert(ref float[] times, float time)
    {
        if (float.IsNaN(time)) throw new ArgumentException("A key time cannot be NaN.", nameof(time));
        int i = Before(times, time);
        if (i >= 0 && times[i] == time) return i;
        i++;
        var t = new float[times.Length + 1];
        Array.Copy(times, 0, t, 0, i);
        Array.Copy(times, i, t, i + 1, times.Length - i);
        t[i] = time;
        times = t;
        return i;
    }
}
