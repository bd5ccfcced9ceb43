namespace FlockDash.Engine;

/// <summary>
/// Everything one running game owns: clock, random source, input frame, preferences, resources,
/// scene graph, loop and services. One context is current per process; the static facades
/// (<see cref="Time"/>, <see cref="Random"/>, <see cref="Input"/>, <see cref="Prefs"/> ...) read from it.
/// Creating a context runs every registered class-wide reset, so a test that makes a fresh
/// context starts from fresh class-wide state.
/// </summary>
public sealed class EngineContext : IDisposable
{
    private static EngineContext? s_current;
    private static readonly List<Action> s_resets = new();
    private readonly List<EngineService> _services = new();
    private readonly Dictionary<Type, EngineService> _servicesByType = new();
    private EngineService[] _serviceOrder = Array.Empty<EngineService>();

    public static EngineContext Current =>
        s_current ?? throw new InvalidOperationException("No engine context is running: create one with new EngineContext(options).");

    public static bool HasCurrent => s_current != null;

    /// <summary>
    /// Registers a reset for class-wide state (caches, static lists). It runs whenever a context
    /// is created or disposed. Register once, from a static constructor.
    /// </summary>
    public static void RegisterReset(Action reset)
    {
        lock (s_resets) s_resets.Add(reset);
    }

    public EngineOptions Options { get; }
    public EngineLog Log { get; }
    public RandomSource Random { get; }
    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public ScreenState Screen { get; }
    public DataFolder Files { get; }
    public PreferencesStore Prefs { get; }
    public ResourceStore Resources { get; }
    public ProjectSettings Settings { get; }
    public SceneGraph Scene { get; }
    public GameLoop Loop { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCallScheduler DelayedCalls { get; }
    public ApplicationState Application { get; } = new();
    public bool IsDisposed { get; private set; }

    public EngineContext(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        s_current?.Dispose();
        RunResets();
        s_current = this;

        var dataDir = Options.DataDir ?? EngineOptions.DefaultDataDir();
        Log = new EngineLog(Options.LogToConsole, Options.LogToFile ? Path.Combine(dataDir, "flockdash.log") : null, () => Time.FrameCount);
        Random = new RandomSource(Options.Seed ?? Environment.TickCount);
        Screen = new ScreenState(Options.ScreenWidthPx, Options.ScreenHeightPx, Options.ScreenDpi);
        Files = new DataFolder(dataDir, Log);
        Prefs = new PreferencesStore(Files, Log);
        Resources = new ResourceStore(Options.ContentRoot ?? EngineOptions.DefaultContentRoot(), Log);
        Settings = ProjectSettings.Load(Resources, Log);
        Scene = new SceneGraph(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Loop = new GameLoop(this);
        Prefs.Load();
    }

    /// <summary>The service of type T, created and attached on first use.</summary>
    public T GetService<T>() where T : EngineService, new()
    {
        if (_servicesByType.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var service = new T { Context = this };
        _servicesByType[typeof(T)] = service;
        _services.Add(service);
        _serviceOrder = _services.OrderBy(s => s.Order).ToArray();
        service.OnAttached();
        return service;
    }

    /// <summary>The service of type T if it has been created, otherwise null.</summary>
    public T? FindService<T>() where T : EngineService
        => _servicesByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal EngineService[] ServicesInOrder => _serviceOrder;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        try { Scene.DestroyAllImmediate(); }
        catch (Exception e) { Log.Write(LogLevel.Error, "Engine: teardown failed: " + e); }
        foreach (var s in _services)
        {
            try { s.Dispose(); }
            catch (Exception e) { Log.Write(LogLevel.Error, $"Engine: disposing {s.GetType().Name} failed: {e.Message}"); }
        }
        Log.Dispose();
        if (s_current == this)
        {
            s_current = null;
            RunResets();
        }
    }

    private static void RunResets()
    {
        Action[] resets;
        lock (s_resets) resets = s_resets.ToArray();
        foreach (var r in resets) r();
    }
}
