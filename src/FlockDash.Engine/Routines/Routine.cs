using System.Collections;

namespace FlockDash.Engine;

/// <summary>
/// A running timed routine. Yield null (next frame), a <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>,
/// <see cref="WaitWhile"/>, another IEnumerator (run nested, then go on) or a <see cref="Routine"/>
/// (wait for it to finish).
/// </summary>
public sealed class Routine
{
    /// <summary>The enumerator running now; the ones it was yielded from wait in <see cref="Outer"/>.</summary>
    internal IEnumerator? Top;
    // made only for a routine that yields another enumerator, so starting a routine costs one object
    internal Stack<IEnumerator>? Outer;
    internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, Until, While, Routine }
    internal WaitKind Kind;
    internal double WaitUntilTime;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal int ResumeAfterFrame;
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, Behaviour? owner, IEnumerator body)
    {
        _scheduler = scheduler;
        Owner = owner;
        Top = body;
    }

    public Behaviour? Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => _scheduler.Stop(this);

    internal void PushNested(IEnumerator nested)
    {
        (Outer ??= new Stack<IEnumerator>(2)).Push(Top!);
        Top = nested;
    }

    /// <summary>The running enumerator has finished: its caller goes on, or the routine is done (Top null).</summary>
    internal void PopFinished() => Top = Outer != null && Outer.Count > 0 ? Outer.Pop() : null;
}
