namespace FlockDash.Game.Tests.TestSupport;

/// <summary>
/// A private copy of the game's content folder in a temporary directory, so a test can break or
/// replace one data file (a tuning record, the project settings) without touching the real one.
/// The art folder is left out: sprites fall back to placeholders, which headless tests never draw.
/// </summary>
public sealed class TestContent : IDisposable
{
    public static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public TestContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "flockdash-content-" + Guid.NewGuid().ToString("N"));
        Copy(ShippedRoot, Root);
    }

    public string Root { get; }

    /// <summary>Replaces (or adds) a file, by its path under content/ ("tuning/game_stats.json").</summary>
    public TestContent Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public TestContent Delete(string relativePath)
    {
        File.Delete(Path.Combine(Root, relativePath));
        return this;
    }

    public string Read(string relativePath) => File.ReadAllText(Path.Combine(Root, relativePath));

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from))
        {
            if (Path.GetFileName(dir) == "art") continue;
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
