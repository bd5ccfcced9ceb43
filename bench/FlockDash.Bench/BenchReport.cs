using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace FlockDash.Bench;

/// <summary>A pool's size and the most of it that was out on the road at once.</summary>
public sealed record PoolUse(int Size, int HighWater);

/// <summary>
/// What one benchmark run measured. Times are of the engine's whole frame (update, physics,
/// routines, late update, end of frame; no drawing) over the frames after the warm-up; bytes and
/// objects of steady running are from frames that began and ended in the Running state after it.
/// </summary>
public sealed class BenchReport
{
    public const double FrameBudgetMs = 1000.0 / 60.0;

    public int Seed { get; init; }
    public string Skill { get; init; } = "";
    public int Frames { get; init; }
    public double SimulatedSeconds { get; init; }
    public double WallSeconds { get; init; }

    /// <summary>Frames before the measured window: boot, the first start sequence and the warm-up.</summary>
    public int WarmupFrames { get; init; }
    public int MeasuredFrames { get; init; }
    public int SteadyFrames { get; init; }

    public double MedianFrameMs { get; init; }
    public double P99FrameMs { get; init; }
    public double MaxFrameMs { get; init; }
    public double MedianFrameBudgetPercent => Percent(MedianFrameMs);
    public double P99FrameBudgetPercent => Percent(P99FrameMs);
    public double MaxFrameBudgetPercent => Percent(MaxFrameMs);

    /// <summary>Where the slowest measured frame fell: frame number and game state.</summary>
    public int MaxFrameAt { get; init; }
    public string MaxFrameState { get; init; } = "";

    /// <summary>The five slowest measured frames: when, how long, in what state, bytes and objects created.</summary>
    public List<string> SlowestFrames { get; init; } = new();

    /// <summary>The slowest frame of the warm-up (code being compiled on first use shows here).</summary>
    public double WarmupMaxFrameMs { get; init; }

    /// <summary>Methods of the game and engine compiled before the game boots, and how long that took.</summary>
    public int CodeWarmUpMethods { get; init; }

    public double CodeWarmUpMs { get; init; }

    /// <summary>Bytes allocated per frame in steady running (averaged over the steady frames).</summary>
    public double BytesPerFrame { get; init; }
    public int SteadyFramesAllocating { get; init; }
    public long MaxSteadyFrameBytes { get; init; }

    /// <summary>Bytes per frame over the whole measured window, run ends and restarts included.</summary>
    public double MeasuredBytesPerFrame { get; init; }
    public long TotalBytesAllocated { get; init; }

    /// <summary>Collections during the measured window (the benchmark's own heap readings left out).</summary>
    public int Gen0 { get; init; }
    public int Gen1 { get; init; }
    public int Gen2 { get; init; }

    public long ObjectsAtStartup { get; init; }
    public long ObjectsCreatedAfterStart { get; init; }
    public long ObjectsDestroyedAfterStart { get; init; }
    public long ObjectsCreatedInSteadyFrames { get; init; }

    /// <summary>Scene objects created after start-up, by name, most first.</summary>
    public Dictionary<string, int> CreatedByName { get; init; } = new();

    /// <summary>Scene objects created in steady frames, by name, most first.</summary>
    public Dictionary<string, int> CreatedInSteadyFramesByName { get; init; } = new();

    public Dictionary<string, PoolUse> Pools { get; init; } = new();

    /// <summary>Warnings that a pool had nothing left to hand out.</summary>
    public int PoolExhausted { get; init; }

    public int Warnings { get; init; }
    public int Errors { get; init; }

    /// <summary>Distinct error lines of the log with how often each came.</summary>
    public Dictionary<string, int> ErrorLines { get; init; } = new();

    /// <summary>Distinct warning lines of the log with how often each came.</summary>
    public Dictionary<string, int> WarningLines { get; init; } = new();

    /// <summary>Managed heap after a full collection at the end of the warm-up and at the end.</summary>
    public long HeapStartBytes { get; init; }
    public long HeapEndBytes { get; init; }
    public long HeapGrowthBytes => HeapEndBytes - HeapStartBytes;

    /// <summary>Metres run over all runs, the ended ones and the one under way.</summary>
    public double Distance { get; init; }
    public double BestDistance { get; init; }
    public List<double> RunDistances { get; init; } = new();
    public int Runs { get; init; }
    public int SheepLost { get; init; }
    public int SheepGivenBack { get; init; }
    public int Hits { get; init; }
    public int Grabs { get; init; }
    public int Boosts { get; init; }
    public int MiniGames { get; init; }
    public int StateChanges { get; init; }

    /// <summary>Runs left because the lead stood still for good: the road held the flock up.</summary>
    public int Stalls { get; init; }
    public int FramesRunning { get; init; }
    public string FinalState { get; init; } = "";

    /// <summary>The bot's moves, by kind.</summary>
    public Dictionary<string, int> BotMoves { get; init; } = new();

    /// <summary>Types allocated after the warm-up, from the runtime's allocation samples (--alloc-types).</summary>
    public Dictionary<string, long>? AllocatedTypes { get; init; }

    /// <summary>Where the slowest measured frames' time went, by type and hook (--alloc-hooks).</summary>
    public List<string>? SlowestFrameHooks { get; init; }

    /// <summary>Who allocated in steady frames, by type and hook (--alloc-hooks).</summary>
    public Dictionary<string, string>? AllocatingHooks { get; init; }

    private static double Percent(double ms) => Math.Round(ms / FrameBudgetMs * 100.0, 3);

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    public string ToText()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        void Line(string label, string value) => sb.Append(label.PadRight(28)).Append(value).Append('\n');

        Line("seed / skill", $"{Seed} / {Skill}");
        Line("frames", string.Format(c, "{0} ({1:0.0} s simulated, {2:0.0} s wall; {3} warm-up, {4} measured, {5} steady)",
            Frames, SimulatedSeconds, WallSeconds, WarmupFrames, MeasuredFrames, SteadyFrames));
        Line("frame time median", string.Format(c, "{0:0.000} ms  ({1:0.00} % of 16.7 ms)", MedianFrameMs, MedianFrameBudgetPercent));
        Line("frame time p99", string.Format(c, "{0:0.000} ms  ({1:0.00} %)", P99FrameMs, P99FrameBudgetPercent));
        Line("frame time max", string.Format(c, "{0:0.000} ms  ({1:0.00} %) at frame {2}, {3}", MaxFrameMs, MaxFrameBudgetPercent, MaxFrameAt, MaxFrameState));
        foreach (var f in SlowestFrames) Line("  slow", f);
        Line("warm-up max frame", string.Format(c, "{0:0.000} ms", WarmupMaxFrameMs));
        Line("code compiled up front", string.Format(c, "{0} methods in {1:0} ms, before the game boots", CodeWarmUpMethods, CodeWarmUpMs));
        Line("bytes per frame (steady)", string.Format(c, "{0:0.0}  ({1} of {2} steady frames allocate, most {3} B)", BytesPerFrame, SteadyFramesAllocating, SteadyFrames, MaxSteadyFrameBytes));
        Line("bytes per frame (measured)", string.Format(c, "{0:0.0}  ({1} B in all)", MeasuredBytesPerFrame, TotalBytesAllocated));
        Line("GC collections", $"gen0 {Gen0}, gen1 {Gen1}, gen2 {Gen2}");
        Line("managed heap", string.Format(c, "{0:0.000} MB after warm-up, {1:0.000} MB at end ({2:+0.000;-0.000;0} MB)",
            HeapStartBytes / 1048576.0, HeapEndBytes / 1048576.0, HeapGrowthBytes / 1048576.0));
        Line("scene objects", $"{ObjectsAtStartup} at start-up; after it {ObjectsCreatedAfterStart} created, {ObjectsDestroyedAfterStart} destroyed; {ObjectsCreatedInSteadyFrames} created in steady frames");
        if (CreatedByName.Count > 0) Line("  created after start-up", Join(CreatedByName));
        if (CreatedInSteadyFramesByName.Count > 0) Line("  created in steady frames", Join(CreatedInSteadyFramesByName));
        if (Pools.Count > 0)
        {
            var pools = new List<string>();
            foreach (var kv in Pools) pools.Add($"{kv.Key} {kv.Value.HighWater}/{kv.Value.Size}");
            Line("pool high-water marks", string.Join(", ", pools));
        }
        Line("pool exhausted", PoolExhausted.ToString(c));
        Line("log", $"{Errors} errors, {Warnings} warnings");
        foreach (var kv in ErrorLines) Line("  error", $"{kv.Value} x {kv.Key}");
        foreach (var kv in WarningLines) Line("  warning", $"{kv.Value} x {kv.Key}");
        Line("runs", $"{Runs} (final state {FinalState}; {Stalls} left stalled)");
        Line("distance", string.Format(c, "{0:0.0} m in all, best {1:0.0} m", Distance, BestDistance));
        if (RunDistances.Count > 0)
        {
            var shown = RunDistances.Count > 20 ? RunDistances.GetRange(0, 20) : RunDistances;
            Line("  per run", string.Join(" ", shown.ConvertAll(d => d.ToString("0", c))) + (RunDistances.Count > 20 ? " ..." : ""));
        }
        Line("sheep", $"{SheepLost} lost, {SheepGivenBack} given back; {Hits} hits, {Grabs} grabs");
        Line("boosts / mini-games", $"{Boosts} / {MiniGames}");
        Line("state changes", $"{StateChanges} ({FramesRunning} frames running)");
        if (BotMoves.Count > 0) Line("bot moves", Join(BotMoves));
        if (AllocatedTypes != null)
        {
            Line("allocated after warm-up", AllocatedTypes.Count == 0 ? "nothing sampled" : "(sampled, about every 100 KB)");
            foreach (var kv in AllocatedTypes) Line("", $"{kv.Value,10} B  {kv.Key}");
        }
        if (SlowestFrameHooks != null) foreach (var f in SlowestFrameHooks) Line("slow frame by hook", f);
        if (AllocatingHooks != null)
        {
            Line("allocating in steady frames", AllocatingHooks.Count == 0 ? "nothing" : "");
            foreach (var kv in AllocatingHooks) Line("", $"{kv.Key}: {kv.Value}");
        }
        return sb.ToString();
    }

    private static string Join<T>(Dictionary<string, T> counts)
    {
        var parts = new List<string>();
        foreach (var kv in counts) parts.Add($"{kv.Key} {kv.Value}");
        return string.Join(", ", parts);
    }
}
