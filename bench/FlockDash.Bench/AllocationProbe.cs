namespace FlockDash.Bench;

/// <summary>
/// Finds what allocates: told around every behaviour's frame hook, every service phase and every
/// routine step, it reads the thread's allocated bytes and books them to that type and hook,
/// less what nested hooks booked themselves. Only steady frames are kept (<see cref="EndFrame"/>);
/// what no hook claims (input, starts, delayed calls, teardown) is booked to "(between hooks)".
/// </summary>
internal sealed class AllocationProbe : IFrameProbe
{
    private sealed class Bucket
    {
        public required string Name;
        public long FrameBytes;
        public long TotalBytes;
        public int Frames;
        public bool Touched;
    }

    private readonly Dictionary<(Type, string), Bucket> _buckets = new();
    private readonly List<Bucket> _touched = new(256);
    private readonly Stack<(Bucket Bucket, long Start)> _open = new();
    private readonly Stack<long> _childBytes = new();
    private readonly Bucket _between = new() { Name = "(between hooks)" };
    private long _frameStart;
    private long _claimed;

    public int SteadyFrames { get; private set; }

    public void BeginFrame()
    {
        _frameStart = GC.GetAllocatedBytesForCurrentThread();
        _claimed = 0;
    }

    public void Enter(object who, string hook)
    {
        var key = (who.GetType(), hook);
        if (!_buckets.TryGetValue(key, out var bucket))
        {
            bucket = new Bucket { Name = who.GetType().Name + "." + hook };
            _buckets[key] = bucket;
        }
        _childBytes.Push(0);
        _open.Push((bucket, GC.GetAllocatedBytesForCurrentThread()));
    }

    public void Exit(object who, string hook)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        var (bucket, start) = _open.Pop();
        long children = _childBytes.Pop();
        long inclusive = now - start;
        long own = inclusive - children;
        if (_childBytes.Count > 0) _childBytes.Push(_childBytes.Pop() + inclusive);
        else _claimed += inclusive;
        if (own <= 0) return;
        bucket.FrameBytes += own;
        if (!bucket.Touched)
        {
            bucket.Touched = true;
            _touched.Add(bucket);
        }
    }

    /// <summary>Ends the frame; a steady frame's bytes are kept, any other frame's are dropped.</summary>
    public void EndFrame(bool steady)
    {
        long between = GC.GetAllocatedBytesForCurrentThread() - _frameStart - _claimed;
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
            if (steady)
            {
                b.TotalBytes += b.FrameBytes;
                b.Frames++;
            }
            b.FrameBytes = 0;
            b.Touched = false;
        }
        _touched.Clear();
    }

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
