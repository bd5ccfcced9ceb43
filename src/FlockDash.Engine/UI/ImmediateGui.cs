namespace FlockDash.Engine;

/// <summary>A component (or any object) that draws immediate-GUI controls once per frame.</summary>
public interface IOnGuiHandler
{
    /// <summary>
    /// Runs once per frame after every LateUpdate, before drawing. Call <see cref="Gui"/> controls here;
    /// a button returns true in the frame its click completes. Don't create or destroy objects here.
    /// </summary>
    void OnGUI();
}

/// <summary>
/// The immediate-mode GUI of the developer panel: each frame the game describes its controls
/// (label, button, text area, box) and the GUI records what to draw and answers clicks. Rectangles
/// are in window pixels with the origin at the top-left and y down. Controls are recorded by the
/// registered <see cref="IOnGuiHandler"/>s in the GUI pass (after LateUpdate) and by any call made
/// during the frame; the host draws <see cref="DrawList"/> after the canvases.
/// A button is pressed by a pointer that goes down inside it and clicked when that pointer is
/// lifted inside it again. The text area is read-only and keeps its last lines in view.
/// </summary>
public sealed class ImmediateGui : EngineService
{
    private struct TextSlot
    {
        public TextLayout Layout;
        public string? Text;
        public TrueTypeFont? Font;
        public float Size, Width, Height;
        public TextAnchor Alignment;
        public bool Wrap;
    }

    private readonly List<IOnGuiHandler> _handlers = new();
    private readonly UIDrawList _drawList = new();
    private TextSlot[] _textSlots = new TextSlot[8];
    private int _textCounter;
    private int _controlCounter;
    private int _activeControl;
    private int _activeFinger = -1;
    private bool _pointerHeld, _pointerBegan, _pointerEnded;
    private Vector2 _pointerPosition, _beganPosition, _endedPosition;
    private FontLibrary? _fonts;

    public GuiSkin Skin { get; set; } = new();

    /// <summary>Multiplies every control's text colour.</summary>
    public Color ContentColor { get; set; } = Color.White;

    /// <summary>Multiplies every control's background colour.</summary>
    public Color BackgroundColor { get; set; } = Color.White;

    /// <summary>What this frame's controls draw, in order.</summary>
    public UIDrawList DrawList => _drawList;

    /// <summary>True while a pointer that went down on a button is held.</summary>
    public bool HasActiveControl => _activeControl != 0;

    /// <summary>Adds a handler whose OnGUI runs every frame (while its component is active and enabled).</summary>
    public void Register(IOnGuiHandler handler)
    {
        if (!_handlers.Contains(handler)) _handlers.Add(handler);
    }

    public void Unregister(IOnGuiHandler handler) => _handlers.Remove(handler);

    protected internal override void OnFrameStart()
    {
        _drawList.Clear();
        _controlCounter = 0;
        _textCounter = 0;
        _pointerBegan = _pointerEnded = false;

        float height = Context.Screen.HeightPx;
        var touches = Context.Input.Touches;
        _pointerHeld = false;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            if (_activeFinger >= 0 && t.FingerId != _activeFinger) continue;
            var p = new Vector2(t.Position.X, height - t.Position.Y);
            if (t.Phase == TouchPhase.Began && _activeFinger < 0)
            {
                _activeFinger = t.FingerId;
                _pointerBegan = true;
                _beganPosition = p;
            }
            if (t.FingerId != _activeFinger) continue;
            _pointerPosition = p;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _pointerEnded = true;
                _endedPosition = t.Phase == TouchPhase.Ended ? p : new Vector2(float.NaN);
            }
            else _pointerHeld = true;
            break;
        }
        if (_activeFinger < 0)
        {
            var m = Context.Input.MousePosition;
            _pointerPosition = new Vector2(m.X, height - m.Y);
        }
    }

    protected internal override void OnAfterLateUpdate()
    {
        for (int i = 0; i < _handlers.Count; i++)
        {
            var h = _handlers[i];
            if (h is Component c)
            {
                if (c.IsDestroyed) { _handlers.RemoveAt(i--); continue; }
                if (!c.IsActiveAndEnabled) continue;
            }
            try { h.OnGUI(); }
            catch (Exception e) { Context.Log.Write(LogLevel.Error, $"{h.GetType().Name}.OnGUI: {e}"); }
        }
    }

    protected internal override void OnEndOfFrame()
    {
        // a button whose pointer ended this frame has had its chance to report the click
        if (_pointerEnded) { _activeControl = 0; _activeFinger = -1; _pointerEnded = false; }
    }

    // ---- controls ---------------------------------------------------------------------

    public void Label(UIRect rect, string? text, GuiStyle? style = null)
    {
        style ??= Skin.Label;
        DrawBackground(rect, style.Normal, style);
        DrawText(rect, text, style, style.Normal, tail: false);
    }

    public void Box(UIRect rect, string? text = null, GuiStyle? style = null)
    {
        style ??= Skin.Box;
        DrawBackground(rect, style.Normal, style);
        if (!string.IsNullOrEmpty(text)) DrawText(rect, text, style, style.Normal, tail: false);
    }

    /// <summary>Draws a button; true in the frame a click on it completes.</summary>
    public bool Button(UIRect rect, string? text, GuiStyle? style = null)
    {
        style ??= Skin.Button;
        int id = ++_controlCounter;
        if (_pointerBegan && _activeControl == 0 && rect.Contains(_beganPosition)) _activeControl = id;
        bool active = _activeControl == id;
        bool clicked = active && _pointerEnded && rect.Contains(_endedPosition);
        var state = active && _pointerHeld ? style.Active
            : _activeControl == 0 && rect.Contains(_pointerPosition) ? style.Hover
            : style.Normal;
        DrawBackground(rect, state, style);
        DrawText(rect, text, style, state, tail: false);
        return clicked;
    }

    /// <summary>A read-only, wrapping text area that keeps the end of its text in view; returns the text.</summary>
    public string TextArea(UIRect rect, string? text, GuiStyle? style = null)
    {
        style ??= Skin.TextArea;
        DrawBackground(rect, style.Normal, style);
        DrawText(rect, text, style, style.Normal, tail: true);
        return text ?? "";
    }

    // ---- drawing ----------------------------------------------------------------------

    private void DrawBackground(UIRect rect, GuiStyleState state, GuiStyle style)
    {
        Color color;
        if (state.Background != null) color = (state.BackgroundColor.A > 0 ? state.BackgroundColor : Color.White) * BackgroundColor;
        else if (state.BackgroundColor.A > 0) color = state.BackgroundColor * BackgroundColor;
        else return;
        if (color.A <= 0) return;
        _drawList.AddImage(state.Background, rect.Min, rect.Size, color, style.Border.Left);
    }

    private void DrawText(UIRect rect, string? text, GuiStyle style, GuiStyleState state, bool tail)
    {
        if (string.IsNullOrEmpty(text)) return;
        var pad = style.Padding;
        float w = Math.Max(0, rect.Width - pad.Horizontal), h = Math.Max(0, rect.Height - pad.Vertical);
        _fonts ??= Context.GetService<FontLibrary>();
        var font = _fonts.Get(style.FontName);
        var layout = LayoutText(text, font, style, w, h);
        float shift = tail && layout.Height > h ? h - layout.Height : 0;
        var color = state.TextColor * ContentColor;
        for (int i = 0; i < layout.LineCount; i++)
        {
            ref readonly var line = ref layout[i];
            float top = line.Top + shift;
            if (top < -0.01f || line.Text.Length == 0) continue;
            _drawList.AddText(line.Text, font, layout.FontSize, new Vector2(rect.X + pad.Left + line.X, rect.Y + pad.Top + top), color);
        }
    }

    private TextLayout LayoutText(string text, TrueTypeFont font, GuiStyle style, float width, float height)
    {
        int index = _textCounter++;
        if (index >= _textSlots.Length) Array.Resize(ref _textSlots, _textSlots.Length * 2);
        ref var slot = ref _textSlots[index];
        slot.Layout ??= new TextLayout();
        if (string.Equals(slot.Text, text, StringComparison.Ordinal) && slot.Font == font && slot.Size == style.FontSize
            && slot.Width == width && slot.Height == height && slot.Alignment == style.Alignment && slot.Wrap == style.WordWrap)
            return slot.Layout;
        var settings = new TextLayoutSettings
        {
            Font = font,
            FontSize = style.FontSize,
            HorizontalOverflow = style.WordWrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
            Alignment = style.Alignment,
            LineSpacing = 1f,
            Width = width,
            Height = height,
        };
        slot.Layout.Layout(text, settings);
        slot.Text = text;
        slot.Font = font;
        slot.Size = style.FontSize;
        slot.Width = width;
        slot.Height = height;
        slot.Alignment = style.Alignment;
        slot.Wrap = style.WordWrap;
        return slot.Layout;
    }
}

/// <summary>Static facade over the current context's immediate GUI.</summary>
public static class Gui
{
    private static ImmediateGui S => EngineContext.Current.GetService<ImmediateGui>();

    public static GuiSkin Skin { get => S.Skin; set => S.Skin = value; }
    public static Color ContentColor { get => S.ContentColor; set => S.ContentColor = value; }
    public static Color BackgroundColor { get => S.BackgroundColor; set => S.BackgroundColor = value; }
    public static bool HasActiveControl => S.HasActiveControl;

    public static void Label(UIRect rect, string? text, GuiStyle? style = null) => S.Label(rect, text, style);
    public static void Box(UIRect rect, string? text = null, GuiStyle? style = null) => S.Box(rect, text, style);
    public static bool Button(UIRect rect, string? text, GuiStyle? style = null) => S.Button(rect, text, style);
    public static string TextArea(UIRect rect, string? text, GuiStyle? style = null) => S.TextArea(rect, text, style);
}
