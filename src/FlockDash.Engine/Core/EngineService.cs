namespace FlockDash.Engine;

/// <summary>
/// A facility that lives as long as its engine context and takes part in the frame
/// (physics, tweens, audio, visibility ...). Services are created on first use through
/// <see cref="EngineContext.GetService{T}"/> and are called in ascending <see cref="Order"/>
/// within each phase.
/// </summary>
public abstract class EngineService : IDisposable
{
    protected internal EngineContext Context { get; internal set; } = null!;

    /// <summary>Sort key within a phase; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Runs once, right after the service is created and attached to its context.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Runs at the start of a frame, after the input frame is taken and before any physics step.</summary>
    protected internal virtual void OnFrameStart() { }

    /// <summary>Runs in every physics step, after all FixedUpdate hooks. Physics steps the world here.</summary>
    protected internal virtual void OnFixedStep(float fixedDeltaSeconds) { }

    /// <summary>Runs after Update, routines and delayed calls (tweens advance here).</summary>
    protected internal virtual void OnAfterUpdate() { }

    /// <summary>Runs after every LateUpdate hook (the camera has moved: visibility and particles).</summary>
    protected internal virtual void OnAfterLateUpdate() { }

    /// <summary>Runs after drawing and the end-of-frame routines.</summary>
    protected internal virtual void OnEndOfFrame() { }

    /// <summary>Runs when a scene object is torn down, before it leaves the scene.</summary>
    protected internal virtual void OnObjectDestroyed(SceneObject obj) { }

    public virtual void Dispose() { }
}
