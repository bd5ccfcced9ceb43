/*
 * Drives coroutine-like enumerators for one engine context, keeping the live ones in a list in
 * start order. Start runs a body at once up to its first unfinished wait, and the two Resume
 * passes continue it on later calls, one pass for end-of-frame waits and one for the rest. Both
 * paths go through Advance, which steps the enumerator and lets SetWait record on the routine what
 * Ready must check next. Stopping clears IsRunning, which the loops test again after running
 * outside code.
 */
using System.Collections;

namespace FlockDash.Engine;

/// <summary>Runs the timed routines of one context; see <see cref="Routine"/> for what a routine may yield.</summary>
public sealed class RoutineScheduler
{
    private readonly EngineContext _ctx;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _batch = new();

    internal RoutineScheduler(EngineContext ctx) => _ctx = ctx;

    public int Count => _running.Count;

    internal Routine Start(Behaviour? owner, IEnumerator body)
    {
        var r = new Routine(this, owner, body);
        // A refused start still returns a Routine, already stopped and with its body never run, so
        // callers need no null check and anything awaiting it goes on.
        if (owner != null && (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy))
        {
            _ctx.Log.Write(LogLevel.Warning, $"Routine: {owner.GetType().Name} on '{owner.SceneObject.Name}' is inactive; the routine was not started.");
            r.IsRunning = false;
            return r;
        }
        // Listed before its first step, so a body that stops itself or its owner's routines during
        // that step is found and removed.
        _running.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Starts a routine that belongs to no behaviour (engine and framework services).</summary>
    public Routine StartUnowned(IEnumerator body) => Start(null, body);

    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        _running.Remove(r);
    }

    internal void StopAll(Behaviour owner)
    {
        // Walks backwards because RemoveAt shifts the later entries down.
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var r = _running[i];
            if (r.Owner == owner) { r.IsRunning = false; _running.RemoveAt(i); }
        }
    }

    internal void ResumeFrameRoutines() => Resume(endOfFrame: false);
    internal void ResumeEndOfFrameRoutines() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        if (_running.Count == 0) return;
        _batch.Clear();
        // Bodies may start or stop routines while they run, so the pass walks a copy. Routines
        // started meanwhile are not in it, and stopped ones are skipped by the IsRunning test.
        _batch.AddRange(_running);
        int frame = _ctx.Time.FrameCount;
        foreach (var r in _batch)
        {
            if (!r.IsRunning) continue;
            if ((r.Kind == Routine.WaitKind.EndOfFrame) != endOfFrame) continue;
            // A wait set in frame 10 stores 10 and is passed over until frame 11, so even a
            // zero-second wait lasts into the next frame.
            if (r.ResumeAfterFrame >= frame) continue;
            if (!Ready(r)) continue;
            Advance(r);
        }
        _batch.Clear();
    }

    private bool Ready(Routine r) => r.Kind switch
    {
        Routine.WaitKind.NextFrame => true,
        Routine.WaitKind.EndOfFrame => true,
        Routine.WaitKind.GameTime => _ctx.Time.GameTime >= r.WaitUntilTime,
        Routine.WaitKind.RealTime => _ctx.Time.RealTime >= r.WaitUntilTime,
        Routine.WaitKind.Until => SafeCondition(r, true),
        Routine.WaitKind.While => !SafeCondition(r, false),
        Routine.WaitKind.Routine => r.Awaited == null || !r.Awaited.IsRunning,
        _ => true,
    };

    /// <summary>
    /// A throwing condition stops the routine. The onError value makes Ready return true for both
    /// kinds, and Advance then returns at once because IsRunning is false.
    /// </summary>
    private bool SafeCondition(Routine r, bool onError)
    {
        try { return r.Condition!(); }
        catch (Exception e)
        {
            LogError(r, e);
            Stop(r);
            return onError;
        }
    }

    private void Advance(Routine r)
    {
        // runs the routine until it yields a wait that is not yet over
        for (int guard = 0; guard < 10000; guard++)
        {
            if (!r.IsRunning) return;
            var top = r.Top;
            if (top == null) { Stop(r); return; }
            bool moved;
            var probe = _ctx.Loop.Probe;
            probe?.Enter((object?)r.Owner ?? this, "routine");
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                probe?.Exit((object?)r.Owner ?? this, "routine");
                LogError(r, e);
                // An exception in a nested enumerator ends the whole routine; the outer ones are
                // not resumed.
                Stop(r);
                return;
            }
            probe?.Exit((object?)r.Owner ?? this, "routine");
            // The body may have stopped its own routine during the step; what it yielded is then
            // ignored.
            if (!r.IsRunning) return;
            if (!moved)
            {
                // The outer enumerator goes on in this same call, without losing a frame. With
                // none left, Top becomes null and the next turn stops the routine.
                r.PopFinished();
                continue;
            }
            if (SetWait(r, top.Current)) return;
        }
        _ctx.Log.Write(LogLevel.Error, "Routine: a routine yielded 10000 times without waiting; stopped.");
        Stop(r);
    }

    /// <summary>Records what the routine waits for; false when the wait is already over and it should go on.</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        r.ResumeAfterFrame = _ctx.Time.FrameCount;
        r.Condition = null;
        r.Awaited = null;
        switch (yielded)
        {
            case null:
            case WaitForNextFrame:
                r.Kind = Routine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                r.Kind = Routine.WaitKind.GameTime;
                r.WaitUntilTime = _ctx.Time.GameTime + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                r.Kind = Routine.WaitKind.RealTime;
                r.WaitUntilTime = _ctx.Time.RealTime + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                // asked for during the end-of-frame pass itself: that means the next frame's end
                r.ResumeAfterFrame = _ctx.Loop.Phase == FramePhase.EndOfFrame ? _ctx.Time.FrameCount : _ctx.Time.FrameCount - 1;
                return true;
            case WaitUntil u:
                r.Kind = Routine.WaitKind.Until;
                r.Condition = u.Condition;
                return true;
            case WaitWhile w:
                r.Kind = Routine.WaitKind.While;
                r.Condition = w.Condition;
                return true;
            case IEnumerator nested:
                r.PushNested(nested);
                return false;
            case Routine other:
                r.Kind = Routine.WaitKind.Routine;
                r.Awaited = other;
                // An awaited routine that has finished or been stopped costs no wait.
                return other.IsRunning;
            default:
                r.Kind = Routine.WaitKind.NextFrame;
                return true;
        }
    }

    private void LogError(Routine r, Exception e)
    {
        var who = r.Owner != null ? $"{r.Owner.GetType().Name} on '{r.Owner.SceneObject.Name}'" : "an engine routine";
        _ctx.Log.Write(LogLevel.Error, $"Routine of {who} threw: {e}");
    }
}
