/*
 * Exercises the achievement record through a real engine and real files. A test launches an engine
 * on its own temporary data folder, reports progress through GameServices.Current, and checks the
 * remembered progress, the JSON file, the log or the drawn texts. Disposing one engine and
 * launching another on the same folder stands for a restart, so state passes between launches only
 * through the files. Tests of damaged records write the file before the first launch.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Platform;

public sealed class GameServicesTests : IDisposable
{
    // one data folder shared by the "runs" of a test, like a player's machine across launches
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "flockdash-achievements-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Tests seed, read and back-date this file directly, so the path has to match the place where
    /// the services keep their record.
    /// </summary>
    private string RecordFile => Path.Combine(_dataDir, "gameservices", "achievements.json");

    private TestEngine Launch() => new(dataDir: _dataDir);

    public void Dispose()
    {
        // A test whose engine never created the folder still passes; any other failure to delete
        // surfaces as a test error.
        try { Directory.Delete(_dataDir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void Progress_SurvivesARestart()
    {
        // The block disposes the first engine before the second starts, so the values checked
        // below can only come from disk.
        using (Launch())
        {
            GameServices.Current.ReportProgress("firstGame", 100);
            GameServices.Current.ReportProgress("distance1000", 42.5);
        }

        using (Launch())
        {
            var services = GameServices.Current;
            Assert.True(services.IsCompleted("firstGame"));
            Assert.Equal(42.5, services.ProgressOf("distance1000"));
            Assert.False(services.IsCompleted("distance1000"));
            Assert.Equal(0, services.ProgressOf("firstBoost"));
            // firstGame was reported first but is listed second, so the list is ordered by
            // identifier, not by report. firstBoost reads as 0 above and asking for it adds no
            // entry.
            Assert.Equal(new[] { "distance1000", "firstGame" }, services.Achievements().Select(a => a.Id));
        }
    }

    [Fact]
    public void Progress_OnlyGoesUp_AndARepeatedReportWritesNothing()
    {
        using var engine = Launch();
        var services = GameServices.Current;
        services.ReportProgress("distance2000", 60);
        var written = File.ReadAllText(RecordFile);
        // The old date is a marker: a rewrite with identical content would pass the text
        // comparison but would move the time to the present.
        File.SetLastWriteTimeUtc(RecordFile, new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));

        for (int frame = 0; frame < 100; frame++) services.ReportProgress("distance2000", 60);
        services.ReportProgress("distance2000", 30);

        Assert.Equal(60, services.ProgressOf("distance2000"));
        Assert.Equal(written, File.ReadAllText(RecordFile));
        Assert.Equal(2000, File.GetLastWriteTimeUtc(RecordFile).Year);
    }

    /// <summary>
    /// Values are pulled to the nearest end of 0 to 100 and still count as accepted, so the
    /// callback gets true. Infinity has a nearest end and becomes 100, unlike NaN, which the next
    /// test expects to be refused.
    /// </summary>
    [Theory]
    [InlineData(150.0, 100.0)]
    [InlineData(-5.0, 0.0)]
    [InlineData(double.PositiveInfinity, 100.0)]
    public void ProgressOutsideTheRange_IsClamped(double reported, double kept)
    {
        using var engine = Launch();
        // Null means the callback has not run, which fails the assertion as well. No frame is
        // stepped in between, so the answer must arrive during the call itself.
        bool? result = null;

        GameServices.Current.ReportProgress("newHighscoreX5", reported, ok => result = ok);

        Assert.True(result);
        Assert.Equal(kept, GameServices.Current.ProgressOf("newHighscoreX5"));
    }

    [Theory]
    [InlineData("", 100.0)]
    [InlineData(null, 100.0)]
    [InlineData("firstShare", double.NaN)]
    public void AReportWithoutIdentifierOrNumber_IsRefused(string? id, double percent)
    {
        using var engine = Launch();
        bool? result = null;

        GameServices.Current.ReportProgress(id, percent, ok => result = ok);

        Assert.False(result);
        // A refused report must not leave an entry behind, not even one with zero progress.
        Assert.Empty(GameServices.Current.Achievements());
        Assert.True(engine.Log.Contains("refused the achievement report", LogLevel.Warning));
    }

    [Fact]
    public void ADamagedRecord_IsKeptAside_AndANewOneIsStarted()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(RecordFile)!);
        // The JSON breaks off inside the object, as after an interrupted write, so nothing can be
        // read from it and even firstGame is lost.
        File.WriteAllText(RecordFile, "{ \"achievements\": { \"firstGame\": 10");

        using (var engine = Launch())
        {
            Assert.Empty(GameServices.Current.Achievements());
            Assert.True(engine.Log.Contains("is damaged", LogLevel.Warning));
            // Reporting after the damage was found writes a new record; the checks below show that
            // this leaves the set-aside copy unchanged.
            GameServices.Current.ReportProgress("firstBoost", 100);
        }

        Assert.Equal("{ \"achievements\": { \"firstGame\": 10", File.ReadAllText(RecordFile + ".damaged"));
        using (Launch())
        {
            Assert.True(GameServices.Current.IsCompleted("firstBoost"));
            Assert.Equal(0, GameServices.Current.ProgressOf("firstGame"));
        }
    }

    [Fact]
    public void ARecordWithABadEntry_KeepsTheGoodEntries_AndTheOriginalAside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(RecordFile)!);
        // This is well-formed JSON in which just one value has the wrong type, so entries are
        // judged one by one: firstGame keeps its 100 and boost1000 falls back to 0.
        const string original = """{ "achievements": { "firstGame": 100, "boost1000": "lots" } }""";
        File.WriteAllText(RecordFile, original);

        using (Launch())
        {
            Assert.True(GameServices.Current.IsCompleted("firstGame"));
            Assert.Equal(0, GameServices.Current.ProgressOf("boost1000"));
        }

        Assert.Equal(original, File.ReadAllText(RecordFile + ".damaged"));
        using (var engine = Launch())
        {
            Assert.True(GameServices.Current.IsCompleted("firstGame"));
            // No progress was reported in the first launch, so loading alone must have replaced
            // the bad record with a clean one; otherwise this launch would warn again.
            Assert.False(engine.Log.Contains("is damaged"));
        }
    }

    [Fact]
    public void ASecondDamagedRecord_DoesNotOverwriteTheFirstOneKeptAside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(RecordFile)!);
        File.WriteAllText(RecordFile + ".damaged", "first");
        File.WriteAllText(RecordFile, "second");

        // Nothing is reported or queried here: launching and reading Current must be enough to
        // load the record and move it aside.
        using (Launch()) _ = GameServices.Current;

        Assert.Equal("first", File.ReadAllText(RecordFile + ".damaged"));
        // With the plain name taken, the copy gets a numbered suffix, so the older evidence
        // survives.
        Assert.Equal("second", File.ReadAllText(RecordFile + ".damaged.1"));
    }

    [Fact]
    public void ShowAchievementsScreen_AsksTheUi_AndShowsNothingOfItsOwn()
    {
        using var engine = Launch();
        var services = GameServices.Current;

        int shown = 0;
        // Having a subscriber is what hands the screen to the game: the event fires once, the
        // built-in screen stays closed and the draw list stays empty.
        services.AchievementsScreenRequested += () => shown++;
        services.ShowAchievementsScreen();
        engine.Step();
        Assert.Equal(1, shown);
        Assert.False(services.IsAchievementsScreenOpen);
        Assert.Equal(0, engine.Context.GetService<ImmediateGui>().DrawList.Count);
    }

    /// <summary>
    /// Returns the texts in draw order, so comparing the array checks the layout order too. Step
    /// the engine first, since the list is filled by running a frame.
    /// </summary>
    private static string[] GuiTexts(TestEngine engine)
    {
        var list = engine.Context.GetService<ImmediateGui>().DrawList;
        var texts = new List<string>();
        foreach (var c in list.Commands) if (c.Kind == UIDrawKind.Text) texts.Add(c.Text!);
        return texts.ToArray();
    }

    [Fact]
    public void WithoutTheGamesOwnScreen_TheServicesListTheAchievements_UntilClosed()
    {
        using var engine = Launch();
        var services = GameServices.Current;
        // Nobody subscribes to the event here, so the services fall back to drawing their own
        // list.
        services.ShowAchievementsScreen();
        engine.Step();
        Assert.True(services.IsAchievementsScreenOpen);
        Assert.Equal(new[] { "Achievements", "No achievements yet", "Close" }, GuiTexts(engine));

        services.ReportProgress("firstGame", 100);
        services.ReportProgress("distance1000", 42.4);
        engine.Step();
        // The open screen picks up new reports on the next frame. An unfinished entry shows a
        // whole percentage, 42.4 as 42%, and one at 100 shows as done.
        Assert.Equal(new[] { "Achievements", "distance1000: 42%", "firstGame: done", "Close" }, GuiTexts(engine));

        // a click on Close, as the host delivers it: screen pixels with y up
        var close = services.AchievementsScreenCloseButton!.Value.FlipY(engine.Context.Screen.HeightPx).Center;
        // Press and release are given separate frames, so the button sees the pointer go down and
        // then come up over it.
        engine.Context.Input.PointerDown(0, close);
        engine.Step();
        engine.Context.Input.PointerUp(0, close);
        engine.Step();
        Assert.False(services.IsAchievementsScreenOpen);
        // The frame that handled the release may already have drawn the screen, so one more frame
        // is run before expecting no text.
        engine.Step();
        Assert.Empty(GuiTexts(engine));
        // The screen was open for several frames, yet the message is logged once, on opening, not
        // per frame.
        Assert.Single(engine.Log.Tail, l => l.Message.StartsWith("GameServices: showing the achievements screen", StringComparison.Ordinal));
    }
}
