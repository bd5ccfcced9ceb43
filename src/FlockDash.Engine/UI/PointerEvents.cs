namespace FlockDash.Engine;

/// <summary>
/// One pointer event. The UI system reuses one instance per event kind: read it inside the handler,
/// don't keep it.
/// </summary>
public sealed class PointerEventData
{
    public int FingerId { get; internal set; }

    /// <summary>Where the pointer is now, in screen pixels with y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the pointer down (the handler's object).</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The topmost raycast-target object under the pointer at this moment, or null.</summary>
    public SceneObject? CurrentHit { get; internal set; }

    /// <summary>True when the system took the finger away rather than the player lifting it.</summary>
    public bool Canceled { get; internal set; }
}

/// <summary>A component that wants to know when a pointer goes down on its element (the topmost one under the pointer).</summary>
public interface IPointerDownHandler
{
    /// <summary>Runs at the start of the frame in which the touch began, before any Update.</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>A component that wants to know when a pointer that went down on its element is lifted, wherever that is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A component that wants a click: down and up on its element with the same pointer.</summary>
public interface IPointerClickHandler
{
    /// <summary>Runs right after <see cref="IPointerUpHandler.OnPointerUp"/>.</summary>
    void OnPointerClick(PointerEventData eventData);
}
