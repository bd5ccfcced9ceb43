namespace FlockDash.Game.Core;

public delegate void PauseDelegate();
public delegate void ResumeGameDelegate();
public delegate void PlayerGrabbedDelegate();
public delegate void GrabberArmExtendedDelegate();
public delegate void GrabberArmRetractedDelegate();
public delegate void EventDelegate(EGameEventId eEventId);

/// <summary>
/// The game's notification hub: pause, resume, the arm's grab, reach and return, and the numbered
/// game events. All lists are class-wide. A raise calls the handlers present when it began, in
/// subscription order; handlers added or removed meanwhile count from the next raise. Unsubscribing
/// removes the most recent matching subscription. Subscribers pair each subscription made at creation
/// or activation with an unsubscription in their teardown.
/// </summary>
public sealed class EventManager : SceneSingleton<EventManager>
{
    private static PauseDelegate[] s_onPauseGame = Array.Empty<PauseDelegate>();
    private static ResumeGameDelegate[] s_onResumeGame = Array.Empty<ResumeGameDelegate>();
    private static PlayerGrabbedDelegate[] s_onPlayerGrabbed = Array.Empty<PlayerGrabbedDelegate>();
    private static GrabberArmExtendedDelegate[] s_onGrabberExtended = Array.Empty<GrabberArmExtendedDelegate>();
    private static GrabberArmRetractedDelegate[] s_onGrabberRetracted = Array.Empty<GrabberArmRetractedDelegate>();
    private static EventDelegate[] s_onGameEvent = Array.Empty<EventDelegate>();

    static EventManager()
    {
        EngineContext.RegisterReset(static () =>
        {
            s_onPauseGame = Array.Empty<PauseDelegate>();
            s_onResumeGame = Array.Empty<ResumeGameDelegate>();
            s_onPlayerGrabbed = Array.Empty<PlayerGrabbedDelegate>();
            s_onGrabberExtended = Array.Empty<GrabberArmExtendedDelegate>();
            s_onGrabberRetracted = Array.Empty<GrabberArmRetractedDelegate>();
            s_onGameEvent = Array.Empty<EventDelegate>();
        });
    }

    public static event PauseDelegate OnPauseGame
    {
        add => Subscribe(ref s_onPauseGame, value);
        remove => Unsubscribe(ref s_onPauseGame, value);
    }

    public static event ResumeGameDelegate OnResumeGame
    {
        add => Subscribe(ref s_onResumeGame, value);
        remove => Unsubscribe(ref s_onResumeGame, value);
    }

    public static event PlayerGrabbedDelegate OnPlayerGrabbed
    {
        add => Subscribe(ref s_onPlayerGrabbed, value);
        remove => Unsubscribe(ref s_onPlayerGrabbed, value);
    }

    public static event GrabberArmExtendedDelegate OnGrabberExtended
    {
        add => Subscribe(ref s_onGrabberExtended, value);
        remove => Unsubscribe(ref s_onGrabberExtended, value);
    }

    public static event GrabberArmRetractedDelegate OnGrabberRetracted
    {
        add => Subscribe(ref s_onGrabberRetracted, value);
        remove => Unsubscribe(ref s_onGrabberRetracted, value);
    }

    public static event EventDelegate OnGameEvent
    {
        add => Subscribe(ref s_onGameEvent, value);
        remove => Unsubscribe(ref s_onGameEvent, value);
    }

    /// <summary>The in-game pause button, or the tutorial stopping play to show help.</summary>
    public static void PauseGame() => Raise(s_onPauseGame, nameof(OnPauseGame), static h => h());

    public static void ResumeGame() => Raise(s_onResumeGame, nameof(OnResumeGame), static h => h());

    /// <summary>The arm's head reached a sheep (or its reach routine gave up waiting).</summary>
    public static void SentPlayerGrabbedEvent() => Raise(s_onPlayerGrabbed, nameof(OnPlayerGrabbed), static h => h());

    public static void DoGrabberExtended() => Raise(s_onGrabberExtended, nameof(OnGrabberExtended), static h => h());

    public static void DoGrabberRetracted() => Raise(s_onGrabberRetracted, nameof(OnGrabberRetracted), static h => h());

    /// <summary>Sends a numbered event; ids above <see cref="EGameEventId.MiniGameEnded"/> reach nobody.</summary>
    public static void SendGameEvent(EGameEventId eEventId)
    {
        if (eEventId > EGameEventId.MiniGameEnded) return;
        var handlers = s_onGameEvent;
        for (int i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](eEventId); }
            catch (Exception e) { ReportHandlerFault(nameof(OnGameEvent), handlers[i], e); }
        }
    }

    // The list reference is read once: the raise walks the snapshot present when it began.
    private static void Raise<TDelegate>(TDelegate[] handlers, string list, Action<TDelegate> call) where TDelegate : Delegate
    {
        for (int i = 0; i < handlers.Length; i++)
        {
            try { call(handlers[i]); }
            catch (Exception e) { ReportHandlerFault(list, handlers[i], e); }
        }
    }

    internal static int SubscriberCount(string list) => list switch
    {
        nameof(OnPauseGame) => s_onPauseGame.Length,
        nameof(OnResumeGame) => s_onResumeGame.Length,
        nameof(OnPlayerGrabbed) => s_onPlayerGrabbed.Length,
        nameof(OnGrabberExtended) => s_onGrabberExtended.Length,
        nameof(OnGrabberRetracted) => s_onGrabberRetracted.Length,
        nameof(OnGameEvent) => s_onGameEvent.Length,
        _ => 0,
    };

    // Lists are replaced whole (compare and swap of the reference), so a raise always walks one
    // consistent snapshot and never sees a half-made change.
    private static void Subscribe<TDelegate>(ref TDelegate[] list, TDelegate? handler) where TDelegate : Delegate
    {
        if (handler == null) return;
        while (true)
        {
            var old = Volatile.Read(ref list);
            var next = new TDelegate[old.Length + 1];
            Array.Copy(old, next, old.Length);
            next[old.Length] = handler;
            if (Interlocked.CompareExchange(ref list, next, old) == old) return;
        }
    }

    private static void Unsubscribe<TDelegate>(ref TDelegate[] list, TDelegate? handler) where TDelegate : Delegate
    {
        if (handler == null) return;
        while (true)
        {
            var old = Volatile.Read(ref list);
            int index = Array.LastIndexOf(old, handler);
            if (index < 0) return;
            var next = new TDelegate[old.Length - 1];
            Array.Copy(old, 0, next, 0, index);
            Array.Copy(old, index + 1, next, index, old.Length - index - 1);
            if (Interlocked.CompareExchange(ref list, next, old) == old) return;
        }
    }

    private static void ReportHandlerFault(string list, Delegate handler, Exception e)
        => Log.Error($"EventManager: a {list} handler ({handler.Method.DeclaringType?.Name}.{handler.Method.Name}) threw: {e}");
}
