using FlockDash.Game.Framework;
using EngineCamera = FlockDash.Engine.Camera;

namespace FlockDash.Game.Camera;

/// <summary>
/// Fixes the main camera's orthographic size once the screen is known, two frames after the
/// camera first becomes active (the host reports its real window size by then), and keeps that
/// size as the default the mini-game's zoom returns to.
/// </summary>
public sealed class AspectHandler : Behaviour
{
    // nothing is corrected until Initialise has measured the screen
    private static float m_AspectModifier = 1f;

    public float m_initialOrthosize;
    public float m_targetAspect;
    private float m_defaultSize;
    private Action? _initialise;

    static AspectHandler() => EngineContext.RegisterReset(static () => m_AspectModifier = 1f);

    public float DefaultSize => m_defaultSize;

    /// <summary>The factor by which the orthographic size was corrected for the screen's shape.</summary>
    public static float AspectModifier() => m_AspectModifier;

    /// <summary>True once <see cref="Initialise"/> has run.</summary>
    public bool IsInitialised { get; private set; }

    protected override void Start()
    {
        _initialise ??= InitialiseIfAlive;
        Delays.Invoke(_initialise, 2, useFrames: true);
    }

    protected override void OnDestroy()
    {
        if (_initialise != null) Delays.Forget(_initialise);
    }

    private void InitialiseIfAlive()
    {
        if (!IsDestroyed) Initialise();
    }

    public void Initialise()
    {
        var main = EngineCamera.Main;
        var own = GetComponent<EngineCamera>() ?? main;
        if (main == null || own == null)
        {
            Log.Error($"AspectHandler: no main camera to size from '{SceneObject.Name}' - check setup!");
            return;
        }
        m_initialOrthosize = main.OrthographicSize;
        m_targetAspect = (float)own.PixelWidth / own.PixelHeight;
        m_AspectModifier = m_targetAspect / main.Aspect;
        m_defaultSize = m_AspectModifier * m_initialOrthosize;
        main.OrthographicSize = m_defaultSize;
        IsInitialised = true;
    }
}
