namespace FlockDash.Game.Autoplay;

/// <summary>The four moves a finger makes on the screen during a run.</summary>
public enum BotGesture
{
    None,

    /// <summary>Down and up in place: a tap jump.</summary>
    Tap,

    /// <summary>A quick flick up: a high jump.</summary>
    SwipeUp,

    /// <summary>A quick flick down: a duck.</summary>
    SwipeDown,

    /// <summary>A quick flick right: a boost.</summary>
    SwipeRight,
}

/// <summary>
/// One finger on the screen, reported to the engine's input frame between frames as the host
/// reports a real one. A tap is down, then up a frame later; a swipe is down, then the whole flick
/// in the next frame, then up. Either way the game sees the move two frames after it was begun.
/// </summary>
internal sealed class BotFinger
{
    /// <summary>Frames from beginning a gesture to the game acting on it.</summary>
    public const int LatencyFrames = 2;

    private readonly int _id;
    private BotGesture _gesture;
    private int _step;
    private Vector2 _position;
    private Vector2 _to;

    public BotFinger(int id) => _id = id;

    public bool IsBusy => _gesture != BotGesture.None;

    /// <summary>Puts the finger down at <paramref name="at"/>; a swipe then travels by <paramref name="flick"/>.</summary>
    public void Begin(InputState input, BotGesture gesture, Vector2 at, Vector2 flick)
    {
        if (gesture == BotGesture.None) return;
        if (IsBusy) Release(input);
        _gesture = gesture;
        _step = 0;
        _position = at;
        _to = gesture == BotGesture.Tap ? at : at + flick;
        input.PointerDown(_id, at);
    }

    /// <summary>Moves the gesture on by one frame; called once after every frame while busy.</summary>
    public void Advance(InputState input)
    {
        if (!IsBusy) return;
        _step++;
        if (_gesture == BotGesture.Tap || _step >= 2)
        {
            input.PointerUp(_id, _position);
            _gesture = BotGesture.None;
            return;
        }
        _position = _to;
        input.PointerMove(_id, _position);
    }

    /// <summary>Takes the finger away unfinished, as the system does; the game cancels the touch.</summary>
    public void Release(InputState input)
    {
        if (!IsBusy) return;
        input.PointerCancel(_id);
        _gesture = BotGesture.None;
    }
}
