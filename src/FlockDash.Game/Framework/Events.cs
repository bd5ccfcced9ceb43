/*
 * Delivers string-named events to their listeners synchronously, inside the sender's call. Listen,
 * Forget and Send set the bus up on first use through Init, which swaps in an empty listener
 * table, registers the bus's own scene-change listener and has it find or make the persistent
 * object whose EventsComponent sends the frame events. An engine reset only returns the bus to its
 * unset state, and the next of those calls sets it up anew.
 */
using System.Text;

namespace FlockDash.Game.Framework;

/// <summary>
/// The shared event bus: callbacks listen under an event name and <see cref="Send(string)"/>
/// calls them in the order they listened. <see cref="EventsComponent"/> turns the frame cycle
/// and the application's notices into events here. Separate from the game's EventManager.
/// </summary>
public static class Events
{
    public const string EVENT_UPDATE = "events_update";
    public const string EVENT_FIXED_UPDATE = "events_fixed_update";
    /// <summary>
    /// Sent with the frame number as its payload; the component's other events carry none.
    /// </summary>
    public const string EVENT_LATE_UPDATE = "events_late_update";
    public const string EVENT_END_OF_FRAME = "events_end_of_frame";
    public const string EVENT_SCENE_CHANGED = "events_scene_changed";
    public const string EVENT_RESIZE_FIRST = "resize_first";
    public const string EVENT_RESIZE = "resize";
    public const string EVENT_RESIZE_LATE = "resize_late";
    public const string EVENT_RESIZE_NEXT_FRAME = "resize_next_frame";
    public const string EVENT_APP_PAUSE = "events_application_pause";
    public const string EVENT_APP_RESUME = "events_application_resume";
    public const string EVENT_APP_FOCUS = "events_application_focus";
    public const string EVENT_APP_DEFOCUS = "events_application_defocus";
    public const string EVENT_APP_QUIT = "events_application_quit";
    public const string EVENT_UI_BACK = "events_ui_back";
    public const string EVENT_UI_DOUBLE_BACK = "events_ui_double_back";
    public const string EVENT_UI_SETTINGS = "events_ui_settings";

    /// <summary>One listener: a parameterless callback, a one-value callback, or both.</summary>
    public sealed class EventAction
    {
        public Action? action;
        public Action<object?>? payloadAction;
        public bool autoCleanup;
    }

    private static Dictionary<string, List<EventAction>> actions = new(StringComparer.Ordinal);
    private static bool initialised;
    private static SceneObject? runtime;
    private static EventsComponent? component;

    // copies of a listener list taken for a send; a stack of them because sends nest
    private static readonly Stack<List<EventAction>> s_sendBuffers = new();

    static Events() => EngineContext.RegisterReset(Reset);

    private static void Reset()
    {
        actions = new Dictionary<string, List<EventAction>>(StringComparer.Ordinal);
        initialised = false;
        runtime = null;
        component = null;
    }

    internal static EventsComponent? Component => component;

    public static void Listen(string eventType, Action? handler, Action<object?>? payloadHandler, bool autoCleanup)
    {
        // Must come before the lookup: Init replaces the dictionary, and a list fetched earlier
        // would belong to the old one.
        if (!initialised) Init();
        if (!actions.TryGetValue(eventType, out var list))
        {
            list = new List<EventAction>();
            actions[eventType] = list;
        }
        // Delegates are equal when target and method match, so listening again with the same
        // parameterless callback replaces its entry and moves it to the end: A, B, then A again
        // leaves B, A. Payload callbacks are not compared here.
        if (handler != null) list.RemoveAll(a => a.action != null && a.action.Equals(handler));
        list.Add(new EventAction { action = handler, payloadAction = payloadHandler, autoCleanup = autoCleanup });
    }

    public static void Listen(string eventType, Action handler, bool autoCleanup = false) => Listen(eventType, handler, null, autoCleanup);

    public static void Listen(string eventType, Action<object?> payloadHandler, bool autoCleanup = false) => Listen(eventType, null, payloadHandler, autoCleanup);

    public static void Forget(string eventType, Action? handler, Action<object?>? payloadHandler)
    {
        if (!initialised) Init();
        if (!actions.TryGetValue(eventType, out var list)) return;
        // An entry holding both callbacks goes as a whole when either one matches.
        list.RemoveAll(a => (handler != null && a.action != null && a.action.Equals(handler))
                         || (payloadHandler != null && a.payloadAction != null && a.payloadAction.Equals(payloadHandler)));
    }

    public static void Forget(string eventType, Action handler) => Forget(eventType, handler, null);

    public static void Forget(string eventType, Action<object?> payloadHandler) => Forget(eventType, null, payloadHandler);

    /// <summary>Removes the event's listeners that were registered with autoCleanup.</summary>
    public static void ForgetAll(string eventType)
    {
        if (actions.TryGetValue(eventType, out var list)) list.RemoveAll(a => a.autoCleanup);
    }

    /// <summary>Removes every event's autoCleanup listeners.</summary>
    public static void ForgetAll()
    {
        foreach (var list in actions.Values) list.RemoveAll(a => a.autoCleanup);
    }

    public static void ForceForgetAll(string eventType)
    {
        if (actions.TryGetValue(eventType, out var list)) list.Clear();
    }

    /// <summary>Drops every listener and starts the bus afresh.</summary>
    public static void ForceForgetAll()
    {
        // Init swaps in an empty table and registers the bus's own listener again, so scene
        // changes are still followed; an existing component restarts its frame count and resize
        // flags.
        initialised = false;
        Init();
    }

    /// <summary>True when someone listens to the event; lets a sender skip building a payload.</summary>
    public static bool HasListeners(string eventType) => actions.TryGetValue(eventType, out var l) && l.Count > 0;

    public static void Send(string eventType) => Send(eventType, null, hasPayload: false);

    public static void Send(string eventType, object? payload) => Send(eventType, payload, hasPayload: true);

    /// <summary>
    /// Calls both kinds of listener whichever public overload was used: a parameterless callback
    /// simply misses the payload, and a payload callback gets null when none was sent.
    /// </summary>
    private static void Send(string eventType, object? payload, bool hasPayload)
    {
        if (!initialised) Init();
        if (!actions.TryGetValue(eventType, out var list) || list.Count == 0) return;
        // listeners added or removed during the send take effect from the next send
        var copy = s_sendBuffers.Count > 0 ? s_sendBuffers.Pop() : new List<EventAction>();
        // This buffer is off the stack until the finally block, so a nested send takes or makes
        // another one and cannot overwrite the list being walked here.
        copy.AddRange(list);
        try
        {
            for (int i = 0; i < copy.Count; i++)
            {
                var a = copy[i];
                a.action?.Invoke();
                a.payloadAction?.Invoke(hasPayload ? payload : null);
            }
        }
        catch (Exception e)
        {
            // a failing listener ends this send: the listeners after it miss this one, and the
            // frame (or whoever sent) goes on
            DevPanel.LogError($"Events: a listener of \"{eventType}\" threw, ending the send: {e}");
        }
        finally
        {
            // Clearing first keeps the idle buffer from holding on to listeners; the finally block
            // returns it even after a listener threw.
            copy.Clear();
            s_sendBuffers.Push(copy);
        }
    }

    /// <summary>Writes the registered listeners to the developer log.</summary>
    public static void Report(bool verbose = false)
    {
        int total = 0;
        foreach (var l in actions.Values) total += l.Count;
        DevPanel.Log(total + " active listeners:");
        foreach (var kv in actions)
        {
            if (kv.Value.Count == 0) continue;
            DevPanel.Log("  " + kv.Value.Count + "x " + kv.Key);
            if (!verbose) continue;
            foreach (var a in kv.Value)
            {
                string? first = null;
                if (a.action != null) first = Describe(a.action, "() ", a.autoCleanup);
                if (a.payloadAction != null)
                {
                    var second = Describe(a.payloadAction, "(object) ", a.autoCleanup);
                    // An entry with both callbacks gives two lines: the first callback alone, then
                    // both joined, with the second's indent trimmed.
                    if (first != null) { DevPanel.Log(first); DevPanel.Log(first + second.TrimStart()); }
                    else DevPanel.Log(second);
                }
                else if (first != null) DevPanel.Log(first);
            }
        }
    }

    private static string Describe(Delegate d, string signature, bool autoCleanup)
    {
        var sb = new StringBuilder("      ");
        // The target is printed only for an instance method on an ordinary object; static methods
        // and lambdas kept in a closure object share one label.
        sb.Append(d.Target != null && !d.Method.IsStatic && !IsClosure(d.Target) ? "(" + d.Target + ")." : "(static/anonymous).");
        sb.Append(d.Method.Name).Append(signature);
        if (autoCleanup) sb.Append(" [autoCleanup]");
        return sb.ToString();
    }

    /// <summary>
    /// Names written in C# cannot contain '&lt;', while the classes generated to hold lambdas do.
    /// </summary>
    private static bool IsClosure(object target) => target.GetType().Name.Contains('<');

    public static void Init()
    {
        actions = new Dictionary<string, List<EventAction>>(StringComparer.Ordinal);
        // Set before the two calls below, since both call Init while it is false and would recurse
        // without end. The scene listener goes in first, so it runs ahead of those added later for
        // that event.
        initialised = true;
        Listen(EVENT_SCENE_CHANGED, EventsOnSceneChanged);
        EventsOnSceneChanged();
        component?.Init();
    }

    /// <summary>Finds or makes the persistent "EventsRuntime" object and its component.</summary>
    public static void EventsOnSceneChanged()
    {
        if (!initialised) Init();
        // Without an engine context the bus still delivers sends, but no component is looked up or
        // made until this runs again with one.
        if (!EngineContext.HasCurrent) return;
        runtime = SceneObject.Find("EventsRuntime", includeInactive: true);
        runtime ??= new SceneObject("EventsRuntime");
        component = runtime.GetComponent<EventsComponent>() ?? runtime.AddComponent<EventsComponent>();
        // Each scene change asks for a new round of resize events, so listeners that came with the
        // scene get one too.
        component.ForceResizeEvent();
        SceneObject.DontDestroyOnLoad(runtime);
    }
}
