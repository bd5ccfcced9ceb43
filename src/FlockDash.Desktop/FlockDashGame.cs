/*
 * Hosts the engine in a MonoGame window. The constructor only configures the window; Initialize
 * creates the engine context, lets the base class run LoadContent, makes the screen picture, and
 * builds the scene last, when the services it may want are in place. Update reads the devices and
 * steps the engine, then Draw renders into the screen picture, presents it and ends the engine
 * frame, with _inFrame carrying that state from one to the other. A screenshot run follows the
 * same path with a fixed time step, then saves a PNG, sets ExitCode and exits.
 */
using System.Diagnostics;
using FlockDash.Desktop.Audio;
using FlockDash.Desktop.Drawing;
using FlockDash.Desktop.Devices;
using FlockDash.Desktop.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace FlockDash.Desktop;

/// <summary>
/// The window. Each MonoGame update reads the devices into the engine's input frame and runs
/// the engine's frame up to LateUpdate; each draw draws the cameras into the game's screen
/// picture, then the overlays (UI), scales the picture into the window, and ends the engine's
/// frame. The picture has the window's size while windowed and the display's in full screen,
/// and is always scaled into the window's client area, whatever size the back buffer kept.
/// </summary>
internal sealed class FlockDashGame : Microsoft.Xna.Framework.Game
{
    /// <summary>
    /// Also serves as the first step of a normal run, when there is no earlier tick to measure
    /// from.
    /// </summary>
    private const float ScreenshotFrameSeconds = 1f / 60f;

    private readonly HostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Func<EngineContext, Action<FlockDashGame>?> _sceneBuilder;
    private readonly List<IScreenOverlay> _overlays = new();
    private readonly Stopwatch _clock = new();
    /// <summary>
    /// Null until Initialize runs, so Context, ToggleFullScreen and the loading code depend on that
    /// having happened.
    /// </summary>
    private EngineContext _ctx = null!;
    private HostInput _input = null!;
    private readonly GamePadRumble _rumble = new();
    private PlatformServices _platform = null!;
    private SpriteBatch _batch = null!;
    private TextureCache _textures = null!;
    private Drawing.FontLibrary _fonts = null!;
    private WorldDrawer _world = null!;
    private OverlayCanvas _canvas = null!;
    /// <summary>
    /// Null until FitScreenToWindow first sees a usable size. It is replaced, not resized, so don't
    /// hold a reference to it across updates.
    /// </summary>
    private RenderTarget2D? _screen;
    private double _lastTick;
    /// <summary>
    /// True from the engine's Update until Draw ends that frame, so a Draw with no Update before it
    /// does not end a frame twice.
    /// </summary>
    private bool _inFrame;
    private bool _fullScreenKeyDown;
    private bool _minimized;
    private int _framesDrawn;
    /// <summary>
    /// The last size used while windowed. Full screen overwrites the preferred back buffer size, so
    /// the way back needs its own copy.
    /// </summary>
    private int _windowedWidth, _windowedHeight;

    /// <param name="sceneBuilder">Boots the scene once the engine runs; it may hand back a step that adds overlays.</param>
    public FlockDashGame(HostOptions options, Func<EngineContext, Action<FlockDashGame>?> sceneBuilder)
    {
        _options = options;
        _sceneBuilder = sceneBuilder;
        _windowedWidth = options.WindowWidth;
        _windowedHeight = options.WindowHeight;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            IsFullScreen = false,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = !options.IsScreenshotRun,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        Window.Title = "Flock Dash";
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        IsFixedTimeStep = false;
    }

    /// <summary>What the process should exit with once the window has closed.</summary>
    public int ExitCode { get; private set; }

    public EngineContext Context => _ctx;

    /// <summary>
    /// Keeps the list in ascending Order, so a higher Order is drawn later and lies on top.
    /// List.Sort is not stable: overlays with equal Order have no guaranteed order between them.
    /// </summary>
    public void AddOverlay(IScreenOverlay overlay)
    {
        _overlays.Add(overlay);
        _overlays.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    protected override void Initialize()
    {
        // Must come before base.Initialize, because LoadContent hands this context to the texture
        // cache, fonts and world drawer.
        _ctx = new EngineContext(_options.ToEngineOptions());
        _ctx.Log.Write(LogLevel.Info, $"Host: Flock Dash {_options.WindowWidth}x{_options.WindowHeight}{(_options.FullScreen ? " full screen" : "")}, data in {_ctx.Files.Root}");
        _ctx.Application.QuitRequestedEvent += Exit;
        _input = new HostInput(_ctx.Input);
        Activated += (_, _) => _ctx.Loop.SendApplicationFocus(true);
        Deactivated += (_, _) =>
        {
            _input.ReleaseAll();
            _ctx.Loop.SendApplicationFocus(false);
        };
        Exiting += (_, _) =>
        {
            // Covers a window closed from outside the engine; when the application already reports
            // that it is quitting, the quit message is not sent again.
            if (!_ctx.Application.IsQuitting) _ctx.Loop.SendApplicationQuit();
        };
        base.Initialize(); // runs LoadContent
        // The constructor set IsFullScreen to false, so one toggle here lands in full screen.
        if (_options.FullScreen) ToggleFullScreen();
        _ctx.Screen.Dpi = Sdl.DisplayDpi(96f);
        _ctx.Screen.FullScreen = _graphics.IsFullScreen;
        // Runs after the switch to full screen, so the picture takes the display's size, and
        // before the scene builder, so the scene starts with the real screen size.
        FitScreenToWindow();
        _platform = _ctx.GetService<PlatformServices>();
        var graphics = _platform.Graphics = GraphicsFacts.Read(GraphicsDevice);
        _platform.RefreshRateHz = Sdl.DisplayRefreshRate();
        _ctx.Log.Write(LogLevel.Info, $"Host: drawing with {graphics.DeviceName} ({graphics.Vendor}), textures up to {graphics.MaxTextureSize} px, {_ctx.Screen.Dpi:0} dpi");
        _ctx.GetService<WebRequests>().ImageDecoder = PictureDecoder.Decode;
        DesktopAudio.Install(_ctx, _options.Mute);
        AddOverlay(new UiOverlay(_ctx));
        // The builder gets only the context. A step that needs the window comes back as a delegate
        // and runs at once, after the UI overlay was added; Order still decides the drawing order.
        var addOverlays = _sceneBuilder(_ctx);
        addOverlays?.Invoke(this);
        // Started last, so the time spent building the scene is not on the clock.
        _clock.Start();
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _textures = new TextureCache(GraphicsDevice, _ctx);
        _fonts = new Drawing.FontLibrary(_ctx);
        _world = new WorldDrawer(GraphicsDevice, _batch, _textures, _fonts, _ctx);
        _canvas = new OverlayCanvas(_batch, _fonts, _textures);
    }

    protected override void Update(GameTime gameTime)
    {
        ToggleFullScreenOnKey();
        // Comes before Fit is read below, so that input is mapped with the picture size this frame
        // will use.
        FitScreenToWindow();
        var minimized = Sdl.IsMinimized(Window.Handle);
        // Compares with the previous state so that the engine hears of a pause or resume only when
        // it changes.
        if (minimized != _minimized)
        {
            _minimized = minimized;
            _ctx.Loop.SendApplicationPause(minimized);
        }

        var fit = Fit;
        TouchPanel.DisplayWidth = Math.Max(1, Window.ClientBounds.Width);
        TouchPanel.DisplayHeight = Math.Max(1, Window.ClientBounds.Height);
        _input.Poll(fit, IsActive);
        _rumble.NowSeconds = _clock.Elapsed.TotalSeconds;
        _rumble.Update();
        // Set anew on each update, so the hook follows a pad being plugged in or pulled out; null
        // means there is no pad to rumble.
        _platform.RumbleHook = _input.GamePadConnected ? _rumble.Start : null;

        int target = _ctx.Time.TargetFrameRate;
        // A target of 50, for example, gives a fixed step of 20 ms. Zero, a negative target or a
        // screenshot run leaves the step variable.
        if (!_options.IsScreenshotRun && target > 0)
        {
            IsFixedTimeStep = true;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / target);
        }
        else IsFixedTimeStep = false;

        _ctx.Loop.Update(FrameSeconds());
        _inFrame = true;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        // Present and DrawOverlays use _screen without a null check and rely on this one.
        if (_screen == null) return;
        try
        {
            _world.Draw(_screen);
            DrawOverlays();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            _ctx.Log.WriteOnce(LogLevel.Error, "render:" + e.Message, "Render: " + e);
        }
        Present();
        if (_inFrame)
        {
            _ctx.Loop.EndFrame();
            _inFrame = false;
        }
        base.Draw(gameTime);

        // Tested after presenting, with the counter raised only in screenshot runs: with Frames at
        // 3, the third drawn frame is the one saved.
        if (_options.IsScreenshotRun && ++_framesDrawn >= _options.Frames)
        {
            ExitCode = SaveScreenshot(_options.ScreenshotPath!) ? 0 : 1;
            Exit();
        }
    }

    private void DrawOverlays()
    {
        if (_overlays.Count == 0) return;
        // The picture was created with PreserveContents, so binding it again keeps the world
        // already drawn and the overlays go over it.
        GraphicsDevice.SetRenderTarget(_screen);
        _canvas.WidthPx = _screen!.Width;
        _canvas.HeightPx = _screen.Height;
        // Deferred mode without a depth test draws in call order, which is what makes the sorted
        // list decide what covers what. AlphaBlend expects premultiplied colours.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < _overlays.Count; i++) _overlays[i].Draw(_canvas);
        _batch.End();
    }

    /// <summary>Scales the game's screen picture into the window (or into <paramref name="into"/>, the same way).</summary>
    private void Present(RenderTarget2D? into = null)
    {
        GraphicsDevice.SetRenderTarget(into);
        var client = Window.ClientBounds;
        // Binding a target resets the viewport to the whole target, so the client size must be set
        // after it. When drawing into a picture, the full target is kept.
        if (into == null) GraphicsDevice.Viewport = new Viewport(0, 0, Math.Max(1, client.Width), Math.Max(1, client.Height));
        // Whatever the destination rectangle leaves uncovered stays black.
        GraphicsDevice.Clear(XnaColor.Black);
        var d = Fit.Destination;
        // At equal sizes, say 1280x720 into 1280x720, point sampling copies pixels unblurred; any
        // other size is smoothed with linear sampling.
        bool exact = d.Width == _screen!.Width && d.Height == _screen.Height;
        _batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, exact ? SamplerState.PointClamp : SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_screen, new Rectangle(d.X, d.Y, d.Width, d.Height), XnaColor.White);
        _batch.End();
    }

    /// <summary>
    /// Worked out afresh on each read from the current picture and window. Before a picture exists
    /// the requested window size stands in, and the client size is held to at least 1.
    /// </summary>
    private ScreenFit Fit
    {
        get
        {
            var client = Window.ClientBounds;
            return new ScreenFit(_screen?.Width ?? _options.WindowWidth, _screen?.Height ?? _options.WindowHeight,
                Math.Max(1, client.Width), Math.Max(1, client.Height));
        }
    }

    /// <summary>Keeps the game's screen picture (and the engine's screen size) at the window's size; in full screen, the display's.</summary>
    private void FitScreenToWindow()
    {
        var client = Window.ClientBounds;
        int w = client.Width, h = client.Height;
        if (_graphics.IsFullScreen)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            w = mode.Width;
            h = mode.Height;
        }
        if (w < 16 || h < 16) return; // minimised: keep what we had
        // Makes the call on each update cheap: the picture is rebuilt only when the size changes.
        if (_screen != null && _screen.Width == w && _screen.Height == h) return;
        _screen?.Dispose();
        _screen = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _ctx.Screen.SetSize(w, h);
        // Storing the new size as preferred before ApplyChanges makes this test false next time,
        // so one resize applies once. Full screen is left out so that the display's size never
        // replaces the remembered windowed size.
        if (!_graphics.IsFullScreen && (_graphics.PreferredBackBufferWidth != w || _graphics.PreferredBackBufferHeight != h))
        {
            _windowedWidth = w;
            _windowedHeight = h;
            _graphics.PreferredBackBufferWidth = w;
            _graphics.PreferredBackBufferHeight = h;
            _graphics.ApplyChanges();
        }
    }

    private void ToggleFullScreenOnKey()
    {
        var kb = Keyboard.GetState();
        bool alt = kb.IsKeyDown(Keys.LeftAlt) || kb.IsKeyDown(Keys.RightAlt);
        // Needs the window to be active, so losing focus counts as releasing the key.
        bool down = IsActive && (kb.IsKeyDown(Keys.F11) || (alt && kb.IsKeyDown(Keys.Enter)));
        // Acts only on the change from up to down; holding F11 for many updates toggles once.
        if (down && !_fullScreenKeyDown) ToggleFullScreen();
        _fullScreenKeyDown = down;
    }

    /// <summary>
    /// Changes the window and the engine's flag but not the screen picture, which the next
    /// FitScreenToWindow call replaces.
    /// </summary>
    public void ToggleFullScreen()
    {
        bool full = !_graphics.IsFullScreen;
        if (full)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
        }
        else
        {
            _graphics.PreferredBackBufferWidth = _windowedWidth;
            _graphics.PreferredBackBufferHeight = _windowedHeight;
        }
        _graphics.IsFullScreen = full;
        _graphics.ApplyChanges();
        _ctx.Screen.FullScreen = full;
        _ctx.Log.Write(LogLevel.Info, full ? "Host: full screen" : "Host: windowed");
    }

    /// <summary>
    /// Measures the time since the previous call: calls at 2.000 s and 2.016 s give 0.016.
    /// Screenshot runs ignore the clock, so machine speed does not change the steps.
    /// </summary>
    private float FrameSeconds()
    {
        if (_options.IsScreenshotRun) return ScreenshotFrameSeconds;
        double now = _clock.Elapsed.TotalSeconds;
        double dt = _lastTick == 0 ? ScreenshotFrameSeconds : now - _lastTick;
        _lastTick = now;
        return (float)dt;
    }

    /// <summary>
    /// Saves the picture as the window shows it, as an opaque PNG. It is drawn once more, exactly
    /// as into the back buffer, into a picture of the back buffer's size and read from there: SDL's
    /// offscreen driver keeps the surface it was created with (800x480) whatever the window's size,
    /// so the back buffer itself cannot be trusted to hold the whole picture.
    /// </summary>
    private bool SaveScreenshot(string path)
    {
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var data = new XnaColor[w * h];
            using (var shown = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None))
            {
                Present(shown);
                // XNA does not allow a render target to be read while it is still bound.
                GraphicsDevice.SetRenderTarget(null);
                shown.GetData(data);
            }
            // Present copies with opaque blending, which carries the picture's own alpha along;
            // without this step the PNG could have see-through areas.
            for (int i = 0; i < data.Length; i++) data[i].A = 255;
            using var texture = new Texture2D(GraphicsDevice, w, h);
            texture.SetData(data);
            // Resolving the full path first gives a bare name such as shot.png a directory too.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var file = File.Create(path)) texture.SaveAsPng(file, w, h);
            _ctx.Log.Write(LogLevel.Info, $"Host: saved a {w}x{h} screenshot after {_framesDrawn} frames to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The false returned after this becomes exit code 1 in Draw.
            _ctx.Log.Write(LogLevel.Error, $"Host: cannot save the screenshot to {path}: {e.Message}");
            return false;
        }
    }

    protected override void UnloadContent()
    {
        // The null checks cover a shutdown before LoadContent has run.
        _world?.Dispose();
        _textures?.Dispose();
        _fonts?.Dispose();
        _screen?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        // The context goes last because the content objects were built with it; it is null if
        // Initialize never ran.
        if (disposing) _ctx?.Dispose();
    }
}
