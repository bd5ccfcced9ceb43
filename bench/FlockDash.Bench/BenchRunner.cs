/*
 * Plays a fixed number of frames and turns what they cost into a BenchReport. Run has three
 * stages: it sets up the game, its watches and one array slot per frame; it loops, reading
 * counters close around each game step and passing from warm-up to measuring; then it sums up,
 * sorts the measured times and fills the report. GcCounts is started when the warm-up ends and
 * stopped after the last heap reading, so that its own collections can be subtracted. Percentile
 * needs sorted times, so whatever depends on frame order is worked out before the sort.
 */
using System.Diagnostics;
using FlockDash.Game.Autoplay;
using FlockDash.Engine;
using FlockDash.Game.Core;

namespace FlockDash.Bench;

/// <summary>
/// Boots the game headless, lets the bot play the frames at the fixed step and measures every
/// frame: wall time with the high-resolution timer and bytes allocated on this thread. All the
/// measuring is allocation-free per frame and sits outside the game.
/// </summary>
public static class BenchRunner
{
    private const int MaxNamesShown = 20;

    public static BenchReport Run(BenchOptions o)
    {
        // Taken before the code warm-up and the boot, so WallSeconds covers both as well as the
        // frames.
        long wallStart = Stopwatch.GetTimestamp();
        // as the desktop host does in the background at launch, so no frame pays for a first call
        var warm = CodeWarmUp.Run(typeof(GameManager).Assembly, typeof(EngineContext).Assembly);
        using var game = new HeadlessGame(new HeadlessGameOptions { Seed = o.Seed, Skill = o.Skill, ContentRoot = o.ContentRoot });
        var log = new LogWatch(game.Context.Log);
        var objects = new ObjectWatch(game.Context.Scene);
        var pools = new PoolWatch(game.Context);
        var tally = game.Tally;
        // Trace text goes to the error stream, apart from standard output.
        if (o.Trace && game.Bot != null) game.Bot.Trace = Console.Error.WriteLine;
        AllocationSampler? sampler = o.AllocationTypes ? new AllocationSampler() : null;
        AllocationProbe? probe = null;

        int n = o.Frames;
        // Allocated before the loop so that recording a frame only fills slots. The arrays are
        // alive at both heap readings and so cancel out of the heap growth.
        var ticks = new long[n];
        var steady = new bool[n];
        var frameBytes = new long[n];
        var frameObjects = new int[n];
        var frameCollections = new int[n];
        var states = new EGameState[n];
        long objectsAtStart = game.Context.Scene.ObjectsCreated;
        long destroyedAtStart = game.Context.Scene.ObjectsDestroyed;

        // Counts down only on frames that end with a run already begun. With 600 and the first run
        // seen at index 200, it reaches 0 at index 799; measureFrom becomes 801 and 801 frames are
        // reported as warm-up.
        int warmupLeft = o.WarmupFrames;
        // Index of the first measured frame; n means the warm-up is still going. If it never ends,
        // no frame is measured and the window's figures stay zero.
        int measureFrom = n;
        var gc = new GcCounts();
        long heapStart = 0;
        long steadyBytes = 0, measuredBytes = 0, maxSteadyBytes = 0;
        int steadyCount = 0, steadyAllocating = 0;

        for (int i = 0; i < n; i++)
        {
            bool measuring = i >= measureFrom;
            var before = tally.State;
            int lostBefore = tally.SheepLost;
            objects.BeginFrame();
            probe?.BeginFrame();
            int c0 = GC.CollectionCount(0);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            // The clock is read last before the step and first after it, so the cost of the other
            // readings stays out of the frame's time.
            long t0 = Stopwatch.GetTimestamp();
            game.Step();
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            ticks[i] = t1 - t0;
            frameBytes[i] = bytes;
            frameCollections[i] = GC.CollectionCount(0) - c0;
            var after = tally.State;
            states[i] = after;
            // The state must be Running on both sides of the step, so the frame that enters a run
            // and the one that leaves it are kept out of the steady figures.
            bool steadyFrame = measuring && before == EGameState.Running && after == EGameState.Running;
            frameObjects[i] = objects.CreatedThisFrame;
            objects.EndFrame(steadyFrame);
            probe?.EndFrame(steadyFrame);
            pools.Sample();
            // Written after the frame's readings, so this text adds to neither its time nor its
            // bytes. At 1/60 s a frame, 600 frames are 10 simulated seconds.
            if (o.Trace && i % 600 == 0)
            {
                var lead = game.Game?.Player;
                Console.Error.WriteLine($"{game.Context.Time.FrameCount} {tally.State} at {tally.CurrentDistance:0.0} m, lead at {(lead != null ? lead.Transform.Position.ToString() : "-")}, mini-game {game.Game?.MiniGame?.State}, {game.Game?.GetNumLivesLeft()} lives");
            }
            if (o.Trace && tally.SheepLost != lostBefore) Console.Error.WriteLine($"{game.Context.Time.FrameCount} LOST sheep ({tally.SheepLost} in all) at {tally.CurrentDistance:0.0} m");

            if (measuring)
            {
                measuredBytes += bytes;
                if (steadyFrame)
                {
                    steady[i] = true;
                    steadyCount++;
                    steadyBytes += bytes;
                    // Frames with 0 bytes still count in steadyCount: three steady frames of 0, 0
                    // and 300 bytes average 100 bytes, with one allocating and a maximum of 300.
                    if (bytes > 0) steadyAllocating++;
                    if (bytes > maxSteadyBytes) maxSteadyBytes = bytes;
                }
            }
            else if (measureFrom == n && tally.Runs > 0 && --warmupLeft <= 0)
            {
                // The warm-up is over. The heap reading below is a full collection, which makes the
                // runtime drop its shared array pools; the frame after it fills them again (20 KB
                // and 2-4 ms), which play never does since it never collects. So that one frame
                // still belongs to the warm-up, and from the one after it everything counts.
                measureFrom = i + 2;
                // Read before Start, which takes its baseline afterwards and clears _own, so this
                // collection does not enter the window's counts.
                heapStart = gc.HeapAfterFullCollection();
                gc.Start();
                objects.StartMeasuring();
                sampler?.Start();
                if (o.AllocationHooks)
                {
                    // Attached between two steps, after this frame's EndFrame call, so the probe's
                    // BeginFrame comes before the first hook it is told about.
                    probe = new AllocationProbe();
                    game.Context.Loop.Probe = probe;
                }
            }
        }

        game.Context.Loop.Probe = null;
        // Read before Stop, so that the collections it forces are in _own and get subtracted.
        long heapEnd = measureFrom < n ? gc.HeapAfterFullCollection() : 0;
        gc.Stop();
        sampler?.Dispose();
        log.Detach();

        // A warm-up that ends on the last frame puts measureFrom at n + 1, so the difference is
        // held at 0.
        int measured = Math.Max(0, n - measureFrom);
        var window = new double[measured];
        double tickMs = 1000.0 / Stopwatch.Frequency;
        int maxAt = -1;
        for (int i = 0; i < measured; i++)
        {
            window[i] = ticks[measureFrom + i] * tickMs;
            // Done while window is still in frame order; the strict comparison keeps the earliest
            // of equally slow frames.
            if (maxAt < 0 || window[i] > window[maxAt]) maxAt = i;
        }
        double warmupMax = 0;
        for (int i = 0; i < Math.Min(measureFrom, n); i++) warmupMax = Math.Max(warmupMax, ticks[i] * tickMs);
        var slowest = new List<string>();
        if (measured > 0)
        {
            // Orders frame indexes instead of times, so that state, bytes and objects can be
            // looked up for each. The text shows i + 1 because it counts frames from 1.
            var order = Enumerable.Range(measureFrom, measured).OrderByDescending(i => ticks[i]).Take(5);
            foreach (int i in order)
                slowest.Add($"frame {i + 1}: {ticks[i] * tickMs:0.000} ms, {states[i]}{(steady[i] ? " (steady)" : "")}, {frameBytes[i]} B, {frameObjects[i]} objects created{(frameCollections[i] > 0 ? ", a collection ran" : "")}");
        }
        // Sorts in place, so from here an index into window no longer points to a frame; maxAt is
        // only good for looking up states.
        Array.Sort(window);

        var bot = game.Bot;
        // With measureFrom 801 and maxAt 10, the slowest frame is index 811 and is reported as
        // frame 812. Averages are guarded against a count of zero and give 0 then.
        return new BenchReport
        {
            Seed = o.Seed,
            Skill = o.Skill.ToString().ToLowerInvariant(),
            Frames = n,
            SimulatedSeconds = Math.Round(n * (double)HeadlessGame.Frame, 3),
            WallSeconds = Math.Round((Stopwatch.GetTimestamp() - wallStart) / (double)Stopwatch.Frequency, 3),
            WarmupFrames = Math.Min(measureFrom, n),
            MeasuredFrames = measured,
            SteadyFrames = steadyCount,
            MedianFrameMs = Round(Percentile(window, 0.5)),
            P99FrameMs = Round(Percentile(window, 0.99)),
            MaxFrameMs = Round(measured > 0 ? window[^1] : 0),
            MaxFrameAt = maxAt >= 0 ? measureFrom + maxAt + 1 : 0,
            MaxFrameState = maxAt >= 0 ? states[measureFrom + maxAt].ToString() : "",
            WarmupMaxFrameMs = Round(warmupMax),
            CodeWarmUpMethods = warm.Prepared,
            CodeWarmUpMs = Round(warm.Milliseconds),
            SlowestFrames = slowest,
            BytesPerFrame = steadyCount > 0 ? Math.Round(steadyBytes / (double)steadyCount, 2) : 0,
            SteadyFramesAllocating = steadyAllocating,
            MaxSteadyFrameBytes = maxSteadyBytes,
            MeasuredBytesPerFrame = measured > 0 ? Math.Round(measuredBytes / (double)measured, 2) : 0,
            TotalBytesAllocated = measuredBytes,
            Gen0 = gc.Gen0,
            Gen1 = gc.Gen1,
            Gen2 = gc.Gen2,
            ObjectsAtStartup = game.ObjectsAtStart,
            ObjectsCreatedAfterStart = game.Context.Scene.ObjectsCreated - game.ObjectsAtStart,
            ObjectsDestroyedAfterStart = game.Context.Scene.ObjectsDestroyed - destroyedAtStart,
            ObjectsCreatedInSteadyFrames = objects.CreatedInSteadyFrames,
            CreatedByName = Top(objects.CreatedByName()),
            CreatedInSteadyFramesByName = Top(objects.CreatedInSteadyFramesByName()),
            Pools = pools.Uses(),
            PoolExhausted = log.PoolExhausted,
            Warnings = log.Warnings,
            Errors = log.Errors,
            ErrorLines = Top(log.ErrorLines),
            WarningLines = Top(log.WarningLines),
            HeapStartBytes = heapStart,
            HeapEndBytes = heapEnd,
            Distance = Math.Round(tally.TotalDistance, 2),
            BestDistance = Math.Round(tally.BestDistance, 2),
            RunDistances = tally.RunDistances.Select(d => Math.Round((double)d, 2)).ToList(),
            Runs = tally.Runs,
            SheepLost = tally.SheepLost,
            SheepGivenBack = tally.SheepGivenBack,
            Hits = tally.Hits,
            Grabs = tally.Grabs,
            Boosts = tally.Boosts,
            MiniGames = tally.MiniGames,
            StateChanges = tally.StateChanges,
            Stalls = tally.Stalls,
            FramesRunning = tally.FramesRunning,
            FinalState = tally.State.ToString(),
            BotMoves = bot == null ? new() : new Dictionary<string, int>
            {
                ["taps"] = bot.Taps,
                ["highJumps"] = bot.HighJumps,
                ["ducks"] = bot.Ducks,
                ["boosts"] = bot.BoostSwipes,
                ["signs"] = bot.SignsAnswered,
                ["stuckJumps"] = bot.StuckJumps,
                ["menuPresses"] = bot.MenuPresses,
            },
            AllocatedTypes = sampler?.Totals(MaxNamesShown),
            AllocatingHooks = probe?.Top(30),
            SlowestFrameHooks = probe?.Slowest,
        };
    }

    /// <summary>
    /// Picks a measured value by rank and does not interpolate. Of 4 times, 0.5 gives index 1, the
    /// lower of the middle two; of 10 times, 0.99 gives index 9, the largest. An empty array gives
    /// 0.
    /// </summary>
    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    private static double Round(double ms) => Math.Round(ms, 4);

    /// <summary>
    /// Keeps the MaxNamesShown largest values and drops the rest, so the entries shown can add up
    /// to less than the report's totals. The order of equal values is not fixed.
    /// </summary>
    private static Dictionary<string, T> Top<T>(IEnumerable<KeyValuePair<string, T>> counts) where T : IComparable<T>
    {
        var list = counts.ToList();
        list.Sort((a, b) => b.Value.CompareTo(a.Value));
        var top = new Dictionary<string, T>();
        foreach (var kv in list.Take(MaxNamesShown)) top[kv.Key] = kv.Value;
        return top;
    }

    /// <summary>
    /// Collection counts over the measured window. The benchmark's own full collections (to read the
    /// heap) are taken out again, so what remains is what the game caused.
    /// </summary>
    private sealed class GcCounts
    {
        private readonly int[] _start = new int[3];
        /// <summary>
        /// Collections forced by the heap readings since Start, per generation.
        /// </summary>
        private readonly int[] _own = new int[3];
        private readonly int[] _total = new int[3];
        private bool _running;

        public int Gen0 => _total[0];
        public int Gen1 => _total[1];
        public int Gen2 => _total[2];

        public void Start()
        {
            for (int g = 0; g < 3; g++) { _start[g] = GC.CollectionCount(g); _own[g] = 0; }
            _running = true;
        }

        /// <summary>
        /// Does nothing unless Start has run, which leaves the counts at 0. For example, a start
        /// count of 12, a count now of 17 and 2 of its own leave 3.
        /// </summary>
        public void Stop()
        {
            if (!_running) return;
            for (int g = 0; g < 3; g++) _total[g] = GC.CollectionCount(g) - _start[g] - _own[g];
            _running = false;
        }

        /// <summary>
        /// Compares counts before and after instead of assuming one collection, since a forced
        /// reading may collect more than once, and a generation 2 collection also raises the counts
        /// of generations 0 and 1.
        /// </summary>
        public long HeapAfterFullCollection()
        {
            var before = new int[3];
            for (int g = 0; g < 3; g++) before[g] = GC.CollectionCount(g);
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            for (int g = 0; g < 3; g++) _own[g] += GC.CollectionCount(g) - before[g];
            return heap;
        }
    }
}
