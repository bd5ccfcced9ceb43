namespace FlockDash.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, after every camera.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn with its camera (after that camera's scene); without a live camera it is drawn as an overlay.</summary>
    ScreenSpaceCamera,
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> screen pixels.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps the reference resolution's proportions, matching the screen's width, height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI tree: it covers the whole screen, and its descendants are laid out in canvas
/// units (the reference resolution when scaling with the screen size). A canvas under another
/// canvas is only a group: the root canvas lays it out and orders it.
/// Canvases are drawn in order of render mode (camera-bound first, by camera depth; overlays last),
/// then <see cref="SortingOrder"/>, then the order in which they were enabled; pointer events reach the
/// topmost element of the topmost canvas.
/// </summary>
public sealed class Canvas : Behaviour
{
    private UISystem? _system;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera a camera-bound canvas is drawn with (after that camera's scene).</summary>
    public Camera? WorldCamera { get; set; }

    public int SortingOrder { get; set; }
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 matches the screen's width, 1 its height; values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ConstantScaleFactor { get; set; } = 1f;

    internal int EnableSerial;

    /// <summary>Binds the canvas to a camera: it is drawn with that camera from now on.</summary>
    public void BindToCamera(Camera? camera)
    {
        WorldCamera = camera;
        RenderMode = camera != null ? CanvasRenderMode.ScreenSpaceCamera : CanvasRenderMode.ScreenSpaceOverlay;
    }

    /// <summary>Screen pixels per canvas unit for the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = SceneObject.Graph.Context.Screen;
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0 ? ConstantScaleFactor : 1f;
            var reference = ReferenceResolution;
            if (reference.X <= 0 || reference.Y <= 0) return 1f;
            // blend in log space, so that a screen twice as wide and half as tall keeps scale 1 at 0.5
            float logW = MathF.Log2(screen.WidthPx / reference.X), logH = MathF.Log2(screen.HeightPx / reference.Y);
            float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    /// <summary>Size of the canvas in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            var screen = SceneObject.Graph.Context.Screen;
            float s = ScaleFactor;
            return new Vector2(screen.WidthPx / s, screen.HeightPx / s);
        }
    }

    /// <summary>True when no ancestor has a canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Whether the canvas is drawn over everything rather than with a camera.</summary>
    public bool IsDrawnAsOverlay
        => RenderMode == CanvasRenderMode.ScreenSpaceOverlay || WorldCamera == null || !WorldCamera.IsActiveAndEnabled;

    protected override void OnEnable()
    {
        _system = SceneObject.Graph.Context.GetService<UISystem>();
        _system.Register(this);
    }

    protected override void OnDisable() => _system?.Unregister(this);
}

/// <summary>
/// Fades, locks or lets clicks through a whole UI subtree: its alpha multiplies every element's
/// alpha below it; when not interactable the buttons below it ignore presses; when it does not
/// block raycasts, pointers pass through its elements to whatever lies under them.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
