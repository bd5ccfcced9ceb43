namespace FlockDash.Engine;

/// <summary>
/// The input frame of one context. The host (or a test script) reports pointers, keys and
/// button sources between frames; at the start of each frame the loop turns them into this
/// frame's touches with phases and the keys pressed and released since the last frame.
/// A pointer pressed and released between two frames still shows as Began, then Ended a frame later.
/// </summary>
public sealed class InputState
{
    private sealed class Pointer
    {
        public int Id;
        public Vector2 Position;
        public Vector2 LastReported;
        public bool Down;
        public bool UpPending;
        public bool Canceled;
        public bool Began;
        public bool EndReported;
        public float HeldSeconds;
    }

    private readonly List<Pointer> _pointers = new();
    private readonly List<Pointer> _freePointers = new();
    private Touch[] _touches = new Touch[10];
    private int _touchCount;

    private readonly bool[] _keysHeld = new bool[(int)Key.RightBracket + 1];
    private readonly bool[] _keysPrev = new bool[(int)Key.RightBracket + 1];
    private readonly bool[] _keysNow = new bool[(int)Key.RightBracket + 1];
    private readonly Dictionary<string, Key[]> _buttonKeys = new(StringComparer.Ordinal)
    {
        ["Jump"] = new[] { Key.Space },
        ["Submit"] = new[] { Key.Enter },
        ["Cancel"] = new[] { Key.Escape },
    };
    private readonly Dictionary<string, bool> _extraButtonsHeld = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _buttonsPrev = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _buttonsNow = new(StringComparer.Ordinal);

    /// <summary>Where the mouse is, in screen pixels with y up.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Set by the host when it simulates several fingers from the mouse.</summary>
    public bool SimulatingMultiTouch { get; set; }

    // ---- reported by the host or a script ---------------------------------------------

    /// <summary>A finger (or the mouse button) went down at a position.</summary>
    public void PointerDown(int id, Vector2 position)
    {
        var p = Find(id);
        if (p != null && p.Down && !p.UpPending) { p.Position = position; return; }
        if (p != null && p.UpPending)
        {
            // released and pressed again before a frame: let the old touch end first
            p = null;
        }
        p = Rent();
        p.Id = id;
        p.Position = position;
        p.LastReported = position;
        p.Down = true;
        p.Began = true;
        p.EndReported = false;
        p.HeldSeconds = 0;
        _pointers.Add(p);
    }

    public void PointerMove(int id, Vector2 position)
    {
        var p = Find(id);
        if (p == null || p.UpPending) return;
        p.Position = position;
    }

    public void PointerUp(int id, Vector2 position)
    {
        var p = Find(id);
        if (p == null || p.UpPending) return;
        p.Position = position;
        p.UpPending = true;
    }

    /// <summary>The system took the finger away (focus lost, too many fingers).</summary>
    public void PointerCancel(int id)
    {
        var p = Find(id);
        if (p == null || p.UpPending) return;
        p.UpPending = true;
        p.Canceled = true;
    }

    public bool IsPointerDown(int id) => Find(id) is { UpPending: false };

    public void SetKey(Key key, bool held)
    {
        if (key == Key.None) return;
        _keysHeld[(int)key] = held;
    }

    /// <summary>Another source for a named button (a gamepad button), held or not.</summary>
    public void SetButton(string name, bool held) => _extraButtonsHeld[name] = held;

    /// <summary>Maps a named button to keys; "Jump" is Space unless changed.</summary>
    public void MapButton(string name, params Key[] keys) => _buttonKeys[name] = keys;

    /// <summary>Lets go of every finger and key (focus lost).</summary>
    public void ReleaseAll()
    {
        foreach (var p in _pointers) if (!p.UpPending) { p.UpPending = true; p.Canceled = true; }
        Array.Clear(_keysHeld);
        foreach (var k in _extraButtonsHeld.Keys.ToArray()) _extraButtonsHeld[k] = false;
    }

    // ---- read by the game -------------------------------------------------------------

    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"only {_touchCount} touches this frame");
        return _touches[index];
    }

    public ReadOnlySpan<Touch> Touches => new(_touches, 0, _touchCount);

    public bool GetKey(Key key) => _keysNow[(int)key];
    public bool GetKeyDown(Key key) => _keysNow[(int)key] && !_keysPrev[(int)key];
    public bool GetKeyUp(Key key) => !_keysNow[(int)key] && _keysPrev[(int)key];

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < _keysNow.Length; i++) if (_keysNow[i] && !_keysPrev[i]) return true;
            return false;
        }
    }

    public bool GetButton(string name) => _buttonsNow.TryGetValue(name, out var v) && v;
    public bool GetButtonDown(string name) => GetButton(name) && !(_buttonsPrev.TryGetValue(name, out var p) && p);
    public bool GetButtonUp(string name) => !GetButton(name) && _buttonsPrev.TryGetValue(name, out var p) && p;

    // ---- frame ------------------------------------------------------------------------

    internal void BeginFrame(float deltaSeconds)
    {
        Array.Copy(_keysNow, _keysPrev, _keysNow.Length);
        Array.Copy(_keysHeld, _keysNow, _keysHeld.Length);
        foreach (var kv in _buttonsNow) _buttonsPrev[kv.Key] = kv.Value;
        foreach (var kv in _buttonKeys)
        {
            bool held = _extraButtonsHeld.TryGetValue(kv.Key, out var extra) && extra;
            foreach (var k in kv.Value) held |= _keysNow[(int)k];
            _buttonsNow[kv.Key] = held;
        }
        foreach (var kv in _extraButtonsHeld)
            if (!_buttonKeys.ContainsKey(kv.Key)) _buttonsNow[kv.Key] = kv.Value;

        // touches that ended last frame are gone now
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            var p = _pointers[i];
            if (p.EndReported) { _pointers.RemoveAt(i); _freePointers.Add(p); }
        }

        _touchCount = 0;
        if (_touches.Length < _pointers.Count) _touches = new Touch[_pointers.Count * 2];
        foreach (var p in _pointers)
        {
            TouchPhase phase;
            var delta = p.Position - p.LastReported;
            if (p.Began)
            {
                phase = TouchPhase.Began;
                delta = Vector2.Zero;
                p.Began = false;
            }
            else if (p.UpPending) { phase = p.Canceled ? TouchPhase.Canceled : TouchPhase.Ended; p.EndReported = true; }
            else phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            if (phase != TouchPhase.Began) p.HeldSeconds += deltaSeconds;
            p.LastReported = p.Position;
            _touches[_touchCount++] = new Touch(p.Id, phase, p.Position, delta, deltaSeconds);
        }
    }

    private Pointer? Find(int id)
    {
        // the newest pointer with this id (an ended one may still be waiting to be reported)
        for (int i = _pointers.Count - 1; i >= 0; i--) if (_pointers[i].Id == id) return _pointers[i];
        return null;
    }

    private Pointer Rent()
    {
        if (_freePointers.Count == 0) return new Pointer();
        var p = _freePointers[^1];
        _freePointers.RemoveAt(_freePointers.Count - 1);
        p.UpPending = false;
        p.Canceled = false;
        p.EndReported = false;
        return p;
    }
}

/// <summary>Static facade over the current context's input frame.</summary>
public static class Input
{
    private static InputState S => EngineContext.Current.Input;

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static Vector2 MousePosition => S.MousePosition;
}
