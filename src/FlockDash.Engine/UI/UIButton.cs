namespace FlockDash.Engine;

/// <summary>
/// A pressable element: it raises <see cref="Pressed"/> on pointer down, <see cref="Released"/> on
/// pointer up (wherever the finger is lifted) and <see cref="Clicked"/> when the finger is lifted
/// over it. While pressed its graphic is tinted with <see cref="PressedTint"/>; when not
/// interactable (itself or through a canvas group) it ignores pointers and shows
/// <see cref="DisabledTint"/>. Put it next to the graphic that catches the pointer.
/// </summary>
public sealed class UIButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private int _pressingFingers;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted while pressed; the first graphic on the object when not set.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public event Action? Pressed;
    public event Action? Released;
    public event Action? Clicked;

    public bool IsPressed => _pressingFingers > 0;

    /// <summary>Interactable itself and under no canvas group that locks it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g != null && !g.Interactable) return false;
            }
            return true;
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        _pressingFingers++;
        ApplyTint();
        Pressed?.Invoke();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        if (_pressingFingers == 0) return;
        _pressingFingers--;
        ApplyTint();
        Released?.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable || e.Canceled) return;
        Clicked?.Invoke();
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        _pressingFingers = 0;
        var g = Target;
        if (g != null) g.Tint = Color.White;
    }

    // a canvas group may lock the button at any time
    protected override void LateUpdate() => ApplyTint();

    private UIGraphic? Target => TargetGraphic ?? GetComponent<UIGraphic>();

    private void ApplyTint()
    {
        var g = Target;
        if (g == null) return;
        g.Tint = !IsInteractable ? DisabledTint : _pressingFingers > 0 ? PressedTint : NormalTint;
    }
}
