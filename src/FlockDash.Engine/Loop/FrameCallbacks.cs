namespace FlockDash.Engine;

/// <summary>
/// Plain callbacks at fixed points of the frame, for code that is not a component
/// (services of the game's framework). Subscribe once; the callbacks run every frame.
/// </summary>
public sealed class FrameCallbacks : EngineService
{
    /// <summary>Runs after drawing and the end-of-frame routines.</summary>
    public event Action? EndOfFrame;

    /// <summary>Runs after every LateUpdate hook.</summary>
    public event Action? AfterLateUpdate;

    protected internal override void OnAfterLateUpdate() => AfterLateUpdate?.Invoke();
    protected internal override void OnEndOfFrame() => EndOfFrame?.Invoke();
}
