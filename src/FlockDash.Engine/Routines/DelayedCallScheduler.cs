namespace FlockDash.Engine;

/// <summary>A call waiting to happen; cancel it through the handle or through its owner.</summary>
public sealed class DelayedCall
{
    internal Behaviour? Owner;
    internal Action Action = null!;
    internal double DueTime;
    internal float Interval;
    internal bool RealTime;

    /// <summary>True while the scheduler's list holds the call (until it drops it after it ran or was cancelled).</summary>
    internal bool Listed;

    public bool IsPending { get; internal set; } = true;
    public void Cancel() => IsPending = false;

    /// <summary>
    /// A call not scheduled yet, made ahead (when an object wakes) to be handed to
    /// <see cref="Behaviour.Invoke"/> as the one to reuse, so that even the first scheduling makes nothing.
    /// </summary>
    public static DelayedCall Unscheduled() => new() { IsPending = false };
}

/// <summary>Delayed and repeated calls of an operation, on game time (or real time), run after the frame's routines.</summary>
public sealed class DelayedCallScheduler
{
    private readonly EngineContext _ctx;
    // room for a busy scene's calls, so that one more scheduled in play adds nothing
    private readonly List<DelayedCall> _calls = new(64);
    private readonly List<DelayedCall> _batch = new(64);

    internal DelayedCallScheduler(EngineContext ctx) => _ctx = ctx;

    public int Count => _calls.Count;

    /// <summary>
    /// Schedules a call; a negative interval means once. <paramref name="reuse"/>, an earlier call of
    /// the caller's own that has run or been cancelled and left the list, is scheduled again and
    /// returned instead of a new one.
    /// </summary>
    public DelayedCall Schedule(Behaviour? owner, Action action, float delaySeconds, float intervalSeconds, bool realTime, DelayedCall? reuse = null)
    {
        var now = realTime ? _ctx.Time.RealTime : _ctx.Time.GameTime;
        var call = reuse != null && !reuse.IsPending && !reuse.Listed ? reuse : new DelayedCall();
        call.Owner = owner;
        call.Action = action;
        call.DueTime = now + Math.Max(0f, delaySeconds);
        call.Interval = intervalSeconds;
        call.RealTime = realTime;
        call.IsPending = true;
        call.Listed = true;
        _calls.Add(call);
        return call;
    }

    internal void Cancel(Behaviour owner, Action? action)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (action == null || c.Action.Equals(action))) c.IsPending = false;
        DropFinished();
    }

    internal bool IsPending(Behaviour owner, Action? action)
    {
        foreach (var c in _calls)
            if (c.IsPending && c.Owner == owner && (action == null || c.Action.Equals(action))) return true;
        return false;
    }

    internal void Run()
    {
        if (_calls.Count == 0) return;
        _batch.Clear();
        _batch.AddRange(_calls);
        foreach (var c in _batch)
        {
            if (!c.IsPending) continue;
            var now = c.RealTime ? _ctx.Time.RealTime : _ctx.Time.GameTime;
            if (now < c.DueTime) continue;
            if (c.Owner != null && c.Owner.IsDestroyed) { c.IsPending = false; continue; }
            if (c.Interval > 0f) c.DueTime += c.Interval;
            else c.IsPending = false;
            try { c.Action(); }
            catch (Exception e)
            {
                var who = c.Owner != null ? $"{c.Owner.GetType().Name} on '{c.Owner.SceneObject.Name}'" : "engine";
                _ctx.Log.Write(LogLevel.Error, $"Delayed call of {who} threw: {e}");
            }
        }
        _batch.Clear();
        DropFinished();
    }

    private void DropFinished()
    {
        int w = 0;
        for (int r = 0; r < _calls.Count; r++)
        {
            var c = _calls[r];
            if (c.IsPending) _calls[w++] = c;
            else c.Listed = false;
        }
        if (w < _calls.Count) _calls.RemoveRange(w, _calls.Count - w);
    }
}
