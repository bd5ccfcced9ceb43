namespace FlockDash.Engine;

/// <summary>
/// Keeps the enabled canvases, delivers pointer events and fills the host's draw list.
/// Pointer events are delivered at the start of each frame, right after the input frame is taken
/// and before physics and Update: a touch that begins on a button is known to the button before
/// the game reads the touch. Each touch that begins goes to the topmost raycast-target element
/// under it, and from there to the nearest object up its parents with a pointer handler; nothing
/// below the topmost element hears of it. Pointer up goes to the object that got the pointer down,
/// wherever the finger is lifted, and a click follows when it is lifted over that same object.
/// </summary>
public sealed class UISystem : EngineService
{
    private struct Press
    {
        public int FingerId;
        public SceneObject Target;
        public Vector2 PressPosition;
    }

    private readonly List<Canvas> _canvases = new();
    private Canvas[] _ordered = new Canvas[8];
    private int _orderedCount;
    private int _serial;
    private readonly List<Press> _presses = new();
    private readonly PointerEventData _event = new();

    // the raycast walk's result
    private UIGraphic? _hit;

    /// <summary>Runs before other services at frame start, so pointer handlers see the frame first.</summary>
    public override int Order => -100;

    public int CanvasCount => _canvases.Count;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.EnableSerial = ++_serial;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    protected internal override void OnFrameStart() => DispatchPointers();

    protected internal override void OnObjectDestroyed(SceneObject obj)
    {
        for (int i = _presses.Count - 1; i >= 0; i--)
            if (_presses[i].Target == obj) _presses.RemoveAt(i);
    }

    // ---- raycasts ---------------------------------------------------------------------

    /// <summary>The topmost raycast-target graphic under a screen point (pixels, y up), or null.</summary>
    public UIGraphic? Raycast(Vector2 screenPoint)
    {
        OrderCanvases();
        for (int i = _orderedCount - 1; i >= 0; i--)
        {
            var canvas = _ordered[i];
            _hit = null;
            RaycastObject(canvas.SceneObject, UILayout.CanvasNode(canvas), screenPoint);
            if (_hit != null)
            {
                var hit = _hit;
                _hit = null;
                return hit;
            }
        }
        return null;
    }

    /// <summary>Whether a screen point (pixels, y up) is over an element that catches pointers.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    private void RaycastObject(SceneObject obj, in UINode node, Vector2 point)
    {
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && !group.BlocksRaycasts) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UIGraphic { RaycastTarget: true } g && g.IsActiveAndEnabled && node.Contains(point))
                _hit = g;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy) continue;
            RaycastObject(child, UILayout.ChildNode(node, child), point);
        }
    }

    // ---- pointer events ---------------------------------------------------------------

    private void DispatchPointers()
    {
        var touches = Context.Input.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began: PointerDown(t); break;
                case TouchPhase.Ended: PointerUp(t, canceled: false); break;
                case TouchPhase.Canceled: PointerUp(t, canceled: true); break;
            }
        }
    }

    private void PointerDown(in Touch t)
    {
        int existing = FindPress(t.FingerId);
        if (existing >= 0) _presses.RemoveAt(existing);
        var hit = Raycast(t.Position);
        var target = HandlerObject(hit?.SceneObject);
        if (target == null) return;
        _presses.Add(new Press { FingerId = t.FingerId, Target = target, PressPosition = t.Position });
        Fill(t, t.Position, target, hit!.SceneObject, canceled: false);
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPointerDownHandler h && components[i].IsActiveAndEnabled)
            {
                try { h.OnPointerDown(_event); }
                catch (Exception e) { LogHandlerFault(components[i], "OnPointerDown", e); }
            }
    }

    private void PointerUp(in Touch t, bool canceled)
    {
        int index = FindPress(t.FingerId);
        if (index < 0) return;
        var press = _presses[index];
        _presses.RemoveAt(index);
        var target = press.Target;
        if (target.IsDestroyed) return;
        var hitNow = canceled ? null : Raycast(t.Position);
        Fill(t, press.PressPosition, target, hitNow?.SceneObject, canceled);
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPointerUpHandler h && components[i].IsActiveAndEnabled)
            {
                try { h.OnPointerUp(_event); }
                catch (Exception e) { LogHandlerFault(components[i], "OnPointerUp", e); }
            }
        if (canceled || HandlerObject(hitNow?.SceneObject) != target) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPointerClickHandler h && components[i].IsActiveAndEnabled)
            {
                try { h.OnPointerClick(_event); }
                catch (Exception e) { LogHandlerFault(components[i], "OnPointerClick", e); }
            }
    }

    private void Fill(in Touch t, Vector2 pressPosition, SceneObject target, SceneObject? hit, bool canceled)
    {
        _event.FingerId = t.FingerId;
        _event.Position = t.Position;
        _event.PressPosition = pressPosition;
        _event.PressTarget = target;
        _event.CurrentHit = hit;
        _event.Canceled = canceled;
    }

    /// <summary>The nearest object from <paramref name="hit"/> up its parents with an active pointer handler.</summary>
    private static SceneObject? HandlerObject(SceneObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler && c.IsActiveAndEnabled) return t.SceneObject;
            }
        }
        return null;
    }

    private int FindPress(int fingerId)
    {
        for (int i = 0; i < _presses.Count; i++) if (_presses[i].FingerId == fingerId) return i;
        return -1;
    }

    private void LogHandlerFault(Component c, string hook, Exception e)
        => Context.Log.Write(LogLevel.Error, $"{c.GetType().Name}.{hook} on '{c.SceneObject.Name}': {e}");

    // ---- drawing ----------------------------------------------------------------------

    /// <summary>
    /// Fills the list with every canvas, in drawing order: camera-bound canvases (by camera depth,
    /// then sorting order), then overlays (by sorting order).
    /// </summary>
    public void FillDrawList(UIDrawList list)
    {
        list.Clear();
        OrderCanvases();
        for (int i = 0; i < _orderedCount; i++) DrawCanvas(_ordered[i], list);
    }

    /// <summary>
    /// Fills the list with the canvases drawn with one camera (after that camera's scene), or with
    /// the overlay canvases when <paramref name="camera"/> is null (after every camera).
    /// </summary>
    public void FillDrawList(UIDrawList list, Camera? camera)
    {
        list.Clear();
        OrderCanvases();
        for (int i = 0; i < _orderedCount; i++)
        {
            var c = _ordered[i];
            bool overlay = c.IsDrawnAsOverlay;
            if (camera == null ? overlay : !overlay && ReferenceEquals(c.WorldCamera, camera)) DrawCanvas(c, list);
        }
    }

    private void DrawCanvas(Canvas canvas, UIDrawList list)
    {
        var screen = Context.Screen;
        DrawObject(canvas.SceneObject, UILayout.CanvasNode(canvas), 1f, list, screen.HeightPx);
    }

    private static void DrawObject(SceneObject obj, in UINode node, float alpha, UIDrawList list, float screenHeight)
    {
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null) alpha *= group.Alpha;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIGraphic g || !g.IsActiveAndEnabled) continue;
            var color = g.Color * g.Tint;
            color = color.WithAlpha(color.A * g.Alpha * alpha);
            if (color.A <= 0f) continue;
            if (g is UIImage image) EmitImage(image, node, color, list, screenHeight);
            else if (g is UIText text) EmitText(text, node, color, list, screenHeight);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy) continue;
            DrawObject(child, UILayout.ChildNode(node, child), alpha, list, screenHeight);
        }
    }

    private static void EmitImage(UIImage image, in UINode node, Color color, UIDrawList list, float screenHeight)
    {
        var size = node.Size;
        var pivot = node.Pivot;
        var sprite = image.Sprite;
        if (image.PreserveAspect && sprite != null && sprite.WidthPx > 0 && sprite.HeightPx > 0 && size.X > 0 && size.Y > 0)
        {
            float aspect = sprite.WidthPx / sprite.HeightPx;
            size = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        }
        // the pivot stays where it is: the fitted rectangle shrinks towards it
        var pivotOnScreen = node.ToScreenPoint(Vector2.Zero);
        var scale = node.Scale;
        var screenSize = size * scale;
        var position = new Vector2(pivotOnScreen.X, screenHeight - pivotOnScreen.Y);
        var origin = new Vector2(pivot.X, 1f - pivot.Y);
        ref var c = ref list.Add();
        c.Kind = UIDrawKind.Image;
        c.Sprite = sprite;
        c.Position = position;
        c.Size = screenSize;
        c.Origin = origin;
        c.RotationRadians = -node.Angle;
        c.Rect = new UIRect(position.X - origin.X * screenSize.X, position.Y - origin.Y * screenSize.Y, screenSize.X, screenSize.Y);
        c.Color = color;
        c.SliceBorder = 0;
        c.Text = null;
        c.Font = null;
        c.FontSizePx = 0;
        c.AscentPx = 0;
        c.Source = image.SceneObject;
    }

    private static void EmitText(UIText text, in UINode node, Color color, UIDrawList list, float screenHeight)
    {
        var layout = text.LayoutFor(node.Size);
        if (layout.LineCount == 0) return;
        var min = node.Min;
        float top = min.Y + node.Size.Y;
        float sizePx = layout.FontSize * node.Scale.Y;
        float rotation = -node.Angle;
        var font = text.Font;
        for (int i = 0; i < layout.LineCount; i++)
        {
            ref readonly var line = ref layout[i];
            if (line.Text.Length == 0) continue;
            var p = node.ToScreenPoint(new Vector2(min.X + line.X, top - line.Top));
            list.AddText(line.Text, font, sizePx, new Vector2(p.X, screenHeight - p.Y), color, rotation, text.SceneObject);
        }
    }

    private void OrderCanvases()
    {
        _orderedCount = 0;
        if (_ordered.Length < _canvases.Count) _ordered = new Canvas[_canvases.Count * 2];
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // insertion sort: few canvases, and no delegate or allocation per frame
            int j = _orderedCount++;
            while (j > 0 && DrawsAfter(_ordered[j - 1], c)) { _ordered[j] = _ordered[j - 1]; j--; }
            _ordered[j] = c;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        bool ao = a.IsDrawnAsOverlay, bo = b.IsDrawnAsOverlay;
        if (ao != bo) return ao;
        // camera-bound canvases follow their cameras' order
        if (!ao && a.WorldCamera!.Depth != b.WorldCamera!.Depth) return a.WorldCamera.Depth > b.WorldCamera.Depth;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder > b.SortingOrder;
        return a.EnableSerial > b.EnableSerial;
    }
}
