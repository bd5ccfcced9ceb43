using FlockDash.Game.Core;

namespace FlockDash.Game.Tests.TestSupport;

/// <summary>Records every numbered game event from the moment it is made, in order.</summary>
public sealed class GameEventLog
{
    public GameEventLog() => EventManager.OnGameEvent += Record;

    public List<EGameEventId> Events { get; } = new();

    public int Count(EGameEventId id) => Events.Count(e => e == id);

    public void Clear() => Events.Clear();

    private void Record(EGameEventId id) => Events.Add(id);
}
