using EngineCamera = FlockDash.Engine.Camera;

namespace FlockDash.Game.Chaser;

/// <summary>
/// Keeps a UI element of a camera-bound canvas over a point of the world, such as the number on
/// the building's sign, at the world's scale: the element is laid out in art pixels (100 to a
/// world unit) and shrinks and grows with the camera's zoom. It places the element after every
/// LateUpdate, once the camera has moved for the frame, so the text never trails its sign.
/// </summary>
public sealed class WorldPinnedLabel : Behaviour
{
    /// <summary>The world point the element's pivot sits on.</summary>
    public Transform? m_Anchor;
    public RectTransform? m_Element;
    public Canvas? m_Canvas;

    private FrameCallbacks? _frame;
    private Action? _place;

    protected override void OnEnable()
    {
        if (m_Canvas != null && m_Canvas.WorldCamera == null) m_Canvas.BindToCamera(EngineCamera.Main);
        _frame ??= SceneObject.Graph.Context.GetService<FrameCallbacks>();
        _place ??= Place;
        _frame.AfterLateUpdate += _place;
        Place();
    }

    protected override void OnDisable()
    {
        if (_frame != null && _place != null) _frame.AfterLateUpdate -= _place;
    }

    public void Place()
    {
        if (m_Anchor == null || m_Element == null || m_Canvas == null || IsDestroyed) return;
        var cam = EngineCamera.Main;
        if (cam == null) return;
        var screen = cam.WorldToScreenPoint(m_Anchor.Position);
        float scale = m_Canvas.ScaleFactor;
        m_Element.AnchorMin = m_Element.AnchorMax = Vector2.Zero;
        m_Element.AnchoredPosition = new Vector2(screen.X / scale, screen.Y / scale);
        float pixelsPerUnit = cam.PixelHeight / (2f * cam.OrthographicSize);
        float k = pixelsPerUnit / (Sprite.DefaultPixelsPerUnit * scale);
        m_Element.Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
