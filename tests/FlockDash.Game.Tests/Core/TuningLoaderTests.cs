/*
 * Covers the way from tuning JSON to filled GameStats and GameRefs records. Load reads a named
 * file under the tuning folder of the engine's content root, while Parse takes the text directly
 * along with a name to use in reports. Both put damage in the log and still hand back a usable
 * record, so the tests look at the log and the fields together. Where a test needs its own files,
 * TestContent must be written before the TestEngine that is pointed at its root.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Templates;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Core;

public class TuningLoaderTests
{
    [Fact]
    public void ShippedTuning_LoadsWithoutAReport_AndKeepsEveryLimit()
    {
        // No content root is given, so this reads the tuning the game itself uses. A bad edit to
        // those files fails here.
        using var engine = new TestEngine();
        var stats = TuningLoader.Load<GameStats>("game_stats");
        var refs = TuningLoader.Load<GameRefs>("game_refs");
        TuningChecks.Check(stats, refs, "game_stats", "game_refs");

        // The collected error text is the failure message, so a failing run shows which file and
        // field were reported.
        Assert.True(engine.Log.ErrorCount == 0, engine.Errors());
        Assert.True(stats.SpeedIncreaseDistance > 0f);
        Assert.True(refs.NumNPCs >= 3, "a continued run takes two sheep at once, so the flock needs a lead and two followers");
        // The lead follows nobody, so a flock of n needs n - 1 gaps.
        Assert.True(stats.GapBetweenSheep.Length >= refs.NumNPCs - 1);
        Assert.True(stats.MiniGameSignDisplayDuration.Length >= stats.MiniGameNumSigns.Length);
        Assert.True(stats.NumCollectablesForBoost > 0 && stats.BoostDuration > 0f);
        Assert.NotNull(refs.NubbetSheepSetup);
        // Asserted per sheep: one that stands still, or whose high jump is no higher than its tap
        // jump, fails the test.
        Assert.All(refs.FlockSheepSetup, s => Assert.True(s.Stats.Speed > 0f && s.Stats.MaxHighJumpHeight > s.Stats.MaxTapJumpHeight));
    }

    [Fact]
    public void RecordsNamedByFile_AndInlineRecords_AreBothRead()
    {
        using var content = new TestContent()
            .Write("tuning/sheep_test.json", """{ "m_Stats": { "m_Speed": 4.5 }, "m_SortOrder": 7, "m_SheepJumpSound": "SFX_Test" }""");
        using var engine = new TestEngine(contentRoot: content.Root);
        // A string in a setup's place names a file in the tuning folder, here
        // tuning/sheep_test.json, while an object is read where it stands. Both forms may share
        // one list, and the list's order is kept.
        var refs = TuningLoader.Parse<GameRefs>("""
            {
              "m_FlockSheepSetup": ["sheep_test", { "m_Stats": { "m_Speed": 2 }, "m_SortOrder": 1 }],
              "m_NubbetSheepSetup": "sheep_test"
            }
            """, "test_refs");

        Assert.Equal(2, refs.NumNPCs);
        Assert.Equal(4.5f, refs.FlockSheepSetup[0].Stats.Speed);
        Assert.Equal(7, refs.FlockSheepSetup[0].m_SortOrder);
        Assert.Equal("SFX_Test", refs.FlockSheepSetup[0].m_SheepJumpSound);
        Assert.Equal(2f, refs.FlockSheepSetup[1].Stats.Speed);
        Assert.Equal(4.5f, refs.NubbetSheepSetup!.Stats.Speed);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void TemplateFields_NameTemplates()
    {
        using var engine = new TestEngine();
        var van = new Template("TestVan", _ => { });
        // Registered before parsing, because the name is looked up while the record is read.
        TemplateLibrary.Register(van);
        var refs = TuningLoader.Parse<GameRefs>("""{ "m_GorvinTemplate": "TestVan", "m_MiniGameTemplate": "NoSuchThing" }""", "tuning/refs.json");

        Assert.Same(van, refs.GorvinTemplate);
        Assert.Null(refs.MiniGameTemplate);
        Assert.True(engine.Log.Contains("tuning/refs.json: m_MiniGameTemplate names the template \"NoSuchThing\", which does not exist; left unset - check setup!"));
    }

    /// <summary>
    /// The first two rows spoil the file as a whole. The other three spoil one field and put a good
    /// m_BoostSpeed of 2 beside it, which must still be read.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // file text, the report expected, which field it names
        { "{ \"m_RunSpeed\": 1.5, ", "tuning/game_stats.json is not valid JSON", "" },
        { "[1, 2]", "tuning/game_stats.json does not hold a JSON object", "" },
        { """{ "m_RunSpeed": "fast", "m_BoostSpeed": 2 }""", "tuning/game_stats.json: m_RunSpeed cannot be read as a number", "m_RunSpeed" },
        { """{ "m_GapBetweenSheep": [0.2, "x"], "m_BoostSpeed": 2 }""", "tuning/game_stats.json: m_GapBetweenSheep cannot be read as a list of numbers", "m_GapBetweenSheep" },
        { """{ "m_RunSpeeed": 1.5, "m_BoostSpeed": 2 }""", "tuning/game_stats.json: m_RunSpeeed is not a field of GameStats; ignored", "m_RunSpeeed" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void DamagedFile_IsReportedWithFileAndField_AndTheRestStillLoads(string text, string report, string field)
    {
        using var content = new TestContent().Write("tuning/game_stats.json", text);
        using var engine = new TestEngine(contentRoot: content.Root);

        var stats = TuningLoader.Load<GameStats>("game_stats");

        // Exactly one error is allowed, so a single fault must not set off a chain of further
        // reports.
        var line = Assert.Single(engine.Context.Log.Tail, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Tuning: " + report, line.Message);
        Assert.EndsWith("- check setup!", line.Message);
        Assert.Contains(field, line.Message);
        Assert.Equal(0f, stats.RunSpeed); // the bad or misspelt field keeps its default
        Assert.Empty(stats.GapBetweenSheep);
        // No row sets this field, so 100 is the value a new GameStats starts with, and it shows
        // that the defaults survive a damaged file.
        Assert.Equal(100f, stats.DefaultCameraTrackOffsetX);
        if (field != "") Assert.Equal(2f, stats.BoostSpeed); // the good field next to it is read
    }

    [Fact]
    public void MissingFile_IsReported_AndGivesANewRecord()
    {
        // Removes the file from the test's own content root before the engine is started on it.
        using var content = new TestContent().Delete("tuning/game_stats.json");
        using var engine = new TestEngine(contentRoot: content.Root);

        var stats = TuningLoader.Load<GameStats>("game_stats");

        Assert.True(engine.Log.Contains("Tuning: tuning/game_stats.json is missing; using the new-record defaults - check setup!", LogLevel.Error));
        Assert.Equal(100f, stats.DefaultCameraTrackOffsetX);
    }

    [Fact]
    public void SheepSetupNamingAMissingFile_IsReported_AndStillGivesASetup()
    {
        using var engine = new TestEngine();
        var refs = TuningLoader.Parse<GameRefs>("""{ "m_FlockSheepSetup": ["sheep_nobody"] }""", "tuning/game_refs.json");

        // The unreadable entry keeps its place in the list as a new setup rather than null or a
        // gap, so the flock's size is still that of the list.
        Assert.Equal(1, refs.NumNPCs);
        Assert.NotNull(refs.FlockSheepSetup[0]);
        Assert.True(engine.Log.Contains("Tuning: tuning/sheep_nobody.json is missing", LogLevel.Error));
    }
}
