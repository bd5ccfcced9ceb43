/*
 * Maps relative names to full paths under one root folder and does whole-file reads, writes,
 * deletes, listings and renames there. A name goes through Resolve first, and a null from it ends
 * the call with null, false or an empty array instead of an exception. Reads, writes, deletes and
 * renames log I/O and access errors and report them through the same return values, so the log is
 * what tells the causes apart. The root and the log are set once, in the constructor.
 */
namespace FlockDash.Engine;

/// <summary>
/// The persistent data folder (preferences, saves, downloaded files, the log). Paths given to it
/// are relative and must stay inside the folder; anything that climbs out is refused.
/// </summary>
public sealed class DataFolder
{
    private readonly EngineLog _log;

    internal DataFolder(string root, EngineLog log)
    {
        // Made absolute here because Resolve compares full paths against it, and so that a later
        // change of working directory does not move the folder.
        Root = Path.GetFullPath(root);
        _log = log;
        // A failure is only logged and the object stays usable: WriteAllBytes creates missing
        // directories again on each write.
        try { Directory.CreateDirectory(Root); }
        catch (Exception e) { log.Write(LogLevel.Error, $"DataFolder: cannot create {Root}: {e.Message}"); }
    }

    public string Root { get; }

    /// <summary>The full path of a relative path inside the folder, or null (logged) when it would leave the folder.</summary>
    public string? Resolve(string relativePath)
    {
        // Rooted paths must go before the Combine below, which would drop Root and return the
        // rooted path alone.
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath))
        {
            _log.Write(LogLevel.Warning, $"DataFolder: refused path \"{relativePath}\" (must be relative to the data folder)");
            return null;
        }
        // GetFullPath collapses ".." first, so the prefix test sees the final location: under
        // /data, "a/../b.txt" becomes /data/b.txt and passes, "../b.txt" becomes /b.txt and is
        // refused.
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        // Without the trailing separator, root /data would also accept /database/x. It also makes
        // "." fail, since that resolves to the root itself.
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
        {
            _log.Write(LogLevel.Warning, $"DataFolder: refused path \"{relativePath}\" (leaves the data folder)");
            return null;
        }
        return full;
    }

    public bool Exists(string relativePath) => Resolve(relativePath) is { } p && File.Exists(p);
    public bool DirectoryExists(string relativePath) => Resolve(relativePath) is { } p && Directory.Exists(p);

    public string? ReadAllText(string relativePath)
    {
        var p = Resolve(relativePath);
        // A missing file gives null without a log entry, unlike a refused or unreadable one.
        if (p == null || !File.Exists(p)) return null;
        try { return File.ReadAllText(p); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"DataFolder: cannot read {relativePath}: {e.Message}");
            return null;
        }
    }

    public byte[]? ReadAllBytes(string relativePath)
    {
        var p = Resolve(relativePath);
        if (p == null || !File.Exists(p)) return null;
        try { return File.ReadAllBytes(p); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"DataFolder: cannot read {relativePath}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes through a temporary file renamed over the old one, so a crash never leaves half a file.</summary>
    public bool WriteAllText(string relativePath, string text) => WriteAllBytes(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public bool WriteAllBytes(string relativePath, byte[] bytes)
    {
        var p = Resolve(relativePath);
        if (p == null) return false;
        // Kept beside the target so that the move is a rename within one directory; a leftover
        // from an earlier run is overwritten by FileMode.Create.
        var tmp = p + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // The bytes must reach the disk before the rename, or a power loss could leave the
                // new name on incomplete data.
                fs.Flush(flushToDisk: true);
            }
            // Runs after the using block because the stream, opened with FileShare.None, has to be
            // closed first.
            File.Move(tmp, p, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Error, $"DataFolder: cannot write {relativePath}: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
            return false;
        }
    }

    public bool Delete(string relativePath)
    {
        var p = Resolve(relativePath);
        // False also covers a file that was not there, so it does not always mean an error.
        if (p == null || !File.Exists(p)) return false;
        try { File.Delete(p); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"DataFolder: cannot delete {relativePath}: {e.Message}");
            return false;
        }
    }

    public bool CreateDirectory(string relativePath)
    {
        var p = Resolve(relativePath);
        if (p == null) return false;
        try { Directory.CreateDirectory(p); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"DataFolder: cannot create {relativePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>File names (relative to the folder) directly inside a sub-folder ("" for the root).</summary>
    public string[] ListFiles(string relativeDirectory = "")
    {
        // The empty string is handled here because Resolve refuses blank paths.
        var p = relativeDirectory.Length == 0 ? Root : Resolve(relativeDirectory);
        if (p == null || !Directory.Exists(p)) return Array.Empty<string>();
        // Sorted because GetFiles guarantees no order; the names can be passed straight back to
        // the other methods.
        return Directory.GetFiles(p).Select(f => Path.GetRelativePath(Root, f)).OrderBy(f => f, StringComparer.Ordinal).ToArray();
    }

    /// <summary>Moves a file aside under a new name next to it, keeping it; returns the new relative name.</summary>
    internal string? MoveAside(string relativePath, string suffix)
    {
        var p = Resolve(relativePath);
        if (p == null || !File.Exists(p)) return null;
        var target = p + suffix;
        // Numbers are used only once the plain name is taken: "a.txt" with ".bad" tries a.txt.bad,
        // then a.txt.bad.1, then a.txt.bad.2.
        int n = 1;
        while (File.Exists(target)) target = p + suffix + "." + n++;
        try
        {
            File.Move(p, target);
            return Path.GetRelativePath(Root, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Error, $"DataFolder: cannot move {relativePath} aside: {e.Message}");
            return null;
        }
    }
}
