/*
 * Keeps a list of pending calls, each with an absolute deadline on one of three clocks: game time,
 * real time or a count of updates. The Invoke and SendEvent methods build a call and pass it to
 * Schedule, which works out the deadline. On each update event OnUpdate advances the clocks, moves
 * the due calls out of the list and then runs them. The first scheduling or forgetting call runs
 * Init, which sets the clocks and starts listening to the event bus. All state is static and is
 * emptied when the engine context resets.
 */
namespace FlockDash.Game.Framework;

/// <summary>
/// Runs a callback, or sends a bus event, after a delay in game time, real time or frames.
/// Driven by "events_update"; delays count from the clocks captured at the last update, so a
/// delay of 0 runs at the next update. A scene change drops the calls that asked for it.
/// </summary>
public static class Delays
{
    /// <summary>
    /// One pending call, and also what the scheduling methods return. It is the live entry and not
    /// a copy, so changing its fields changes the pending call.
    /// </summary>
    public sealed class DelayedCallback
    {
        public Action? actionVoid;
        public Action<object?, object?>? actionObjects;
        public object? paramObject1, paramObject2;
        public Action<bool>? actionBool;
        public bool paramBool;
        public Action<int>? actionInt;
        public int paramInt;
        public Action<float>? actionFloat;
        public float paramFloat;
        public Action<string>? actionString;
        public string paramString = "";
        public string eventType = "";

        /// <summary>
        /// The maximum values mean "no deadline on this clock". Schedule replaces just one of the
        /// three, and PauseAll and ResumeAll test for the maximum to leave the others alone.
        /// </summary>
        public int onFrame = int.MaxValue;
        public float afterTime = float.MaxValue;
        public float afterRealTime = float.MaxValue;
        public bool cancelOnSceneChange = true;
        public bool useRealTime;
        public bool paused;
        public int framesRemaining;
        public float timeRemaining, realTimeRemaining;

        /// <summary>
        /// Any one deadline is enough, and the unset ones stay out of reach at their maximum. A
        /// paused call is not due, however late it is.
        /// </summary>
        internal bool IsDue(int frame, float time, float realTime)
            => !paused && (afterRealTime <= realTime || time >= afterTime || frame >= onFrame);

        /// <summary>
        /// Runs whichever actions are set; each scheduling method sets one action or the event
        /// type. An exception goes up to OnUpdate, which logs it.
        /// </summary>
        internal void Run()
        {
            actionVoid?.Invoke();
            actionObjects?.Invoke(paramObject1, paramObject2);
            actionBool?.Invoke(paramBool);
            actionInt?.Invoke(paramInt);
            actionFloat?.Invoke(paramFloat);
            actionString?.Invoke(paramString);
            if (!string.IsNullOrEmpty(eventType)) Events.Send(eventType);
        }
    }

    private static readonly List<DelayedCallback> callbacks = new();
    /// <summary>
    /// The calls taken out by the update in progress; OnUpdate empties it at the end.
    /// </summary>
    private static readonly List<DelayedCallback> s_due = new();
    /// <summary>
    /// Counts update events since Init, not the engine's own frame number.
    /// </summary>
    private static int frame;
    private static float time;
    private static float realTime;
    private static bool initialised;

    /// <summary>
    /// With initialised false, the next scheduling or forgetting call goes through Init again and
    /// so starts from fresh clocks instead of those of the previous context.
    /// </summary>
    static Delays() => EngineContext.RegisterReset(() =>
    {
        callbacks.Clear();
        s_due.Clear();
        initialised = false;
    });

    /// <summary>
    /// Paused calls are included; calls already taken out by the running update are not.
    /// </summary>
    public static int Count => callbacks.Count;

    // ---- scheduling -------------------------------------------------------------------

    public static DelayedCallback Invoke(Action callback, float delay, bool useFrames = false, bool cancelOnSceneChange = true, bool useRealTime = false)
        => Schedule(new DelayedCallback { actionVoid = callback }, delay, useFrames, cancelOnSceneChange, useRealTime);

    public static DelayedCallback Invoke(Action<object?, object?> callback, object? param1, object? param2, float delay, bool useFrames = false, bool cancelOnSceneChange = true, bool useRealTime = false)
        => Schedule(new DelayedCallback { actionObjects = callback, paramObject1 = param1, paramObject2 = param2 }, delay, useFrames, cancelOnSceneChange, useRealTime);

    public static DelayedCallback Invoke(Action<bool> callback, bool paramBool, float delay, bool useFrames = false, bool cancelOnSceneChange = true, bool useRealTime = false)
        => Schedule(new DelayedCallback { actionBool = callback, paramBool = paramBool }, delay, useFrames, cancelOnSceneChange, useRealTime);

    public static DelayedCallback Invoke(Action<int> callback, int paramInt, float delay, bool useFrames = false, bool cancelOnSceneChange = true, bool useRealTime = false)
        => Schedule(new DelayedCallback { actionInt = callback, paramInt = paramInt }, delay, useFrames, cancelOnSceneChange, useRealTime);

    public static DelayedCallback Invoke(Action<float> callback, float paramFloat, float delay, bool useFrames = false, bool cancelOnSceneChange = true, bool useRealTime = false)
        => Schedule(new DelayedCallback { actionFloat = callback, paramFloat = paramFloat }, delay, useFrames, cancelOnSceneChange, useRealTime);

    public static DelayedCallback Invoke(Action<string> callback, string paramString, float delay, bool useFrames = false, bool cancelOnSceneChange = true, bool useRealTime = false)
        => Schedule(new DelayedCallback { actionString = callback, paramString = paramString ?? "" }, delay, useFrames, cancelOnSceneChange, useRealTime);

    public static DelayedCallback SendEvent(string eventType, float delay, bool useFrames = false, bool cancelOnSceneChange = true, bool useRealTime = false)
        => Schedule(new DelayedCallback { eventType = eventType ?? "" }, delay, useFrames, cancelOnSceneChange, useRealTime);

    private static DelayedCallback Schedule(DelayedCallback call, float delay, bool useFrames, bool cancelOnSceneChange, bool useRealTime)
    {
        // Must come first: Init sets the clocks that the deadlines below are based on, and it
        // clears the list, which would drop a call added before it.
        if (!initialised) Init();
        // Frames win if both flags are set. The delay is cut to a whole number, so 2.9 counts as
        // 2: scheduled at frame 10, it runs at frame 12. Delays of 0 and 1 both run at the next
        // update, because OnUpdate raises the counter before it compares.
        if (useFrames) call.onFrame = frame + (int)delay;
        else if (useRealTime) call.afterRealTime = realTime + delay;
        else call.afterTime = time + delay;
        call.useRealTime = useRealTime;
        call.cancelOnSceneChange = cancelOnSceneChange;
        callbacks.Add(call);
        return call;
    }

    // ---- cancelling -------------------------------------------------------------------

    public static void Forget(Action callback) => RemoveWhere(c => c.actionVoid != null && c.actionVoid.Equals(callback));
    /// <summary>
    /// Delegates are equal when method and target are equal, so pass the same method or a kept
    /// delegate; a lambda that captures variables and is written out again will not match. The
    /// parameters are not compared: every pending call of that callback goes, whatever it was to be
    /// given.
    /// </summary>
    public static void Forget(Action<object?, object?> callback) => RemoveWhere(c => c.actionObjects != null && c.actionObjects.Equals(callback));
    public static void Forget(Action<bool> callback) => RemoveWhere(c => c.actionBool != null && c.actionBool.Equals(callback));
    public static void Forget(Action<int> callback) => RemoveWhere(c => c.actionInt != null && c.actionInt.Equals(callback));
    public static void Forget(Action<float> callback) => RemoveWhere(c => c.actionFloat != null && c.actionFloat.Equals(callback));
    public static void Forget(Action<string> callback) => RemoveWhere(c => c.actionString != null && c.actionString.Equals(callback));
    public static void ForgetEvent(string eventType) => RemoveWhere(c => c.eventType == eventType);

    /// <summary>
    /// Searches the pending list only. A call that the running update has already moved to s_due is
    /// no longer in it.
    /// </summary>
    private static void RemoveWhere(Predicate<DelayedCallback> match)
    {
        if (!initialised) Init();
        callbacks.RemoveAll(match);
    }

    /// <summary>
    /// Swaps each deadline for the time left. With the clock at 10 and a deadline of 12.5, 2.5 is
    /// kept, and a resume at 40 sets the deadline to 42.5. Calls scheduled after this one are not
    /// paused.
    /// </summary>
    public static void PauseAll()
    {
        foreach (var c in callbacks)
        {
            // A second PauseAll must not measure again: the clocks have moved on while the old
            // deadline has not, so the time left would shrink.
            if (c.paused) continue;
            c.framesRemaining = c.onFrame == int.MaxValue ? 0 : c.onFrame - frame;
            c.timeRemaining = c.afterTime == float.MaxValue ? 0 : c.afterTime - time;
            c.realTimeRemaining = c.afterRealTime == float.MaxValue ? 0 : c.afterRealTime - realTime;
            c.paused = true;
        }
    }

    public static void ResumeAll()
    {
        foreach (var c in callbacks)
        {
            if (!c.paused) continue;
            // An unset deadline has to stay at its maximum. Its remaining value is 0, and adding
            // that to the clock would make the call due at once.
            if (c.onFrame != int.MaxValue) c.onFrame = frame + c.framesRemaining;
            if (c.afterTime != float.MaxValue) c.afterTime = time + c.timeRemaining;
            if (c.afterRealTime != float.MaxValue) c.afterRealTime = realTime + c.realTimeRemaining;
            c.paused = false;
        }
    }

    // ---- driving ----------------------------------------------------------------------

    private static void Init()
    {
        callbacks.Clear();
        time = Time.GameTime;
        realTime = Time.RealTime;
        frame = 0;
        initialised = true;
        // From here on the bus drives this class; before Init has run, no clock advances here.
        Events.Listen(Events.EVENT_UPDATE, OnUpdate);
        Events.Listen(Events.EVENT_SCENE_CHANGED, OnSceneChanged);
    }

    private static void OnUpdate()
    {
        // The clocks move before any call is checked or run, so a call scheduled from inside a
        // callback counts from this update and not from the one before.
        frame++;
        time = Time.GameTime;
        realTime = Time.RealTime;
        for (int i = 0; i < callbacks.Count; i++)
        {
            var c = callbacks[i];
            if (!c.IsDue(frame, time, realTime)) continue;
            // Due calls are collected first and run afterwards, so a callback may schedule, forget
            // or pause calls without disturbing this loop. They run in the order in which they
            // were scheduled, not by deadline.
            s_due.Add(c);
            // Removal shifts the next call into this index; stepping back makes sure it is checked
            // too.
            callbacks.RemoveAt(i--);
        }
        if (s_due.Count == 0) return;
        // calls scheduled by a due call go into callbacks and wait for the next update
        for (int i = 0; i < s_due.Count; i++)
        {
            try { s_due[i].Run(); }
            catch (Exception e)
            {
                // one faulty call must not swallow the others that were due with it
                DevPanel.LogError("Delays: a delayed call threw: " + e);
            }
        }
        s_due.Clear();
    }

    /// <summary>
    /// Paused calls are dropped as well; only those scheduled with cancelOnSceneChange false
    /// outlive the scene.
    /// </summary>
    private static void OnSceneChanged() => callbacks.RemoveAll(c => c.cancelOnSceneChange);
}
