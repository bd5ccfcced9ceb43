/*
 * Pins down how EventManager delivers events: handlers run in subscription order, changes made
 * during a raise wait for the next one, and a handler that throws does not stop the rest. Each
 * test makes a TestEngine first, because the subscriber lists belong to the engine context, then
 * subscribes handlers that write to a shared list and compares that list with the expected calls.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Core;

public class EventManagerTests
{
    /// <summary>
    /// Two delegates are equal when they share target and method, so a handler can be unsubscribed
    /// through the same Listener instance, while another instance never matches.
    /// </summary>
    private sealed class Listener
    {
        private readonly List<string> _calls;
        private readonly string _name;
        public Listener(List<string> calls, string name) { _calls = calls; _name = name; }
        public void OnPause() => _calls.Add(_name);
        public void OnEvent(EGameEventId id) => _calls.Add($"{_name}:{id}");
    }

    [Fact]
    public void Raise_CallsHandlersInSubscriptionOrder()
    {
        using var engine = new TestEngine();
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        EventManager.OnPauseGame += a.OnPause;
        EventManager.OnPauseGame += b.OnPause;

        EventManager.PauseGame();

        Assert.Equal(new[] { "a", "b" }, calls);
    }

    [Fact]
    public void HandlersAddedOrRemovedDuringARaise_CountFromTheNextRaise()
    {
        using var engine = new TestEngine();
        var calls = new List<string>();
        var late = new Listener(calls, "late");
        var second = new Listener(calls, "second");
        void First()
        {
            // Both changes happen while the raise is under way: second is still called and late is
            // not, which the first assertion shows.
            calls.Add("first");
            EventManager.OnPauseGame += late.OnPause;
            EventManager.OnPauseGame -= second.OnPause;
        }
        EventManager.OnPauseGame += First;
        EventManager.OnPauseGame += second.OnPause;

        EventManager.PauseGame();
        Assert.Equal(new[] { "first", "second" }, calls);

        calls.Clear();
        // First has to go before the next raise, or it would record itself again and subscribe
        // late a second time.
        EventManager.OnPauseGame -= First;
        EventManager.PauseGame();
        Assert.Equal(new[] { "late" }, calls);
    }

    [Fact]
    public void Unsubscribe_RemovesTheMostRecentMatchingSubscription()
    {
        using var engine = new TestEngine();
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        EventManager.OnGameEvent += a.OnEvent;
        EventManager.OnGameEvent += b.OnEvent;
        EventManager.OnGameEvent += a.OnEvent;

        // The list is a, b, a. Dropping the newest match leaves a, b; dropping the oldest would
        // leave b, a and fail the order check below.
        EventManager.OnGameEvent -= a.OnEvent;
        EventManager.OnGameEvent -= new Listener(calls, "stranger").OnEvent; // never subscribed: nothing happens
        EventManager.SendGameEvent(EGameEventId.PCGEnabled);

        Assert.Equal(new[] { "a:PCGEnabled", "b:PCGEnabled" }, calls);
    }

    [Theory]
    [InlineData(EGameEventId.Max)]
    [InlineData(EGameEventId.None)]
    [InlineData((EGameEventId)42)]
    public void GameEventsAboveMiniGameEnded_ReachNoHandler(EGameEventId id)
    {
        using var engine = new TestEngine();
        var calls = new List<string>();
        EventManager.OnGameEvent += new Listener(calls, "a").OnEvent;

        EventManager.SendGameEvent(id);
        // This id does get through, which proves the listener was subscribed and that the id
        // before it was really dropped.
        EventManager.SendGameEvent(EGameEventId.MiniGameEnded);

        Assert.Equal(new[] { "a:MiniGameEnded" }, calls);
    }

    [Fact]
    public void RaiseWithoutSubscribers_DoesNothing()
    {
        using var engine = new TestEngine();
        EventManager.SendGameEvent(EGameEventId.PCGCleared);
        EventManager.DoGrabberRetracted();
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void AFaultyHandler_IsReported_AndTheOthersStillHearTheEvent()
    {
        using var engine = new TestEngine();
        var calls = new List<string>();
        // The throwing handler is subscribed first, so "after" can only be recorded if the raise
        // carries on past the exception.
        EventManager.OnPlayerGrabbed += () => throw new InvalidOperationException("broken");
        EventManager.OnPlayerGrabbed += () => calls.Add("after");

        EventManager.SentPlayerGrabbedEvent();

        Assert.Equal(new[] { "after" }, calls);
        Assert.True(engine.Log.Contains("EventManager: a OnPlayerGrabbed handler", LogLevel.Error));
    }

    [Fact]
    public void SubscriberLists_StartEmptyInEveryEngineContext()
    {
        var calls = new List<string>();
        using (new TestEngine())
            EventManager.OnResumeGame += () => calls.Add("old context");

        // The first engine is already disposed here. A handler carried over from it would write
        // "old context" to the list.
        using var engine = new TestEngine();
        EventManager.ResumeGame();
        Assert.Empty(calls);
    }
}
