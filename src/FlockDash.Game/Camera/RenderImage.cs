using EngineCamera = FlockDash.Engine.Camera;

namespace FlockDash.Game.Camera;

/// <summary>
/// A colour adjustment (brightness, saturation, contrast) of one camera's picture. The host draws
/// it from the camera's colour-adjustment settings, which this component sets before every frame
/// is drawn; with no effect named in <see cref="curShader"/> the picture passes through unchanged.
/// A component not on a camera has nothing to adjust and switches itself off.
/// </summary>
public sealed class RenderImage : Behaviour
{
    public const string BrightnessParameter = "_BrightnessAmount";
    public const string SaturationParameter = "_SaturationAmount";
    public const string ContrastParameter = "_ContrastAmount";

    /// <summary>Name of the colour-adjustment effect; null or empty passes the picture through.</summary>
    public string? curShader;
    public float brightnessAmount = 1f;
    public float saturationAmount = 1f;
    public float contrastAmount = 1f;
    private Material? curMaterial;
    private EngineCamera? _camera;

    /// <summary>The effect's material, made on first use from <see cref="curShader"/>; null without one.</summary>
    public Material? material
    {
        get
        {
            if (curMaterial == null && !string.IsNullOrEmpty(curShader)) curMaterial = new Material(curShader);
            return curMaterial;
        }
    }

    protected override void Start()
    {
        _camera = GetComponent<EngineCamera>();
        if (_camera == null) Enabled = false;
    }

    protected override void Update()
    {
        brightnessAmount = Math.Clamp(brightnessAmount, 0f, 1.5f);
        saturationAmount = Math.Clamp(saturationAmount, 0f, 2f);
        contrastAmount = Math.Clamp(contrastAmount, 0f, 5f);
    }

    // after every update, so the picture drawn this frame carries this frame's amounts
    protected override void LateUpdate()
    {
        if (_camera == null) return;
        var m = material;
        if (m == null)
        {
            _camera.ColorAdjustEnabled = false;
            return;
        }
        m.SetFloat(BrightnessParameter, brightnessAmount);
        m.SetFloat(SaturationParameter, saturationAmount);
        m.SetFloat(ContrastParameter, contrastAmount);
        _camera.Brightness = m.GetFloat(BrightnessParameter);
        _camera.Saturation = m.GetFloat(SaturationParameter);
        _camera.Contrast = m.GetFloat(ContrastParameter);
        _camera.ColorAdjustEnabled = true;
    }

    protected override void OnDisable()
    {
        curMaterial = null;
        if (_camera != null) _camera.ColorAdjustEnabled = false;
    }
}
