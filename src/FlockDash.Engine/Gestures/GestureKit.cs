namespace FlockDash.Engine;

/// <summary>
/// The gesture kit: recognizers added to it are fed the current frame's touches from the input
/// frame. By default it updates itself at the start of every frame; a caller that wants to drive it
/// turns <see cref="AutoUpdate"/> off and calls <see cref="Update"/> once per frame (a second call
/// in the same frame does nothing, so no touch is seen twice). Only fingers whose first frame the
/// kit saw are followed. Recognizers may be added or all
/// removed from inside their own callbacks; the change applies from the next recognizer call on.
/// </summary>
public sealed class GestureKit : EngineService
{
    private readonly List<GestureRecognizer> _recognizers = new();
    private GestureRecognizer[] _snapshot = new GestureRecognizer[4];
    private readonly List<GestureTouch> _touches = new();
    private readonly List<GestureTouch> _free = new();
    private readonly List<GestureTouch> _began = new();
    private readonly List<GestureTouch> _moved = new();
    private readonly List<GestureTouch> _ended = new();
    private int _lastUpdatedFrame = -1;

    /// <summary>Whether the kit feeds its recognizers by itself at the start of each frame.</summary>
    public bool AutoUpdate { get; set; } = true;

    public int RecognizerCount => _recognizers.Count;

    /// <summary>Raised on every state change of any recognizer added to the kit.</summary>
    public event Action<GestureRecognizer, GestureRecognizerState, GestureRecognizerState>? RecognizerStateChanged;

    internal double CurrentGameTime => Context.Time.GameTime;

    public void AddRecognizer(GestureRecognizer recognizer)
    {
        if (_recognizers.Contains(recognizer)) return;
        recognizer.Kit?.RemoveRecognizer(recognizer);
        recognizer.Kit = this;
        _recognizers.Add(recognizer);
    }

    public void RemoveRecognizer(GestureRecognizer recognizer)
    {
        if (!_recognizers.Remove(recognizer)) return;
        recognizer.Kit = null;
    }

    public void RemoveAllRecognizers()
    {
        foreach (var r in _recognizers) r.Kit = null;
        _recognizers.Clear();
    }

    protected internal override void OnFrameStart()
    {
        if (AutoUpdate) Update();
    }

    /// <summary>Feeds this frame's touches to the recognizers; once per frame.</summary>
    public void Update()
    {
        int frame = Context.Time.FrameCount;
        if (frame == _lastUpdatedFrame) return;
        _lastUpdatedFrame = frame;
        TakeTouches();

        int count = _recognizers.Count;
        if (_snapshot.Length < count) _snapshot = new GestureRecognizer[count * 2];
        _recognizers.CopyTo(_snapshot);
        for (int i = 0; i < count; i++)
        {
            var r = _snapshot[i];
            _snapshot[i] = null!;
            if (r.Kit != this || !r.Enabled) continue;
            Feed(r);
        }

        // lifted fingers are gone: no recognizer keeps following them
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) continue;
            foreach (var r in _recognizers) r.TrackedTouches.Remove(t);
            _touches.RemoveAt(i);
            _free.Add(t);
        }
    }

    private void Feed(GestureRecognizer r)
    {
        if (_began.Count > 0)
        {
            bool claimed = Call(r, 0, _began);
            AfterCall(r);
            if (claimed) _began.Clear();
        }
        if (r.Kit != this) return;

        _moved.Clear();
        bool anyMoved = false;
        foreach (var t in r.TrackedTouches)
        {
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled || !_touches.Contains(t)) continue;
            _moved.Add(t);
            anyMoved |= t.Phase == TouchPhase.Moved;
        }
        if (anyMoved)
        {
            Call(r, 1, _moved);
            AfterCall(r);
            if (r.Kit != this) return;
        }

        _ended.Clear();
        foreach (var t in r.TrackedTouches)
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _ended.Add(t);
        if (_ended.Count > 0)
        {
            Call(r, 2, _ended);
            AfterCall(r);
        }
    }

    private bool Call(GestureRecognizer r, int which, List<GestureTouch> touches)
    {
        try
        {
            switch (which)
            {
                case 0: return r.CallTouchesBegan(touches);
                case 1: r.CallTouchesMoved(touches); break;
                default: r.CallTouchesEnded(touches); break;
            }
        }
        catch (Exception e)
        {
            Context.Log.Write(LogLevel.Error, $"{r.GetType().Name}: {e}");
        }
        return false;
    }

    private void AfterCall(GestureRecognizer r)
    {
        try
        {
            switch (r.State)
            {
                case GestureRecognizerState.Recognized:
                    r.CallFireRecognizedEvent();
                    // the event may have started a new gesture on purpose; reset only what was recognised
                    if (r.State == GestureRecognizerState.Recognized) r.Reset();
                    break;
                case GestureRecognizerState.RecognizedAndStillRecognizing:
                    r.CallFireRecognizedEvent();
                    break;
                case GestureRecognizerState.FailedOrEnded:
                    r.Reset();
                    break;
            }
        }
        catch (Exception e)
        {
            Context.Log.Write(LogLevel.Error, $"{r.GetType().Name}: {e}");
        }
    }

    private void TakeTouches()
    {
        _began.Clear();
        var frame = Context.Input.Touches;
        float now = (float)Context.Time.GameTime;
        int frameNumber = Context.Time.FrameCount;
        for (int i = 0; i < frame.Length; i++)
        {
            var input = frame[i];
            var t = Find(input.FingerId);
            if (input.Phase == TouchPhase.Began)
            {
                if (t != null)
                {
                    foreach (var r in _recognizers) r.TrackedTouches.Remove(t);
                    _touches.Remove(t);
                    _free.Add(t);
                }
                t = Rent();
                t.FingerId = input.FingerId;
                t.StartPosition = t.Position = t.PreviousPosition = input.Position;
                t.StartTime = now;
                t.Phase = TouchPhase.Began;
                t.SeenFrame = frameNumber;
                _touches.Add(t);
                _began.Add(t);
                continue;
            }
            // a finger that went down while the kit was not being updated is not followed
            if (t == null) continue;
            t.PreviousPosition = t.Position;
            t.Position = input.Position;
            t.Phase = input.Phase;
            t.SeenFrame = frameNumber;
        }
        // a finger whose last frame the kit missed (it was not updated then) counts as lifted now
        foreach (var t in _touches)
            if (t.SeenFrame != frameNumber) { t.PreviousPosition = t.Position; t.Phase = TouchPhase.Ended; }
    }

    private GestureTouch? Find(int fingerId)
    {
        for (int i = 0; i < _touches.Count; i++) if (_touches[i].FingerId == fingerId) return _touches[i];
        return null;
    }

    private GestureTouch Rent()
    {
        if (_free.Count == 0) return new GestureTouch();
        var t = _free[^1];
        _free.RemoveAt(_free.Count - 1);
        return t;
    }

    internal void RaiseStateChanged(GestureRecognizer r, GestureRecognizerState old, GestureRecognizerState now)
        => RecognizerStateChanged?.Invoke(r, old, now);
}
