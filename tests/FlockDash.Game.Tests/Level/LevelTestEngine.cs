/*
 * Gives the level tests an engine of their own. The constructor builds a context over a data
 * folder unique to the instance, Step drives its loop with fixed frames, the log helpers search
 * the log's tail, and Dispose shuts the context down before it removes the folder.
 */
namespace FlockDash.Game.Tests.Level;

/// <summary>
/// A fresh engine context on a temporary data folder with a fixed seed, stepping 1/60 s frames.
/// </summary>
public sealed class LevelTestEngine : IDisposable
{
    public const float Frame = 1f / 60f;

    public LevelTestEngine(int seed = 1)
    {
        // The GUID keeps instances that run at the same time out of each other's data.
        DataDir = Path.Combine(Path.GetTempPath(), "flockdash-level-" + Guid.NewGuid().ToString("N"));
        Context = new EngineContext(new EngineOptions
        {
            DataDir = DataDir,
            Seed = seed,
            LogToConsole = false,
            LogToFile = false,
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
        });
    }

    public string DataDir { get; }
    public EngineContext Context { get; }
    public EngineLog Log => Context.Log;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Context.Loop.Step(Frame);
    }

    /// <summary>True when a log line contains the text.</summary>
    public bool Logged(string text)
    {
        foreach (var e in Log.Tail) if (e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public int CountLogged(string text)
    {
        int n = 0;
        foreach (var e in Log.Tail) if (e.Message.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose()
    {
        Context.Dispose();
        // A locked, forbidden or already missing folder must not fail a test that has otherwise
        // passed.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
