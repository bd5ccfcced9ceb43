/*
 * Tests the event bus: listening, sending and forgetting by name, and the events the engine's own
 * frames, key presses, resizes and scene loads send through it. A direct Send reaches its
 * listeners before it returns, so those tests assert at once, while the frame-driven ones must
 * step the engine first. Handlers write to a list, mostly _heard, whose order and length are the
 * evidence. Engine and list are new for each test.
 */
using FlockDash.Engine.Tests.TestSupport;
using FlockDash.Game.Framework;

namespace FlockDash.Game.Tests.Framework;

public class EventsTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly List<string> _heard = new();
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Takes no argument, so it also stands for a parameterless listener on events that carry a
    /// payload. Report prints the method's name, which a test below looks for.
    /// </summary>
    private void Count() => _heard.Add("x");

    [Fact]
    public void ListeningTwiceWithTheSameHandler_GivesOneCallPerSend()
    {
        Events.Listen("x", Count);
        // The repeat is dropped, not queued as a second registration.
        Events.Listen("x", Count);
        Events.Send("x");
        Assert.Single(_heard);
    }

    [Fact]
    public void AListenerRemovingItselfMidSend_LaterOnesStillHearThisSend_ItHearsNoMore()
    {
        // It is First that removes Second, in the middle of a send. Second is still called in that
        // send and missing from the next, which gives first, second, first.
        void First() { _heard.Add("first"); Events.Forget("x", Second); }
        void Second() => _heard.Add("second");
        Events.Listen("x", First);
        Events.Listen("x", Second);
        Events.Send("x");
        Events.Send("x");
        Assert.Equal(new[] { "first", "second", "first" }, _heard);
    }

    [Fact]
    public void PayloadListeners_GetThePayload_ParameterlessOnesStillRun()
    {
        object? got = null;
        Events.Listen("p", v => got = v);
        Events.Listen("p", Count);
        // One send serves both kinds of listener: the first gets 42, the second is called without
        // it.
        Events.Send("p", 42);
        Assert.Equal(42, got);
        Assert.Single(_heard);
    }

    [Fact]
    public void TwoPayloadListeners_BothHearTheSend()
    {
        // listening with no parameterless handler must not push out the payload listeners already there
        var got = new List<object?>();
        Events.Listen("p", v => got.Add("a" + v));
        Events.Listen("p", v => got.Add("b" + v));
        Events.Send("p", 1);
        Assert.Equal(new object?[] { "a1", "b1" }, got);
    }

    [Fact]
    public void AListenerThatThrows_EndsThatSend_WithALogLine_AndTheNextSendStartsAfresh()
    {
        bool fail = true;
        Events.Listen("x", () => _heard.Add("before"));
        // Sits between the other two, so the list shows where the send stopped: "before" was heard
        // and "after" was not. Once fail is false the same registration lets the send run through,
        // so throwing did not remove it.
        Events.Listen("x", () => { if (fail) throw new InvalidOperationException("baa"); });
        Events.Listen("x", () => _heard.Add("after"));
        // Emptied first, so the message found below was written by this send.
        DevPanel.ClearLog();

        Events.Send("x");
        Assert.Equal(new[] { "before" }, _heard);
        Assert.True(_engine.Log.Contains("Events: a listener of \"x\" threw", LogLevel.Error));
        Assert.Contains("Events: a listener of \"x\" threw", DevPanel.Messages);

        fail = false;
        Events.Send("x");
        Assert.Equal(new[] { "before", "before", "after" }, _heard);
    }

    [Fact]
    public void ForgetAll_LeavesListenersRegisteredWithoutAutoCleanup()
    {
        void Kept() => _heard.Add("kept");
        void Dropped() => _heard.Add("dropped");
        Events.Listen("x", Kept);
        Events.Listen("x", Dropped, autoCleanup: true);
        // Removes only what was registered with autoCleanup. Kept goes with ForceForgetAll below,
        // so the second send adds nothing and the list stays at one entry.
        Events.ForgetAll("x");
        Events.Send("x");
        Assert.Equal(new[] { "kept" }, _heard);
        Events.ForceForgetAll("x");
        Events.Send("x");
        Assert.Single(_heard);
    }

    [Fact]
    public void BackTwiceWithin0_2s_IsADoubleBack_AThirdPressStartsOver()
    {
        Events.Listen(Events.EVENT_UI_BACK, () => _heard.Add("back"));
        Events.Listen(Events.EVENT_UI_DOUBLE_BACK, () => _heard.Add("double"));
        var input = _engine.Context.Input;
        void Press()
        {
            // The key must be down during a step to be noticed. The release is seen in the step
            // that follows, so two presses need at least one step between them.
            input.SetKey(Key.Escape, true); _engine.Step();
            input.SetKey(Key.Escape, false);
        }
        Press();
        _engine.Step(8);  // 0.15 s after the first press
        Press();
        // With the step inside Press this makes 6 frames, or 0.1 s. That is within 0.2 s of the
        // second press, yet it counts as a plain back, because the double back has used up the
        // pair.
        _engine.Step(5);  // 0.1 s later
        Press();
        Assert.Equal(new[] { "back", "double", "back" }, _heard);
    }

    [Fact]
    public void AScreenResize_SendsTheResizeSequenceOverTheNextTwoFrames()
    {
        var order = new List<string>();
        foreach (var e in new[] { Events.EVENT_RESIZE_FIRST, Events.EVENT_RESIZE, Events.EVENT_RESIZE_LATE, Events.EVENT_RESIZE_NEXT_FRAME })
        {
            var name = e;
            Events.Listen(name, () => order.Add(EventsComponent.frame + ":" + name));
        }
        _engine.Step(3); // the start-up sequence
        order.Clear();

        _engine.Context.Screen.SetSize(800, 600); // changes during frame N (between frames here)
        _engine.Step(); // N: the size change is noticed
        _engine.Step(); // N + 1
        _engine.Step(); // N + 2
        // The counter has moved on three times since the resize, so taking 3 off gives frame N. If
        // it now reads 10, N is 7, the three resize events belong to frame 8 and the late one to
        // frame 9.
        int n = EventsComponent.frame - 3;
        Assert.Equal(new[]
        {
            $"{n + 1}:resize_first", $"{n + 1}:resize", $"{n + 1}:resize_late", $"{n + 2}:resize_next_frame",
        }, order);
    }

    [Fact]
    public void FrameEvents_ComeInFrameOrder_WithTheFrameCounterAsLatePayload()
    {
        var order = new List<string>();
        Events.Listen(Events.EVENT_UPDATE, () => order.Add("update"));
        Events.Listen(Events.EVENT_FIXED_UPDATE, () => order.Add("fixed"));
        Events.Listen(Events.EVENT_LATE_UPDATE, v => order.Add("late " + v));
        Events.Listen(Events.EVENT_END_OF_FRAME, () => order.Add("end"));
        // Lets the start-up events pass, so that after the clear the list holds one ordinary
        // frame.
        _engine.Step();
        order.Clear();
        // Read before the step, because the late event carries the number the counter has at this
        // point.
        int frame = EventsComponent.frame;
        _engine.Step();
        Assert.Equal(new[] { "fixed", "update", "late " + frame, "end" }, order);
    }

    [Fact]
    public void SceneLoad_SendsSceneChanged_AndTheRuntimeSurvives()
    {
        _engine.Context.Scene.RegisterScene("Other", () => { });
        Events.Listen(Events.EVENT_SCENE_CHANGED, () => _heard.Add("changed"));
        // No step follows: the event is sent during the load itself.
        SceneManager.LoadScene("Other");
        Assert.Equal(new[] { "changed" }, _heard);
        Assert.NotNull(SceneObject.Find("EventsRuntime"));
    }

    [Fact]
    public void Report_ListsTheCountsPerEvent()
    {
        Events.Listen("a", Count);
        // A payload listener on the same name. The report adds both kinds together, hence "2x a".
        Events.Listen("a", _ => { });
        DevPanel.ClearLog();
        Events.Report(verbose: true);
        var log = DevPanel.Messages;
        Assert.Contains("2x a", log);
        Assert.Contains("active listeners:", log);
        Assert.Contains(".Count() ", log);
    }
}
