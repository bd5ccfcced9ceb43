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
    internal readonly Stack<IEnumerator> Stack = new();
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
        Stack.Push(body);
    }

    public Behaviour? Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => _scheduler.Stop(this);
}
