namespace FlockDash.Game.Tests.TestSupport;

/// <summary>
/// A fresh engine context without the game scene: a temporary data folder, a fixed seed, a quiet
/// log and a fixed 1/60 s frame. For tests of one piece of the game in a scene the test builds itself.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly bool _ownsDataDir;

    public TestEngine(int seed = 1, string? contentRoot = null, float screenDpi = 96f, string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "flockdash-test-" + Guid.NewGuid().ToString("N"));
        _ownsDataDir = dataDir == null;
        Context = new EngineContext(new EngineOptions
        {
            DataDir = DataDir,
            Seed = seed,
            LogToConsole = false,
            LogToFile = false,
            ContentRoot = contentRoot ?? TestContent.ShippedRoot,
            ScreenDpi = screenDpi,
        });
    }

    public string DataDir { get; }
    public EngineContext Context { get; }
    public EngineLog Log => Context.Log;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Context.Loop.Step(Frame);
    }

    /// <summary>Every error line of the log so far, for assertion messages.</summary>
    public string Errors() => string.Join("\n", Context.Log.Tail.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));

    public void Dispose()
    {
        Context.Dispose();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        }
    }
}
