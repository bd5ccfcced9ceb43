/*
 * Tests coroutines and delayed calls: when they resume, how they follow game time, and how they
 * end with the object that owns them. Most tests start a routine or call on the shared host, step
 * the engine by frames or seconds, and then check a log of names or a counter. Mark is the usual
 * routine, with one entry before its wait and one after it, so the log shows how far it came.
 * Several tests also check that the engine's own lists are empty at the end, so that finished or
 * dropped work is not held on to.
 */
using System.Collections;
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Routines;

public class RoutineTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly Host _host;
    /// <summary>
    /// Field initializers run before the constructor body, so the engine exists by the time the
    /// scene object is made.
    /// </summary>
    public RoutineTests() => _host = new SceneObject("host").AddComponent<Host>();
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Has no behaviour of its own and serves as an owner. Its type name and the object's name both
    /// appear in the log message checked in the last test.
    /// </summary>
    private sealed class Host : Behaviour { }

    /// <summary>
    /// As an iterator it runs nothing when called; the first entry is written when the engine first
    /// advances it. A null wait means resuming in the next step.
    /// </summary>
    private static IEnumerator Mark(List<string> log, string name, object wait)
    {
        log.Add(name + ".begin");
        yield return wait;
        log.Add(name + ".end");
    }

    [Fact]
    public void Routine_RunsToItsFirstWaitAtOnce()
    {
        var log = new List<string>();
        _host.StartCoroutine(Mark(log, "r", null!));
        Assert.Equal(new[] { "r.begin" }, log);
        _engine.Step();
        Assert.Equal(new[] { "r.begin", "r.end" }, log);
    }

    [Fact]
    public void UnderTimeScaleZero_GameTimeWaitsStop_RealTimeWaitsGoOn()
    {
        var log = new List<string>();
        _host.StartCoroutine(Mark(log, "game", new WaitForSeconds(0.5f)));
        _host.StartCoroutine(Mark(log, "real", new WaitForSecondsRealtime(0.5f)));
        Time.TimeScale = 0;
        // Sixty steps are enough for the wait of half a second in real time, while game time
        // stands still and the other wait makes no progress.
        _engine.Step(60);
        Assert.Contains("real.end", log);
        Assert.DoesNotContain("game.end", log);
        Time.TimeScale = 1;
        // Slightly more than the whole 0.5 seconds is stepped, because the paused frames count for
        // nothing towards the game time wait.
        _engine.StepSeconds(0.55f);
        Assert.Contains("game.end", log);
    }

    [Fact]
    public void WaitForSeconds_ResumesInTheFirstFrameAtOrPastTheTime()
    {
        var log = new List<string>();
        _host.StartCoroutine(Mark(log, "w", new WaitForSeconds(0.25f)));
        // Fourteen steps must fall short of 0.25 seconds and sixteen must reach it, which holds
        // for steps of at least 1/64 and less than 1/56 of a second. The fifteenth is left
        // unchecked.
        _engine.Step(14);
        Assert.DoesNotContain("w.end", log);
        _engine.Step(2);
        Assert.Contains("w.end", log);
    }

    [Fact]
    public void EndOfFrameWait_ResumesAfterLateUpdateInTheSameFrame()
    {
        var order = new List<string>();
        var late = new SceneObject("late").AddComponent<LateRecorder>();
        late.Log = order;
        _engine.Step(); // let the recorder start
        // Drops the entry that the first step may have written, so the list holds just the frame
        // under test.
        order.Clear();
        // Started outside a step, so its first entry comes before the recorder's LateUpdate of the
        // next frame.
        _host.StartCoroutine(Mark(order, "eof", WaitForEndOfFrame.Instance));
        _engine.Step();
        Assert.Equal(new[] { "eof.begin", "late", "eof.end" }, order);
    }

    private sealed class LateRecorder : Behaviour
    {
        public List<string>? Log;
        /// <summary>
        /// Without a list it records nothing, so the component can be added before its log is
        /// assigned.
        /// </summary>
        protected override void LateUpdate() => Log?.Add("late");
    }

    [Fact]
    public void NestedRoutines_AndWaitUntil_ResumeInOrder()
    {
        var log = new List<string>();
        bool flag = false;
        IEnumerator Outer()
        {
            log.Add("outer.begin");
            // Yielding another routine holds the outer one until the inner has ended, so nothing
            // of the outer comes between the inner's two entries.
            yield return Mark(log, "inner", null!);
            // The lambda reads the variable itself and not a copy, so setting flag later in the
            // test releases the wait.
            yield return new WaitUntil(() => flag);
            log.Add("outer.end");
        }
        _host.StartCoroutine(Outer());
        _engine.Step(5);
        Assert.Equal(new[] { "outer.begin", "inner.begin", "inner.end" }, log);
        flag = true;
        _engine.Step();
        Assert.Equal("outer.end", log[^1]);
    }

    [Fact]
    public void Routines_StopWithTheirOwner_WhenDeactivatedOrDestroyed_AndOnStopAll()
    {
        var log = new List<string>();
        _host.StartCoroutine(Mark(log, "a", null!));
        // Off and on again before any step: the routine must be dropped by the deactivation and
        // not merely paused, or it would end in the next step.
        _host.SceneObject.SetActive(false);
        _host.SceneObject.SetActive(true);
        _engine.Step();
        Assert.DoesNotContain("a.end", log);

        _host.StartCoroutine(Mark(log, "b", null!));
        _host.StopAllCoroutines();
        _engine.Step();
        Assert.DoesNotContain("b.end", log);

        _host.StartCoroutine(Mark(log, "c", new WaitForSeconds(0.1f)));
        SceneObject.Destroy(_host.SceneObject);
        _engine.StepSeconds(0.3f);
        Assert.DoesNotContain("c.end", log);
        // None of the three routines may stay in the engine's list, however it was stopped.
        Assert.Equal(0, _engine.Context.Routines.Count);
    }

    [Fact]
    public void StopOne_LeavesTheOthers()
    {
        var log = new List<string>();
        var a = _host.StartCoroutine(Mark(log, "a", null!));
        _host.StartCoroutine(Mark(log, "b", null!));
        // The routine has already run up to its wait, so its first entry stays in the log and only
        // the rest is cut off.
        _host.StopCoroutine(a);
        _engine.Step();
        Assert.Equal(new[] { "a.begin", "b.begin", "b.end" }, log);
    }

    [Fact]
    public void ThrowingRoutine_IsLoggedAndStopped()
    {
        IEnumerator Bad()
        {
            // Waits once first, so that the exception is thrown during the engine's step and not
            // inside StartCoroutine.
            yield return null;
            throw new InvalidOperationException("kaput");
        }
        var r = _host.StartCoroutine(Bad());
        _engine.Step();
        Assert.False(r.IsRunning);
        Assert.True(_engine.Log.Contains("kaput", LogLevel.Error));
    }

    [Fact]
    public void DelayedCalls_RunOnceOrRepeat_AndCancel()
    {
        int once = 0, repeated = 0;
        void Once() => once++;
        void Repeated() => repeated++;
        _host.Invoke(Once, 0.5f);
        _host.InvokeRepeating(Repeated, 0.1f, 0.2f);
        _engine.StepSeconds(1.0f);
        Assert.Equal(1, once);
        Assert.Equal(5, repeated); // 0.1, 0.3, 0.5, 0.7, 0.9
        // The method name is turned into a new delegate here, yet it matches the one scheduled
        // above, as delegates are equal when their target and method are.
        _host.CancelInvoke(Repeated);
        Assert.False(_host.IsInvoking(Repeated));
        _engine.StepSeconds(1.0f);
        Assert.Equal(5, repeated);
    }

    [Fact]
    public void DelayedCalls_FollowGameTime()
    {
        int calls = 0;
        _host.Invoke(() => calls++, 0.2f);
        Time.TimeScale = 0;
        // A whole second of steps with game time stopped uses up none of the 0.2 second delay.
        _engine.StepSeconds(1f);
        Assert.Equal(0, calls);
        Time.TimeScale = 1;
        _engine.StepSeconds(0.25f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void SwitchingOnlyTheBehaviourOff_LeavesItsRoutinesRunning()
    {
        var log = new List<string>();
        _host.StartCoroutine(Mark(log, "a", new WaitForSeconds(0.1f)));
        // Switching off the behaviour differs from deactivating its object: the routine goes on
        // and ends at its time.
        _host.Enabled = false;
        _engine.StepSeconds(0.2f);
        Assert.Contains("a.end", log);
    }

    [Fact]
    public void DelayedCalls_WaitOutADeactivation_AndAreDroppedWithTheirOwner()
    {
        int calls = 0;
        _host.Invoke(() => calls++, 0.2f);
        _host.SceneObject.SetActive(false);
        _engine.StepSeconds(0.3f);
        // The object is still inactive here, so the call ran during the deactivation. That is
        // unlike a coroutine, which a deactivation ends.
        Assert.Equal(1, calls);

        _host.SceneObject.SetActive(true);
        _host.InvokeRepeating(() => calls++, 0.1f, 0.1f);
        // Destroyed before the first repeat is due, so the count must stay at 1 and the engine
        // must let go of the call.
        SceneObject.Destroy(_host.SceneObject);
        _engine.StepSeconds(0.5f);
        Assert.Equal(1, calls);
        Assert.Equal(0, _engine.Context.DelayedCalls.Count);
    }

    [Fact]
    public void ADelayedCallPassedBack_IsScheduledAgainOnceItHasRun_AndAWaitingOneIsLeftToRun()
    {
        int calls = 0;
        void Count() => calls++;
        var first = _host.Invoke(Count, 0.2f);
        // The handle passed in is still pending, so it is not taken over; both calls run, which
        // makes two.
        _host.Invoke(Count, 0.2f, reuse: first); // still waiting: this is a call of its own
        _engine.StepSeconds(0.25f);
        Assert.Equal(2, calls);
        Assert.False(first.IsPending);

        // Now the first call has run, so its handle can be scheduled again. After 0.25 seconds it
        // is still waiting, after 0.35 it has run, and the further half second shows that it does
        // not repeat.
        var again = _host.Invoke(Count, 0.3f, reuse: first);
        Assert.True(again.IsPending);
        _engine.StepSeconds(0.25f);
        Assert.Equal(2, calls);
        _engine.StepSeconds(0.1f);
        Assert.Equal(3, calls);
        _engine.StepSeconds(0.5f);
        Assert.Equal(3, calls);
        Assert.Equal(0, _engine.Context.DelayedCalls.Count);
    }

    [Fact]
    public void ACallMadeAheadUnscheduled_RunsNothingUntilPassedBack_ThenRunsOnceAfterItsDelay()
    {
        int calls = 0;
        // Makes a handle that is in no list and has nothing to run, so stepping the engine does
        // nothing with it.
        var ahead = DelayedCall.Unscheduled();
        Assert.False(ahead.IsPending);
        _engine.StepSeconds(0.5f);
        Assert.Equal(0, _engine.Context.DelayedCalls.Count);

        var call = _host.Invoke(() => calls++, 0.2f, reuse: ahead);
        // Passing it back fills the same object instead of making a new one. From then on it acts
        // as a normal call, waiting at 0.15 seconds and done at 0.25.
        Assert.Same(ahead, call);
        Assert.True(call.IsPending);
        _engine.StepSeconds(0.15f);
        Assert.Equal(0, calls);
        _engine.StepSeconds(0.1f);
        Assert.Equal(1, calls);
        _engine.StepSeconds(0.5f);
        Assert.Equal(1, calls);
        Assert.Equal(0, _engine.Context.DelayedCalls.Count);
    }

    [Fact]
    public void ACallThatSchedulesItselfAgainFromItsOwnRun_IsHeldOnceAndRunsOncePerDelay()
    {
        int calls = 0;
        DelayedCall? chain = null;
        var waiting = new List<int>();
        void Again()
        {
            calls++;
            // Passes back the handle of the call that is running at this moment. The chain ends
            // after the third run, when nothing is scheduled any more.
            if (calls < 3) chain = _host.Invoke(Again, 0.1f, chain);
        }
        chain = _host.Invoke(Again, 0.1f);
        for (int i = 0; i < 30; i++)
        {
            _engine.Step();
            // The count is taken after each step, so a handle entered a second time while still
            // listed from its own run would show up as 2.
            waiting.Add(_engine.Context.DelayedCalls.Count);
        }
        Assert.Equal(3, calls);
        Assert.All(waiting, n => Assert.InRange(n, 0, 1));
        Assert.Equal(0, waiting[^1]);
    }

    [Fact]
    public void AThrowingDelayedCall_IsLoggedWithItsOwner_AndARepeatedOneGoesOn()
    {
        int calls = 0;
        // The counter goes up before the throw, so it counts the runs that fail. With no first
        // delay they fall at 0, 0.1, 0.2 and 0.3 seconds, which makes four within 0.35.
        _host.InvokeRepeating(() => { calls++; throw new InvalidOperationException("bad call"); }, 0f, 0.1f);
        _engine.StepSeconds(0.35f);
        Assert.Equal(4, calls);
        Assert.True(_engine.Log.Contains("Delayed call of Host on 'host' threw", LogLevel.Error));
    }
}
