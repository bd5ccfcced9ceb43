/*
 * Checks the benchmark at both ends: the report of a short real run, read back as JSON and as
 * text, and the reading of the command line. The run gets its options directly, so it does not
 * depend on BenchOptions.Parse. The key and label lists fix the names used in the report, so
 * renaming one there means changing it here.
 */
using System.Text.Json;
using FlockDash.Bench;
using FlockDash.Game.Autoplay;

namespace FlockDash.Game.Tests.Autoplay;

public class BenchReportTests
{
    /// <summary>
    /// Only the presence of these top-level keys is tested; an extra key in the report does not
    /// fail.
    /// </summary>
    private static readonly string[] RequiredKeys =
    {
        "frames", "simulatedSeconds", "medianFrameMs", "p99FrameMs", "maxFrameMs",
        "medianFrameBudgetPercent", "p99FrameBudgetPercent", "maxFrameBudgetPercent",
        "bytesPerFrame", "gen0", "gen1", "gen2", "objectsCreatedAfterStart", "pools", "poolExhausted",
        "errors", "warnings", "heapStartBytes", "heapEndBytes",
        "distance", "runs", "sheepLost", "hits", "grabs", "boosts", "miniGames", "stateChanges",
    };

    [Fact]
    public void AShortBenchmark_ReportsEveryField_AsJsonAndAsText()
    {
        var report = BenchRunner.Run(new BenchOptions { Frames = 1500, WarmupFrames = 120, Seed = 1, Skill = AutoplaySkill.Good });

        // The elements read below belong to this document and cannot be used once it is disposed,
        // so it stays open to the end of the method.
        using var json = JsonDocument.Parse(report.ToJson());
        var root = json.RootElement;
        foreach (var key in RequiredKeys) Assert.True(root.TryGetProperty(key, out _), $"the JSON report has no \"{key}\"");
        Assert.Equal(1500, root.GetProperty("frames").GetInt32());
        // 1500 frames at 60 a second.
        Assert.Equal(25.0, root.GetProperty("simulatedSeconds").GetDouble(), 3);
        Assert.True(root.GetProperty("runs").GetInt32() >= 1, "the bot started a run");
        Assert.True(root.GetProperty("distance").GetDouble() > 10, "the flock ran");
        double median = root.GetProperty("medianFrameMs").GetDouble();
        // Timings differ from machine to machine, so only their order is checked.
        Assert.True(median > 0 && median <= root.GetProperty("p99FrameMs").GetDouble() && root.GetProperty("p99FrameMs").GetDouble() <= root.GetProperty("maxFrameMs").GetDouble(),
            "median, 99th percentile and worst frame are in order");
        // The frame count includes the warm-up: with 120 warm-up frames, 1380 are measured.
        Assert.True(report.MeasuredFrames > 0 && report.MeasuredFrames + report.WarmupFrames == 1500, "every frame is warm-up or measured");
        Assert.True(root.GetProperty("pools").GetProperty("obstacles").GetProperty("size").GetInt32() > 0, "the road's pools are watched");
        Assert.True(report.HeapStartBytes > 0 && report.HeapEndBytes > 0, "the heap was read after the warm-up and at the end");

        var text = report.ToText();
        foreach (var label in new[] { "frame time median", "frame time p99", "frame time max", "bytes per frame (steady)", "GC collections", "managed heap",
                     "scene objects", "pool high-water marks", "pool exhausted", "log", "runs", "distance", "sheep", "boosts / mini-games", "state changes" })
            Assert.Contains(label, text);
    }

    /// <summary>
    /// Options left out keep their defaults, seed 1 and the good skill among them, and the skill
    /// name is read in any case. In the rows with an error, the values before it are not compared.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "216000", "--seed", "7", "--skill", "child", "--json" }, 216000, 7, AutoplaySkill.Child, true, null)]
    [InlineData(new[] { "--skill", "PERFECT" }, BenchOptions.DefaultFrames, 1, AutoplaySkill.Perfect, false, null)]
    [InlineData(new[] { "--frames", "0" }, 0, 1, AutoplaySkill.Good, false, "--frames wants a positive whole number")]
    [InlineData(new[] { "--skill", "expert" }, BenchOptions.DefaultFrames, 1, AutoplaySkill.Good, false, "--skill is perfect, good or child")]
    [InlineData(new[] { "--seed" }, BenchOptions.DefaultFrames, 1, AutoplaySkill.Good, false, "--seed needs a value")]
    public void TheCommandLine_IsReadOrRefusedWithAReason(string[] args, int frames, int seed, AutoplaySkill skill, bool json, string? error)
    {
        var o = BenchOptions.Parse(args);
        if (error != null)
        {
            Assert.NotNull(o.Error);
            // Only the start of the message is fixed, so more detail may follow it.
            Assert.StartsWith(error, o.Error);
            return;
        }
        Assert.Null(o.Error);
        Assert.Equal((frames, seed, skill, json), (o.Frames, o.Seed, o.Skill, o.Json));
    }
}
