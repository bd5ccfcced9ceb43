/*
 * Checks that a start-up class is found in an assembly by its interface, and what is booted when
 * the demo is forced. ProbeGameEntry is the class to find, and its static counter shows whether it
 * was booted. Each test has its own context on a uniquely named temporary folder.
 */
namespace FlockDash.Desktop.Tests;

/// <summary>A start-up in this assembly, for the locator to find.</summary>
public sealed class ProbeGameEntry : IGameEntry
{
    public static int Boots;
    public void Boot(EngineContext context) => Boots++;
}

public class GameEntryLocatorTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "flockdash-entry-" + Guid.NewGuid().ToString("N"));
    private readonly EngineContext _ctx;

    public GameEntryLocatorTests()
    {
        _ctx = new EngineContext(new EngineOptions { DataDir = _dir, Seed = 1, LogToConsole = false, LogToFile = false });
        // The counter is static and outlives a test, so it is cleared before each one.
        ProbeGameEntry.Boots = 0;
    }

    public void Dispose()
    {
        _ctx.Dispose();
        // DirectoryNotFoundException is an IOException, so a folder that does not exist cannot
        // fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheStartUpIsFoundByItsInterface()
    {
        var entry = GameEntryLocator.Find(typeof(ProbeGameEntry).Assembly, _ctx.Log);
        Assert.IsType<ProbeGameEntry>(entry);
    }

    [Fact]
    public void WithoutAStartUp_TheDemoSceneIsBootedWithItsCamera()
    {
        Assert.Null(GameEntryLocator.Find(typeof(EngineContext).Assembly, _ctx.Log));
        SceneBoot.Boot(_ctx, forceDemo: true);
        Assert.Equal(0, ProbeGameEntry.Boots);
        Assert.NotNull(Camera.Main);
        Assert.True(_ctx.GetService<RenderRegistry>().RendererCount >= 5);
        Assert.Equal(1, _ctx.GetService<UISystem>().CanvasCount);
        Assert.False(_ctx.Log.Contains("no sprite", LogLevel.Warning), "the demo names art that content/art lacks");
    }
}
