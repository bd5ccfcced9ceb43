namespace FlockDash.Engine;

/// <summary>Where a recognizer is in reading its gesture.</summary>
public enum GestureRecognizerState
{
    /// <summary>Waiting for touches that could start the gesture.</summary>
    Possible = 0,
    /// <summary>Touches started a gesture that is not complete yet.</summary>
    Began = 1,
    /// <summary>The touches did not make the gesture, or it is over: the kit resets the recognizer.</summary>
    FailedOrEnded = 2,
    /// <summary>Recognised and still going (a drag): the kit fires the recognised event and keeps feeding it.</summary>
    RecognizedAndStillRecognizing = 3,
    /// <summary>Recognised: the kit fires the recognised event and resets the recognizer.</summary>
    Recognized = 4,
}

/// <summary>
/// One finger as the gesture kit follows it, updated in place every frame while the finger is
/// down. Positions are screen pixels with y up; times are game time in seconds.
/// </summary>
public sealed class GestureTouch
{
    public int FingerId { get; internal set; }
    public TouchPhase Phase { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PreviousPosition { get; internal set; }
    public Vector2 DeltaPosition => Position - PreviousPosition;
    public Vector2 StartPosition { get; internal set; }
    public float StartTime { get; internal set; }
    internal int SeenFrame;

    public override string ToString() => $"finger {FingerId} {Phase} at ({Position.X:0.#}, {Position.Y:0.#})";
}

/// <summary>
/// Base of every gesture recognizer. The kit calls, each frame it is updated and in this order,
/// <see cref="TouchesBegan"/> with the touches that began (unless an earlier recognizer claimed
/// them), <see cref="TouchesMoved"/> with the recognizer's tracked touches still down when one of
/// them moved, and <see cref="TouchesEnded"/> with its tracked touches that were lifted. After each
/// call it looks at <see cref="State"/>: Recognized fires the recognised event and resets,
/// RecognizedAndStillRecognizing fires it and keeps going, FailedOrEnded resets.
/// The touch lists are the kit's own and reused: read them during the call, keep the touches
/// (in <see cref="TrackedTouches"/>) but not the lists.
/// </summary>
public abstract class GestureRecognizer
{
    private GestureRecognizerState _state = GestureRecognizerState.Possible;

    /// <summary>The kit the recognizer is added to, or null.</summary>
    public GestureKit? Kit { get; internal set; }

    /// <summary>A disabled recognizer is skipped by the kit.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The touches this recognizer follows; it fills the list itself, usually in <see cref="TouchesBegan"/>.</summary>
    public List<GestureTouch> TrackedTouches { get; } = new();

    public GestureRecognizerState State
    {
        get => _state;
        set
        {
            if (_state == value) return;
            var old = _state;
            _state = value;
            StateChanged?.Invoke(this, old, value);
            Kit?.RaiseStateChanged(this, old, value);
        }
    }

    /// <summary>Raised on every change of state, with the old and new state.</summary>
    public event Action<GestureRecognizer, GestureRecognizerState, GestureRecognizerState>? StateChanged;

    /// <summary>Raised by <see cref="FireRecognizedEvent"/>.</summary>
    public event Action<GestureRecognizer>? Recognized;

    /// <summary>Game time now, from the kit's engine context.</summary>
    protected float Now => Kit != null ? (float)Kit.CurrentGameTime : 0f;

    /// <summary>Touches began this frame. Return true to claim them: later recognizers then don't see them.</summary>
    protected virtual bool TouchesBegan(List<GestureTouch> touches) => false;

    protected virtual void TouchesMoved(List<GestureTouch> touches) { }

    protected virtual void TouchesEnded(List<GestureTouch> touches) { }

    /// <summary>Tells the listeners that the gesture was recognised; the kit calls it.</summary>
    protected virtual void FireRecognizedEvent() => Recognized?.Invoke(this);

    internal bool CallTouchesBegan(List<GestureTouch> touches) => TouchesBegan(touches);
    internal void CallTouchesMoved(List<GestureTouch> touches) => TouchesMoved(touches);
    internal void CallTouchesEnded(List<GestureTouch> touches) => TouchesEnded(touches);
    internal void CallFireRecognizedEvent() => FireRecognizedEvent();

    /// <summary>Back to Possible with no tracked touches; the kit calls it after a gesture ends or fails.</summary>
    public virtual void Reset()
    {
        TrackedTouches.Clear();
        State = GestureRecognizerState.Possible;
    }

    public override string ToString() => $"{GetType().Name}, state: {State}, touches: {TrackedTouches.Count}";
}
