/*
 * Opens real engine contexts on a temporary folder and checks which lines reach the console, the
 * file and the tail. Tests write through the static Log or the context's own log, and the file is
 * read only after the context has been disposed. The console writers belong to the whole process,
 * so the test that swaps them has to put them back.
 */
namespace FlockDash.Engine.Tests.Core;

/// <summary>The engine log: console, the log file in the data folder, and the in-memory tail.</summary>
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests share a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "flockdash-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never writes to disk may leave no folder behind. The
        // DirectoryNotFoundException this raises is an IOException and is swallowed here.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string LogFile => Path.Combine(_dir, "flockdash.log");

    [Fact]
    public void Lines_GoToTheConsoleAndToTheLogFileInTheDataFolder_WithTheirLevel()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        // Swapped before the context is built, so that whatever it prints from its start on is
        // caught.
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            using (new EngineContext(new EngineOptions { DataDir = _dir, Seed = 1 }))
            {
                Log.Info("Flock: five sheep ready");
                Log.Warning("Level: block table is short");
                Log.Error("Chaser: arm lost its target");
            }
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }

        // Info goes to standard output, warnings and errors to standard error.
        Assert.Contains("[info] Flock: five sheep ready", stdout.ToString());
        Assert.Contains("[warning] Level: block table is short", stderr.ToString());
        Assert.Contains("[error] Chaser: arm lost its target", stderr.ToString());
        Assert.DoesNotContain("arm lost", stdout.ToString());

        var file = File.ReadAllLines(LogFile);
        // This looks for a whole line, unlike the substring checks on the console text, so a
        // prefix such as a time in front of the level would fail it.
        Assert.Contains("[info] Flock: five sheep ready", file);
        Assert.Contains("[warning] Level: block table is short", file);
        Assert.Contains("[error] Chaser: arm lost its target", file);
    }

    [Fact]
    public void EachStart_WritesAFreshFile_AndTheQuietOptionsWriteNothing()
    {
        using (new EngineContext(new EngineOptions { DataDir = _dir, Seed = 1, LogToConsole = false })) Log.Info("first run");
        using (new EngineContext(new EngineOptions { DataDir = _dir, Seed = 1, LogToConsole = false })) Log.Info("second run");
        var text = File.ReadAllText(LogFile);
        Assert.Contains("second run", text);
        Assert.DoesNotContain("first run", text);

        // The file of the second run has to go first, or the last assertion would find it and
        // prove nothing about the quiet options.
        File.Delete(LogFile);
        using (var ctx = new EngineContext(new EngineOptions { DataDir = _dir, Seed = 1, LogToConsole = false, LogToFile = false }))
        {
            Log.Info("not on disk");
            // With console and file both off, the line is still kept in memory.
            Assert.True(ctx.Log.Contains("not on disk", LogLevel.Info));
        }
        Assert.False(File.Exists(LogFile));
    }

    [Fact]
    public void WriteOnce_LogsAKeyOnlyTheFirstTime_InEachContext()
    {
        using (var ctx = new EngineContext(new EngineOptions { DataDir = _dir, Seed = 1, LogToConsole = false, LogToFile = false }))
        {
            Assert.True(ctx.Log.WriteOnce(LogLevel.Warning, "sprite:x", "no sprite x"));
            Assert.False(ctx.Log.WriteOnce(LogLevel.Warning, "sprite:x", "no sprite x"));
            // The refused second call must not leave a second entry in the tail either.
            Assert.Single(ctx.Log.Tail, l => l.Message == "no sprite x");
        }
        // Used keys are remembered per context, so a new one accepts the same key again.
        using (var ctx = new EngineContext(new EngineOptions { DataDir = _dir, Seed = 1, LogToConsole = false, LogToFile = false }))
            Assert.True(ctx.Log.WriteOnce(LogLevel.Warning, "sprite:x", "no sprite x"));
    }
}
