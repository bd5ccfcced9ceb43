/*
 * Checks how SoundBank.Parse turns JSON text into items and what it does with bad input. One bad
 * entry costs only that entry, while text that is no bank at all gives an empty bank and an error.
 * Both are reported through the log passed in and not by an exception, so the tests read the bank
 * and the log side by side. The last two tests look at the bank the game loads and at a content
 * folder without one.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Puts the entry under test between two good ones. The one before shows that nothing is lost,
    /// the one after that parsing went on. With two dollar signs single braces are plain JSON and
    /// only the doubled ones insert the argument.
    /// </summary>
    private static string BankWith(string middleEntry) => $$"""
        { "items": [
          { "name": "SFX_Before", "category": "SFX", "synth": { "duration": 0.1, "wave": "sine", "freq": 300 } },
          {{middleEntry}},
          { "name": "HUD_After", "category": "HUD", "synth": { "duration": 0.1, "wave": "triangle", "freq": 500 } }
        ] }
        """;

    /// <summary>
    /// Each case pairs a bad entry with a piece of the expected reason. \"Exactly one of\" is tried
    /// with neither synth nor music and with both. In the length case a beat at tempo 60 lasts 1 s,
    /// so each note of 64 beats would fit but the three together make 192 s, over the limit of 120.
    /// </summary>
    [Theory]
    [InlineData("""{ "category": "SFX", "synth": { "duration": 0.1 } }""", "no \"name\"")]
    [InlineData("""{ "name": "SFX_Bad", "synth": { "duration": 0.1, "wave": "buzzsaw" } }""", "unknown wave")]
    [InlineData("""{ "name": "SFX_Bad", "synth": { "duration": 0.1, "freq": 15000 } }""", "\"freq\"")]
    [InlineData("""{ "name": "SFX_Bad", "synth": { "wave": "sine" } }""", "\"duration\"")]
    [InlineData("""{ "name": "SFX_Bad", "synth": { "duration": "short" } }""", "must be a number")]
    [InlineData("""{ "name": "SFX_Bad", "volume": 3, "synth": { "duration": 0.1 } }""", "\"volume\"")]
    [InlineData("""{ "name": "SFX_Bad" }""", "exactly one of")]
    [InlineData("""{ "name": "SFX_Bad", "synth": { "duration": 0.1 }, "music": { "parts": [] } }""", "exactly one of")]
    [InlineData("""{ "name": "SFX_Bad", "synth": { "duration": 0.1, "layers": [] } }""", "\"layers\"")]
    [InlineData("""{ "name": "Music_Bad", "music": { "parts": [ { "notes": "C4 H4 E4" } ] } }""", "\"H4\"")]
    [InlineData("""{ "name": "Music_Bad", "music": { "parts": [ { "notes": "C4:zero" } ] } }""", "beat count")]
    [InlineData("""{ "name": "Music_Bad", "music": { "tempo": 60, "parts": [ { "notes": "C4:64 C4:64 C4:64" } ] } }""", "at most 120 s")]
    [InlineData("""{ "name": "SFX_Bad", "loop": "yes", "synth": { "duration": 0.1 } }""", "true or false")]
    [InlineData("""42""", "must be an object")]
    public void AMalformedEntry_IsLoggedAndSkipped_AndTheRestLoads(string entry, string reason)
    {
        using var engine = new TestEngine();

        var bank = SoundBank.Parse(BankWith(entry), engine.Log, "test bank");

        Assert.Equal(new[] { "SFX_Before", "HUD_After" }, bank.Items.Select(i => i.Name));
        // Entries are counted from 1 in the message, so the middle one is entry 2.
        var line = Assert.Single(engine.Log.Tail, e => e.Message.Contains("sound bank entry 2"));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(reason, line.Message);
        Assert.Contains("check setup!", line.Message);
    }

    [Fact]
    public void TheSameBadBank_IsReportedInEveryContextThatLoadsIt()
    {
        var text = BankWith("""{ "name": "SFX_Twice", "synth": { "duration": -1 } }""");
        // Both runs share one process. If the record of what was already logged outlived its
        // engine, the second run would find no warning.
        for (int run = 0; run < 2; run++)
        {
            using var engine = new TestEngine();
            var bank = SoundBank.Parse(text, engine.Log);
            Assert.Equal(2, bank.Count);
            Assert.True(engine.Log.Contains("\"SFX_Twice\"", LogLevel.Warning), $"run {run}");
        }
    }

    [Fact]
    public void AnUnknownCategory_FallsBackToSfx_WithAWarning()
    {
        using var engine = new TestEngine();

        var bank = SoundBank.Parse(BankWith("""{ "name": "GUI_Odd", "category": "Menu", "synth": { "duration": 0.1 } }"""), engine.Log);

        // A wrong category is mended and not refused: the entry stays in the bank.
        Assert.True(bank.TryGet("GUI_Odd", out var item));
        Assert.Equal("SFX", item.Category);
        Assert.True(engine.Log.Contains("unknown category \"Menu\"", LogLevel.Warning));
    }

    [Fact]
    public void ADuplicateName_KeepsTheFirstEntry()
    {
        using var engine = new TestEngine();

        // The repeated name asks for HUD, so finding SFX below proves that the first entry was
        // kept and not overwritten.
        var bank = SoundBank.Parse(BankWith("""{ "name": "SFX_Before", "category": "HUD", "synth": { "duration": 0.3 } }"""), engine.Log);

        Assert.Equal(2, bank.Count);
        Assert.True(bank.TryGet("SFX_Before", out var item));
        Assert.Equal("SFX", item.Category);
        Assert.True(engine.Log.Contains("already used", LogLevel.Warning));
    }

    /// <summary>
    /// Three ways to be unusable: not JSON, an array at the top, and an object without \"items\".
    /// These are logged as errors, naming the source, where a single bad entry is only a warning.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("""[ { "name": "SFX_A", "synth": { "duration": 0.1 } } ]""")]
    [InlineData("""{ "sounds": [] }""")]
    public void AnUnusableFile_GivesAnEmptyBank_AndSaysSo(string text)
    {
        using var engine = new TestEngine();

        var bank = SoundBank.Parse(text, engine.Log, "content/audio/bank.json");

        Assert.Equal(0, bank.Count);
        Assert.True(engine.Log.Contains("content/audio/bank.json", LogLevel.Error));
    }

    [Fact]
    public void AnUnsupportedSampleRate_FallsBackTo22050()
    {
        using var engine = new TestEngine();

        var bank = SoundBank.Parse("""{ "sampleRate": 8000, "items": [ { "name": "SFX_A", "synth": { "duration": 0.5 } } ] }""", engine.Log);

        Assert.Equal(22050, bank.SampleRate);
        // The clip is made at the fallback rate: 0.5 s * 22050 = 11025 samples.
        Assert.Equal(11025, bank.Items[0].Clip.SampleCount);
        Assert.True(engine.Log.Contains("sampleRate", LogLevel.Warning));
    }

    [Fact]
    public void TheShippedBank_LoadsWithoutAComplaint_AndIsGentle()
    {
        using var engine = new TestEngine();
        int warnings = engine.Log.WarningCount, errors = engine.Log.ErrorCount;

        var bank = AudioManager.Current.Bank;

        Assert.Equal(warnings, engine.Log.WarningCount);
        Assert.Equal(errors, engine.Log.ErrorCount);
        Assert.True(bank.Contains("HUD_ButtonPress"));
        Assert.True(bank.TryGet("Music_InGame", out var music));
        Assert.True(music.Loop);
        Assert.Equal("Music", music.Category);
        foreach (var item in bank.Items)
        {
            Assert.InRange(item.Volume, 0f, 1f);
            // Music and looping items may be longer; the limit is for sounds that play once.
            if (item.Category != "Music" && !item.Loop)
                Assert.True(item.Clip.DurationSeconds <= 1.5f, $"{item.Name} lasts {item.Clip.DurationSeconds} s; effects stay short");
            int peak = 0;
            // Widened to int before Abs, because the positive of -32768 does not fit in 16 bits.
            for (int i = 0; i < item.Clip.SampleCount; i++) peak = Math.Max(peak, Math.Abs((int)item.Clip.Sample(i)));
            // The ceiling is a share of full scale, 32767; the extra 1 allows for rounding to
            // whole sample values.
            Assert.True(peak <= SoundSynth.PeakCeiling * 32767 + 1, $"{item.Name} peaks at {peak}");
        }
    }

    [Fact]
    public void AMissingBankFile_LeavesTheGameSilentButRunning()
    {
        // The folder exists but is empty, and its random name keeps runs from meeting each other's
        // files.
        var content = Path.Combine(Path.GetTempPath(), "flockdash-nobank-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        try
        {
            // Builds the context directly so that ContentRoot can point at the empty folder. Its
            // using ends with the try block, so the context is disposed before the finally deletes
            // the folder under it.
            using var ctx = new EngineContext(new EngineOptions
            {
                DataDir = Path.Combine(content, "data"), Seed = 1, LogToConsole = false, LogToFile = false, ContentRoot = content,
            });

            var h = AudioManager.Current.Play("HUD_ButtonPress");

            Assert.False(h.IsValid);
            Assert.True(ctx.Log.Contains("no sound bank", LogLevel.Warning));
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}
