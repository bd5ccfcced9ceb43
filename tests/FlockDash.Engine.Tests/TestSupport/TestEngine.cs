namespace FlockDash.Engine.Tests.TestSupport;

/// <summary>
/// A fresh engine context on a temporary data folder, with a fixed seed and a quiet log.
/// Steps with a fixed 1/60 s frame unless told otherwise.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestEngine(int seed = 1, string? dataDir = null, bool keepDataDir = false)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "flockdash-test-" + Guid.NewGuid().ToString("N"));
        _ownsDataDir = dataDir == null && !keepDataDir;
        Context = new EngineContext(new EngineOptions
        {
            DataDir = DataDir,
            Seed = seed,
            LogToConsole = false,
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
        });
    }

    private readonly bool _ownsDataDir;
    public string DataDir { get; }
    public EngineContext Context { get; }
    public EngineLog Log => Context.Log;

    public void Step(int frames = 1, float frameSeconds = Frame)
    {
        for (int i = 0; i < frames; i++) Context.Loop.Step(frameSeconds);
    }

    public void StepSeconds(float seconds, float frameSeconds = Frame) => Context.Loop.StepSeconds(seconds, frameSeconds);

    /// <summary>Steps until the condition holds; fails with the description after maxFrames.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string description)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return maxFrames;
        throw new Xunit.Sdk.XunitException($"Waited {maxFrames} frames for {description}, in vain.");
    }

    public void Dispose()
    {
        Context.Dispose();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        }
    }
}
