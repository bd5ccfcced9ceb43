namespace FlockDash.Bench;

/// <summary>
/// Finds what allocates and what is slow: told around every behaviour's frame hook, every service
/// phase and every routine step, it reads the thread's allocated bytes and the clock and books them
/// to that type and hook, less what nested hooks booked themselves. Bytes are kept for steady frames
/// only (<see cref="EndFrame"/>); what no hook claims (input, starts, delayed calls, teardown) is
/// booked to "(between hooks)". For the slowest frame it keeps where the time went.
/// </summary>
internal sealed class AllocationProbe : IFrameProbe
{
    private sealed class Bucket
    {
        public required string Name;
        public long FrameBytes;
        public long FrameTicks;
        public long TotalBytes;
        public int Frames;
        public bool Touched;
    }

    private readonly Dictionary<(Type, string), Bucket> _buckets = new();
    private readonly List<Bucket> _touched = new(256);
    private readonly Stack<(Bucket Bucket, long Start, long StartTicks)> _open = new();
    private readonly Stack<long> _childBytes = new();
    private readonly Stack<long> _childTicks = new();
    private long _frameStartTicks;
    private readonly List<(long Ticks, string What)> _slowest = new();
    private readonly Bucket _between = new() { Name = "(between hooks)" };
    private long _frameStart;
    private long _claimed;

    public int SteadyFrames { get; private set; }

    public void BeginFrame()
    {
        _frameStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStartTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        _claimed = 0;
    }

    public void Enter(object who, string hook)
    {
        var key = (who.GetType(), hook);
        if (!_buckets.TryGetValue(key, out var bucket))
        {
            // the probe's own bytes for a hook it meets for the first time are nobody's in the game
            long before = GC.GetAllocatedBytesForCurrentThread();
            bucket = new Bucket { Name = who.GetType().Name + "." + hook };
            _buckets[key] = bucket;
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (_childBytes.Count > 0) _childBytes.Push(_childBytes.Pop() + made);
            else _claimed += made;
        }
        _childBytes.Push(0);
        _childTicks.Push(0);
        _open.Push((bucket, GC.GetAllocatedBytesForCurrentThread(), System.Diagnostics.Stopwatch.GetTimestamp()));
    }

    public void Exit(object who, string hook)
    {
        long ticks = System.Diagnostics.Stopwatch.GetTimestamp();
        long now = GC.GetAllocatedBytesForCurrentThread();
        var (bucket, start, startTicks) = _open.Pop();
        long children = _childBytes.Pop();
        long childTicks = _childTicks.Pop();
        long inclusive = now - start;
        long own = inclusive - children;
        long inclusiveTicks = ticks - startTicks;
        if (_childBytes.Count > 0)
        {
            _childBytes.Push(_childBytes.Pop() + inclusive);
            _childTicks.Push(_childTicks.Pop() + inclusiveTicks);
        }
        else _claimed += inclusive;
        if (own > 0) bucket.FrameBytes += own;
        bucket.FrameTicks += inclusiveTicks - childTicks;
        if (!bucket.Touched)
        {
            bucket.Touched = true;
            _touched.Add(bucket);
        }
    }

    /// <summary>Ends the frame; a steady frame's bytes are kept, any other frame's are dropped.</summary>
    public void EndFrame(bool steady)
    {
        long frameTicks = System.Diagnostics.Stopwatch.GetTimestamp() - _frameStartTicks;
        // read before the probe's own note of a slow frame, whose text is not the game's
        long between = GC.GetAllocatedBytesForCurrentThread() - _frameStart - _claimed;
        if (_slowest.Count < SlowFramesKept || frameTicks > _slowest[^1].Ticks)
        {
            var worst = _touched.OrderByDescending(b => b.FrameTicks).Take(4)
                .Select(b => $"{b.Name} {b.FrameTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency:0.000} ms");
            _slowest.Add((frameTicks, $"frame {EngineContext.Current.Time.FrameCount}, {frameTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency:0.000} ms: " + string.Join(", ", worst)));
            _slowest.Sort((a, b) => b.Ticks.CompareTo(a.Ticks));
            if (_slowest.Count > SlowFramesKept) _slowest.RemoveAt(_slowest.Count - 1);
        }
        if (steady)
        {
            SteadyFrames++;
            if (between > 0)
            {
                _between.TotalBytes += between;
                _between.Frames++;
            }
        }
        foreach (var b in _touched)
        {
            if (steady && b.FrameBytes > 0)
            {
                b.TotalBytes += b.FrameBytes;
                b.Frames++;
            }
            b.FrameBytes = 0;
            b.FrameTicks = 0;
            b.Touched = false;
        }
        _touched.Clear();
    }

    private const int SlowFramesKept = 5;

    /// <summary>The slowest frames seen and the hooks that took most of each.</summary>
    public List<string> Slowest => _slowest.ConvertAll(s => s.What);

    /// <summary>The hooks that allocated in steady frames, most bytes first: bytes in all and frames allocating.</summary>
    public Dictionary<string, string> Top(int max)
    {
        var all = new List<Bucket>(_buckets.Values) { _between };
        all.RemoveAll(b => b.TotalBytes == 0);
        all.Sort((a, b) => b.TotalBytes.CompareTo(a.TotalBytes));
        var top = new Dictionary<string, string>();
        foreach (var b in all.Take(max))
            top[b.Name] = $"{b.TotalBytes} B in {b.Frames} of {SteadyFrames} steady frames ({b.TotalBytes / (double)Math.Max(1, SteadyFrames):0.0} B/frame)";
        return top;
    }
}
