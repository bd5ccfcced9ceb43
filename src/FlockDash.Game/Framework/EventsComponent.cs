/*
 * Feeds the bus from the engine's callbacks: Update sends a due resize, then the update event,
 * then the key events, and LateUpdate sends the late ones and advances the frame number. Flags
 * carry a resize from one callback to the next, so its events are spread over more than one frame.
 * Scene loads go out through Events, whose own listener answers by calling ForceResizeEvent here.
 */
namespace FlockDash.Game.Framework;

/// <summary>
/// Lives on the persistent "EventsRuntime" object and turns the frame cycle, screen resizes,
/// the back and settings keys and the application's notices into events on <see cref="Events"/>.
/// </summary>
public sealed class EventsComponent : Behaviour
{
    /// <summary>Two presses of the back key this close together (game seconds) are a double back.</summary>
    public const float DoubleBackSeconds = 0.2f;

    public int prevWidth, prevHeight;
    public bool triggerResize, triggerLateResize, triggerPostUI;
    public float backTapped = float.MinValue;

    private static int s_frame;
    private bool _loadHooked;
    private FrameCallbacks? _frameCallbacks;
    private object? _boxedFrame;
    private int _boxedFrameValue = -1;

    static EventsComponent() => EngineContext.RegisterReset(() => s_frame = 0);

    public static int frame => s_frame;

    public void Init()
    {
        s_frame = 0;
        prevWidth = Screen.Width;
        prevHeight = Screen.Height;
        triggerResize = true;
        triggerLateResize = true;
        triggerPostUI = false;
    }

    public void ForceResizeEvent()
    {
        triggerResize = true;
        triggerLateResize = true;
    }

    protected override void Awake()
    {
        // Events calls Init only when it sets the bus up; a component made by a later scene change
        // gets its starting size here.
        prevWidth = Screen.Width;
        prevHeight = Screen.Height;
    }

    protected override void OnEnable()
    {
        var scene = SceneObject.Graph.Context.Scene;
        // The load hook is added once and stays through disabling until OnDestroy, while the
        // end-of-frame hook comes and goes with OnEnable and OnDisable.
        if (!_loadHooked) { scene.SceneLoaded += OnSceneLoaded; _loadHooked = true; }
        _frameCallbacks = SceneObject.Graph.Context.GetService<FrameCallbacks>();
        _frameCallbacks.EndOfFrame += OnEndOfFrame;
    }

    protected override void OnDisable()
    {
        if (_frameCallbacks != null) _frameCallbacks.EndOfFrame -= OnEndOfFrame;
    }

    protected override void OnDestroy()
    {
        if (_loadHooked) SceneObject.Graph.Context.Scene.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(string name, LoadSceneMode mode) => Events.Send(Events.EVENT_SCENE_CHANGED);

    protected override void Update()
    {
        // Waits until no resize is pending: a size change seen in frame 10 sends the first two
        // resize events in frame 11, the late one in that frame's LateUpdate and this one in frame
        // 12, or later if the size keeps changing.
        if (triggerPostUI && !triggerResize)
        {
            Events.Send(Events.EVENT_RESIZE_NEXT_FRAME);
            triggerPostUI = false;
        }
        if (triggerResize)
        {
            Events.Send(Events.EVENT_RESIZE_FIRST);
            Events.Send(Events.EVENT_RESIZE);
            triggerResize = false;
            triggerLateResize = true;
            triggerPostUI = true;
        }
        if (Screen.Width != prevWidth || Screen.Height != prevHeight)
        {
            prevWidth = Screen.Width;
            prevHeight = Screen.Height;
            triggerResize = true;
        }

        Events.Send(Events.EVENT_UPDATE);

        if (Input.GetKeyDown(Key.Menu)) Events.Send(Events.EVENT_UI_SETTINGS);

        if (Input.GetKeyDown(Key.Escape))
        {
            float now = Time.GameTime;
            // Presses at 10.0 and 10.15 send back, then double back; the tap time is then cleared,
            // so a third at 10.3 counts as a new single press.
            if (now <= backTapped + DoubleBackSeconds)
            {
                Events.Send(Events.EVENT_UI_DOUBLE_BACK);
                backTapped = float.MinValue;
            }
            else
            {
                Events.Send(Events.EVENT_UI_BACK);
                backTapped = now;
            }
        }
    }

    protected override void FixedUpdate() => Events.Send(Events.EVENT_FIXED_UPDATE);

    protected override void LateUpdate()
    {
        if (Events.HasListeners(Events.EVENT_LATE_UPDATE))
        {
            // box the frame number once per frame value only when someone listens
            if (_boxedFrameValue != s_frame) { _boxedFrame = s_frame; _boxedFrameValue = s_frame; }
            Events.Send(Events.EVENT_LATE_UPDATE, _boxedFrame);
        }
        if (triggerLateResize)
        {
            // Cleared before the send, so a listener's ForceResizeEvent stands for the next frame.
            triggerLateResize = false;
            Events.Send(Events.EVENT_RESIZE_LATE);
        }
        _endOfFramePending = true;
        // Advanced last, so Update and LateUpdate share a number and end-of-frame listeners
        // already see the next one.
        s_frame++;
    }

    private bool _endOfFramePending;

    private void OnEndOfFrame()
    {
        // Passes on one end of frame per LateUpdate; a callback with no LateUpdate since the last
        // is dropped.
        if (!_endOfFramePending) return;
        _endOfFramePending = false;
        Events.Send(Events.EVENT_END_OF_FRAME);
    }

    protected override void OnApplicationFocus(bool focused) => Events.Send(focused ? Events.EVENT_APP_FOCUS : Events.EVENT_APP_DEFOCUS);

    protected override void OnApplicationPause(bool paused) => Events.Send(paused ? Events.EVENT_APP_PAUSE : Events.EVENT_APP_RESUME);

    protected override void OnApplicationQuit() => Events.Send(Events.EVENT_APP_QUIT);
}
