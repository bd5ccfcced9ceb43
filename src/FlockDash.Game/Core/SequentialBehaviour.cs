namespace FlockDash.Game.Core;

/// <summary>Which of the sequencer's passes a component joins (flags).</summary>
[Flags]
public enum ESequencedEvent
{
    PhysicsStep = 1,
    Frame = 2,

    /// <summary>Accepted, but joins no pass.</summary>
    AfterFrame = 4,

    Max = 5,
}

/// <summary>A component called by the <see cref="GameLoopSequencer"/> in registration order rather than by the engine.</summary>
public abstract class SequentialBehaviour : Behaviour
{
    public abstract void SequentialUpdate(float fDeltaTime);

    public abstract void SequentialFixedUpdate(float fDeltaTime);
}
