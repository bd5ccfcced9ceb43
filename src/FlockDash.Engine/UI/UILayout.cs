namespace FlockDash.Engine;

/// <summary>
/// A laid-out UI element: its size in canvas units, its pivot, and the matrix from its own space
/// (origin at the pivot, y up) to screen pixels (origin bottom-left, y up).
/// </summary>
internal readonly struct UINode
{
    public UINode(Matrix3x2 toScreen, Vector2 size, Vector2 pivot)
    {
        ToScreen = toScreen;
        Size = size;
        Pivot = pivot;
    }

    public Matrix3x2 ToScreen { get; }
    public Vector2 Size { get; }
    public Vector2 Pivot { get; }
    public Vector2 Min => -Pivot * Size;

    /// <summary>Scale from canvas units to screen pixels along x and y.</summary>
    public Vector2 Scale => new(new Vector2(ToScreen.M11, ToScreen.M12).Length(), new Vector2(ToScreen.M21, ToScreen.M22).Length());

    /// <summary>Counter-clockwise turn on screen, in radians.</summary>
    public float Angle => MathF.Atan2(ToScreen.M12, ToScreen.M11);

    public Vector2 ToScreenPoint(Vector2 local) => Vector2.Transform(local, ToScreen);

    /// <summary>Whether a screen point (y up) lies inside the element's rectangle.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inv)) return false;
        var p = Vector2.Transform(screenPoint, inv);
        var min = Min;
        return p.X >= min.X && p.Y >= min.Y && p.X <= min.X + Size.X && p.Y <= min.Y + Size.Y;
    }
}

/// <summary>The rect layout arithmetic shared by the canvas walk, hit tests and rect queries.</summary>
internal static class UILayout
{
    /// <summary>The node of a root canvas: it covers the whole screen, in canvas units.</summary>
    public static UINode CanvasNode(Canvas canvas)
    {
        float s = canvas.ScaleFactor;
        return new UINode(Matrix3x2.CreateScale(s), canvas.Size, Vector2.Zero);
    }

    /// <summary>The node of a child from its parent's node.</summary>
    public static UINode ChildNode(in UINode parent, SceneObject child)
    {
        var t = child.Transform;
        var rt = child.GetComponent<RectTransform>();
        Vector2 anchorMin, anchorMax, pivot, sizeDelta;
        if (rt != null) { anchorMin = rt.AnchorMin; anchorMax = rt.AnchorMax; pivot = rt.Pivot; sizeDelta = rt.SizeDelta; }
        else { anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f); sizeDelta = Vector2.Zero; }

        var size = parent.Size * (anchorMax - anchorMin) + sizeDelta;
        var anchorRef = parent.Min + parent.Size * (anchorMin + (anchorMax - anchorMin) * pivot);
        var lp = t.LocalPosition;
        var ls = t.LocalScale;
        var local = Matrix3x2.CreateScale(ls.X, ls.Y)
                  * Matrix3x2.CreateRotation(t.LocalRotation * (MathF.PI / 180f))
                  * Matrix3x2.CreateTranslation(anchorRef.X + lp.X, anchorRef.Y + lp.Y);
        return new UINode(local * parent.ToScreen, size, pivot);
    }

    /// <summary>The node of any object, computed up through its parents to its root canvas.</summary>
    public static UINode NodeOf(SceneObject obj)
    {
        var canvas = obj.GetComponent<Canvas>();
        var parent = obj.Transform.Parent;
        if (canvas != null && canvas.IsRootCanvas) return CanvasNode(canvas);
        if (parent == null)
        {
            // not under a canvas: lay out against an empty parent at the screen origin
            return ChildNode(new UINode(Matrix3x2.Identity, Vector2.Zero, Vector2.Zero), obj);
        }
        return ChildNode(NodeOf(parent.SceneObject), obj);
    }

    public static Vector2 SizeOf(SceneObject obj) => NodeOf(obj).Size;

    public static UIRect ScreenRectOf(SceneObject obj)
    {
        var n = NodeOf(obj);
        var min = n.Min;
        var a = n.ToScreenPoint(min);
        var b = n.ToScreenPoint(min + new Vector2(n.Size.X, 0));
        var c = n.ToScreenPoint(min + n.Size);
        var d = n.ToScreenPoint(min + new Vector2(0, n.Size.Y));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new UIRect(x0, y0, x1 - x0, y1 - y0);
    }
}
