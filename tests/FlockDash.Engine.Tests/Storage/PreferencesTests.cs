/*
 * Checks that Prefs keeps typed values in prefs.json across engine restarts, and that damaged
 * files, leftover temporary files, and paths outside the data folder are handled. Every test gets
 * its own folder name and passes it to TestEngine, which does not delete a folder it was given.
 * That lets a test prepare files before the engine starts, or start a second engine on the same
 * data, and leaves the cleanup to Dispose here.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Storage;

public class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "flockdash-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never created the folder ends up here too: DirectoryNotFoundException is an
        // IOException, so the missing folder is ignored.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_SurviveARestart_OnTheSameDataFolder()
    {
        using (var e = new TestEngine(dataDir: _dir))
        {
            Prefs.SetInt("topScore", 1234);
            Prefs.SetFloat("totalDistanceRan", 98765.5f);
            Prefs.SetString("userID", "ewe-42");
            Assert.True(Prefs.Save());
        }
        // The first engine is disposed by now, so these values can only come from the file that
        // Save wrote.
        using (var e = new TestEngine(dataDir: _dir))
        {
            Assert.Equal(1234, Prefs.GetInt("topScore"));
            Assert.Equal(98765.5f, Prefs.GetFloat("totalDistanceRan"));
            Assert.Equal("ewe-42", Prefs.GetString("userID"));
            Assert.Equal(7, Prefs.GetInt("missing", 7));
        }
    }

    [Fact]
    public void AKeyHoldsOneKindOfValue_AskingForAnotherGivesTheDefault()
    {
        using var e = new TestEngine(dataDir: _dir);
        Prefs.SetInt("tut_complete", 1);
        Assert.Equal(-1f, Prefs.GetFloat("tut_complete", -1f));
        // Storing a string replaces the integer under the same key, so GetInt below gives its
        // default 0, not the earlier 1.
        Prefs.SetString("tut_complete", "yes");
        Assert.Equal(0, Prefs.GetInt("tut_complete"));
        Assert.True(Prefs.HasKey("tut_complete"));
        Prefs.DeleteKey("tut_complete");
        Assert.False(Prefs.HasKey("tut_complete"));
        Prefs.SetInt("a", 1);
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("a"));
    }

    /// <summary>
    /// Each row must lead to the same result, whether the syntax, the root type, a value's type, or
    /// its range is wrong; 99999999999, for instance, exceeds the int maximum of 2147483647.
    /// Nothing is salvaged: rows that contain a readable 12 still give 0.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"topScore\": \"lots\"}}")]
    [InlineData("{\"ints\": {\"topScore\": 12, \"topScore\": 40}}")] // a key written twice
    [InlineData("{\"ints\": {\"topScore\": 12}, \"ints\": {}}")]
    [InlineData("{\"ints\": {\"topScore\": null}}")]
    [InlineData("{\"ints\": {\"topScore\": 99999999999}}")]
    [InlineData("{\"ints\": {\"topScore\": 12")] // cut off mid-write by an older version
    [InlineData("")]
    public void DamagedFile_IsKeptAside_AndTheGameStartsWithDefaults(string damaged)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), damaged);
        using var e = new TestEngine(dataDir: _dir);
        Assert.Equal(0, Prefs.GetInt("topScore"));
        var kept = e.Context.Prefs.DamagedFileKeptAs;
        Assert.NotNull(kept);
        // The kept name is relative to the data folder, and the content must be unchanged, so the
        // player's data can still be examined.
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(_dir, kept!)));
        Assert.True(e.Log.Contains("prefs.json is damaged", LogLevel.Warning));
        // One damaged file may produce only one log entry that mentions it.
        Assert.Single(e.Log.Tail, l => l.Message.Contains("prefs.json"));

        // saving afterwards writes a fresh file and leaves the kept one alone
        Prefs.SetInt("topScore", 5);
        Assert.True(Prefs.Save());
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(_dir, kept!)));
    }

    [Fact]
    public void AHalfWrittenTemporaryFile_IsIgnored_AndTheNextSaveReplacesIt()
    {
        // a crash mid-save leaves the temporary file; the renamed-over file is still whole
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{\"ints\": {\"topScore\": 321}}");
        File.WriteAllText(Path.Combine(_dir, "prefs.json.tmp"), "{\"ints\": {\"topSc");
        using var e = new TestEngine(dataDir: _dir);
        Assert.Equal(321, Prefs.GetInt("topScore"));
        // A broken temporary file does not count as damage, because the real file was read whole.
        Assert.Null(e.Context.Prefs.DamagedFileKeptAs);
        Prefs.SetInt("topScore", 400);
        Assert.True(Prefs.Save());
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json.tmp")));
        Assert.Contains("400", File.ReadAllText(Path.Combine(_dir, "prefs.json")));
    }

    [Fact]
    public void Save_LeavesNoTemporaryFileBehind()
    {
        using var e = new TestEngine(dataDir: _dir);
        Prefs.SetInt("x", 1);
        Prefs.Save();
        // The pattern also matches prefs.json.tmp, so a leftover would show up as a second name.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir, "prefs*").Select(Path.GetFileName));
    }

    /// <summary>
    /// Covers a step to the parent, an absolute path, and a path that starts inside but resolves to
    /// "../b". Both calls report refusal through their result, false or null, and do not throw.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    public void DataFolder_RefusesPathsThatLeaveIt(string path)
    {
        using var e = new TestEngine(dataDir: _dir);
        Assert.False(e.Context.Files.WriteAllText(path, "x"));
        Assert.Null(e.Context.Files.ReadAllText(path));
    }
}
