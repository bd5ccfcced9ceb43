namespace FlockDash.Engine;

public enum CameraClearFlags { SolidColor, Nothing }

/// <summary>
/// An orthographic view of the world, centred on its object's position and turned with its z
/// rotation (the camera shake). It sees <see cref="OrthographicSize"/> world units above and below
/// its centre and size × aspect to either side. Three spaces:
/// world (units, y up), viewport (0..1 across the view, origin bottom-left) and screen (pixels of
/// the target, origin bottom-left, y up, as touches are reported). A z coordinate passes through
/// as the depth from the camera. The main camera is the enabled camera on an object tagged "MainCamera".
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _orthographicSize = 5f;
    private float? _aspect;
    private RenderRegistry? _registry;

    internal long Sequence;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value > 1e-4f ? value : 1e-4f;
    }

    /// <summary>Width over height of the view; follows the pixel size unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? (float)PixelWidth / PixelHeight;
        set => _aspect = value > 0 ? value : null;
    }

    /// <summary>Goes back to the aspect of the pixel size.</summary>
    public void ResetAspect() => _aspect = null;

    public Color BackgroundColor { get; set; } = new(0.55f, 0.8f, 0.95f, 1f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Cameras draw in ascending depth; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>Layers (bit per object layer) this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    // ---- render to texture --------------------------------------------------------------

    /// <summary>
    /// When set, the camera draws into a texture of this name instead of the screen; a sprite or
    /// material naming it shows the picture. Its size is <see cref="TargetWidthPx"/> × <see cref="TargetHeightPx"/>.
    /// </summary>
    public string? TargetTextureName { get; set; }

    public int TargetWidthPx { get; set; } = 512;
    public int TargetHeightPx { get; set; } = 512;

    public bool RendersToTexture => !string.IsNullOrEmpty(TargetTextureName);

    // ---- image effects (the host applies them to this camera's picture) -------------------

    /// <summary>Blurs the whole picture, for menus over the game view.</summary>
    public bool BlurEnabled { get; set; }

    /// <summary>Strength of the blur: roughly the radius in pixels of the target.</summary>
    public float BlurRadiusPx { get; set; } = 8f;

    public bool ColorAdjustEnabled { get; set; }

    /// <summary>Multiplies the colours; 1 leaves them.</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>0 is grey, 1 leaves the colours, above 1 makes them stronger.</summary>
    public float Saturation { get; set; } = 1f;

    /// <summary>Spreads the colours away from mid grey; 1 leaves them.</summary>
    public float Contrast { get; set; } = 1f;

    public bool HasImageEffects => BlurEnabled || ColorAdjustEnabled;

    // ---- size ---------------------------------------------------------------------------

    /// <summary>Width in pixels of what the camera draws into: its target texture, or the screen.</summary>
    public int PixelWidth => RendersToTexture ? Math.Max(1, TargetWidthPx) : Context.Screen.WidthPx;

    public int PixelHeight => RendersToTexture ? Math.Max(1, TargetHeightPx) : Context.Screen.HeightPx;

    /// <summary>The view's size in world units.</summary>
    public Vector2 ViewSize => new(2f * _orthographicSize * Aspect, 2f * _orthographicSize);

    /// <summary>The world box the view covers (its turned rectangle's box while the camera is rotated).</summary>
    public Bounds ViewBounds
    {
        get
        {
            var half = ViewSize * 0.5f;
            return Bounds.OfTransformedRect(-half, half, CameraToWorld);
        }
    }

    // ---- conversions --------------------------------------------------------------------

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector2.Transform(new Vector2(world.X, world.Y), WorldToCamera);
        var size = ViewSize;
        return new Vector3(local.X / size.X + 0.5f, local.Y / size.Y + 0.5f, world.Z - Transform.Position.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var size = ViewSize;
        var local = new Vector2((viewport.X - 0.5f) * size.X, (viewport.Y - 0.5f) * size.Y);
        var w = Vector2.Transform(local, CameraToWorld);
        return new Vector3(w, Transform.Position.Z + viewport.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector2 WorldToScreenPoint(Vector2 world) { var p = WorldToScreenPoint(new Vector3(world, 0)); return new Vector2(p.X, p.Y); }

    public Vector2 ScreenToWorldPoint(Vector2 screen) { var p = ScreenToWorldPoint(new Vector3(screen, 0)); return new Vector2(p.X, p.Y); }

    /// <summary>The map from world (x, y) to screen pixels with y up; the host draws through it.</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var size = ViewSize;
            return WorldToCamera
                 * Matrix3x2.CreateScale(PixelWidth / size.X, PixelHeight / size.Y)
                 * Matrix3x2.CreateTranslation(PixelWidth * 0.5f, PixelHeight * 0.5f);
        }
    }

    private Matrix3x2 CameraToWorld
    {
        get
        {
            var p = Transform.Position;
            return Matrix3x2.CreateRotation(Transform.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p.X, p.Y);
        }
    }

    private Matrix3x2 WorldToCamera
    {
        get
        {
            var p = Transform.Position;
            return Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateRotation(-Transform.Rotation * (MathF.PI / 180f));
        }
    }

    private EngineContext Context => SceneObject.Graph.Context;

    // ---- registry -----------------------------------------------------------------------

    /// <summary>The enabled camera on an object tagged "MainCamera" (the first one enabled), or null.</summary>
    public static Camera? Main => EngineContext.Current.GetService<RenderRegistry>().MainCamera;

    /// <summary>Every enabled camera in drawing order.</summary>
    public static ReadOnlySpan<Camera> AllCameras => EngineContext.Current.GetService<RenderRegistry>().Cameras;

    protected override void OnEnable()
    {
        _registry ??= Context.GetService<RenderRegistry>();
        _registry.Add(this);
    }

    protected override void OnDisable() => _registry?.Remove(this);
}
